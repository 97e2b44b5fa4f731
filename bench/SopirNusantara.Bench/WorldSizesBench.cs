using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SopirNusantara.Content;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Bench;

/// <summary>
/// World files of different sizes side by side, in turns, each load in a fresh engine: the background build's wall
/// time and frames, the managed memory held after it (the world's part: measured before the engine was made and
/// after the first frame of driving, both after a full collection) and the process's resident memory, what each
/// stage of the build cost, then the bus carried along the world's longest road route at 100 km/h for a while
/// (median and worst headless frame, tiles held) and the memory again after the drive.
///   world-sizes [--rounds N] [--seconds S] [--stages] FILE...
/// --stages also prints the managed memory held after each stage (a full collection each, so the times of that
/// load include them: take the times from a load without it).
/// </summary>
public static class WorldSizesBench
{
    private const float Speed = 100f / 3.6f;

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "world-sizes") return false;
        int rounds = 2;
        float seconds = 60f;
        bool stages = false;
        var files = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--stages") stages = true;
            else files.Add(args[i]);
        }
        if (files.Count == 0)
        {
            Console.Error.WriteLine("world-sizes: name one or more world files");
            exitCode = 2;
            return true;
        }
        var texts = files.Select(File.ReadAllText).ToList();
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        // Warm the builder and the drive once on the first file, so the figures are what a player gets, not the JIT.
        Run(files[0], texts[0], 5f, stages: false, print: false);
        for (int round = 0; round < rounds; round++)
        {
            for (int k = 0; k < files.Count; k++)
            {
                if (!Run(files[k], texts[k], seconds, stages, print: true)) exitCode = 1;
            }
        }
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        return true;
    }

    private static bool Run(string file, string text, float seconds, bool stages, bool print)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetTotalMemory(true);
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        settings.SetText(SettingKeys.Traffic, WorldBench.NoTraffic);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine, worldText: text, worldSource: Path.GetFileName(file));
        var host = new HeadlessHost(engine);
        engine.Scenes.Load(SceneNames.GameMenu);
        host.RunFrames(2);
        WorldBuilder.MeasureHeld = stages;
        long t0 = Stopwatch.GetTimestamp();
        engine.Scenes.LoadInBackground(SceneNames.GamePlay);
        int loadFrames = 0;
        while (engine.ActiveScene.Name != SceneNames.GamePlay && loadFrames < 100000)
        {
            host.RunFrames(1);
            loadFrames++;
        }
        host.RunFrames(1);
        loadFrames++;
        double loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        WorldBuilder.MeasureHeld = false;
        long held = GC.GetTotalMemory(true) - before;
        ProcessMemory afterLoad = ProcessMemory.Read();
        WorldStreamer streamer = engine.FindFirst<WorldStreamer>()!;
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        int objectsAfterLoad = CountObjects(engine);
        string name = Path.GetFileName(file);
        if (print)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-24} load (background build) {loadMs,7:F0} ms  {loadFrames,4} frames  world held {held / 1048576.0,7:F1} MB  objects {objectsAfterLoad,7}  tiles {streamer.BuiltCount} of {streamer.TilesX * streamer.TilesZ} built"));
            Console.WriteLine($"  after load: {afterLoad}");
            foreach (WorldBuilder.StageCost s in streamer.BuildStages)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    {s.Name,-36} {s.Ms,8:F1} ms  allocated {s.Allocated / 1048576.0,8:F1} MB  objects {s.Objects,7}{(stages ? $"  held after {(s.Held - before) / 1048576.0,7:F1} MB" : "")}"));
            }
        }

        // Carried along the longest route: the ground streams round it as in play.
        RoadGraph graph = engine.FindFirst<RoadNetwork>()!.Graph!;
        RoadRoute route = StreamingBench.LongestRoute(graph, places);
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        RigidBody body = bus.GetComponent<RigidBody>()!;
        // Two seconds standing at the route's start first: its ground comes as it would round a bus put there.
        (Vector3 first, Vector3 firstDir) = StreamingBench.At(route, 0f, ref Unused, ref UnusedDone);
        bus.Position = first + new Vector3(0f, 1.2f, 0f);
        bus.Rotation = GameMath.LookRotation(firstDir, Vector3.UnitY);
        host.RunFrames(120);
        long unbuilt0 = streamer.SeenUnbuilt;
        float length = MathF.Min(route.Length, seconds * Speed);
        int frames = (int)(length / Speed / host.FrameSeconds);
        var ms = new List<double>(frames);
        float along = 0f, done = 0f;
        int seg = 0, mostTiles = 0;
        for (int f = 0; f < frames; f++)
        {
            along += Speed * host.FrameSeconds;
            (Vector3 p, Vector3 dir) = StreamingBench.At(route, along, ref seg, ref done);
            bus.Position = p + new Vector3(0f, 1.2f, 0f);
            bus.Rotation = GameMath.LookRotation(dir, Vector3.UnitY);
            body.Velocity = dir * Speed;
            body.AngularVelocity = Vector3.Zero;
            long s0 = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            ms.Add(Stopwatch.GetElapsedTime(s0).TotalMilliseconds);
            mostTiles = Math.Max(mostTiles, streamer.BuiltCount);
        }
        streamer.Stop();
        long heldAfterDrive = GC.GetTotalMemory(true) - before;
        ProcessMemory afterDrive = ProcessMemory.Read();
        if (print)
        {
            ms.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  drive {length / 1000f,5:F2} km of {route.Length / 1000f:F1}  median frame {ms[ms.Count / 2],6:F3} ms  p99 {ms[(int)(ms.Count * 0.99)],6:F3}  worst {ms[^1],7:F2}  " +
                $"tiles held ≤ {mostTiles}  seen unbuilt {streamer.SeenUnbuilt - unbuilt0}  world held after {heldAfterDrive / 1048576.0,7:F1} MB  objects {CountObjects(engine)}"));
            Console.WriteLine($"  after drive: {afterDrive}");
        }
        engine.Scenes.Load(SceneNames.GameMenu);
        host.RunFrames(2);
        return true;
    }

    private static int Unused;
    private static float UnusedDone;

    private static int CountObjects(GameEngine engine)
    {
        int n = 0;
        engine.ActiveScene.Walk(_ => n++);
        return n;
    }
}
