using System.Numerics;
using System.Reflection;

namespace SopirNusantara.Engine;

/// <summary>
/// The engine: scenes of objects and components, the frame loop, time, input, settings, log and the platform
/// systems. Every host (headless or windowed) drives it through <see cref="RunFrame"/>.
/// </summary>
public sealed class GameEngine
{
    private readonly HookList _physicsHooks = new();
    private readonly HookList _frameHooks = new();
    private readonly HookList _afterFrameHooks = new();
    private readonly List<Component> _startQueue = [];
    private readonly List<SceneObject> _removeQueue = [];
    private readonly List<Component> _componentRemoveQueue = [];
    private readonly List<EngineSystem> _systems = [];
    private readonly Dictionary<(Type, string), MethodInfo?> _namedOps = [];
    private readonly Dictionary<Type, object> _shared = [];
    private RepeatedErrorLog? _hookErrors;

    public GameEngine(ISettingsStore? settings = null, GameLog? log = null, int seed = 12345)
    {
        Log = log ?? new GameLog(new TextLogSink(Console.Error));
        Settings = settings ?? new MemorySettingsStore();
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
        Sequences = new SequenceRunner(this);
        Scheduler = new Scheduler(this);
        ActiveScene = new Scene("Empty", this) { IsRunning = true };
        PersistentScene = new Scene("KeptAcrossLoads", this) { IsRunning = true };
    }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public GameLog Log { get; }
    public ISettingsStore Settings { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public Scheduler Scheduler { get; }

    /// <summary>The scene that runs now.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds objects that outlive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>True while <see cref="RunFrame"/> runs.</summary>
    public bool InFrame { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Raised when someone asks for a screenshot; the windowed host writes it after the frame is drawn.</summary>
    public event Action<string>? ScreenshotRequested;

    /// <summary>Named script actions that platform systems add (for example "click" on a UI control).</summary>
    public Dictionary<string, Action<string[]>> ScriptVerbs { get; } = new(StringComparer.Ordinal);

    public void RequestQuit() => QuitRequested = true;

    public void RequestScreenshot(string path)
    {
        if (ScreenshotRequested == null) Log.Warning($"Screenshot '{path}' not taken: there is no window.");
        else ScreenshotRequested(path);
    }

    // ----- systems -----

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= system.Order) i++;
        _systems.Insert(i, system);
        system.OnAttached();
        return system;
    }

    /// <summary>The system of kind T, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new() => FindSystem<T>() ?? AddSystem(new T());

    /// <summary>
    /// This engine's one instance of T, made on first use. State that the game would otherwise keep in a static
    /// (a pool registry, a shared seed) lives here, so two engines in one process never share it.
    /// </summary>
    public T GetShared<T>() where T : class, new()
    {
        if (_shared.TryGetValue(typeof(T), out object? found)) return (T)found;
        T made = new();
        _shared[typeof(T)] = made;
        return made;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (EngineSystem s in _systems) if (s is T t) return t;
        return null;
    }

    // ----- objects -----

    /// <summary>Creates an object at the root of the running scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) =>
        (parent?.Scene ?? ActiveScene).CreateObject(name, parent);

    /// <summary>The first active object with the tag in the loaded scenes, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FindWithTag(ActiveScene, tag) ?? FindWithTag(PersistentScene, tag);

