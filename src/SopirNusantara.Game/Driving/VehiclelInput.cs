using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// The only place where the player's controls reach the bus: every physics step it takes the steering from the
/// source the stored steering mode names (the on-screen wheel or the "Horizontal" axis), turns the one pedal axis
/// into throttle and brake with a change of direction at standstill, and writes them with the handbrake into the
/// vehicle physics. In the tilt mode it also feeds "Horizontal" from the accelerometer every frame. It owns the
/// "Horizontal" axis it registers (from enable to disable) and refers to the vehicle physics and the wheel.
/// </summary>
public sealed class VehiclelInput : Component
{
    private VehicleDynamics? target;
    private Setir? steeringWheelController;
    private VirtualAxis? m_SteerAxis;
    private bool Tilt;
    private bool _missingWheelReported;
    private readonly KeyPedalGate _keyPedal = new();
    private PlayerSettings? _playerSettings;
    private float _keyRise, _keyReturn;

    /// <summary>The vehicle physics that receives the inputs (taken from this object on enable when not set).</summary>
    public VehicleDynamics? Target => target;

    /// <summary>True when the tilt steering was switched on at start.</summary>
    public bool IsTilt => Tilt;

    /// <summary>
    /// Enable (before the first start): registers a fresh "Horizontal" axis, replacing any of that name, and lets the
    /// steering keys lean it out gradually (tapping a key must not throw the bus to full lock).
    /// </summary>
    protected override void OnEnabled()
    {
        m_SteerAxis = new VirtualAxis(DrivingAxes.Steering);
        Engine.Input.RegisterAxis(m_SteerAxis);
        target ??= GetComponent<VehicleDynamics>();
        _keyRise = Rate(SettingKeys.SteerKeyRise, SettingKeys.SteerKeyRiseDefault);
        _keyReturn = Rate(SettingKeys.SteerKeyReturn, SettingKeys.SteerKeyReturnDefault);
        _playerSettings = new PlayerSettings(Engine.Settings);
        SteerKeysFor(0f);
    }

    /// <summary>The brake keys' rule at a standstill, for the driving screen and tests.</summary>
    public KeyPedalGate KeyPedal => _keyPedal;

    // The keys lean the steering slower and less far the faster the bus goes.
    private void SteerKeysFor(float speed)
    {
        float k = KeySteering.RateScale(speed);
        Engine.Input.SetAxisKeyRamp(DrivingAxes.Steering, _keyRise * k, _keyReturn * k);
        Engine.Input.SetAxisKeyLimit(DrivingAxes.Steering, KeySteering.Limit(speed));
    }

    private float Rate(string key, int fallback) => (Engine.Settings.HasKey(key) ? Math.Max(0, Engine.Settings.GetInt(key)) : fallback) / 100f;

    /// <summary>Start step: finds the on-screen wheel by its tag and decides, once, whether tilt steers.</summary>
    protected override void OnStart()
    {
        SceneObject? wheel = Engine.FindWithTag(Tags.Setir);
        if (wheel != null) steeringWheelController = wheel.GetComponent<Setir>();
        Tilt = Engine.Settings.GetText(SettingKeys.Setir) == SettingValues.SetirTilt;
    }

    /// <summary>Disable: the keys are instant again; takes the axis away, unless someone has registered another under its name since.</summary>
    protected override void OnDisabled()
    {
        Engine.Input.SetAxisKeyRamp(DrivingAxes.Steering, 0f, 0f);
        Engine.Input.SetAxisKeyLimit(DrivingAxes.Steering, 1f);
        if (m_SteerAxis != null && Engine.Input.FindAxis(DrivingAxes.Steering) == m_SteerAxis) Engine.Input.UnregisterAxis(DrivingAxes.Steering);
    }

