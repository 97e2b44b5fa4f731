/*
 * Builds an engine, a headless host and an in-memory log for audio tests, with helpers that place
 * sources and listeners in the scene. A test creates the rig, adds sources, starts them itself,
 * runs frames through the host and then examines the mixer or the log. When a capture length is
 * given, the mix goes into a buffer whose level can be measured with Rms.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Audio;

/// <summary>An engine on the headless host with a log the test can read, and optionally a captured mix.</summary>
internal sealed class AudioRig
{
    /// <summary>
    /// With the default of 0 the engine keeps the output it came with and Capture stays null, so
    /// Rms may be called only on a rig built with a positive length. That length must cover the
    /// time the test goes on to measure.
    /// </summary>
    public AudioRig(float captureSeconds = 0f)
    {
        Log = new MemoryLogSink();
        Engine = new GameEngine(log: new GameLog(Log));
        Host = new HeadlessHost(Engine);
        Audio = Engine.GetSystem<AudioSystem>();
        if (captureSeconds > 0f)
        {
            Capture = new CaptureAudioOutput(captureSeconds);
            Audio.SetOutput(Capture);
        }
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }
    public AudioSystem Audio { get; }
    public CaptureAudioOutput? Capture { get; }

    /// <summary>
    /// Returns a configured source that has not been started, so a test can still set volume, blend
    /// or distances before calling Play.
    /// </summary>
    public AudioSource Source(AudioClip clip, Vector3 position = default, bool loop = false, float pitch = 1f, string name = "Source")
    {
        SceneObject o = Engine.CreateObject(name);
        o.Position = position;
        AudioSource s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Pitch = pitch;
        return s;
    }

    public SceneObject Listener(Vector3 position, Quaternion rotation)
    {
        SceneObject o = Engine.CreateObject("Ears");
        o.Position = position;
        o.Rotation = rotation;
        o.AddComponent<AudioListener>();
        return o;
    }

    /// <summary>A clip of a pure tone at full scale.</summary>
    public static AudioClip Tone(float seconds, float hz = 440f, float amplitude = 0.5f)
    {
        // The amplitude is the peak, so the default 0.5 has an RMS of 0.5 / √2 = 0.354. A tone
        // loops smoothly when seconds times hz is a whole number, as with 0.5 s at 220 Hz, which
        // is 110 full cycles.
        var s = new float[(int)(seconds * AudioMixer.OutputRate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / AudioMixer.OutputRate);
        return new AudioClip($"tone {hz}", s);
    }

    /// <summary>RMS of the left and right channel over frames [from, to) of the capture.</summary>
    public (float Left, float Right) Rms(int from, int to)
    {
        // Samples are interleaved, left at 2f and right at 2f + 1, while the bounds count frames.
        float[] b = Capture!.Buffer;
        double l = 0, r = 0;
        for (int f = from; f < to; f++)
        {
            l += b[2 * f] * b[2 * f];
            r += b[2 * f + 1] * b[2 * f + 1];
        }
        // An empty range gives 0 rather than a division by zero.
        int n = Math.Max(1, to - from);
        return ((float)Math.Sqrt(l / n), (float)Math.Sqrt(r / n));
    }
}
