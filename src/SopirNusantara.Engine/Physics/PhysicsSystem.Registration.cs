using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Physics;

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
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        QueueSync(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.IsRegistered) return;
        ExitPairsOf(c);
        c.IsRegistered = false;
        Detach(c);
        RemoveSwapping(_colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
        LeaveTriggers(c);
        // A queued entry stays behind; the sync skips it as unregistered.
    }

    /// <summary>A static collider's object (or one above it) moved: its pose is taken before the next step.</summary>
    internal void StaticMoved(Collider c)
    {
        if (c.MoveQueued) return;
        c.MoveQueued = true;
        _movedStatics.Add(c);
    }

    internal void MarkColliderChanged(Collider c)
    {
        if (c.IsRegistered) QueueSync(c);
    }

    // Membership is kept on the element (its place in the list, or a queued mark), so coming and going costs the
    // same with ten bodies as with ten thousand.
    private void QueueSync(Collider c)
    {
        if (c.SyncQueued) return;
        c.SyncQueued = true;
        _pendingColliders.Add(c);
    }

    private void QueueSync(RigidBody b)
    {
        if (b.SyncQueued) return;
        b.SyncQueued = true;
        _pendingBodies.Add(b);
    }

    private void QueueSync(BodyMount w)
    {
        if (w.SyncQueued) return;
        w.SyncQueued = true;
        _pendingMounts.Add(w);
    }

    /// <summary>Removes the item at index by moving the last one into its place; setIndex tells the moved one.</summary>
    private static void RemoveSwapping<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count) return;
        int last = list.Count - 1;
        if (index != last)
        {
            T moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    private void LeaveTriggers(Collider c)
    {
        if (!c.InTriggerList) return;
        c.InTriggerList = false;
        _triggers.Remove(c);
    }

    internal void Register(RigidBody b)
    {
        if (b.Body != null) return;
        b.System = this;
        // A body switched off and on again (a pooled vehicle) takes back the one it had, which is kept in the world
        // bare and asleep: making a new one at every spawn made garbage while driving.
        JBody? parked = b.ParkedBody;
        b.ParkedBody = null;
        JBody body = parked != null && _world != null && !_world.IsDisposed && parked.World == _world ? parked : World.CreateRigidBody();
        body.Tag = b;
        b.Body = body;
        b.Colliders ??= [];
        b.Mounts ??= [];
        b.ApplyPending();
        if (body == parked) body.SetActivationState(true);
        b.SyncedPosition = b.Owner.Position;
        b.SyncedRotation = b.Owner.Rotation;
        b.ShapesDirty = true;
        body.BeginCollide += _onBeginCollide;
        b.ListIndex = _bodies.Count;
        _bodies.Add(b);
        QueueSync(b);
    }

    internal void Unregister(RigidBody b)
    {
        if (b.Body == null) return;
        b.KeepVelocityForRebuild();
        b.Body.BeginCollide -= _onBeginCollide;
        if (_world != null && !_world.IsDisposed) Park(b);
        b.Body = null;
        RemoveSwapping(_bodies, b.ListIndex, static (x, i) => x.ListIndex = i);
        b.ListIndex = -1;
        // Its colliders and wheels find a new home (an outer body, or static) at the next sync.
        if (b.Colliders != null)
        {
            foreach (Collider c in b.Colliders)
            {
                c.Shapes?.Clear();
                c.AttachedBody = null;
                if (c.IsRegistered) QueueSync(c);
            }
            b.Colliders.Clear();
        }
        if (b.Mounts != null)
        {
            foreach (BodyMount w in b.Mounts)
            {
                w.Body = null;
                if (w.IsRegistered) QueueSync(w);
            }
            b.Mounts.Clear();
        }
    }

    private void Park(RigidBody b)
    {
        JBody body = b.Body!;
        RemoveAllShapes(body);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.AffectedByGravity = false;
        body.SetActivationState(false);
        b.ParkedBody = body;
    }

    // One at a time, in their order: clearing them all at once makes a set of their ids and an enumerator each time,
    // garbage at every spawn and every recycle of a pooled car.
    private static void RemoveAllShapes(JBody body)
    {
        while (body.Shapes.Count > 0) body.RemoveShape(body.Shapes[0], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Lets go of the body kept for a component that is gone for good.</summary>
    internal void DropParked(RigidBody b)
    {
        if (b.ParkedBody is { } body && _world != null && !_world.IsDisposed && body.World == _world) _world.Remove(body);
        b.ParkedBody = null;
    }

    internal void Register(BodyMount w)
    {
        if (w.IsRegistered) return;
        w.System = this;
        w.IsRegistered = true;
        w.ListIndex = _mounts.Count;
        _mounts.Add(w);
        QueueSync(w);
    }

    internal void Unregister(BodyMount w)
    {
        if (!w.IsRegistered) return;
        w.IsRegistered = false;
        w.Body?.Mounts?.Remove(w);
        w.Body = null;
        RemoveSwapping(_mounts, w.ListIndex, static (x, i) => x.ListIndex = i);
        w.ListIndex = -1;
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
            QueueSync(c.AttachedBody);
            c.AttachedBody = null;
        }
        if (c.StaticBody != null)
        {
            if (_world != null && !_world.IsDisposed) _world.Remove(c.StaticBody);
            c.StaticBody = null;
            RemoveSwapping(_statics, c.StaticIndex, static (x, i) => x.StaticIndex = i);
            c.StaticIndex = -1;
            c.Owner.RemoveTransformListener(c);
        }
        if (c is HeightFieldCollider field)
        {
            if (field.InWorld)
            {
                _groundFields--;
                _streamedFields.Remove(field);
            }
            field.RemoveFromWorld();
        }
        c.Shapes?.Clear();
    }

    /// <summary>Brings the world up to date with colliders, bodies and wheels that came, went or changed.</summary>
    internal void Sync()
    {
        if (_pendingBodies.Count == 0 && _pendingColliders.Count == 0 && _pendingMounts.Count == 0) return;
        _ = World;

        // A new body takes over the colliders and wheels below it: only its own tree is walked.
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            RigidBody b = _pendingBodies[i];
            if (b.Body == null) continue;
            _colliderBuffer.Clear();
            b.Owner.GetComponentsInChildren(_colliderBuffer);
            foreach (Collider c in _colliderBuffer)
            {
                if (c.IsRegistered && c.AttachedBody != b) QueueSync(c);
            }
            _mountBuffer.Clear();
            b.Owner.GetComponentsInChildren(_mountBuffer);
            foreach (BodyMount w in _mountBuffer)
            {
                if (w.IsRegistered && w.Body != b) QueueSync(w);
            }
        }

        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            Collider c = _pendingColliders[i];
            c.SyncQueued = false;
            if (!c.IsRegistered) continue;
            RigidBody? body = FindBody(c.Owner);
            if (body != null && c.StaticOnly)
            {
                Engine.Log.Warning($"{c.GetType().Name} on '{c.Owner.Path}' cannot move with the rigid body on '{body.Owner.Path}'; it stays static.");
                body = null;
            }
            Detach(c);
            LeaveTriggers(c);
            if (c.IsTrigger)
            {
                InsertBySequence(_triggers, c);
                c.InTriggerList = true;
            }
            if (body != null)
            {
                c.AttachedBody = body;
                body.Colliders!.Add(c);
                body.ShapesDirty = true;
                QueueSync(body);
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
            b.SyncQueued = false;
            if (b.Body != null && b.ShapesDirty) RebuildShapes(b);
        }
        _pendingBodies.Clear();

        for (int i = 0; i < _pendingMounts.Count; i++)
        {
            BodyMount w = _pendingMounts[i];
            w.SyncQueued = false;
            if (!w.IsRegistered) continue;
            RigidBody? body = FindBody(w.Owner);
            if (body == w.Body) continue;
            w.Body?.Mounts?.Remove(w);
            w.Body = body;
            if (body != null)
            {
                body.Mounts!.Add(w);
                w.Mount = RelativePose(body.Owner, w.Owner).Position;
            }
        }
        _pendingMounts.Clear();
    }

    private static void InsertBySequence(List<Collider> list, Collider c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Sequence > c.Sequence) i--;
        list.Insert(i, c);
    }

    private void BuildStatic(Collider c)
    {
        if (c is HeightFieldCollider field)
        {
            if (!field.InWorld) _groundFields++;
            field.AddToWorld(World);
            if (field.IsStreamed && !_streamedFields.Contains(field)) _streamedFields.Add(field);
            return;
        }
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
        c.StaticIndex = _statics.Count;
        _statics.Add(c);
        c.Owner.AddTransformListener(c);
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
        RemoveAllShapes(body);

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
        // One at a time: the list handed over as a sequence would box its enumerator at every spawn.
        for (int i = 0; i < _shapeBuffer.Count; i++) body.AddShape(_shapeBuffer[i], MassInertiaUpdateMode.Preserve);
        b.InertiaHalfExtents = min.X <= max.X ? Vector3.Max((max - min) * 0.5f, new Vector3(0.05f)) : new Vector3(0.5f);
        b.ApplyMassProperties();

        SurfaceMaterial mat = b.Colliders.Count > 0 ? b.Colliders[0].SharedMaterial : SurfaceMaterial.Default;
        body.Friction = mat.Friction;
        body.Restitution = mat.Bounciness;

        // Drawn between its last two steps (a cast from a camera syncs then), the object is not where the body is: the
        // body keeps its stepped pose, and the object goes back to it before the next step as it always does. Taking the
        // drawn pose here put the body back by up to a step's travel, and a camera's look changed the drive.
        (Vector3 pos, Quaternion rot) = b.ShowsInBetween ? (b.StepPosition, b.StepRotation) : (b.Owner.Position, b.Owner.Rotation);
        body.Position = (pos + Vector3.Transform(com, rot)).ToJ();
        body.Orientation = rot.ToJ();
        if (b.ShowsInBetween) return;
        b.SyncedPosition = pos;
        b.SyncedRotation = rot;
    }
}