    /// <summary>
    /// Frame step: the manual selector's button moves it on (with that setting); in the tilt mode the device's
    /// sideways lean becomes the steering axis, full lock at 90°.
    /// </summary>
    protected override void OnFrame()
    {
        if (_keyPedal.Selector && Engine.Input.GetButtonDown(DrivingAxes.GearSelector)) _keyPedal.Cycle();
        if (!Tilt || m_SteerAxis == null) return;
        Vector3 a = Engine.Input.Acceleration;
        float angle = GameMath.IsZero(a) ? 0f : MathF.Atan2(a.X, 0f - a.Y) * 57.29578f;
        float t = GameMath.InverseLerp(-90f, 90f, angle);
        m_SteerAxis.Value = 2f * t - 1f;
    }

    /// <summary>Physics step: steering, throttle, brake and handbrake into the vehicle physics.</summary>
    protected override void OnPhysicsStep()
    {
        if (target == null) return;

        float steering;
        switch (Engine.Settings.GetText(SettingKeys.Setir))
        {
            case "":
            case SettingValues.SetirKiri:
            case SettingValues.SetirKanan:
                steering = WheelSteering();
                break;
            default:
                // "Tombol", "Tilt" and anything unexpected steer from the axis.
                steering = GameMath.Clamp(Engine.Input.GetAxis(DrivingAxes.Steering), -1f, 1f);
                break;
        }

        float handbrake = GameMath.Clamp(Engine.Input.GetAxis(DrivingAxes.Handbrake), 0f, 1f);
        float speed = target.Speed;
        float pedal = Pedal(speed, out float holdBrake);
        float forward = GameMath.Clamp(pedal, 0f, 1f);
        float backward = GameMath.Clamp(-pedal, 0f, 1f);

        float throttle, brake;
        if (speed > 0.1f)
        {
            throttle = forward;
            brake = backward;
        }
        else if (backward > 0.1f)
        {
            // At a standstill the backward pedal drives backward instead of braking.
            throttle = -backward;
            brake = 0f;
        }
        else if (forward > 0.1f && speed < -0.1f)
        {
            throttle = 0f;
            brake = forward;
        }
        else if (forward > 0.1f)
        {
            throttle = forward;
            brake = 0f;
        }
        else
        {
            throttle = 0f;
            brake = 0f;
        }

        // A brake key held down to a stop keeps the bus on its brake rather than turning into reverse.
        brake = MathF.Max(brake, holdBrake);

        target.SteeringInput = steering;
        target.ThrottleInput = throttle;
        target.BrakeInput = brake;
        target.HandbrakeInput = handbrake;
        SteerKeysFor(speed);
    }

    /// <summary>
    /// The pedal axis: the on-screen pedals as they are, the keys' and pad's share through <see cref="KeyPedalGate"/>.
    /// </summary>
    private float Pedal(float speed, out float holdBrake)
    {
        float all = Engine.Input.GetAxis(DrivingAxes.Pedal);
        float screen = Engine.Input.GetVirtualAxis(DrivingAxes.Pedal);
        int mode = _playerSettings?.Get(PlayerSettings.ReverseMode) ?? 0;
        _keyPedal.Immediate = mode == 1;
        _keyPedal.Selector = mode == 2;
        target!.Neutral = _keyPedal.Selector && _keyPedal.Selected == DriveSelection.N;
        float keys = _keyPedal.Feed(all - screen, speed, out holdBrake);
        return GameMath.Clamp(screen + keys, -1f, 1f);
    }

    /// <summary>The wheel's value; without a wheel in the scene the axis steers, so the keys still work.</summary>
    private float WheelSteering()
    {
        if (steeringWheelController != null) return steeringWheelController.GetInput();
        if (!_missingWheelReported)
        {
            _missingWheelReported = true;
            Log.Warning($"VehiclelInput on '{Owner.Path}': no object tagged \"{Tags.Setir}\" with a Setir was found at start; steering from the \"{DrivingAxes.Steering}\" axis.");
        }
        return GameMath.Clamp(Engine.Input.GetAxis(DrivingAxes.Steering), -1f, 1f);
    }
}
