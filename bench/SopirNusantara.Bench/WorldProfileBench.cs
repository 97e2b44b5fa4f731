using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// For finding where the world's frame goes: <c>world-profile DENSITY [--frames N]</c> loads the world at one traffic
/// density the way <see cref="WorldTrafficBench"/> does, warms it, then runs N frames (one physics step each) while
/// the runtime's allocation samples (one per ~100 KB) are counted by type. Meant to run under a sampling profiler too:
/// the loaded world runs on for the frames asked, with nothing else in the process.
/// </summary>
public static class WorldProfileBench
{
    public static bool TryRun(string[] args, out int exit)
    {
        exit = 0;
        if (args.Length == 0 || args[0] != "world-profile") return false;
        string density = args.Length > 1 ? args[1] : WorldBench.NoTraffic;
        int frames = 20_000;
        for (int i = 2; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        GameEngine engine = WorldTrafficBench.Load(density);
        float dt = engine.Time.PhysicsStep;
        int warm = 1500;
        for (int i = 2; i < args.Length - 1; i++)
        {
            if (args[i] == "--warm") warm = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        // The cost along the drive, in chunks of 250 frames, so a costly stretch of the world shows.
        var chunk = new System.Text.StringBuilder("  chunks of 250 frames (ms):");
        for (int f = 0; f < warm; f++)
        {
            long c0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < 250 && f < warm; k++, f++) engine.RunFrame(dt);
            f--;
            chunk.Append(CultureInfo.InvariantCulture, $" {Stopwatch.GetElapsedTime(c0).TotalMilliseconds / 250:F2}");
        }
        Console.WriteLine(chunk);
        if (args.Contains("--zones"))
        {
            // What the zone pass walks each step: every trigger's box, largest first.
            var zones = new List<(float Volume, string Path, bool Moves)>();
            foreach (Collider c in engine.FindAll<Collider>())
            {
                if (!c.IsTrigger || !c.IsRegistered) continue;
                Vector3 size = c is BlockCollider b ? b.Size * c.Owner.LossyScale : Vector3.One;
                zones.Add((size.X * size.Y * size.Z, c.Owner.Path, c.AttachedBody != null));
            }
            zones.Sort((a, b) => b.Volume.CompareTo(a.Volume));
            Console.WriteLine($"  {zones.Count} zones, {zones.FindAll(z => z.Moves).Count} on moving bodies");
            foreach (var z in zones.GetRange(0, Math.Min(12, zones.Count))) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {z.Volume,12:F0} m³  {(z.Moves ? "moving" : "fixed ")}  {z.Path}"));
        }
        using var listener = new AllocationListener();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++) engine.RunFrame(dt);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"world-profile {density}: {frames} frames, mean {ms / frames:F3} ms, {(double)bytes / frames:F1} B/frame"));
        foreach ((string type, long amount) in listener.Sorted())
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {amount / 1024.0,10:F0} KB sampled  {type}"));
        }
        return true;
    }

    private sealed class AllocationListener : EventListener
    {
        private readonly Dictionary<string, long> _byType = [];

        protected override void OnEventSourceCreated(EventSource source)
        {
            // GC keyword, verbose: the allocation tick.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
            int ti = e.PayloadNames!.IndexOf("TypeName");
            int ai = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = ti >= 0 ? e.Payload[ti] as string ?? "?" : "?";
            long amount = ai >= 0 ? Convert.ToInt64(e.Payload[ai], CultureInfo.InvariantCulture) : 0;
            lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + amount;
        }

        public List<(string, long)> Sorted()
        {
            var list = new List<(string, long)>();
            lock (_byType) foreach (var kv in _byType) list.Add((kv.Key, kv.Value));
            list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
            return list;
        }
    }
}
