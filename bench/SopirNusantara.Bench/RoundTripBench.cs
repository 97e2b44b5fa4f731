using System.Diagnostics;
using System.Globalization;
using SopirNusantara.Content;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Settings;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Bench;

/// <summary>
/// Memory over scene round trips in a window (run under xvfb-run without a desktop):
///   round-trips [--trips N] [--picture SIZE]
/// menu → drive → menu, N times, with a player's picture of SIZE² pixels on the shown bus. After each return to the
/// menu it prints the managed heap (after a full collection), the process's resident memory, the render system's
/// batch table and the window's card copies. Flat figures mean an unloaded scene leaves nothing behind.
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
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--trips") trips = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--picture") size = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        exitCode = Run(trips, size);
        return true;
    }

    private static int Run(int trips, int pictureSize)
    {
        string picture = Path.Combine(Path.GetTempPath(), $"sopir-roundtrip-{pictureSize}.png");
        var settings = new MemorySettingsStore();
        settings.SetInt(SettingKeys.CarID, 0);
        settings.SetText(SettingKeys.Gambar(0), picture);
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

        var lines = new List<(double Heap, double Resident)>();
        int trip = 0, frame = 0;
        const int MenuFrames = 30, DriveFrames = 60;
        host.Run(() =>
        {
            frame++;
            if (frame == MenuFrames)
            {
                Report(engine, backend, trip, lines);
                if (trip == trips) return true;
                engine.Scenes.Load(SceneNames.GamePlay);
            }
            else if (frame == MenuFrames + DriveFrames)
            {
                engine.Scenes.Load(SceneNames.GameMenu);
                frame = 0;
                trip++;
            }
            return false;
        }, 1f / 60f);
        engine.Shutdown();
        File.Delete(picture);
        if (lines.Count < 2) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round trips {trips}: heap {lines[1].Heap:F1} → {lines[^1].Heap:F1} MB ({lines[^1].Heap - lines[1].Heap:+0.0;-0.0} MB), " +
            $"resident {lines[1].Resident:F1} → {lines[^1].Resident:F1} MB ({lines[^1].Resident - lines[1].Resident:+0.0;-0.0} MB), from trip 1 to trip {trips}"));
        return 0;
    }

    private static void Report(GameEngine engine, RaylibRenderBackend backend, int trip, List<(double, double)> lines)
    {
        double heap = GC.GetTotalMemory(true) / 1048576.0;
        using var self = Process.GetCurrentProcess();
        double resident = self.WorkingSet64 / 1048576.0;
        lines.Add((heap, resident));
        var (meshes, pictures, targets) = backend.CardCopies;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"trip {trip,3}: heap {heap,7:F1} MB  resident {resident,7:F1} MB  batches {engine.GetSystem<RenderSystem>().BatchTableSize,5}  " +
            $"card meshes {meshes,5}  pictures {pictures,4}  targets {targets,3}"));
    }
}
