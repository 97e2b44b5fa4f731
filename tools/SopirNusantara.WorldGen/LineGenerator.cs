using System.Globalization;
using System.Numerics;
using System.Text;
using SopirNusantara.Content.Career;
using SopirNusantara.Content.World;
using SopirNusantara.Game.World;

namespace SopirNusantara.WorldGen;

/// <summary>
/// The career's lines for a generated world, as the lines file that goes beside it: a passenger line along each
/// road of the description between two towns with stops (two stops of each town, the near ones at the middle), and
/// a goods line along each road between two depot towns. Times due come from the way by road at a pace under the
/// roads' limits, with a short halt at each stop, so a driver who keeps to the limits is on time. Lines whose way
/// takes a ferry are left out (the crossing's wait is no driver's doing). Checked by the game's own lines reader.
/// </summary>
public static class LineGenerator
{
    /// <summary>The pace on the road as a share of its limit, and the minutes at each stop.</summary>
    private const float Pace = 0.6f, HaltMinutes = 0.5f;

    /// <summary>The lines file's name beside a world file: "nusantara-1x.json" gives "nusantara-1x.routes.json".</summary>
    public static string FileName(string worldFile) => RouteFile.BesideWorld(worldFile);

    public static string Generate(WorldDescription description, string worldText, string source)
    {
        WorldLayout layout = WorldFile.Load(worldText, source);
        WorldMap map = layout.Map;
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        var kinds = new Dictionary<string, string>(StringComparer.Ordinal);
        var sizes = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (WorldDescription.Town t in description.Towns)
        {
            names[t.Id] = t.Name;
            kinds[t.Name] = t.Kind ?? "";
            sizes[t.Name] = t.Size;
        }
        Dictionary<string, List<(string Name, Vector2 At)>> stops = StopsByTown(map);
        var depots = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        foreach (WorldMap.PlaceData d in map.Depots)
        {
            if (d.At is not { Length: 2 } a || Town(map, new Vector2(a[0], a[1])) is not { } town) continue;
            depots.TryAdd(town, new Vector2(a[0], a[1]));
        }
        var depotNames = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (WorldMap.PlaceData d in map.Depots)
            if (d.At is { Length: 2 } a && Town(map, new Vector2(a[0], a[1])) is { } town) depotNames.TryAdd(town, d.Name);

        var lines = new List<Drafted>();
        var goodsLines = new List<Drafted>();
        int number = 1, goods = 1;
        foreach (WorldDescription.Road road in description.Roads)
        {
            if (!names.TryGetValue(road.From, out string? from) || !names.TryGetValue(road.To, out string? to)) continue;
            if (stops.TryGetValue(from, out var a) && stops.TryGetValue(to, out var b))
            {
                Vector2 towardsB = Centre(map, to), towardsA = Centre(map, from);
                // Out of the first town towards the second: the far stop first; into the second, the near stop first.
                var chosen = new List<(string, Vector2)>();
                chosen.AddRange(a.OrderByDescending(s => Vector2.Distance(s.At, towardsB)).Take(2));
                chosen.AddRange(b.OrderBy(s => Vector2.Distance(s.At, towardsA)).Take(2));
                int departure = 6 * 60 + (number - 1) * 35 % (14 * 60);
                if (Draft(layout.Graph, number.ToString(CultureInfo.InvariantCulture), from + " – " + to, departure, chosen, null, 0) is { } line)
                {
                    lines.Add(line);
                    number++;
                }
            }
            if (depots.TryGetValue(from, out Vector2 da) && depots.TryGetValue(to, out Vector2 db))
            {
                int departure = 7 * 60 + 20 + (goods - 1) * 50 % (12 * 60);
                string cargo = Cargo(kinds.GetValueOrDefault(from, ""));
                int loads = Math.Clamp(1 + sizes.GetValueOrDefault(from, 2), 2, 6);
                if (Draft(layout.Graph, "B" + goods.ToString(CultureInfo.InvariantCulture), from + " – " + to, departure, [(depotNames[from], da), (depotNames[to], db)], cargo, loads) is { } line)
                {
                    goodsLines.Add(line);
                    goods++;
                }
            }
        }
        // The bus class by length among the world's own lines, a third each, so the starter bus has work at any size.
        lines.AddRange(goodsLines);
        var lengths = new List<float>(lines.Count);
        foreach (Drafted d in lines) lengths.Add(d.Metres);
        lengths.Sort();
        float third = lengths.Count > 0 ? lengths[lengths.Count / 3] : 0f, twoThirds = lengths.Count > 0 ? lengths[2 * lengths.Count / 3] : 0f;
        var sb = new StringBuilder();
        sb.Append("{\n  \"version\": 1,\n  \"routes\": [\n");
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) sb.Append(",\n");
            Drafted d = lines[i];
            Write(sb, d, d.Metres < third ? 1 : d.Metres < twoThirds ? 2 : 3);
        }
        sb.Append("\n  ]\n}\n");
        string text = sb.ToString();
        // Checked by the game's reader against the world before it is written.
        RouteFile.Load(Encoding.UTF8.GetBytes(text), FileName(source), map);
        return text;
    }

    // A line worked out before its class is known: the class goes by its length among all the lines.
    private sealed record Drafted(string Number, string Name, int Departure, List<(string Name, Vector2 At)> Stops, List<int> Due, string? Cargo, int Loads, float Metres);

    private static Drafted? Draft(RoadGraph graph, string number, string name, int departure, List<(string Name, Vector2 At)> stops, string? cargo, int loads)
    {
        if (stops.Count < 2) return null;
        var due = new List<int> { 0 };
        float minutes = 0f, metres = 0f;
        for (int i = 1; i < stops.Count; i++)
        {
            RoadRoute? way = graph.FindRoute(new Vector3(stops[i - 1].At.X, 0f, stops[i - 1].At.Y), new Vector3(stops[i].At.X, 0f, stops[i].At.Y));
            if (way == null || way.UsesFerry) return null;
            metres += way.Length;
            float seconds = 0f;
            foreach (RoadEdge e in way.Edges) seconds += e.Length / MathF.Max(1f, e.SpeedKmh * Pace / 3.6f);
            // The way's ends lie part way along their edges: the time is for the way's own length.
            float edges = 0f;
            foreach (RoadEdge e in way.Edges) edges += e.Length;
            if (edges > 1f) seconds *= way.Length / edges;
            minutes += seconds / 60f + HaltMinutes;
            due.Add(Math.Max(due[^1] + 1, (int)MathF.Ceiling(minutes)));
        }
        return new Drafted(number, name, departure, stops, due, cargo, loads, metres);
    }

    private static void Write(StringBuilder sb, Drafted d, int cls)
    {
        sb.Append(CultureInfo.InvariantCulture, $"    {{ \"number\": \"{d.Number}\", \"name\": \"{d.Name}\", \"class\": {cls}, \"departure\": \"{d.Departure / 60 % 24:00}:{d.Departure % 60:00}\"");
        if (d.Cargo != null) sb.Append(CultureInfo.InvariantCulture, $", \"goods\": {{ \"cargo\": \"{d.Cargo}\", \"loads\": {d.Loads} }}");
        sb.Append(",\n      \"stops\": [ ");
        for (int i = 0; i < d.Stops.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(CultureInfo.InvariantCulture, $"{{ \"stop\": \"{d.Stops[i].Name}\", \"due\": {d.Due[i]} }}");
        }
        sb.Append(" ] }");
    }

    private static string Cargo(string kind) => kind switch
    {
        "fishing" => "Ikan",
        "market" => "Beras",
        "hill" => "Sayur",
        "city" => "Elektronik",
        _ => "Semen",
    };

    private static Dictionary<string, List<(string, Vector2)>> StopsByTown(WorldMap map)
    {
        var byTown = new Dictionary<string, List<(string, Vector2)>>(StringComparer.Ordinal);
        foreach (WorldMap.PlaceData s in map.Stops)
        {
            if (s.At is not { Length: 2 } a) continue;
            var at = new Vector2(a[0], a[1]);
            if (Town(map, at) is not { } town) continue;
            if (!byTown.TryGetValue(town, out var list)) byTown[town] = list = [];
            list.Add((s.Name, at));
        }
        return byTown;
    }

    // The town a place stands in: the nearest centre, within half as far again as its radius.
    private static string? Town(WorldMap map, Vector2 at)
    {
        string? best = null;
        float bestD = float.MaxValue;
        foreach (WorldMap.TownData t in map.Towns)
        {
            if (t.Centre is not { Length: 2 } c) continue;
            float d = Vector2.Distance(at, new Vector2(c[0], c[1]));
            if (d < t.Radius * 1.5f && d < bestD) (bestD, best) = (d, t.Name);
        }
        return best;
    }

    private static Vector2 Centre(WorldMap map, string town)
    {
        foreach (WorldMap.TownData t in map.Towns) if (t.Name == town && t.Centre is { Length: 2 } c) return new Vector2(c[0], c[1]);
        return Vector2.Zero;
    }
}
