using System.Diagnostics;
using System.Globalization;
using SopirNusantara.Content;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Bench;

/// <summary>
/// The wait a player has from the destination's click to the first frame of driving, timed on the wall clock in the
/// window (run under xvfb-run without a desktop):
///   load-window [--rounds N]
/// The game as it opens (the menu, its own frame rate and frame times); each round clicks the garage's first bus and
/// the first destination through the UI as a player would, and stops the clock after the first frame of the drive has
/// been drawn; after a few seconds of the drive it goes back to the menu for the next round. The first round is the
/// first load of the process (nothing compiled yet), as a player's first drive is. Prints each round, the median and
/// the worst.
/// </summary>
public static class LoadWindowBench
{
    private const string Destination = "KeSatu";

    private enum Phase { InMenu, Clicked, Driving }

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "load-window") return false;
        if (WindowedHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            exitCode = 3;
            return true;
        }
        int rounds = 5;
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--rounds") rounds = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
        }
        exitCode = Run(rounds);
        return true;
    }

    private static int Run(int rounds)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GameMenu);

        var times = new List<double>();
        Phase phase = Phase.InMenu;
        ScriptPlayer? clicks = null;
        double phaseStart = 0;
        long lastStep = Stopwatch.GetTimestamp(), clickWall = 0;
        bool failed = false;
        Func<bool> step = () =>
        {
            long now = Stopwatch.GetTimestamp();
            double t = engine.Time.ScriptClock;
            string scene = engine.ActiveScene.Name;
            switch (phase)
            {
                case Phase.InMenu when scene == SceneNames.GameMenu && t - phaseStart >= 1.5:
                    // The garage's first bus, then the destination half a second later, as in the smoke run.
                    clicks = new ScriptPlayer(engine, InputScript.Parse(FormattableString.Invariant(
                        $"{t + 0.5} click SelectCar\n{t + 1.0} click {Destination}\n"), "load-window"), "screenshots");
                    engine.Input.AddDevice(clicks);
                    phase = Phase.Clicked;
                    break;
                case Phase.Clicked when clicks!.Finished && clickWall == 0:
                    // The frame that ran the click started at the last step.
                    clickWall = lastStep;
                    break;
                case Phase.Clicked when scene == SceneNames.GamePlay && clickWall != 0:
                    times.Add(Stopwatch.GetElapsedTime(clickWall, now).TotalSeconds);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"round {times.Count}: click to the first drawn frame of the drive {times[^1]:F3} s{(times.Count == 1 ? " (the process's first load)" : "")}  load {File.ReadAllText("/proc/loadavg").Trim()}"));
                    engine.Input.RemoveDevice(clicks);
                    clicks = null;
                    clickWall = 0;
                    phase = Phase.Driving;
                    phaseStart = t;
                    break;
                case Phase.Clicked when t - phaseStart > 60:
                    Console.WriteLine("load-window: no drive began within a minute of the click; no figure");
                    failed = true;
                    return true;
                case Phase.Driving when t - phaseStart >= 3:
                    if (times.Count >= rounds) return true;
                    engine.Scenes.Load(SceneNames.GameMenu);
                    phase = Phase.InMenu;
                    phaseStart = t;
                    break;
            }
            lastStep = now;
            return false;
        };
        var host = new WindowedHost(engine);
        RaylibPlatform.Install(host, engine);
        host.Run(step);
        engine.Shutdown();
        if (failed || times.Count == 0) return 1;
        var sorted = times.OrderBy(x => x).ToList();
        double median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"click to driving in the window: median {median:F3} s, worst {sorted[^1]:F3} s over {times.Count} rounds"));
        return 0;
    }
}
