using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Physics;
using RigidBody = SopirNusantara.Engine.Physics.RigidBody;

namespace SopirNusantara.Engine.Vehicles;

/// <summary>
/// The physics of a heavy vehicle (the player's buses): raycast wheels (<see cref="RoadWheel"/> children) with
/// spring and damper suspension and anti-roll bars, slip-based tyres, an engine with a torque curve and an automatic
/// gearbox that drives forward or backward by the sign of the throttle, service brakes on every wheel, a handbrake on
/// the rear axle, and front-axle steering whose largest angle shrinks with speed. Wheels ahead of the centre
/// (local z &gt; 0) steer; those behind are driven and take the handbrake. Inputs are written by the input mapping in
/// its physics step; this component turns them into torques in the physics system's force phase, after every
/// component's physics step, so they act in the step they were written in. It refers to the <see cref="RigidBody"/>
/// and wheels of its object (which set mass and centre of mass) and owns only its drive state.
/// </summary>
public sealed class VehicleDynamics : Component, IBodyStepListener, IForceStep
{
    private float _steeringInput, _throttleInput, _brakeInput, _handbrakeInput;
    private RigidBody? _body;
    private PhysicsSystem? _physics;
    private List<RoadWheel> _wheels = [];
    private float _steerAngle;
    private float _rearmostSteerShare;
    private float _rearmostZ = float.NaN;
    private float _wheelbase = 1f, _track = 1f;
    private int _gear = 1;
    private float _engineRpm;
    private float _shiftRpm;
    private double _lastShiftTime = double.NegativeInfinity;
    private bool _extendedTyreData;

    // Contacts collected during one physics step for the impact report.
    private Vector3 _impactPointSum, _impactVelocitySum;
    private int _impactCount;
    private float _impactApproach;
    private bool _impactSoft;
    private double _lastImpactTime = double.NegativeInfinity;

    // ----- settings (scene defaults for a city bus) -----

    /// <summary>Steering lock at standstill, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 38f;

    /// <summary>Steering lock at <see cref="SteerReductionSpeed"/> and above, degrees.</summary>
    public float HighSpeedSteerAngle { get; set; } = 10f;

    public float SteerReductionSpeed { get; set; } = 25f;

    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float SteerRate { get; set; } = 90f;

    /// <summary>Peak engine torque, N·m.</summary>
    public float MaxEngineTorque { get; set; } = 1100f;

    public float IdleRpm { get; set; } = 600f;

    public float MaxRpm { get; set; } = 2600f;

    public float ShiftUpRpm { get; set; } = 2200f;

    public float ShiftDownRpm { get; set; } = 1100f;

    /// <summary>Torque share against engine speed: pairs of (rpm, 0..1), rising rpm.</summary>
    public Vector2[] TorqueCurve { get; set; } = [new(0f, 0.6f), new(1000f, 0.9f), new(1500f, 1f), new(2100f, 0.9f), new(2600f, 0f)];

    public float[] GearRatios { get; set; } = [4.2f, 2.6f, 1.7f, 1.25f, 1f];

    public float ReverseRatio { get; set; } = 4.5f;

    /// <summary>Torque multiplication of the automatic box's converter with the wheels standing (a bus must pull away on a steep hill).</summary>
    public float ConverterStallRatio { get; set; } = 1.8f;

    /// <summary>Engine speed (from the wheels) from which the converter is locked and multiplies no more.</summary>
    public float ConverterLockRpm { get; set; } = 1200f;

    public float FinalDrive { get; set; } = 4f;

    /// <summary>Which wheels the engine turns; read when the vehicle starts.</summary>
    public DrivenWheels DrivenWheels { get; set; } = DrivenWheels.Rear;

    /// <summary>
    /// How far the rearmost axle turns against the front wheels, as a share of their angle (0: it does not steer).
    /// Only a vehicle with two axles behind the middle has one to turn; a steered tag axle tightens the turn.
    /// </summary>
    public float RearmostSteerShare { get => _rearmostSteerShare; set => _rearmostSteerShare = Clean(value, 0f, 1f); }

    /// <summary>Service brake torque per wheel at full pedal, N·m.</summary>
    public float MaxBrakeTorque { get; set; } = 12000f;

