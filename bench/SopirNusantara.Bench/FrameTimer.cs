using System.Diagnostics;
using System.Globalization;

namespace SopirNusantara.Bench;

/// <summary>
/// Times a frame action after warming it for at least a second of real time (so the JIT has settled), for the
/// entries that print their figures beside a floor of their own.
/// </summary>
public static class FrameTimer
{
    public sealed record Figures(int Frames, double MeanMs, double P99Ms, double MaxMs, double BytesPerFrame)
    {
        public string Line(string name) => string.Create(CultureInfo.InvariantCulture,
            $"{name,-44} frames {Frames,6}  mean {MeanMs,8:F3} ms  p99 {P99Ms,8:F3} ms  max {MaxMs,8:F3} ms  alloc {BytesPerFrame,9:F1} B/frame");
    }

    /// <summary>maxWarmupFrames caps the warm-up where the world only lasts so long (cars run off its end).</summary>
    public static Figures Time(Action frame, int frames, double warmupSeconds = 1.0, int maxWarmupFrames = int.MaxValue)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < maxWarmupFrames && (i < 30 || Stopwatch.GetElapsedTime(start).TotalSeconds < warmupSeconds); i++) frame();
        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double mean = 0;
        foreach (double t in times) mean += t;
        Array.Sort(times);
        double p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        return new Figures(frames, mean / frames, p99, times[^1], (double)allocated / frames);
    }
}
