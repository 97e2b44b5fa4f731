using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SopirNusantara.Engine.Physics;

// Ray, capsule and sphere casts against the colliders of the running scene.
public sealed partial class PhysicsSystem
{
    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Collider: var c }) return false;
        if (!c.IsRegistered || (c.IsTrigger && !_castTriggers)) return false;
        if (_castIgnore != null && c.AttachedBody == _castIgnore) return false;
        return (_castMask & (1 << (c.Layer & 31))) != 0;
    }

    /// <summary>
    /// The nearest collider along a ray from origin in direction (need not be unit length) within maxDistance, on the
    /// layers of layerMask. Triggers are skipped unless asked for; ignore leaves out one body's colliders. Without
    /// syncFirst, bodies and colliders added since the last step are not looked at, and they join the physics world at
    /// the next step as they would have (an onlooker such as a camera then leaves the simulation exactly as it was).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out PhysicsHit hit,
        int layerMask = PhysicsLayers.DefaultCastMask, bool includeTriggers = false, RigidBody? ignore = null, bool syncFirst = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(len)) return false;
        if (syncFirst) Sync();
        if (_world == null) return false;
        Vector3 dir = direction / len;
        _castMask = layerMask;
        _castTriggers = includeTriggers;
        _castIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _castIgnore = null;
        if (!found || proxy is not IColliderShape cs) return false;
        Vector3 point = origin + dir * lambda;
        SurfaceMaterial? surface = proxy is HeightFieldTile tile ? tile.Field.SurfaceAt(point.X, point.Z) : null;
        hit = new PhysicsHit(point, normal.ToV(), lambda, cs.Collider, surface);
        return true;
    }

    /// <summary>
    /// Sweeps a capsule whose round ends are centred on start and end, with the given radius, along direction for at
    /// most maxDistance; reports the first collider of layerMask that it would touch. Distance is how far the capsule
    /// travelled (0 when it starts inside something); Point is the touching point on the collider hit.
    /// </summary>
    public bool CapsuleCast(Vector3 start, Vector3 end, float radius, Vector3 direction, float maxDistance, out PhysicsHit hit,
        int layerMask = PhysicsLayers.DefaultCastMask, bool includeTriggers = false, RigidBody? ignore = null, bool syncFirst = true)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !(radius > 0f) || !float.IsFinite(len)) return false;
        if (syncFirst) Sync();
        if (_world == null) return false;
        Vector3 dir = direction / len;
        Vector3 axis = end - start;
        float axisLen = axis.Length();
        Quaternion q = axisLen > 1e-6f ? FromToRotation(Vector3.UnitY, axis / axisLen) : Quaternion.Identity;
        JQuaternion jq = q.ToJ();
        JVector centre = ((start + end) * 0.5f).ToJ();
        JVector jdir = dir.ToJ();
        _castMask = layerMask;
        _castTriggers = includeTriggers;
        _castIgnore = ignore;
        HeightFieldTile.SweepReach = maxDistance;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        try
        {
            found = _world.DynamicTree.SweepCastCapsule(radius, axisLen * 0.5f, jq, centre, jdir, maxDistance, _sweepPre, null,
                out proxy, out JVector _, out pointB, out normal, out lambda);
        }
        finally
        {
            HeightFieldTile.SweepReach = 0f;
            _castIgnore = null;
        }
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new PhysicsHit(pointB.ToV(), normal.ToV(), lambda, cs.Collider);
        return true;
    }

    /// <summary>A sphere swept along direction: a capsule whose two ends coincide.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out PhysicsHit hit,
        int layerMask = PhysicsLayers.DefaultCastMask, bool includeTriggers = false, RigidBody? ignore = null, bool syncFirst = true) =>
        CapsuleCast(origin, origin, radius, direction, maxDistance, out hit, layerMask, includeTriggers, ignore, syncFirst);

    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}
