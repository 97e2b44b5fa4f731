using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// The game thread's cost of sound with 64 positioned sources changing every frame, three ways in one run: mixed on
/// the game thread (as a device fed from it would be), posted to a mixing thread paced like a sound device (what the
/// window does), and the floor of a silent output.
/// </summary>
public static class AudioBench
{
    public static string Run(BenchOptions options)
    {
        FrameStats.Result onGameThread = FrameStats.Measure("sound: 64 sources mixed on the game thread", PlatformBench.Audio64(), options.Frames);
        var fed = new PacedMixingThread();
        FrameStats.Result posted;
        try
        {
            posted = FrameStats.Measure("sound: 64 sources posted to a mixing thread", PlatformBench.Audio64(fed), options.Frames);
        }
        finally
        {
            fed.Stop();
        }
        FrameStats.Result silent = FrameStats.Measure("  floor: silent output", PlatformBench.Audio64(new SilentAudioOutput()), options.Frames);
        string heard = fed.Blocks > 0 && fed.Heard > 0 ? $"the mixing thread rendered {fed.Blocks} blocks with sound, dropped {fed.Feed.Dropped} changes (it runs far faster than real time here; a change that does not fit is sent again the next frame)" : "NOTHING was heard on the mixing thread";
        if (fed.Heard <= 0) BenchRunner.Failed = true;
        return string.Join(Environment.NewLine, onGameThread, posted, silent, "  " + heard);
    }

    /// <summary>
    /// A feed whose mixing runs on a thread of its own, a block at a time, keeping up with the game time posted (the
    /// bench runs frames faster than real time; a device would ask for blocks at the same pace in the window).
    /// </summary>
    private sealed class PacedMixingThread : IAudioOutput
    {
        private const int Frames = 1024;
        private readonly Thread _thread;
        private volatile bool _stop;

        public PacedMixingThread()
        {
            _thread = new Thread(Mix) { IsBackground = true, Name = "mixing" };
            _thread.Start();
        }

        public AudioFeed Feed { get; } = new();

        public long Blocks { get; private set; }

        public double Heard { get; private set; }

        public string Description => "paced mixing thread";

        public bool IsSilent => false;

        private long _owed;

        public void Update(AudioMixer mixer, float frameSeconds)
        {
            Feed.Post(mixer, frameSeconds);
            Interlocked.Add(ref _owed, (long)(frameSeconds * AudioMixer.OutputRate));
        }

        private void Mix()
        {
            var block = new float[Frames * 2];
            long rendered = 0;
            while (!_stop)
            {
                if (rendered + Frames > Interlocked.Read(ref _owed))
                {
                    Thread.Sleep(0);
                    continue;
                }
                Feed.Render(block, Frames);
                rendered += Frames;
                Blocks++;
                float peak = 0f;
                foreach (float x in block) peak = MathF.Max(peak, MathF.Abs(x));
                Heard += peak;
            }
        }

        public void Stop()
        {
            _stop = true;
            _thread.Join();
        }

        public void Dispose() { }
    }
}
