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
                    Thread.Yield();
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        mixing.Start();

        rig.Host.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 300; f++)
        {
            for (int i = 0; i < sources.Count; i++)
            {
                sources[i].Pitch = 0.8f + 0.4f * ((f + i) % 10) / 10f;
                if ((f + i) % 37 == 0) sources[i].Play();
            }
            rig.Host.RunFrames(1);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        stop.Cancel();
        mixing.Join();

        Assert.Null(failure);
        Assert.True(heard > 0, "nothing was heard");
        Assert.Equal(0, allocated);
    }
}
