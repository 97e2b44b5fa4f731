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

// Poses: what moved from outside goes into the world before a step, the stepped poses come back after it, and interpolated poses are shown in between.
public sealed partial class PhysicsSystem
{
    /// <summary>Poses set from outside since the last step (teleports, moving parents, kinematic motion, moved statics).</summary>
    private void TakeOverMovedTransforms(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            JBody body = b.Body!;
            Vector3 pos = b.Owner.Position;
            Quaternion rot = b.Owner.Rotation;
            bool moved = pos != b.SyncedPosition || rot != b.SyncedRotation;
            Vector3 com = b.CenterOfMass;
            if (body.MotionType == MotionType.Kinematic)
            {
                // Move there within the step so that what it touches is pushed, not teleported.
                Vector3 target = pos + Vector3.Transform(com, rot);
                Vector3 v = (target - body.Position.ToV()) / dt;
                Quaternion current = body.Orientation.ToQ();
                Quaternion delta = Quaternion.Normalize(rot * Quaternion.Inverse(current));
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(MathF.Min(1f, delta.W));
                Vector3 axis = new(delta.X, delta.Y, delta.Z);
                Vector3 w = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
                if (moved || v != Vector3.Zero || w != Vector3.Zero)
                {
                    body.Velocity = v.ToJ();
                    body.AngularVelocity = w.ToJ();
                    if (v != Vector3.Zero || w != Vector3.Zero) body.SetActivationState(true);
                }
                b.SyncedPosition = pos;
                b.SyncedRotation = rot;
                continue;
            }
            if (!moved) continue;
            body.Position = (pos + Vector3.Transform(com, rot)).ToJ();
            body.Orientation = rot.ToJ();
            b.SyncedPosition = pos;
            b.SyncedRotation = rot;
            // A body put somewhere new is not drawn sliding there from where it was.
            b.HasStepPose = false;
        }

        // Only statics whose objects moved since the last step (told by the objects themselves).
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            Collider c = _movedStatics[i];
            c.MoveQueued = false;
            if (c.StaticBody == null) continue;
            SceneObject o = c.Owner;
            Vector3 pos = o.Position;
            Quaternion rot = o.Rotation;
            if (pos == c.SyncedPosition && rot == c.SyncedRotation) continue;
            c.SyncedPosition = pos;
            c.SyncedRotation = rot;
            JBody body = c.StaticBody!;
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
        }
        _movedStatics.Clear();
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            JBody body = b.Body!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive)
            {
                // Moved by its transform, not stepped: its last free steps say nothing of where it is now.
                if (body.MotionType != MotionType.Dynamic) b.HasStepPose = false;
                continue;
            }
            Quaternion rot = body.Orientation.ToQ();
            SceneObject o = b.Owner;
            o.Rotation = rot;
            o.Position = body.Position.ToV() - Vector3.Transform(b.CenterOfMass, rot);
            // What the object reads back (after its parent's inverse) is what counts as "unchanged" next step.
            b.SyncedPosition = o.Position;
            b.SyncedRotation = o.Rotation;
            // A carried body (on a ferry) moves with its parent; it is drawn as stepped.
            if (!b.Interpolate || o.Parent != null)
            {
                b.HasStepPose = false;
                continue;
            }
            (b.PreviousStepPosition, b.PreviousStepRotation) = b.HasStepPose ? (b.StepPosition, b.StepRotation) : (o.Position, o.Rotation);
            (b.StepPosition, b.StepRotation) = (o.Position, o.Rotation);
            b.HasStepPose = true;
        }
    }

    /// <summary>Before the physics steps: bodies drawn in between their steps go back to their true pose.</summary>
    public override void OnInput()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            if (!b.ShowsInBetween) continue;
            b.ShowsInBetween = false;
            SceneObject o = b.Owner;
            // Moved by someone since it was drawn: that pose wins, as any pose set from outside does.
            if (o.Position != b.SyncedPosition || o.Rotation != b.SyncedRotation) continue;
            o.Rotation = b.StepRotation;
            o.Position = b.StepPosition;
            b.SyncedPosition = o.Position;
            b.SyncedRotation = o.Rotation;
        }
    }

    /// <summary>After the frame steps, before the cameras move: interpolating bodies are drawn between their last two steps.</summary>
    public override void OnAfterFrameSteps()
    {
        GameTime time = Engine.Time;
        float t = time.PhysicsStep > 0f ? GameMath.Clamp01((float)(time.PhysicsAccumulator / time.PhysicsStep)) : 1f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            SceneObject o = b.Owner;
            if (!b.Interpolate || !b.HasStepPose || o.Parent != null || b.Body is not { MotionType: MotionType.Dynamic }) continue;
            if (o.Position != b.SyncedPosition || o.Rotation != b.SyncedRotation) continue;
            if (b.PreviousStepPosition == b.StepPosition && b.PreviousStepRotation == b.StepRotation) continue;
            o.Rotation = Quaternion.Slerp(b.PreviousStepRotation, b.StepRotation, t);
            o.Position = Vector3.Lerp(b.PreviousStepPosition, b.StepPosition, t);
            b.SyncedPosition = o.Position;
            b.SyncedRotation = o.Rotation;
            b.ShowsInBetween = true;
        }
    }
}
