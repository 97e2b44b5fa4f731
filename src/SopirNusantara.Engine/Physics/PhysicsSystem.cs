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

/// <summary>
/// The physics of the running scene: one physics world per scene, stepped single-threaded at the engine's fixed
/// physics rate so that the same inputs give the same motion to the last bit. After each step it writes the bodies'
/// poses back, reports trigger overlaps (enter, stay every step, exit) to both sides, and lets vehicles see their
/// new contacts. It also answers ray and capsule casts. Found with <c>engine.GetSystem&lt;PhysicsSystem&gt;()</c>.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem, IBroadPhaseFilter
{
    private readonly List<RigidBody> _bodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _statics = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly List<RigidBody> _pendingBodies = [];
    private readonly List<BodyMount> _mounts = [];
    private readonly List<BodyMount> _pendingMounts = [];
    private readonly List<RigidBodyShape> _shapeBuffer = [];
    private readonly List<Collider> _colliderBuffer = [];
    private readonly List<BodyMount> _mountBuffer = [];
    private readonly List<Collider> _movedStatics = [];
    private readonly List<IForceStep> _forceSteps = [];
    private readonly uint[] _layerMatrix = new uint[32];

    // Other modules' work inside the step (the wheels'), in the order added; the inner-step call is made once.
    private readonly List<IPhysicsStepContributor> _contributors = [];
    private readonly World.WorldStep _onSubStep;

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
        _onSubStep = _ =>
        {
            for (int i = 0; i < _contributors.Count; i++) _contributors[i].OnSubStep();
        };
        _sweepPre = AcceptProxy;
        _onBeginCollide = OnBeginCollide;
    }

    public override int Order => SystemOrder.Physics;

    /// <summary>Gravity in m/s², world axes.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>
    /// Vehicles farther than this (metres) from every body a camera follows (an interpolated one) get the cheaper wheel
    /// model: fewer tyre sweeps, and every other step the ground's plane from the step before instead of a new ray.
    /// </summary>
    public float WheelDetailRadius { get; set; } = 120f;

    /// <summary>Physics steps taken since the world was made.</summary>
    internal long StepCount { get; private set; }

    /// <summary>Steps in which the physics world itself allocated (its tables growing), since the engine began.</summary>
    internal long WorldStepsThatAllocated { get; private set; }

    /// <summary>Inner steps of the solver per physics step (more is stiffer and dearer).</summary>
    public int Substeps { get; set; } = 2;

    /// <summary>The number of bodies and colliders known, for the debug view and tests.</summary>
    public int BodyCount => _bodies.Count;

    public IReadOnlyList<RigidBody> Bodies => _bodies;

    public IReadOnlyList<Collider> Colliders => _colliders;

    public IReadOnlyList<BodyMount> Mounts => _mounts;

    /// <summary>Adds the step contributor of that kind unless there is one already.</summary>
    internal void AddContributor<T>() where T : IPhysicsStepContributor, new()
    {
        for (int i = 0; i < _contributors.Count; i++)
            if (_contributors[i] is T) return;
        _contributors.Add(new T());
    }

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
            // The regular solver's contact order is not repeatable from one process to the next, so a drive that
            // touches anything with its body would end differently on every run.
            SolveMode = SolveMode.Deterministic,
        };
        w.SolverIterations = (8, 4);
        w.PreSubStep += _onSubStep;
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
        var keepMounts = new List<BodyMount>(_mounts);
        _world?.Dispose();
        _world = null;
        foreach (Collider c in _pendingColliders) c.SyncQueued = false;
        foreach (RigidBody b in _pendingBodies) b.SyncQueued = false;
        foreach (BodyMount w in _pendingMounts) w.SyncQueued = false;
        foreach (Collider c in _statics) c.Owner.RemoveTransformListener(c);
        foreach (Collider c in _movedStatics) c.MoveQueued = false;
        _movedStatics.Clear();
        foreach (Collider c in _colliders) { c.ListIndex = -1; c.StaticIndex = -1; c.InTriggerList = false; }
        foreach (RigidBody b in _bodies) b.ListIndex = -1;
        foreach (BodyMount w in _mounts) w.ListIndex = -1;
        _bodies.Clear();
        _colliders.Clear();
        _statics.Clear();
        _triggers.Clear();
        _mounts.Clear();
        _pendingBodies.Clear();
        _pendingColliders.Clear();
        _pendingMounts.Clear();
        _pairs.Clear();
        _pairSet.Clear();
        _previousPairs.Clear();
        _previousSet.Clear();
        // Scratch lists of the old scene's last step would otherwise keep it alive.
        ForgetGroundLook();
        ForgetZoneFiling();
        _shapeBuffer.Clear();
        _colliderBuffer.Clear();
        _mountBuffer.Clear();
        _candidates.Clear();
        _reports.Clear();
        // Ground kept across the load comes back into the new world as it registers again.
        _groundFields = 0;
        _streamedFields.Clear();
        foreach (Collider c in keep) if (c is HeightFieldCollider field) field.RemoveFromWorld();
        foreach (RigidBody b in keepBodies) { b.Body = null; b.System = null; if (b.IsActiveAndEnabled) Register(b); }
        foreach (Collider c in keep) { c.StaticBody = null; c.AttachedBody = null; c.System = null; c.IsRegistered = false; if (c.IsActiveAndEnabled) Register(c); }
        foreach (BodyMount w in keepMounts) { w.Body = null; w.System = null; if (w.IsActiveAndEnabled) Register(w); }
    }

    // ----- the step -----

    /// <summary>A vehicle model joins the force phase of every physics step (from its enable to its disable).</summary>
    internal void AddForceStep(IForceStep model)
    {
        if (!_forceSteps.Contains(model)) _forceSteps.Add(model);
    }

    internal void RemoveForceStep(IForceStep model) => _forceSteps.Remove(model);

    /// <summary>
    /// One physics step, after every component's physics step (inputs and game logic) has run: first the vehicle
    /// models turn those inputs into torques and forces, then the wheels are solved, the world steps, poses are
    /// written back, zones report and vehicles see their contacts.
    /// </summary>
    public override void OnPhysicsStep(float dt)
    {
        // By index over the count now: a model's step does not add or remove models.
        int models = _forceSteps.Count;
        for (int i = 0; i < models; i++)
        {
            IForceStep model = _forceSteps[i];
            // Guarded like a component's hook: one broken vehicle does not stop the others or the world.
            try { model.OnForceStep(dt); }
            catch (Exception e) when (model is Component c) { Engine.ReportHookError(c, "force step", e); }
        }

        if (_bodies.Count == 0 && _colliders.Count == 0 && _pendingColliders.Count == 0) return;
        Sync();
        World world = World;

        TakeOverMovedTransforms(dt);
        for (int i = 0; i < _streamedFields.Count; i++) _streamedFields[i].KeepGroundUnder(_bodies, dt);

        StepCount++;
        for (int i = 0; i < _contributors.Count; i++) _contributors[i].BeforeWorldStep(this, _bodies, world.SubstepCount, dt);

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        world.Step(dt, false);
        // The physics world grows its own tables now and then (pairs, contacts, islands); counted, for the bench.
        if (GC.GetAllocatedBytesForCurrentThread() != bytesBefore) WorldStepsThatAllocated++;
        for (int i = 0; i < _contributors.Count; i++) _contributors[i].AfterWorldStep();

        WriteBackPoses();
        FindZoneOverlaps(dt);
        DispatchReports();

        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Listener?.OnAfterPhysicsStep(dt);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is RigidBody { Listener: { } l1 }) l1.OnContactBegin(arbiter);
        if (arbiter.Body2.Tag is RigidBody { Listener: { } l2 }) l2.OnContactBegin(arbiter);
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
