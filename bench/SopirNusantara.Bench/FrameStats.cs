using System.Diagnostics;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>Runs an engine headless for a number of frames and measures frame cost and allocation after a warm-up.</summary>
public static class FrameStats
{
    public sealed record Result(string Name, int Frames, double MeanMs, double P99Ms, double MaxMs, double BytesPerFrame)
    {
        public override string ToString() =>
            $"{Name,-40} frames {Frames,6}  mean {MeanMs,8:F3} ms  p99 {P99Ms,8:F3} ms  max {MaxMs,8:F3} ms  alloc {BytesPerFrame,10:F1} B/frame";
    }

    public static Result Measure(string name, GameEngine engine, int warmupFrames, int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < warmupFrames; i++) engine.RunFrame(dt);
        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.RunFrame(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double[] sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double mean = 0;
        foreach (double t in times) mean += t;
        mean /= frames;
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return new Result(name, frames, mean, p99, sorted[^1], (double)allocated / frames);
    }
}
