using System.Diagnostics;
using System.Globalization;
using SopirNusantara.Content;
using SopirNusantara.Content.Tests.World;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Bench;

/// <summary>
/// The full world as players have it, driven by the tests' autopilot with the player's own keys:
/// "soak" is half an hour of game time at High traffic with random presses and a new destination every few
/// minutes (heap in the menu after each round trip, pools, the log, frame cost minute by minute);
/// "playthrough" drives from the menu to each of the seven finishes at Low traffic with the steering buttons.
/// "soak --window [--minutes M]" is the same soak drawn in a window (run it under xvfb-run): M minutes of game time
/// (default 5) with a round trip every quarter of it, timed frame by frame with the drawing.
/// </summary>
public static class SoakBench
{
    public static string Soak(BenchOptions options)
    {
        // Every destination, so drives cross the strait too; those get time for the ferry.
        var soak = new WorldSoak(seed: 2026, SettingValues.High, tripSeconds: 240f, destinations: 7, ferryTripSeconds: 720f);
        int frames = (int)(1800f / WorldSoak.Step);
        int minute = (int)(60f / WorldSoak.Step);
        var drivingMs = new List<double>(minute);
        var perMinute = new List<string>();
        double firstMean = 0, lastMean = 0;
        for (int f = 1; f <= frames; f++)
        {
            bool driving = soak.Driving;
            long t0 = Stopwatch.GetTimestamp();
            soak.RunFrame();
            if (driving && soak.Driving) drivingMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (f % minute != 0 || drivingMs.Count == 0) continue;
            double mean = 0;
            foreach (double t in drivingMs) mean += t;
            mean /= drivingMs.Count;
            // The first minute warms the code; steadiness is judged from the second on.
            if (f / minute == 2) firstMean = mean;
            lastMean = mean;
            perMinute.Add(mean.ToString("F2", CultureInfo.InvariantCulture));
            drivingMs.Clear();
        }
        int complaints = soak.Complaints;
        if (complaints > 0)
        {
            BenchRunner.Failed = true;
            foreach ((LogLevel level, string message) in soak.Log.Lines)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine($"soak: {level}: {message}");
            }
        }
        List<long> heap = soak.HeapInMenu;
        double drift = heap.Count >= 2 ? (heap[^1] - heap[0]) / 1e6 : double.NaN;
        double widest = 0;
        for (int i = 1; i < heap.Count; i++) widest = Math.Max(widest, Math.Abs(heap[i] - heap[0]) / 1e6);
        string heapList = string.Join(' ', heap.ConvertAll(h => (h / 1e6).ToString("F1", CultureInfo.InvariantCulture)));
        return string.Create(CultureInfo.InvariantCulture,
            $"soak, 30 min at High on the world: {soak.Drives} drives, {soak.Finishes} finished, {soak.Ferries} ferry crossings ({string.Join("; ", soak.Trips)}); {complaints} warnings or errors; " +
            $"most cars {soak.MostCars}, most pooled {soak.MostPooled}; heap in the menu (MB) {heapList} — after the first trip within {widest:F1} MB (end {drift:+0.0;-0.0} MB); " +
            $"frame ms while driving, minute by minute {string.Join(' ', perMinute)} (minute 2 {firstMean:F2}, last {lastMean:F2})");
    }

    public static bool TryRunWindowed(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "soak" || Array.IndexOf(args, "--window") < 0) return false;
        string? problem = WindowedHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            exitCode = 3;
            return true;
        }
        double minutes = 5;
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--minutes") minutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        exitCode = SoakInWindow(minutes);
        return true;
    }

    private static int SoakInWindow(double minutes)
    {
        // Four round trips whatever the length, so the heap after the first one has three readings to compare.
        var soak = new WorldSoak(seed: 2026, SettingValues.High, tripSeconds: (float)(minutes * 60 / 4));
        var host = new WindowedHost(soak.Engine);
        RaylibPlatform.Install(host, soak.Engine);
        var drivingMs = new List<double>(3600);
        var perMinute = new List<string>();
        double end = minutes * 60, nextMinute = 60;
        long last = 0;
        bool wasDriving = false;
        int shots = 0;
        host.Run(() =>
        {
            // The frame just shown counts when it was a drive from start to end, drawing included.
            long now = Stopwatch.GetTimestamp();
            if (last != 0 && wasDriving && soak.Driving) drivingMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
            double t = soak.Engine.Time.ElapsedExact;
            if (t >= nextMinute || t >= end)
            {
                nextMinute += 60;
                if (drivingMs.Count > 0) perMinute.Add(MeanAndP99(drivingMs));
                drivingMs.Clear();
            }
            if (t >= end) return true;
            // As fast as the window goes: game time is fixed per frame, so the session is the same.
            soak.Engine.GetSystem<RenderSystem>().Quality.TargetFrameRate = 0;
            if (soak.Driving && soak.Engine.Time.ElapsedExact > 40 * (shots + 1) && shots < 4)
            {
                soak.Engine.RequestScreenshot(Path.Combine("screenshots", $"soak-window-{++shots}.png"));
            }
            soak.BeforeFrame();
            wasDriving = soak.Driving;
            return false;
        }, WorldSoak.Step);

        int complaints = soak.Complaints;
        foreach ((LogLevel level, string message) in soak.Log.Lines)
        {
            if (level >= LogLevel.Warning) Console.Error.WriteLine($"soak: {level}: {message}");
        }
        List<long> heap = soak.HeapInMenu;
        double widest = 0;
        for (int i = 2; i < heap.Count; i++) widest = Math.Max(widest, Math.Abs(heap[i] - heap[1]) / 1e6);
        string heapList = string.Join(' ', heap.ConvertAll(h => (h / 1e6).ToString("F1", CultureInfo.InvariantCulture)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak in the window, {minutes:F0} min at High on the world: {soak.Drives} drives, {soak.Finishes} finished; {complaints} warnings or errors; " +
            $"most cars {soak.MostCars}, most pooled {soak.MostPooled}; heap in the menu (MB) {heapList} — after the first trip within {widest:F1} MB; " +
            $"frame ms while driving (mean/p99), minute by minute {string.Join(' ', perMinute)}"));
        return complaints > 0 || heap.Count < 2 || widest > 10 ? 1 : 0;
    }

    private static string MeanAndP99(List<double> ms)
    {
        double mean = 0;
        foreach (double t in ms) mean += t;
        mean /= ms.Count;
        ms.Sort();
        double p99 = ms[Math.Min(ms.Count - 1, (int)(ms.Count * 0.99))];
        return string.Create(CultureInfo.InvariantCulture, $"{mean:F1}/{p99:F1}");
    }

    public static string Playthrough(BenchOptions options)
    {
        // Every destination in every steering mode (buttons, tilt, the wheel under both its names), over the strait
        // by ferry for the eastern four, each drive an engine of its own, several side by side (so the
        // seconds to run are under load; game seconds are what the drive took).
        var drives = new List<(int Destination, string Mode)>();
        foreach (string mode in s_modes) for (int d = 0; d < 7; d++) drives.Add((d, mode));
        var lines = new string[drives.Count];
        Parallel.For(0, drives.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            i => lines[i] = DriveTo(drives[i].Destination, drives[i].Mode));
        int reached = 0;
        foreach (string line in lines) if (line.Contains("finish panel shown", StringComparison.Ordinal)) reached++;
        if (reached < lines.Length) BenchRunner.Failed = true;
        return $"playthrough, Low traffic, from the menu, every steering mode: {reached} of {lines.Length} finishes\n  " + string.Join("\n  ", lines);
    }

    /// <summary>The steering modes a player can choose, and the one the game reads as the wheel too.</summary>
    private static readonly string[] s_modes = [SettingValues.SetirTombol, SettingValues.SetirTilt, SettingValues.SetirKiri, SettingValues.SetirKanan];

    private static string DriveTo(int destination, string mode)
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Setir, mode);
        store.SetText(SettingKeys.Traffic, SettingValues.Low);
        var log = new MemoryLogSink();
        var engine = new GameEngine(store, new GameLog(log));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GameMenu);
        host.RunFrames(2);
        engine.ScriptVerbs["click"](["SelectCar"]);
        host.RunFrames(1);
        engine.ScriptVerbs["click"]([WorldAutopilot.Destinations[destination]]);
        string name = $"{mode,-6} {destination + 1} ";
        if (!host.RunUntil(() => engine.ActiveScene.Name == SceneNames.GamePlay, 15f)) return name + "the drive never loaded";
        host.RunFrames(2);
        SceneObject finish = engine.FindFirst<WorldPlaces>()!.Finishes[destination];
        GameManager game = engine.FindFirst<GameManager>()!;
        VehicleManager vehicle = engine.FindWithTag(Tags.Player)!.GetComponent<VehicleManager>()!;
        WorldAutopilot pilot;
        try
        {
            pilot = new WorldAutopilot(engine, finish.Position);
        }
        catch (InvalidOperationException e)
        {
            return name + e.Message;
        }
        name += $"({pilot.Remaining / 1000f:F1} km{(pilot.UsesFerry ? ", by ferry" : "")}): ";
        long t0 = Stopwatch.GetTimestamp();
        int frames = 0, limit = 60 * 2400;
        while (!vehicle.Finish && engine.ActiveScene.Name == SceneNames.GamePlay && frames++ < limit)
        {
            pilot.Step();
            host.RunFrames(1);
        }
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        pilot.Release();
        host.RunFrames(1);
        int complaints = 0;
        foreach ((LogLevel level, string _) in log.Lines) if (level >= LogLevel.Warning) complaints++;
        string outcome = game.PanelFinish is { ActiveSelf: true } ? "finish panel shown"
            : engine.FindFirst<SensorLaut>()?.PanelFailed is { ActiveSelf: true } ? "in the sea: failure panel shown"
            : $"not reached, {pilot.Remaining:F0} m short ({pilot.State})";
        return string.Create(CultureInfo.InvariantCulture, $"{name}{outcome} after {frames / 60f:F0} s of game time ({wall:F1} s to run), {pilot.HeldSeconds:F0} s standing at red lamps and closed crossings, {pilot.GapWaitSeconds:F0} s waiting for a gap to turn; {pilot.FerriesTaken} ferries; {complaints} warnings or errors");
    }
}
