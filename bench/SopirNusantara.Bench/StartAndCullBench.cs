/*
 * Times the frames after a scene load and the frame cost of terrain with and without culling, both
 * in a window, and also measures the culling components headless. TryRun picks the command and
 * passes its options to LoadStall or TerrainCull, which build an engine, install the Raylib
 * platform on a host and add a probe as a window layer. From there the probe steers the run: its
 * Draw times the gap since its previous call, gathers figures and loads the next scene. Once its
 * Done is true the host's loop ends and the probe's Lines are printed. BuildGrid makes the tile
 * scene for both the windowed and the headless measurement.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SopirNusantara.Content;
using SopirNusantara.Content.Rendering;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Rendering;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Bench;

/// <summary>
/// Two windowed measurements (run under xvfb-run without a desktop):
///   load-stall [--rounds N] [--seconds S]   the longest frame in the first S seconds after the drive has loaded,
///                                           loads with and without the shader warm-up taking turns in one run
///   terrain-cull [--levels 0,3] [--frames N] [--scene grid|world]
///                                           frame cost and draw work with and without terrain culling, per level:
///                                           a grid of tiles with trees under a turning camera, or the drive's world
///                                           as the player's camera sees it at the start
/// and headless: the "terrain64" entries of the table (the culling components' own cost and allocation).
/// </summary>
public static class StartAndCullBench
{
    /// <summary>
    /// False means the command belongs to someone else, and exitCode stays 0. True means it was
    /// taken, even when nothing could be measured: without a usable display the problem goes to the
    /// error stream and exitCode is 3.
    /// </summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || (args[0] != "load-stall" && args[0] != "terrain-cull")) return false;
        string? problem = WindowedHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            exitCode = 3;
            return true;
        }
        var opts = new Dictionary<string, string>(StringComparer.Ordinal);
        // Names and values are read in pairs, so "--rounds 4 --seconds 2" becomes rounds=4 and
        // seconds=2. A last name without a value is left out, and a repeated name keeps its last
        // value.
        for (int i = 1; i + 1 < args.Length; i += 2) opts[args[i].TrimStart('-')] = args[i + 1];
        exitCode = args[0] == "load-stall" ? LoadStall(opts) : TerrainCull(opts);
        return true;
    }

    // ----- the longest frame after a load -----

    private static int LoadStall(Dictionary<string, string> o)
    {
        int rounds = int.Parse(o.GetValueOrDefault("rounds", "3"), CultureInfo.InvariantCulture);
        double window = double.Parse(o.GetValueOrDefault("seconds", "5"), CultureInfo.InvariantCulture);
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GameMenu);
        // A round is one load with the warm-up and one without, so the default 3 rounds make 6
        // loads.
        var probe = new StallProbe(engine, rounds * 2, window);
        var host = new WindowedHost(engine);
        RaylibPlatform.Install(host, engine);
        host.Layers.Add(probe);
        host.Run(() => probe.Done);
        Console.WriteLine($"load-stall: longest frame in the first {window} s after the drive loaded, 1280×720, quality from settings");
        foreach (string line in probe.Lines) Console.WriteLine(line);
        // The argument of Max means "without warm-up", so Max(false) is the warmed figure. A ratio
        // below 1 says the longest frame was shorter with the warm-up.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"max frame: with warm-up {probe.Max(false):F1} ms, without {probe.Max(true):F1} ms, ratio {probe.Max(false) / probe.Max(true):F2}"));
        return 0;
    }

    /// <summary>Loads the drive again and again, every other time without the warm-up, and times the frames after each load.</summary>
    private sealed class StallProbe(GameEngine engine, int loads, double window) : IWindowLayer
    {
        private readonly List<(bool Without, double Max, double P99, int Frames)> _results = [];
        private double _first;
        private readonly List<double> _times = [];
        /// <summary>
        /// Counts loads from 0 once the first one starts; its parity decides whether the warm-up is
        /// left out, and the printed number is one higher.
        /// </summary>
        private int _load = -1;
        /// <summary>
        /// False while waiting in the menu, true from the moment the drive is requested until its
        /// result is stored.
        /// </summary>
        private bool _measuring;
        /// <summary>
        /// Engine time of the drive's first frame, or -1 while that frame has not been seen yet.
        /// </summary>
        private double _loadedAt;
        private long _last;
        private int _menuFrames;

        public List<string> Lines { get; } = [];
        public bool Done => _results.Count >= loads;

        /// <summary>
        /// The worst frame over the loads of one kind, or 0 when there are none.
        /// </summary>
        public double Max(bool without)
        {
            double m = 0;
            foreach (var r in _results) if (r.Without == without) m = Math.Max(m, r.Max);
            return m;
        }

        public void Draw(GameEngine e)
        {
            long now = Stopwatch.GetTimestamp();
            // The very first call has nothing to measure from and counts as 0. The stamp is
            // renewed on each call, also in the menu and while loading, so a measured gap spans
            // one frame and not the whole wait.
            double ms = _last == 0 ? 0 : Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _last = now;
            if (Done) return;
            string scene = engine.ActiveScene.Name;
            if (!_measuring)
            {
                // In the menu: let it settle, then load the drive with or without the warm-up.
                if (scene != SceneNames.GameMenu || ++_menuFrames < 30) return;
                _menuFrames = 0;
                _load++;
                // Set before the load is requested, so the scene starts with the right choice:
                // loads 0, 2, 4 keep the warm-up and 1, 3, 5 go without. Taking turns spreads slow
                // changes of the machine over both kinds.
                engine.GetShared<SceneStartOptions>().LeaveOutShaderWarm = _load % 2 == 1;
                engine.Scenes.Load(SceneNames.GamePlay);
                _measuring = true;
                _loadedAt = -1;
                return;
            }
            // The load has been requested but the drive is not the active scene yet; these frames
            // belong to neither figure.
            if (scene != SceneNames.GamePlay) return;
            if (_loadedAt < 0)
            {
                // The frame that starts the scene (and warms it up) is hidden by the loading: counted apart.
                _loadedAt = engine.Time.UnscaledElapsed;
                _first = ms;
                _times.Clear();
                return;
            }
            _times.Add(ms);
            if (engine.Time.UnscaledElapsed - _loadedAt < window) return;
            // Sorting in place lets the median, the 99th percentile and the maximum be read by
            // index. With 300 frames the percentile is entry 297; with 100 or fewer it is the last
            // entry, the same as the maximum.
            _times.Sort();
            bool without = _load % 2 == 1;
            double median = _times[_times.Count / 2];
            var r = (without, _times[^1], _times[(int)(_times.Count * 0.99)], _times.Count);
            _results.Add(r);
            Lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"load {_load + 1} {(without ? "without warm-up" : "with warm-up   ")}  frames {r.Item4,4}  max {r.Item2,7:F1} ms  p99 {r.Item3,6:F1} ms  median {median,5:F1} ms  starting frame {_first,6:F1} ms"));
            // Back to waiting: the menu frames are counted afresh once the menu is active again,
            // so the next load also starts from a settled menu.
            _measuring = false;
            engine.Scenes.Load(SceneNames.GameMenu);
        }
    }

    // ----- terrain culling -----

    private const int TilesPerSide = 8;
    /// <summary>
    /// In metres; 8 tiles a side make a square of 2000 m.
    /// </summary>
    private const float TileSize = 250f;

    private static int TerrainCull(Dictionary<string, string> o)
    {
        int[] levels = [.. o.GetValueOrDefault("levels", "0,3").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
        int frames = int.Parse(o.GetValueOrDefault("frames", "360"), CultureInfo.InvariantCulture);
        bool world = o.GetValueOrDefault("scene", "grid") == "world";
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        if (world)
        {
            GameContent.Register(engine);
            foreach (bool culled in (ReadOnlySpan<bool>)[true, false])
            {
                // The same drive, its tiles with or without their culling components.
                engine.Scenes.Register(culled ? "GridCulled" : "GridDrawn", s =>
                {
                    // Set when the scene is built, not when it is registered: both scenes read the
                    // same shared options, so a value set at registration would be overwritten by
                    // the second one. It has to come before the build that reads it.
                    engine.GetShared<SceneStartOptions>().LeaveOutTerrainCulling = !culled;
                    return GamePlayBuild(s);
                });
            }
        }
        else
        {
            engine.Scenes.Register("GridCulled", s => BuildGrid(s, culled: true));
            engine.Scenes.Register("GridDrawn", s => BuildGrid(s, culled: false));
        }
        var runs = new List<(int Level, bool Culled)>();
        foreach (int level in levels)
        {
            // The drawn run must come right before the culled one of the same level, because
            // CullProbe divides a culled mean by the mean of the run before it. Levels 0,3 give
            // four runs.
            runs.Add((level, false));
            runs.Add((level, true));
        }
        var probe = new CullProbe(engine, runs, frames, 60);
        var host = new WindowedHost(engine);
        RaylibPlatform.Install(host, engine);
        // No frame rate cap, so the times show the cost of a frame and not the wait for the next
        // one.
        engine.GetSystem<RenderSystem>().Quality.TargetFrameRate = 0;
        host.Layers.Add(probe);
        engine.Scenes.Load("GridDrawn");
        host.Run(() => probe.Done);
        Console.WriteLine(world
            ? "terrain-cull: the drive's world from the player's camera at the start, 1280×720"
            : $"terrain-cull: {TilesPerSide * TilesPerSide} tiles of {TileSize} m with 300 trees each, camera turning at the centre, 1280×720");
        foreach (string line in probe.Lines) Console.WriteLine(line);
        return 0;
    }

    private static IEnumerable<float> GamePlayBuild(Scene scene) => Content.Scenes.GamePlayScene.Build(scene);

    /// <summary>The culling components' own cost over a grid of 64 tiles, headless, against the same grid without them.</summary>
    public static FrameStats.Result Headless(int frames, bool culled)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        engine.Scenes.Register("Grid", s => BuildGrid(s, culled));
        engine.Scenes.Load("Grid");
        return FrameStats.Measure(culled ? "64 terrain tiles, culled (turning camera)" : "64 terrain tiles, not culled (floor)", engine, frames);
    }

    /// <summary>A grid of rolling tiles with trees around the origin, and a camera at its centre turning once round per run.</summary>
    public static void BuildGrid(Scene scene, bool culled)
    {
        scene.CreateObject("Langit").AddComponent<TimeOfDaySky>().SetTime(2026, 172, 10, 0, 0);
        var grass = new Material("rumput") { Color = new Vector4(0.42f, 0.62f, 0.3f, 1f) };
        var leaves = new Material("pohon") { Color = new Vector4(0.15f, 0.42f, 0.16f, 1f) };
        Mesh tree = MeshBuilder.Sphere(2.2f, 6, 8);
        // A fixed seed, and the culled flag draws no numbers, so both grids get the same trees in
        // the same places.
        var random = new GameRandom(5);
        const int res = 65;
        float half = TilesPerSide * TileSize / 2f;
        for (int tz = 0; tz < TilesPerSide; tz++)
        {
            for (int tx = 0; tx < TilesPerSide; tx++)
            {
                SceneObject tile = scene.CreateObject($"Petak{tx}_{tz}");
                // A tile's position is its low corner: subtracting half (1000 m) puts the corners
                // from -1000 to 750 and the origin in the middle of the grid.
                tile.Position = new Vector3(tx * TileSize - half, -2f, tz * TileSize - half);
                Terrain t = tile.AddComponent<Terrain>();
                t.Size = new Vector3(TileSize, 30f, TileSize);
                var heights = new float[res * res];
                for (int j = 0; j < res; j++)
                {
                    for (int i = 0; i < res; i++)
                    {
                        // Heights come from world coordinates, so the last sample of a tile falls
                        // on the first of its neighbour and the edges meet. 65 samples span 64
                        // steps of about 3.9 m, and the values stay between 1.5 and 16.5.
                        float x = tile.Position.X + TileSize * i / (res - 1), z = tile.Position.Z + TileSize * j / (res - 1);
                        heights[j * res + i] = 30f * (0.3f + 0.25f * MathF.Sin(x * 0.011f) * MathF.Cos(z * 0.009f));
                    }
                }
                t.SetHeights(heights, res);
                t.Material = grass;
                t.TreeMesh = tree;
                t.TreeMaterial = leaves;
                for (int k = 0; k < 300; k++) t.AddTree(random.Range(0f, TileSize), random.Range(0f, TileSize), random.Range(0.8f, 1.5f));
                if (culled) tile.AddComponent<TerrainCullingSystem>().disableTrees = true;
            }
        }
        SceneObject eye = scene.CreateObject("Kamera");
        eye.Position = new Vector3(0f, 25f, 0f);
        Camera cam = eye.AddComponent<Camera>();
        cam.IsMain = true;
        // The grid's corners lie about 1414 m from the centre, so the far plane cuts nothing off
        // and differences come from the culling.
        cam.FarClip = 3000f;
        eye.AddComponent<Turner>();
    }

    private sealed class Turner : Component
    {
        /// <summary>
        /// The angle follows the frame count and not the clock, so slow and fast runs see the same
        /// steps. At one degree a frame the default 360 frames make one full turn.
        /// </summary>
        protected override void OnFrame() => Owner.Rotation = GameMath.FromEuler(8f, Time.FrameCount * 1f, 0f);
    }

    private sealed class CullProbe(GameEngine engine, List<(int Level, bool Culled)> runs, int frames, int warmup) : IWindowLayer
    {
        private readonly List<double> _times = [];
        private long _last;
        /// <summary>
        /// _frame is -1 until the run's scene is active and prepared, then counts its frames.
        /// </summary>
        private int _run, _frame = -1;
        private double _drawCalls, _instances;
        private readonly double[] _mean = new double[runs.Count];

        public List<string> Lines { get; } = [];
        public bool Done => _run >= runs.Count;

        public void Draw(GameEngine e)
        {
            long now = Stopwatch.GetTimestamp();
            double ms = _last == 0 ? 0 : Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
            _last = now;
            if (Done) return;
            var (level, culled) = runs[_run];
            string want = culled ? "GridCulled" : "GridDrawn";
            RenderSystem render = engine.GetSystem<RenderSystem>();
            // Neighbouring runs always want different scenes, so each run after the first begins
            // with a load, and nothing is counted until that scene is active.
            if (engine.ActiveScene.Name != want)
            {
                engine.Scenes.Load(want);
                return;
            }
            if (_frame < 0)
            {
                // The level and the shaders are prepared in a frame of their own, which is not
                // measured; the cap is lifted again after the level is set.
                render.Quality.SetLevel(level);
                render.Quality.TargetFrameRate = 0;
                render.WarmUpShaders();
                _frame = 0;
                return;
            }
            // The test sees the count before it is raised. With a warm-up of 60 and 360 frames,
            // counts 0 to 60 are skipped and 61 to 420 recorded, exactly 360 samples, and the run
            // ends as the count reaches 421.
            if (_frame++ > warmup)
            {
                _times.Add(ms);
                _drawCalls += render.Stats.DrawCalls;
                _instances += render.Stats.Instances;
            }
            if (_frame <= warmup + frames) return;
            double mean = _times.Average();
            _mean[_run] = mean;
            string ratio = culled ? string.Create(CultureInfo.InvariantCulture, $"  culled/drawn {mean / _mean[_run - 1]:F2}") : "";
            Lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"level {level} {(culled ? "culled" : "drawn "),-6}  mean {mean,6:F2} ms  draw calls {_drawCalls / _times.Count,6:F0}  instances {_instances / _times.Count,7:F0}{ratio}"));
            // The sums, the times and the frame count start over, so the next run inherits
            // nothing; only _mean is kept, for the ratio.
            _times.Clear();
            _drawCalls = _instances = 0;
            _frame = -1;
            _run++;
        }
    }
}
