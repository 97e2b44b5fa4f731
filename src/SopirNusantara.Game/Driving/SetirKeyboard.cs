using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// Lets the keyboard turn the on-screen wheel the way a hand would: while A/D or Left/Right is held and the wheel is
/// shown, it presses the wheel at the top of a circle round its centre, drags along the circle (clockwise for right,
/// anticlockwise for left) and ends the drag when the keys are let go, all through the wheel's own pointer-listener
/// list. Put it ahead of the wheel's <see cref="Setir"/> (on the same object, or an earlier one) so that the wheel
/// turns by a key's drag in the same frame. It refers to the wheel and owns only its pretend pointer.
/// </summary>
public sealed class SetirKeyboard : Component
{
    /// <summary>The pretend pointer's id, apart from the mouse (0), touches (1..) and scripts (−1).</summary>
    public const int PointerId = -2;

    /// <summary>The wheel to turn; when empty, the one on this object.</summary>
    public Setir? Wheel;

    /// <summary>How fast the pretend hand goes round the rim, degrees per second.</summary>
    public float TurnSpeed = 360f;

    /// <summary>How far the game pad's stick must lean to turn the wheel.</summary>
    public float StickThreshold = 0.5f;

    private UiPointerEvent _event = null!;
    private bool _holding;
    private float _around;
    private Vector2 _centre;
    private float _radius;

    /// <summary>True while the keys hold the wheel.</summary>
    public bool IsHolding => _holding;

    /// <summary>Creation step: the pretend pointer's record, one per component.</summary>
    protected override void OnCreate()
    {
        _event = new UiPointerEvent();
        _holding = false;
    }

    /// <summary>Start step: takes the wheel on this object when none was set.</summary>
    protected override void OnStart() => Wheel ??= GetComponent<Setir>();

    /// <summary>Frame step: press, drag or release the wheel by the keys held.</summary>
    protected override void OnFrame()
    {
        Setir? wheel = Wheel;
        UiImage? picture = wheel?.setir;
        UiPointerEvents? listeners = picture?.Owner.GetComponent<UiPointerEvents>();
        UiRect? rect = picture?.Owner.GetComponent<UiRect>();
        if (wheel == null || listeners == null || rect == null) return;

        InputState input = Input;
        // The game pad's left stick pushed well over to a side counts as the key of that side.
        float stick = input.GetGamepadAxis(GamepadAxis.LeftX);
        bool right = input.GetKey(Key.D) || input.GetKey(Key.Right) || stick > StickThreshold;
        bool left = input.GetKey(Key.A) || input.GetKey(Key.Left) || stick < -StickThreshold;
        bool shown = wheel.IsActiveAndEnabled && rect.IsVisible;
        IUiPointerHandler handler = listeners;

        if (_holding)
        {
            if (!wheel.isPressed())
            {
                // Something else let the wheel go (it was hidden): start afresh with the next key press.
                _holding = false;
                return;
            }
            if (!(right || left) || !shown)
            {
                _event.Place(PointerId, _event.Position, false, listeners.Owner);
                handler.OnEndDrag(_event);
                handler.OnPointerUp(_event);
                _holding = false;
                return;
            }
            float turn = (right ? 1f : 0f) - (left ? 1f : 0f);
            if (turn == 0f) return;
            _around += turn * TurnSpeed * Time.Delta;
            _event.Place(PointerId, OnRim(), false, listeners.Owner);
            handler.OnDrag(_event);
            return;
        }

        // A hand already on the wheel (the mouse) keeps it.
        if (!(right || left) || !shown || wheel.isPressed()) return;
        UiLayout layout = rect.Layout;
        _centre = layout.Pivot;
        // Well inside the picture and well outside the dead zone.
        _radius = MathF.Max(0.4f * MathF.Min(layout.Rect.Width, layout.Rect.Height), 2f * wheel.centerDeadZoneRadius + 1f);
        _around = 0f;
        _event.Place(PointerId, OnRim(), true, listeners.Owner);
        handler.OnPointerDown(_event);
        handler.OnBeginDrag(_event);
        _holding = true;
    }

    /// <summary>A pretend hand that is let go with the component does not leave the wheel held.</summary>
    protected override void OnDisabled()
    {
        if (!_holding) return;
        _holding = false;
        if (Wheel?.setir?.Owner.GetComponent<UiPointerEvents>() is IUiPointerHandler handler)
        {
            handler.OnEndDrag(_event);
            handler.OnPointerUp(_event);
        }
    }

    /// <summary>The point on the rim at the current angle, measured clockwise from the top (screen y is up).</summary>
    private Vector2 OnRim()
    {
        float r = _around * GameMath.Deg2Rad;
        return _centre + _radius * new Vector2(MathF.Sin(r), MathF.Cos(r));
    }
}
