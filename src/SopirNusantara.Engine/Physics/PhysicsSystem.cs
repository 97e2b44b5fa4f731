using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SopirNusantara.Engine;

/// <summary>
/// The physics of the running scene: one physics world per scene, stepped single-threaded at the engine's fixed
/// physics rate so that the same inputs give the same motion to the last bit. After each step it writes the bodies'
/// poses back, reports trigger overlaps (enter, stay every step, exit) to both sides, and lets vehicles see their
/// new contacts. It also answers ray and capsule casts. Found with <c>engine.GetSystem&lt;PhysicsSystem&gt;()</c>.
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IBroadPhaseFilter
{
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _statics = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly List<RigidBody> _pendingBodies = [];
    private readonly List<RoadWheel> _wheels = [];
    private readonly List<RoadWheel> _pendingWheels = [];
    private readonly List<RigidBodyShape> _shapeBuffer = [];
    private readonly List<Collider> _colliderBuffer = [];
    private readonly uint[] _layerMatrix = new uint[32];

    // Trigger overlaps: this step's and last step's pairs, in the order found (reports go out in a fixed order).
    private List<ZonePair> _pairs = [];
    private List<ZonePair> _previousPairs = [];
    private readonly HashSet<ZonePair> _pairSet = [];
    private readonly HashSet<ZonePair> _previousSet = [];
    private readonly List<ZoneReport> _reports = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly Action<Arbiter> _onBeginCollide;
    private int _castMask;
    private bool _castTriggers;
    private RigidBody? _castIgnore;
    private int _sequence;
    private World? _world;

    public PhysicsSystem()
    {
        for (int i = 0; i < 32; i++) _layerMatrix[i] = uint.MaxValue;
        _rayPre = AcceptProxy;
        _sweepPre = AcceptProxy;
        _onBeginCollide = OnBeginCollide;
    }

    /// <summary>Physics runs before the other systems of the physics step.</summary>
    public override int Order => -100;

    /// <summary>Gravity in m/s², world axes.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Inner steps of the solver per physics step (more is stiffer and dearer).</summary>
    public int Substeps { get; set; } = 2;

    /// <summary>The number of bodies and colliders known, for the debug view and tests.</summary>
    public int BodyCount => _bodies.Count;

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<RoadWheel> Wheels => _wheels;

    /// <summary>Whether colliders on layers a and b touch each other (and trigger each other).</summary>
    public bool LayersCollide(int a, int b) => (_layerMatrix[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Switches collision between two layers, both ways.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        a &= 31;
        b &= 31;
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
    }

    /// <summary>The layers that layer a collides with, as a mask.</summary>
    public int CollisionMaskOf(int layer) => (int)_layerMatrix[layer & 31];

    internal World World => _world ??= CreateWorld();

    private World CreateWorld()
    {
        var w = new World
        {
            Gravity = Gravity.ToJ(),
            SubstepCount = Math.Max(1, Substeps),
            BroadPhaseFilter = this,
            AllowDeactivation = true,
        };
        w.SolverIterations = (8, 4);
        return w;
    }

    // ----- scene changes -----

    public override void OnSceneStarting(Scene scene) => ResetWorld();

    public override void OnSceneUnloaded(Scene scene) => ResetWorld();

    public override void OnShutdown()
    {
        _world?.Dispose();
        _world = null;
    }

    private void ResetWorld()
    {
        // Everything of the old scene has unregistered by now; objects kept across loads come back with new bodies.
        var keep = new List<Collider>(_colliders);
        var keepBodies = new List<RigidBody>(_bodies);
        var keepWheels = new List<RoadWheel>(_wheels);
        _world?.Dispose();
        _world = null;
        _bodies.Clear();
        _colliders.Clear();
        _statics.Clear();
        _triggers.Clear();
        _wheels.Clear();
        _pendingBodies.Clear();
        _pendingColliders.Clear();
        _pendingWheels.Clear();
        _pairs.Clear();
        _pairSet.Clear();
        _previousPairs.Clear();
        _previousSet.Clear();
        foreach (RigidBody b in keepBodies) { b.Body = null; b.System = null; if (b.IsActiveAndEnabled) Register(b); }
        foreach (Collider c in keep) { c.StaticBody = null; c.AttachedBody = null; c.System = null; c.IsRegistered = false; if (c.IsActiveAndEnabled) Register(c); }
        foreach (RoadWheel w in keepWheels) { w.Body = null; w.System = null; if (w.IsActiveAndEnabled) Register(w); }
    }

    // ----- registration (from the components' enable and disable) -----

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
        if (c is HeightFieldCollider field) field.RemoveFromWorld();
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
        if (c is HeightFieldCollider field)
        {
            field.AddToWorld(World);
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

    // ----- the step -----

    public override void OnPhysicsStep(float dt)
    {
        if (_bodies.Count == 0 && _colliders.Count == 0 && _pendingColliders.Count == 0) return;
        Sync();
        World world = World;

        TakeOverMovedTransforms(dt);

        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            if (b.Wheels!.Count > 0 && b.Body!.MotionType == MotionType.Dynamic) WheelSolver.Solve(this, b, dt);
        }

        world.Step(dt, false);

        WriteBackPoses();
        FindZoneOverlaps();
        DispatchReports();

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Listener?.OnAfterPhysicsStep(dt);
    }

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

        for (int i = 0; i < _statics.Count; i++)
        {
            Collider c = _statics[i];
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
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody b = _bodies[i];
            JBody body = b.Body!;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive) continue;
            Quaternion rot = body.Orientation.ToQ();
            SceneObject o = b.Owner;
            o.Rotation = rot;
            o.Position = body.Position.ToV() - Vector3.Transform(b.CenterOfMass, rot);
            // What the object reads back (after its parent's inverse) is what counts as "unchanged" next step.
            b.SyncedPosition = o.Position;
            b.SyncedRotation = o.Rotation;
            // A carried body (on a ferry) moves with its parent; it is drawn as stepped.
            if (!b.Interpolate || o.Parent != null) continue;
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

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is RigidBody { Listener: { } l1 }) l1.OnContactBegin(arbiter);
        if (arbiter.Body2.Tag is RigidBody { Listener: { } l2 }) l2.OnContactBegin(arbiter);
    }

    // ----- trigger zones -----

    private readonly record struct ZonePair(Collider A, Collider B);

    private readonly record struct ZoneReport(ZonePair Pair, ZoneEvent Kind);

    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private void FindZoneOverlaps()
    {
        (_previousPairs, _pairs) = (_pairs, _previousPairs);
        _previousSet.Clear();
        foreach (ZonePair p in _previousPairs) _previousSet.Add(p);
        _pairs.Clear();
        _pairSet.Clear();
        if (_triggers.Count > 0)
        {
            DynamicTree tree = World.DynamicTree;
            var sink = new ProxySink(_candidates);
            for (int t = 0; t < _triggers.Count; t++)
            {
                Collider zone = _triggers[t];
                List<RigidBodyShape> shapes = zone.Shapes!;
                for (int s = 0; s < shapes.Count; s++)
                {
                    RigidBodyShape shape = shapes[s];
                    if (shape.RigidBody == null) continue;
                    _candidates.Clear();
                    JBoundingBox box = shape.WorldBoundingBox;
                    tree.Query(ref sink, in box);
                    for (int k = 0; k < _candidates.Count; k++)
                    {
                        if (_candidates[k] is not RigidBodyShape other || other is not IColliderShape { Collider: var oc }) continue;
                        if (oc == zone || !oc.IsRegistered) continue;
                        if (zone.AttachedBody == null && oc.AttachedBody == null) continue; // two fixed things never report
                        if (zone.AttachedBody != null && zone.AttachedBody == oc.AttachedBody) continue;
                        if (!LayersCollide(zone.Layer, oc.Layer)) continue;
                        ZonePair pair = oc.IsTrigger && oc.Sequence < zone.Sequence ? new ZonePair(oc, zone) : new ZonePair(zone, oc);
                        if (_pairSet.Contains(pair)) continue;
                        if (!Overlaps(shape, other)) continue;
                        _pairSet.Add(pair);
                        _pairs.Add(pair);
                    }
                }
            }
        }

        _reports.Clear();
        foreach (ZonePair p in _previousPairs)
        {
            if (!_pairSet.Contains(p)) _reports.Add(new ZoneReport(p, ZoneEvent.Exit));
        }
        foreach (ZonePair p in _pairs)
        {
            if (!_previousSet.Contains(p)) _reports.Add(new ZoneReport(p, ZoneEvent.Enter));
            _reports.Add(new ZoneReport(p, ZoneEvent.Stay));
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        JBody ba = a.RigidBody!, bb = b.RigidBody!;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    private void DispatchReports()
    {
        for (int i = 0; i < _reports.Count; i++)
        {
            ZoneReport r = _reports[i];
            // An earlier report may have switched one side off; its exit has gone out already.
            if (r.Kind != ZoneEvent.Exit && !_pairSet.Contains(r.Pair)) continue;
            Report(r.Pair, r.Kind);
        }
        _reports.Clear();
    }

    private void Report(ZonePair pair, ZoneEvent kind)
    {
        ReportSide(pair.A, pair.B, kind);
        ReportSide(pair.B, pair.A, kind);
    }

    /// <summary>The object carrying the body hears about it; a collider on a child also tells its own object.</summary>
    private void ReportSide(Collider self, Collider other, ZoneEvent kind)
    {
        SceneObject target = self.AttachedBody?.Owner ?? self.Owner;
        Engine.ReportZone(target, other, kind);
        if (self.Owner != target) Engine.ReportZone(self.Owner, other, kind);
    }

    /// <summary>A collider going away ends its overlaps at once, so zones hear the exit.</summary>
    private void ExitPairsOf(Collider c)
    {
        for (int i = 0; i < _pairs.Count; i++)
        {
            ZonePair p = _pairs[i];
            if (p.A != c && p.B != c) continue;
            _pairs.RemoveAt(i--);
            _pairSet.Remove(p);
            Report(p, ZoneEvent.Exit);
        }
    }

    // ----- casts -----

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Collider: var c }) return false;
        if (!c.IsRegistered || (c.IsTrigger && !_castTriggers)) return false;
        if (_castIgnore != null && c.AttachedBody == _castIgnore) return false;
        return (_castMask & (1 << (c.Layer & 31))) != 0;
    }

    /// <summary>
    /// The nearest collider along a ray from origin in direction (need not be unit length) within maxDistance, on the
    /// layers of layerMask. Triggers are skipped unless asked for; ignore leaves out one body's colliders.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out PhysicsHit hit,
        int layerMask = PhysicsLayers.DefaultCastMask, bool includeTriggers = false, RigidBody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(len)) return false;
        Sync();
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
        int layerMask = PhysicsLayers.DefaultCastMask, bool includeTriggers = false, RigidBody? ignore = null)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0f) || !(radius > 0f) || !float.IsFinite(len)) return false;
        Sync();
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
        bool found = _world.DynamicTree.SweepCastCapsule(radius, axisLen * 0.5f, jq, centre, jdir, maxDistance, _sweepPre, null,
            out IDynamicTreeProxy? proxy, out JVector _, out JVector pointB, out JVector normal, out float lambda);
        _castIgnore = null;
        if (!found || proxy is not IColliderShape cs) return false;
        hit = new PhysicsHit(pointB.ToV(), normal.ToV(), lambda, cs.Collider);
        return true;
    }

    /// <summary>A sphere swept along direction: a capsule whose two ends coincide.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out PhysicsHit hit,
        int layerMask = PhysicsLayers.DefaultCastMask, bool includeTriggers = false, RigidBody? ignore = null) =>
        CapsuleCast(origin, origin, radius, direction, maxDistance, out hit, layerMask, includeTriggers, ignore);

    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    // ----- contact filter -----

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Ground tiles make their own contacts; the pair itself is never tested as shapes.
        if ((proxyA as HeightFieldTile ?? proxyB as HeightFieldTile) is { } tile)
        {
            IDynamicTreeProxy other = ReferenceEquals(proxyA, tile) ? proxyB : proxyA;
            if (other is RigidBodyShape shape && other is IColliderShape { Collider: { IsTrigger: false } oc } && LayersCollide(tile.Collider.Layer, oc.Layer))
            {
                tile.Collide(World, shape);
            }
            return false;
        }
        if (proxyA is not IColliderShape { Collider: var a } || proxyB is not IColliderShape { Collider: var b }) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return (_layerMatrix[a.Layer & 31] & (1u << (b.Layer & 31))) != 0;
    }
}
