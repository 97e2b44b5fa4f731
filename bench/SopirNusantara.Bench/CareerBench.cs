using System.Globalization;
using SopirNusantara.Content;
using SopirNusantara.Content.Career;
using SopirNusantara.Engine;
using SopirNusantara.Game.Career;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Bench;

/// <summary>
/// A career line on the test loop beside a free drive, the same bus at full throttle down the loop's first straight
/// in both, no traffic: what the career's judging, diesel, stops and HUD cost a frame and allocate. The two are
/// measured in turns (free, career, free, career, …) on fresh drives, and the middle of each's turns compared.
/// </summary>
public static class CareerBench
{
    private const int Turns = 3;

    // Three stops up the straight, passed without halting: the judging runs the whole way.
    private static readonly CareerRoute Line = new()
    {
        Number = "90", Name = "Lintasan Uji", MinimumClass = 1, DepartureMinute = 7 * 60,
        Stops = [new RouteStop("Awal", -2.2f, 300f, 0), new RouteStop("Tengah", -2.2f, 450f, 1), new RouteStop("Ujung", -2.2f, 560f, 2)],
    };

    public static string Run(BenchOptions options)
    {
        int frames = Math.Min(options.Frames, 600);
        string folder = Directory.CreateTempSubdirectory("karier-bench-").FullName;
        try
        {
            // Warm code for both before anything counts.
            for (int i = 0; i < 2; i++)
            {
                Drive(false, folder).RunFrame(1f / 60f);
                GameEngine warm = Drive(true, folder);
                for (int f = 0; f < 400; f++) warm.RunFrame(1f / 60f);
            }
            var free = new List<FrameStats.Result>();
            var career = new List<FrameStats.Result>();
            var lines = new List<string>();
            for (int turn = 0; turn < Turns; turn++)
            {
                free.Add(FrameStats.Measure("Test loop, free drive", Drive(false, folder), frames, maxWarmupFrames: 120));
                career.Add(FrameStats.Measure("Test loop, career line", Drive(true, folder), frames, maxWarmupFrames: 120));
                lines.Add(free[^1].ToString());
                lines.Add(career[^1].ToString());
            }
            double f0 = Middle(free), c0 = Middle(career);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"career / free, middle of {Turns} turns: {c0 / f0:F3}× ({(c0 - f0) * 1000:F1} µs a frame)"));
            return string.Join(Environment.NewLine, lines);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Middle(List<FrameStats.Result> runs)
    {
        var means = runs.ConvertAll(r => r.MeanMs);
        means.Sort();
        return means[means.Count / 2];
    }

    private static GameEngine Drive(bool onALine, string folder)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        settings.SetText(SettingKeys.Traffic, "none");
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine, testLoop: true);
        CareerBook book = engine.GetShared<CareerBook>();
        book.Folder = folder;
        if (onALine) book.Job = Line;
        engine.Scenes.Load(SceneNames.GamePlay);
        var host = new HeadlessHost(engine);
        host.RunFrames(30);
        engine.Input.SetKey(Key.W, true);
        host.RunFrames(60);
        if (onALine && engine.FindFirst<CareerTrip>() == null) throw new InvalidOperationException("the career line did not start");
        return engine;
    }
}