    /// <summary>Handbrake torque per rear wheel, N·m (enough to lock them).</summary>
    public float MaxHandbrakeTorque { get; set; } = 40000f;

    /// <summary>Anti-roll bar rate per axle, N/m.</summary>
    public float AntiRoll { get; set; } = 120000f;

    /// <summary>Air drag: force = coefficient × speed² (½ · air density · drag coefficient · frontal area), N·s²/m².</summary>
    public float DragCoefficient { get; set; } = 3f;

    /// <summary>
    /// The governed road speed, m/s (0: none): the drive fades out over the last <see cref="GovernorBand"/> of it, so
    /// the bus settles at its top speed where the engine has the power to reach it.
    /// </summary>
    public float TopSpeed { get; set; }

    /// <summary>The governed speed backward, m/s: a bus reverses at walking pace, not at road speed.</summary>
    public float ReverseTopSpeed { get; set; } = 2.5f;

    /// <summary>
    /// Drag of the engine and drivetrain in gear off the throttle, N·m at the engine at <see cref="ShiftUpRpm"/> and
    /// in proportion to the engine speed below it (no more above): what makes a bus lifting off slow as one does. It fades out as the
    /// engine speed from the wheels falls to idle, where the converter lets go of them.
    /// </summary>
    public float EngineBrakeTorque { get; set; } = 450f;

    /// <summary>Share of <see cref="TopSpeed"/> over which the governor takes the drive away.</summary>
    public float GovernorBand { get; set; } = 0.03f;

    /// <summary>Shortest time between two gear changes, seconds, so the box does not hunt on a bumpy verge.</summary>
    public float ShiftDelay { get; set; } = 1.2f;

    /// <summary>How fast the engine speed the gearbox decides on follows the wheels, per second.</summary>
    public float ShiftRpmFollow { get; set; } = 4f;

    /// <summary>Shortest time between two impact reports, seconds.</summary>
    public float ImpactInterval { get; set; } = 0.25f;

    /// <summary>Closing speed along the contact normal (m/s) from which an impact counts as hard.</summary>
    public float HardImpactSpeed { get; set; } = 1.5f;

    // ----- inputs -----

    /// <summary>−1 full left .. +1 full right.</summary>
    public float SteeringInput { get => _steeringInput; set => _steeringInput = Clean(value, -1f, 1f); }

    /// <summary>−1 full backward .. +1 full forward.</summary>
    public float ThrottleInput { get => _throttleInput; set => _throttleInput = Clean(value, -1f, 1f); }

    /// <summary>Service brake, 0..1.</summary>
    public float BrakeInput { get => _brakeInput; set => _brakeInput = Clean(value, 0f, 1f); }

    /// <summary>Handbrake, 0..1.</summary>
    public float HandbrakeInput { get => _handbrakeInput; set => _handbrakeInput = Clean(value, 0f, 1f); }

    // ----- reports -----

    /// <summary>Velocity along the vehicle's forward direction, m/s, read from the body now; negative while rolling backward.</summary>
    public float Speed => _body != null ? Vector3.Dot(_body.Velocity, Owner.Forward) : 0f;

    public IReadOnlyList<RoadWheel> Wheels => _wheels;

    /// <summary>Current steering angle of the front axle, degrees (positive right).</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>The steering lock at the current speed, degrees.</summary>
    public float CurrentMaxSteerAngle => MaxSteerAngleAt(Speed);

    /// <summary>The gear engaged: 1.. forward, −1 exactly while <see cref="IsReversing"/>, 0 in <see cref="Neutral"/>.</summary>
    public int Gear => Neutral ? 0 : _gear;

    /// <summary>The box in neutral (a manual selector's N): no drive and no engine braking; the engine idles.</summary>
    public bool Neutral { get; set; }

    /// <summary>
    /// Whether the gearbox is in reverse: the one answer the D/R indicator, the reversing lamps and the gear display
    /// read. True from the physics step a backward throttle engages reverse; it stays while the throttle is off and
    /// the bus still rolls back (<see cref="Travel"/> backward), and ends with a forward throttle or once the bus no
    /// longer rolls back. A bus in a forward gear rolling back down a hill off the pedal is not reversing.
    /// </summary>
    public bool IsReversing => _gear < 0 && !Neutral;

