/*
 * Checks when a traffic car stops for something ahead and when it drives on. Drive builds a
 * straight one-lane road along +z with a pool of a single car, runs one frame so that the car is
 * out, and returns both. The tests put an obstacle in the way through the scene callback, let
 * enough time pass for the car to reach it, and read the car's speed, its stop flag and the reason
 * given by its TrafficCarSense. Where the hold is lifted, a few more seconds must get the car
 * going again.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Game.Tests.Traffic;

public class TrafficHoldTests
{
    private static (TrafficWorld World, CarAIController Car) Drive(Action<Scene> extra, EnumDir rule = EnumDir.Maju)
    {
        // The bus stands 12 to the side of the lane, near enough for a car to spawn but out of its
        // way.
        var w = new TrafficWorld(TrafficWorld.Straight(30, 10f), rule: rule, poolSize: 1, bus: new Vector3(-12f, 0f, 0f), extra: extra);
        w.Frames(1);
        return (w, Assert.Single(w.Cars()));
    }

    private static SceneObject Standing(Scene scene, Vector3 at, float yawDegrees = 0f)
    {
        SceneObject o = VehicleRigs.Car(scene, "Berdiri", at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * GameMath.Deg2Rad));
        o.AddComponent<TrafficCarSense>();
        return o;
    }

    [Fact]
    public void A_car_queues_behind_a_standing_vehicle_in_its_lane_and_moves_on_when_it_goes()
    {
        SceneObject ahead = null!;
        var (w, car) = Drive(scene => ahead = Standing(scene, new Vector3(0f, 0f, 80f)));
        w.Seconds(14f);
        TrafficCarSense sense = car.GetComponent<TrafficCarSense>()!;
        Assert.Equal(TrafficHold.VehicleAhead, sense.Hold);
        Assert.True(car.TEMP_STOP);
        Assert.True(TrafficWorld.Speed(car) < 0.3f);
        // Positions are centres and both vehicles come from the same rig, so half a length is
        // taken off twice. With a HalfLength of 2 and the car at 72, the gap would be 80 - 72 - 4
        // = 4.
        float gap = 80f - car.Owner.Position.Z - 2f * sense.HalfLength;
        Assert.InRange(gap, 1f, 8f);
        ahead.SetActive(false);
        w.Seconds(3f);
        Assert.False(car.TEMP_STOP);
        Assert.True(TrafficWorld.Speed(car) > 4f);
    }

    [Theory]
    [InlineData(3.5f, 180f)] // oncoming in the next lane
    [InlineData(0f, 180f)]   // facing us in our lane: not a queue
    [InlineData(4f, 0f)]     // same way, next lane
    public void Vehicles_outside_the_queue_do_not_hold_it(float x, float yaw)
    {
        var (w, car) = Drive(scene => Standing(scene, new Vector3(x, 0f, 60f), yaw));
        w.Seconds(3f);
        Assert.False(car.TEMP_STOP);
        // Speed is checked as well as the flag, since a car could stand still without TEMP_STOP
        // being set.
        Assert.True(TrafficWorld.Speed(car) > 4f);
    }

    [Fact]
    public void A_car_stops_before_a_closed_line_facing_its_way_and_goes_when_it_opens()
    {
        var signal = new TestSignal { IsClosedNow = true };
        TrafficStopLine? ignored = null;
        var (w, car) = Drive(scene =>
        {
            SceneObject line = scene.CreateObject("GarisBerhenti");
            line.Position = new Vector3(0f, 0f, 70f);
            line.AddComponent(new TrafficStopLine { Signal = signal });
            SceneObject other = scene.CreateObject("GarisArahLain");
            other.Position = new Vector3(0f, 0f, 40f);
            // Closed too, but turned half round and nearer than the other line. The car can reach
            // 62 only by driving past it.
            other.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            ignored = other.AddComponent(new TrafficStopLine { Signal = new TestSignal { IsClosedNow = true } });
        });
        w.Seconds(12f);
        TrafficCarSense sense = car.GetComponent<TrafficCarSense>()!;
        Assert.Equal(TrafficHold.StopLine, sense.Hold);
        // The nose, not the centre, has to stop at the line at 70; the range below lets it pass by
        // half a metre.
        float front = car.Owner.Position.Z + sense.HalfLength;
        Assert.InRange(front, 62f, 70.5f);
        Assert.True(TrafficWorld.Speed(car) < 0.3f);
        signal.IsClosedNow = false;
        w.Seconds(3f);
        Assert.Equal(TrafficHold.None, sense.Hold);
        // Beyond 75 the centre itself has crossed the line, so the car has really driven on and
        // not just lost its hold.
        Assert.True(car.Owner.Position.Z > 75f);
        Assert.NotNull(ignored);
    }

    [Fact]
    public void The_bus_ahead_holds_traffic_whichever_way_it_faces()
    {
        var w = new TrafficWorld(TrafficWorld.Straight(30, 10f), poolSize: 1, bus: new Vector3(0f, 0f, 70f));
        // A quarter turn points the bus across the lane. An ordinary vehicle facing the wrong way
        // does not hold the queue, but the bus must.
        w.Bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        w.Frames(1);
        // Markers run on past the bus, so this makes sure the only car was placed behind it and
        // has to meet it.
        CarAIController car = Assert.Single(w.Cars(), c => c.Owner.Position.Z < 60f);
        w.Seconds(12f);
        Assert.Equal(TrafficHold.VehicleAhead, car.GetComponent<TrafficCarSense>()!.Hold);
        Assert.True(car.Owner.Position.Z < 70f - 1.25f - 2f);
    }
}
