using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.TestKit;

namespace SopirNusantara.Bench;

/// <summary>
/// One physics step of a busy road: the bus and a number of traffic cars driving on a road mesh, beside the floor of
/// bare Jitter2 stepping the same bodies (one ray and one tyre pass per wheel). Every frame is one physics step, so
/// the frame figures are the step's. A run whose vehicles did not all end upright on the road reports no figure.
/// </summary>
public static class PhysicsBench
{
    public static readonly int[] DefaultCars = [0, 50, 100, 150, 200];

    public static string Run(BenchOptions options)
    {
        var lines = new List<string>();
        var ours = new List<(int Cars, double Mean)>();
        var floors = new List<(int Cars, double Mean)>();
        bool broken = false;
        foreach (int cars in options.Cars ?? DefaultCars)
        {
            GameEngine engine = Build(cars);
            int frames = Math.Min(options.Frames, RoadBenchLayout.MaxSteps / 2);
            int warmup = RoadBenchLayout.MaxSteps - frames;
            FrameStats.Result r = FrameStats.Measure($"physics step: bus + {cars} cars on a road", engine, frames, engine.Time.PhysicsStep, warmup);
            string? fault = Check(engine);
            var floor = new PhysicsFloor(cars);
            FrameStats.Result f = FrameStats.Measure($"  floor: bare Jitter2, same bodies", floor.Step, frames, warmup);
            string? floorFault = floor.Check();
            if (fault != null || floorFault != null)
            {
                broken = true;
                lines.Add($"physics step: bus + {cars} cars: NO FIGURE, the world broke: {fault ?? floorFault}");
                continue;
            }
            lines.Add(r.ToString());
            lines.Add(f.ToString());
            lines.Add($"  ratio to the floor {r.MeanMs / f.MeanMs,6:F2}");
            ours.Add((cars, r.MeanMs));
            floors.Add((cars, f.MeanMs));
        }
        if (!broken && ours.Count >= 2)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"physics cost per car: ours {PerCar(ours) * 1000:F2} µs, floor {PerCar(floors) * 1000:F2} µs"));
        }
        if (broken) BenchRunner.Failed = true;
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Slope of a least-squares line through (cars, ms).</summary>
    internal static double PerCar(List<(int Cars, double Mean)> points)
    {
        double mx = 0, my = 0;
        foreach ((int c, double m) in points) { mx += c; my += m; }
        mx /= points.Count;
        my /= points.Count;
        double num = 0, den = 0;
        foreach ((int c, double m) in points) { num += (c - mx) * (m - my); den += (c - mx) * (c - mx); }
        return den > 0 ? num / den : 0;
    }

    public static GameEngine Build(int cars)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        engine.Scenes.Register("PhysicsBench", scene =>
        {
            SceneObject road = scene.CreateObject("Jalan");
            (Vector3[] v, int[] i) = GroundMesh.HeightField(RoadBenchLayout.Width, RoadBenchLayout.Length, RoadBenchLayout.CellsX,
                RoadBenchLayout.CellsZ, RoadBenchLayout.Height);
            road.AddComponent<TriangleMeshCollider>().SetMesh(v, i);

            SceneObject bus = BusRig.Build(scene, "Bus", RoadBenchLayout.BusStart, Quaternion.Identity);
            // As in the game: the cameras follow the bus, and traffic far from it gets the cheaper wheels.
            bus.GetComponent<RigidBody>()!.Interpolate = true;
            bus.AddComponent(new CruiseAtSpeed { TargetSpeed = RoadBenchLayout.BusSpeed, LaneX = 0f, Direction = 1f });
            for (int c = 0; c < cars; c++)
            {
                (float laneX, float dir, Vector3 start, float speed) = RoadBenchLayout.Car(c);
                Quaternion rot = dir < 0f ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
                SceneObject car = VehicleRigs.Car(scene, "Mobil" + c, start, rot);
                car.AddComponent(new CruiseAtSpeed { TargetSpeed = speed, LaneX = laneX, Direction = dir });
            }
        });
        engine.Scenes.Load("PhysicsBench");
        return engine;
    }

    /// <summary>Null when every vehicle is upright on the road, else what is wrong.</summary>
    private static string? Check(GameEngine engine)
    {
        int bad = 0, all = 0;
        foreach (RigidBody b in engine.GetSystem<PhysicsSystem>().Bodies)
        {
            all++;
            if (!RoadBenchLayout.OnTheRoad(b.Owner.Position, b.Owner.Up, b.Velocity)) bad++;
        }
        return bad == 0 ? null : $"{bad} of {all} vehicles overturned, off the road or stopped (ours)";
    }

    /// <summary>Holds a vehicle near a speed in its lane with either drive model, as the traffic driving would.</summary>
    private sealed class CruiseAtSpeed : Component
    {
        private CarDriveModel? _car;
        private VehicleDynamics? _bus;

        public float TargetSpeed { get; set; } = 10f;

        public float LaneX { get; set; }

        public float Direction { get; set; } = 1f;

        protected override void OnCreate()
        {
            _car = GetComponent<CarDriveModel>();
            _bus = GetComponent<VehicleDynamics>();
        }

        protected override void OnPhysicsStep()
        {
            float steer = RoadBenchLayout.LaneSteering(Owner.Position, Owner.Right, LaneX, Direction);
            if (_car != null)
            {
                float s = _car.CurrentSpeed;
                _car.Move(s < TargetSpeed ? 1f : 0f, s > TargetSpeed + 1f ? -0.3f : 0f, 0f, steer);
            }
            if (_bus != null)
            {
                float s = _bus.Speed;
                _bus.ThrottleInput = s < TargetSpeed ? 1f : 0f;
                _bus.BrakeInput = s > TargetSpeed + 1f ? 0.3f : 0f;
                _bus.SteeringInput = steer;
            }
        }
    }
}
