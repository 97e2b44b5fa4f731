/*
 * Drives a waypoint mover along short routes and checks where it goes, when it counts as moving,
 * which calls it makes and how its speed changes. Each test builds a RouteWorld from waypoint
 * positions, with optional hooks that set up the mover, the waypoints and further scene objects
 * before the first frame. It then steps a known number of frames, or runs until a condition holds,
 * and reads the mover, the walker, the call recorder or the log. Many tests place the walker on
 * the first waypoint, so the first frame is already an arrival. Routes that teleport reach one
 * waypoint a frame, which keeps the expected order easy to count.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Game.Tests.Traffic;

public class WaypointMoverTests
{
    /// <summary>
    /// The flat follow types move only in the x-y plane, so their rows start at z = 20, the
    /// target's own depth. From any other depth they could not close the distance.
    /// </summary>
    private static readonly Vector3 Target = new(3f, 0f, 20f);

    [Theory]
    // 3-D follow types from ahead, behind, aside and above; the flat ones in the x-y plane, from the side each one
    // turns to (Facing2D turns anticlockwise only, SmoothFacing2D clockwise only).
    [InlineData(FollowType.Simple, 0f, 0f, 0f)]
    [InlineData(FollowType.Simple, 30f, 5f, 40f)]
    [InlineData(FollowType.Facing, 0f, 0f, 0f)]
    [InlineData(FollowType.Facing, 3f, 0f, 40f)]
    [InlineData(FollowType.Facing, -20f, 6f, 20f)]
    [InlineData(FollowType.SmoothFacing, 0f, 0f, 0f)]
    [InlineData(FollowType.SmoothFacing, 3f, 0f, 40f)]
    [InlineData(FollowType.SmoothFacing, 25f, 0f, 20f)]
    [InlineData(FollowType.SmoothDamping, 0f, 0f, 0f)]
    [InlineData(FollowType.SmoothDamping, -10f, 8f, 35f)]
    [InlineData(FollowType.Teleport, 100f, 0f, -50f)]
    [InlineData(FollowType.InvertedFacing, 0f, 0f, 0f)]
    [InlineData(FollowType.InvertedFacing, 30f, 0f, 20f)]
    [InlineData(FollowType.Simple2D, -10f, 0f, 20f)]
    [InlineData(FollowType.Simple2D, -6f, -8f, 20f)]
    [InlineData(FollowType.Simple2D, 13f, 0f, 20f)]
    [InlineData(FollowType.Facing2D, -7f, 0f, 20f)]
    [InlineData(FollowType.Facing2D, -3f, -8f, 20f)]
    [InlineData(FollowType.Facing2D, 13f, 0f, 20f)]
    [InlineData(FollowType.SmoothFacing2D, -7f, 0f, 20f)]
    [InlineData(FollowType.SmoothFacing2D, -3f, 8f, 20f)]
    public void Every_follow_type_reaches_its_waypoint(FollowType type, float x, float y, float z)
    {
        var r = new RouteWorld([Target], m => m.followingType = type, new Vector3(x, y, z));
        Assert.True(r.RunToEnd(), $"{type} from ({x}, {y}, {z}) is at {r.Walker.Position}, heading for {Target}");
        // A waypoint counts as reached within the activation distance, so the walker may stop
        // short of it; the 0.2 is slack on top.
        Assert.True(Vector3.Distance(r.Walker.Position, Target) < r.Mover.waypointActivationDistance + 0.2f, $"{r.Walker.Position}");
        // The mover still reports moving in the frame where the route ends, so the check needs one
        // more.
        r.Frames(1);
        Assert.False(r.Mover.isMoving());
    }

    [Fact]
    public void Facing2D_turns_anticlockwise_by_the_whole_angle_and_SmoothFacing2D_eases_the_other_way()
    {
        // Right is +x; the waypoint is 90 degrees anticlockwise of it (straight up).
        var hard = new RouteWorld([new Vector3(0f, 10f, 0f)], m => m.followingType = FollowType.Facing2D, Vector3.Zero);
        // One frame is enough to tell the two apart: this type makes the whole turn at once, while
        // the eased one below covers a twentieth of it.
        hard.Frames(1);
        Assert.Equal(90f, hard.Walker.EulerAngles.Z, 2);

        var soft = new RouteWorld([new Vector3(0f, 10f, 0f)], m => m.followingType = FollowType.SmoothFacing2D, Vector3.Zero);
        soft.Frames(1);
        // lerp(0, −90, 3 × 1/60) = −4.5 degrees, read back as 355.5.
        Assert.Equal(355.5f, soft.Walker.EulerAngles.Z, 2);
    }

    /// <summary>
    /// Even steps of 10 along z, so a position can be matched to its index at sight. Teleporting
    /// puts the walker exactly on these points, which lets tests compare positions without a
    /// tolerance.
    /// </summary>
    private static readonly Vector3[] Three = [new(0f, 0f, 0f), new(0f, 0f, 10f), new(0f, 0f, 20f)];

    /// <summary>
    /// PingPong reaches each end twice in a row, because the last waypoint of one direction is also
    /// the first of the other. SeveralTimes makes one pass for a count of 0 as well as 1, and two
    /// passes for 2. An aim of −1 marks a finished route.
    /// </summary>
    [Theory]
    // The waypoints reached in order (it starts on the first; teleporting, one a frame), then what it aims at after
    // 12 frames. Reversed: turned round after its first arrival, so it runs against the list and wraps from 0 to 2.
    [InlineData(LoopType.Once, 0, false, "0 1 2", -1)]
    [InlineData(LoopType.Cycled, 0, false, "0 1 2 0 1 2 0 1 2 0 1 2", 0)]
    [InlineData(LoopType.Cycled, 0, true, "0 0 2 1 0 2 1 0 2 1 0", 2)]
    [InlineData(LoopType.PingPong, 0, false, "0 1 2 2 1 0 0 1 2 2 1 0", 0)]
    [InlineData(LoopType.SeveralTimes, 0, false, "0 1 2", -1)]
    [InlineData(LoopType.SeveralTimes, 1, false, "0 1 2", -1)]
    [InlineData(LoopType.SeveralTimes, 2, false, "0 1 2 0 1 2", -1)]
    public void Each_loop_type_decides_what_follows_the_end_of_the_route(LoopType loop, int loops, bool reversed, string reached, int aimAfter)
    {
        var r = new RouteWorld(Three, m =>
        {
            m.followingType = FollowType.Teleport;
            m.loopingType = loop;
            // Every waypoint gets the same call, so the recorder lists each arrival in order.
            m.numberOfLoops = loops;
        }, waypoints: ws => { foreach (Waypoint w in ws) w.callFunction = "Tiba"; });
        r.Frames(1);
        // Turned round after the first frame, when waypoint 0 has already been recorded; that is
        // the leading 0 of the reversed row.
        if (reversed) r.Mover.ReverseDirection();
        r.Frames(11);
        // The recorder writes the name followed by an index, such as "Tiba2". Taking the name away
        // leaves the bare order to compare.
        Assert.Equal(reached, string.Join(' ', r.Recorder.Calls).Replace("Tiba", ""));
        Assert.Equal(aimAfter, r.Mover.CurrentWaypoint);
    }

    [Fact]
    public void A_finished_route_reports_moving_in_its_last_frame_and_never_moves_again()
    {
        var r = new RouteWorld(Three, m => m.followingType = FollowType.Teleport, waypoints: ws => ws[2].callFunction = "Tiba");
        // Only the last waypoint has a call, so the first recorded call marks the very frame in
        // which the route ends.
        Assert.True(r.World.Host.RunUntil(() => r.Recorder.Calls.Count > 0, 5f));
        Assert.Equal(["Tiba2"], r.Recorder.Calls);
        Assert.True(r.Mover.isMoving());
        r.Frames(1);
        Assert.False(r.Mover.isMoving());
        Vector3 at = r.Walker.Position;
        r.Frames(30);
        Assert.Equal(at, r.Walker.Position);
        Assert.Equal(-1, r.Mover.CurrentWaypoint);
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 60f, 0.5f)]
    public void A_delay_holds_the_mover_for_that_many_seconds_of_game_time(float frame, float timeScale)
    {
        var r = new RouteWorld([new(0f, 0f, 0f), new(0f, 0f, 30f)], waypoints: ws => ws[0].delay = 2f);
        // Frame length and time scale are set before the first frame, so the arrival and the whole
        // wait are measured in equal steps.
        r.World.Host.FrameSeconds = frame;
        r.World.Engine.Time.Scale = timeScale;
        r.Frames(1); // reaches the first waypoint, where it stands
        double from = r.World.Engine.Time.ElapsedExact;
        // At half speed two seconds of game time take four seconds of frames, so the limit of 10
        // leaves room in each row.
        Assert.True(r.World.Host.RunUntil(r.Mover.isMoving, 10f));
        double held = r.World.Engine.Time.ElapsedExact - from;
        // The wait can only end on a frame, so it may be off by one frame of game time either way.
        // At 1/60 and scale 0.5 that is about 0.0083 s, giving 1.992 to 2.008. The factor 1.01
        // leaves room for rounding at the upper end.
        Assert.InRange(held, 2.0 - frame * timeScale, 2.0 + frame * timeScale * 1.01);
        Assert.Equal(1, r.Mover.CurrentWaypoint);
    }

    [Fact]
    public void Arrival_and_leaving_calls_run_on_the_movers_object_and_unknown_names_are_ignored()
    {
        var r = new RouteWorld([new(0f, 0f, 0f), new(0f, 0f, 30f), new(0f, 0f, 60f)], m => m.movementSpeed = 5f, waypoints: ws =>
        {
            ws[0].callFunction = "Tiba";
            ws[0].callExitFunction = "Pergi";
            // No method of this name exists on the mover's object. The arrival must pass without
            // an entry in the recorder and, as the last assert checks, without a warning.
            ws[1].callFunction = "TidakAda";
            ws[1].callExitFunction = "Pergi";
        });
        r.Frames(1);
        Assert.Equal(["Tiba0"], r.Recorder.Calls);
        r.Frames(1);
        // The leaving call runs in the first frame after arrival, while the mover is still at the waypoint.
        Assert.Equal(["Tiba0", "Pergi1"], r.Recorder.Calls);
        // The aim moves to 2 on arrival at waypoint 1, which lies 30 units off: about 6 seconds at
        // speed 5.
        Assert.True(r.World.Host.RunUntil(() => r.Mover.CurrentWaypoint == 2, 10f));
        r.Frames(2);
        // The index is the waypoint being aimed at when the call runs. An arrival therefore shows
        // the waypoint reached, and a leaving call the next one: leaving waypoint 1 gives
        // "Pergi2".
        Assert.Equal(["Tiba0", "Pergi1", "Pergi2"], r.Recorder.Calls);
        Assert.DoesNotContain(r.World.Log.Lines, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_removed_waypoint_is_reported_once_and_the_mover_holds_at_the_one_it_reached_until_the_route_is_cleaned()
    {
        var r = new RouteWorld(Three, m => m.followingType = FollowType.Teleport, start: new Vector3(0f, 0f, -5f));
        // Destroys the waypoint's object but leaves the holder's list as it was, so the mover
        // meets a gap at index 1. The start at z = −5 makes the jump to the first waypoint visible
        // in the position check.
        r.World.Engine.RemoveNow(r.Points[1].Owner);
        r.Frames(10);
        Assert.Equal(0, r.Mover.CurrentWaypoint);
        Assert.Single(r.World.Log.Lines, e => e.Message == "Waypoint is missed in Pejalan");
        Assert.Equal(Three[0], r.Walker.Position);

        // Cleaning drops the missing entry, so the route goes straight from z = 0 to z = 20 and
        // the mover can finish it.
        r.Holder.Clean();
        Assert.True(r.RunToEnd(2f));
        Assert.Equal(Three[2], r.Walker.Position);
    }

    /// <summary>
    /// Smooth prevention scales the speed by distance over test range: 8 × 2 / 4 = 4, and 8 × 0.4 /
    /// 4 = 0.8, where the mover no longer counts as moving. Without smoothing the speed value stays
    /// 8 and the mover simply stops. A wall 6 units off is beyond the range of 4 and changes
    /// nothing.
    /// </summary>
    [Theory]
    // Obstacle ahead (none: −1), smooth or not, and the speed and moving state in that frame.
    [InlineData(-1f, false, 8f, true)]
    [InlineData(2f, false, 8f, false)]
    [InlineData(2f, true, 4f, true)]
    [InlineData(0.4f, true, 0.8f, false)]
    [InlineData(6f, false, 8f, true)]
    public void The_obstacle_test_stops_or_slows_the_mover_and_walks_over_the_ground(float ahead, bool smooth, float speed, bool moving)
    {
        var r = new RouteWorld([new(0f, 0f, 40f)], m =>
        {
            m.movementSpeed = 8f;
            m.preventCollisionDistance = 4f;
            m.smoothCollisionPreventing = smooth;
        }, start: Vector3.Zero, extra: scene =>
        {
            // Flat ground under the feet and a wall across the way, its near face `ahead` units in front.
            SceneObject ground = scene.CreateObject("Tanah");
            (Vector3[] v, int[] i) = GroundMesh.Grid(200f, 20);
            ground.AddComponent<TriangleMeshCollider>().SetMesh(v, i);
            // The row with −1 keeps the ground but gets no wall, which shows that the ground alone
            // is not taken for an obstacle.
            if (ahead < 0f) return;
            SceneObject wall = scene.CreateObject("Tembok");
            wall.Position = new Vector3(0f, 1f, ahead + 0.5f);
            wall.AddComponent<BlockCollider>().Size = new Vector3(6f, 2f, 1f);
        });
        Vector3 before = r.Walker.Position;
        r.Frames(1);
        Assert.Equal(speed, r.Mover.movementSpeed, 2);
        Assert.Equal(moving, r.Mover.isMoving());
        Assert.Equal(moving, r.Walker.Position.Z > before.Z);
    }

    [Theory]
    // newMoverSpeed on the first waypoint, or ChangeWaypointMoverSpeed: a new base speed that only the obstacle
    // test puts into use.
    [InlineData(false, false, 5f)]
    [InlineData(true, false, 10f)]
    [InlineData(false, true, 5f)]
    [InlineData(true, true, 10f)]
    public void Speed_changes_take_effect_through_the_obstacle_test(bool testOn, bool byCall, float expected)
    {
        var r = new RouteWorld([new(0f, 0f, 0f), new(0f, 0f, 50f)], m =>
        {
            m.movementSpeed = 5f;
            // A distance of 0 turns the obstacle test off, and with it the step that brings a new
            // base speed into use.
            m.preventCollisionDistance = testOn ? 3f : 0f;
        }, waypoints: ws => { if (!byCall) ws[0].newMoverSpeed = 10f; });
        r.Frames(1);
        if (byCall) r.Mover.ChangeWaypointMoverSpeed(10f);
        // Holds for both ways of changing the speed: right after the change the old value is still
        // in use.
        Assert.Equal(5f, r.Mover.movementSpeed);
        r.Frames(1);
        Assert.Equal(expected, r.Mover.movementSpeed);
        float z = r.Walker.Position.Z;
        r.Frames(6);
        // Six frames are a tenth of a second, so the walker covers 0.5 units at speed 5 and 1 unit
        // at speed 10. This shows that the speed is really used and not just reported.
        Assert.Equal(expected * 6f / 60f, r.Walker.Position.Z - z, 3);
    }

    [Fact]
    public void A_passenger_mover_enabled_at_the_stop_walks_the_buses_boarding_path_and_not_its_own()
    {
        var r = new RouteWorld([new(50f, 0f, 0f)], m =>
        {
            // The mover has a route of its own, to x = 50, and starts disabled. The first thirty
            // frames must leave it where it stands.
            m.penumpang = true;
            m.Enabled = false;
        }, start: new Vector3(2f, 0f, 0f), extra: scene =>
        {
            SceneObject bus = scene.CreateObject("Bus");
            bus.Tag = Tags.Player;
            bus.Position = new Vector3(0f, 0f, 100f);
            FeaturedManager sensor = bus.AddComponent<FeaturedManager>();
            SceneObject path = scene.CreateObject("JalurNaik", bus);
            foreach (Vector3 p in new[] { new Vector3(1.5f, 0f, 0f), new Vector3(0f, 0.5f, 0f) })
            {
                // Local positions, so the boarding path travels with the bus. Once the bus is at
                // (5, 0, 3) the points lie at (6.5, 0, 3) and (5, 0.5, 3).
                scene.CreateObject("Titik", path).LocalPosition = p;
            }
            foreach (SceneObject c in path.Children) c.AddComponent<Waypoint>();
            sensor.waypoint = path.AddComponent<WaypointsHolder>();
        });
        r.Frames(30);
        Assert.Equal(new Vector3(2f, 0f, 0f), r.Walker.Position);
        SceneObject bus = r.World.Engine.FindWithTag(Tags.Player)!;
        // The bus comes to the stop; the door opens and the passengers set off.
        bus.Position = new Vector3(5f, 0f, 3f);
        // Enabled only after the bus has arrived, so the mover sets off towards the path at its
        // new place.
        r.Mover.Enabled = true;
        Assert.True(r.RunToEnd(10f));
        Assert.Same(bus.GetComponent<FeaturedManager>()!.waypoint, r.Mover.waypointsHolder);
        Assert.True(Vector3.Distance(r.Walker.Position, bus.TransformPoint(new Vector3(0f, 0.5f, 0f))) < 1.01f);
    }

    [Fact]
    public void Without_a_route_the_mover_warns_once_and_stands()
    {
        // Takes away the route that RouteWorld attached. Starting at x = 3 shows that the mover
        // does not head for the waypoint at the origin either.
        var r = new RouteWorld([Vector3.Zero], m => m.waypointsHolder = null, start: new Vector3(3f, 0f, 0f));
        r.Frames(20);
        Assert.Single(r.World.Log.Lines, e => e.Message == "No WaypointsHolder attached to Pejalan");
        Assert.False(r.Mover.isMoving());
        Assert.Equal(new Vector3(3f, 0f, 0f), r.Walker.Position);
    }

    [Theory]
    // Nearest start, jump onto the way, ignored height: the first target, where the object stands, the target's height.
    [InlineData(false, false, false, 0, 5f, 19f, 0f)]
    [InlineData(true, false, false, 2, 5f, 19f, 0f)]
    [InlineData(true, true, false, 2, 0f, 20f, 0f)]
    [InlineData(true, false, true, 2, 5f, 19f, 5f)]
    public void The_start_picks_the_nearest_waypoint_and_may_jump_onto_it(bool nearest, bool jump, bool ignoreY, int first, float y, float z, float targetY)
    {
        var r = new RouteWorld(Three, m =>
        {
            m.StartFromNearestWaypoint = nearest;
            m.MoveOnWayImmediately = jump;
            m.ignorePositionAtAxis.y = ignoreY;
            // Suspended, so the mover does not walk in the first frame and the position shows only
            // what the start itself did.
            m.Suspend(true);
        }, start: new Vector3(0f, 5f, 19f));
        r.Frames(1);
        // From (0, 5, 19) the waypoint at z = 20 is about 5.1 units away and the one at z = 10
        // about 10.3, so the nearest is index 2. Without the nearest rule the route begins at 0.
        Assert.Equal(first, r.Mover.CurrentWaypoint);
        Assert.Equal(new Vector3(0f, y, z), r.Walker.Position);
        // With height ignored the target takes the mover's own y of 5 in place of the waypoint's
        // 0.
        Assert.Equal(targetY, r.Mover.TargetPosition.Y);
    }

    [Fact]
    public void The_roll_eases_between_the_waypoints_angles_and_holds_at_a_turn()
    {
        var r = new RouteWorld([new(0f, 0f, 0f), new(0f, 0f, 10f)], m =>
        {
            m.loopingType = LoopType.PingPong;
            m.movementSpeed = 6f;
        }, waypoints: ws => ws[1].angle = 40f);
        // Halfway between the two: about half the roll.
        Assert.True(r.World.Host.RunUntil(() => r.Walker.Position.Z >= 5f, 5f));
        // At z = 5 of 10 the roll is about 40 × 0.5 = 20 degrees. A frame at speed 6 covers 0.1
        // units, or 0.4 degrees, so the range leaves room for overshoot.
        Assert.InRange(r.Walker.LocalEulerAngles.Z, 18f, 22f);
        // Through the turn at the far end, where the last and the next waypoint are the same one.
        Assert.True(r.World.Host.RunUntil(() => r.Mover.Direction == -1, 5f));
        r.Frames(3);
        Vector3 e = r.Walker.LocalEulerAngles;
        // With the same waypoint on both sides of the turn the distance between them is 0, and
        // dividing by it would give a value that is not finite and spoil the rotation.
        Assert.True(float.IsFinite(e.Z) && float.IsFinite(r.Walker.Position.Z), $"{e} {r.Walker.Position}");
        // Three frames cover 0.3 units at 4 degrees per unit, so the roll can have dropped by
        // little more than a degree from 40.
        Assert.InRange(e.Z, 35f, 40.01f);
    }
}
