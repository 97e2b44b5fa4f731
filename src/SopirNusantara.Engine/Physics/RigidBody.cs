using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Physics;

/// <summary>
/// Makes its object move under physics: mass, velocity, gravity, and the colliders on the object and below it
/// (down to the next rigid body). The body and the object's transform are kept in step both ways: the physics
/// writes the pose after each step, and a pose set from outside (a teleport, or a parent that moves) is taken over
/// before the next one, so a body on a moving parent rides along. A kinematic body is moved only by its object's
/// transform and pushes dynamic bodies out of the way. The body owns its physics-world body; colliders and wheels
/// only attach to it.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _freezeRotation;
    private bool _useGravity = true;
    private Vector3? _centerOfMass;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;

    internal PhysicsSystem? System;
    internal Jitter2.Dynamics.RigidBody? Body;
    internal List<Collider>? Colliders;
    internal List<BodyMount>? Mounts;
    internal Vector3 ComputedCenterOfMass;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;

    // Poses after the last two physics steps, for drawing in between (see Interpolate).
    internal Vector3 StepPosition, PreviousStepPosition;
    internal Quaternion StepRotation = Quaternion.Identity, PreviousStepRotation = Quaternion.Identity;
    internal bool HasStepPose, ShowsInBetween;
    internal bool ShapesDirty;
    internal IBodyStepListener? Listener;
    internal int ListIndex = -1;
    internal bool SyncQueued;

    /// <summary>Mass in kilograms (more than 0).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Owner?.Engine?.Log.Warning($"RigidBody on '{Owner.Path}': mass {value} refused; it stays {_mass}.");
                return;
            }
            _mass = value;
            if (Body != null) ApplyMassProperties();
        }
    }

    /// <summary>Moved by its object's transform only; pushes others but is not pushed.</summary>
    /// <summary>
    /// Draw the body between its physics steps: from the frame steps to the end of the frame its object sits where
    /// the motion between the last two steps puts it at this moment, so a 50 Hz body moves smoothly at any frame
    /// rate. Physics steps and zone reports always see the true pose. For bodies the camera follows.
    /// </summary>
    public bool Interpolate { get; set; }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                Body.Velocity = JVector.Zero;
                Body.AngularVelocity = JVector.Zero;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body translates but never turns.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Share of linear speed lost per physics step (0..1).</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = GameMath.Clamp01(value);
            if (Body != null) Body.Damping = (_linearDamping, _angularDamping);
        }
    }

    /// <summary>Share of turning speed lost per physics step (0..1).</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = GameMath.Clamp01(value);
            if (Body != null) Body.Damping = (_linearDamping, _angularDamping);
        }
    }

    /// <summary>
    /// Centre of mass in the object's local frame. Unless set, it is the volume-weighted centre of the solid
    /// colliders. A low centre of mass keeps a tall vehicle on its wheels.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass ?? ComputedCenterOfMass;
        set
        {
            _centerOfMass = value;
            if (Body != null) ShapesDirty = true;
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        if (Body != null) ShapesDirty = true;
    }

    public Vector3 WorldCenterOfMass => Body != null ? Body.Position.ToV() : Owner.TransformPoint(CenterOfMass);

    /// <summary>Velocity of the centre of mass, m/s, world axes.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToV() : _pendingVelocity;
        set
        {
            if (!IsFinite(value)) { RefuseNonFinite(nameof(Velocity)); return; }
            if (Body != null && Body.MotionType == MotionType.Dynamic) Body.Velocity = value.ToJ();
            else _pendingVelocity = value;
        }
    }

    /// <summary>Turning speed in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : _pendingAngularVelocity;
        set
        {
            if (!IsFinite(value)) { RefuseNonFinite(nameof(AngularVelocity)); return; }
            if (Body != null && Body.MotionType == MotionType.Dynamic) Body.AngularVelocity = value.ToJ();
            else _pendingAngularVelocity = value;
        }
    }

    /// <summary>True while the body rests and the physics leaves it alone.</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    public IReadOnlyList<Collider> AttachedColliders => Colliders ?? (IReadOnlyList<Collider>)[];

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return _pendingVelocity;
        Vector3 r = worldPoint - Body.Position.ToV();
        return Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), r);
    }

    /// <summary>A force in newtons for the next physics step, at the centre of mass.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body == null || !IsFinite(force)) return;
        JVector f = force.ToJ();
        Body.AddForce(f, true);
    }

    /// <summary>A force in newtons for the next physics step, at a world point (it also turns the body).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Body == null || !IsFinite(force)) return;
        JVector f = force.ToJ();
        JVector p = worldPoint.ToJ();
        Body.AddForce(f, p, true);
    }

    /// <summary>A change of momentum in newton-seconds, at once.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body == null || !IsFinite(impulse)) return;
        JVector i = impulse.ToJ();
        Body.ApplyImpulse(i, true);
    }

    protected override void OnEnabled() => Engine.GetSystem<PhysicsSystem>().Register(this);

    protected override void OnDisabled() => System?.Unregister(this);

    protected override void OnRemoved() => System?.DropParked(this);

    /// <summary>The physics body kept, bare and asleep, while the component is switched off.</summary>
    internal Jitter2.Dynamics.RigidBody? ParkedBody;

    protected override void OnCopied()
    {
        System = null;
        Body = null;
        ParkedBody = null;
        Colliders = null;
        Mounts = null;
        Listener = null;
        ListIndex = -1;
        SyncQueued = false;
    }

    internal void ApplyPending()
    {
        if (Body == null) return;
        Body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Body.AffectedByGravity = _useGravity;
        Body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        Body.Damping = (_linearDamping, _angularDamping);
        if (!_isKinematic)
        {
            Body.Velocity = _pendingVelocity.ToJ();
            Body.AngularVelocity = _pendingAngularVelocity.ToJ();
        }
    }

    internal void KeepVelocityForRebuild()
    {
        if (Body == null) return;
        _pendingVelocity = Body.Velocity.ToV();
        _pendingAngularVelocity = Body.AngularVelocity.ToV();
    }

    /// <summary>Mass and an inertia estimated from the box around the solid colliders, about the centre of mass.</summary>
    internal void ApplyMassProperties()
    {
        if (Body == null) return;
        Vector3 half = InertiaHalfExtents;
        float m = _mass;
        float x2 = 4f * half.X * half.X, y2 = 4f * half.Y * half.Y, z2 = 4f * half.Z * half.Z;
        var inertia = new JSymmetricMatrix(
            MathF.Max(m / 12f * (y2 + z2), 1e-4f), 0f, 0f,
            MathF.Max(m / 12f * (x2 + z2), 1e-4f), 0f,
            MathF.Max(m / 12f * (x2 + y2), 1e-4f));
        Body.SetMassInertia(inertia, m, false);
    }

    internal Vector3 InertiaHalfExtents = new(0.5f);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void RefuseNonFinite(string what) => Owner?.Engine?.Log.Warning($"RigidBody on '{Owner.Path}': {what} that is not a finite number refused.");
}
