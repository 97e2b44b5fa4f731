namespace SopirNusantara.Engine.Core;

/// <summary>
/// A platform service that takes part in the frame loop (physics, rendering, UI, audio). Systems run in
/// ascending <see cref="Order"/> within each phase; the values are in <see cref="SystemOrder"/>.
/// </summary>
public abstract class EngineSystem
{
    public GameEngine Engine { get; internal set; } = null!;

    public virtual int Order => SystemOrder.Default;

    /// <summary>Once, when the system joins the engine.</summary>
    public virtual void OnAttached() { }

    /// <summary>A new scene took over; runs before its objects get their creation steps.</summary>
    public virtual void OnSceneStarting(Scene scene) { }

    /// <summary>The old scene's objects have been removed.</summary>
    public virtual void OnSceneUnloaded(Scene scene) { }

    /// <summary>Input phase, after the devices were polled.</summary>
    public virtual void OnInput() { }

    /// <summary>
    /// Each physics step, after every component's physics step of that step (so the inputs they wrote are in); the
    /// physics system runs first (lowest order) and within it vehicles turn inputs into forces before the world steps.
    /// </summary>
    public virtual void OnPhysicsStep(float dt) { }

    /// <summary>After the frame steps and the timed sequences, before the after-frame steps (animation, particles).</summary>
    public virtual void OnAfterFrameSteps() { }

    /// <summary>After the components' after-frame steps (audio listener, visibility).</summary>
    public virtual void OnAfterFrame() { }

    /// <summary>Rendering phase.</summary>
    public virtual void OnRender() { }

    /// <summary>End of the frame, after end-of-frame sequences, before removals and scene changes.</summary>
    public virtual void OnEndOfFrame() { }

    /// <summary>The engine shuts down.</summary>
    public virtual void OnShutdown() { }
}
