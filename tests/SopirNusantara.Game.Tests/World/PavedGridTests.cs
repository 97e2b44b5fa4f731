using System.Numerics;
using SopirNusantara.Game.World;

namespace SopirNusantara.Game.Tests.World;

public class PavedGridTests
{
    private const float Margin = 0.3f;

    private static Vector3[] Line(Vector3 a, Vector3 b, float step = 5f)
    {
        int n = Math.Max(1, (int)(Vector3.Distance(a, b) / step));
        var p = new Vector3[n + 1];
        for (int i = 0; i <= n; i++) p[i] = Vector3.Lerp(a, b, i / (float)n);
        return p;
    }

    /// <summary>
    /// Roads across the origin (so across buckets of negative and positive coordinates): a wide road meeting a narrow
    /// one askew at a junction, a bridge going on from the wide road's end, a dead end, and a ferry that paves nothing.
    /// </summary>
    private static RoadGraph Network()
    {
        var g = new RoadGraph();
        int a = g.AddNode("A", new(-70f, 0f, -3f)), j = g.AddNode("J", new(1f, 0f, 0.5f)), b = g.AddNode("B", new(60f, 0f, 7f));
        int c = g.AddNode("C", new(-20f, 0f, 66f)), d = g.AddNode("D", new(110f, 0f, 7f)), e = g.AddNode("E", new(40f, 0f, -90f));
        int f = g.AddNode("F", new(110f, 0f, -60f));
        g.AddEdge("aj", a, j, Line(new(-70f, 0f, -3f), new(1f, 0f, 0.5f)), 4, 3.5f, 60f, RoadKind.Road);
        g.AddEdge("jb", j, b, Line(new(1f, 0f, 0.5f), new(60f, 0f, 7f)), 4, 3.5f, 60f, RoadKind.Road);
        g.AddEdge("jc", j, c, Line(new(1f, 0f, 0.5f), new(-20f, 0f, 66f)), 2, 3f, 40f, RoadKind.Road);
        g.AddEdge("bd", b, d, Line(new(60f, 0f, 7f), new(110f, 0f, 7f)), 2, 3.5f, 60f, RoadKind.Bridge);
        g.AddEdge("je", j, e, Line(new(1f, 0f, 0.5f), new(40f, 0f, -90f)), 2, 3f, 40f, RoadKind.Road);
        g.AddEdge("df", d, f, Line(new(110f, 0f, 7f), new(110f, 0f, -60f)), 1, 3.5f, 15f, RoadKind.Ferry);
        return g;
    }

    private static PavedKind Searched(RoadGraph g, float x, float z) =>
        !g.TryFindPaved(x, z, Margin, out RoadEdge? e) ? PavedKind.None : e!.Kind == RoadKind.Bridge ? PavedKind.Bridge : PavedKind.Road;

    [Theory]
    // filed: the whole network at once; an area round the junction only (the rest searched); nothing
    [InlineData("all")]
    [InlineData("area")]
    [InlineData("none")]
    public void The_grid_answers_as_the_search_does_everywhere_on_and_off_the_roads(string filed)
    {
        RoadGraph g = Network();
        var grid = new PavedGrid(g, Margin, fileAll: filed == "all");
        if (filed == "area") grid.FileArea(-40f, -40f, 40f, 40f);
        var kinds = new HashSet<PavedKind>();
        // A lattice that is not a divisor of the cells, so points fall everywhere in them, on their edges included.
        for (float z = -100f; z <= 80f; z += 0.37f)
        {
            for (float x = -80f; x <= 120f; x += 0.41f)
            {
                PavedKind want = Searched(g, x, z);
                kinds.Add(want);
                Assert.True(want == grid.At(x, z), $"at ({x}, {z}): the search says {want}, the grid {grid.At(x, z)}");
            }
            float edge = MathF.Round(z / PavedGrid.CellSize) * PavedGrid.CellSize;
            Assert.Equal(Searched(g, edge, edge), grid.At(edge, edge));
        }
        Assert.Equal([PavedKind.None, PavedKind.Road, PavedKind.Bridge], kinds.Order());
    }

    [Fact]
    public void A_road_added_after_filing_is_found()
    {
        RoadGraph g = Network();
        var grid = new PavedGrid(g, Margin);
        Assert.Equal(PavedKind.None, grid.At(-60f, -60f));
        int p = g.AddNode("P", new(-80f, 0f, -60f)), q = g.AddNode("Q", new(-40f, 0f, -60f));
        g.AddEdge("pq", p, q, Line(new(-80f, 0f, -60f), new(-40f, 0f, -60f)), 2, 3.5f, 60f, RoadKind.Road);
        Assert.Equal(PavedKind.Road, grid.At(-60f, -60f));
    }
}
