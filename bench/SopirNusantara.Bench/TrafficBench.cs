using System.Globalization;
using System.Numerics;
using SopirNusantara.Content;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Content.Traffic;
using SopirNusantara.Engine;
using SopirNusantara.Game.Pooling;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.TestKit;

namespace SopirNusantara.Bench;

/// <summary>
/// Traffic headless: the bus cruising down the bench road with a number of the sixteen traffic vehicles around it,
/// taken from their pools and driven by the traffic driver and probes, one physics step a frame. Prints the frame
/// cost (logic and physics) per car count, the bytes per frame and the cost of one more car. A run in which a car
/// overturned, left the road or went back to its pool reports no figure. `traffic-soak` drives the GamePlay test
/// world at High for 30 simulated minutes and prints the live cars over time.
/// </summary>
public static class TrafficBench
{
    public static readonly int[] DefaultCars = [0, 50, 100, 150, 200];
    private const float Speed = 12f;
    private const int Lanes = 15; // lane 0 is the bus's; cars take the seven either side
    private const float LaneSpacing = 4f, Width = 64f, Gap = 14f;

    // A wide flat road with long gentle waves, so that the traffic keeps its headway without queueing.
    private static float Height(float x, float z) => 0.4f * MathF.Sin(z * 0.01f);

    public static string Run(BenchOptions options)
    {
        var lines = new List<string>();
        var points = new List<(int Cars, double Mean)>();
        bool broken = false;
        foreach (int cars in options.Cars ?? DefaultCars)
        {
            GameEngine engine = Build(cars);
            int frames = Math.Min(options.Frames, 1500);
            FrameStats.Result r = FrameStats.Measure($"traffic: bus + {cars} traffic vehicles", engine, frames, engine.Time.PhysicsStep, 2500);
            string? fault = Check(engine, cars);
            if (fault != null)
            {
                broken = true;
                lines.Add($"traffic: bus + {cars} traffic vehicles: NO FIGURE, the world broke: {fault}");
                continue;
            }
            lines.Add(r.ToString());
            points.Add((cars, r.MeanMs));
        }
        if (!broken && points.Count >= 2)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"traffic cost per car: {PhysicsBench.PerCar(points) * 1000:F2} µs (0 cars {points[0].Mean:F3} ms is the floor)"));
        }
        if (broken) BenchRunner.Failed = true;
        return string.Join(Environment.NewLine, lines);
    }

    public static GameEngine Build(int cars)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        TrafficPath path = null!;
        engine.Scenes.Register("TrafficBench", scene =>
        {
            SceneObject road = scene.CreateObject("Jalan");
            (Vector3[] v, int[] i) = GroundMesh.HeightField(Width, RoadBenchLayout.Length, 8, RoadBenchLayout.CellsZ, Height);
            road.AddComponent<TriangleMeshCollider>().SetMesh(v, i);

            SceneObject bus = BusRig.Build(scene, "Bus", new Vector3(0f, Height(0f, BusZ), BusZ), Quaternion.Identity);
            bus.Tag = Tags.Player;
            bus.GetComponent<RigidBody>()!.Interpolate = true;
            bus.AddComponent<BusCruise>();

            SceneObject group = scene.CreateObject("Lalin");
            TrafficPools.Add(engine, group, 40, 40);
            var line = new List<Vector3>();
            for (float z = -1900f; z <= 1900f; z += 10f) line.Add(new Vector3(0f, Height(0f, z), z));
            path = TrafficLaneBuilder.Lay(group, "Lajur", line, 10f, Lanes, LaneSpacing, EnumDir.Maju);
            path.Enabled = false; // the bench places its own cars
        });
        engine.Scenes.Load("TrafficBench");
        Place(engine, path, cars);
        engine.RunFrame(engine.Time.PhysicsStep);
        return engine;
    }

    // Cars in the six outer lanes, bumper to bumper with a few metres between, spread either side of the bus.
    private static void Place(GameEngine engine, TrafficPath path, int cars)
    {
        var random = new GameRandom(7);
        var ends = new float[Lanes];
        var starts = new float[Lanes];
        float busZ = BusZ;
        for (int c = 0; c < cars; c++)
        {
            int lane = 1 + c % (Lanes - 1);
            TrafficVehicleDesign d = TrafficCatalogue.All[random.Range(0, TrafficCatalogue.All.Count)];
            // Alternate ahead of and behind the bus.
            bool ahead = c / (Lanes - 1) % 2 == 0;
            float z = ahead ? busZ + 10f + ends[lane] + d.Length / 2f : busZ - 10f - starts[lane] - d.Length / 2f;
            if (ahead) ends[lane] += d.Length + Gap;
            else starts[lane] += d.Length + Gap;
            int j = Math.Clamp((int)MathF.Round((z + 1900f) / 10f) + 1, 1, path.getPointsTotal(0) - 3);
            Vector3 lanePoint = path.getNextPoint(lane, j);
            var at = new Vector3(lanePoint.X, Height(lanePoint.X, z), z);
            SceneObject? car = RecyclerManager.Spawn(engine, d.Label, at, Quaternion.Identity);
            if (car == null) continue;
            MovePath mp = car.AddComponent<MovePath>();
            CarAIController ai = car.AddComponent<CarAIController>();
            ai.MOVE_SPEED = Speed;
            mp.walkPath = path;
            mp.InitStartPosition(lane, j, true);
            while (mp.finishPos.Z < z + 2f) mp.finishPos = path.getNextPoint(lane, ++mp.targetPoint);
        }
    }

    private static string? Check(GameEngine engine, int cars)
    {
        IReadOnlyList<TrafficCarSense> live = engine.GetShared<TrafficRegistry>().Cars;
        if (live.Count != cars) return $"{cars - live.Count} of {cars} vehicles went back to their pools";
        int bad = 0;
        foreach (TrafficCarSense c in live)
        {
            Vector3 p = c.Owner.Position;
            if (c.Owner.Up.Y < 0.9f || MathF.Abs(p.X) > Width / 2f || MathF.Abs(p.Y - Height(p.X, p.Z)) > 1f) bad++;
        }
        return bad == 0 ? null : $"{bad} of {cars} vehicles overturned or off the road";
    }

    /// <summary>Holds the bus at the traffic's speed on the middle lane.</summary>
    private sealed class BusCruise : Component
    {
        private VehicleDynamics? _bus;

        protected override void OnCreate() => _bus = GetComponent<VehicleDynamics>();

        protected override void OnPhysicsStep()
        {
            if (_bus == null) return;
            float s = _bus.Speed;
            _bus.ThrottleInput = s < Speed ? 1f : 0f;
            _bus.BrakeInput = s > Speed + 1f ? 0.3f : 0f;
            _bus.SteeringInput = RoadBenchLayout.LaneSteering(Owner.Position, Owner.Right, 0f, 1f);
        }
    }

    private const float BusZ = -1500f;

    /// <summary>30 simulated minutes of the GamePlay test world at High with the bus on its autopilot.</summary>
    public static string Soak(BenchOptions options)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        settings.SetText(SettingKeys.Traffic, SettingValues.High);
        var log = new MemoryLogSink();
        var engine = new GameEngine(settings, new GameLog(log));
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        float dt = engine.Time.PhysicsStep;
        engine.RunFrame(dt);
        LoopAutopilot pilot = engine.FindWithTag(Tags.Player)!.AddComponent<LoopAutopilot>();
        var counts = new List<int>();
        long heapStart = 0;
        int frames = (int)(1800f / dt);
        int minute = (int)(60f / dt);
        for (int f = 1; f <= frames; f++)
        {
            engine.RunFrame(dt);
            if (f % minute != 0) continue;
            counts.Add(engine.GetShared<TrafficRegistry>().Cars.Count);
            if (f == minute * 2) heapStart = GC.GetTotalMemory(true);
        }
        long heapEnd = GC.GetTotalMemory(true);
        int made = 0;
        foreach (RecycleBin pool in RecyclerManager.Instance(engine)!.Pools) made += pool.ObjectCount;
        int errors = log.Lines.Count(l => l.Level == LogLevel.Error);
        if (errors > 0) BenchRunner.Failed = true;
        return string.Create(CultureInfo.InvariantCulture,
            $"traffic soak, 30 min at High: live cars each minute {string.Join(' ', counts)}; {made} vehicles made; bus drove {pilot.Along / 1000f:F1} km; " +
            $"heap {heapStart / 1e6:F1} → {heapEnd / 1e6:F1} MB; {errors} errors");
    }
}
