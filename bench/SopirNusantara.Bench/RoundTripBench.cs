using System.Globalization;
using SopirNusantara.Content;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Settings;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Bench;

/// <summary>
/// Memory over scene round trips in a window (run under xvfb-run without a desktop):
///   round-trips [--trips N] [--picture SIZE] [--traffic Low|Medium|High] [--drive-seconds S] [--trim]
/// menu → drive (S seconds, default 5, at the traffic given, default High) → menu, N times, with a player's picture of
/// SIZE² pixels on the shown bus. At the end of each drive and after each return to the menu it prints the process's
/// memory by kind (resident, managed heap after a full collection, glibc's heap in use and held free, the bytes the
/// window holds on the card: under a software renderer those are in the process too), the render system's batch
/// table, the window's card copies and how long the window's hand-back of memory after the scene change took. At the
/// end: resident memory in the menu after each trip and its farthest distance from trip 1, the most while driving and
/// the process's peak. Flat figures mean an unloaded scene leaves nothing behind. --trim hands glibc's free pages back
/// before each reading, to tell what the allocator only holds from what is in use.
/// </summary>
public static class RoundTripBench
{
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "round-trips") return false;
        string? problem = WindowedHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            exitCode = 3;
            return true;
        }
        int trips = 20, size = 2048;
        float driveSeconds = 5f;
        string traffic = SettingValues.High;
        bool trim = false;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--trim") trim = true;
            else if (i + 1 >= args.Length) break;
            else if (args[i] == "--trips") trips = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--picture") size = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--traffic") traffic = args[++i];
            else if (args[i] == "--drive-seconds") driveSeconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        exitCode = Run(trips, size, traffic, driveSeconds, trim);
        return true;
    }

    private static int Run(int trips, int pictureSize, string traffic, float driveSeconds, bool trim)
    {
        string picture = Path.Combine(Path.GetTempPath(), $"sopir-roundtrip-{pictureSize}.png");
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.CarID, 0);
        settings.SetText(SettingKeys.Gambar(0), picture);
        settings.SetText(SettingKeys.Traffic, traffic);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine);
        var host = new WindowedHost(engine);
        RaylibPlatform.Install(host, engine);
        RaylibRenderBackend backend = (RaylibRenderBackend)engine.GetSystem<RenderSystem>().Backend!;
        host.WindowOpened += _ =>
        {
            // A big picture of the player's, made with the window's own image tools.
            Raylib_cs.Image img = Rl.GenImageGradientLinear(pictureSize, pictureSize, 45, Raylib_cs.Color.Red, Raylib_cs.Color.Blue);
            Rl.ExportImage(img, picture);
            Rl.UnloadImage(img);
            engine.Scenes.Load(SceneNames.GameMenu);
        };

        var inMenu = new List<ProcessMemory>();
        var driving = new List<ProcessMemory>();
        int trip = 0, frame = 0;
        const int MenuFrames = 30;
        int driveFrames = Math.Max(1, (int)(driveSeconds * 60f));
        host.Run(() =>
        {
            frame++;
            if (frame == MenuFrames)
            {
                inMenu.Add(Report(engine, backend, $"trip {trip,3}", trim));
                if (trip == trips) return true;
                engine.Scenes.Load(SceneNames.GamePlay);
            }
            else if (frame == MenuFrames + driveFrames)
            {
                driving.Add(Report(engine, backend, $"drive {trip + 1,2}", trim));
                engine.Scenes.Load(SceneNames.GameMenu);
                frame = 0;
                trip++;
            }
            return false;
        }, 1f / 60f);
        engine.Shutdown();
        File.Delete(picture);
        if (inMenu.Count < 2) return 1;
        double first = inMenu[1].Resident, farthest = 0, mostDriving = 0;
        for (int i = 2; i < inMenu.Count; i++) farthest = Math.Max(farthest, Math.Abs(inMenu[i].Resident - first));
        foreach (ProcessMemory m in driving) mostDriving = Math.Max(mostDriving, m.Resident);
        var menuFigures = new System.Text.StringBuilder();
        for (int i = 1; i < inMenu.Count; i++) menuFigures.Append(CultureInfo.InvariantCulture, $"{(i > 1 ? ", " : "")}{inMenu[i].Resident:F0}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round trips {trips}: resident in the menu after trips 1–{trips}: {menuFigures} MB (farthest from trip 1 {farthest:F1} MB); " +
            $"most while driving {mostDriving:F1} MB; peak {inMenu[^1].Peak:F1} MB; managed live in the menu {inMenu[1].ManagedLive:F1} → {inMenu[^1].ManagedLive:F1} MB"));
        return 0;
    }

    private static ProcessMemory Report(GameEngine engine, RaylibRenderBackend backend, string label, bool trim)
    {
        if (trim) NativeHeap.Trim();
        ProcessMemory m = ProcessMemory.Read();
        var (meshes, pictures, targets) = backend.CardCopies;
        var (meshBytes, pictureBytes, targetBytes) = backend.CardBytes;
        const double MB = 1048576.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {m}  last hand-back {backend.LastReleaseSeconds * 1000.0,5:F1} ms  batches {engine.GetSystem<RenderSystem>().BatchTableSize,5}  " +
            $"card meshes {meshes,5} ({meshBytes / MB:F1} MB)  pictures {pictures,4} ({pictureBytes / MB:F1} MB)  targets {targets,3} ({targetBytes / MB:F1} MB)"));
        return m;
    }
}
