using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Bench;

/// <summary>
/// The render bench and its pictures, in a window (run under xvfb-run without a desktop):
///   render-fps [--levels 0,1,2,3] [--frames N] [--shadows on|off|both] [--scene world|gameplay|test]
///              [--hour HH:MM] [--traffic Low|Medium|High]   (the last two for the gameplay scene, the full world)
///              [--ground patches|whole]                 near ground in patches (the game's) or whole tiles
///                                                      frames per second of the synthetic world per quality level,
///                                                      with the level's shadows, without, or both side by side
///   render-floor [--level L] [--frames N]              the same frames against bare raylib drawing what they drew
///   render-floor --scene gameplay [--level L] [--hour HH:MM] [--old DIR]   the driving screen against bare raylib
///                                                      drawing its views' triangles (see GameplayFloor)
///   render-shadows --out DIR                           the shadow test's four pictures (see ShadowShots)
///   render-shot --out FILE [--scene world|test] [--hour H] [--quality Q] [--frames N] [--minimap]
/// and headless: the "render5k" entry of the table (culling and batching cost per frame).
/// </summary>
public static class RenderBench
{
    public const string WorldScene = "RenderWorld";
    public const string TestScene = "RenderTest";

    /// <summary>Runs a windowed render command; false when args name none.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] is not ("render-fps" or "render-shot" or "render-floor" or "render-shadows")) return false;
        string? problem = WindowedHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            exitCode = 3;
            return true;
        }
        var opts = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) continue;
            opts[args[i][2..]] = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "true";
        }
        exitCode = args[0] switch
        {
            "render-fps" => Fps(opts),
            "render-floor" => DrawFloor.Run(opts),
            "render-shadows" => ShadowShots.Run(opts),
            _ => Shot(opts),
        };
        return true;
    }

    public static GameEngine NewEngine(string scene)
    {
        var engine = new GameEngine(log: new GameLog(new TextLogSink(Console.Error)));
        engine.Scenes.Register(WorldScene, s => RenderWorld.Build(s));
        engine.Scenes.Register(TestScene, BuildTestScene);
        engine.Scenes.Load(scene);
        return engine;
    }

    /// <summary>The driving scene with the bus at its start, as the game opens it from the menu.</summary>
    public static GameEngine GameplayEngine(string traffic = "")
    {
        var settings = new MemorySettingsStore();
        if (traffic.Length > 0) settings.SetText(SopirNusantara.Game.Settings.SettingKeys.Traffic, traffic);
        settings.SetText(SopirNusantara.Game.Settings.SettingKeys.Setir, SopirNusantara.Game.Settings.SettingValues.SetirTombol);
        var engine = new GameEngine(settings, new GameLog(new TextLogSink(Console.Error)));
        SopirNusantara.Content.GameContent.Register(engine);
        engine.Scenes.Load(SopirNusantara.Game.Settings.SceneNames.GamePlay);
        return engine;
    }

    /// <summary>Headless cost of visibility and batching for the 5,000-renderer world.</summary>
    public static FrameStats.Result Headless(int frames)
    {
        GameEngine engine = NewEngine(WorldScene);
        engine.GetSystem<RenderSystem>().Quality.SetLevel(0);
        return FrameStats.Measure("render 5,000 renderers (cull+batch)", engine, frames);
    }

    /// <summary>
    /// A known picture for the windowed test: from a camera at (0, 1, 0) looking along +Z, a red box at
    /// (2.5, 0.5, 8) to the right and a blue one at (−2.5, 0.5, 8) to the left, on grey ground, under a noon sky.
    /// </summary>
    public static void BuildTestScene(Scene scene)
    {
        scene.CreateObject("Langit").AddComponent<TimeOfDaySky>().SetTime(2024, 172, 12, 0, 0);
        SceneObject ground = scene.CreateObject("Tanah");
        ground.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Plane(200, 200, 4);
        ground.AddComponent<Renderer>().SharedMaterial = new Material("abu") { Color = new Vector4(0.5f, 0.5f, 0.5f, 1f) };
        Mesh cube = MeshBuilder.Box(Vector3.One);
        foreach (var (name, x, color) in new[] { ("Merah", 2.5f, new Vector4(1, 0, 0, 1)), ("Biru", -2.5f, new Vector4(0, 0, 1, 1)) })
        {
            SceneObject box = scene.CreateObject(name);
            box.Position = new Vector3(x, 0.5f, 8f);
            box.AddComponent<MeshFilter>().SharedMesh = cube;
            box.AddComponent<Renderer>().SharedMaterial = new Material(name) { Color = color };
        }
        SceneObject eye = scene.CreateObject("Kamera");
        eye.Position = new Vector3(0, 1, 0);
        Camera cam = eye.AddComponent<Camera>();
        cam.IsMain = true;
    }

    private static int Shot(Dictionary<string, string> o)
    {
        string output = Path.GetFullPath(o.GetValueOrDefault("out", "render.png"));
        GameEngine engine = NewEngine(o.GetValueOrDefault("scene", "world") == "test" ? TestScene : WorldScene);
        RenderSystem render = engine.GetSystem<RenderSystem>();
        if (o.TryGetValue("quality", out string? q)) render.Quality.SetLevel(int.Parse(q, CultureInfo.InvariantCulture));
        if (o.TryGetValue("hour", out string? h) && TimeOfDaySky.Live(engine) is { } sky)
        {
            double hours = double.Parse(h, CultureInfo.InvariantCulture);
            sky.SetTime(sky.Year, sky.DayOfYear, (int)hours, (int)(hours % 1 * 60), 0);
        }
        int frames = int.Parse(o.GetValueOrDefault("frames", "30"), CultureInfo.InvariantCulture);
        var host = new WindowedHost(engine);
        RaylibPlatform.Install(host, engine);
        if (o.ContainsKey("minimap")) host.Layers.Add(new MinimapLayer(engine));
        host.WindowOpened += e => e.GetSystem<RenderSystem>().WarmUpShaders();
        host.Run(() =>
        {
            if (engine.Time.FrameCount == frames) engine.RequestScreenshot(output);
            return engine.Time.FrameCount > frames;
        }, 1f / 60f);
        Console.WriteLine($"{output}  draw calls {render.Stats.DrawCalls}  batches {render.Stats.Batches}  visible {render.Stats.VisibleRenderers}");
        return File.Exists(output) ? 0 : 1;
    }

    private static int Fps(Dictionary<string, string> o)
    {
        int[] levels = [.. o.GetValueOrDefault("levels", "0,1,2,3").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
        int frames = int.Parse(o.GetValueOrDefault("frames", "300"), CultureInfo.InvariantCulture);
        string shadows = o.GetValueOrDefault("shadows", "on");
        bool[] switches = shadows switch { "off" => [false], "both" => [true, false], _ => [true] };
        var runs = new List<(int Level, bool Shadows)>();
        foreach (int level in levels) foreach (bool on in switches) runs.Add((level, on));
        GameEngine engine = o.GetValueOrDefault("scene", "world") switch { "gameplay" => GameplayEngine(o.GetValueOrDefault("traffic", "")), "test" => NewEngine(TestScene), _ => NewEngine(WorldScene) };
        RenderSystem render = engine.GetSystem<RenderSystem>();
        render.Quality.TargetFrameRate = 0; // as fast as it goes
        // --ground whole: near ground as whole tiles by distance instead of patches, to weigh draw calls against triangles.
        render.GroundInPatches = o.GetValueOrDefault("ground", "patches") != "whole";
        var probe = new FpsProbe(engine, runs, frames, 60);
        var host = new WindowedHost(engine);
        RaylibPlatform.Install(host, engine);
        host.Layers.Add(probe);
        host.WindowOpened += e => e.GetSystem<RenderSystem>().WarmUpShaders();
        // --hour HH:MM sets the sky's clock of a scene that has one (night and its lamps against the day).
        if (o.TryGetValue("hour", out string? hour)) host.WindowOpened += e => e.ScriptVerbs["time"]([hour]);
        host.Run(() => probe.Done);
        string scene = o.GetValueOrDefault("scene", "world");
        Console.WriteLine(scene == "world" ? $"render-fps: {RenderWorld.Renderers} renderers ({RenderWorld.Moving} moving), 1280×720" : $"render-fps: scene {scene}, 1280×720");
        foreach (string line in probe.Lines) Console.WriteLine(line);
        return 0;
    }

    /// <summary>Counts frame times per level (with or without its shadows), switching after each run of frames.</summary>
    internal sealed class FpsProbe(GameEngine engine, List<(int Level, bool Shadows)> runs, int frames, int warmup) : IWindowLayer
    {
        private readonly Dictionary<int, double> _withShadows = [];
        private readonly List<double> _times = [];
        private long _last;
        private int _level, _frame;
        private double _drawCalls, _batches, _visible;

        public List<string> Lines { get; } = [];
        public bool Done => _level >= runs.Count;

        /// <summary>Mean and median frame time of each run, in order.</summary>
        public List<double> Means { get; } = [];
        public List<double> Medians { get; } = [];

        /// <summary>Processor time of the whole process (the software renderer's threads too) per frame of each run.</summary>
        public List<double> CpuPerFrame { get; } = [];

        private TimeSpan _cpuStart;

        public void Draw(GameEngine e)
        {
            RenderSystem render = engine.GetSystem<RenderSystem>();
            if (Done) return;
            if (_frame == 0)
            {
                render.Quality.SetLevel(runs[_level].Level);
                render.Quality.ShadowsEnabled = runs[_level].Shadows;
            }
            long now = Stopwatch.GetTimestamp();
            if (_frame == warmup) _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (_frame > warmup)
            {
                _times.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
                _drawCalls += render.Stats.DrawCalls;
                _batches += render.Stats.Batches;
                _visible += render.Stats.VisibleRenderers;
            }
            _last = now;
            if (++_frame > warmup + frames)
            {
                _times.Sort();
                double mean = _times.Average();
                QualityLevel q = render.Quality.Current;
                (int level, bool shadows) = runs[_level];
                Means.Add(mean);
                Medians.Add(_times[_times.Count / 2]);
                CpuPerFrame.Add((Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / _times.Count);
                string against = "";
                if (shadows) _withShadows[level] = mean;
                else if (_withShadows.TryGetValue(level, out double on)) against = string.Create(CultureInfo.InvariantCulture, $"  shadows cost ×{on / mean:F2}");
                Lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"level {render.Quality.LevelIndex} {q.Name,-7} shadows {(shadows ? q.Shadows.ToString() : "none"),-6} fps {1000 / mean,6:F1}  mean {mean,6:F2} ms  p95 {_times[(int)(_times.Count * 0.95)],6:F2} ms  cpu {CpuPerFrame[^1],6:F2} ms  " +
                    $"draw calls {_drawCalls / _times.Count,5:F0}  batches {_batches / _times.Count,5:F0}  visible renderers {_visible / _times.Count,5:F0}  draw distance {q.DrawDistance}{against}"));
                _times.Clear();
                _drawCalls = _batches = _visible = 0;
                _frame = 0;
                _level++;
            }
        }
    }

    /// <summary>Shows a camera's render target in a corner, as a UI image would: through the shared texture cache.</summary>
    private sealed class MinimapLayer : IWindowLayer
    {
        private readonly RenderTarget _target = new(256, 256, "peta kecil");

        public MinimapLayer(GameEngine engine)
        {
            SceneObject o = engine.CreateObject("KameraPeta");
            o.Position = new Vector3(0, 300, -150);
            o.Rotation = GameMath.FromEuler(90, 0, 0);
            Camera c = o.AddComponent<Camera>();
            c.Projection = ProjectionKind.Orthographic;
            c.OrthographicSize = 120f;
            c.Depth = -1;
            c.Target = _target;
            c.Clear = CameraClear.Color;
            c.ClearColor = new Vector4(0.1f, 0.2f, 0.3f, 1f);
            c.FarClip = 400f;
        }

        public void Draw(GameEngine engine)
        {
            Raylib_cs.Texture2D t = RaylibTextureCache.Shared.Get(_target.Texture);
            Rl.DrawTexture(t, engine.Screen.Width - 266, 10, Raylib_cs.Color.White);
            Rl.DrawRectangleLines(engine.Screen.Width - 266, 10, 256, 256, Raylib_cs.Color.White);
        }
    }
}
