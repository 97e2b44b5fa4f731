using System.Globalization;
using System.Numerics;
using SopirNusantara.Content;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Bench;

/// <summary>
/// The gameplay scene's test world headless, with the bus driving at full throttle down the first straight and a
/// number of bench cars driving the loop the other way in the far lane. Prints the frame cost per car count and the
/// cost of one more car. A run in which a vehicle overturned or fell through the ground reports no figure.
/// </summary>
public static class GameplayBench
{
    public static readonly int[] DefaultCars = [0, 50, 100, 150, 200];

    public static string Run(BenchOptions options)
    {
        var lines = new List<string>();
        var points = new List<(int Cars, double Mean)>();
        bool broken = false;
        WarmUp();
        foreach (int cars in options.Cars ?? DefaultCars)
        {
            (GameEngine engine, HeadlessHost host) = Build(cars);
            // The first straight is 600 m: the warm-up and the run stay on it.
            FrameStats.Result r = FrameStats.Measure($"GamePlay test world, bus + {cars} cars", engine, Math.Min(options.Frames, 1000), maxWarmupFrames: 600);
            string? fault = Check(engine);
            if (fault != null)
            {
                broken = true;
                lines.Add($"GamePlay test world, bus + {cars} cars: NO FIGURE, the world broke: {fault}");
                continue;
            }
            lines.Add(r.ToString());
            points.Add((cars, r.MeanMs));
            GC.KeepAlive(host);
        }
        if (!broken && points.Count >= 2)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"gameplay cost per car: {PhysicsBench.PerCar(points) * 1000:F2} µs"));
        }
        if (broken) BenchRunner.Failed = true;
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// The JIT's optimised code is shared by every engine in the process, but one drive down the straight is too short
    /// to wait for it: warm up on throwaway drives, a new one whenever the bus nears the bend, for a few seconds.
    /// </summary>
    private static void WarmUp()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 3.0)
        {
            (GameEngine engine, HeadlessHost _) = Build(50);
            for (int f = 0; f < 800; f++) engine.RunFrame(1f / 60f);
        }
    }

    private static (GameEngine, HeadlessHost) Build(int cars)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine, testLoop: true);
        engine.Scenes.Load(SceneNames.GamePlay);
        var host = new HeadlessHost(engine);
        Scene scene = engine.ActiveScene;
        // The figures are of driving, not of a queue at the level crossing: the loop's train stays at its start.
        foreach (KAManager train in engine.FindAll<KAManager>()) train.GetComponent<WaypointMover>()!.waypointsHolder!.waypoints[0].delay = 3600f;
        // Spread over the loop, leaving the stretch the bus drives through while measured clear of their lane's ends.
        for (int c = 0; c < cars; c++)
        {
            float s = TrackLayout.Length * (c + 0.5f) / Math.Max(cars, 1);
            (Vector3 p, Vector3 h) = TrackLayout.Sample(s);
            Vector3 back = -h;
            Vector3 at = p + TrackLayout.RightOf(back) * LoopCruise.LaneOffset + new Vector3(0f, 0.05f, 0f);
            SceneObject car = VehicleRigs.Car(scene, "MobilUji" + c, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(back.X, back.Z)));
            car.AddComponent(new LoopCruise { Distance = s });
        }
        // Past the opening fade and the first sounds, into steady driving.
        host.RunFrames(30);
        engine.Input.SetKey(Key.W, true);
        host.RunFrames(120);
        return (engine, host);
    }

    private static string? Check(GameEngine engine)
    {
        int bad = 0, all = 0;
        string first = "";
        HeightFieldCollider ground = engine.FindFirst<WorldPlaces>()!.Ground;
        foreach (RigidBody b in engine.GetSystem<PhysicsSystem>().Bodies)
        {
            if (b.IsKinematic) continue;
            all++;
            Vector3 p = b.Owner.Position;
            if (b.Owner.Up.Y >= 0.9f && ground.TryGetHeight(p.X, p.Z, out float h) && p.Y >= h - 1f) continue;
            if (bad++ == 0) first = $" ({b.Owner.Path} at {p})";
        }
        return bad == 0 ? null : $"{bad} of {all} bodies overturned or under the ground{first}";
    }

    /// <summary>Drives a car round the loop against the bus's direction, in the lane on its right, at a steady speed.</summary>
    private sealed class LoopCruise : Component
    {
        public const float LaneOffset = 2.2f;
        private CarDriveModel? _car;

        /// <summary>Where the car is along the loop, metres (it drives towards smaller distances).</summary>
        public float Distance { get; set; }

        protected override void OnCreate() => _car = GetComponent<CarDriveModel>();

        protected override void OnPhysicsStep()
        {
            if (_car == null) return;
            (Vector3 p, Vector3 h) = TrackLayout.Sample(Distance);
            Distance += Vector3.Dot(Owner.Position - p, h);
            (Vector3 q, Vector3 g) = TrackLayout.Sample(Distance - 12f);
            Vector3 target = q + TrackLayout.RightOf(-g) * LaneOffset;
            float side = Vector3.Dot(target - Owner.Position, Owner.Right);
            float s = _car.CurrentSpeed;
            _car.Move(s < 9f ? 1f : 0f, s > 10f ? -0.3f : 0f, 0f, Math.Clamp(side * 0.1f, -0.5f, 0.5f));
        }
    }
}
