/*
 * Checks where the traffic spawner puts cars, how it sets them on their lanes, how fast they may
 * go, and what happens when it cannot place one. The tests lay out markers at chosen distances
 * from a bus that stands still, run one frame for the first pass, and look at the cars out of the
 * pool. Longer runs bring in the later passes. Cars taken from the pool carry a MovePath whose
 * lane, direction and target must agree with the path's own points.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Game.Tests.Traffic;

public class TrafficPathTests
{
    private static List<float> SpawnedAt(TrafficWorld w)
    {
        var zs = new List<float>();
        // One physics step has already run, so rounding takes out tiny shifts, and sorting frees
        // the comparison from the order of the scene's roots.
        foreach (CarAIController c in w.Cars()) zs.Add(MathF.Round(c.Owner.Position.Z, 2));
        zs.Sort();
        return zs;
    }

    [Fact]
    public void The_first_pass_fills_below_150_and_the_ring_lies_strictly_between_160_and_200()
    {
        // The bus at the origin; markers on its line at exact distances, the last one never a spawn point.
        float[] at = [140f, 150f, 160f, 175f, 200f, 215f, 400f];
        var w = new TrafficWorld([.. at.Select(z => new Vector3(0f, 0f, z))], bus: Vector3.Zero);
        w.Frames(1);
        // 140 is under 150 and 175 is inside the ring. 150, 160 and 200 sit exactly on a limit and
        // are left out, 215 is beyond it, and 400 is the last marker.
        Assert.Equal([140f, 175f], SpawnedAt(w));
        // With the bus standing still the next period fills the ring again once the last car has driven on.
        foreach (CarAIController c in w.Cars()) c.Owner.Position += new Vector3(0f, 0f, 15f);
        w.Seconds(4.2f);
        Assert.Contains(175f, SpawnedAt(w).Select(z => MathF.Round(z)));
    }

    [Fact]
    public void Two_markers_give_one_spawn_point_per_lane_and_cars_start_facing_their_way()
    {
        var w = new TrafficWorld([new(0f, 0f, 20f), new(0f, 0f, 40f), new(0f, 0f, 60f)], ways: 2, rule: EnumDir.JalurKiri, bus: new Vector3(-40f, 0f, 0f));
        w.Frames(1);
        List<CarAIController> cars = w.Cars();
        // Entries 1 and 2 of each lane; the backward car at entry 1 finds its lane ended at once and goes back.
        Assert.Equal(3, cars.Count);
        // Four cars were taken and one came back. The count covers returned cars, not the unused
        // rest of the pool's 20.
        Assert.Equal(1, w.Pool.RestingCount);
        foreach (CarAIController c in cars)
        {
            MovePath p = c.GetComponent<MovePath>()!;
            // Turns a position back into its entry number: z = 20 gives 1 and z = 40 gives 2.
            // Rounding absorbs the short way driven in the first frame.
            int j = (int)MathF.Round((c.Owner.Position.Z - 20f) / 20f) + 1;
            // Counts the markers alone, while getPointsTotal gives 5 for three markers because it
            // includes the doubled ends.
            Assert.Equal(3, p.targetPointsTotal);
            Assert.Same(w.Path, p.walkPath);
            if (p.forward)
            {
                Assert.Equal(0, p.w);
                Assert.Equal(j + 1, p.targetPoint);
                Assert.True(c.Owner.Forward.Z > 0.99f);
                Assert.Equal(-2f, c.Owner.Position.X, 3);
            }
            else
            {
                Assert.Equal(1, p.w);
                Assert.Equal(j - 1, p.targetPoint); // it started with its target on itself and moved on at once
                Assert.True(c.Owner.Forward.Z < -0.99f);
                Assert.Equal(2f, c.Owner.Position.X, 3);
            }
            Assert.Equal(p.walkPath!.getNextPoint(p.w, p.targetPoint), p.finishPos);
        }

        // The odd value in nextFinishPos is a marker: it must still be there afterwards, which
        // shows that InitStartPosition leaves that field alone.
        MovePath state = new SceneObject("Uji").AddComponent(new MovePath { walkPath = w.Path, nextFinishPos = new Vector3(7f, 7f, 7f) });
        // Going backward the target is the start entry itself, 2 here; going forward, as below, it
        // is the one after, so entry 1 gives 2.
        state.InitStartPosition(1, 2, false);
        Assert.Equal((false, 1, 2, 3), (state.forward, state.w, state.targetPoint, state.targetPointsTotal));
        Assert.Equal(w.Path.getNextPoint(1, 2), state.finishPos);
        Assert.Equal(new Vector3(7f, 7f, 7f), state.nextFinishPos);
        state.InitStartPosition(0, 1, true);
        Assert.Equal((true, 0, 2), (state.forward, state.w, state.targetPoint));
        Assert.Equal(w.Path.getNextPoint(0, 2), state.finishPos);
    }

    [Theory]
    [InlineData(12f, 10.2f, 13.8f)]
    [InlineData(14f, 11.9f, 15f)]
    [InlineData(0f, 0f, 0f)]
    public void Cruising_speeds_spread_fifteen_percent_either_side_and_never_pass_15(float moveSpeed, float lo, float hi)
    {
        // The bus is 500 away, far outside the spawn distances, so no traffic joins in. 12 ± 15%
        // gives 10.2 to 13.8; 14 would reach 16.1 but is cut to 15.
        var w = new TrafficWorld(TrafficWorld.Straight(3, 10f), spawner: true, moveSpeed: moveSpeed, bus: new Vector3(-500f, 0f, 0f));
        w.Path.moveSpeed = moveSpeed;
        var probe = new SceneObject("Probe").AddComponent<CarAIController>();
        float min = float.MaxValue, max = float.MinValue;
        // Enough draws for the extremes to come within 5% of the range's ends: for 12, a minimum
        // up to 10.38 and a maximum from 13.62. An even spread would miss such a band with a
        // chance of 0.95 to the power 2000.
        for (int i = 0; i < 2000; i++)
        {
            w.Path.CarInitialize(probe);
            min = MathF.Min(min, probe.MOVE_SPEED);
            max = MathF.Max(max, probe.MOVE_SPEED);
        }
        Assert.InRange(min, lo - 1e-4f, lo + (hi - lo) * 0.05f + 1e-4f);
        Assert.InRange(max, hi - (hi - lo) * 0.05f - 1e-4f, hi + 1e-4f);
    }

    [Fact]
    public void An_exhausted_pool_skips_points_quietly_and_a_point_where_a_vehicle_stands_is_skipped()
    {
        // Two lanes with 11 usable entries offer 22 points, far more than the pool of 5 can serve.
        var w = new TrafficWorld(TrafficWorld.Straight(12, 12f), ways: 2, rule: EnumDir.JalurKiri, bus: new Vector3(-20f, 0f, 0f), poolSize: 5,
            extra: scene => VehicleRigs.Car(scene, "Parkir", new Vector3(2f, 0f, 48f), Quaternion.Identity));
        w.Frames(1);
        List<CarAIController> cars = w.Cars();
        Assert.Equal(5, cars.Count);
        Assert.DoesNotContain(w.World.Log.Lines, l => l.Level >= LogLevel.Warning);

        // The same road with 40 cars, so the pool no longer sets the limit and only the parked car
        // and the lane's end do.
        var roomy = new TrafficWorld(TrafficWorld.Straight(12, 12f), ways: 2, rule: EnumDir.JalurKiri, bus: new Vector3(-20f, 0f, 0f), poolSize: 40,
            extra: scene => VehicleRigs.Car(scene, "Parkir", new Vector3(2f, 0f, 48f), Quaternion.Identity));
        roomy.Frames(1);
        List<CarAIController> all = roomy.Cars();
        Assert.Equal(2 * 11 - 2, all.Count); // one point taken, one backward car at its lane's end
        Assert.DoesNotContain(all, c => Vector3.Distance(c.Owner.Position, new Vector3(2f, 0f, 48f)) < 1f);
        Assert.Contains(all, c => Vector3.Distance(c.Owner.Position, new Vector3(-2f, 0f, 48f)) < 1f); // the other lane is free
    }

    [Fact]
    public void Without_a_bus_the_spawner_says_so_and_adds_nothing()
    {
        // The callback runs after the bus has been tagged, so clearing the tag here lasts.
        var w = new TrafficWorld(TrafficWorld.Straight(5, 10f), extra: scene => scene.Roots.First(r => r.Name == "Bus").Tag = "");
        w.Seconds(5f);
        Assert.Empty(w.Cars());
        // Five seconds cover more than one spawn pass, so a count of one means the error is not
        // repeated.
        Assert.Equal(1, w.World.Log.Count(LogLevel.Error, "no object tagged \"Player\""));
    }
}
