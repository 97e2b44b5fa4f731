using System.Numerics;
using SopirNusantara.Engine.Diagnostics;

namespace SopirNusantara.Engine.Core;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the hooks a subclass overrides, each inside its own
/// guard: an exception is logged with the component's kind and the object's path, and every other component runs on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    /// <summary>The engine running this component's scene. Valid from the creation step on.</summary>
    public GameEngine Engine => Owner.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Owner.Path}' is not in a running scene.");

    /// <summary>
    /// True from the moment removal is asked for (of the component or its object): every lookup skips it from then
    /// on, while its disable and removal steps run at the end of the frame.
    /// </summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>Where the component is in its lifecycle.</summary>
    public ComponentState State { get; internal set; }

    internal bool Created => State != ComponentState.New;
    internal bool Started => State is ComponentState.Running or ComponentState.Disabled;
    internal bool EnabledHooksActive => State is ComponentState.StartPending or ComponentState.Running;

    /// <summary>Whether the component takes part in frame, physics and after-frame steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Owner is { IsLive: true } && Owner.Engine != null) Owner.Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsRemoved && Owner != null && Owner.ActiveInHierarchy;

    // ----- shortcuts the game code uses all the time -----

    public string Tag => Owner.Tag;
    public string Name => Owner.Name;
    public Vector3 Position { get => Owner.Position; set => Owner.Position = value; }
    public Quaternion Rotation { get => Owner.Rotation; set => Owner.Rotation = value; }
    public GameTime Time => Engine.Time;
    public GameLog Log => Engine.Log;
    public GameRandom Random => Engine.Random;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);

    // ----- lifecycle hooks -----

    /// <summary>True for components whose frame and after-frame steps go on while the game is paused (pause menus, replay cameras).</summary>
    public virtual bool RunsWhilePaused => false;

    /// <summary>
    /// Creation step: once, when the object is first active in a running scene, before any start step. When a scene
    /// loads, the whole tree exists already, so references to other objects may be taken here; their creation
    /// steps may not have run yet. Objects made here (from templates too) get their own creation and enable at
    /// once, inside the call; components added here are created at once too. Removals asked for here happen at the
    /// end of the frame; a removed object is not found by any lookup from the call on.
    /// </summary>
    protected virtual void OnCreate() { }

    /// <summary>
    /// Runs each time the component becomes enabled on an active object (right after the creation step the first
    /// time). Register with systems here (physics, UI, audio); undo it in <see cref="OnDisabled"/>. Switching
    /// this component or its object off from inside ends the enable at once: the disable step follows.
    /// </summary>
    protected virtual void OnEnabled() { }

    /// <summary>
    /// Start step: once, before the component's first frame step, after every creation step of its scene, so
    /// everything the scene built is created and may be used. Objects made here start before the coming frame
    /// step. A component disabled before its start starts when it is next enabled.
    /// </summary>
    protected virtual void OnStart() { }

    /// <summary>
    /// Physics step: every fixed physics step (Time.Delta is the step time here). A step runs in this order: first
    /// every component's physics step (inputs and game logic, in start order), then the vehicle models work out
    /// their torques and forces from the inputs as they stand, then the wheels and the physics world step, then
    /// zone reports. So forces, velocities and vehicle inputs (steering, throttle, brake) set here act in this same
    /// step whatever order the components were added in, and no physics step should read another component's
    /// results of this step. Poses set here count as teleports. Game time already reads the end of the frame.
    /// Components added or removed here take part from the next step.
    /// </summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>
    /// Frame step: once per frame, after the physics steps of that frame (poses are the stepped ones). What is
    /// set here is drawn this frame; sequences started here run to their first wait inside the call. Components
    /// added or removed here take part from the next frame.
    /// </summary>
    protected virtual void OnFrame() { }

    /// <summary>
    /// After-frame step: once per frame after every frame step and the timed sequences, with interpolated bodies
    /// at their drawn poses; cameras move here. What is set here is drawn this frame.
    /// </summary>
    protected virtual void OnAfterFrame() { }

    /// <summary>
    /// Runs each time the component stops being enabled on an active object, and before removal. Its timed
    /// sequences stop right after this step; let go here of what <see cref="OnEnabled"/> took.
    /// </summary>
    protected virtual void OnDisabled() { }

    /// <summary>
    /// Removal: once, when the component or its object is removed (also when its scene is unloaded), after the
    /// disable step, at the end of the frame of the removal (at once for an immediate removal). Free what the
    /// component owns here; other objects may already be gone.
    /// </summary>
    protected virtual void OnRemoved() { }

    /// <summary>Called on the copy right after it was made from a template, before it is live: reset native handles here.</summary>
    protected virtual void OnCopied() { }

    internal void InvokeCreate() => OnCreate();
    internal void InvokeEnabled() => OnEnabled();
    internal void InvokeStart() => OnStart();
    internal void InvokePhysicsStep() => OnPhysicsStep();
    internal void InvokeFrame() => OnFrame();
    internal void InvokeAfterFrame() => OnAfterFrame();
    internal void InvokeDisabled() => OnDisabled();
    internal void InvokeRemoved() => OnRemoved();
    internal void InvokeCopied() => OnCopied();

    // ----- timed sequences and scheduled calls -----

    /// <summary>Starts a timed sequence: it runs up to its first wait inside this call, and ends with this component.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Owner.Engine?.Sequences.StopAll(this);

    /// <summary>Calls action once after delay seconds of game time.</summary>
    public void Schedule(Action action, float delay) => Engine.Scheduler.Add(this, action, delay, -1f);

    /// <summary>Calls action after delay seconds, then every interval seconds, until cancelled.</summary>
    public void ScheduleRepeating(Action action, float delay, float interval) =>
        Engine.Scheduler.Add(this, action, delay, MathF.Max(interval, 0.0001f));

    /// <summary>Cancels every scheduled call of this component.</summary>
    public void CancelScheduled() => Owner.Engine?.Scheduler.CancelAll(this);

    /// <summary>Cancels this component's scheduled calls of one action.</summary>
    public void CancelScheduled(Action action) => Owner.Engine?.Scheduler.Cancel(this, action);

    public bool IsScheduled(Action action) => Owner.Engine?.Scheduler.IsScheduled(this, action) ?? false;

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal void ResetEngineState()
    {
        State = ComponentState.New;
        IsRemoved = false;
    }

    public override string ToString() => $"{GetType().Name} on '{Owner?.Path}'";
}