    /// <summary>Which way the bus moves now, by <see cref="VehicleTravel"/>'s rule on <see cref="Speed"/>.</summary>
    public TravelDirection Travel => VehicleTravel.Of(Speed);

    public float EngineRpm => _engineRpm;

    public float Wheelbase => _wheelbase;

    public RigidBody? Body => _body;

    /// <summary>Contact processing: while on, impacts are collected and <see cref="Impact"/> is raised.</summary>
    public bool ProcessContacts { get; set; }

    /// <summary>Extended tyre data: while on, every wheel's slip figures are published each physics step.</summary>
    public bool ExtendedTyreData
    {
        get => _extendedTyreData;
        set
        {
            _extendedTyreData = value;
            foreach (RoadWheel w in _wheels) w.PublishSlip = value;
        }
    }

    /// <summary>Raised from the physics step, at most once per <see cref="ImpactInterval"/>; <see cref="LastImpact"/> holds the data.</summary>
    public event Action? Impact;

    public VehicleImpact LastImpact { get; private set; }

    public float MaxSteerAngleAt(float speed) =>
        GameMath.Lerp(MaxSteerAngle, HighSpeedSteerAngle, SteerReductionSpeed > 0f ? MathF.Abs(speed) / SteerReductionSpeed : 1f);

    protected override void OnCreate()
    {
        _body = GetComponent<RigidBody>() ?? throw new InvalidOperationException("VehicleDynamics needs a RigidBody on the same object.");
        _wheels = Owner.GetComponentsInChildren<RoadWheel>(true);
        _gear = 1;
        _engineRpm = IdleRpm;
        _shiftRpm = 0f;
        _lastShiftTime = double.NegativeInfinity;
        _lastImpactTime = double.NegativeInfinity;
        SetUpAxles();
    }

    private void SetUpAxles()
    {
        float frontZ = 0f, rearZ = 0f, frontTrack = 0f, rearmost = float.MaxValue, nearestRear = float.MinValue;
        int nf = 0, nr = 0;
        RoadWheel? frontLeft = null, frontRight = null, rearLeft = null, rearRight = null;
        foreach (RoadWheel w in _wheels)
        {
            Vector3 p = w.Owner.Position - Owner.Position;
            p = Vector3.Transform(p, Quaternion.Inverse(Owner.Rotation));
            bool front = p.Z > 0f;
            w.IsDriven = DrivenWheels switch { DrivenWheels.Front => front, DrivenWheels.All => true, _ => !front };
            w.PublishSlip = _extendedTyreData;
            if (front) { frontZ += p.Z; nf++; frontTrack = MathF.Max(frontTrack, MathF.Abs(p.X) * 2f); }
            else { rearZ += p.Z; nr++; rearmost = MathF.Min(rearmost, p.Z); nearestRear = MathF.Max(nearestRear, p.Z); }
            if (front && p.X < 0f) frontLeft ??= w;
            if (front && p.X > 0f) frontRight ??= w;
            if (!front && p.X < 0f) rearLeft ??= w;
            if (!front && p.X > 0f) rearRight ??= w;
        }
        if (nf > 0 && nr > 0) _wheelbase = MathF.Max(0.5f, frontZ / nf - rearZ / nr);
        // The rearmost axle steers only behind another rear axle.
        _rearmostZ = nr > 0 && nearestRear - rearmost > 0.3f ? rearmost : float.NaN;
        _track = MathF.Max(0.5f, frontTrack);
        Pair(frontLeft, frontRight);
        Pair(rearLeft, rearRight);
    }

    private void Pair(RoadWheel? a, RoadWheel? b)
    {
        if (a == null || b == null) return;
        a.AntiRollPartner = b;
        b.AntiRollPartner = a;
        a.AntiRoll = b.AntiRoll = AntiRoll;
    }

    protected override void OnEnabled()
    {
        if (_body != null) _body.Listener = this;
        _physics = Engine.GetSystem<PhysicsSystem>();
        _physics.AddForceStep(this);
    }

