using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SopirNusantara.Engine;

/// <summary>
/// Base of every collider kind. A collider marked as trigger is a zone: it reports overlaps instead of colliding.
/// A collider belongs to the nearest enabled <see cref="RigidBody"/> on its object or above it; without one it is
/// static (it still follows its object when something moves it). The collider owns its physics shapes; it only refers
/// to its <see cref="Material"/> and to the body it is attached to.
/// A zone's report names the collider that overlaps it, and zones decide by the tag of that collider's own object:
/// whoever builds a tagged body tags the objects of its colliders the same (the bus's collider child is "Player").
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private SurfaceMaterial? _material;

    // The convex shape last built and what it was built from. A pooled vehicle switched off and on again (or a body
    // rebuilt because another of its colliders changed) takes it back instead of making a new one, which made garbage
    // at every spawn.
    private ColliderShape? _built;
    private int _shapeVersion, _builtVersion;
    private Vector3 _builtScale;

    // The scale is read back from the object's world matrix, so a body that has moved gives it a few bits off: a
    // millionth of the size is the same shape.
    private const float SameScale = 1e-6f;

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
    /// convex kinds add one shape: the one built last time when it is in no body now and nothing it was built from
    /// (the collider's own settings, the placement, the scale) has changed since.
    /// </summary>
    internal virtual void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        if (_built is { RigidBody: null } kept && _builtVersion == _shapeVersion &&
            Vector3.Distance(_builtScale, scale) <= SameScale * MathF.Max(1f, _builtScale.Length()))
        {
            // Placed anew: the same shape a fresh build would make, bar its id.
            JVector t = translation.ToJ();
            JMatrix r = rotation.ToJMatrix();
            if (kept.Translation != t) kept.Translation = t;
            if (kept.Transformation != r) kept.Transformation = r;
            into.Add(kept);
            return;
        }
        if (CreateConvex(scale) is not { } convex) return;
        _built = new ColliderShape(convex, translation.ToJ(), rotation.ToJMatrix(), this);
        (_builtVersion, _builtScale) = (_shapeVersion, scale);
        into.Add(_built);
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
        // A copy builds its own: one shape can be in one body only.
        _built = null;
        OnColliderCopied();
    }

    /// <summary>Kinds with physics state of their own drop it here when their object is copied.</summary>
    internal virtual void OnColliderCopied() { }
}
