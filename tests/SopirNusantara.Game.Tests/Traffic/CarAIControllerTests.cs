/*
 * Checks traffic vehicles over their whole run: leaving the pool, following the lane under a speed
 * limit that eases up, slowing for bends or a stop, and going back to the pool. OneCar sets up a
 * world with a single vehicle, Only fetches it while it is out, and RecycleRecorder keeps the
 * places where it was recycled. The tests step the world by hand at 0.02 s a frame, so frame
 * counts stand for exact times and the eased limits can be computed.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Pooling;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Game.Tests.Traffic;

/// <summary>Writes down where its vehicle was each time it went back to its pool.</summary>
internal sealed class RecycleRecorder : Component, IPooled
{
    public readonly List<Vector3> At = [];
    /// <summary>
    /// True between OnSpawn and OnRecycle, so a recycle call for a vehicle that was not out records
    /// nothing.
    /// </summary>
    private bool _out;

    public void OnSpawn() => _out = true;

    public void OnRecycle()
    {
        if (_out) At.Add(Owner.Position);
        _out = false;
    }
}

public class CarAIControllerTests
{
    /// <summary>
    /// Builds a world with a pool of one and runs one frame so that the vehicle is out on return.
    /// The recorder is added before the caller's own components. Without a given position the bus
    /// stands 12 m beside the start of the lane, close enough for the vehicle to stay out.
    /// </summary>
    private static TrafficWorld OneCar(Vector3[] markers, EnumDir rule = EnumDir.Maju, Action<SceneObject>? car = null, bool twoWheeler = false,
        Vector3? bus = null)
    {
        var w = new TrafficWorld(markers, rule: rule, poolSize: 1, bus: bus ?? new Vector3(-12f, 0f, 0f), twoWheeler: twoWheeler, car: t =>
        {
            t.AddComponent<RecycleRecorder>();
            car?.Invoke(t);
        });
        w.Frames(1);
        return w;
    }

    /// <summary>
    /// Fails the test unless exactly one vehicle is out.
    /// </summary>
    private static CarAIController Only(TrafficWorld w) => Assert.Single(w.Cars());

    /// <summary>
    /// Returns the first record with entries among the root objects, or an empty list. Roots
    /// without entries are passed over, so a vehicle that was never recycled does not hide one that
    /// was.
    /// </summary>
    private static List<Vector3> Recycled(TrafficWorld w)
    {
        foreach (SceneObject root in w.Engine.ActiveScene.Roots)
        {
            if (root.Name == "Mobil" && root.GetComponent<RecycleRecorder>() is { At.Count: > 0 } r) return r.At;
            if (root.Name == "Motor" && root.GetComponent<RecycleRecorder>() is { At.Count: > 0 } m) return m.At;
        }
        return [];
    }

    [Fact]
    public void A_car_drives_off_at_full_throttle_with_its_speed_capped_by_a_limit_that_eases_up()
    {
        TrafficWorld w = OneCar(TrafficWorld.Straight(16, 20f));
        CarAIController car = Only(w);
        CarDriveModel drive = car.GetComponent<CarDriveModel>()!;
        float start = car.START_SPEED;
        // The start speed is 12 with a spread of 15 percent either way: 10.2 to 13.8.
        Assert.InRange(start, 10.2f, 13.8f);
        // Starts at 2 because OneCar has already run the first frame, so step equals the number of
        // frames since the start.
        for (int step = 2; step <= 150; step++)
        {
            w.Frames(1);
            Assert.True(TrafficWorld.Speed(car) <= car.CurrentLimit + 0.25f, $"step {step}: {TrafficWorld.Speed(car)} over {car.CurrentLimit}");
            if (car.CurrentLimit >= 1f) Assert.Equal(1f, drive.AccelInput);
            // The limit closes 2 percent of the remaining gap in each frame. After 50 frames
            // 0.98^50 = 0.364 of the gap is left, so a start speed of 12 gives a limit of about
            // 7.6.
            if (step == 50) Assert.Equal(start * (1f - MathF.Pow(0.98f, 50)), car.CurrentLimit, start * 0.01f);
            Assert.Equal(start, car.MOVE_SPEED); // a straight lane never slows it
        }
        Assert.True(TrafficWorld.Speed(car) > 0.8f * car.CurrentLimit);
        Assert.True(car.Owner.Position.Z > 10f);
        Assert.Equal(0f, car.Owner.Position.X, 0.5f);
    }

    [Theory]
    [InlineData(EnumDir.Maju, 60f)]
    [InlineData(EnumDir.Mundur, 0f)]
    public void A_car_goes_back_to_its_pool_where_its_lane_ends_either_way(EnumDir rule, float endZ)
    {
        // Four markers 20 m apart make a lane from z 0 to z 60, so Maju ends at 60 and Mundur at
        // 0.
        var w = new TrafficWorld(TrafficWorld.Straight(4, 20f), rule: rule, poolSize: 3, bus: new Vector3(0f, 0f, -100f),
            car: t => t.AddComponent<RecycleRecorder>());
        Assert.True(w.World.Host.RunUntil(() => w.Cars().Count == 0, 20f));
        Assert.Equal(3, w.Pool.RestingCount);
        var ends = new List<Vector3>();
        // Gathers the records of all three vehicles; Recycled would return only the first one.
        foreach (SceneObject root in w.Engine.ActiveScene.Roots) if (root.GetComponent<RecycleRecorder>() is { } r) ends.AddRange(r.At);
        Assert.Equal(3, ends.Count);
        foreach (Vector3 p in ends) Assert.Equal(endZ, p.Z, 0.6f);
    }

    [Fact]
    public void A_car_far_from_the_bus_or_whose_target_swings_aside_goes_back_in_the_next_frame()
    {
        TrafficWorld far = OneCar(TrafficWorld.Straight(16, 20f));
        far.Seconds(1f);
        Vector3 where = Only(far).Owner.Position;
        far.Bus.Position = new Vector3(-220f, 0f, 0f);
        far.Frames(1);
        Assert.Empty(far.Cars());
        // The recorded place is within 1 m of the last one seen, so the vehicle is recycled where
        // it stands.
        Assert.True(Vector3.Distance(where, Assert.Single(Recycled(far))) < 1f);

        TrafficWorld aside = OneCar(TrafficWorld.Straight(16, 20f));
        aside.Seconds(1f);
        CarAIController car = Only(aside);
        MovePath path = car.GetComponent<MovePath>()!;
        // 10 m to the right and 1.5 m ahead puts the target about 81 degrees off the car's
        // heading.
        path.finishPos = car.Owner.Position + car.Owner.Right * 10f + car.Owner.Forward * 1.5f;
        aside.Frames(1);
        Assert.Empty(aside.Cars());
    }

    [Fact]
    public void A_car_handed_out_again_by_its_pool_starts_with_a_fresh_path_state_and_drive()
    {
        TrafficWorld w = OneCar(TrafficWorld.Straight(16, 20f));
        w.Seconds(2f);
        CarAIController first = Only(w);
        MovePath path = first.GetComponent<MovePath>()!;
        Assert.True(first.CurrentLimit > 1f);
        // Left set on purpose: the pool holds a single car, so the same object comes back and a
        // flag that was not reset would show.
        first.TEMP_STOP = true;
        w.Bus.Position = new Vector3(-220f, 0f, 0f);
        w.Frames(1);
        Assert.Empty(w.Cars());
        Assert.False(path.Enabled);
        Assert.False(first.Enabled);

        // Back near the lane: the ring pass hands the same car out again.
        w.Bus.Position = new Vector3(-12f, 0f, 0f);
        // Waits at most 400 frames, or 8 seconds; if no car comes out, Only fails the test.
        for (int f = 0; f < 400 && w.Cars().Count == 0; f++) w.Frames(1);
        CarAIController again = Only(w);
        Assert.Same(first, again);
        Assert.Same(path, again.GetComponent<MovePath>());
        Assert.True(path.Enabled && again.Enabled);
        Assert.False(again.TEMP_STOP);
        // The limit has to ease up from the start again instead of going on from its value before
        // the recycle.
        Assert.True(again.CurrentLimit < first.MOVE_SPEED);
        Assert.Equal(Vector3.Zero, path.nextFinishPos);
        // Lane point j stands at marker j - 1.
        int entry = (int)MathF.Round(again.Owner.Position.Z / 20f) + 1;
        // For a car handed out at z 40, entry is 40 / 20 + 1 = 3. Driving forward it aims at the
        // next point, 4; against the lane it aims at 3.
        Assert.Equal(path.forward ? entry + 1 : entry, path.targetPoint);
        Assert.InRange(first.MOVE_SPEED, 12f * 0.85f - 1e-3f, 12f * 1.15f + 1e-3f);
    }

    [Fact]
    public void A_car_with_its_wheels_off_the_ground_for_more_than_a_second_goes_back_and_one_righted_in_time_drives_on()
    {
        TrafficWorld w = OneCar(TrafficWorld.Straight(30, 20f));
        w.Seconds(0.5f);
        CarAIController car = Only(w);
        RigidBody body = car.GetComponent<RigidBody>()!;
        // Hangs the car 3 m up. Without gravity and speed it stays there, so its wheels remain off
        // the ground until the test puts it back.
        void Lift()
        {
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
            car.Owner.Position += new Vector3(0f, 3f, 0f);
        }
        Lift();
        // 45 frames are 0.9 s, just under the limit of one second.
        w.Frames(45);
        Vector3 p = car.Owner.Position;
        body.UseGravity = true;
        car.Owner.Position = new Vector3(p.X, 0.02f, p.Z);
        // With these 25 frames 1.4 s have passed since the lift. The car is still out, so ground
        // contact ended the count.
        w.Frames(25);
        Assert.True(car.Owner.ActiveSelf);
        Assert.Same(car, car.GetComponent<CarAIController>());
        Lift();
        // The count starts afresh with the second lift: 48 frames are 0.96 s and the car stays, 54
        // are 1.08 s and it is gone.
        w.Frames(48);
        Assert.True(car.Owner.ActiveSelf);
        w.Frames(6);
        Assert.False(car.Owner.ActiveSelf);
    }

    [Fact]
    public void A_bend_ahead_halves_the_target_speed_for_the_rest_of_the_run()
    {
        var markers = new List<Vector3>(TrafficWorld.Straight(6, 10f));
        // The lane turns 30 degrees from +Z at the sixth marker, which stands at z 50.
        Vector3 heading = Vector3.Normalize(new Vector3(0.5f, 0f, 0.866f));
        for (int i = 1; i <= 10; i++) markers.Add(markers[5] + heading * (10f * i));
        TrafficWorld w = OneCar([.. markers]);
        CarAIController car = Only(w);
        float start = car.START_SPEED;
        w.Seconds(2f);
        Assert.Equal(start, car.MOVE_SPEED);
        Assert.True(w.World.Host.RunUntil(() => car.MOVE_SPEED < start, 10f));
        // The speed is halved before the corner at z 50, so the bend is seen ahead of time.
        Assert.True(car.Owner.Position.Z < 50f);
        Assert.Equal(start * 0.5f, car.MOVE_SPEED);
        w.Seconds(4f);
        // Past the corner the lane is straight again, yet the halved speed stays.
        Assert.True(car.Owner.Position.Z > 60f);
        Assert.Equal(start * 0.5f, car.MOVE_SPEED);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 5f)]
    public void A_held_vehicle_eases_its_limit_to_a_standstill_five_times_as_fast_with_a_trailer(bool trailer, float rate)
    {
        TrafficWorld w = OneCar(TrafficWorld.Straight(40, 20f), car: t => { if (trailer) t.AddComponent<TrailerHitch>(); });
        w.Seconds(4f);
        CarAIController car = Only(w);
        car.GetComponent<TrafficCarSense>()!.Enabled = false; // the test holds it, not the probe
        float before = car.CurrentLimit;
        car.TEMP_STOP = true;
        w.Frames(10);
        // Each frame keeps 1 - 0.02 * rate of the limit: 0.96 without a trailer and 0.9 with one.
        // After ten frames about 66 or 35 percent is left.
        Assert.Equal(before * MathF.Pow(1f - 0.02f * rate, 10), car.CurrentLimit, before * 0.002f);
        float last = car.CurrentLimit;
        while (car.CurrentLimit > 0f)
        {
            last = car.CurrentLimit;
            w.Frames(1);
        }
        // Easing alone would never reach zero, so the limit drops to 0 once the next value would
        // fall below 0.15. With a trailer the last value therefore lies between 0.15 and about
        // 0.167.
        Assert.True(last * (1f - 0.02f * rate) < 0.15f && last >= 0.15f, $"snapped from {last}");
        w.Seconds(1.5f);
        Assert.True(TrafficWorld.Speed(car) < 0.2f);
        car.TEMP_STOP = false;
        w.Seconds(3f);
        Assert.True(TrafficWorld.Speed(car) > 3f);
    }

    [Fact]
    public void A_two_wheeler_is_moved_by_its_velocity_and_keeps_its_own_lean_while_it_turns()
    {
        var markers = new List<Vector3>(TrafficWorld.Straight(3, 10f));
        // The lane bends by about 20 degrees at the third marker, so the bike has to turn during
        // the run.
        Vector3 heading = Vector3.Normalize(new Vector3(0.34f, 0f, 0.94f));
        for (int i = 1; i <= 8; i++) markers.Add(markers[2] + heading * (10f * i));
        TrafficWorld w = OneCar([.. markers], twoWheeler: true);
        CarAIController bike = Only(w);
        SceneObject o = bike.Owner;
        // A lean of 8 degrees gives a Z part of sin 4° = 0.07 on an upright vehicle, well above
        // the 0.01 tolerance below, so a lost lean would be noticed.
        Quaternion lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 8f * GameMath.Deg2Rad);
        o.Rotation = o.Rotation * lean;
        (float x0, float z0) = (o.Rotation.X, o.Rotation.Z);
        w.Seconds(5f);
        Assert.Equal(x0, o.Rotation.X, 0.01f);
        Assert.Equal(z0, o.Rotation.Z, 0.01f);
        Vector3 f = o.Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(f.X, 0f, f.Z)), heading) > 0.97f);
        Vector3 v = o.GetComponent<RigidBody>()!.Velocity;
        // The speed over the ground matches the limit itself, since the velocity is set from it;
        // height is left out of the measure.
        Assert.Equal(bike.CurrentLimit, new Vector2(v.X, v.Z).Length(), 0.3f);
    }
}
