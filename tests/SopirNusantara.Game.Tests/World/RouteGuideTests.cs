using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.World;

public class RouteGuideTests
{
    private static Vector3[] Line(Vector3 a, Vector3 b)
    {
        int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 5f));
        var p = new Vector3[n + 1];
        for (int i = 0; i <= n; i++) p[i] = Vector3.Lerp(a, b, i / (float)n);
        return p;
    }

    /// <summary>
    /// A(0,0) north to B(0,200), east to C(200,200): 400 m, a right turn at B. The other way, A east to D(300,0) and
    /// up to C, is 524 m. From C a ferry crosses east to E(500,200), with a road on north to F(500,300).
    /// </summary>
    private static RoadGraph Roads()
    {
        var g = new RoadGraph();
        Vector3 A = new(0f, 0f, 0f), B = new(0f, 0f, 200f), C = new(200f, 0f, 200f), D = new(300f, 0f, 0f), E = new(500f, 0f, 200f), F = new(500f, 0f, 300f);
        int a = g.AddNode("A", A), b = g.AddNode("B", B), c = g.AddNode("C", C), d = g.AddNode("D", D), e = g.AddNode("E", E), f = g.AddNode("F", F);
        g.AddEdge("ab", a, b, Line(A, B), 2, 3.5f, 60f, RoadKind.Road);
        g.AddEdge("bc", b, c, Line(B, C), 2, 3.5f, 60f, RoadKind.Road);
        g.AddEdge("ad", a, d, Line(A, D), 2, 3.5f, 60f, RoadKind.Road);
        g.AddEdge("dc", d, c, Line(D, C), 2, 3.5f, 60f, RoadKind.Road);
        g.AddEdge("ce", c, e, Line(C, E), 1, 3.5f, 15f, RoadKind.Ferry);
        g.AddEdge("ef", e, f, Line(E, F), 2, 3.5f, 60f, RoadKind.Road);
        return g;
    }

    private sealed class Drive
    {
        public Drive(Vector3 bus, Vector3 finish)
        {
            World = new TestWorld(s =>
            {
                Bus = s.CreateObject("Bus");
                Bus.Tag = Tags.Player;
                Bus.Position = bus;
                SceneObject end = s.CreateObject("Finish");
                end.Position = finish;
                Guide = s.CreateObject("Pemandu").AddComponent(new RouteGuide { Graph = Roads(), Destination = end, RetrySeconds = 0f });
            });
            World.Frames(1);
        }

        public TestWorld World { get; }
        public SceneObject Bus { get; private set; } = null!;
        public RouteGuide Guide { get; private set; } = null!;

        public string Edges => string.Join(' ', Guide.Route!.Edges.Select(e => e.Id));
    }

    [Theory]
    // bus, finish, edges of the route, metres left, next turn and the metres to it
    [InlineData(0f, 10f, 190f, 200f, "ab bc", 380f, TurnKind.Right, 190f)]
    [InlineData(10f, 0f, 250f, 100f, "ad dc", 402f, TurnKind.Left, 290f)]
    [InlineData(0f, 100f, 500f, 290f, "ab bc ce ef", 690f, TurnKind.Right, 100f)]
    [InlineData(150f, 200f, 500f, 290f, "bc ce ef", 440f, TurnKind.Ferry, 50f)]
    [InlineData(0f, 50f, 0f, 150f, "ab", 100f, TurnKind.Arrive, 100f)]
    public void The_guide_takes_the_shortest_way_and_tells_the_distance_left_and_the_next_turn(
        float bx, float bz, float fx, float fz, string edges, float left, TurnKind turn, float toTurn)
    {
        var d = new Drive(new Vector3(bx, 1f, bz), new Vector3(fx, 0f, fz));
        Assert.Equal(edges, d.Edges);
        Assert.Equal(left, d.Guide.RemainingMetres, 0);
        Assert.Equal(turn, d.Guide.NextTurn);
        Assert.Equal(toTurn, d.Guide.NextTurnMetres, 0);
    }

    [Fact]
    public void Driving_along_counts_down_and_a_wrong_turn_brings_a_new_route_from_where_the_bus_is()
    {
        var d = new Drive(new Vector3(0f, 1f, 10f), new Vector3(190f, 0f, 200f));
        int version = d.Guide.RouteVersion;
        d.Bus.Position = new Vector3(1.5f, 1f, 100f);
        d.World.Frames(1);
        Assert.Equal(version, d.Guide.RouteVersion);
        Assert.Equal(290f, d.Guide.RemainingMetres, 0);
        Assert.Equal(100f, d.Guide.NextTurnMetres, 0);

        // A few metres off the line is still on the route.
        d.Bus.Position = new Vector3(8f, 1f, 120f);
        d.World.Frames(1);
        Assert.Equal(version, d.Guide.RouteVersion);
        Assert.Equal(270f, d.Guide.RemainingMetres, 0);

        // From the start the driver goes east instead of north: well down the wrong road the guide finds the way
        // from there, up the far side of the square.
        var wrong = new Drive(new Vector3(0f, 1f, 10f), new Vector3(190f, 0f, 200f));
        version = wrong.Guide.RouteVersion;
        wrong.Bus.Position = new Vector3(120f, 1f, 0f);
        wrong.World.Frames(1);
        Assert.True(wrong.Guide.RouteVersion > version);
        Assert.Equal("ad dc bc", wrong.Edges);
        Assert.Equal(180f + 223.6f + 10f, wrong.Guide.RemainingMetres, 0);
        Assert.Equal(TurnKind.Left, wrong.Guide.NextTurn);
        Assert.Equal(180f, wrong.Guide.NextTurnMetres, 0);
    }

    [Theory]
    // the bus's heading (degrees from +Z), and what the guide tells first on the road north from A
    [InlineData(0f, TurnKind.Right)]
    [InlineData(60f, TurnKind.Right)]
    [InlineData(180f, TurnKind.UTurn)]
    [InlineData(150f, TurnKind.UTurn)]
    public void A_bus_facing_against_the_route_is_told_to_turn_round_first(float heading, TurnKind told)
    {
        var d = new Drive(new Vector3(0f, 1f, 100f), new Vector3(190f, 0f, 200f));
        d.Bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * GameMath.Deg2Rad);
        d.World.Frames(1);
        Assert.Equal(told, d.Guide.NextTurn);
        Assert.Equal(told == TurnKind.UTurn ? 0f : 100f, d.Guide.NextTurnMetres, 0);
    }

    [Fact]
    public void Driving_away_from_the_start_of_the_route_on_its_own_road_keeps_the_route_and_counts_the_way_back()
    {
        var d = new Drive(new Vector3(0f, 1f, 100f), new Vector3(190f, 0f, 200f));
        int version = d.Guide.RouteVersion;
        d.Bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        d.Bus.Position = new Vector3(1.5f, 1f, 40f);
        d.World.Frames(1);
        Assert.Equal(version, d.Guide.RouteVersion);
        Assert.Equal(290f + 60f, d.Guide.RemainingMetres, 0);
        Assert.Equal(TurnKind.UTurn, d.Guide.NextTurn);
        // Turned round, the turn at B is the way back plus the route's own way to it.
        d.Bus.Rotation = Quaternion.Identity;
        d.World.Frames(1);
        Assert.Equal(TurnKind.Right, d.Guide.NextTurn);
        Assert.Equal(160f, d.Guide.NextTurnMetres, 0);
    }

    [Fact]
    public void Without_a_road_near_the_bus_there_is_no_route_and_it_is_found_once_the_bus_is_back_on_the_roads()
    {
        var d = new Drive(new Vector3(-3000f, 1f, 0f), new Vector3(190f, 0f, 200f));
        Assert.Null(d.Guide.Route);
        Assert.Equal(TurnKind.None, d.Guide.NextTurn);
        d.Bus.Position = new Vector3(0f, 1f, 10f);
        d.World.Frames(1);
        Assert.NotNull(d.Guide.Route);
        Assert.Equal("ab bc", d.Edges);
    }
}
