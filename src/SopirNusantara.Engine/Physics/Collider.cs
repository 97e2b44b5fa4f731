using System.Numerics;
using Jitter2.Collision.Shapes;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Physics;

/// <summary>
/// Base of every collider kind. A collider marked as trigger is a zone: it reports overlaps instead of colliding.
/// A collider belongs to the nearest enabled <see cref="RigidBody"/> on its object or above it; without one it is
/// static (it still follows its object when something moves it). The collider owns its physics shapes; it only refers
/// to its <see cref="Material"/> and to the body it is attached to.
/// A zone's report names the collider that overlaps it, and zones decide by the tag of that collider's own object:
/// whoever builds a tagged body tags the objects of its colliders the same (the bus's collider child is "Player").
/// </summary>
public abstract class Collider : Component, ITransformListener
{
    private bool _isTrigger;
    private Vector3 _center;
    private SurfaceMaterial? _material;

    // The convex shape last built and what it was built from. A pooled vehicle switched off and on again (or a body
    // rebuilt because another of its colliders changed) builds its placed shape around it again instead of making a
    // new one, which halves what a spawn allocates. The placed shape itself is made anew each time: its id orders the
    // contacts the solver works through, and one kept from the first spawn would make every later drive a different one.
    private RigidBodyShape? _convex;
    private int _shapeVersion, _convexVersion;
    private Vector3 _convexScale;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local frame.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Surface of this collider; null means <see cref="SurfaceMaterial.Default"/>.</summary>
    public SurfaceMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The material in effect: <see cref="Material"/> or the default asphalt.</summary>
    public SurfaceMaterial SharedMaterial => _material ?? SurfaceMaterial.Default;

    /// <summary>The rigid body this collider moves with; null while it is static or not in a running scene.</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>The layer of the collider's own object (masks and the collision matrix use it).</summary>
    public int Layer => Owner.Layer;

    /// <summary>True while the physics system knows this collider (enabled on an active object).</summary>
    public bool IsRegistered { get; internal set; }

    // ----- physics-side state, created when the collider is first registered -----
    internal PhysicsSystem? System;
    internal List<RigidBodyShape>? Shapes;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal int Sequence;
    // Places in the physics system's lists, so leaving them costs the same however many there are.
    internal int ListIndex = -1;
    internal int StaticIndex = -1;
    internal bool InTriggerList;
    internal bool SyncQueued;
    internal bool MoveQueued;

    /// <summary>Volume of the solid for centre-of-mass and inertia estimates, at the given object scale.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>Half extents of the shape's own box (before the collider's rotation), at the given object scale.</summary>
    internal abstract Vector3 HalfExtents(Vector3 scale);

    /// <summary>
    /// Adds this collider's shapes, placed at translation/rotation in the frame of the body that carries them. The
    /// convex kinds add one, around the convex shape built last time when nothing it was built from (the collider's
    /// own settings, the scale) has changed since.
    /// </summary>
    internal virtual void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        // The scale exactly: a shape a few bits off would make a drive that differs from one with fresh shapes.
        if (_convex == null || _convexVersion != _shapeVersion || _convexScale != scale)
        {
            _convex = CreateConvex(scale);
            (_convexVersion, _convexScale) = (_shapeVersion, scale);
        }
        if (_convex != null) into.Add(new ColliderShape(_convex, translation.ToJ(), rotation.ToJMatrix(), this));
    }

    /// <summary>The convex shape of a convex kind at the given object scale, centred on its own origin; null for the others.</summary>
    internal virtual RigidBodyShape? CreateConvex(Vector3 scale) => null;

    /// <summary>Mesh colliders refuse to ride on moving bodies.</summary>
    internal virtual bool StaticOnly => false;

    protected void ShapeChanged()
    {
        _shapeVersion++;
        System?.MarkColliderChanged(this);
    }

    protected sealed override void OnEnabled() => Engine.GetSystem<PhysicsSystem>().Register(this);

    protected sealed override void OnDisabled() => System?.Unregister(this);

    protected sealed override void OnCopied()
    {
        System = null;
        Shapes = null;
        StaticBody = null;
        AttachedBody = null;
        IsRegistered = false;
        ListIndex = -1;
        StaticIndex = -1;
        InTriggerList = false;
        SyncQueued = false;
        MoveQueued = false;
        // A copy builds its own.
        _convex = null;
        OnColliderCopied();
    }

    // A static collider listens to its object: whatever moves the object (or one above it) queues a new pose.
    void ITransformListener.OnTransformChanged()
    {
        if (StaticBody != null) System?.StaticMoved(this);
    }

    /// <summary>Kinds with physics state of their own drop it here when their object is copied.</summary>
    internal virtual void OnColliderCopied() { }
}
