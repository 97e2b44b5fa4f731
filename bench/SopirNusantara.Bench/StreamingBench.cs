using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SopirNusantara.Content;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Bench;

/// <summary>
/// The ground streamed at 100 km/h: the bus carried along the world's longest road route (without the ferry) at
/// 27.8 m/s, once with the tiles made around it as in play and once with every tile made at the start (the floor,
/// what the world held before it streamed), in turns. Prints each run's frame cost (median, p99, worst, frames over
/// twice the median), the tile-frames in sight without ground, the tiles and wheels' blocks held, and the memory
/// every 30 s of the drive (read between frames, not timed).
/// In a window (under xvfb-run), one drive a process, the floor with --floor:
///   streaming-window [--floor]
/// </summary>
public static class StreamingBench
{
    private const float Speed = 100f / 3.6f;

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "streaming-window") return false;
        if (WindowedHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            exitCode = 3;
            return true;
        }
        var lines = new List<string> { $"load average {File.ReadAllText("/proc/loadavg").Trim()}" };
        Drive(streamed: !args.Contains("--floor"), seconds: 0f, lines, windowed: true);
        lines.Add($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        foreach (string l in lines) Console.WriteLine(l);
        return true;
    }

    public static string Run(BenchOptions o)
    {
        var lines = new List<string> { $"load average {File.ReadAllText("/proc/loadavg").Trim()}" };
        // Warm once, unreported, then streamed and floor in turns.
        _ = Drive(streamed: true, seconds: 20f, null);
        for (int round = 0; round < 2; round++)
        {
            Drive(streamed: true, seconds: 0f, lines);
            Drive(streamed: false, seconds: 0f, lines);
        }
        lines.Add($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        return string.Join(Environment.NewLine, lines);
    }

    private static bool Drive(bool streamed, float seconds, List<string>? lines, bool windowed = false)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Traffic, WorldBench.NoTraffic);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine);
        var host = new HeadlessHost(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        WindowedHost? window = null;
        if (windowed)
        {
            window = new WindowedHost(engine);
            RaylibPlatform.Install(window, engine);
        }
        else host.RunFrames(3);
        WorldStreamer streamer = engine.FindFirst<WorldStreamer>()!;
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        RoadGraph graph = engine.FindFirst<RoadNetwork>()!.Graph!;
        if (!streamed)
        {
            streamer.BuildRadius = streamer.FreeRadius = 1e6f;
            streamer.BuildNow(places.StartPosition);
        }
        RoadRoute route = LongestRoute(graph, places);
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        RigidBody body = bus.GetComponent<RigidBody>()!;
        float length = seconds > 0f ? MathF.Min(route.Length, seconds * Speed) : route.Length;
        int frames = (int)(length / Speed / host.FrameSeconds);
        var ms = new List<double>(frames);
        var memory = new List<string>();
        long unbuilt0 = streamer.SeenUnbuilt;
        int mostTiles = 0, mostBlocks = 0;
        float along = 0f;
        int seg = 0;
        float done = 0f;
        int f = 0, warm = windowed ? 120 : 0;
        long last = 0;
        // Before each frame: the bus put on along the route; the frame before timed from the last call to this one.
        // In the window two seconds at the start first, while the card gets its copies of everything in sight.
        bool Step()
        {
            if (warm-- > 0) return false;
            long now = Stopwatch.GetTimestamp();
            if (last != 0) ms.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            mostTiles = Math.Max(mostTiles, streamer.BuiltCount);
            mostBlocks = Math.Max(mostBlocks, places.Ground.HeldBlockCount);
            if (f >= frames) return true;
            if (lines != null && f % (int)(30f / host.FrameSeconds) == 0) memory.Add($"  {f * host.FrameSeconds,5:F0} s  {ProcessMemory.Read()}");
            along += Speed * host.FrameSeconds;
            (Vector3 p, Vector3 dir) = At(route, along, ref seg, ref done);
            bus.Position = p + new Vector3(0f, 1.2f, 0f);
            bus.Rotation = GameMath.LookRotation(dir, Vector3.UnitY);
            body.Velocity = dir * Speed;
            body.AngularVelocity = Vector3.Zero;
            f++;
            // The memory reading collects the heap: not a frame of the drive.
            last = Stopwatch.GetTimestamp();
            return false;
        }
        if (window != null)
        {
            engine.GetSystem<RenderSystem>().Quality.TargetFrameRate = 0;
            window.Run(Step, 1f / 60f);
        }
        else
        {
            while (!Step()) host.RunFrames(1);
        }
        streamer.Stop();
        if (lines == null) return true;
        ms.Sort();
        double median = ms[ms.Count / 2], p99 = ms[(int)(ms.Count * 0.99)], worst = ms[^1];
        int over = ms.Count(m => m > 2 * median);
        lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"{(streamed ? "streamed" : "floor: all tiles made") + (windowed ? ", window" : ""),-32} {length / 1000f,5:F1} km {frames,6} frames  median {median,6:F3} ms  p99 {p99,6:F3}  worst {worst,7:F3}  over 2× median {over,4}  " +
            $"seen unbuilt {streamer.SeenUnbuilt - unbuilt0,4} tile-frames  tiles held ≤ {mostTiles} of {streamer.TilesX * streamer.TilesZ}  wheels' blocks ≤ {mostBlocks}"));
        lines.AddRange(memory);
        return true;
    }

    // The longest route between two towns that keeps off the ferry.
    internal static RoadRoute LongestRoute(RoadGraph graph, WorldPlaces places)
    {
        RoadRoute? best = null;
        foreach ((string _, Vector3 a) in places.TownCentres)
            foreach ((string _, Vector3 b) in places.TownCentres)
            {
                if (a == b) continue;
                RoadRoute? r = graph.FindRoute(a, b);
                if (r != null && !r.UsesFerry && (best == null || r.Length > best.Length)) best = r;
            }
        return best ?? throw new InvalidOperationException("no route between two towns");
    }

    internal static (Vector3, Vector3) At(RoadRoute route, float along, ref int seg, ref float done)
    {
        IReadOnlyList<Vector3> pts = route.Points;
        // Onwards from the last segment: the bus only goes forward.
        while (seg + 2 < pts.Count && done + Vector3.Distance(pts[seg], pts[seg + 1]) < along)
        {
            done += Vector3.Distance(pts[seg], pts[seg + 1]);
            seg++;
        }
        float l = Vector3.Distance(pts[seg], pts[seg + 1]);
        Vector3 d = pts[seg + 1] - pts[seg];
        d.Y = 0f;
        d = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
        return (Vector3.Lerp(pts[seg], pts[seg + 1], l > 0f ? Math.Clamp((along - done) / l, 0f, 1f) : 0f), d);
    }

}
