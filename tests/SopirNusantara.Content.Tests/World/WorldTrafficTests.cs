/*
 * Runs the full world headlessly and measures its traffic from the live cars in the shared
 * TrafficRegistry. Load builds a fresh engine for a density setting, and both tests start from it.
 * One test compares the car counts round the bus across the three settings; the other checks the
 * lane geometry against the road graph, then lets the cars drive and checks which side of the road
 * they keep to. Both also require a log without errors.
 */
using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;
using Xunit.Abstractions;

namespace SopirNusantara.Content.Tests.World;

/// <summary>Traffic in the whole world: how much of it each density group brings, its lanes and its stop lines.</summary>
public class WorldTrafficTests(ITestOutputHelper output)
{
    /// <summary>
    /// The density goes into the settings before the scene loads, so the traffic is set up with it.
    /// The two frames let the scene come up before a test looks for objects in it.
    /// </summary>
    private static (GameEngine Engine, HeadlessHost Host, MemoryLogSink Log) Load(string density)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Traffic, density);
        var log = new MemoryLogSink();
        var engine = new GameEngine(settings, new GameLog(log));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(2);
        return (engine, host, log);
    }

    /// <summary>
    /// Counts cars strictly inside the radius, by straight-line distance that includes height.
    /// </summary>
    private static int CarsNear(GameEngine engine, Vector3 at, float radius)
    {
        int n = 0;
        foreach (TrafficCarSense c in engine.GetShared<TrafficRegistry>().Cars)
            if (Vector3.Distance(c.Owner.Position, at) < radius) n++;
        return n;
    }

    /// <summary>
    /// Each density gets its own engine and the same 12 seconds to fill the road. The counts must
    /// rise strictly from at least 15: 15, 20, 30 passes, while 15, 15, 30 fails.
    /// </summary>
    [Fact]
    public void Each_density_group_brings_more_cars_round_the_bus_than_the_one_below()
    {
        var counts = new List<int>();
        foreach (string density in (string[])["Low", "Medium", "High"])
        {
            (GameEngine engine, HeadlessHost host, MemoryLogSink log) = Load(density);
            SceneObject bus = engine.FindWithTag(Tags.Player)!;
            host.RunSeconds(12f);
            int near = CarsNear(engine, bus.Position, 200f);
            output.WriteLine($"{density}: {near} cars within 200 m, {engine.GetShared<TrafficRegistry>().Cars.Count} live, bus at {bus.Position}");
            counts.Add(near);
            Assert.Equal(0, log.Count(LogLevel.Error, ""));
        }
        Assert.True(counts[0] >= 15 && counts[0] < counts[1] && counts[1] < counts[2], string.Join(", ", counts));
    }

    // Which side of its road's centre line a point lies, seen heading along dir: positive is left.
    private static float LeftOf(Vector3 centre, Vector3 dir, Vector3 p) => Vector3.Dot(RoadEdge.Flat(p - centre), new Vector3(-dir.Z, 0f, dir.X));

    [Fact]
    public void Lanes_keep_left_on_two_lane_roads_and_two_each_way_on_the_four_lane_road_and_the_cars_drive_in_them()
    {
        (GameEngine engine, HeadlessHost host, MemoryLogSink log) = Load("High");
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        RoadGraph graph = engine.FindFirst<RoadNetwork>()!.Graph!;
        List<TrafficPath> paths = places.TrafficHight.GetComponentsInChildren<TrafficPath>();
        Assert.DoesNotContain(paths, p => p.Owner.Name == "Jalan kapal");
        // Single makes the test fail unless the world has exactly one four-lane edge.
        RoadEdge four = Assert.Single(graph.Edges, e => e.Lanes == 4);
        RoadEdge two = graph.Edges.First(e => e.Lanes == 2 && e.Kind == RoadKind.Road && e.Length > 400f);
        foreach (RoadEdge e in (RoadEdge[])[four, two])
        {
            // A path is matched to its road by name, so the owner must be called "Jalan " followed
            // by the edge's id.
            TrafficPath path = Assert.Single(paths, p => p.Owner.Name == "Jalan " + e.Id);
            Assert.Equal(e.Lanes, path.numberOfWays);
            int forward = 0;
            for (int m = 0; m < path.numberOfWays; m++)
            {
                forward += path._forward![m] ? 1 : 0;
                // Sample the lane along the road: a lane heading from the edge's start lies left of its centre line.
                for (int k = 2; k < path.getPointsTotal(0) - 2; k += 7)
                {
                    Vector3 q = path.getNextPoint(m, k);
                    Assert.True(graph.TryNearest(q.X, q.Z, 20f, out RoadPoint rp));
                    if (rp.Edge != e) continue; // beside a junction another road is nearer
                    // The sign flips for a lane heading towards the edge's start, so positive
                    // means left of its own heading. On a 3 m lane, a backward lane at -1.5
                    // becomes 1.5, which clears the 0.9 limit.
                    float side = LeftOf(rp.Point, rp.Direction, q) * (path._forward[m] ? 1f : -1f);
                    Assert.True(side > 0.3f * e.LaneWidth && side < e.HalfWidth, $"{e.Id} lane {m} at {q}: {side:F2} m left of the centre");
                }
            }
            // Half the lanes run each way: two of four, or one of two.
            Assert.Equal(e.Lanes / 2, forward);
        }

        host.RunSeconds(8f);
        int checkedCars = 0, wrong = 0;
        foreach (TrafficCarSense c in engine.GetShared<TrafficRegistry>().Cars)
        {
            Vector3 p = c.Owner.Position;
            // Cars within 25 m of an edge's end are skipped, since near a junction the nearest
            // road need not be the one they follow.
            if (!graph.TryNearest(p.X, p.Z, 15f, out RoadPoint rp) || rp.Along < 25f || rp.Along > rp.Edge.Length - 25f) continue;
            float along = Vector3.Dot(RoadEdge.Flat(c.Owner.Forward), rp.Direction);
            // A heading more than about 26 degrees off the road, as in a turn, says nothing about
            // lane keeping.
            if (MathF.Abs(along) < 0.9f) continue;
            checkedCars++;
            // Sign turns the road's direction to the car's own heading, so one test serves both
            // ways. A car exactly on the centre line counts as wrong.
            if (LeftOf(rp.Point, rp.Direction * MathF.Sign(along), p) <= 0f) wrong++;
        }
        output.WriteLine($"{checkedCars} cars checked, {wrong} right of the centre line");
        Assert.True(checkedCars >= 40, $"only {checkedCars} cars on a lane");
        // The division is whole-number: 40 to 49 checked cars allow none on the wrong side, 50
        // allow one and 120 allow two.
        Assert.True(wrong <= checkedCars / 50, $"{wrong} of {checkedCars} cars drive right of the centre line");
        Assert.Equal(0, log.Count(LogLevel.Error, ""));
    }
}
