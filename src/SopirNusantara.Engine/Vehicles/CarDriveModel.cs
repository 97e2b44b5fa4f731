using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Physics;

namespace SopirNusantara.Engine.Vehicles;

/// <summary>
/// The lighter drive model of traffic cars: <see cref="Move"/> takes accel, footbrake, handbrake and steering and
/// drives the car's <see cref="RoadWheel"/> set (its children, in hierarchy order) with an engine torque that falls
/// through a few automatic gears, a traction help that eases the torque while a driven wheel spins, and a top
/// speed. The first two wheels steer (and are driven); the others take the handbrake. A negative footbrake brakes
/// while the car rolls forward and reverses it from a standstill. The torques are worked out in the physics system's
/// force phase, after every component's physics step, so a drive set in a physics step acts in that step. Refers to its
/// body and wheels; owns its drive state.
/// </summary>
public sealed class CarDriveModel : Component, IForceStep
{
    private IReadOnlyList<RoadWheel> _wheels = [];
    private RigidBody? _body;
    private PhysicsSystem? _physics;
    private float _accel, _footbrake, _handbrake, _steering;

    /// <summary>Steering lock of the first two wheels, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 30f;

    /// <summary>Total drive torque at the wheels in first gear, N·m.</summary>
    public float FullTorque { get; set; } = 2500f;

    public float ReverseTorque { get; set; } = 1200f;

    public float BrakeTorque { get; set; } = 3000f;

    public float HandbrakeTorque { get; set; } = 6000f;

    /// <summary>Top speed, m/s.</summary>
    public float TopSpeed { get; set; } = 30f;

    public int GearCount { get; set; } = 5;

    /// <summary>0 (off) .. 1: how much torque the traction help takes away while a driven wheel spins.</summary>
    public float TractionHelp { get; set; } = 0.8f;

    /// <summary>Slip speed (m/s) above which a driven wheel counts as spinning.</summary>
    public float TractionSlip { get; set; } = 1.5f;

    public float AccelInput => _accel;

    public float FootbrakeInput => _footbrake;

    public float HandbrakeInput => _handbrake;

    public float SteeringInput => _steering;

    /// <summary>The car's wheel colliders, in hierarchy order: those of its <see cref="WheelSet"/>.</summary>
    public IReadOnlyList<RoadWheel> Wheels => _wheels;

    /// <summary>Forward speed, m/s, read from the body now; negative while reversing.</summary>
    public float CurrentSpeed => _body != null ? System.Numerics.Vector3.Dot(_body.Velocity, Owner.Forward) : 0f;

    public int CurrentGear { get; private set; } = 1;

    /// <summary>
    /// Whether the drive is in reverse: from the physics step a negative footbrake drives the car backward from a
    /// standstill until, with the footbrake let go, the car no longer rolls back (<see cref="Travel"/> backward).
    /// </summary>
    public bool IsReversing { get; private set; }

    /// <summary>Which way the car moves now, by <see cref="VehicleTravel"/>'s rule on <see cref="CurrentSpeed"/>.</summary>
    public TravelDirection Travel => VehicleTravel.Of(CurrentSpeed);

    /// <summary>
    /// Sets the drive for the coming physics steps: accel clamped to 0..1, footbrake to −1..0, handbrake to 0..1 and
    /// steering to −1..1; the first two wheels turn to steering × <see cref="MaxSteerAngle"/> at once.
    /// </summary>
    public void Move(float accel, float footbrake, float handbrake, float steering)
    {
        _accel = Clean(accel, 0f, 1f);
        _footbrake = Clean(footbrake, -1f, 0f);
        _handbrake = Clean(handbrake, 0f, 1f);
        _steering = Clean(steering, -1f, 1f);
        for (int i = 0; i < _wheels.Count && i < 2; i++) _wheels[i].SteerAngle = _steering * MaxSteerAngle;
    }

    protected override void OnCreate()
    {
        _body = GetComponent<RigidBody>();
        // The wheels come from the vehicle's wheel set (made here when the vehicle has none).
        WheelSet set = GetComponent<WheelSet>() ?? Owner.AddComponent<WheelSet>();
        if (set.Count == 0) set.Refresh();
        _wheels = set.Wheels;
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].IsDriven = i < 2;
    }

    protected override void OnEnabled()
    {
        _physics = Engine.GetSystem<PhysicsSystem>();
        _physics.AddForceStep(this);
    }

    protected override void OnDisabled()
    {
        IsReversing = false;
        _physics?.RemoveForceStep(this);
        _physics = null;
        foreach (RoadWheel w in _wheels)
        {
            w.MotorTorque = 0f;
            w.BrakeTorque = 0f;
        }
    }

    /// <summary>The force phase of each physics step: drive and brake torques from the drive last set.</summary>
    void IForceStep.OnForceStep(float dt)
    {
        if (_body == null || _wheels.Count == 0) return;
        float speed = System.Numerics.Vector3.Dot(_body.Velocity, Owner.Forward);
        int gears = Math.Max(1, GearCount);
        float topSpeed = MathF.Max(0.1f, TopSpeed);
        CurrentGear = Math.Clamp((int)(MathF.Max(0f, speed) / topSpeed * gears) + 1, 1, gears);

        float drive = 0f, brake = 0f;
        if (_accel > 0f && speed < topSpeed)
        {
            // Each gear up gives less torque; the last stretch to the top speed fades out.
            float gearShare = 1f - 0.6f * (CurrentGear - 1) / gears;
            float fade = GameMath.InverseLerp(topSpeed, topSpeed * 0.9f, speed);
            drive = FullTorque * _accel * gearShare * fade;
        }
        if (_footbrake < 0f)
        {
            if (speed > 0.5f) brake = -_footbrake * BrakeTorque;
            else
            {
                IsReversing = true;
                if (speed > -topSpeed * 0.3f) drive -= -_footbrake * ReverseTorque;
            }
        }
        else if (IsReversing && VehicleTravel.Of(speed) != TravelDirection.Backward)
        {
            IsReversing = false;
        }

        int driven = Math.Min(2, _wheels.Count);
        for (int i = 0; i < _wheels.Count; i++)
        {
            RoadWheel w = _wheels[i];
            float torque = 0f;
            if (i < driven)
            {
                torque = drive / driven;
                if (TractionHelp > 0f && w.IsGrounded && MathF.Abs(w.SlipForGrip) > TractionSlip) torque *= 1f - TractionHelp;
            }
            w.MotorTorque = torque;
            w.BrakeTorque = brake + (i >= driven ? _handbrake * HandbrakeTorque : 0f);
        }
    }

    private static float Clean(float v, float lo, float hi) => float.IsFinite(v) ? GameMath.Clamp(v, lo, hi) : 0f;
}
