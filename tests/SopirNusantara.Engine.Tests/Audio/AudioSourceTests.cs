/*
 * Checks what a source does in time and in sound: how long it plays, how one-shots and loops
 * coexist, how distance, direction and motion shape it, and when it stops. Each test builds its
 * own rig, so voices and log entries do not carry over. Playing state is read from the sources,
 * voice counts and rates from the mixer's slots, and levels from the captured buffer. Captured
 * checks need frames run first, because the host's frames are what fill the buffer.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(2f, 0.5f)]   // plays 4 s
    [InlineData(1f, 2f)]     // plays 0.5 s
    [InlineData(0.5f, 1f)]
    [InlineData(0.3f, 0.25f)]
    public void A_clip_plays_for_its_length_divided_by_its_pitch_on_the_silent_output(float seconds, float pitch)
    {
        // No capture length is given, so duration must be kept by the silent output, with no sound
        // device to consume samples.
        var rig = new AudioRig();
        AudioSource s = rig.Source(AudioRig.Tone(seconds), pitch: pitch);
        Assert.IsType<SilentAudioOutput>(rig.Audio.Output);
        s.Play();
        Assert.True(s.IsPlaying);
        int frames = 0;
        // The cap turns a source that never ends into a failed range check instead of a hung test.
        while (s.IsPlaying && frames < 100_000)
        {
            rig.Host.RunFrames(1);
            frames++;
        }
        float expected = seconds / pitch;
        // Allows one frame either way, plus a hundredth for rounding. A 0.3 s clip at pitch 0.25
        // should last 1.2 s, which is 72 frames, so 71 to 73 pass.
        Assert.InRange(frames * Frame, expected - Frame * 1.01f, expected + Frame * 1.01f);
    }

    [Fact]
    public void A_one_shot_does_not_cut_a_looping_clip_and_a_new_play_does_not_cut_the_one_shot()
    {
        var rig = new AudioRig(captureSeconds: 3f);
        AudioSource s = rig.Source(AudioRig.Tone(0.5f, 220f), loop: true);
        s.Play();
        rig.Host.RunSeconds(0.5f);
        // Timeline: the one-shot runs from 0.5 s to 0.9 s, the loop restarts at 0.7 s, and the
        // voice count is taken at 0.8 s while both should sound.
        s.PlayOneShot(AudioRig.Tone(0.4f, 1000f));
        rig.Host.RunSeconds(0.2f);
        s.Play(); // restarts the loop; the one-shot sounds on
        rig.Host.RunSeconds(0.1f);
        // The voice cut off by the restart may still be fading out and would count as a third, so
        // releasing voices are subtracted.
        Assert.Equal(2, rig.Audio.Mixer.ActiveVoiceCount - CountReleasing(rig));
        rig.Host.RunSeconds(1.5f);
        Assert.True(s.IsPlaying); // the loop, long after the one-shot ended
        Assert.Equal(1, rig.Audio.Mixer.ActiveVoiceCount);
        // The loop is heard all along, through the one-shot and after it.
        int rate = AudioMixer.OutputRate;
        // Measures 0.1 s windows spaced 0.2 s apart, the last ending near 2.2 s of the 2.3 s that
        // were run. The loop alone has an RMS near 0.354, so 0.2 catches a dropout without being
        // upset by the restart's fade.
        for (float t = 0.1f; t < 2.2f; t += 0.2f)
        {
            (float l, _) = rig.Rms((int)(t * rate), (int)((t + 0.1f) * rate));
            Assert.True(l > 0.2f, $"silence at {t:F1} s (rms {l})");
        }
    }

    private static int CountReleasing(AudioRig rig)
    {
        int n = 0;
        for (int i = 0; i < rig.Audio.Mixer.VoiceSlots; i++)
        {
            // Taken by reference, so the slot is read in place.
            ref MixerVoice v = ref rig.Audio.Mixer.Voice(i);
            if (v.Active && v.Releasing) n++;
        }
        return n;
    }

    /// <summary>
    /// At 600 m inverse distance alone would still leave 0.354 × 2 / 600 = 0.0012, well above the
    /// silence limit in the test, so the last row also needs a cut-off at long range. The row with
    /// blend 0 shows that position is then ignored.
    /// </summary>
    public static TheoryData<Vector3, float, string> SpatialCases => new()
    {
        // source position (listener at the origin facing +Z), spatial blend, expected: louder side and level
        { new Vector3(10f, 0f, 0f), 1f, "right quiet" },
        { new Vector3(-10f, 0f, 0f), 1f, "left quiet" },
        { new Vector3(0f, 0f, 2f), 1f, "centre loud" },
        { new Vector3(0f, 0f, 20f), 1f, "centre quiet" },
        { new Vector3(10f, 0f, 0f), 0f, "centre loud" },
        { new Vector3(0f, 0f, 600f), 1f, "silent" },
    };

    [Theory]
    [MemberData(nameof(SpatialCases))]
    public void Spatial_blend_fades_with_distance_and_pans_by_the_listener(Vector3 position, float blend, string expected)
    {
        var rig = new AudioRig(captureSeconds: 0.6f);
        rig.Listener(Vector3.Zero, Quaternion.Identity);
        AudioSource s = rig.Source(AudioRig.Tone(1f), position, loop: true);
        s.SpatialBlend = blend;
        s.MinDistance = 2f;
        s.Play();
        rig.Host.RunSeconds(0.5f);
        (float l, float r) = rig.Rms(4410, 17640);
        float flat = 0.5f / MathF.Sqrt(2f); // the tone's own RMS
        // Equal channels within a small tolerance count as centre, because the two sides need not
        // match to the last bit.
        string side = MathF.Abs(l - r) < 1e-4f ? "centre" : l > r ? "left" : "right";
        string level = MathF.Max(l, r) < 1e-5f ? "silent" : MathF.Max(l, r) > flat * 0.9f ? "loud" : "quiet";
        // A silent result has no meaningful side, so it is compared without one.
        Assert.Equal(expected, level == "silent" ? "silent" : side + " " + level);
        // Inverse distance: min distance 2 m over the source's distance, on the nearer ear.
        if (expected.EndsWith("quiet", StringComparison.Ordinal)) Assert.Equal(flat * 2f / position.Length(), MathF.Max(l, r), 3);
    }

    [Fact]
    public void The_pan_follows_the_listener_turning()
    {
        var rig = new AudioRig(captureSeconds: 1.2f);
        SceneObject ears = rig.Listener(Vector3.Zero, Quaternion.Identity);
        // Straight ahead at first, so both ears must match; after the turn the same source lies to
        // the side without having moved.
        AudioSource s = rig.Source(AudioRig.Tone(1f), new Vector3(0f, 0f, 5f), loop: true);
        s.SpatialBlend = 1f;
        s.Play();
        rig.Host.RunSeconds(0.5f);
        ears.Rotation = GameMath.FromEuler(0f, 90f, 0f); // now facing +X: the source at +Z is on the left
        rig.Host.RunSeconds(0.5f);
        (float l0, float r0) = rig.Rms(4410, 17640);
        (float l1, float r1) = rig.Rms(30000, 44000);
        Assert.Equal(l0, r0, 4);
        // Requires a clear lean to the left, not an exact pan law, so the panning curve can change
        // without breaking this test.
        Assert.True(l1 > r1 * 3f, $"left {l1} right {r1}");
    }

    [Fact]
    public void A_source_coming_closer_sounds_higher_unless_its_doppler_level_is_zero()
    {
        foreach (float level in new[] { 1f, 0f })
        {
            // A fresh rig for each level means its only source is the one found in voice slot 0
            // below.
            var rig = new AudioRig();
            rig.Listener(Vector3.Zero, Quaternion.Identity);
            AudioSource s = rig.Source(AudioRig.Tone(1f), new Vector3(0f, 0f, 100f), loop: true);
            s.SpatialBlend = 1f;
            s.DopplerLevel = level;
            s.Play();
            for (int i = 0; i < 10; i++)
            {
                // Moves the source before each frame, so the approach speed has to come from its
                // change of position; nothing sets a velocity.
                s.Owner.Position -= new Vector3(0f, 0f, 30f * Frame); // 30 m/s towards the listener
                rig.Host.RunFrames(1);
            }
            ref MixerVoice v = ref rig.Audio.Mixer.Voice(0);
            // Speed of sound over itself less the approach speed: 343 / 313 = 1.096, so the tone
            // sounds almost a tenth higher. Level 0 must leave the rate at 1.
            float expected = level > 0f ? 343f / (343f - 30f) : 1f;
            Assert.Equal(expected, v.TargetRate, 3);
        }
    }

    [Fact]
    public void Sixty_four_sources_with_volume_and_pitch_changed_every_frame_mix_without_jumps()
    {
        var rig = new AudioRig(captureSeconds: 2.2f);
        AudioClip tone = AudioRig.Tone(0.7f, 110f, 0.3f);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 64; i++)
        {
            AudioSource s = rig.Source(tone, loop: true);
            s.Volume = 0.02f;
            sources.Add(s);
            s.Play();
        }
        for (int f = 0; f < 120; f++)
        {
            float t = f * Frame;
            for (int i = 0; i < sources.Count; i++)
            {
                // Each source sweeps its own way between 0.25 and 1.5, the range of the engine sound.
                sources[i].Pitch = 0.875f + 0.625f * MathF.Sin(t * 3f + i);
                sources[i].Volume = 0.015f + 0.01f * MathF.Sin(t * 5f + i * 0.3f);
            }
            // Stops one voice in mid-run, so the step check below also covers its fade-out; 63
            // sources should then remain playing.
            if (f == 90) sources[0].Stop();
            rig.Host.RunFrames(1);
        }
        Assert.Equal(63, CountPlaying(sources));
        float[] b = rig.Capture!.Buffer;
        // The peak must be above 0.01 to prove something was heard, and its upper limit of 0.5
        // sits just over the worst case of 64 × 0.025 × 0.3 = 0.48.
        float maxStep = 0f, peak = 0f;
        // Starts at 2 because the previous sample of the same channel lies two places back;
        // comparing neighbours would compare left with right.
        for (int i = 2; i < rig.Capture.FramesWritten * 2; i++)
        {
            Assert.False(float.IsNaN(b[i]));
            peak = MathF.Max(peak, MathF.Abs(b[i]));
            maxStep = MathF.Max(maxStep, MathF.Abs(b[i] - b[i - 2]));
        }
        // 64 voices of at most 0.025 × 0.3 at up to 165 Hz change by at most about 0.0113 a sample; a step in gain
        // or a cut voice would jump by far more.
        Assert.InRange(peak, 0.01f, 0.5f);
        Assert.True(maxStep < 0.02f, $"largest step between samples {maxStep}");
    }

    private static int CountPlaying(List<AudioSource> sources)
    {
        int n = 0;
        foreach (AudioSource s in sources) if (s.IsPlaying) n++;
        return n;
    }

    [Fact]
    public void Disabling_the_source_or_deactivating_its_object_stops_it_and_playing_without_a_clip_is_logged_once()
    {
        var rig = new AudioRig();
        AudioSource a = rig.Source(AudioRig.Tone(1f), loop: true);
        AudioSource b = rig.Source(AudioRig.Tone(1f), loop: true);
        a.Play();
        b.Play();
        rig.Host.RunFrames(2);
        a.Enabled = false;
        b.Owner.SetActive(false);
        // Checked with no frame run in between: both ways of switching off must take effect at
        // once.
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        b.Play(); // on an inactive object: nothing
        Assert.False(b.IsPlaying);

        AudioSource empty = rig.Source(null!);
        // Three attempts by two different methods, yet one warning is expected, so both methods
        // have to share the same once-only rule.
        empty.Play();
        empty.Play();
        empty.PlayOneShot(null);
        rig.Host.RunFrames(2);
        Assert.Equal(1, rig.Log.Count(LogLevel.Warning, "without a clip"));
        Assert.Equal(1, rig.Log.Count(LogLevel.Information, "without sound"));
    }

    [Fact]
    public void A_copy_of_a_playing_source_starts_silent()
    {
        var rig = new AudioRig();
        AudioSource s = rig.Source(AudioRig.Tone(1f), loop: true);
        s.Play();
        SceneObject copy = rig.Engine.CreateFromTemplate(s.Owner);
        AudioSource c = copy.GetComponent<AudioSource>()!;
        Assert.False(c.IsPlaying);
        c.Play();
        // Stopping the original must not stop the copy, which shows that the copy holds a voice of
        // its own instead of sharing the original's.
        s.Stop();
        Assert.True(c.IsPlaying);
        Assert.False(s.IsPlaying);
    }
}
