namespace SopirNusantara.Bench;

/// <summary>
/// The bench entry: runs each benchmark headless and prints its figures.
/// Usage: dotnet run -c Release --project bench/SopirNusantara.Bench [-- NAME… | --frames N | --cars 0,50,100,150,200]
/// Windowed render commands (render-fps, render-shot): see <see cref="RenderBench"/>; allocation while driving in the
/// window (drive-window): see <see cref="WindowDriveBench"/>; picture-files and picture-peak (peak memory of one
/// picture read): see <see cref="PictureMemoryBench"/>; lights-fps: see <see cref="LightsBench"/>; memory over
/// scene round trips (round-trips): see <see cref="RoundTripBench"/>; load-stall and terrain-cull (windowed):
/// see <see cref="StartAndCullBench"/>; the mirror and
/// minimap's cost (maps-fps): see <see cref="MapsBench"/>; the soak in a window (soak --window): see
/// <see cref="SoakBench"/>; mutated replays through the reader (fuzz-replays): see <see cref="ReplayFuzzBench"/>;
/// mutated world files through the reader and checks (fuzz-worlds): see <see cref="WorldFuzzBench"/>; mutated mods
/// through the loader (mod-fuzz): see <see cref="ModFuzzBench"/>; the read of mods at the caps (mod-largest): see
/// <see cref="ModLargestBench"/>; a convoy's host on the shipped world with its players (convoy-host): see
/// <see cref="ConvoyHostBench"/>; streaming in a window (streaming-window): see <see cref="StreamingBench"/>.
/// The exit code is 1 when an entry refused to report because the world it measured broke.
/// </summary>
public static class BenchRunner
{
    private static readonly Dictionary<string, Func<BenchOptions, string>> s_benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["objects10k"] = o => FrameStats.Measure("10,000 objects with a frame step", SyntheticScenes.ObjectsWithFrameSteps(10_000), o.Frames).ToString(),
        ["audio64"] = AudioBench.Run,
        ["animation500"] = o => FrameStats.Measure("500 walkers animated, 50 particle systems", PlatformBench.AnimationAndParticles(), o.Frames).ToString(),
        ["render5k"] = o => RenderBench.Headless(o.Frames).ToString(),
        ["terrain64-floor"] = o => StartAndCullBench.Headless(o.Frames, culled: false).ToString(),
        ["terrain64"] = o => StartAndCullBench.Headless(o.Frames, culled: true).ToString(),
        ["cull50k"] = o => CullingBench.Run(o.Frames),
        ["ui200"] = o => FrameStats.Measure("UI: 200 buttons, two fingers, help shown", UiBench.Screen(200), o.Frames).ToString(),
        ["physics"] = PhysicsBench.Run,
        ["physics-world"] = PhysicsWorldBench.Run,
        ["gameplay"] = GameplayBench.Run,
        ["career"] = CareerBench.Run,
        ["traffic"] = TrafficBench.Run,
        ["traffic-soak"] = TrafficBench.Soak,
        ["traffic-world"] = WorldTrafficBench.Run,
        ["life"] = o => LifeBench.Run(o.Frames).ToString(),
        ["lights"] = o => LightsBench.Headless(o.Frames).ToString(),
        ["activation"] = o => ActivationBench.Run(o.Frames),
        ["tags"] = o => TagBench.Run(o.Frames),
        ["statics"] = o => StaticsBench.Run(o.Frames),
        ["world"] = o => WorldBench.Run(o.Frames).ToString(),
        ["streaming"] = StreamingBench.Run,
        ["recording"] = o => DrivingControlsBench.Recorded(o.Frames),
        ["soak"] = SoakBench.Soak,
        ["playthrough"] = SoakBench.Playthrough,
        ["convoy"] = ConvoyBench.Run,
        ["convoy-host"] = ConvoyHostBench.Run,
        ["controls"] = o => FrameStats.Measure("Driving controls: wheel by keys and mouse, input mapping", DrivingControlsBench.Scene(), o.Frames).ToString(),
    };

    /// <summary>Set by an entry whose world broke: it printed no figure.</summary>
    public static bool Failed { get; set; }

    public static int Main(string[] args)
    {
        if (SoakBench.TryRunWindowed(args, out int soakExit)) return soakExit;
        if (RenderBench.TryRun(args, out int renderExit)) return renderExit;
        if (PictureMemoryBench.TryRun(args, out int pictureExit)) return pictureExit;
        if (LightsBench.TryRunWindowed(args, out int lightsExit)) return lightsExit;
        if (WindowDriveBench.TryRun(args, out int driveExit)) return driveExit;
        if (StreamingBench.TryRun(args, out int streamingExit)) return streamingExit;
        if (LoadWindowBench.TryRun(args, out int loadExit)) return loadExit;
        if (RoundTripBench.TryRun(args, out int tripsExit)) return tripsExit;
        if (StartAndCullBench.TryRun(args, out int startExit)) return startExit;
        if (MapsBench.TryRun(args, out int mapsExit)) return mapsExit;
        if (WorldProfileBench.TryRun(args, out int profileExit)) return profileExit;
        if (WorldSizesBench.TryRun(args, out int sizesExit)) return sizesExit;
        if (RenderPartsBench.TryRun(args, out int partsExit)) return partsExit;
        if (RenderCensus.TryRun(args, out int censusExit)) return censusExit;
        if (ReplayFuzzBench.TryRun(args, out int fuzzReplaysExit)) return fuzzReplaysExit;
        if (WorldFuzzBench.TryRun(args, out int fuzzWorldsExit)) return fuzzWorldsExit;
        if (ModFuzzBench.TryRun(args, out int fuzzModsExit)) return fuzzModsExit;
        if (ModLargestBench.TryRun(args, out int largestExit)) return largestExit;
        int frames = 1000;
        int[]? cars = null;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--cars" && i + 1 < args.Length) cars = BenchOptions.ParseCars(args[++i]);
            else names.Add(args[i]);
        }
        if (names.Count == 0) names.AddRange(s_benchmarks.Keys);
        var options = new BenchOptions(frames, cars);
        foreach (string name in names)
        {
            if (!s_benchmarks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", s_benchmarks.Keys)}");
                return 2;
            }
            Console.WriteLine(run(options));
        }
        return Failed ? 1 : 0;
    }
}
