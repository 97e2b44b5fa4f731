/*
 * Checks how the world-file reader answers broken, oversized or merely odd input. Most tests start
 * from the shipped world text, change it through a JSON tree, and compare the reader's answer with
 * a place and a phrase held in a theory table. The reader is reached in two ways: Load, which
 * throws a WorldFileException listing the faults, and Read or ReadFile, which return a result with
 * Layout, Faults and Warnings. The expected places and phrases quote names, list indices and
 * numbers from the shipped world, so an edit to that world can call for new rows here.
 */
using System.Text;
using System.Text.Json.Nodes;
using SopirNusantara.Content.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>World files from outside: every bad one refused with the place of its fault, never an exception of another kind.</summary>
public class WorldFileFaultTests
{
    /// <summary>The shipped world file with one change made at a path such as "towns[3].houses".</summary>
    private static string With(string path, JsonNode? value) => Changed(root => Set(root, path, value));

    /// <summary>
    /// Parses the shipped text anew on each call, so a change made for one test can't reach
    /// another. The tree is written back without indentation, so line numbers of the shipped file
    /// no longer hold in the result; a case that expects a certain line has to work on the text
    /// itself.
    /// </summary>
    private static string Changed(Action<JsonObject> change)
    {
        JsonObject root = JsonNode.Parse(WorldFile.DefaultText)!.AsObject();
        change(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// Walks to the parent of the last step and assigns there, since a JSON value can only be
    /// swapped through the object or array that holds it. A null value is stored as a JSON null and
    /// the field stays. A last step naming a field the object lacks adds it, which is how
    /// "tollGates" or the misspelt "towns[0].hoses" gets in; an array index must already exist.
    /// </summary>
    private static void Set(JsonNode root, string path, JsonNode? value)
    {
        // Puts a dot before each bracket so that an index becomes a step of its own:
        // "towns[3].houses" turns into "towns.[3].houses" and splits into "towns", "[3]" and
        // "houses". Dropping empty entries lets a path begin with an index.
        string[] steps = path.Replace("[", ".[", StringComparison.Ordinal).Split('.', StringSplitOptions.RemoveEmptyEntries);
        JsonNode node = root;
        for (int i = 0; i < steps.Length - 1; i++) node = Step(node, steps[i])!;
        string last = steps[^1];
        if (last[0] == '[') node.AsArray()[int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture)] = value;
        else node.AsObject()[last] = value;
    }

    /// <summary>
    /// A field that doesn't exist gives null, and the walk in Set then breaks off with an exception
    /// at the next step. A mistyped path so shows up as an error in the test, not as a fault of the
    /// reader.
    /// </summary>
    private static JsonNode? Step(JsonNode node, string step) =>
        step[0] == '[' ? node.AsArray()[int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)] : node[step];

    /// <summary>
    /// Builds a new array on each call, because a JsonNode can have only one parent; the same pair
    /// can't be put into two places of the tree.
    /// </summary>
    private static JsonArray At(float x, float z) => new(x, z);

    private static JsonObject Place(string name, float x, float z) => new() { ["name"] = name, ["at"] = At(x, z) };

    /// <summary>A further ferry crossing between two nodes, its landings named "Pelabuhan Kedua" and "Pelabuhan Ketiga".</summary>
    private static JsonObject Ferry(string from, string to) => new()
    {
        ["landings"] = new JsonArray(new JsonObject { ["name"] = "Pelabuhan Kedua", ["node"] = from }, new JsonObject { ["name"] = "Pelabuhan Ketiga", ["node"] = to }),
        ["route"] = new JsonArray(At(600f, 1700f), At(700f, 1700f)),
    };

    /// <summary>Bends back and forth across the terrain, 7 km a leg.</summary>
    private static JsonArray Zigzag(int n)
    {
        // The x alternates between 7000 and 10 with z fixed, so neighbouring points never coincide
        // and the same-spot check stays out of the way. n points make n - 1 legs of 6,990 m: the
        // 28 bends given to edges[0] come to 27 legs, about 189 km, well over the 100 km a road
        // may have.
        var a = new JsonArray();
        for (int i = 0; i < n; i++) a.Add(At(i % 2 == 0 ? 7000f : 10f, 10f));
        return a;
    }

