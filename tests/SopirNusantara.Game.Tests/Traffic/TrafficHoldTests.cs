/*
 * Checks when a traffic car stops for something ahead, where it comes to rest and when it moves
 * again. Each test builds a TrafficWorld with a straight road up x = 0 and one pooled car, places
 * a vehicle, stop line or bus on or near the lane, and runs the simulation for a set time. The
 * results are read from the car's TrafficCarSense (the reason for the hold and half its length),
 * its TEMP_STOP flag, its speed and its position. Obstacles and settings go in before the first
 * frame.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Game.Tests.Traffic;

public class TrafficHoldTests
{
    /// <summary>
    /// Builds the usual scene, with the bus at x = -12, clear of the lane, so that only what the
    /// extra callback adds can hold the car. One frame is run before the car is looked up, and the
    /// lookup fails unless there is exactly one.
    /// </summary>
    private static (TrafficWorld World, CarAIController Car) Drive(Action<Scene> extra, EnumDir rule = EnumDir.Maju)
    {
        var w = new TrafficWorld(TrafficWorld.Straight(30, 10f), rule: rule, poolSize: 1, bus: new Vector3(-12f, 0f, 0f), extra: extra);
        w.Frames(1);
        return (w, Assert.Single(w.Cars()));
    }

    /// <summary>
    /// Makes a parked vehicle with the same sensing component as the traffic cars. At yaw 0 it
    /// faces up the road, the way the traffic drives; 180 turns it to face the oncoming car.
    /// </summary>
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
        // Positions are vehicle centres, so half a length is taken off for each of the two, both
        // counted at the moving car's size. With a half length of 2 and the car at z = 72, the gap
        // would be 80 - 72 - 4 = 4.
        float gap = 80f - car.Owner.Position.Z - 2f * sense.HalfLength;
        Assert.InRange(gap, 1f, 8f);
        // Deactivating the vehicle stands for it driving off: the hold must end by itself and the
        // car must pick up speed within three seconds.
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
            // This second line is closed for the whole test but turned to face the other way, so
            // the car must drive over it.
            SceneObject other = scene.CreateObject("GarisArahLain");
            other.Position = new Vector3(0f, 0f, 40f);
            other.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            ignored = other.AddComponent(new TrafficStopLine { Signal = new TestSignal { IsClosedNow = true } });
        });
        w.Seconds(12f);
        TrafficCarSense sense = car.GetComponent<TrafficCarSense>()!;
        Assert.Equal(TrafficHold.StopLine, sense.Hold);
        float front = car.Owner.Position.Z + sense.HalfLength;
        // The range begins well past the turned line at z = 40, so a car held there would fail.
        // The upper end lets the front overrun the line at z = 70 by half a metre at most.
        Assert.InRange(front, 62f, 70.5f);
        Assert.True(TrafficWorld.Speed(car) < 0.3f);
        // The stop line holds this same signal object, so changing it here opens the line in the
        // running world.
        signal.IsClosedNow = false;
        w.Seconds(3f);
        Assert.Equal(TrafficHold.None, sense.Hold);
        Assert.True(car.Owner.Position.Z > 75f);
        Assert.NotNull(ignored);
    }

    [Fact]
    public void The_bus_ahead_holds_traffic_whichever_way_it_faces()
    {
        var w = new TrafficWorld(TrafficWorld.Straight(30, 10f), poolSize: 1, bus: new Vector3(0f, 0f, 70f));
        // The bus is turned across the lane. An ordinary vehicle facing the wrong way is not
        // queued behind, as the test above shows, but the bus must hold traffic at any heading.
        w.Bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        w.Frames(1);
        // The bus may be among the vehicles near z = 70, so the car is picked by its place further
        // back.
        CarAIController car = Assert.Single(w.Cars(), c => c.Owner.Position.Z < 60f);
        w.Seconds(12f);
        Assert.Equal(TrafficHold.VehicleAhead, car.GetComponent<TrafficCarSense>()!.Hold);
        Assert.True(car.Owner.Position.Z < 70f - 1.25f - 2f);
    }

    [Theory]
    // The bus's middle (x, z) and heading; the lane runs up x = 0. Where its outline meets the car's path, if it does.
    [InlineData(3.6f, 70f, 30f, 64.3f)]  // askew, half out of the lane: its rear corner is in it
    [InlineData(-3.4f, 70f, -25f, 64.9f)] // askew on the other side
    [InlineData(2.2f, 70f, 0f, 64.2f)]   // pulled half onto the kerb, straight
    [InlineData(3.6f, 70f, 0f, float.NaN)] // beside the lane: not in the way
    public void A_car_stops_short_of_any_part_of_a_standing_bus_in_its_path_and_passes_one_beside_it(float x, float z, float yaw, float nearest)
    {
        var w = new TrafficWorld(TrafficWorld.Straight(30, 10f), poolSize: 1, bus: new Vector3(x, 0f, z));
        w.Bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * GameMath.Deg2Rad);
        w.Frames(1);
        CarAIController car = Assert.Single(w.Cars(), c => c.Owner.Position.Z < 55f);
        TrafficCarSense sense = car.GetComponent<TrafficCarSense>()!;
        float front = float.MinValue;
        // The furthest point the front reaches is kept over all 600 frames, so a car that ran into
        // the bus and was pushed back still fails. Frames in which the car is inactive are left
        // out, since its position then says nothing about driving.
        for (int i = 0; i < 12 * 50; i++)
        {
            w.Frames(1);
            if (car.Owner.ActiveInHierarchy) front = MathF.Max(front, car.Owner.Position.Z + sense.HalfLength);
        }
        // NaN marks the row where the bus is out of the way. It has to return early, because any
        // comparison with NaN is false and the checks below could not pass.
        if (float.IsNaN(nearest))
        {
            Assert.True(front > z + 10f, $"the car stopped at {front:F1} for a bus beside its lane");
            return;
        }
        Assert.Equal(TrafficHold.VehicleAhead, sense.Hold);
        // Together the two limits form a window: for nearest = 64.3 the front must end between
        // 56.3 and 63.8, neither touching the bus nor stopping far short.
        Assert.True(front < nearest - 0.5f, $"the car's front reached {front:F1}; the bus is in its path from {nearest:F1}");
        Assert.True(front > nearest - 8f, $"the car stopped far short, at {front:F1}");
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(0f, false)] // capped still, as the first rule had it: a wall the bus wedges against
    public void A_held_car_that_is_shoved_gives_way_instead_of_standing_as_a_wall(float shove, bool givesWay)
    {
        var w = new TrafficWorld(TrafficWorld.Straight(30, 10f), rule: EnumDir.Maju, poolSize: 1, bus: new Vector3(-12f, 0f, 0f),
            extra: scene => Standing(scene, new Vector3(0f, 0f, 80f)));
        w.Path.ShoveSpeed = shove;
        w.Frames(1);
        CarAIController car = Assert.Single(w.Cars());
        w.Seconds(14f);
        Assert.True(car.TEMP_STOP);
        // Taken once the car has settled in the queue, so only the drift caused by the push is
        // measured.
        float x = car.Owner.Position.X;
        // A push sideways, as the bus's side gives it.
        RigidBody body = car.Owner.GetComponent<RigidBody>()!;
        for (int i = 0; i < 10; i++)
        {
            // The sideways speed is set again before each frame to keep the push going whatever
            // the car does to its own velocity. The other two components are left as they are.
            body.Velocity = new Vector3(1.5f, body.Velocity.Y, body.Velocity.Z);
            w.Frames(1);
        }
        // With ShoveSpeed 2 the car must drift more than 0.1 to the side; with 0 it must stay
        // within that.
        Assert.Equal(givesWay, car.Owner.Position.X - x > 0.1f);
        Assert.True(car.TEMP_STOP, "it stays held, in the queue");
    }
}
