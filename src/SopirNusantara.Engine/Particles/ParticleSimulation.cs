using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Rendering;

namespace SopirNusantara.Engine.Particles;

/// <summary>
/// Steps every enabled particle system once a frame, after the frame steps, and hands the live particles to the
/// renderer as billboards after the cameras have moved.
/// </summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleSystem> _systems = [];

    public override int Order => SystemOrder.Particles;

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

    /// <summary>After the after-frame steps: each live particle becomes a billboard for this frame's drawing.</summary>
    public override void OnAfterFrame()
    {
        RenderSystem? render = Engine.FindSystem<RenderSystem>();
        if (render == null) return;
        for (int i = 0; i < _systems.Count; i++)
        {
            ParticleSystem system = _systems[i];
            int layer = system.Owner.Layer;
            foreach (ref readonly Particle p in system.Particles)
            {
                render.AddBillboard(new Billboard(p.Position, new System.Numerics.Vector2(p.Size, p.Size), p.Color) { Layer = layer });
            }
        }
    }
}
