using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// Tilts the pretend phone on a desktop while the stored steering mode is "Tilt": the accelerometer follows the
/// game pad's left stick while it is pushed, otherwise the mouse's horizontal position while a mouse button is held
/// away from the controls (a mouse merely passing over the screen must not steer); letting go stands the phone
/// upright again. A lean of 90° to a side is full lock. Between moves the accelerometer is left alone, so a script
/// may set it. While on, the left stick is taken off the "Horizontal" axis, which would
/// otherwise steer a second time through the axis the tilt feeds. Owns nothing; writes the engine's accelerometer.
/// </summary>
public sealed class TiltSimulator : Component
{
    /// <summary>Distance of the mouse from the screen's middle, as a share of the screen width, that gives full lock.</summary>
    public float MouseFullLock = 0.4f;

    /// <summary>Stick travel that counts as centred.</summary>
    public float StickDeadZone = 0.1f;

    private bool _active;
    private bool _started;
    private bool _stickInUse;
    private bool _stickTaken;
    private bool _mouseInUse;
    private float _stickScale;

    /// <summary>True when the stored mode was "Tilt" at start.</summary>
    public bool IsActive => _active;

    /// <summary>Start step: decides once, as the input mapping does, whether the tilt mode is on.</summary>
    protected override void OnStart()
    {
        _active = Engine.Settings.GetText(SettingKeys.Setir) == SettingValues.SetirTilt;
        _started = true;
        TakeStick();
    }

    /// <summary>Enabled again after the start: takes the stick again.</summary>
    protected override void OnEnabled()
    {
        if (_started) TakeStick();
    }

    private void TakeStick()
    {
        if (_active && !_stickTaken) _stickTaken = Engine.Input.UnbindAxisStick(DrivingAxes.Steering, GamepadAxis.LeftX, out _stickScale);
    }

    /// <summary>Frame step: leans the pretend phone by the stick or the mouse.</summary>
    protected override void OnFrame()
    {
        if (!_active) return;
        InputState input = Engine.Input;
        float stick = input.GetGamepadAxis(GamepadAxis.LeftX);
        if (MathF.Abs(stick) > StickDeadZone)
        {
            _stickInUse = true;
            Lean(stick);
            return;
        }
        if (_stickInUse)
        {
            // The stick springs back: so does the phone.
            _stickInUse = false;
            Lean(0f);
            return;
        }
        Pointer mouse = input.Mouse;
        if (!mouse.IsDown)
        {
            if (!_mouseInUse) return;
            _mouseInUse = false;
            Lean(0f);
            return;
        }
        // A press that works a control (a pedal, a button) is not a tilt.
        if (mouse.WentDown && Engine.FindSystem<UiSystem>() is { } ui && ui.IsPointerOverUi(mouse.Id)) return;
        if (!_mouseInUse && !mouse.WentDown) return;
        _mouseInUse = true;
        float half = MathF.Max(1f, MouseFullLock * Engine.Screen.Width);
        Lean((mouse.Position.X - 0.5f * Engine.Screen.Width) / half);
    }

    /// <summary>Gives the stick back to the axis.</summary>
    protected override void OnDisabled()
    {
        if (!_stickTaken) return;
        _stickTaken = false;
        Engine.Input.BindAxisStick(DrivingAxes.Steering, GamepadAxis.LeftX, _stickScale);
    }

    /// <summary>Leans the phone upright by amount −1..+1 of 90°, as gravity would read in its own axes.</summary>
    private void Lean(float amount)
    {
        float angle = GameMath.Clamp(amount, -1f, 1f) * 90f * GameMath.Deg2Rad;
        Engine.Input.Acceleration = new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0f);
    }
}
