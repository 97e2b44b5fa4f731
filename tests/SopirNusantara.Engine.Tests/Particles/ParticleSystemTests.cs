/*
 * Runs particle systems in a headless engine and checks emission, lifetime, motion, copying and
 * drawing. Most tests set up systems through Add, run simulated time through a host and compare
 * the live particles with numbers worked out from rate and lifetime. The last one uses a render
 * scene with a recording backend to compare those particles with the billboards drawn.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private readonly GameEngine _engine = new(log: new GameLog(new MemoryLogSink()));

    private static ParticleSystem Add(SceneObject o, float rate = 20f, float life = 0.5f)
    {
        ParticleSystem p = o.AddComponent<ParticleSystem>();
        p.EmissionRate = rate;
        // Equal limits remove the random spread of lifetimes, which lets the tests predict how
        // many particles are alive.
        p.MinLifetime = p.MaxLifetime = life;
        return p;
    }

    [Fact]
    public void Play_and_stop_reach_the_object_and_its_active_children_only()
    {
        SceneObject effect = _engine.CreateObject("Splash");
        ParticleSystem root = Add(effect);
        ParticleSystem child = Add(effect.AddChild("Drops"));
        SceneObject off = effect.AddChild("Off");
        ParticleSystem inactive = Add(off);
        off.SetActive(false);
        var host = new HeadlessHost(_engine);

        root.Play();
        host.RunSeconds(0.4f);
        Assert.True(root.IsEmitting && child.IsEmitting);
        Assert.False(inactive.IsPlaying);
        // 20 a second for 0.4 s gives 8, with one either way for frame rounding; none has reached
        // its 0.5 s life yet.
        Assert.InRange(child.ParticleCount, 7, 9);

        root.Stop();
        Assert.False(root.IsEmitting || child.IsEmitting);
        Assert.True(root.IsPlaying); // its particles fly out their life
        // 0.6 s is longer than the 0.5 s lifetime, so even a particle emitted just before the stop
        // is gone.
        host.RunSeconds(0.6f);
        Assert.False(root.IsPlaying || child.IsPlaying);
        // Exactly two systems remain registered, matching the two active ones, even though their
        // particles have died.
        Assert.Equal(0, _engine.GetSystem<ParticleSimulation>().Systems.Count - 2);
    }

    [Fact]
    public void Particles_grow_fade_and_fly_out_in_their_cone_in_world_space()
    {
        SceneObject exhaust = _engine.CreateObject("Knalpot");
        exhaust.Rotation = GameMath.FromEuler(0f, 90f, 0f);
        ParticleSystem p = Add(exhaust, rate: 60f, life: 1f);
        p.Direction = Vector3.UnitZ; // local forward, which now points along +X
        p.SpreadAngle = 10f;
        p.StartSize = 0.2f;
        p.EndSize = 1.2f;
        p.Seed = 3;
        p.Play();
        var host = new HeadlessHost(_engine);
        host.RunSeconds(0.5f);
        exhaust.Position = new Vector3(0f, 0f, 50f); // the bus drives on; the smoke stays behind
        host.RunFrames(1);
        int behind = 0;
        foreach (Particle q in p.Particles)
        {
            float u = q.Age / q.Lifetime;
            // With u as the share of life used, size runs from 0.2 to 1.2 and alpha from 1 to 0:
            // at u = 0.25 they are 0.45 and 0.75.
            Assert.Equal(0.2f + 1f * u, q.Size, 3);
            Assert.Equal(1f - u, q.Color.W, 3);
            // Separates smoke emitted before the jump, near Z = 0, from anything emitted
            // afterwards near Z = 50.
            if (q.Position.Z < 1f)
            {
                behind++;
                // The tangent of 10 degrees is about 0.176, so 0.2 leaves a small margin around
                // the cone.
                Assert.True(q.Position.X > 0f && MathF.Abs(q.Position.Z) < q.Position.X * 0.2f, $"outside the cone: {q.Position}");
            }
        }
        // 60 a second for 0.5 s gives about 30, and none has died because each lives 1 s.
        Assert.InRange(behind, 28, 31);
    }

    [Fact]
    public void A_burst_fills_at_once_up_to_the_room_and_a_copy_has_its_own_particles()
    {
        SceneObject o = _engine.CreateObject("Debu");
        ParticleSystem p = Add(o, rate: 0f);
        p.MaxParticles = 16;
        p.Burst = 40;
        SceneObject copy = _engine.CreateFromTemplate(o);
        p.Play();
        // With a rate of 0 only the burst adds particles, and the room of 16 cuts the 40 asked
        // for.
        Assert.Equal(16, p.ParticleCount);
        Assert.Equal(0, copy.GetComponent<ParticleSystem>()!.ParticleCount);
    }

    [Fact]
    public void Live_particles_reach_the_cameras_as_billboards_each_frame()
    {
        var scene = new Rendering.RenderScene();
        scene.AddCamera(Vector3.Zero);
        var frames = new Rendering.RecordingBackend();
        scene.Render.Backend = frames;
        SceneObject smoke = scene.Engine.CreateObject("Asap");
        smoke.Position = new Vector3(0f, 0f, 10f);
        ParticleSystem p = Add(smoke, rate: 30f, life: 2f);
        p.Play();

        scene.Frame(30);

        Assert.True(p.ParticleCount > 10);
        Assert.Equal(p.ParticleCount, frames.Billboards[^1]);
        p.Stop();
        // The frames run must outlast the 2 s lifetime, so that the last one has nothing left to
        // draw.
        scene.Frame(150);
        Assert.Equal(0, frames.Billboards[^1]);
    }
}
