using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>Scenes for the audio, animation and particle benchmarks.</summary>
public static class PlatformBench
{
    /// <summary>64 positioned looping sources, pitch and volume moved every frame, mixed as a device would hear them.</summary>
    public static GameEngine Audio64() => Audio64(new CaptureAudioOutput(0.1f)); // keeps mixing after the buffer fills, as a device does

    /// <summary>The same 64 sources heard through the given output.</summary>
    public static GameEngine Audio64(IAudioOutput output)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        AudioSystem audio = engine.GetSystem<AudioSystem>();
        audio.SetOutput(output);
        SceneObject ears = engine.CreateObject("Ears");
        ears.AddComponent<AudioListener>();
        AudioClip[] clips = [ClipLibrary.Shared.DieselEngine, ClipLibrary.Shared.TyreSkid, ClipLibrary.Shared.TownAmbience];
        for (int i = 0; i < 64; i++)
        {
            SceneObject o = engine.CreateObject($"Sound{i}");
            o.Position = new Vector3(MathF.Cos(i) * 20f, 0f, MathF.Sin(i) * 20f);
            AudioSource s = o.AddComponent<AudioSource>();
            s.Clip = clips[i % clips.Length];
            s.Loop = true;
            s.SpatialBlend = 1f;
            s.Volume = 0.2f;
            o.AddComponent<Wobble>().Source = s;
            s.Play();
        }
        return engine;
    }

    /// <summary>500 walkers animating and 50 exhaust particle systems.</summary>
    public static GameEngine AnimationAndParticles()
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        AnimationClip[] walker = AnimationLibrary.Walker();
        for (int i = 0; i < 500; i++)
        {
            SceneObject o = engine.CreateObject($"Orang{i}");
            foreach (string part in new[] { "Body", "Head", "LegL", "LegR", "ArmL", "ArmR" }) o.AddChild(part);
            Animator a = o.AddComponent<Animator>();
            a.AddStates(walker);
            a.Play(i % 2 == 0 ? "walk" : "run");
        }
        for (int i = 0; i < 50; i++)
        {
            SceneObject o = engine.CreateObject($"Knalpot{i}");
            ParticleSystem p = o.AddComponent<ParticleSystem>();
            p.EmissionRate = 40f;
            p.MaxParticles = 128;
            p.Play();
        }
        return engine;
    }

    /// <summary>Moves a source's pitch and volume every frame, like the engine sound does.</summary>
    private sealed class Wobble : Component
    {
        public AudioSource? Source;

        protected override void OnFrame()
        {
            float t = Time.Elapsed + Owner.InstanceId;
            Source!.Pitch = 0.875f + 0.625f * MathF.Sin(t);
            Source.Volume = 0.15f + 0.05f * MathF.Sin(t * 3f);
        }
    }
}