    protected override void OnDisabled()
    {
        _physics?.RemoveForceStep(this);
        _physics = null;
        if (_body != null && _body.Listener == this) _body.Listener = null;
        foreach (RoadWheel w in _wheels)
        {
            w.MotorTorque = 0f;
            w.BrakeTorque = 0f;
        }
    }

    /// <summary>The force phase of each physics step: steering, engine, gearbox and brakes from this step's inputs.</summary>
    void IForceStep.OnForceStep(float dt)
    {
        if (_body == null) return;
        Vector3 forward = Owner.Forward;
        Vector3 velocity = _body.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);

        // Steering: the lock shrinks with speed; the inner front wheel turns more (Ackermann) so neither scrubs.
        float target = _steeringInput * MaxSteerAngleAt(forwardSpeed);
        _steerAngle = GameMath.MoveTowards(_steerAngle, target, SteerRate * dt);
        float inner = _steerAngle, outer = _steerAngle;
        if (MathF.Abs(_steerAngle) > 0.01f)
        {
            float radius = _wheelbase / MathF.Tan(MathF.Abs(_steerAngle) * GameMath.Deg2Rad);
            inner = MathF.Atan(_wheelbase / MathF.Max(0.1f, radius - _track * 0.5f)) * GameMath.Rad2Deg * MathF.Sign(_steerAngle);
            outer = MathF.Atan(_wheelbase / (radius + _track * 0.5f)) * GameMath.Rad2Deg * MathF.Sign(_steerAngle);
        }

        // Engine and gearbox: engine speed from the driven wheels, automatic shifts, drive by the throttle's sign.
        float spin = 0f;
        int driven = 0;
        foreach (RoadWheel w in _wheels)
        {
            if (!w.IsDriven) continue;
            spin += w.AngularVelocity;
            driven++;
        }
        float wheelRpm = driven > 0 ? MathF.Abs(spin / driven) * 60f / (2f * MathF.PI) : 0f;
        float driveTorque = 0f;
        double now = Time.PhysicsTime;
        if (_throttleInput > 0.001f)
        {
            if (_gear < 1) _gear = 1;
            ChooseGear(wheelRpm, dt, now);
            float r = ForwardRatio(_gear);
            float coupled = wheelRpm * r * FinalDrive;
            _engineRpm = MathF.Max(IdleRpm, coupled);
            driveTorque = TorqueAt(_engineRpm) * MaxEngineTorque * _throttleInput * r * FinalDrive * Converter(coupled) * Governor(TopSpeed, forwardSpeed);
        }
        else if (_throttleInput < -0.001f)
        {
            _gear = -1;
            _shiftRpm = 0f;
            float coupled = wheelRpm * ReverseRatio * FinalDrive;
            _engineRpm = MathF.Max(IdleRpm, coupled);
            driveTorque = TorqueAt(_engineRpm) * MaxEngineTorque * _throttleInput * ReverseRatio * FinalDrive * Converter(coupled) * Governor(ReverseTopSpeed, -forwardSpeed);
        }
        else
        {
            // Off the pedal the box stays in reverse while the bus still rolls back, so the display reads R.
            TravelDirection travel = VehicleTravel.Of(forwardSpeed);
            if (_gear < 1 && travel != TravelDirection.Backward) _gear = 1;
            if (_gear >= 1)
            {
                _shiftRpm = GameMath.MoveTowards(_shiftRpm, wheelRpm * ForwardRatio(_gear) * FinalDrive, 4000f * dt);
                // Coasting down the box steps down with the road speed; stopped, it is in first.
                if (_gear > 1 && travel == TravelDirection.Standing)
                {
                    _gear = 1;
                    _shiftRpm = wheelRpm * ForwardRatio(1) * FinalDrive;
                }
                else if (_gear > 1 && _shiftRpm < ShiftDownRpm && now - _lastShiftTime >= ShiftDelay)
                {
                    _shiftRpm *= ForwardRatio(_gear - 1) / ForwardRatio(_gear);
                    _gear--;
                    _lastShiftTime = now;
                }
                else if (_gear < GearRatios.Length && _shiftRpm > ShiftUpRpm && now - _lastShiftTime >= ShiftDelay)
                {
                    // Rolling faster than the gear allows (downhill, or pushed): up a gear rather than over-rev.
                    _shiftRpm *= ForwardRatio(_gear + 1) / ForwardRatio(_gear);
                    _gear++;
                    _lastShiftTime = now;
                }
            }
            // In gear and rolling forward the wheels turn the engine: its speed is theirs and it holds them back.
            float coupled = _gear >= 1 && travel == TravelDirection.Forward ? wheelRpm * ForwardRatio(_gear) * FinalDrive : 0f;
            float engaged = IdleRpm > 0f ? GameMath.Clamp01((coupled - IdleRpm) / IdleRpm) : 1f;
            _engineRpm = engaged > 0f ? MathF.Max(IdleRpm, coupled) : GameMath.MoveTowards(_engineRpm, IdleRpm, 2000f * dt);
            if (engaged > 0f && ShiftUpRpm > 0f)
            {
                driveTorque = -EngineBrakeTorque * MathF.Min(coupled, ShiftUpRpm) / ShiftUpRpm * engaged * ForwardRatio(_gear) * FinalDrive;
            }
        }

