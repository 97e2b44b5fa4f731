/*
 * Puts the bus where it can't simply drive on and checks that RoadRecovery brings it back to the
 * nearest lane, upright, stopped and only once. The result is measured against both the road graph
 * and TrackLayout. The second test compares those two along the whole loop, which the first one
 * relies on when it takes the graph's lane as the right place and heading.
 */
using System.Numerics;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;

namespace SopirNusantara.Content.Tests.Gameplay;

public class RoadRecoveryTests
{
    public enum Trouble { FallenOffTheWorld, OnItsSideInAField, UpsideDownInAField, OffTheRoadWithTheKey }

    /// <summary>
    /// Both velocities are cleared along with the move; otherwise the bus would carry its earlier
    /// motion into the new place.
    /// </summary>
    private static void Place(PlayWorld w, Vector3 at, Quaternion rotation)
    {
        w.Bus.Position = at;
        w.Bus.Rotation = rotation;
        RigidBody body = w.Bus.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// The height y counts from the ground, roll is in degrees about the Z axis, and the last two
    /// values are seconds. For the bus on its side, nothing may happen for 5 - 0.5 = 4.5 seconds,
    /// then recovery has up to 8 more. The row with the key doesn't use notBefore: it waits one
    /// second and then presses R.
    /// </summary>
    [Theory]
    // Beyond the land's edge, where there is no ground at all (only a test can put it there). Heights are above the ground.
    [InlineData(Trouble.FallenOffTheWorld, 620f, 5f, 300f, 0f, 1f, 8f)]
    // Rolled a little past its side, so that it stays there rather than falling back onto its wheels.
    [InlineData(Trouble.OnItsSideInAField, 180f, 1.5f, 300f, -100f, 5f, 8f)]
    [InlineData(Trouble.UpsideDownInAField, -60f, 4f, 420f, 180f, 5f, 8f)]
    [InlineData(Trouble.OffTheRoadWithTheKey, 20f, 1f, 100f, 0f, 0f, 1.5f)]
    public void The_bus_in_trouble_is_put_back_upright_and_stopped_on_the_nearest_lane(Trouble trouble, float x, float y, float z, float roll, float notBefore, float within)
    {
        var w = new PlayWorld();
        w.GoFromMenu(0, "KeSatu");
        RoadRecovery recovery = w.Engine.FindFirst<RoadRecovery>()!;
        // TryGetHeight is false where there is no ground; y then counts from zero, which puts the
        // first row's bus at height 5.
        bool overGround = w.Engine.FindFirst<SopirNusantara.Content.World.WorldPlaces>()!.Ground.TryGetHeight(x, z, out float ground);
        Place(w, new Vector3(x, (overGround ? ground : 0f) + y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * GameMath.Deg2Rad));
        if (trouble == Trouble.OffTheRoadWithTheKey)
        {
            w.Host.RunSeconds(1f);
            Assert.Equal(0, recovery.Recoveries);
            w.Engine.Input.SetKey(Key.R, true);
            w.Host.RunFrames(1);
            w.Engine.Input.SetKey(Key.R, false);
        }
        else
        {
            w.Host.RunSeconds(notBefore - 0.5f);
            Assert.Equal(0, recovery.Recoveries);
        }
        // The count alone isn't enough, as the bus and the screen are checked next: the recovery
        // must also be over.
        Assert.True(w.Host.RunUntil(() => recovery.Recoveries == 1 && !recovery.IsRecovering, within), $"{trouble}: not put back; the bus is at {w.Bus.Position}, its roof towards {w.Bus.Up}");

        Vector3 p = w.Bus.Position;
        Assert.True(SopirNusantara.Content.World.WorldFile.LoadTestLoop().Graph.TryFindNearestLane(p, out Vector3 lane, out Vector3 heading));
        Assert.True(Vector2.Distance(new(p.X, p.Z), new(lane.X, lane.Z)) < 0.5f, $"{trouble}: {p} is off the lane at {lane}");
        float along = TrackLayout.NearestDistance(p);
        Assert.Equal(TrackLayout.LaneOffset, Vector3.Distance(new(p.X, 0f, p.Z), Flat(TrackLayout.Sample(along).Position)), 0.5f);
        // A dot product above 0.97 between unit vectors allows a tilt of about 14 degrees, which
        // leaves room for a sloping road. The heading check below has the same margin.
        Assert.True(Vector3.Dot(w.Bus.Up, Vector3.UnitY) > 0.97f, $"{trouble}: not upright");
        Assert.True(Vector3.Dot(w.Bus.Forward, heading) > 0.97f, $"{trouble}: not heading along the lane");
        Assert.True(MathF.Abs(w.Dynamics.Speed) < 0.5f, $"{trouble}: still moving at {w.Dynamics.Speed} m/s");
        // The screen is clear again, and the bus stays on its wheels (on the hill it may roll a little).
        Assert.Equal(0f, w.Game.screenFade!.Color.W);
        w.Host.RunSeconds(2f);
        Assert.True(Vector3.Dot(w.Bus.Up, Vector3.UnitY) > 0.97f);
        Assert.True(Vector2.Distance(new(w.Bus.Position.X, w.Bus.Position.Z), new(p.X, p.Z)) < 5f);
        // Still one: the place where the bus was put down must not set off another recovery.
        Assert.Equal(1, recovery.Recoveries);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// Every 37 metres a point 3 metres to each side of the centre line is looked up in the graph.
    /// The lane found on the left must run with the loop and the one on the right against it, both
    /// within about 8 degrees.
    /// </summary>
    [Fact]
    public void The_lanes_keep_left_along_the_whole_loop()
    {
        var roads = SopirNusantara.Content.World.WorldFile.LoadTestLoop().Graph;
        for (float s = 0f; s < TrackLayout.Length; s += 37f)
        {
            var (c, h) = TrackLayout.Sample(s);
            Vector3 right = TrackLayout.RightOf(h);
            Assert.True(roads.TryFindNearestLane(c - right * 3f, out Vector3 left, out Vector3 dirLeft));
            Assert.True(roads.TryFindNearestLane(c + right * 3f, out Vector3 other, out Vector3 dirOther));
            Assert.True(Vector3.Dot(dirLeft, h) > 0.99f, $"at {s} m the left lane runs against the loop");
            Assert.True(Vector3.Dot(dirOther, h) < -0.99f, $"at {s} m the right lane runs with the loop");
            Assert.Equal(TrackLayout.LaneOffset, Vector3.Distance(Flat(left), Flat(c)), 0.05f);
            Assert.Equal(c.Y, left.Y, 0.01f);
        }
    }
}
