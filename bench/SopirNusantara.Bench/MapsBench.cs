using System.Diagnostics;
using System.Globalization;
using SopirNusantara.Content;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Bench;

/// <summary>
/// Frames per second in the window with the mirror and the minimap drawing, against the same view with both off
/// (run under xvfb-run): maps-fps [--frames N]. The GamePlay scene of the shipped world, the bus standing at the
/// start in the driver's view; at quality 0 and 3, blocks of N frames (default 300, after 90 warm-up frames) with both
/// on, neither, each alone, twice over in turn, so drift of the machine falls on all sides alike. Ratios count.
/// </summary>
public static class MapsBench
{
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "maps-fps") return false;
        string? problem = WindowedHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            exitCode = 3;
            return true;
        }
        int frames = 300;
        for (int i = 1; i + 1 < args.Length; i++) if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);

        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Kota, "satu");
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        var probe = new Probe(engine, frames, 90);
        var host = new WindowedHost(engine);
        RaylibPlatform.Install(host, engine);
        host.Layers.Add(probe);
        host.WindowOpened += e => e.GetSystem<RenderSystem>().WarmUpShaders();
        host.Run(() => probe.Done, 1f / 60f);
        SceneObject? bus = engine.FindWithTag(Tags.Player);
        if (bus == null || bus.Up.Y < 0.9f || probe.Lines.Count == 0)
        {
            Console.WriteLine("maps-fps: the bus is missing or overturned, or the window closed early; no figure");
            return true;
        }
        Console.WriteLine("maps-fps: GamePlay, driver's view at the start, 1280×720");
        foreach (string line in probe.Lines) Console.WriteLine(line);
        engine.Shutdown();
        return true;
    }

    private sealed class Probe(GameEngine engine, int frames, int warmup) : IWindowLayer
    {
        // Level, mirror on, minimap on: both, neither, each alone, twice over.
        private static readonly (int Level, bool Mirror, bool Mini)[] Phases =
        [
            (0, true, true), (0, false, false), (0, true, false), (0, false, true), (0, true, true), (0, false, false), (0, true, false), (0, false, true),
            (3, true, true), (3, false, false), (3, true, false), (3, false, true), (3, true, true), (3, false, false), (3, true, false), (3, false, true),
        ];
        private readonly List<double> _times = [];
        private readonly double[] _sum = new double[8];
        private readonly long[] _count = new long[8];
        private long _last;
        private int _phase = -1, _frame;

        public List<string> Lines { get; } = [];
        public bool Done => _phase >= Phases.Length;

        public void Draw(GameEngine e)
        {
            if (Done) return;
            if (_phase < 0)
            {
                // Into the driver's view (which shows the mirror) once the scene has started.
                if (engine.FindAll<CameraController>() is not [CameraController cams]) return;
                cams.NextCameraMode();
                cams.NextCameraMode();
                engine.GetSystem<RenderSystem>().Quality.TargetFrameRate = 0;
                _phase = 0;
                return;
            }
            var (level, mirror, mini) = Phases[_phase];
            if (_frame == 0)
            {
                engine.GetSystem<RenderSystem>().Quality.SetLevel(level);
                Switch(mirror, mini);
            }
            long now = Stopwatch.GetTimestamp();
            if (_frame > warmup) _times.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            _last = now;
            if (++_frame <= warmup + frames) return;
            int key = (level == 0 ? 0 : 4) + (mirror ? 0 : 2) + (mini ? 0 : 1);
            _sum[key] += _times.Sum();
            _count[key] += _times.Count;
            _times.Clear();
            _frame = 0;
            _phase++;
            if (Done)
            {
                for (int l = 0; l < 2; l++)
                {
                    double Mean(int k) => _sum[l * 4 + k] / _count[l * 4 + k];
                    double both = Mean(0), mirrorOnly = Mean(1), miniOnly = Mean(2), none = Mean(3);
                    Lines.Add(string.Create(CultureInfo.InvariantCulture,
                        $"level {(l == 0 ? 0 : 3)}  both: fps {1000 / both,5:F1} ({both,5:F2} ms)  mirror only {1000 / mirrorOnly,5:F1}  minimap only {1000 / miniOnly,5:F1}  neither {1000 / none,5:F1} ({none,5:F2} ms)  both/neither time ×{both / none:F2}"));
                }
            }
        }

        // The mirror's camera and glass, and the minimap's display (its camera follows it).
        private void Switch(bool mirror, bool mini)
        {
            foreach (SpionMount m in engine.FindAll<SpionMount>(includeInactive: true)) m.Owner.SetActive(mirror);
            foreach (CameraController c in engine.FindAll<CameraController>()) c.KacaSpion?.SetActive(mirror);
            foreach (MiniMap m in engine.FindAll<MiniMap>(includeInactive: true)) m.Owner.SetActive(mini);
        }
    }
}
