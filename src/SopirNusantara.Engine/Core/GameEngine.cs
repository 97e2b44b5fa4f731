using System.Numerics;
using System.Reflection;
using SopirNusantara.Engine.Clock;
using SopirNusantara.Engine.Diagnostics;

namespace SopirNusantara.Engine.Core;

/// <summary>
/// The engine: scenes of objects and components, the frame loop, time, log and the platform systems. Input and
/// settings are services of the layers above, kept among its shared state. Every host (headless or windowed)
/// drives it through <see cref="RunFrame"/>.
/// </summary>
public sealed partial class GameEngine
{
    private readonly HookList _physicsHooks = new();
    private readonly HookList _frameHooks = new();
    private readonly HookList _afterFrameHooks = new();
    private readonly List<Component> _startQueue = [];
    private readonly List<SceneObject> _removeQueue = [];
    private readonly List<Component> _componentRemoveQueue = [];
    private readonly List<EngineSystem> _systems = [];
    // What the phases walk: a system that joins during a phase takes part from the next one.
    private EngineSystem[] _systemSteps = [];
    private readonly Dictionary<(Type, string), MethodInfo?> _namedOps = [];
    private readonly Dictionary<Type, object> _shared = [];
    // The same shared state by a number per type: input and settings are asked for many times a frame, and an
    // array read is cheaper than a dictionary's.
    private object?[] _sharedSlots = new object?[16];
    private RepeatedErrorLog? _hookErrors;
    private readonly TagIndex _tags = new();

    /// <param name="service">A service that joins at once (the host's settings store); without one, the settings are in memory.</param>
    public GameEngine(IEngineService? service = null, GameLog? log = null, int seed = 12345)
    {
        Log = log ?? new GameLog(new TextLogSink(Console.Error));
        Random = new GameRandom(seed);
        Scenes = new SceneManager(this);
        Sequences = new SequenceRunner(this);
        Scheduler = new Scheduler(this);
        ActiveScene = new Scene("Empty", this) { IsRunning = true };
        PersistentScene = new Scene("KeptAcrossLoads", this) { IsRunning = true };
        service?.JoinEngine(this);
    }

    public GameTime Time { get; } = new();

    /// <summary>The device's clock (the computer's by default); tests put a <see cref="SetClock"/> here.</summary>
    public IDeviceClock Clock
    {
        get => _clock;
        set => _clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    private IDeviceClock _clock = WallClock.Instance;
    public ScreenInfo Screen { get; } = new();
    public GameLog Log { get; }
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

    /// <summary>Decides each frame's time before the frame runs (a replay gives the recorded times); null takes the host's.</summary>
    public IFrameClock? FrameClock { get; set; }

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
        _systemSteps = [.. _systems];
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
        if (FindShared<T>() is { } found) return found;
        T made = new();
        SetShared(made);
        return made;
    }

