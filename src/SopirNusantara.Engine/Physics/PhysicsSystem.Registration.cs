using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SopirNusantara.Engine;

// Registration: colliders, bodies and wheels come and go from their components' enable and disable, and join the world at the next sync.
public sealed partial class PhysicsSystem
{
    internal void Register(Collider c)
    {
        if (c.IsRegistered) return;
        c.System = this;
        c.IsRegistered = true;
        c.Sequence = ++_sequence;
        c.Shapes ??= [];
        _colliders.Add(c);
        _pendingColliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered) return;
        ExitPairsOf(c);
        c.IsRegistered = false;
        Detach(c);
        _colliders.Remove(c);
        _triggers.Remove(c);
        _pendingColliders.Remove(c);
    }

    internal void MarkColliderChanged(Collider c)
    {
        if (c.IsRegistered && !_pendingColliders.Contains(c)) _pendingColliders.Add(c);
    }

    internal void Register(RigidBody b)
    {
        if (b.Body != null) return;
        b.System = this;
        JBody body = World.CreateRigidBody();
        body.Tag = b;
        b.Body = body;
        b.Colliders ??= [];
        b.Wheels ??= [];
        b.ApplyPending();
        b.SyncedPosition = b.Owner.Position;
        b.SyncedRotation = b.Owner.Rotation;
        b.ShapesDirty = true;
        body.BeginCollide += _onBeginCollide;
        _bodies.Add(b);
        _pendingBodies.Add(b);
    }

    internal void Unregister(RigidBody b)
    {
        if (b.Body == null) return;
        b.KeepVelocityForRebuild();
        b.Body.BeginCollide -= _onBeginCollide;
        if (_world != null && !_world.IsDisposed) _world.Remove(b.Body);
        b.Body = null;
        _bodies.Remove(b);
        _pendingBodies.Remove(b);
        // Its colliders and wheels find a new home (an outer body, or static) at the next sync.
        if (b.Colliders != null)
        {
            foreach (Collider c in b.Colliders)
            {
                c.Shapes?.Clear();
                c.AttachedBody = null;
                if (c.IsRegistered && !_pendingColliders.Contains(c)) _pendingColliders.Add(c);
            }
            b.Colliders.Clear();
        }
        if (b.Wheels != null)
        {
            foreach (RoadWheel w in b.Wheels)
            {
                w.Body = null;
                if (w.IsRegistered && !_pendingWheels.Contains(w)) _pendingWheels.Add(w);
            }
            b.Wheels.Clear();
        }
    }

    internal void Register(RoadWheel w)
    {
        if (w.IsRegistered) return;
        w.System = this;
        w.IsRegistered = true;
        _wheels.Add(w);
        _pendingWheels.Add(w);
    }

    internal void Unregister(RoadWheel w)
    {
        if (!w.IsRegistered) return;
        w.IsRegistered = false;
        w.Body?.Wheels?.Remove(w);
        w.Body = null;
        _wheels.Remove(w);
        _pendingWheels.Remove(w);
    }

    private static RigidBody? FindBody(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            List<Component> list = p.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody { Body: not null } b) return b;
            }
        }
        return null;
    }

    private void Detach(Collider c)
    {
        if (c.AttachedBody != null)
        {
            c.AttachedBody.Colliders?.Remove(c);
            c.AttachedBody.ShapesDirty = true;
            if (!_pendingBodies.Contains(c.AttachedBody)) _pendingBodies.Add(c.AttachedBody);
            c.AttachedBody = null;
        }
        if (c.StaticBody != null)
        {
            if (_world != null && !_world.IsDisposed) _world.Remove(c.StaticBody);
            c.StaticBody = null;
            _statics.Remove(c);
        }
        c.Shapes?.Clear();
    }

    /// <summary>Brings the world up to date with colliders, bodies and wheels that came, went or changed.</summary>
    internal void Sync()
    {
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0 && _pendingWheels.Count == 0) return;
        _ = World;

        // A new body takes over the colliders and wheels below it.
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            RigidBody b = _pendingBodies[i];
            if (b.Body == null) continue;
            _colliderBuffer.Clear();
            b.Owner.GetComponentsInChildren(_colliderBuffer);
            foreach (Collider c in _colliderBuffer)
            {
                if (c.IsRegistered && c.AttachedBody != b && !_pendingColliders.Contains(c)) _pendingColliders.Add(c);
            }
            foreach (RoadWheel w in _wheels)
            {
                if (w.Body != b && !_pendingWheels.Contains(w)) _pendingWheels.Add(w);
            }
        }

        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            Collider c = _pendingColliders[i];
            if (!c.IsRegistered) continue;
            RigidBody? body = FindBody(c.Owner);
            if (body != null && c.StaticOnly)
            {
                Engine.Log.Warning($"{c.GetType().Name} on '{c.Owner.Path}' cannot move with the rigid body on '{body.Owner.Path}'; it stays static.");
                body = null;
            }
            Detach(c);
            _triggers.Remove(c);
            if (c.IsTrigger) InsertBySequence(_triggers, c);
            if (body != null)
            {
                c.AttachedBody = body;
                body.Colliders!.Add(c);
                body.ShapesDirty = true;
                if (!_pendingBodies.Contains(body)) _pendingBodies.Add(body);
            }
            else
            {
                BuildStatic(c);
            }
        }
        _pendingColliders.Clear();

        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            RigidBody b = _pendingBodies[i];
            if (b.Body != null && b.ShapesDirty) RebuildShapes(b);
        }
        _pendingBodies.Clear();

        for (int i = 0; i < _pendingWheels.Count; i++)
        {
            RoadWheel w = _pendingWheels[i];
            if (!w.IsRegistered) continue;
            RigidBody? body = FindBody(w.Owner);
            if (body == w.Body) continue;
            w.Body?.Wheels?.Remove(w);
            w.Body = body;
            if (body != null)
            {
                body.Wheels!.Add(w);
                w.Mount = RelativePose(body.Owner, w.Owner).Position;
            }
        }
        _pendingWheels.Clear();
    }

    private static void InsertBySequence(List<Collider> list, Collider c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Sequence > c.Sequence) i--;
        list.Insert(i, c);
    }

    private void BuildStatic(Collider c)
    {
        _shapeBuffer.Clear();
        Quaternion rot = Quaternion.Identity;
        Vector3 offset = c.StaticOnly ? Vector3.Zero : c.Center * c.Owner.LossyScale;
        c.BuildShapes(_shapeBuffer, offset, rot, c.Owner.LossyScale);
        c.Shapes!.Clear();
        c.Shapes.AddRange(_shapeBuffer);
        if (_shapeBuffer.Count == 0) return;
        JBody body = World.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
        body.Friction = c.SharedMaterial.Friction;
        body.Restitution = c.SharedMaterial.Bounciness;
        c.SyncedPosition = c.Owner.Position;
        c.SyncedRotation = c.Owner.Rotation;
        body.Position = c.SyncedPosition.ToJ();
        body.Orientation = c.SyncedRotation.ToJ();
        c.StaticBody = body;
        _statics.Add(c);
    }

    private static (Vector3 Position, Quaternion Rotation) RelativePose(SceneObject bodyObject, SceneObject o)
    {
        Quaternion inv = Quaternion.Inverse(bodyObject.Rotation);
        Vector3 p = Vector3.Transform(o.Position - bodyObject.Position, inv);
        Quaternion r = Quaternion.Normalize(inv * o.Rotation);
        return (p, r);
    }

    private void RebuildShapes(RigidBody b)
    {
        JBody body = b.Body!;
        b.ShapesDirty = false;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        // Centre of mass: set by the scene, or the volume-weighted centre of the solid colliders.
        Vector3 sum = Vector3.Zero;
        float volume = 0f;
        foreach (Collider c in b.Colliders!)
        {
            if (c.IsTrigger) continue;
            (Vector3 p, Quaternion r) = RelativePose(b.Owner, c.Owner);
            Vector3 centre = p + Vector3.Transform(c.Center * c.Owner.LossyScale, r);
            float v = c.Volume(c.Owner.LossyScale);
            sum += centre * v;
            volume += v;
        }
        b.ComputedCenterOfMass = volume > 0f ? sum / volume : Vector3.Zero;
        Vector3 com = b.CenterOfMass;

        _shapeBuffer.Clear();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Collider c in b.Colliders)
        {
            (Vector3 p, Quaternion r) = RelativePose(b.Owner, c.Owner);
            Vector3 scale = c.Owner.LossyScale;
            int first = _shapeBuffer.Count;
            c.BuildShapes(_shapeBuffer, p + Vector3.Transform(c.Center * scale, r) - com, r, scale);
            c.Shapes!.Clear();
            for (int i = first; i < _shapeBuffer.Count; i++) c.Shapes.Add(_shapeBuffer[i]);
            if (c.IsTrigger) continue;
            Vector3 half = c.HalfExtents(scale);
            Vector3 centre = p + Vector3.Transform(c.Center * scale, r) - com;
            // Box of the rotated shape, for the inertia estimate.
            var m = Matrix4x4.CreateFromQuaternion(r);
            Vector3 ext = new(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
            min = Vector3.Min(min, centre - ext);
            max = Vector3.Max(max, centre + ext);
        }
        if (_shapeBuffer.Count > 0) body.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
        b.InertiaHalfExtents = min.X <= max.X ? Vector3.Max((max - min) * 0.5f, new Vector3(0.05f)) : new Vector3(0.5f);
        b.ApplyMassProperties();

        SurfaceMaterial mat = b.Colliders.Count > 0 ? b.Colliders[0].SharedMaterial : SurfaceMaterial.Default;
        body.Friction = mat.Friction;
        body.Restitution = mat.Bounciness;

        Quaternion rot = b.Owner.Rotation;
        body.Position = (b.Owner.Position + Vector3.Transform(com, rot)).ToJ();
        body.Orientation = rot.ToJ();
        b.SyncedPosition = b.Owner.Position;
        b.SyncedRotation = rot;
    }
}
