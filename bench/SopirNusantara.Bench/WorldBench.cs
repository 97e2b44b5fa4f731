using System.Diagnostics;
using SopirNusantara.Content;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Bench;

/// <summary>
/// The whole world: its load (wall time from starting the background load to the first frame of driving, and the
/// memory it holds), then the headless frame cost with the bus driving in it, side by side with the test loop in the
/// same run. A bus that is not on the ground at the end reports nothing.
/// </summary>
public static class WorldBench
{
    /// <summary>A traffic setting that is none of the three densities: no traffic group is switched on.</summary>
    public const string NoTraffic = "none";

    public static FrameStats.Result Run(int frames)
    {
        frames = Math.Min(frames, 1200);
        // Warm the builder once, so the figure is the load a player gets, not the first JIT of the code.
        _ = Load(out _, out _, out _);
        (GameEngine engine, HeadlessHost host) = Load(out double loadMs, out long bytes, out int loadFrames);
        // The wait a player has is timed in the window by load-window; headless only the build itself is.
        Console.WriteLine($"{"World load (background build)",-40} wall {loadMs,8:F0} ms  frames {loadFrames,4}  held {bytes / 1048576.0,8:F1} MB");
        RoadGraph graph = engine.FindFirst<RoadNetwork>()!.Graph!;
        long f0 = Stopwatch.GetTimestamp();
        var paved = new PavedGrid(graph, RoadSurfaces.HardEdge);
        Console.WriteLine($"{"  of it, the paved grid filed again",-40} wall {Stopwatch.GetElapsedTime(f0).TotalMilliseconds,8:F1} ms  buckets {paved.FiledBuckets}");

        FrameStats.Result loop = Drive(testLoop: true, frames, out bool loopOk);
        FrameStats.Result world = Drive(engine, host, frames, "Whole world, one bus driving", out bool worldOk);
        if (!loopOk || !worldOk)
        {
            Console.WriteLine("World bench: the bus left the road or fell; no figure.");
            return world with { MeanMs = double.NaN, P99Ms = double.NaN, MaxMs = double.NaN };
        }
        Console.WriteLine(loop);
        Console.WriteLine($"{"World minus test loop",-40} mean {world.MeanMs - loop.MeanMs,8:F3} ms");
        return world;
    }

    private static GameEngine NewEngine(bool testLoop)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        // An empty traffic setting reads as Medium: this entry is the world without traffic, so it says so.
        settings.SetText(SettingKeys.Traffic, NoTraffic);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine, testLoop);
        return engine;
    }

    private static (GameEngine, HeadlessHost) Load(out double ms, out long bytes, out int frames)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetTotalMemory(true);
        GameEngine engine = NewEngine(testLoop: false);
        var host = new HeadlessHost(engine);
        engine.Scenes.Load(SceneNames.GameMenu);
        host.RunFrames(2);
        long t0 = Stopwatch.GetTimestamp();
        engine.Scenes.LoadInBackground(SceneNames.GamePlay);
        frames = 0;
        while (engine.ActiveScene.Name != SceneNames.GamePlay)
        {
            host.RunFrames(1);
            frames++;
        }
        host.RunFrames(1);
        frames++;
        ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        bytes = GC.GetTotalMemory(true) - before;
        return (engine, host);
    }

    private static FrameStats.Result Drive(bool testLoop, int frames, out bool ok)
    {
        GameEngine engine = NewEngine(testLoop);
        engine.Scenes.Load(SceneNames.GamePlay);
        return Drive(engine, new HeadlessHost(engine), frames, "GamePlay test loop, one bus driving", out ok);
    }

    private static FrameStats.Result Drive(GameEngine engine, HeadlessHost host, int frames, string name, out bool ok)
    {
        TerrainWarmup.Run(engine);
        host.RunFrames(30);
        engine.Input.SetKey(Key.W, true);
        host.RunFrames(240);
        FrameStats.Result r = FrameStats.Measure(name, engine, frames, maxWarmupFrames: 120);
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        HeightFieldCollider? ground = engine.FindFirst<HeightFieldCollider>();
        ok = bus.Up.Y > 0.9f;
        if (ground != null && ground.TryGetHeight(bus.Position.X, bus.Position.Z, out float h)) ok &= MathF.Abs(bus.Position.Y - h) < 1.5f;
        return r;
    }
}
