using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Content.Scenes;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Bench;

/// <summary>
/// Three hundred street lamps along three streets and six buses standing among them with head lamps, hazard
/// lights and strobe bars running. Headless: frame cost and allocation at night against the same world by day.
/// In a window (lights-fps [--frames N]): frames per second at night against the same view by day, at
/// quality 0 and 3 (--shot FILE keeps a picture of the night view at quality 3).
/// </summary>
public static class LightsBench
{
    public const string SceneName = "LampuBench";
    public const int Lamps = 300, Buses = 6;

    public static void Build(Scene scene)
    {
        TimeOfDaySky sky = scene.CreateObject("Langit").AddComponent<TimeOfDaySky>();
        sky.ClockRate = 0f;
        sky.SetTime(2026, 200, 21, 0, 0);
        SceneObject ground = scene.CreateObject("Tanah");
        (Vector3[] v, int[] i) = GroundMesh.Grid(2400f, 60);
        ground.AddComponent<TriangleMeshCollider>().SetMesh(v, i);
        ground.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Plane(2400f, 2400f, 8);
        ground.AddComponent<Renderer>().SharedMaterial = new Material("aspal") { Color = new Vector4(0.3f, 0.3f, 0.32f, 1f) };

        // Three streets 40 m apart, lamps on both sides every 20 m.
        SceneObject lamps = scene.CreateObject("LampuJalan");
        int placed = 0;
        for (int street = 0; placed < Lamps; street++)
        {
            float x = (street - 1) * 40f;
            for (int k = 0; k < 50 && placed < Lamps; k++)
            {
                float z = -500f + k * 20f;
                StreetLampBuilder.Place(lamps, new Vector3(x - 6f, 0f, z), Vector3.UnitX);
                StreetLampBuilder.Place(lamps, new Vector3(x + 6f, 0f, z + 10f), -Vector3.UnitX);
                placed += 2;
            }
        }

        for (int b = 0; b < Buses; b++)
        {
            BusDesign design = BusCatalogue.All[b % BusCatalogue.All.Count];
            SceneObject bus = GamePlayScene.DrivableBus(design, BusMaterials.For(design));
            bus.Tag = b == 0 ? Tags.Player : "";
            bus.Position = new Vector3((b % 3 - 1) * 40f - 2f, 0.2f, -60f + b / 3 * 30f);
            scene.Add(bus);
            var vm = bus.GetComponent<Game.Driving.VehicleManager>()!;
            vm.LampuNyalaDepan!.SetActive(true);
            vm.LampuNyalaBelakang!.SetActive(true);
            vm.Reting!.SetActive(true);
            vm.LampuRetingKiri!.SharedMaterial = vm.LampuKuning;
            vm.LampuRetingKanan!.SharedMaterial = vm.LampuKuning;
            Game.Gameplay.GameManager.FindStrobeBar(bus)!.SetActive(true);
            // Only the player's own head lamps go first in the lamp budget; the others are traffic here.
            if (b > 0) foreach (Light l in bus.GetComponentsInChildren<Light>(includeInactive: true)) l.Important = false;
        }

        SceneObject eye = scene.CreateObject("Kamera");
        eye.Position = new Vector3(-2f, 4f, -85f);
        eye.Rotation = GameMath.FromEuler(8f, 0f, 0f);
        Camera cam = eye.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FarClip = 1000f;
    }

    private static GameEngine NewEngine(ILogSink log)
    {
        var engine = new GameEngine(log: new GameLog(log));
        engine.Scenes.Register(SceneName, Build);
        engine.Scenes.Load(SceneName);
        return engine;
    }

    private static void SetHour(GameEngine engine, int hour) =>
        TimeOfDaySky.Live(engine)!.SetTime(2026, 200, hour, 0, 0);

    /// <summary>Headless night frames, then the same world by day as the floor.</summary>
    public static FrameStats.Result Headless(int frames)
    {
        GameEngine engine = NewEngine(new MemoryLogSink());
        // Warm both states and let the buses settle on their springs first: a cold run reads several times slower.
        for (int i = 0; i < 600; i++) engine.RunFrame(1f / 60f);
        SetHour(engine, 12);
        for (int i = 0; i < 600; i++) engine.RunFrame(1f / 60f);
        SetHour(engine, 21);
        FrameStats.Result night = FrameStats.Measure("lights: 300 lamps lit, 6 buses blinking", engine, frames);
        SetHour(engine, 12);
        FrameStats.Result day = FrameStats.Measure("lights: 300 lamps, 6 buses, by day", engine, frames);
        if (!Standing(engine)) return night with { Name = "lights: a bus fell through the ground, no figure" };
        Console.WriteLine(day);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lights: night/day frame cost ratio {night.MeanMs / day.MeanMs:F2}"));
        return night;
    }

    private static bool Standing(GameEngine engine)
    {
        foreach (Game.Driving.VehicleManager vm in engine.FindAll<Game.Driving.VehicleManager>())
        {
            if (vm.Owner.Position.Y < -0.5f) return false;
        }
        return true;
    }

    /// <summary>Windowed: quality 0 and 3, each at night and by day from the same camera.</summary>
    public static bool TryRunWindowed(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "lights-fps") return false;
        string? problem = WindowedHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            exitCode = 3;
            return true;
        }
        int frames = 300;
        string? shot = null;
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--shot") shot = Path.GetFullPath(args[i + 1]);
        }
        GameEngine engine = NewEngine(new TextLogSink(Console.Error));
        engine.GetSystem<RenderSystem>().Quality.TargetFrameRate = 0;
        var probe = new Probe(engine, frames, 90, shot);
        var host = new WindowedHost(engine);
        RaylibPlatform.Install(host, engine);
        host.Layers.Add(probe);
        host.WindowOpened += e => e.GetSystem<RenderSystem>().WarmUpShaders();
        host.Run(() => probe.Done);
        Console.WriteLine($"lights-fps: {Lamps} street lamps, {Buses} buses with head lamps, hazard and strobe, 1280×720");
        foreach (string line in probe.Lines) Console.WriteLine(line);
        return true;
    }

    private sealed class Probe(GameEngine engine, int frames, int warmup, string? shot) : IWindowLayer
    {
        private static readonly (int Level, int Hour)[] Phases = [(0, 21), (0, 12), (3, 21), (3, 12)];
        private readonly List<double> _times = [];
        private long _last;
        private int _phase, _frame;

        public List<string> Lines { get; } = [];
        public bool Done => _phase >= Phases.Length;

        public void Draw(GameEngine e)
        {
            if (Done) return;
            RenderSystem render = engine.GetSystem<RenderSystem>();
            var (level, hour) = Phases[_phase];
            if (_frame == 0)
            {
                render.Quality.SetLevel(level);
                SetHour(engine, hour);
            }
            // A picture of the night view at quality 3, to see that the world measured is whole.
            if (shot != null && _phase == 2 && _frame == warmup) engine.RequestScreenshot(shot);
            long now = Stopwatch.GetTimestamp();
            if (_frame > warmup) _times.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            _last = now;
            if (++_frame > warmup + frames)
            {
                double mean = _times.Average();
                Lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"level {level} {(hour >= 16 || hour < 6 ? "night" : "day  ")}  fps {1000 / mean,6:F1}  mean {mean,6:F2} ms  lamps drawn {render.Quality.Current.MaxLamps}"));
                _times.Clear();
                _frame = 0;
                _phase++;
            }
        }
    }
}
