using System.Diagnostics;
using SopirNusantara.Content;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Bench;

/// <summary>
/// Bytes allocated per frame while driving in the window (run under xvfb-run without a desktop):
///   drive-window [--seconds S] [--alloc-types] [--headless]   (headless: the same drive without the window, to
///                                                             tell the window's bytes from the game's)
/// The GamePlay scene as the game opens it, the bus driven up and down the first straight (throttle, then brake and
/// reverse, over and over, so the speedometer and gear change all the time); after 10 s of warm-up, S seconds of
/// game time (default 60) are measured on the game thread and over all threads, and the game thread's bytes frame by
/// frame, by what happened in the frame (see <see cref="FrameBytesByEvent"/>).
/// </summary>
public static class WindowDriveBench
{
    private const double WarmupSeconds = 10;

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "drive-window") return false;
        string? problem = args.Contains("--headless") ? null : WindowedHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            exitCode = 3;
            return true;
        }
        double seconds = 60;
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        }
        using AllocationTypes? types = args.Contains("--alloc-types") ? new AllocationTypes() : null;
        exitCode = Run(seconds, types, args.Contains("--headless"));
        if (types != null) foreach (string line in types.Lines()) Console.WriteLine(line);
        return true;
    }

    private static int Run(double seconds, AllocationTypes? types, bool headless)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine);
        var script = new System.Text.StringBuilder();
        for (double t = 1; t < WarmupSeconds + seconds + 10; t += 10)
        {
            script.AppendLine(FormattableString.Invariant($"{t} key down W"));
            script.AppendLine(FormattableString.Invariant($"{t + 6} key up W"));
            script.AppendLine(FormattableString.Invariant($"{t + 6} key down S"));
            script.AppendLine(FormattableString.Invariant($"{t + 9.5} key up S"));
        }
        engine.Input.AddDevice(new ScriptPlayer(engine, InputScript.Parse(script.ToString(), "drive-window"), "screenshots"));
        engine.Scenes.Load(SceneNames.GamePlay);

        long threadBefore = 0, allBefore = 0, frameBefore = 0, wallBefore = 0;
        long threadBytes = 0, allBytes = 0, frames = 0;
        double wall = 0;
        bool measuring = false;
        FrameBytesByEvent? kinds = null;
        Func<bool> step = () =>
        {
            if (measuring) kinds!.EndFrame();
            // As fast as the window goes: game time is fixed per frame, so the drive is the same.
            engine.GetSystem<RenderSystem>().Quality.TargetFrameRate = 0;
            double t = engine.Time.ElapsedExact;
            if (!measuring && t >= WarmupSeconds)
            {
                measuring = true;
                types?.Start();
                threadBefore = GC.GetAllocatedBytesForCurrentThread();
                allBefore = GC.GetTotalAllocatedBytes(true);
                frameBefore = engine.Time.FrameCount;
                wallBefore = Stopwatch.GetTimestamp();
                kinds = new FrameBytesByEvent(engine, engine.GetSystem<RenderSystem>().Backend as RaylibRenderBackend);
                kinds.Begin();
            }
            if (measuring && t >= WarmupSeconds + seconds)
            {
                threadBytes = GC.GetAllocatedBytesForCurrentThread() - threadBefore;
                allBytes = GC.GetTotalAllocatedBytes(true) - allBefore;
                frames = engine.Time.FrameCount - frameBefore;
                wall = Stopwatch.GetElapsedTime(wallBefore).TotalSeconds;
                return true;
            }
            return false;
        };
        if (headless) new HeadlessHost(engine, 1f / 60f).RunUntil(step, (float)(WarmupSeconds + seconds + 5));
        else
        {
            var host = new WindowedHost(engine);
            RaylibPlatform.Install(host, engine);
            host.Run(step, 1f / 60f);
        }
        if (frames == 0)
        {
            Console.WriteLine("drive-window: the window closed before the drive was measured; no figure");
            return 1;
        }
        SceneObject? bus = engine.FindWithTag(Tags.Player);
        if (bus == null || bus.Up.Y < 0.9f || !engine.FindFirst<SopirNusantara.Content.World.WorldPlaces>()!.Ground.TryGetHeight(bus.Position.X, bus.Position.Z, out float ground) || bus.Position.Y < ground - 1f)
        {
            Console.WriteLine("drive-window: the bus is missing, overturned or under the ground; no figure");
            return 1;
        }
        Console.WriteLine(FormattableString.Invariant(
            $"drive {(headless ? "headless" : "in the window")}: {frames} frames, {seconds:F0} s of game time in {wall:F1} s, alloc {threadBytes / (double)frames,8:F1} B/frame game thread, {allBytes / (double)frames,8:F1} B/frame all threads"));
        foreach (string line in kinds!.Lines()) Console.WriteLine(line);
        engine.Shutdown();
        return 0;
    }
}