    private static SceneObject? FindWithTag(Scene scene, string tag)
    {
        foreach (SceneObject root in scene.RootList)
        {
            SceneObject? f = FindWithTag(root, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindWithTag(SceneObject o, string tag)
    {
        if (!o.ActiveSelf || o.IsRemoved) return null;
        if (o.Tag == tag) return o;
        for (int i = 0; i < o.ChildCount; i++)
        {
            SceneObject? f = FindWithTag(o.GetChild(i), tag);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first component of kind T on an active object of the loaded scenes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        return FindFirst<T>(ActiveScene, includeInactive) ?? FindFirst<T>(PersistentScene, includeInactive);
    }

    private static T? FindFirst<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (SceneObject root in scene.RootList)
        {
            T? c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of kind T in the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (SceneObject root in ActiveScene.RootList) root.GetComponentsInChildren(list, includeInactive);
        foreach (SceneObject root in PersistentScene.RootList) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Creates a deep copy of a template's object tree (components with their field values; references inside the
    /// tree point into the copy) in the running scene. Its creation steps and enables run inside this call.
    /// </summary>
    public SceneObject CreateFromTemplate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject copy = TemplateCopier.Copy(template);
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        if (parent != null)
        {
            copy.SetParent(parent, false);
            copy.Position = position;
            copy.Rotation = rotation;
            if (parent.Scene is { IsRunning: true }) MakeLive(copy);
        }
        else
        {
            ActiveScene.Add(copy);
        }
        return copy;
    }

    public SceneObject CreateFromTemplate(SceneObject template) =>
        CreateFromTemplate(template, template.LocalPosition, template.LocalRotation);

    /// <summary>Removes an object (and everything below it) at the end of the frame.</summary>
    public void Remove(SceneObject obj)
    {
        if (obj.IsRemoved || _removeQueue.Contains(obj)) return;
        if (!InFrame) RemoveNow(obj);
        else _removeQueue.Add(obj);
    }

    /// <summary>
    /// Removes an object (and everything below it) at the end of the frame in which delay seconds of game time have
    /// passed; a delay of 0 or less is the same as <see cref="Remove(SceneObject)"/>.
    /// </summary>
    public void Remove(SceneObject obj, float delay)
    {
        if (!(delay > 0f))
        {
            Remove(obj);
            return;
        }
        GetSystem<TimedRemovals>().Add(obj, Time.ElapsedExact + delay);
    }

    /// <summary>Removes an object at once: its components get their disable and removal steps inside this call.</summary>
    public void RemoveNow(SceneObject obj)
    {
        if (obj.IsRemoved) return;
        Retire(obj);
        obj.DetachForRemoval();
    }

    private void Retire(SceneObject obj)
    {
        for (int i = 0; i < obj.ChildCount; i++) Retire(obj.GetChild(i));
        for (int i = 0; i < obj.ComponentList.Count; i++) RetireComponent(obj.ComponentList[i]);
        obj.IsRemoved = true;
        obj.IsLive = false;
    }

    private void RetireComponent(Component c)
    {
        if (c.IsRemoved) return;
        if (c.EnabledHooksActive)
        {
            c.EnabledHooksActive = false;
            Invoke(c, HookKinds.Disabled);
        }
        Sequences.StopAll(c);
        Scheduler.CancelAll(c);
        c.IsRemoved = true;
        if (c.Created) Invoke(c, HookKinds.Removed);
        _physicsHooks.MarkStale();
        _frameHooks.MarkStale();
        _afterFrameHooks.MarkStale();
    }

    internal void RemoveComponentDeferred(Component c)
    {
        if (InFrame) _componentRemoveQueue.Add(c);
        else
        {
            RetireComponent(c);
            c.Owner.ComponentList.Remove(c);
        }
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        SceneObject root = obj.Root;
        if (root.Scene == PersistentScene) return;
        root.Scene?.RootList.Remove(root);
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.RootList.Add(root);
        root.KeptAcrossLoads = true;
    }

    // ----- lifecycle -----

    /// <summary>Hands a new object tree to the lifecycle: active parts get creation and enable now.</summary>
    internal void MakeLive(SceneObject obj)
    {
        MarkLive(obj);
        if (obj.ActiveInHierarchy) Activate(obj);
    }

    private static void MarkLive(SceneObject obj)
    {
        obj.IsLive = true;
        for (int i = 0; i < obj.ChildCount; i++) MarkLive(obj.GetChild(i));
    }

    internal void OnActiveChanged(SceneObject obj, bool nowActive)
    {
        if (nowActive) Activate(obj);
        else Deactivate(obj);
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Parent is { IsLive: true } && !obj.IsLive) MakeLive(obj);
    }

    private void Activate(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsRemoved) return;
        obj.IsLive = true;
        // Components may be added while we walk: walk by index over a count taken now.
        int n = obj.ComponentList.Count;
        for (int i = 0; i < n; i++) ActivateComponent(obj.ComponentList[i]);
        for (int i = 0; i < obj.ChildCount; i++) Activate(obj.GetChild(i));
    }

    private void ActivateComponent(Component c)
    {
        if (c.IsRemoved || !c.Owner.ActiveInHierarchy) return;
        if (!c.Created)
        {
            c.Created = true;
            Invoke(c, HookKinds.Create);
            if (c.IsRemoved || !c.Owner.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledHooksActive) EnableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        c.EnabledHooksActive = true;
        Invoke(c, HookKinds.Enabled);
        if (!c.Started && !c.StartPending)
        {
            c.StartPending = true;
            _startQueue.Add(c);
        }
    }

    private void Deactivate(SceneObject obj)
    {
        // By index: a disable step may add or remove components.
        for (int i = 0; i < obj.ComponentList.Count; i++)
        {
            Component c = obj.ComponentList[i];
            if (!c.EnabledHooksActive) continue;
            c.EnabledHooksActive = false;
            Invoke(c, HookKinds.Disabled);
            Sequences.StopAll(c);
        }
        for (int i = 0; i < obj.ChildCount; i++)
        {
            SceneObject child = obj.GetChild(i);
            if (child.ActiveSelf) Deactivate(child);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Owner.ActiveInHierarchy) ActivateComponent(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Owner.ActiveInHierarchy || c.IsRemoved) return;
        if (c.Enabled)
        {
            if (!c.Created) ActivateComponent(c);
            else if (!c.EnabledHooksActive) EnableComponent(c);
        }
        else if (c.EnabledHooksActive)
        {
            c.EnabledHooksActive = false;
            Invoke(c, HookKinds.Disabled);
            Sequences.StopAll(c);
        }
    }

    private void RunStarts()
    {
        // Starts may create objects whose starts must also run before the first frame step.
        for (int guard = 0; _startQueue.Count > 0 && guard < 64; guard++)
        {
            Component[] batch = [.. _startQueue];
            _startQueue.Clear();
            foreach (Component c in batch)
            {
                c.StartPending = false;
                if (c.IsRemoved || c.Started) continue;
                if (!c.EnabledHooksActive) continue; // starts when it is next enabled
                c.Started = true;
                Register(c);
                Invoke(c, HookKinds.Start);
            }
        }
    }

    private void Register(Component c)
    {
        HookKinds k = HookTable.Of(c.GetType());
        if ((k & HookKinds.Physics) != 0) _physicsHooks.Add(c);
        if ((k & HookKinds.Frame) != 0) _frameHooks.Add(c);
        if ((k & HookKinds.AfterFrame) != 0) _afterFrameHooks.Add(c);
    }

    private void Invoke(Component c, HookKinds hook)
    {
        if ((HookTable.Of(c.GetType()) & hook) == 0) return;
        try
        {
            switch (hook)
            {
                case HookKinds.Create: c.InvokeCreate(); break;
                case HookKinds.Enabled: c.InvokeEnabled(); break;
                case HookKinds.Start: c.InvokeStart(); break;
                case HookKinds.Disabled: c.InvokeDisabled(); break;
                case HookKinds.Removed: c.InvokeRemoved(); break;
            }
        }
        catch (Exception e)
        {
            ReportHookError(c, hook.ToString(), e);
        }
    }

    /// <summary>Zone reports, guarded like every hook. The physics system calls this for both sides of an overlap.</summary>
    public void ReportZone(SceneObject target, Collider other, ZoneEvent kind)
    {
        if (!target.ActiveInHierarchy) return;
        List<Component> list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c.EnabledHooksActive || (HookTable.Of(c.GetType()) & HookKinds.Zones) == 0) continue;
            try
            {
                switch (kind)
                {
                    case ZoneEvent.Enter: c.InvokeZoneEnter(other); break;
                    case ZoneEvent.Stay: c.InvokeZoneStay(other); break;
                    case ZoneEvent.Exit: c.InvokeZoneExit(other); break;
                }
            }
            catch (Exception e)
            {
                ReportHookError(c, "zone " + kind, e);
            }
        }
    }

    internal void ReportHookError(Component c, string hook, Exception e)
    {
        Exception inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
        (_hookErrors ??= new RepeatedErrorLog(Log)).Error($"{c.GetType().Name} on '{c.Owner?.Path}' ({hook})", inner.GetType().Name, inner.Message, Time.UnscaledElapsed);
    }

    internal void CallNamed(SceneObject obj, string operation)
    {
        // Copy: an operation may add or remove components.
        Component[] comps = [.. obj.ComponentList];
        foreach (Component c in comps)
        {
            if (c.IsRemoved) continue;
            Type t = c.GetType();
            if (!_namedOps.TryGetValue((t, operation), out MethodInfo? m))
            {
                m = t.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, null, Type.EmptyTypes, null);
                _namedOps[(t, operation)] = m;
            }
            if (m == null) continue;
            try
            {
                m.Invoke(c, null);
            }
            catch (Exception e)
            {
                ReportHookError(c, operation, e);
            }
        }
    }

