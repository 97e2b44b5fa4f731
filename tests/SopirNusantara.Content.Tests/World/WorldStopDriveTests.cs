/*
 * Drives the bus up to one world stop and checks that its passengers are captured and then board.
 * The test loads the gameplay scene headlessly, picks a stop by its road geometry, sets the bus
 * down in the lane before it and steers frame by frame until the FeaturedManager sensor reports
 * the stop. It then brakes, enables the passenger group and waits for that group to go inactive.
 */
using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

public class WorldStopDriveTests
{
    [Fact]
    public void The_bus_driven_up_to_a_world_stop_captures_its_passengers_who_then_board_through_the_door()
    {
        var log = new MemoryLogSink();
        var engine = new GameEngine(new MemorySettingsStore(), new GameLog(log));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(2);
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        RoadGraph graph = engine.FindFirst<RoadNetwork>()!.Graph!;
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        FeaturedManager sensor = bus.GetComponent<FeaturedManager>()!;
        VehicleDynamics dyn = bus.GetComponent<VehicleDynamics>()!;
        // The test writes steering, throttle and brake itself, so the component that carries the
        // player's input is switched off.
        bus.GetComponent<VehiclelInput>()!.Enabled = false;

        // The stop on the straightest stretch, approached in the lane beside it (keep left: the stop is on the left).
        SceneObject shelter = null!;
        RoadPoint at = default;
        float straightest = float.MaxValue;
        foreach (SceneObject s in places.Stops)
        {
            Assert.True(graph.TryNearest(s.Position.X, s.Position.Z, 60f, out RoadPoint rp));
            // The 45 m margin keeps the sample taken 40 m back, in the bend measure below, on the
            // same edge.
            if (rp.Along < 45f || rp.Along > rp.Edge.Length - 15f) continue;
            float bend = Vector3.Distance(rp.Edge.Sample(rp.Along - 40f).Direction, rp.Direction);
            if (bend < straightest) (straightest, shelter, at) = (bend, s, rp);
        }
        Assert.NotNull(shelter);
        Vector3 outward = Vector3.Normalize(RoadEdge.Flat(shelter.Position - at.Point));
        // Turned so that the shelter lies on the left of this heading; the sign then tells whether
        // the edge's own direction agrees with it.
        Vector3 ahead = new(outward.Z, 0f, -outward.X);
        float sign = Vector3.Dot(ahead, at.Direction) > 0f ? 1f : -1f;
        (Vector3 from, Vector3 dir) = at.Edge.Sample(at.Along - sign * 35f);
        dir *= sign;
        // The start is 35 m before the stop as the bus travels: with the stop at 100 m along and
        // sign -1, it samples 135 m and reverses the direction. Half a lane to the left of the
        // centre line is the middle of the lane.
        Vector3 start = from + new Vector3(-dir.Z, 0f, dir.X) * at.Edge.LaneWidth * 0.5f;
        Assert.True(places.Ground.TryGetHeight(start.X, start.Z, out float h));
        bus.Position = start with { Y = h + 0.3f };
        bus.Rotation = GameMath.LookRotation(dir, Vector3.UnitY);
        host.RunFrames(30);

        // Roll up slowly in the lane and stop as soon as the sensor sees the stop.
        int frames = 0;
        while (!sensor.Penumpang)
        {
            Assert.True(frames++ < 60 * 20, $"no stop captured; bus at {bus.Position}, stop {shelter.Name} at {shelter.Position}");
            Vector3 lane = at.Point + outward * at.Edge.LaneWidth * 0.5f;
            // The aim lies 20 m beyond the stop, so the heading stays steady as the bus draws
            // level with it.
            Vector3 aim = lane + ahead * 20f;
            float angle = GameMath.SignedAngle(bus.Forward with { Y = 0f }, RoadEdge.Flat(aim - bus.Position), Vector3.UnitY);
            // Steering is proportional: an angle of 15 gives 0.5, and 30 or more gives full lock.
            dyn.SteeringInput = GameMath.Clamp(angle / 30f, -1f, 1f);
            dyn.ThrottleInput = dyn.Speed * 3.6f < 15f ? 0.5f : 0f;
            host.RunFrames(1);
        }
        dyn.ThrottleInput = 0f;
        dyn.BrakeInput = 1f;
        host.RunSeconds(2f);

        Assert.True(sensor.Penumpang, "the bus rolled out of the stop's zone");
        Assert.Same(sensor.Tanda!.Parent!.GetChild(1), sensor.Barang);
        WaypointMover group = sensor.Barang!.GetComponent<WaypointMover>()!;
        Assert.True(group.penumpang);
        Assert.True(Vector3.Distance(group.Owner.Position, shelter.Position) < WorldValidator.Beside + 6f, "captured some other stop");

        group.Enabled = true; // what opening the door does
        bool touched = false;
        // The door contact may last only some frames, so touched latches it; the wait ends once
        // contact has been seen and the group is inactive.
        Assert.True(host.RunUntil(() => (touched |= sensor.TutupPintu) && !group.Owner.ActiveSelf, 25f),
            $"passengers at {group.Owner.Position}, bus at {bus.Position}, touched {touched}");
        Assert.Equal(0, log.Count(LogLevel.Error, ""));
    }
}
