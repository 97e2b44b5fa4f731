using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Options;

/// <summary>
/// Puts the player's bindings into the drive: the pedal, steering and handbrake keys of the input axes, the
/// camera key, the wheel's keys, the shortcuts of the on-screen buttons, the named buttons of the horns and the
/// look-around, and the F1 help lines. Runs on start and whenever the controls panel changes a binding. Refers to
/// what it binds; owns nothing.
/// </summary>
public sealed class DrivingKeyBindings : Component
{
    /// <summary>Named input buttons for the look-around cameras.</summary>
    public const string LookLeftButton = "LihatKiri", LookRightButton = "LihatKanan";

    public CameraController? Cameras;
    public SetirKeyboard? Wheel;
    public RoadRecovery? Recovery;

    /// <summary>On-screen buttons whose shortcut follows an action.</summary>
    public readonly List<(DrivingAction Action, UiButton Button)> Buttons = [];

    /// <summary>F1 help lines that show an action's keys.</summary>
    public readonly List<(DrivingAction Action, KeyHelpLine Line, string Extra)> HelpLines = [];

    protected override void OnStart() => Apply();

    public void Apply()
    {
        var b = new ControlBindings(Engine.Settings);
        InputState input = Engine.Input;
        input.SetAxisKeys(DrivingAxes.Steering, [(b.KeyOf(DrivingAction.SteerLeft), b.KeyOf(DrivingAction.SteerRight)), (Key.Left, Key.Right)]);
        input.SetAxisKeys(DrivingAxes.Pedal, [(b.KeyOf(DrivingAction.Brake), b.KeyOf(DrivingAction.Throttle)), (Key.Down, Key.Up)]);
        Key hand = b.KeyOf(DrivingAction.Handbrake);
        input.SetButtonKeys(DrivingAxes.Handbrake, [hand], Pads(b, DrivingAction.Handbrake));
        input.SetAxisKeys(DrivingAxes.Handbrake, [(Key.None, hand)]);
        // The camera key is read by the camera itself; the pad button and left Shift through the camera button.
        input.SetButtonKeys(DrivingAxes.CameraButton, [Key.LeftShift], Pads(b, DrivingAction.Camera));
        input.SetButtonKeys(Klakson.HornButton, [], Pads(b, DrivingAction.Horn));
        input.SetButtonKeys(Klakson.MelodyButton, [], Pads(b, DrivingAction.Telolet));
        input.SetButtonKeys(DrivingAxes.GearSelector, [b.KeyOf(DrivingAction.GearSelect)], Pads(b, DrivingAction.GearSelect));
        input.SetButtonKeys(LookLeftButton, [b.KeyOf(DrivingAction.LookLeft)], Pads(b, DrivingAction.LookLeft));
        input.SetButtonKeys(LookRightButton, [b.KeyOf(DrivingAction.LookRight)], Pads(b, DrivingAction.LookRight));
        if (Cameras != null) Cameras.CameraKey = b.KeyOf(DrivingAction.Camera);
        if (Wheel != null) (Wheel.LeftKey, Wheel.RightKey) = (b.KeyOf(DrivingAction.SteerLeft), b.KeyOf(DrivingAction.SteerRight));
        if (Recovery != null) Recovery.Shortcut = b.KeyOf(DrivingAction.BackOnRoad);
        foreach (var (action, button) in Buttons) button.Shortcut = b.KeyOf(action);
        UiSystem ui = Engine.GetSystem<UiSystem>();
        foreach (var (action, line, extra) in HelpLines)
        {
            line.Shortcut = b.KeyOf(action);
            line.KeyLabel = action == DrivingAction.SteerLeft
                ? $"{ui.KeyLabel(b.KeyOf(DrivingAction.SteerLeft))} {ui.KeyLabel(b.KeyOf(DrivingAction.SteerRight))} / ← →"
                : ui.KeyLabel(b.KeyOf(action)) + extra;
        }
    }

    private static GamepadButton[] Pads(ControlBindings b, DrivingAction a) => b.PadOf(a) is { } p ? [p] : [];
}