    // ----- scenes -----

    /// <summary>The new scene takes over: the old one's objects are removed (kept ones stay), the new one's go live.</summary>
    internal void TakeOver(Scene scene)
    {
        Scene old = ActiveScene;
        SceneObject[] roots = [.. old.RootList];
        foreach (SceneObject r in roots) RemoveNow(r);
        old.IsRunning = false;
        _removeQueue.Clear();
        foreach (EngineSystem s in _systems) s.OnSceneUnloaded(old);

        ActiveScene = scene;
        scene.IsRunning = true;
        foreach (EngineSystem s in _systems) s.OnSceneStarting(scene);
        // The whole tree is built; creation steps and enables now run in hierarchy order. Removals asked for
        // meanwhile wait until the activation walk is over.
        bool wasInFrame = InFrame;
        InFrame = true;
        SceneObject[] newRoots = [.. scene.RootList];
        foreach (SceneObject r in newRoots) MarkLive(r);
        foreach (SceneObject r in newRoots) if (r.ActiveSelf) Activate(r);
        InFrame = wasInFrame;
        if (!InFrame) FlushRemovals();
        Log.Info($"Scene '{scene.Name}' loaded.");
    }

    // ----- the frame -----

    /// <summary>Runs one frame of frameSeconds of real time through every phase of the loop.</summary>
    public void RunFrame(float frameSeconds)
    {
        if (frameSeconds < 0f || float.IsNaN(frameSeconds)) frameSeconds = 0f;
        InFrame = true;
        GameTime time = Time;
        time.UnscaledDelta = frameSeconds;
        time.FrameDelta = frameSeconds * time.Scale;
        time.UnscaledElapsed += frameSeconds;

        // 1. Start steps.
        RunStarts();

        // 2. Input.
        Input.Update();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnInput();
        RunStarts();

        // 3. Physics: fixed steps on their own clock, catching up at most a few steps.
        time.PhysicsAccumulator += time.FrameDelta;
        int steps = 0;
        while (time.PhysicsAccumulator >= time.PhysicsStep - 1e-9 && steps < time.MaxPhysicsStepsPerFrame)
        {
            time.PhysicsAccumulator -= time.PhysicsStep;
            time.PhysicsTime += time.PhysicsStep;
            PhysicsStep();
            steps++;
        }
        if (steps == time.MaxPhysicsStepsPerFrame && time.PhysicsAccumulator > time.PhysicsStep) time.PhysicsAccumulator = 0;

        time.ElapsedExact += time.FrameDelta;

        // 4. Frame steps.
        RunStarts();
        int n = _frameHooks.BeginStep();
        for (int i = 0; i < n; i++)
        {
            Component c = _frameHooks[i];
            if (!c.EnabledHooksActive) continue;
            try { c.InvokeFrame(); }
            catch (Exception e) { ReportHookError(c, "OnFrame", e); }
        }

        // 5. Timed sequences and scheduled calls.
        Sequences.Resume(false);
        Scheduler.RunDue();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnAfterFrameSteps();

        // 6. After-frame steps.
        n = _afterFrameHooks.BeginStep();
        for (int i = 0; i < n; i++)
        {
            Component c = _afterFrameHooks[i];
            if (!c.EnabledHooksActive) continue;
            try { c.InvokeAfterFrame(); }
            catch (Exception e) { ReportHookError(c, "OnAfterFrame", e); }
        }
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnAfterFrame();

        // 7. Rendering.
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnRender();

        // 8. End of frame.
        Sequences.Resume(true);
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnEndOfFrame();
        FlushRemovals();
        Settings.Flush();
        time.FrameCount++;
        InFrame = false;
        Scenes.EndOfFrame();
    }

