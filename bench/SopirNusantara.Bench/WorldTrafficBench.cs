using System.Globalization;
using System.Numerics;
using SopirNusantara.Content;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Bench;

/// <summary>
/// Traffic in the whole world, headless: the world loaded at each density (none first, as the floor), the bus driving
/// down its lane of the road it starts on, one physics step a frame. Prints the frame cost, the bytes per frame and
/// the live cars of each, and the cost of one more car. A run in which the bus left the road, or cars overturned or
/// sank into the ground, reports no figure.
/// </summary>
public static class WorldTrafficBench
{
    private static readonly string[] Densities = [WorldBench.NoTraffic, SettingValues.Low, SettingValues.Medium, SettingValues.High];

    public static string Run(BenchOptions options)
    {
        var lines = new List<string>();
        var points = new List<(int Cars, double Mean)>();
        bool broken = false;
        int frames = Math.Min(options.Frames, 1200);
        foreach (string density in Densities)
        {
            GameEngine engine = Load(density);
            float dt = engine.Time.PhysicsStep;
            // The pools fill and the traffic gets going before the clock starts.
            for (int f = 0; f < 300; f++) engine.RunFrame(dt);
            FrameStats.Result r = FrameStats.Measure($"world traffic: {density}", engine, frames, dt, maxWarmupFrames: 900);
            int cars = engine.GetShared<TrafficRegistry>().Cars.Count;
            string? fault = Check(engine);
            if (fault != null)
            {
                broken = true;
                lines.Add($"world traffic: {density}: NO FIGURE, the world broke: {fault}");
                continue;
            }
            lines.Add(r + string.Create(CultureInfo.InvariantCulture, $"  live cars {cars}"));
            points.Add((cars, r.MeanMs));
            engine.Scenes.Load(SceneNames.GameMenu);
            GC.Collect();
        }
        if (!broken && points.Count >= 2)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"world traffic cost per car: {PhysicsBench.PerCar(points) * 1000:F2} µs (no traffic {points[0].Mean:F3} ms is the floor)"));
        }
        if (broken) BenchRunner.Failed = true;
        return string.Join(Environment.NewLine, lines);
    }

    internal static GameEngine Load(string density)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        settings.SetText(SettingKeys.Traffic, density);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        engine.RunFrame(engine.Time.PhysicsStep);
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        bus.GetComponent<Game.Driving.VehiclelInput>()!.Enabled = false;
        bus.AddComponent(new LaneDriver { Graph = engine.FindFirst<RoadNetwork>()!.Graph! });
        TerrainWarmup.Run(engine);
        return engine;
    }

    private static string? Check(GameEngine engine)
    {
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        HeightFieldCollider ground = engine.FindFirst<HeightFieldCollider>()!;
        RoadGraph graph = engine.FindFirst<RoadNetwork>()!.Graph!;
        if (bus.Up.Y < 0.9f || !graph.TryFindPaved(bus.Position.X, bus.Position.Z, 1f, out _)) return $"the bus left the road at {bus.Position}";
        int bad = 0, cars = 0;
        foreach (TrafficCarSense c in engine.GetShared<TrafficRegistry>().Cars)
        {
            cars++;
            Vector3 p = c.Owner.Position;
            if (c.Owner.Up.Y < 0.8f || (ground.TryGetHeight(p.X, p.Z, out float h) && MathF.Abs(p.Y - h) > 2f)) bad++;
        }
        return bad * 20 > cars ? $"{bad} of {cars} vehicles overturned or off the ground" : null;
    }

    /// <summary>Holds the bus at town speed in its lane, the lane that runs the way it faces.</summary>
    private sealed class LaneDriver : Component
    {
        public RoadGraph Graph = null!;
        private VehicleDynamics? _bus;

        protected override void OnCreate() => _bus = GetComponent<VehicleDynamics>();

        protected override void OnPhysicsStep()
        {
            if (_bus == null || !Graph.TryNearest(Owner.Position.X, Owner.Position.Z, 60f, out RoadPoint rp)) return;
            float sign = Vector3.Dot(Owner.Forward, rp.Direction) >= 0f ? 1f : -1f;
            (Vector3 p, Vector3 d) = rp.Edge.Sample(rp.Along + sign * 18f);
            d *= sign;
            Vector3 aim = p + new Vector3(-d.Z, 0f, d.X) * rp.Edge.LaneWidth * 0.5f;
            Vector3 to = RoadEdge.Flat(aim - Owner.Position);
            float angle = GameMath.SignedAngle(RoadEdge.Flat(Owner.Forward), to, Vector3.UnitY);
            _bus.SteeringInput = GameMath.Clamp(angle / 25f, -1f, 1f);
            float s = _bus.Speed;
            _bus.ThrottleInput = s < 9f ? 0.6f : 0f;
            _bus.BrakeInput = s > 10f ? 0.3f : 0f;
        }
    }
}
