namespace SopirNusantara.Engine.Tests.Audio;

public class AudioFeedTests
{
    /// <summary>The game side of a fed output: posts each frame; the test decides who renders and when.</summary>
    private sealed class FedOutput : IAudioOutput
    {
        public AudioFeed Feed { get; } = new();

        public string Description => "fed";

        public bool IsSilent => false;

        public void Update(AudioMixer mixer, float frameSeconds) => Feed.Post(mixer, frameSeconds);

        public void Dispose() { }
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void What_the_game_thread_posts_is_heard_on_the_mixing_side_changed_stopped_and_restarted()
    {
        var rig = new AudioRig();
        var output = new FedOutput();
        rig.Audio.SetOutput(output);
        AudioSource source = rig.Source(AudioRig.Tone(0.5f), loop: true);
        var block = new float[2 * 1024];

        rig.Host.RunFrames(1);
        output.Feed.Render(block, 1024);
        Assert.Equal(0f, Rms(block));

        source.Play();
        rig.Host.RunFrames(1);
        output.Feed.Render(block, 1024);
        float full = Rms(block);
        Assert.InRange(full, 0.3f, 0.4f); // a 0.5 tone: 0.354

        source.Volume = 0.25f;
        rig.Host.RunFrames(1);
        output.Feed.Render(block, 1024); // ramps down across this block
        output.Feed.Render(block, 1024);
        Assert.InRange(Rms(block) / full, 0.2f, 0.3f);

        source.Stop();
        rig.Host.RunFrames(1);
        output.Feed.Render(block, 1024); // the fade
        output.Feed.Render(block, 1024);
        Assert.Equal(0f, Rms(block));

        // The book frees the slot and a new play takes it: the mixing side starts the new voice afresh.
        source.Volume = 1f;
        source.Play();
        rig.Host.RunFrames(1);
        output.Feed.Render(block, 1024);
        Assert.InRange(Rms(block), 0.3f, 0.4f);
        Assert.Equal(0, output.Feed.Dropped);
    }

    [Fact]
    public void A_one_shot_ends_by_game_time_on_the_game_side_whatever_the_mixing_side_does()
    {
        var rig = new AudioRig();
        var output = new FedOutput();
        rig.Audio.SetOutput(output);
        AudioSource source = rig.Source(AudioRig.Tone(0.5f));
        source.Play();
        rig.Host.RunFrames(20);
        Assert.True(source.IsPlaying);
        rig.Host.RunFrames(20); // 40 frames of 1/60 s: past the clip's half second, nothing rendered at all
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mixed_on_its_own_thread_while_the_game_changes_every_voice_each_frame_the_game_thread_allocates_nothing()
    {
        var rig = new AudioRig();
        var output = new FedOutput();
        rig.Audio.SetOutput(output);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 32; i++)
        {
            AudioSource s = rig.Source(AudioRig.Tone(0.3f, 200f + i * 10f, 0.05f), new System.Numerics.Vector3(i, 0f, 0f), loop: i % 2 == 0);
            s.Play();
            sources.Add(s);
        }

        using var stop = new CancellationTokenSource();
        double heard = 0;
        int blocks = 0;
        Exception? failure = null;
        var mixing = new Thread(() =>
        {
            var block = new float[2 * 512];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    output.Feed.Render(block, 512);
                    heard += Rms(block);
                    Interlocked.Increment(ref blocks);
                    Thread.Yield();
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        mixing.Start();

        // A loaded machine may not run the mixing thread for a while: it must be mixing before and after the frames.
        rig.Host.RunFrames(30);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref blocks) > 0, 10_000), "the mixing thread never ran");
        // Windows of frames, each changing every voice's pitch every frame and restarting some. The runtime now and
        // then charges the thread a lump it did not allocate (seen inside a copy between two bool arrays, with no
        // collection in that frame), so one clean window shows the frames allocate nothing; a real allocation in
        // the frame or in Play would show in every window. The first window warms the paths the changes take.
        var windows = new long[5];
        int f = 0;
        for (int w = 0; w < windows.Length; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int end = f + 60; f < end; f++)
            {
                for (int i = 0; i < sources.Count; i++)
                {
                    sources[i].Pitch = 0.8f + 0.4f * ((f + i) % 10) / 10f;
                    if ((f + i) % 37 == 0) sources[i].Play();
                }
                rig.Host.RunFrames(1);
            }
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        int mixedBy = Volatile.Read(ref blocks);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref blocks) > mixedBy, 10_000), "the mixing thread stopped");
        stop.Cancel();
        mixing.Join();

        Assert.Null(failure);
        Assert.True(heard > 0, "nothing was heard");
        long cleanest = long.MaxValue;
        for (int w = 1; w < windows.Length; w++) cleanest = Math.Min(cleanest, windows[w]);
        Assert.True(cleanest == 0, $"bytes allocated on the game thread per window of 60 frames: {string.Join(", ", windows)}");
    }
}
