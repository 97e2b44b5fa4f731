/*
 * Checks the generated sound clips as raw samples and, for the engine loop, as played through the
 * mixer. Clips are judged by repeatability from a seed, level, and clean ends or loop seams; the
 * engine's firing rate is found by matching the rendered mix against delayed copies of itself.
 * Some tests can also write WAV files for listening, but only when an environment variable names a
 * folder.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Audio;

public class ClipLibraryTests
{
    /// <summary>
    /// Shared by the tests in this class, so its sample arrays must be treated as read-only;
    /// changing one would alter what other tests see.
    /// </summary>
    private static readonly ClipLibrary Library = new(seed: 20240);

    /// <summary>
    /// The flag says whether the clip is meant to loop, which decides whether the test checks its
    /// seam or its two ends.
    /// </summary>
    public static TheoryData<string, bool> Clips => new()
    {
        { "diesel engine", true }, { "tyre skid", true }, { "hard impact", false }, { "soft impact", false },
        { "menu click", false }, { "wiper", true }, { "crossing bell", true }, { "horn", false },
        { "town ambience", true }, { "sea ambience", true },
    };

    /// <summary>
    /// Turns a missing clip into an exception carrying its name, which is easier to trace than a
    /// null reference later.
    /// </summary>
    private static AudioClip Find(ClipLibrary lib, string name) => lib.Get(name) ?? throw new KeyNotFoundException(name);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_clip_is_made_the_same_from_its_seed_and_loops_join_without_a_click(string name, bool loops)
    {
        AudioClip clip = Find(Library, name);
        // A second library with the same seed must give identical samples, and another seed
        // different ones, so a clip that ignored the seed would fail.
        Assert.Equal(clip.Samples, Find(new ClipLibrary(seed: 20240), name).Samples);
        Assert.NotEqual(clip.Samples, Find(new ClipLibrary(seed: 7), name).Samples);

        float[] s = clip.Samples;
        double sumSq = 0, stepSq = 0;
        float peak = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            Assert.False(float.IsNaN(s[i]));
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            sumSq += s[i] * s[i];
            // Sums squared steps between neighbours, of which there are one fewer than samples;
            // hence the division by Length - 1 below.
            if (i > 0) stepSq += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        }
        float rms = (float)Math.Sqrt(sumSq / s.Length);
        Assert.InRange(peak, 0.4f, 0.95f);
        Assert.True(rms > 0.02f, $"{name} is nearly silent (rms {rms})");
        if (loops)
        {
            // The step from the last sample back to the first is no bigger than the clip's ordinary steps.
            float typicalStep = (float)Math.Sqrt(stepSq / (s.Length - 1));
            // When the clip loops, the last sample is followed by the first, so their difference
            // is the step heard at the join. It is measured against the clip's own typical step
            // because a noisy clip hides a larger one.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam < 4f * typicalStep, $"{name}: seam {seam}, typical step {typicalStep}");
        }
        else
        {
            // A clip that does not loop starts from silence and returns to it, so both ends must
            // lie close to zero.
            Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{name} starts or ends with a click");
        }
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_engine_loop_fires_at_a_rate_that_follows_its_pitch(float pitch)
    {
        float[] mix = RenderEngine(pitch, 2f);
        // Firing period of the clip is 350 samples at pitch 1; look for the strongest repetition around it.
        float expected = 350f / pitch;
        // Searches 20% either side of the expected period. At pitch 0.25 that is 1120 to 1680
        // frames around 1400, yet the winner must lie within 1%, from 1386 to 1414, so a rate that
        // did not follow the pitch fails.
        int bestLag = 0;
        double best = double.MinValue;
        for (int lag = (int)(expected * 0.8f); lag <= (int)(expected * 1.2f); lag++)
        {
            double c = Correlation(mix, lag);
            if (c > best) { best = c; bestLag = lag; }
        }
        Assert.InRange(bestLag, expected * 0.99f, expected * 1.01f);
        Assert.True(best > 0.5, $"weak repetition at pitch {pitch}: {best:F2}");
        WriteWavIfAsked($"engine-pitch-{pitch:0.00}.wav", mix, 2);
    }

    /// <summary>
    /// Writes files only when asked; otherwise the sole check is that the hard impact lasts longer
    /// than the soft one.
    /// </summary>
    [Fact]
    public void Skid_and_impact_clips_can_be_written_for_listening()
    {
        WriteWavIfAsked("skid.wav", Library.TyreSkid.Samples, 1);
        WriteWavIfAsked("impact-hard.wav", Library.HardImpact.Samples, 1);
        WriteWavIfAsked("impact-soft.wav", Library.SoftImpact.Samples, 1);
        foreach (AudioClip c in Library.All()) WriteWavIfAsked(c.Name.Replace(' ', '-') + ".clip.wav", c.Samples, 1);
        Assert.True(Library.HardImpact.Length > Library.SoftImpact.Length);
    }

    /// <summary>Plays the engine loop through the game's own mixer, as a sound device would hear it.</summary>
    private static float[] RenderEngine(float pitch, float seconds)
    {
        var rig = new AudioRig(captureSeconds: seconds);
        AudioSource s = rig.Source(Library.DieselEngine, loop: true, pitch: pitch);
        s.Play();
        rig.Host.RunSeconds(seconds);
        // Keeps only the frames written, two samples each, so an unfilled tail of the buffer
        // cannot weaken the correlation.
        return rig.Capture!.Buffer[..(rig.Capture.FramesWritten * 2)];
    }

    /// <summary>
    /// Compares the left channel with itself shifted by lag frames, scaled by the energy of both
    /// stretches: 1 means an exact repeat and values near 0 mean no likeness. The small constant
    /// keeps silence from dividing zero by zero.
    /// </summary>
    private static double Correlation(float[] stereo, int lag)
    {
        double xy = 0, xx = 0, yy = 0;
        int frames = stereo.Length / 2;
        for (int f = 0; f + lag < frames; f++)
        {
            float a = stereo[2 * f], b = stereo[2 * (f + lag)];
            xy += a * b;
            xx += a * a;
            yy += b * b;
        }
        return xy / Math.Sqrt(xx * yy + 1e-12);
    }

    private static void WriteWavIfAsked(string name, float[] samples, int channels)
    {
        string? dir = Environment.GetEnvironmentVariable("SOPIR_AUDIO_WAV_DIR");
        // With the variable unset or empty nothing touches the disk, so ordinary runs leave no
        // files behind.
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        WavFile.Write(Path.Combine(dir, name), samples, AudioMixer.OutputRate, channels);
    }
}