    /// <summary>
    /// All n points stand on one spot, which suits cases about the number of entries: 2,001 lamps
    /// in a town, or a line of a single point.
    /// </summary>
    private static JsonArray Points(int n, float x, float z)
    {
        var a = new JsonArray();
        for (int i = 0; i < n; i++) a.Add(At(x, z));
        return a;
    }

    /// <summary>
    /// Passes when at least one fault both begins with the place and contains the phrase; further
    /// faults caused by the same change are allowed. Assert.Throws wants exactly
    /// WorldFileException, so a parser or null-reference exception escaping from Load fails the
    /// test. The message must also open with the source name handed to Load.
    /// </summary>
    private static void Refused(string json, string place, string said)
    {
        var e = Assert.Throws<WorldFileException>(() => WorldFile.Load(json, "kiriman.json"));
        // The place is matched as a prefix only, so a short one such as "terrain" is also met by a
        // fault at "terrain.size"; in such rows the phrase has to tell the faults apart.
        Assert.True(e.Faults.Any(f => f.StartsWith(place, StringComparison.Ordinal) && f.Contains(said, StringComparison.Ordinal)),
            $"no fault at {place} saying \"{said}\" among:\n{string.Join("\n", e.Faults)}");
        Assert.StartsWith("kiriman.json: ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>A JSON null where the map needs a list, an object, a text, a pair or a number.</summary>
    public static TheoryData<string, string> NullPlaces()
    {
        var table = new TheoryData<string, string>();
        foreach (string place in s_nullPlaces) table.Add(place, "is null");
        // Numbers: a type error of the reader, named by its field all the same.
        foreach (string place in (string[])["towns[3].houses", "edges[0].lanes"]) table.Add(place, "needs a whole number");
        foreach (string place in (string[])["terrain.cellSize", "terrain.islands[0].radii[0]"]) table.Add(place, "needs a number");
        return table;
    }

    /// <summary>
    /// Each entry serves both as the path to edit and as the start of the expected fault, so it
    /// must lead to an existing parent in the shipped world: "towns[3].lamps[0]" needs a fourth
    /// town with at least one lamp.
    /// </summary>
    private static readonly string[] s_nullPlaces =
    [
        "name", "water", "nodes", "edges", "towns", "finishes", "stops", "depots", "signals",
        "terrain.origin", "terrain.size", "terrain.islands", "terrain.hills", "terrain.rivers", "terrain.lakes", "terrain.riceFields",
        "terrain.islands[0].centre", "terrain.islands[0].radii", "terrain.hills[0].name", "terrain.rivers[0].points",
        "terrain.rivers[0].points[1]", "terrain.lakes[0].centre", "terrain.riceFields[0].centre",
        "nodes[0]", "nodes[0].id", "edges[0].from", "edges[0].to", "edges[0].via", "edges[0].via[0]", "edges[0].surface", "edges[0].kind",
        "towns[3].name", "towns[3].lamps", "towns[3].lamps[0]", "start.depot", "finishes[0].town", "stops[0].name", "depots[0]",
        "ferry.landings", "ferry.route", "ferry.landings[0].node", "railway.points", "railway.points[0]", "signals[0].node",
    ];

    [Theory]
    [MemberData(nameof(NullPlaces))]
    public void A_null_is_refused_with_its_place(string place, string said)
    {
        Refused(With(place, null), place, said);
    }

    // case, the change, the place named, what is said
    public static TheoryData<string, string, string, string> OutOfRange() => new()
    {
        { "terrain of a million km", "terrain.size", "terrain.size", "each 100 to 65536 m" },
        { "cells of a millimetre", "terrain.cellSize", "terrain.cellSize", "is outside 0.5 to 16" },
        { "tiles of a million km", "terrain.tileSize", "terrain.tileSize", "whole number of 4 m cells" },
        { "tiles not a whole number of cells", "terrain.tileSize:322", "terrain.tileSize", "whole number of 4 m cells" },
        { "a 64 km world of 1 m cells", "terrain:huge", "terrain", "ground cells, more than 8,192²" },
        { "no houses less than none", "towns[0].houses", "towns[0].houses (\"Garasi\")", "-1 is outside 0 to 2,000" },
        { "two billion shops", "towns[0].shops", "towns[0].shops (\"Garasi\")", "2,000,000,000 is outside" },
        { "a town of radius 0", "towns[0].radius", "towns[0].radius (\"Garasi\")", "0 m is outside 20 to 5000" },
        { "a hill of radius 0", "terrain.hills[0].radius", "terrain.hills[0].radius (\"Bukit Sari\")", "0 m must be more than 0" },
        { "a lake of negative radius", "terrain.lakes[0].radius", "terrain.lakes[0].radius (\"Danau\")", "-5 m must be more than 0" },
        { "a road at 1e38 km/h", "edges[0].speed", "edges[0].speed (\"jalan-raya\")", "1e38 km/h is outside 5 to 130" },
        { "a junction at 1e38", "nodes[0].at", "nodes[0].at (\"G\")", "(1e38, 5) lies beyond ±131072 m" },
        { "a junction at 1e39 (infinite)", "nodes[1].y", "nodes[1].y (\"SM\")", "Infinity m is outside" },
        { "a town centre outside the terrain", "towns[2].centre", "towns[2].centre (\"Karang Asri\")", "(-500, 100) lies outside the terrain" },
        { "a heading of 1e38 degrees", "start.heading", "start.heading", "is outside -360 to 360" },
        { "an island 1e38 m high", "terrain.islands[0].height", "terrain.islands[0].height (\"Pulau Barat\")", "1e38 m is outside" },
        { "a sea at 1e38", "water.seaLevel", "water.seaLevel", "is outside ±100" },
        { "a crater wider than the volcano", "terrain.volcano.crater", "terrain.volcano.crater (\"Gunung Api\")", "less than the radius" },
        { "a lamp outside the terrain", "towns[1].lamps[0]", "towns[1].lamps[0]", "lies outside the terrain" },
        { "2,001 lamps in one town", "towns[1].lamps", "towns[1].lamps (\"Sukamaju\")", "2,001 of them, more than 2,000" },
        { "1,001 stops", "stops", "stops", "1,001 of them, more than 1,000" },
        { "20,129 buildings", "towns:buildings", "towns", "20,129 houses, shops and stalls in all, more than 20,000" },
        { "514 height sources", "terrain.hills", "terrain", "514 height sources" },
        { "a river 100 m wide at the end of the world", "terrain.rivers[0].width", "terrain.rivers[0].width (\"Kali Jernih\")", "is outside 1 to 1000" },
        { "a name of 65 letters", "stops[0].name", "stops[0].name", "longer than 64 characters" },
        { "a road 200 km long", "edges[0].via", "edges[0] (\"jalan-raya\")", "more than 100 km" },
    };

    /// <summary>
    /// Turns a row's change key into JSON. Where the key is itself a path it is passed straight on;
    /// a suffix after a colon marks an edit needing another value or several fields. 322 m gives
    /// 80.5 cells of 4 m, hence no whole number. The huge terrain keeps its 65,000 m sides under
    /// the 65,536 m limit, so that its 65,000 cells a side are what breaks the 8,192² bound. 1e39
    /// goes in as JSON text because it is past the largest float, about 3.4e38, and is reported as
    /// Infinity.
    /// </summary>
    private static string Make(string change) => change switch
    {
        "terrain.size" => With(change, At(1e9f, 1e9f)),
        "terrain.cellSize" => With(change, 0.001f),
        "terrain.tileSize" => With(change, 1e9f),
        "terrain.tileSize:322" => With("terrain.tileSize", 322f),
        "terrain:huge" => Changed(r => { Set(r, "terrain.size", At(65_000f, 65_000f)); Set(r, "terrain.cellSize", 1f); Set(r, "terrain.tileSize", 64f); }),
        "towns[0].houses" => With(change, -1),
        "towns[0].shops" => With(change, 2_000_000_000),
        "towns[0].radius" => With(change, 0f),
        "terrain.hills[0].radius" => With(change, 0f),
        "terrain.lakes[0].radius" => With(change, -5f),
        "edges[0].speed" => With(change, 1e38f),
        "nodes[0].at" => With(change, At(1e38f, 5f)),
        "nodes[1].y" => With(change, JsonNode.Parse("1e39")),
        "towns[2].centre" => With(change, At(-500f, 100f)),
        "start.heading" or "terrain.islands[0].height" or "water.seaLevel" => With(change, 1e38f),
        "terrain.volcano.crater" => With(change, 700f),
        "towns[1].lamps[0]" => With(change, At(7100f, 10f)),
        "towns[1].lamps" => With(change, Points(2001, 1267f, 2758f)),
        "stops" => Changed(r =>
        {
            // One stop more than the 1,000 allowed. The names are numbered so that no
            // duplicate-name fault mixes in.
            var stops = new JsonArray();
            for (int i = 0; i < 1001; i++) stops.Add(new JsonObject { ["name"] = $"Halte {i}", ["at"] = At(952f, 1699.8f) });
            r["stops"] = stops;
        }),
        "terrain.rivers[0].width" => With(change, 1e6f),
        "towns:buildings" => Changed(r =>
        {
            // Seven towns of 2,000 houses make 14,000, three of 2,000 shops make 6,000, and one
            // stall brings the sum to 20,001. The expected 20,129 includes 128 more from counts
            // left as shipped, so changing those changes the row. No town goes over 2,000 houses,
            // which leaves the total as the thing refused.
            for (int i = 0; i < 8; i++) Set(r, $"towns[{i}].houses", i < 7 ? 2000 : 0);
            for (int i = 0; i < 3; i++) Set(r, $"towns[{i}].shops", 2000);
            Set(r, "towns[3].stalls", 1);
        }),
        "terrain.hills" => Changed(r =>
        {
            // 256 hills and 128 lakes give 384 of the expected 514 height sources. The other 130
            // come from the lengthened first river and the terrain left as shipped, so the row
            // depends on both.
            var hills = new JsonArray();
            for (int i = 0; i < 256; i++) hills.Add(new JsonObject { ["name"] = $"Bukit {i}", ["centre"] = At(100f, 100f), ["radius"] = 10f, ["height"] = 1f });
            r["terrain"]!["hills"] = hills;
            var lakes = new JsonArray();
            for (int i = 0; i < 128; i++) lakes.Add(new JsonObject { ["name"] = $"Danau {i}", ["centre"] = At(100f, 100f), ["radius"] = 10f });
            r["terrain"]!["lakes"] = lakes;
            // A zigzag, as a river whose points all lay on one spot could be refused for that
            // instead of for the number of sources.
            r["terrain"]!["rivers"]![0]!["points"] = Zigzag(128);
        }),
        "stops[0].name" => With(change, new string('a', 65)),
        "edges[0].via" => With(change, Zigzag(28)),
        _ => throw new ArgumentException(change),
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_its_range_is_refused_before_anything_is_built(string @case, string change, string place, string said)
    {
        // The case only labels the row in the test output; the edit is picked by the change key.
        // The discard counts as a use of the parameter, which xUnit's analyzer asks of theory
        // parameters.
        _ = @case;
        Refused(Make(change), place, said);
    }

    // case, the place named, what is said
    public static TheoryData<string, string, string> BadShapes() => new()
    {
        { "a railway of no points", "railway.points (\"Rel Barat\")", "has 0 points (2 to 1,024)" },
        { "a railway of one point", "railway.points (\"Rel Barat\")", "has 1 points" },
        { "a railway doubling back on one spot", "railway.points[2]", "stands on the same spot as points[1]" },
        { "a ferry route on one spot", "ferry.route[1]", "stands on the same spot as route[0]" },
        { "a river of one point", "terrain.rivers[0].points (\"Kali Jernih\")", "has 1 points" },
        { "a ferry without a route", "ferry.route", "has 0 points" },
        { "a ferry of one point", "ferry.route", "has 1 points" },
        { "one ferry landing", "ferry.landings", "1 landings; the ferry plies between 2" },
        { "two towns of one name", "towns[1].name (\"Garasi\")", "used by towns[0] too" },
        { "two stops of one name", "stops[1].name (\"Halte 1\")", "used by stops[0] too" },
        { "two depots of one name", "depots[1].name (\"Gudang Garasi\")", "used by depots[0] too" },
        { "two landings of one name", "ferry.landings[1].name (\"Pelabuhan Barat\")", "used by ferry.landings[0] too" },
        { "two landings at one node", "ferry.landings[1]", "is the landing of ferry.landings[0] too" },
        { "two junctions of one id", "nodes[1].id (\"G\")", "used by nodes[0] too" },
        { "a road given twice", "edges[33] (\"jalan-raya-lagi\")", "runs where edges[0] (\"jalan-raya\") runs" },
        { "a road given twice the other way round", "edges[33] (\"jalan-raya-lagi\")", "runs where edges[0] (\"jalan-raya\") runs" },
        { "a signal given twice", "signals[4] (\"SM\")", "has its signals already from signals[0]" },
        { "a signal at a dead end", "signals[0] (\"SM-ujung1\")", "the junction has 1 road; signals need a crossroads of four" },
        { "a signal at a junction of three", "signals[0] (\"TB\")", "the junction has 3 roads" },
        { "a signal at no junction", "signals[0] (\"XX\")", "node \"XX\" does not exist" },
        { "two road ends at one spot", "edges[0].via[0] (\"jalan-raya\")", "stands on the same spot as \"from\"" },
        { "a street whose two ends meet", "edges[19].to (\"SM-jalan1\")", "stands on the same spot as \"from\"" },
        { "a bend on the bend before", "edges[0].via[1] (\"jalan-raya\")", "stands on the same spot as via[0]" },
        { "a ferry crossing without a ferry", "edges[10] (\"kapal\")", "a ferry crossing, but the file has no ferry" },
        { "a road of an unknown class", "edges[0].class (\"jalan-raya\")", "\"jalan tikus\" is not toll, national, street or pass" },
        { "a town of an unknown kind", "towns[0].kind (\"Garasi\")", "\"kota hantu\" is not one of market, fishing, hill, city" },
        { "a toll gate on a road that is not a toll road", "tollGates[0] (\"Gerbang Tol Garasi\")", "stands on \"jalan-raya\", which is not a toll road" },
        { "a toll gate off the road", "tollGates[0] (\"Gerbang Tol Garasi\")", "is off the road" },
        { "a rest area by no toll road", "restAreas[0] (\"Rest Area KM 1\")", "there is no toll road within 60 m" },
        { "a terminal far from any road", "terminals[0] (\"Terminal Garasi\")", "not beside it" },
        { "a terminal with no bays", "terminals[0].bays (\"Terminal Garasi\")", "needs at least 1" },
        { "a second ferry landing at the first one's node", "ferries[0].landings[0]", "is the landing of ferry.landings[0] too" },
        { "a second ferry of one landing", "ferries[0].landings", "1 landings; the ferry plies between 2" },
        { "a second ferry's landing with no ferry edge", "ferry: landing \"Pelabuhan Kedua\"", "has no ferry edge" },
        { "two stations of one name", "railway.stations[1].name (\"Stasiun Garasi\")", "used by railway.stations[0] too" },
        { "a field given twice", "towns[0].houses", "the field is given twice" },
        { "a text for a number", "towns[0].houses", "needs a whole number (line " },
        { "a list for an object", "start", "needs an object" },
        { "cut short", "line 454, column 7", "not valid JSON (Expected end of string, but instead reached end of data), in edges[6]" },
    };

    /// <summary>
    /// Keyed by the case text of the table, so a row and its arm must be reworded together; a text
    /// without an arm throws ArgumentException. Several arms repeat a coordinate of the shipped
    /// world to make two points meet: railway.points[2] is set to where points[1] stands,
    /// ferry.route[1] to route[0], edges[0].via[0] to the road's "from" node, and nodes[12] to the
    /// other end of edges[19]. If one of those is moved in the world file, the arm has to follow.
    /// </summary>
    private static string MakeShape(string @case) => @case switch
    {
        "a railway of no points" => With("railway.points", new JsonArray()),
        "a railway of one point" => With("railway.points", Points(1, 800f, 1000f)),
        "a railway doubling back on one spot" => With("railway.points[2]", At(1250f, 2000f)),
        "a ferry route on one spot" => With("ferry.route[1]", At(3262f, 2050f)),
        "a river of one point" => With("terrain.rivers[0].points", Points(1, 2450f, 2700f)),
        "a ferry without a route" => Changed(r => r["ferry"]!.AsObject().Remove("route")),
        "a ferry of one point" => With("ferry.route", Points(1, 3262f, 2050f)),
        "one ferry landing" => Changed(r => r["ferry"]!["landings"]!.AsArray().RemoveAt(1)),
        "two towns of one name" => With("towns[1].name", "Garasi"),
        "two stops of one name" => With("stops[1].name", "Halte 1"),
        "two depots of one name" => With("depots[1].name", "Gudang Garasi"),
        "two landings of one name" => With("ferry.landings[1].name", "Pelabuhan Barat"),
        "two landings at one node" => With("ferry.landings[1].node", "FW"),
        "two junctions of one id" => With("nodes[1].id", "G"),
        "a road given twice" => Changed(r =>
        {
            // A clone is needed because a node that already has a parent can't be added a second
            // time. The new id keeps the fault about the shared course and not about a repeated
            // id. The copy lands at edges[33], which holds as long as the shipped world has 33
            // edges.
            JsonNode again = r["edges"]![0]!.DeepClone();
            again["id"] = "jalan-raya-lagi";
            r["edges"]!.AsArray().Add(again);
        }),
        "a road given twice the other way round" => Changed(r =>
        {
            // Same road, opposite direction. The swap of "from" and "to" clones both values before
            // either is assigned, so neither end is lost and no node gets two parents.
            JsonNode again = r["edges"]![0]!.DeepClone();
            again["id"] = "jalan-raya-lagi";
            (again["from"], again["to"]) = (again["to"]!.DeepClone(), again["from"]!.DeepClone());
            // The bends have to be turned round along with the ends to cover the same ground: A
            // via p, q to B becomes B via q, p to A. With the bends left in order the copy would
            // be a different road.
            var via = new JsonArray();
            foreach (JsonNode? v in r["edges"]![0]!["via"]!.AsArray().Reverse()) via.Add(v!.DeepClone());
            again["via"] = via;
            r["edges"]!.AsArray().Add(again);
        }),
        "a signal given twice" => Changed(r => r["signals"]!.AsArray().Add(new JsonObject { ["node"] = "SM" })),
        "a signal at a dead end" => With("signals[0].node", "SM-ujung1"),
        "a signal at a junction of three" => With("signals[0].node", "TB"),
        "a signal at no junction" => With("signals[0].node", "XX"),
        "two road ends at one spot" => With("edges[0].via[0]", At(563f, 1728f)),
        "a street whose two ends meet" => With("nodes[12].at", At(1267f, 2688f)),
        "a bend on the bend before" => Changed(r => r["edges"]![0]!["via"]![1] = r["edges"]![0]!["via"]![0]!.DeepClone()),
        "a ferry crossing without a ferry" => Changed(r => r.Remove("ferry")),
        "a road of an unknown class" => With("edges[0].class", "jalan tikus"),
        "a town of an unknown kind" => With("towns[0].kind", "kota hantu"),
        "a toll gate on a road that is not a toll road" => With("tollGates", new JsonArray(Place("Gerbang Tol Garasi", 950f, 1690f))),
        "a toll gate off the road" => With("tollGates", new JsonArray(Place("Gerbang Tol Garasi", 950f, 1800f))),
        "a rest area by no toll road" => With("restAreas", new JsonArray(Place("Rest Area KM 1", 950f, 1710f))),
        "a terminal far from any road" => With("terminals", new JsonArray(new JsonObject { ["name"] = "Terminal Garasi", ["at"] = At(700f, 1900f), ["bays"] = new JsonArray("Sukamaju") })),
        "a terminal with no bays" => With("terminals", new JsonArray(new JsonObject { ["name"] = "Terminal Garasi", ["at"] = At(620f, 1740f), ["bays"] = new JsonArray() })),
        "a second ferry landing at the first one's node" => With("ferries", new JsonArray(Ferry("FW", "G"))),
        "a second ferry of one landing" => Changed(r =>
        {
            // Starts from a complete crossing and drops one landing, so that the missing landing
            // is the point at issue and the route is still there.
            JsonObject f = Ferry("G", "SM");
            f["landings"]!.AsArray().RemoveAt(1);
            r["ferries"] = new JsonArray(f);
        }),
        "a second ferry's landing with no ferry edge" => With("ferries", new JsonArray(Ferry("G", "SM"))),
        "two stations of one name" => With("railway.stations", new JsonArray(Place("Stasiun Garasi", 800f, 1010f), Place("Stasiun Garasi", 1250f, 2010f))),
        "a field given twice" => WorldFile.DefaultText.Replace("\"houses\": 40,", "\"houses\": 40, \"houses\": 41,", StringComparison.Ordinal),
        "a text for a number" => With("towns[0].houses", "banyak"),
        "a list for an object" => With("start", new JsonArray()),
        "cut short" => WorldFile.DefaultText[..5000],
        _ => throw new ArgumentException(@case),
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void A_short_route_a_duplicate_or_a_malformed_field_is_refused_with_its_place(string @case, string place, string said)
    {
        Refused(MakeShape(@case), place, said);
    }

    // case, the warning's place, what it says
    public static TheoryData<string, string, string> Harmless() => new()
    {
        { "an unknown surface", "edges[0].surface (\"jalan-raya\")", "\"kerikil\" is not one of aspal, beton, laut" },
        { "an unknown start depot", "start.depot", "names depot \"Gudang Hilang\", which does not exist" },
        { "a misspelt field", "\"towns[0].hoses\"", "not a field the world file knows; passed over" },
        { "a street signed for a highway", "edges[0].speed (\"jalan-raya\")", "80 km/h on a street road, which is signed 20 to 50" },
    };

    [Theory]
    [MemberData(nameof(Harmless))]
    public void What_is_odd_but_harmless_loads_with_one_warning_naming_it(string @case, string place, string said)
    {
        // The last arm serves the misspelt field: "hoses" is added beside "houses", which stays,
        // so the town is still complete. It also takes any case without an arm of its own, and
        // such a row then fails on the text of its warning. For the street case only the class
        // changes; the road keeps its 80 km/h, above the 50 a street is signed for.
        string json = @case switch
        {
            "an unknown surface" => With("edges[0].surface", "kerikil"),
            "an unknown start depot" => With("start.depot", "Gudang Hilang"),
            "a street signed for a highway" => With("edges[0].class", "street"),
            _ => With("towns[0].hoses", 40),
        };
        // Read is used here and not Load because the result shows the warnings next to a layout
        // that was still built.
        WorldReadResult read = WorldFile.Read(json, "kiriman.json");
        Assert.NotNull(read.Layout);
        Assert.Empty(read.Faults);
        // Exactly one warning is allowed, so these cases rely on the shipped world giving none by
        // itself.
        string warning = Assert.Single(read.Warnings);
        Assert.StartsWith(place, warning, StringComparison.Ordinal);
        Assert.Contains(said, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_world_loads_with_no_fault_and_no_warning()
    {
        // The baseline for the other tests: with no faults or warnings in the unchanged text,
        // whatever they find comes from their own change. This also goes through Read with bytes,
        // where the edited worlds are passed as strings.
        WorldReadResult read = WorldFile.Read(Encoding.UTF8.GetBytes(WorldFile.DefaultText), WorldFile.DefaultName);
        Assert.Empty(read.Faults);
        Assert.Empty(read.Warnings);
        Assert.NotNull(read.Layout);
    }

    [Fact]
    public void Many_faults_are_listed_up_to_fifty_then_counted()
    {
        // 400 stops in one spot: a fault for every pair of them, 79,800 in all.
        string json = Changed(r =>
        {
            // 400 × 399 / 2 gives the 79,800 pairs. 400 stays below the limit of 1,000 stops, and
            // the names differ, so the faults come from the shared spot.
            var stops = new JsonArray();
            for (int i = 0; i < 400; i++) stops.Add(new JsonObject { ["name"] = $"Halte {i}", ["at"] = At(952f, 1699.8f) });
            r["stops"] = stops;
        });
        WorldReadResult read = WorldFile.Read(json, "kiriman.json");
        Assert.Null(read.Layout);
        // The one extra entry is the closing line that counts the rest. Its number is left open by
        // the pattern, which accepts grouping commas, as in 79,750 for 79,800 faults with 50
        // listed.
        Assert.Equal(WorldLimits.MaxListed + 1, read.Faults.Count);
        Assert.Matches(@"^and [\d,]+ more faults$", read.Faults[^1]);
    }

    [Fact]
    public void Text_that_is_not_UTF8_is_refused_with_its_line_not_replaced()
    {
        // Puts an é, in UTF-8 the two bytes C3 A9, into a stop's name. The closing quote in the
        // search text keeps names such as "Halte 10" from matching.
        byte[] good = Encoding.UTF8.GetBytes(WorldFile.DefaultText.Replace("Halte 1\"", "Halte \u00e91\"", StringComparison.Ordinal));
        int at = Array.IndexOf(good, (byte)0xC3);
        // The copy leaves the good bytes untouched for the control read below.
        byte[] bad = (byte[])good.Clone();
        bad[at + 1] = 0x28; // a lead byte without its follower
        int line = 1 + good.AsSpan(0, at).Count((byte)'\n');

        // Shows that the é itself is accepted, so the refusal that follows is due to the broken
        // byte alone. A decoder that put U+FFFD in its place would let the name through as
        // ordinary text, and the null layout rules that out.
        Assert.NotNull(WorldFile.Read(good, "kiriman.json").Layout);
        WorldReadResult read = WorldFile.Read(bad, "kiriman.json");
        Assert.Null(read.Layout);
        Assert.StartsWith($"line {line}, column ", Assert.Single(read.Faults), StringComparison.Ordinal);
        Assert.Contains("not valid UTF-8", read.Faults[0], StringComparison.Ordinal);
    }

    public static TheoryData<string, string> FilesOnDisk() => new()
    {
        { "a pipe", "it is a pipe, not a plain file" },
        { "a device", "it is a device, not a plain file" },
        { "a file of 17 MB", "the file is more than 16 MB" },
        { "no file", "there is no such file" },
    };

    [Theory]
    [MemberData(nameof(FilesOnDisk))]
    public void A_world_file_on_disk_is_read_only_if_it_is_a_plain_file_of_at_most_16_MB(string @case, string said)
    {
        // mkfifo and /dev/zero are needed below. On other systems the test returns at once and
        // counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        string dir = Directory.CreateTempSubdirectory("dunia-").FullName;
        try
        {
            string path = Path.Combine(dir, "kiriman.json");
            // "no file" has no branch: the path points into the fresh directory, where nothing has
            // been created.
            switch (@case)
            {
                case "a pipe":
                    // mkfifo refuses a path that exists, while File.Delete does nothing when the
                    // file is absent. Waiting for the process makes sure the pipe is there before
                    // it is read. Opening a pipe that has no writer normally blocks, so a reader
                    // that opened it like a plain file would hang here instead of failing.
                    File.Delete(path);
                    System.Diagnostics.Process.Start("mkfifo", [path])!.WaitForExit();
                    break;
                case "a device":
                    // Reads from this device never come to an end, so it can't be judged by
                    // reading it through. From here on, path points outside the temporary
                    // directory.
                    path = "/dev/zero";
                    break;
                case "a file of 17 MB":
                    // Setting the length is enough to pass the 16 MB limit without writing 17 MB.
                    // The using statement closes the file before ReadFile opens it.
                    using (FileStream f = File.Create(path)) f.SetLength(17L * 1024 * 1024);
                    break;
            }
            WorldReadResult read = WorldFile.ReadFile(path);
            Assert.Null(read.Layout);
            Assert.Contains(said, Assert.Single(read.Faults), StringComparison.Ordinal);

            // The path is built again from dir because in the device case the variable holds
            // /dev/zero, which must not be deleted or written. The old entry goes first, as
            // writing into a leftover pipe would wait for a reader. The shipped text in its place
            // must then load, which shows that the place on disk was not the reason for the
            // refusal.
            File.Delete(Path.Combine(dir, "kiriman.json"));
            File.WriteAllText(Path.Combine(dir, "kiriman.json"), WorldFile.DefaultText);
            Assert.NotNull(WorldFile.ReadFile(Path.Combine(dir, "kiriman.json")).Layout);
        }
        finally
        {
            // Runs after a failed assertion too, and recursively, since the directory holds at
            // least the world file once the test has gone through.
            Directory.Delete(dir, true);
        }
    }
}
