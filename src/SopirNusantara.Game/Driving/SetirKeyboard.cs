using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// Lets the keyboard and the game pad turn the on-screen wheel while its panel is switched on (a wheel steering
/// mode): A/D or Left/Right turn it round at <see cref="TurnSpeed"/> as a hand would, the left stick turns it to the
/// stick's own lean (full lean, full lock), and letting go leaves it to run back to the centre. It holds the wheel
/// without pointers, so the controls keep working while the hide switch makes the panel transparent. A wheel the
/// mouse holds is left alone. Put it ahead of the wheel's <see cref="Setir"/> so that a turn shows in the same frame.
/// It refers to the wheel and owns nothing but its hold.
/// </summary>
public sealed class SetirKeyboard : Component
{
    /// <summary>The wheel to turn; when empty, the one on this object.</summary>
    public Setir? Wheel;

    /// <summary>How fast the keys turn the wheel, degrees per second.</summary>
    public float TurnSpeed = 360f;

    /// <summary>Stick travel that counts as at rest (the pad's own dead zone is taken off already).</summary>
    public float StickRest = 0.02f;

    /// <summary>The player's steering keys (the arrows always work too).</summary>
    public Key LeftKey = Key.A, RightKey = Key.D;

    private bool _holding;
    private VehicleDynamics? _bus;

    /// <summary>True while the keys or the stick hold the wheel.</summary>
    public bool IsHolding => _holding;

    /// <summary>Start step: takes the wheel on this object when none was set.</summary>
    protected override void OnStart() => Wheel ??= GetComponent<Setir>();

    /// <summary>Frame step: take, turn or let go of the wheel by the keys and the stick.</summary>
    protected override void OnFrame()
    {
        Setir? wheel = Wheel;
        if (wheel == null) return;

        InputState input = Engine.Input;
        float stick = input.GetGamepadAxis(GamepadAxis.LeftX);
        bool stickUsed = MathF.Abs(stick) > StickRest;
        bool right = input.GetKey(RightKey) || input.GetKey(Key.Right), left = input.GetKey(LeftKey) || input.GetKey(Key.Left);
        float turn = (right ? 1f : 0f) - (left ? 1f : 0f);
        bool keysUsed = right || left;

        // Only the panel's being switched on counts, not its alpha: the hide switch must not take the steering away.
        if (!wheel.IsActiveAndEnabled || !(keysUsed || stickUsed))
        {
            LetGo(wheel);
            return;
        }
        if (_holding && !wheel.IsHeldByHand)
        {
            // A pointer took the wheel: start afresh once it lets go and a key is pressed again.
            _holding = false;
            return;
        }
        if (!_holding)
        {
            // A hand already on the wheel (the mouse) keeps it. The key's first frame only takes hold.
            if (wheel.isPressed() || !wheel.HoldByHand()) return;
            _holding = true;
            if (!stickUsed) return;
        }
        if (keysUsed) TurnByKeys(wheel, turn);
        else wheel.TurnTo(stick * wheel.maxAngle);
    }

    // Slower and less far the faster the bus goes; a wheel already past the keys' reach is only let come back.
    private void TurnByKeys(Setir wheel, float turn)
    {
        _bus ??= Engine.FindWithTag(Tags.Player)?.GetComponent<VehicleDynamics>();
        float speed = _bus?.Speed ?? 0f;
        wheel.TurnBy(turn * TurnSpeed * KeySteering.RateScale(speed) * Time.Delta, KeySteering.Limit(speed) * wheel.maxAngle);
    }

    /// <summary>A hold that ends with the component does not leave the wheel held.</summary>
    protected override void OnDisabled()
    {
        if (Wheel != null) LetGo(Wheel);
    }

    private void LetGo(Setir wheel)
    {
        if (!_holding) return;
        _holding = false;
        wheel.LetGoByHand();
    }
}