        if (Neutral)
        {
            driveTorque = 0f;
            _engineRpm = GameMath.MoveTowards(_engineRpm, IdleRpm, 2000f * dt);
        }

        foreach (RoadWheel w in _wheels)
        {
            Vector3 p = w.LocalPosition;
            bool front = p.Z > 0f;
            if (front)
            {
                bool right = p.X > 0f;
                bool isInner = (_steerAngle > 0f) == right;
                w.SteerAngle = isInner ? inner : outer;
            }
            else
            {
                w.SteerAngle = _rearmostSteerShare > 0f && p.Z <= _rearmostZ + 0.15f ? -_steerAngle * _rearmostSteerShare : 0f;
            }
            w.MotorTorque = w.IsDriven && driven > 0 ? driveTorque / driven : 0f;
            w.BrakeTorque = _brakeInput * MaxBrakeTorque + (front ? 0f : _handbrakeInput * MaxHandbrakeTorque);
        }

        float speed = velocity.Length();
        if (speed > 0.1f) _body.AddForce(-velocity * (speed * DragCoefficient));
    }

    private float ForwardRatio(int gear) => GearRatios.Length > 0 ? GearRatios[Math.Clamp(gear - 1, 0, GearRatios.Length - 1)] : 1f;

    /// <summary>
    /// Automatic shifts on a smoothed engine speed, one gear at a time and not within <see cref="ShiftDelay"/> of the
    /// last change; an upshift only where the next gear would not fall straight back under the downshift point.
    /// </summary>
    private void ChooseGear(float wheelRpm, float dt, double now)
    {
        float raw = wheelRpm * ForwardRatio(_gear) * FinalDrive;
        _shiftRpm = GameMath.Lerp(_shiftRpm, raw, GameMath.Clamp01(ShiftRpmFollow * dt));
        if (now - _lastShiftTime < ShiftDelay) return;
        float rpm = _shiftRpm;
        if (_gear < GearRatios.Length && rpm > ShiftUpRpm)
        {
            float after = rpm * ForwardRatio(_gear + 1) / ForwardRatio(_gear);
            if (after <= ShiftDownRpm * 1.1f) return;
            _shiftRpm = after;
            _gear++;
            _lastShiftTime = now;
        }
        else if (_gear > 1 && rpm < ShiftDownRpm)
        {
            _shiftRpm = rpm * ForwardRatio(_gear - 1) / ForwardRatio(_gear);
            _gear--;
            _lastShiftTime = now;
        }
    }

    /// <summary>The converter's multiplication at an engine speed taken from the wheels: most at a standstill, 1 once locked.</summary>
    private float Converter(float coupledRpm) =>
        ConverterLockRpm > 0f ? GameMath.Lerp(MathF.Max(1f, ConverterStallRatio), 1f, coupledRpm / ConverterLockRpm) : 1f;

    /// <summary>1 below the governed speed top (0: none), fading to 0 at it.</summary>
    private float Governor(float top, float speed)
    {
        if (top <= 0f) return 1f;
        float band = MathF.Max(0.01f, GovernorBand * top);
        return GameMath.Clamp01((top - speed) / band);
    }

    private float TorqueAt(float rpm)
    {
        Vector2[] c = TorqueCurve;
        if (c.Length == 0) return 1f;
        if (rpm >= MaxRpm) return 0f;
        if (rpm <= c[0].X) return c[0].Y;
        for (int i = 1; i < c.Length; i++)
        {
            if (rpm <= c[i].X) return GameMath.Lerp(c[i - 1].Y, c[i].Y, GameMath.InverseLerp(c[i - 1].X, c[i].X, rpm));
        }
        return c[^1].Y;
    }

    private static float Clean(float v, float lo, float hi) => float.IsFinite(v) ? GameMath.Clamp(v, lo, hi) : 0f;

    // ----- impacts -----

    void IBodyStepListener.OnContactBegin(Arbiter arbiter)
    {
        if (!ProcessContacts || _body?.Body == null) return;
        Jitter2.Dynamics.RigidBody self = _body.Body;
        Jitter2.Dynamics.RigidBody other = arbiter.Body1 == self ? arbiter.Body2 : arbiter.Body1;
        if (other.Tag is Collider { IsTrigger: true }) return;
        ref ContactData data = ref arbiter.Handle.Data;
        JVector origin = arbiter.Body1.Position;
        AddContact(ref data.Contact0, data.UsageMask & ContactData.MaskContact0, origin, self, other);
        AddContact(ref data.Contact1, data.UsageMask & ContactData.MaskContact1, origin, self, other);
        AddContact(ref data.Contact2, data.UsageMask & ContactData.MaskContact2, origin, self, other);
        AddContact(ref data.Contact3, data.UsageMask & ContactData.MaskContact3, origin, self, other);
        SurfaceMaterial? mat = other.Tag switch
        {
            Collider c => c.SharedMaterial,
            RigidBody rb when rb.AttachedColliders.Count > 0 => rb.AttachedColliders[0].SharedMaterial,
            _ => null,
        };
        if (mat is { Ground: GroundKind.Soft }) _impactSoft = true;
    }

    private void AddContact(ref ContactData.Contact c, uint used, JVector origin, Jitter2.Dynamics.RigidBody self, Jitter2.Dynamics.RigidBody other)
    {
        if (used == 0) return;
        Vector3 point = (origin + c.RelativePosition1).ToV();
        Vector3 vs = self.Velocity.ToV() + Vector3.Cross(self.AngularVelocity.ToV(), point - self.Position.ToV());
        Vector3 vo = other.MotionType == MotionType.Static
            ? Vector3.Zero
            : other.Velocity.ToV() + Vector3.Cross(other.AngularVelocity.ToV(), point - other.Position.ToV());
        Vector3 rel = vs - vo;
        _impactPointSum += point;
        _impactVelocitySum += rel;
        _impactCount++;
        _impactApproach = MathF.Max(_impactApproach, MathF.Abs(Vector3.Dot(rel, c.Normal.ToV())));
    }

    void IBodyStepListener.OnAfterPhysicsStep(float dt)
    {
        if (_impactCount == 0) return;
        int n = _impactCount;
        Vector3 point = _impactPointSum / n, vel = _impactVelocitySum / n;
        bool hard = _impactApproach >= HardImpactSpeed && !_impactSoft;
        _impactCount = 0;
        _impactPointSum = _impactVelocitySum = Vector3.Zero;
        _impactApproach = 0f;
        _impactSoft = false;
        double now = Time.PhysicsTime;
        if (!ProcessContacts || now - _lastImpactTime < ImpactInterval - 1e-6) return;
        _lastImpactTime = now;
        RaiseImpact(new VehicleImpact(Owner.InverseTransformPoint(point), vel, hard));
    }

    /// <summary>Publishes one impact and raises <see cref="Impact"/> (the physics step's report; tests stage their own).</summary>
    internal void RaiseImpact(VehicleImpact impact)
    {
        LastImpact = impact;
        try
        {
            Impact?.Invoke();
        }
        catch (Exception e)
        {
            Engine.ReportHookError(this, "impact", e);
        }
    }
}