    private void PhysicsStep()
    {
        Time.InPhysicsStep = true;
        int n = _physicsHooks.BeginStep();
        for (int i = 0; i < n; i++)
        {
            Component c = _physicsHooks[i];
            if (!c.EnabledHooksActive) continue;
            try { c.InvokePhysicsStep(); }
            catch (Exception e) { ReportHookError(c, "OnPhysicsStep", e); }
        }
        float dt = Time.PhysicsStep;
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnPhysicsStep(dt);
        Time.InPhysicsStep = false;
    }

    private void FlushRemovals()
    {
        if (_componentRemoveQueue.Count > 0)
        {
            Component[] comps = [.. _componentRemoveQueue];
            _componentRemoveQueue.Clear();
            foreach (Component c in comps)
            {
                RetireComponent(c);
                c.Owner.ComponentList.Remove(c);
            }
        }
        if (_removeQueue.Count > 0)
        {
            SceneObject[] objs = [.. _removeQueue];
            _removeQueue.Clear();
            foreach (SceneObject o in objs) RemoveNow(o);
        }
    }

    /// <summary>Removes every object, tells the systems, and writes the settings out.</summary>
    public void Shutdown()
    {
        foreach (SceneObject r in ActiveScene.RootList.ToArray()) RemoveNow(r);
        foreach (SceneObject r in PersistentScene.RootList.ToArray()) RemoveNow(r);
        foreach (EngineSystem s in _systems) s.OnShutdown();
        _hookErrors?.WriteSummaries(Time.UnscaledElapsed);
        Settings.Flush();
    }
}
