using System.Numerics;
using SopirNusantara.Game.World;

namespace SopirNusantara.Game.Tests.World;

public class RoadGraphTests
{
    private static Vector3[] Line(Vector3 a, Vector3 b, float step = 2f)
    {
        int n = Math.Max(1, (int)(Vector3.Distance(a, b) / step));
        var p = new Vector3[n + 1];
        for (int i = 0; i <= n; i++) p[i] = Vector3.Lerp(a, b, i / (float)n);
        return p;
    }

    /// <summary>
    /// A square of roads A(0,0) B(0,100) C(100,100) D(100,0), the side A–D a long detour, and a ferry from C to a
    /// landing E(300,100) with a short road on to F(300,200).
    /// </summary>
    private static RoadGraph Square()
    {
        var g = new RoadGraph();
        int a = g.AddNode("A", new(0f, 0f, 0f)), b = g.AddNode("B", new(0f, 0f, 100f)), c = g.AddNode("C", new(100f, 0f, 100f));
        int d = g.AddNode("D", new(100f, 0f, 0f)), e = g.AddNode("E", new(300f, 0f, 100f)), f = g.AddNode("F", new(300f, 0f, 200f));
        g.AddEdge("ab", a, b, Line(new(0f, 0f, 0f), new(0f, 0f, 100f)), 2, 3.5f, 60f, RoadKind.Road);
        g.AddEdge("bc", b, c, Line(new(0f, 0f, 100f), new(100f, 0f, 100f)), 4, 3.5f, 80f, RoadKind.Road);
        g.AddEdge("cd", c, d, Line(new(100f, 0f, 100f), new(100f, 0f, 0f)), 2, 3.5f, 60f, RoadKind.Road);
        // The detour from A to D bulges 150 m south.
        Vector3[] detour = [.. Line(new(0f, 0f, 0f), new(50f, 0f, -150f)), .. Line(new(50f, 0f, -150f), new(100f, 0f, 0f)).Skip(1)];
        g.AddEdge("ad", a, d, detour, 2, 3.5f, 60f, RoadKind.Road);
        g.AddEdge("ferry", c, e, Line(new(100f, 0f, 100f), new(300f, 0f, 100f)), 1, 3.5f, 15f, RoadKind.Ferry);
        g.AddEdge("ef", e, f, Line(new(300f, 0f, 100f), new(300f, 0f, 200f)), 2, 3.5f, 60f, RoadKind.Road);
        return g;
    }

    [Theory]
    // from (x, z), to (x, z), length, edges taken
    [InlineData(0f, 10f, 0f, 90f, 80f, "ab")]
    [InlineData(0f, 90f, 90f, 100f, 100f, "ab bc")]
    [InlineData(0f, 10f, 100f, 10f, 280f, "ab bc cd")] // three sides of the square beat the 336 m detour
    [InlineData(0f, 50f, 300f, 150f, 400f, "ab bc ferry ef")]
    public void The_shortest_way_runs_from_road_to_road_and_crosses_by_ferry_where_it_must(float fx, float fz, float tx, float tz, float length, string edges)
    {
        RoadGraph g = Square();
        RoadRoute? r = g.FindRoute(new Vector3(fx, 0f, fz), new Vector3(tx, 0f, tz));
        Assert.NotNull(r);
        Assert.Equal(edges, string.Join(' ', r.Edges.Select(e => e.Id).Distinct()));
        Assert.Equal(length, r.Length, 2f);
        Assert.Equal(edges.Contains("ferry"), r.UsesFerry);
        // The points run continuously from the start to the end.
        for (int i = 1; i < r.Points.Count; i++) Assert.True(Vector3.Distance(r.Points[i - 1], r.Points[i]) <= 2.01f, $"a gap before point {i}");
        Assert.Equal(length, Enumerable.Range(1, r.Points.Count - 1).Sum(i => Vector3.Distance(r.Points[i - 1], r.Points[i])), 2f);
    }

    [Fact]
    public void Places_far_from_every_road_have_no_route_and_a_cut_off_place_is_unreachable()
    {
        RoadGraph g = Square();
        Assert.Null(g.FindRoute(new Vector3(0f, 0f, 0f), new Vector3(5000f, 0f, 5000f)));
        var island = new RoadGraph();
        int a = island.AddNode("a", Vector3.Zero), b = island.AddNode("b", new(0f, 0f, 50f));
        int c = island.AddNode("c", new(500f, 0f, 0f)), d = island.AddNode("d", new(500f, 0f, 50f));
        island.AddEdge("ab", a, b, Line(Vector3.Zero, new(0f, 0f, 50f)), 2, 3.5f, 60f, RoadKind.Road);
        island.AddEdge("cd", c, d, Line(new(500f, 0f, 0f), new(500f, 0f, 50f)), 2, 3.5f, 60f, RoadKind.Road);
        Assert.Null(island.FindRoute(new Vector3(0f, 0f, 10f), new Vector3(500f, 0f, 10f)));
        Assert.False(island.ReachableFrom(a)[c]);
    }

    [Theory]
    // position (x, z) → lane centre x and heading z sign: keep left, so heading +Z runs on the −X side
    [InlineData(-1f, 50f, -1.75f, 1f)]
    [InlineData(2.5f, 50f, 1.75f, -1f)]
    [InlineData(-30f, 40f, -1.75f, 1f)] // off in the field: the nearer lane
    public void The_nearest_lane_keeps_left_of_the_way_it_runs(float x, float z, float laneX, float headingZ)
    {
        RoadGraph g = Square();
        Assert.True(g.TryFindNearestLane(new Vector3(x, 0f, z), out Vector3 lane, out Vector3 dir));
        Assert.Equal(laneX, lane.X, 0.01f);
        Assert.Equal(z, lane.Z, 0.01f);
        Assert.Equal(headingZ, dir.Z, 0.01f);
    }

    [Fact]
    public void On_a_four_lane_road_each_way_has_two_lanes_on_its_left_half()
    {
        RoadGraph g = Square();
        // Road bc runs +X along z = 100; its left (keep-left side for +X) is +Z.
        Assert.True(g.TryFindNearestLane(new Vector3(50f, 0f, 106f), out Vector3 outer, out Vector3 d1));
        Assert.Equal(105.25f, outer.Z, 0.01f);
        Assert.Equal(1f, d1.X, 0.01f);
        Assert.True(g.TryFindNearestLane(new Vector3(50f, 0f, 98.5f), out Vector3 inner, out Vector3 d2));
        Assert.Equal(98.25f, inner.Z, 0.01f);
        Assert.Equal(-1f, d2.X, 0.01f);
    }
}
