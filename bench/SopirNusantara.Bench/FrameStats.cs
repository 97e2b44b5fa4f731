using System.Diagnostics;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// Measures the cost and allocation of a frame (or a step) after a warm-up that lasts until the code is warm: at least
/// <see cref="MinWarmupSeconds"/> of running and three batches in a row whose means agree, so a cheap entry run on
/// its own is not measured while the JIT is still recompiling it.
/// </summary>
public static class FrameStats
{
    public const double MinWarmupSeconds = 1.0;
    public const double MaxWarmupSeconds = 15.0;
    private const int Batch = 25;
    private const double Agreement = 0.05;

    public sealed record Result(string Name, int Frames, double MeanMs, double P99Ms, double MaxMs, double BytesPerFrame, string Warmup)
    {
        public override string ToString() =>
            $"{Name,-44} frames {Frames,6}  mean {MeanMs,8:F3} ms  p99 {P99Ms,8:F3} ms  max {MaxMs,8:F3} ms  alloc {BytesPerFrame,9:F1} B/frame  warm-up {Warmup}";
    }

    /// <summary>The old shape, with a warm-up frame count: refused, so that such a call does not bind to the new one.</summary>
    [Obsolete("The warm-up is by time now: drop the warm-up frame count (pass maxWarmupFrames where the world limits the run).", error: true)]
    public static Result Measure(string name, GameEngine engine, int warmupFrames, int frames, float dt = 1f / 60f) =>
        throw new NotSupportedException();

    public static Result Measure(string name, GameEngine engine, int frames, float dt = 1f / 60f, int maxWarmupFrames = int.MaxValue) =>
        Measure(name, () => engine.RunFrame(dt), frames, maxWarmupFrames);

    public static Result Measure(string name, Action frame, int frames, int maxWarmupFrames = int.MaxValue)
    {
        string warmup = WarmUp(frame, maxWarmupFrames);
        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        double[] sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double mean = 0;
        foreach (double t in times) mean += t;
        mean /= frames;
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return new Result(name, frames, mean, p99, sorted[^1], (double)allocated / frames, warmup);
    }

    /// <summary>Runs batches of frames until warm; says how long it took and whether the figures settled.</summary>
    private static string WarmUp(Action frame, int maxFrames)
    {
        long start = Stopwatch.GetTimestamp();
        double a = double.NaN, b = double.NaN, c = double.NaN;
        int done = 0;
        while (true)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Batch; i++) frame();
            done += Batch;
            (a, b, c) = (b, c, Stopwatch.GetElapsedTime(t0).TotalMilliseconds / Batch);
            double elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
            double lo = Math.Min(a, Math.Min(b, c)), hi = Math.Max(a, Math.Max(b, c));
            bool settled = !double.IsNaN(a) && hi - lo <= Agreement * lo;
            bool atLimit = done + Batch > maxFrames;
            if (settled && (elapsed >= MinWarmupSeconds || atLimit)) return $"{elapsed:F1} s, settled";
            if (elapsed >= MaxWarmupSeconds || atLimit) return $"{elapsed:F1} s, NOT settled";
        }
    }
}
