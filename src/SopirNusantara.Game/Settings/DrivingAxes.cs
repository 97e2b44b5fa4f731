namespace SopirNusantara.Game.Settings;

/// <summary>
/// The virtual axes and buttons the driving reads, under the names the scene contract gives them, and what drives
/// them before the player's own bindings are put on (<see cref="ControlBindings"/>): keys, sticks and triggers.
/// Every reader and writer of these names goes through here.
/// </summary>
public static class DrivingAxes
{
    /// <summary>Steering, −1 full left to 1 full right.</summary>
    public const string Steering = "Horizontal";

    /// <summary>The one pedal: 1 the accelerator down, −1 the brake (and reverse from a standstill).</summary>
    public const string Pedal = "Vertical";

    /// <summary>The handbrake, read both as a button and as an axis of 0 or 1.</summary>
    public const string Handbrake = "Jump";

    /// <summary>The manual D/N/R selector's button: each press moves it on (with the "ReverseMode" setting at 2).</summary>
    public const string GearSelector = "Persneling";

    /// <summary>Next camera mode, the button beside the camera key.</summary>
    public const string CameraButton = "Fire3";

    /// <summary>Binds the default keys, sticks and pad buttons of every driving axis and button.</summary>
    public static void BindDefaults(InputState input)
    {
        input.BindAxisKeys(Steering, Key.A, Key.D);
        input.BindAxisKeys(Steering, Key.Left, Key.Right);
        input.BindAxisStick(Steering, GamepadAxis.LeftX, 1f);
        input.BindAxisKeys(Pedal, Key.S, Key.W);
        input.BindAxisKeys(Pedal, Key.Down, Key.Up);
        input.BindAxisStick(Pedal, GamepadAxis.RightTrigger, 1f);
        input.BindAxisStick(Pedal, GamepadAxis.LeftTrigger, -1f);
        input.BindButton(Handbrake, Key.Space, GamepadButton.South);
        input.BindAxisKeys(Handbrake, Key.None, Key.Space);
        input.BindButton(CameraButton, Key.LeftShift, GamepadButton.West);
        input.BindButton(GearSelector, Key.G, GamepadButton.North);
    }
}
