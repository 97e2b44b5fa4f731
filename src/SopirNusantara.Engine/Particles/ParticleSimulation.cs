namespace SopirNusantara.Engine;

/// <summary>
/// Steps every enabled particle system once a frame, after the frame steps, and lists them for the renderer:
/// draw each system in <see cref="Systems"/> whose <see cref="ParticleSystem.ParticleCount"/> is above 0.
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleSystem> _systems = [];

    public override int Order => 110;

    /// <summary>The enabled systems on active objects (some may have no live particles).</summary>
    public IReadOnlyList<ParticleSystem> Systems => _systems;

    internal void Add(ParticleSystem p)
    {
        if (!_systems.Contains(p)) _systems.Add(p);
    }

    internal void Remove(ParticleSystem p) => _systems.Remove(p);

    public override void OnAfterFrameSteps()
    {
        float dt = Engine.Time.FrameDelta;
        for (int i = 0; i < _systems.Count; i++) _systems[i].Step(dt);
    }
}
