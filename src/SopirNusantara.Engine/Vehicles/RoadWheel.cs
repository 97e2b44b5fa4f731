using System.Numerics;
using SopirNusantara.Engine.Physics;

namespace SopirNusantara.Engine.Vehicles;

/// <summary>
/// One wheel of a vehicle, on a child object of the vehicle's <see cref="RigidBody"/>: the object's position is the
/// top of the suspension travel. Each physics step the wheel finds the ground with a ray down the body's up axis,
/// pushes the body up with a spring and damper, and grips the ground with slip-based tyre forces (longitudinal and
/// lateral combined within one friction limit that falls off as the tyre slides). A drive component sets
/// <see cref="MotorTorque"/>, <see cref="BrakeTorque"/> and <see cref="SteerAngle"/> before the wheels are solved (a
/// vehicle model in the physics system's force phase, a driver in its physics step); the wheel reports what it touched. The wheel refers to its body and ground; it owns only its own state.
/// </summary>
public sealed class RoadWheel : BodyMount
{
    private float _steerAngle;

    public float Radius { get; set; } = 0.4f;

    /// <summary>Length of the suspension travel, metres.</summary>
    public float SuspensionDistance { get; set; } = 0.25f;

    /// <summary>Spring rate, N/m.</summary>
    public float Spring { get; set; } = 35000f;

    /// <summary>Damper rate, N·s/m.</summary>
    public float Damper { get; set; } = 3500f;

    /// <summary>Mass of the wheel for its spin, kilograms (inertia of a disc).</summary>
    public float WheelMass { get; set; } = 20f;

    /// <summary>Tyre grip multiplier on the ground's friction.</summary>
    public float Grip { get; set; } = 1f;

    /// <summary>Slip speed (m/s) up to which the tyre keeps its full grip.</summary>
    public float PeakSlip { get; set; } = 1f;

    /// <summary>Slip speed (m/s) from which the tyre has only <see cref="SlidingGrip"/> of its grip.</summary>
    public float SlideSlip { get; set; } = 4f;

    /// <summary>Share of the grip left while the tyre slides.</summary>
    public float SlidingGrip { get; set; } = 0.7f;

    /// <summary>Rolling resistance coefficient (force per load).</summary>
    public float RollingResistance { get; set; } = 0.012f;

    /// <summary>Drive torque on the wheel, N·m, positive forward. Set by the drive component every physics step.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, N·m, 0 upwards.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the body's up axis; positive turns right.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set => _steerAngle = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The wheel is powered (for reports; the drive component decides where torque goes).</summary>
    public bool IsDriven { get; set; }

    /// <summary>The wheel of the same axle on the other side, for the anti-roll bar.</summary>
    public RoadWheel? AntiRollPartner { get; set; }

    /// <summary>Anti-roll bar rate, N per metre of compression difference with the partner.</summary>
    public float AntiRoll { get; set; }

    // ----- state reported after each physics step -----

    public bool IsGrounded { get; internal set; }

    /// <summary>Spin of the wheel in radians per second, positive rolling forward.</summary>
    public float AngularVelocity { get; internal set; }

    public float Rpm => AngularVelocity * 60f / (2f * MathF.PI);

    /// <summary>Suspension compression, 0 (fully out) to <see cref="SuspensionDistance"/>.</summary>
    public float Compression { get; internal set; }

    /// <summary>Normal load on the tyre, newtons.</summary>
    public float Load { get; internal set; }

    /// <summary>The ground's material, or null while the wheel is in the air.</summary>
    public SurfaceMaterial? GroundMaterial { get; internal set; }

    public Collider? GroundCollider { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; }

    /// <summary>Slip speeds (m/s) of the tyre over the ground: along the wheel (spin minus travel) and across it.</summary>
    public float ForwardSlip { get; internal set; }

    public float SideSlip { get; internal set; }

    /// <summary>Length of the slip vector, m/s, 0 upwards.</summary>
    public float CombinedSlip { get; internal set; }

    /// <summary>Turned angle of the wheel about its axle in degrees, for drawing.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Centre of the wheel in world space after the last step.</summary>
    public Vector3 WorldCenter { get; internal set; }

    /// <summary>How far the ground reaches into the travel, metres; past <see cref="SuspensionDistance"/> the stop is hit.</summary>
    internal float RawCompression;

    /// <summary>Whether the slip figures are published (a vehicle may switch them off when nobody reads them).</summary>
    internal bool PublishSlip = true;
    internal float SlipForGrip;

    public float Inertia => MathF.Max(0.5f * WheelMass * Radius * Radius, 0.01f);

    // Its place on the body is the top of its travel.
    protected override void OnEnabled()
    {
        Engine.GetSystem<PhysicsSystem>().AddContributor<WheelStep>();
        base.OnEnabled();
    }

    protected override void OnCopied()
    {
        base.OnCopied();
        AntiRollPartner = null;
    }
}
