using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>
/// A small test driver in the whole world: it asks the road network for the way, keeps to the left lane with a
/// look-ahead point, holds a speed that suits the bends, and drives the real bus physics. Every physics frame it
/// checks that the bus has not sunk through the ground and that no wheel has been off the paved road (ungrounded or
/// on soft ground) for more than a second.
/// </summary>
public class AutopilotDriveTests
{
    private sealed class Drive
    {
        public required GameEngine Engine { get; init; }
        public required HeadlessHost Host { get; init; }
        public required SceneObject Bus { get; init; }
        public required RoadRoute Route { get; init; }
        public float WorstOffRoad;
        public float WorstSink;
        public Vector3 SinkAt;
        public int Frames;
    }

    private static (GameEngine, HeadlessHost, MemoryLogSink) World(string kota)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Kota, kota);
        // The driver keeps its lane blind to other vehicles: the roads and the ground are what is checked here.
        settings.SetText(SettingKeys.Traffic, "none");
        var log = new MemoryLogSink();
        var engine = new GameEngine(settings, new GameLog(log));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(2);
        return (engine, host, log);
    }

    /// <summary>Drives to the end of the route, or until done says so; returns the drive's record.</summary>
    private static Drive DriveTo(GameEngine engine, HeadlessHost host, Vector3 target, Func<bool>? done, float maxSeconds)
    {
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        RoadRoute route = engine.FindFirst<RoadNetwork>()!.FindRoute(bus.Position, target)!;
        Assert.NotNull(route);
        // The driver's hands and feet, not the player's controls.
        bus.GetComponent<VehiclelInput>()!.Enabled = false;
        VehicleDynamics dyn = bus.GetComponent<VehicleDynamics>()!;
        HeightFieldCollider ground = engine.FindFirst<HeightFieldCollider>()!;
        var d = new Drive { Engine = engine, Host = host, Bus = bus, Route = route };
        IReadOnlyList<Vector3> pts = route.Points;
        var along = new float[pts.Count];
        for (int i = 1; i < pts.Count; i++) along[i] = along[i - 1] + RoadEdge.Flat(pts[i] - pts[i - 1]).Length();
        var offRoad = new float[dyn.Wheels.Count];
        int near = 0;
        float dt = 1f / 60f;
        while (true)
        {
            Vector3 p = bus.Position;
            for (int i = near; i < Math.Min(pts.Count, near + 40); i++)
            {
                if (RoadEdge.Flat(pts[i] - p).LengthSquared() < RoadEdge.Flat(pts[near] - p).LengthSquared()) near = i;
            }
            if (done?.Invoke() == true || (done == null && along[^1] - along[near] < 8f)) break;
            Assert.True(d.Frames++ < maxSeconds * 60f, $"still {along[^1] - along[near]:F0} m to go after {maxSeconds} s, at {p}");

            float look = 10f + MathF.Abs(dyn.Speed) * 0.6f;
            Vector3 aim = LanePoint(pts, along, along[near] + look);
            // Slow down where the way turns within the next 50 m.
            Vector3 a = LanePoint(pts, along, along[near] + 5f), b = LanePoint(pts, along, along[near] + 25f), c = LanePoint(pts, along, along[near] + 50f);
            float turn = MathF.Abs(GameMath.SignedAngle(RoadEdge.Flat(b - a), RoadEdge.Flat(c - b), Vector3.UnitY));
            float cruise = turn > 25f ? 22f : turn > 10f ? 32f : 45f;
            float angle = GameMath.SignedAngle(bus.Forward with { Y = 0f }, RoadEdge.Flat(aim - p), Vector3.UnitY);
            dyn.SteeringInput = GameMath.Clamp(angle / 30f, -1f, 1f);
            float kmh = dyn.Speed * 3.6f;
            dyn.ThrottleInput = kmh < cruise - 2f ? 0.8f : kmh < cruise + 2f ? 0.25f : 0f;
            dyn.BrakeInput = kmh > cruise + 6f ? 0.5f : 0f;
            host.RunFrames(1);

            Assert.True(ground.TryGetHeight(bus.Position.X, bus.Position.Z, out float h) || bus.Position.Y > 0f);
            if (h - bus.Position.Y > d.WorstSink) { d.WorstSink = h - bus.Position.Y; d.SinkAt = bus.Position; }
            for (int w = 0; w < dyn.Wheels.Count; w++)
            {
                RoadWheel wheel = dyn.Wheels[w];
                bool paved = wheel.IsGrounded && wheel.GroundMaterial is { Ground: GroundKind.Hard };
                offRoad[w] = paved ? 0f : offRoad[w] + dt;
                d.WorstOffRoad = MathF.Max(d.WorstOffRoad, offRoad[w]);
            }
        }
        dyn.ThrottleInput = 0f;
        dyn.BrakeInput = 1f;
        return d;
    }

    // A point of the left lane (keep left), at a distance along the route.
    private static Vector3 LanePoint(IReadOnlyList<Vector3> pts, float[] along, float s)
    {
        int i = Array.BinarySearch(along, s);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, pts.Count - 1);
        Vector3 dir = RoadEdge.Flat(pts[i] - pts[i - 1]);
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        float t = along[i] > along[i - 1] ? Math.Clamp((s - along[i - 1]) / (along[i] - along[i - 1]), 0f, 1f) : 0f;
        return Vector3.Lerp(pts[i - 1], pts[i], t) + new Vector3(-dir.Z, 0f, dir.X) * 1.75f;
    }

    [Fact]
    public void The_bus_drives_itself_from_the_start_down_the_four_lane_road_to_the_Karang_Asri_finish()
    {
        (GameEngine engine, HeadlessHost host, MemoryLogSink log) = World("dua");
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        VehicleManager vm = engine.FindWithTag(Tags.Player)!.GetComponent<VehicleManager>()!;
        SceneObject finish = places.Finishes[1];
        Assert.True(finish.ActiveSelf);

        Drive d = DriveTo(engine, host, finish.Position, () => vm.Finish, 200f);

        Assert.True(vm.Finish);
        Assert.Contains(d.Route.Edges, e => e.Lanes == 4);
        Assert.True(d.WorstSink < 0.3f, $"the bus sank {d.WorstSink:F2} m into the ground at {d.SinkAt}");
        Assert.True(d.WorstOffRoad <= 1f, $"a wheel was off the road for {d.WorstOffRoad:F2} s");
        Assert.Equal(0, log.Count(LogLevel.Error, ""));
    }

    [Fact]
    public void The_bus_drives_itself_from_the_start_over_the_bridge_to_the_ferry_landing()
    {
        (GameEngine engine, HeadlessHost host, _) = World("satu");
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        RoadGraph g = engine.FindFirst<RoadNetwork>()!.Graph!;
        RoadEdge ferry = g.Edges.Single(e => e.Kind == RoadKind.Ferry);
        Vector3 landing = g.NodePosition(ferry.From);

        Drive d = DriveTo(engine, host, landing, null, 320f);

        Assert.Contains(d.Route.Edges, e => e.Kind == RoadKind.Bridge);
        Assert.DoesNotContain(d.Route.Edges, e => e.Kind == RoadKind.Ferry);
        Assert.True(Vector3.Distance(d.Bus.Position with { Y = 0f }, landing with { Y = 0f }) < 20f, $"stopped at {d.Bus.Position}");
        Assert.True(d.WorstSink < 0.3f, $"the bus sank {d.WorstSink:F2} m into the ground at {d.SinkAt}");
        Assert.True(d.WorstOffRoad <= 1f, $"a wheel was off the road for {d.WorstOffRoad:F2} s");
        Assert.NotEmpty(places.FerryLandings);
    }
}
