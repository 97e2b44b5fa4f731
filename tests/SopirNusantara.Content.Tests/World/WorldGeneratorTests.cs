using System.Text.Json.Nodes;
using SopirNusantara.Content.Menu;
using SopirNusantara.Content.World;
using SopirNusantara.Game.World;
using SopirNusantara.WorldGen;

namespace SopirNusantara.Content.Tests.World;

/// <summary>
/// The world generator and the worlds it made for the repository: the same description and seed give the same bytes,
/// the committed files are what it makes today, each size loads through the game's own reader and holds what a
/// world of its size promises, and a description whose roads do not fit together is refused with their names.
/// </summary>
public class WorldGeneratorTests
{
    internal static string Worlds
    {
        get
        {
            string root = AppContext.BaseDirectory;
            while (!File.Exists(Path.Combine(root, "SopirNusantara.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no solution above the tests");
            return Path.Combine(root, "worlds");
        }
    }

    internal static string DescriptionText => File.ReadAllText(Path.Combine(Worlds, "nusantara.json"));

    /// <summary>The committed world file of a size, as text.</summary>
    internal static string Generated(int size) => File.ReadAllText(Path.Combine(Worlds, WorldGenerator.FileName("nusantara", size)));

    [Fact]
    public void The_same_description_and_seed_give_the_same_bytes_and_another_seed_another_valid_world()
    {
        WorldDescription d = WorldGenerator.ReadDescription(DescriptionText);
        string first = WorldGenerator.Generate(d, 32, 1);
        string again = WorldGenerator.Generate(WorldGenerator.ReadDescription(DescriptionText), 32, 1);
        string other = WorldGenerator.Generate(d, 33, 1);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.NotNull(WorldFile.Read(other, "lain.json").Layout);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void The_committed_world_is_what_the_generator_makes_of_the_description(int size)
    {
        string made = WorldGenerator.Generate(WorldGenerator.ReadDescription(DescriptionText), 32, size);
        Assert.True(made == Generated(size), $"worlds/{WorldGenerator.FileName("nusantara", size)} is stale: run the generator again (see worlds/README.md)");
        // And its career lines beside it.
        string file = Path.Combine(Worlds, WorldGenerator.FileName("nusantara", size));
        string lines = LineGenerator.Generate(WorldGenerator.ReadDescription(DescriptionText), made, file);
        Assert.True(lines == File.ReadAllText(LineGenerator.FileName(file)), $"{LineGenerator.FileName(file)} is stale: run the generator again (see worlds/README.md)");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Each_world_has_timetabled_lines_beside_it_for_every_bus_class_and_goods_between_depots(int size)
    {
        string file = Path.Combine(Worlds, WorldGenerator.FileName("nusantara", size));
        WorldMap map = WorldFile.Load(Generated(size), file).Map;
        IReadOnlyList<Game.Career.CareerRoute> routes = Content.Career.RouteFile.ReadBeside(file, map, out IReadOnlyList<string> problems);
        Assert.Empty(problems);
        for (int cls = 1; cls <= 3; cls++) Assert.Contains(routes, r => r.MinimumClass == cls && !r.IsGoods);
        Assert.Contains(routes, r => r.IsGoods);
        var towns = map.Towns.Select(t => t.Name).ToHashSet();
        foreach (Game.Career.CareerRoute r in routes)
        {
            // Named after two of its towns, its times on the road at most as fast as a bus keeping to the limits
            // and a stop a minute at the least.
            string[] ends = r.Name.Split(" – ");
            Assert.True(ends.Length == 2 && towns.Contains(ends[0]) && towns.Contains(ends[1]), r.Name);
            for (int i = 1; i < r.Stops.Count; i++) Assert.True(r.DueMinute(i) > r.DueMinute(i - 1), $"{r.Number}: stop {i}");
            float kmPerMinute = r.LengthKm / (r.DueMinute(r.Stops.Count - 1) - r.DepartureMinute);
            Assert.True(kmPerMinute < 60f / 60f, $"line {r.Number} would need {kmPerMinute * 60f:F0} km/h as the crow flies");
        }
    }

    // size, least km of road, least km², least towns
    public static TheoryData<int, float, float, int> Sizes() => new()
    {
        { 1, 100f, 100f, 30 },
        { 4, 200f, 400f, 30 },
        { 10, 300f, 1000f, 30 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_size_loads_with_no_fault_and_holds_its_islands_towns_roads_and_places(int size, float roadKm, float areaKm2, int towns)
    {
        WorldReadResult read = WorldFile.Read(Generated(size), "nusantara.json");
        Assert.Empty(read.Faults);
        Assert.Empty(read.Warnings);
        WorldLayout layout = read.Layout!;
        WorldMap m = layout.Map;

        float area = m.Terrain!.Size[0] * m.Terrain.Size[1] / 1e6f;
        float km = layout.Graph.Edges.Where(e => e.Kind != RoadKind.Ferry).Sum(e => e.Length) / 1000f;
        Assert.True(area >= areaKm2, $"{area:0} km²");
        Assert.True(km >= roadKm, $"{km:0} km of road");
        Assert.True(m.Towns.Count >= towns);
        Assert.True(m.Terrain.Islands.Count >= 3);
        Assert.Equal(2, m.EveryFerry().Count);
        foreach (string kind in WorldLayout.TownKinds) Assert.Contains(m.Towns, t => t.Kind == kind);

        // Each class where it belongs: the toll road two lanes each way at 100, the passes at 40 with hairpins.
        RoadEdge[] toll = [.. layout.Graph.Edges.Where(e => e.Class == RoadClass.Toll)];
        Assert.NotEmpty(toll);
        Assert.All(toll, e => Assert.True(e.Lanes == 4 && e.SpeedKmh == 100f));
        Assert.All(layout.Graph.Edges.Where(e => e.Class is RoadClass.Street or RoadClass.Pass), e => Assert.Equal(40f, e.SpeedKmh));
        Assert.True(layout.Graph.Edges.Count(e => e.Class == RoadClass.Pass && Turns(e) >= 2) >= 6, "passes with hairpins");
        Assert.True(layout.Graph.Edges.Count(e => e.Kind == RoadKind.Bridge && e.Length >= 100f) >= 3, "long bridges");
        Assert.Equal(2, m.TollGates.Count);
        Assert.Single(m.RestAreas);
        Assert.True(Assert.Single(m.Terminals).Bays.Count >= 4);
        Assert.Equal(3, m.Railway!.Stations.Count);

        // The menu's seven destinations are the seven largest towns; the drive starts in the depot town.
        string[] largest = [.. m.Towns.OrderByDescending(t => t.Houses + t.Shops + t.Stalls).Take(7).Select(t => t.Name).Order(StringComparer.Ordinal)];
        Assert.Equal(Destinations.All.Select(d => d.Name).Order(StringComparer.Ordinal), largest);
        Assert.Equal("Gudang " + Destinations.Start.Name, m.Start!.Depot);
        Assert.Contains(m.Depots, d => d.Name == m.Start.Depot);
    }

    /// <summary>How many times the road turns back on itself: its way 70 m on, against its way 70 m before, more than 140° round.</summary>
    private static int Turns(RoadEdge e)
    {
        System.Numerics.Vector3 Way(int i) => System.Numerics.Vector3.Normalize(RoadEdge.Flat(e.CentreLine[i + 2] - e.CentreLine[i - 2]));
        int turns = 0;
        for (int i = 37; i + 37 < e.CentreLine.Length; i++)
        {
            if (System.Numerics.Vector3.Dot(Way(i - 35), Way(i + 35)) > -0.77f) continue;
            turns++;
            i += 70;
        }
        return turns;
    }

    // case, the description changed, what the refusal says
    public static TheoryData<string, string> BadDescriptions() => new()
    {
        { "a town in the sea", "town Lebakjaya stands in the sea" },
        { "roads crossing with no junction", "cross at" },
        { "a road through a river with no bridge", "fords river Kali Besar" },
        { "the railway across the toll road", "a toll road has no level crossings" },
        { "a road to a town that does not exist", "names a town that does not exist" },
        { "a bridge over a river the road never meets", "does not cross river Kali Jati" },
    };

    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void A_description_whose_places_do_not_fit_is_refused_with_their_names(string @case, string said)
    {
        JsonObject d = JsonNode.Parse(DescriptionText, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        JsonArray roads = d["roads"]!.AsArray();
        JsonObject Road(string from, string to) => new() { ["from"] = from, ["to"] = to };
        switch (@case)
        {
            case "a town in the sea": Town(d, "LJ")["at"] = new JsonArray(8f, 0.3f); break;
            case "roads crossing with no junction": roads.Add(Road("WS", "CW")); roads.Add(Road("SB", "KA")); break;
            case "a road through a river with no bridge": roads.First(r => (string?)r!["from"] == "SM" && (string?)r!["to"] == "TB")!.AsObject().Remove("bridge"); break;
            case "the railway across the toll road": d["railway"]!["points"]!.AsArray().Add(new JsonArray(9.5f, 4.0f)); break;
            case "a road to a town that does not exist": roads.Add(Road("G", "XX")); break;
            default: roads.First(r => (string?)r!["from"] == "MR" && (string?)r!["to"] == "KW")!["bridge"] = "Kali Jati"; break;
        }
        var e = Assert.Throws<InvalidDataException>(() => WorldGenerator.Generate(WorldGenerator.ReadDescription(d.ToJsonString()), 32, 1));
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }

    private static JsonObject Town(JsonObject d, string id) => d["towns"]!.AsArray().First(t => (string?)t!["id"] == id)!.AsObject();
}
