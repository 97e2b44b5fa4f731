namespace SopirNusantara.Bench;

/// <summary>
/// The bench entry: runs each benchmark headless and prints its figures.
/// Usage: dotnet run -c Release --project bench/SopirNusantara.Bench [-- NAME… | --frames N]
/// Windowed render commands (render-fps, render-shot): see <see cref="RenderBench"/>.
/// </summary>
public static class BenchRunner
{
    private static readonly Dictionary<string, Func<int, FrameStats.Result>> s_benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["objects10k"] = frames => FrameStats.Measure("10,000 objects with a frame step", SyntheticScenes.ObjectsWithFrameSteps(10_000), 120, frames),
        ["audio64"] = frames => FrameStats.Measure("64 positioned sources mixed", PlatformBench.Audio64(), 120, frames),
        ["animation500"] = frames => FrameStats.Measure("500 walkers animated, 50 particle systems", PlatformBench.AnimationAndParticles(), 120, frames),
        ["render5k"] = RenderBench.Headless,
        ["ui200"] = frames => FrameStats.Measure("UI: 200 buttons, two fingers, help shown", UiBench.Screen(200), 120, frames),
        ["physics"] = PhysicsBench.Run,
        ["gameplay"] = GameplayBench.Run,
        ["world"] = WorldBench.Run,
        ["controls"] = frames => FrameStats.Measure("Driving controls: wheel by keys and mouse, input mapping", DrivingControlsBench.Scene(), 240, frames),
    };

    public static int Main(string[] args)
    {
        if (RenderBench.TryRun(args, out int renderExit)) return renderExit;
        int frames = 1000;
        var names = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else names.Add(args[i]);
        }
        if (names.Count == 0) names.AddRange(s_benchmarks.Keys);
        foreach (string name in names)
        {
            if (!s_benchmarks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", s_benchmarks.Keys)}");
                return 2;
            }
            Console.WriteLine(run(frames));
        }
        return 0;
    }
}