    /// <summary>
    /// Puts value in as this engine's T (a test's ad network with its own latency, a seeded flag source); later
    /// calls of <see cref="GetShared{T}"/> return it. It lives until the engine shuts down, across scene loads.
    /// </summary>
    public void SetShared<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        _shared[typeof(T)] = value;
        int slot = SharedSlot<T>.Number;
        if (slot >= _sharedSlots.Length) Array.Resize(ref _sharedSlots, Math.Max(slot + 1, _sharedSlots.Length * 2));
        _sharedSlots[slot] = value;
    }

    /// <summary>This engine's T if one was made or put in, else null; makes none.</summary>
    public T? FindShared<T>() where T : class
    {
        int slot = SharedSlot<T>.Number;
        return slot < _sharedSlots.Length ? (T?)_sharedSlots[slot] : null;
    }

    // A number for each type kept as shared state, the same in every engine of the process.
    private static class SharedSlot<T>
    {
        public static readonly int Number = Interlocked.Increment(ref s_sharedSlotCount) - 1;
    }

    private static int s_sharedSlotCount;

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (EngineSystem s in _systems) if (s is T t) return t;
        return null;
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
        foreach (EngineSystem s in _systemSteps) s.OnSceneUnloaded(old);

        ActiveScene = scene;
        scene.IsRunning = true;
        Scenes.Generation++;
        foreach (EngineSystem s in _systemSteps) s.OnSceneStarting(scene);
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
        frameSeconds = SaneFrameSeconds(frameSeconds);
        InFrame = true;
        GameTime time = Time;
        if (FrameClock != null) frameSeconds = SaneFrameSeconds(FrameClock.BeginFrame(frameSeconds));
        time.UnscaledDelta = frameSeconds;
        bool paused = time.Paused;
        time.FrameDelta = paused ? 0f : frameSeconds * time.Scale;
        time.UnscaledElapsed += frameSeconds;
        // Game time moves to this frame's end before anything of the frame runs, so a wait started by an input
        // event or a zone report counts from the frame it started in, as one started by a frame step does.
        time.ElapsedExact += time.FrameDelta;
        if (paused) time.PausedElapsed += frameSeconds;
        time.ScriptClock += paused ? frameSeconds : time.FrameDelta;

        // 1. Start steps.
        RunStarts();

        // 2. Input: the input's own system polls the devices first (lowest order).
        foreach (EngineSystem s in _systemSteps) s.OnInput();
        RunStarts();

        // 3. Physics: fixed steps on their own clock, catching up at most a few steps.
        time.PhysicsAccumulator += time.FrameDelta;
        int steps = 0;
        while (!paused && time.PhysicsAccumulator >= time.PhysicsStep - 1e-9 && steps < time.MaxPhysicsStepsPerFrame)
        {
            time.PhysicsAccumulator -= time.PhysicsStep;
            time.PhysicsTime += time.PhysicsStep;
            PhysicsStep();
            steps++;
        }
        if (steps == time.MaxPhysicsStepsPerFrame && time.PhysicsAccumulator > time.PhysicsStep) time.PhysicsAccumulator = 0;
        // A backlog that is not a number would stop the physics for good.
        if (!double.IsFinite(time.PhysicsAccumulator)) time.PhysicsAccumulator = 0;

        // 4. Frame steps.
        RunStarts();
        int n = _frameHooks.BeginStep();
        for (int i = 0; i < n; i++)
        {
            Component c = _frameHooks[i];
            if (!c.EnabledHooksActive || (paused && !c.RunsWhilePaused)) continue;
            try { c.InvokeFrame(); }
            catch (Exception e) { ReportHookError(c, "OnFrame", e); }
        }

        // 5. Timed sequences and scheduled calls.
        if (!paused)
        {
            Sequences.Resume(false);
            Scheduler.RunDue();
        }
        foreach (EngineSystem s in _systemSteps) s.OnAfterFrameSteps();

        // 6. After-frame steps.
        n = _afterFrameHooks.BeginStep();
        for (int i = 0; i < n; i++)
        {
            Component c = _afterFrameHooks[i];
            if (!c.EnabledHooksActive || (paused && !c.RunsWhilePaused)) continue;
            try { c.InvokeAfterFrame(); }
            catch (Exception e) { ReportHookError(c, "OnAfterFrame", e); }
        }
        foreach (EngineSystem s in _systemSteps) s.OnAfterFrame();

        // 7. Rendering.
        foreach (EngineSystem s in _systemSteps) s.OnRender();

        // 8. End of frame.
        if (!paused) Sequences.Resume(true);
        foreach (EngineSystem s in _systemSteps) s.OnEndOfFrame();
        FlushRemovals();
        time.FrameCount++;
        InFrame = false;
        Scenes.EndOfFrame();
    }

    // Whatever a host or a frame clock hands in, a frame runs for 0 to a minute of seconds.
    private static float SaneFrameSeconds(float seconds) => seconds >= 0f ? MathF.Min(seconds, GameTime.MaxFrameSeconds) : 0f;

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
        foreach (EngineSystem s in _systemSteps) s.OnPhysicsStep(dt);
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

    /// <summary>Removes every object, tells the systems (the settings are written out), and lets go of the shared state.</summary>
    public void Shutdown()
    {
        foreach (SceneObject r in ActiveScene.RootList.ToArray()) RemoveNow(r);
        foreach (SceneObject r in PersistentScene.RootList.ToArray()) RemoveNow(r);
        foreach (EngineSystem s in _systemSteps) s.OnShutdown();
        _hookErrors?.WriteSummaries(Time.UnscaledElapsed);
        foreach (object shared in _shared.Values) (shared as IDisposable)?.Dispose();
        _shared.Clear();
        Array.Clear(_sharedSlots);
    }
}
