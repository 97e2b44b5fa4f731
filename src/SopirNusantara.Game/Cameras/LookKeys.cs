using SopirNusantara.Engine;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// The look-around on the keyboard (comma left, full stop right) and the game pad (the right stick pushed aside):
/// press looks out, release turns back, as the on-screen buttons do. Refers to the <see cref="CamRotate"/> on its
/// own object.
/// </summary>
public sealed class LookKeys : Component
{
    public const Key LeftKey = Key.Comma;
    public const Key RightKey = Key.Period;

    /// <summary>Named buttons the player's key bindings feed, so a rebound look key works too.</summary>
    public const string LeftButton = "LihatKiri", RightButton = "LihatKanan";

    private CamRotate? _look;
    private bool _left, _right;

    protected override void OnStart() => _look = GetComponent<CamRotate>();

    /// <summary>Frame step: a change of either side's keys starts the matching turn.</summary>
    protected override void OnFrame()
    {
        if (_look == null) return;
        InputState input = Engine.Input;
        float stick = input.GetGamepadAxis(GamepadAxis.RightX);
        bool left = input.GetKey(LeftKey) || input.GetButton(LeftButton) || stick < -0.6f;
        bool right = input.GetKey(RightKey) || input.GetButton(RightButton) || stick > 0.6f;
        if (left != _left)
        {
            if (left) _look.KeKiri();
            else _look.NoKiri();
            _left = left;
        }
        if (right != _right)
        {
            if (right) _look.KeKanan();
            else _look.NoKanan();
            _right = right;
        }
    }
}
