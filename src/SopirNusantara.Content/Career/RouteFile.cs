/*
 * Turns routes JSON, from the embedded resource or from a file beside a world file, into a list of
 * CareerRoute whose stops carry the world's own coordinates. LoadDefault and ReadBeside both end
 * in Load, which indexes the world's places by name, then has ReadRoute check each entry, with
 * ReadGoods, Text and Fault as helpers. These helpers share one fault list: a bad value adds a
 * message and yields a placeholder, so one pass can report many mistakes. A single fault refuses
 * the whole file, so callers get every line or none. Load throws on faults, while ReadBeside turns
 * them into messages.
 */
using System.Globalization;
using System.Text.Json;
using SopirNusantara.Content.World;
using SopirNusantara.Game.Career;

namespace SopirNusantara.Content.Career;

/// <summary>
/// The lines on offer, read from "routes.json" beside the world file and checked against that world: every stop
/// must be one of its stops or depots, the times must run forward, the numbers must be unique; a goods line
/// ("goods": cargo and loads) runs from a depot to a depot. A bad file fails
/// loudly with the file, the line and what is wrong, as the world file does.
/// </summary>
public static class RouteFile
{
    public const string DefaultName = "routes.json";
    public const long MaxBytes = 256 * 1024;
    private const int MaxRoutes = 200, MaxStops = 40, MaxDueMinutes = 12 * 60, MaxLoads = 10;
    private const string Resource = "SopirNusantara.Content.Data.routes.json";

    /// <summary>
    /// Lazy keeps the exception as well as the result, so a failed first load is rethrown on later
    /// calls without reading again.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<CareerRoute>> s_default = new(() => Load(DefaultBytes(), DefaultName, WorldFile.LoadDefault().Map));

    /// <summary>The shipped lines on the shipped world (read once; a broken file throws every time).</summary>
    public static IReadOnlyList<CareerRoute> LoadDefault() => s_default.Value;

    /// <summary>The lines file beside a world file: "worlds/nusantara-1x.json" has its lines in "worlds/nusantara-1x.routes.json".</summary>
    public static string BesideWorld(string worldFile) =>
        Path.Combine(Path.GetDirectoryName(worldFile) ?? "", Path.GetFileNameWithoutExtension(worldFile) + ".routes.json");

    /// <summary>
    /// The lines beside a world file, checked against that world: none when the world has no lines file, and none
    /// with every fault in problems when it cannot be read or fails its checks (the world still drives).
    /// </summary>
    public static IReadOnlyList<CareerRoute> ReadBeside(string worldFile, WorldMap world, out IReadOnlyList<string> problems)
    {
        string path = BesideWorld(worldFile);
        // Set before the first return, so a world without a lines file gives an empty list and no
        // problems, which tells it apart from a file that failed.
        problems = [];
        if (!File.Exists(path)) return [];
        if (!Engine.Files.BoundedFile.TryReadAll(path, MaxBytes, out byte[]? bytes, out string? problem))
        {
            problems = [$"{path}: cannot be read: {problem}"];
            return [];
        }
        try
        {
            return Load(bytes!, Path.GetFileName(path), world);
        }
        catch (WorldFileException e)
        {
            // Load is given just the file name, so the full path is put before each fault here.
            var list = new List<string>(e.Faults.Count);
            foreach (string f in e.Faults) list.Add($"{path}: {f}");
            problems = list;
            return [];
        }
    }

    public static byte[] DefaultBytes()
    {
        using Stream s = typeof(RouteFile).Assembly.GetManifestResourceStream(Resource)
            ?? throw new WorldFileException(DefaultName, ["the routes file is missing from the game's content"]);
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>Reads and checks the lines; throws <see cref="WorldFileException"/> listing every fault.</summary>
    public static IReadOnlyList<CareerRoute> Load(byte[] utf8, string source, WorldMap world)
    {
        var faults = new List<string>();
        var routes = new List<CareerRoute>();
        if (utf8.LongLength > MaxBytes) throw new WorldFileException(source, [$"the file is more than {MaxBytes / 1024} KB"]);
        var places = new Dictionary<string, float[]>(StringComparer.Ordinal);
        // TryAdd keeps the first place of a name. A place without exactly two coordinates is left
        // out, so a line that names it is faulted as if the world lacked it; this also makes p[0]
        // and p[1] in ReadRoute sound.
        foreach (WorldMap.PlaceData p in world.Stops) if (p.At is { Length: 2 }) places.TryAdd(p.Name, p.At);
        var depots = new HashSet<string>(StringComparer.Ordinal);
        foreach (WorldMap.PlaceData p in world.Depots)
        {
            if (p.At is not { Length: 2 }) continue;
            // A name shared by a stop and a depot keeps the stop's coordinates, yet still counts
            // as a depot for goods lines.
            places.TryAdd(p.Name, p.At);
            depots.Add(p.Name);
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip });
            JsonElement root = doc.RootElement;
            // A wrong outer shape ends the read at once, as there are no lines to go through. A
            // fractional version such as 1.5 makes GetInt32 throw FormatException, which the catch
            // below reports.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out JsonElement v) || v.ValueKind != JsonValueKind.Number || v.GetInt32() != 1)
                throw new WorldFileException(source, ["\"version\" must be 1"]);
            if (!root.TryGetProperty("routes", out JsonElement list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                throw new WorldFileException(source, ["\"routes\" must be a list of at least one line"]);
            if (list.GetArrayLength() > MaxRoutes) throw new WorldFileException(source, [$"more than {MaxRoutes} lines"]);
            var numbers = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (JsonElement r in list.EnumerateArray())
            {
                string at = "routes[" + (i++).ToString(CultureInfo.InvariantCulture) + "]";
                CareerRoute? route = ReadRoute(r, at, places, depots, faults);
                // A refused line never enters its number, so a clash with it shows up only once
                // its own faults are mended.
                if (route == null) continue;
                if (!numbers.Add(route.Number)) faults.Add($"{at}: line number \"{route.Number}\" is used twice");
                routes.Add(route);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // Added to the faults already gathered, so those found before the exception are still
            // reported.
            faults.Add("not a routes file: " + e.Message);
        }
        // Reports stop at the first 20 faults, in the order found.
        if (faults.Count > 0) throw new WorldFileException(source, faults.Count > 20 ? faults.GetRange(0, 20) : faults);
        return routes;
    }

    private static CareerRoute? ReadRoute(JsonElement r, string at, Dictionary<string, float[]> places, HashSet<string> depots, List<string> faults)
    {
        if (r.ValueKind != JsonValueKind.Object)
        {
            faults.Add(at + ": not an object");
            return null;
        }
        // The list is shared by all lines, so this count is what separates this line's faults from
        // those of earlier ones.
        int before = faults.Count;
        string number = Text(r, "number", 8, at, faults);
        string name = Text(r, "name", 80, at, faults);
        int cls = r.TryGetProperty("class", out JsonElement c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int ci) && ci is >= 1 and <= 3 ? ci : Fault(at + ": \"class\" must be 1, 2 or 3", faults);
        string dep = Text(r, "departure", 5, at, faults);
        int departure = -1;
        // NumberStyles.None takes digits only, so signs and spaces are refused. "06:45" gives 6 *
        // 60 + 45 = 405; "6:45" and "24:00" are faulted. An empty text was already reported by
        // Text and gets no second fault.
        if (dep.Length == 5 && dep[2] == ':' && int.TryParse(dep.AsSpan(0, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int h) && int.TryParse(dep.AsSpan(3, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int m) && h < 24 && m < 60)
            departure = h * 60 + m;
        else if (dep.Length > 0) faults.Add($"{at}: \"departure\" \"{dep}\" is not a time HH:MM");
        var stops = new List<RouteStop>();
        if (!r.TryGetProperty("stops", out JsonElement sl) || sl.ValueKind != JsonValueKind.Array || sl.GetArrayLength() < 2 || sl.GetArrayLength() > MaxStops)
        {
            faults.Add($"{at}: \"stops\" must list 2 to {MaxStops} stops");
        }
        else
        {
            // Starting lastDue at -1 lets the first stop be due at 0.
            int k = 0, lastDue = -1;
            foreach (JsonElement s in sl.EnumerateArray())
            {
                string sat = $"{at}.stops[{(k++).ToString(CultureInfo.InvariantCulture)}]";
                if (s.ValueKind != JsonValueKind.Object) { faults.Add(sat + ": not an object"); continue; }
                string stop = Text(s, "stop", 80, sat, faults);
                if (stop.Length > 0 && !places.ContainsKey(stop)) faults.Add($"{sat}: \"{stop}\" is no stop or depot of the world");
                int due = s.TryGetProperty("due", out JsonElement d) && d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out int di) && di >= 0 && di <= MaxDueMinutes ? di
                    : Fault($"{sat}: \"due\" must be whole minutes 0 to {MaxDueMinutes}", faults);
                // k was already raised while building sat, so 1 means the first entry.
                if (k == 1 && due > 0) faults.Add(sat + ": the first stop is due at 0");
                if (due >= 0 && due <= lastDue) faults.Add($"{sat}: due at {due} is not after the stop before ({lastDue})");
                // A bad due is -1 and leaves lastDue alone. The highest time so far is the bar:
                // with 0, 12, 8, 10 both 8 and 10 are faulted against 12.
                lastDue = Math.Max(lastDue, due);
                if (places.TryGetValue(stop, out float[]? p)) stops.Add(new RouteStop(stop, p[0], p[1], due));
            }
        }
        (string cargo, int loads) = ReadGoods(r, at, faults);
        // Loads is 0 for a passenger line and for faulty goods, so neither is held to the depot
        // rule.
        if (loads > 0 && stops.Count >= 2)
        {
            foreach (RouteStop end in (RouteStop[])[stops[0], stops[^1]])
                if (!depots.Contains(end.Name)) faults.Add($"{at}: a goods line starts and ends at a depot; \"{end.Name}\" is none");
        }
        // Placeholders such as -1 or an empty text always come with a fault, so they never reach a
        // CareerRoute.
        if (faults.Count > before) return null;
        return new CareerRoute { Number = number, Name = name, MinimumClass = cls, DepartureMinute = departure, Stops = stops, Cargo = cargo, Loads = loads };
    }

    // "goods": { "cargo": "Semen", "loads": 4 } makes a goods line; without it the line carries passengers.
    private static (string Cargo, int Loads) ReadGoods(JsonElement r, string at, List<string> faults)
    {
        if (!r.TryGetProperty("goods", out JsonElement g)) return ("", 0);
        if (g.ValueKind != JsonValueKind.Object)
        {
            faults.Add(at + ": \"goods\" must be an object with \"cargo\" and \"loads\"");
            return ("", 0);
        }
        string cargo = Text(g, "cargo", 40, at + ".goods", faults);
        int loads = g.TryGetProperty("loads", out JsonElement l) && l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out int li) && li is >= 1 and <= MaxLoads ? li
            : Fault($"{at}.goods: \"loads\" must be a whole number 1 to {MaxLoads}", faults);
        // Turns Fault's -1 into 0, which keeps the depot check from running on a bad load count.
        return (cargo, Math.Max(0, loads));
    }

    private static string Text(JsonElement o, string field, int max, string at, List<string> faults)
    {
        // Callers make sure o is an object first, because TryGetProperty throws on other kinds.
        if (o.TryGetProperty(field, out JsonElement e) && e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s && s.Length <= max) return s;
        faults.Add($"{at}: \"{field}\" must be a text of 1 to {max} characters");
        return "";
    }

    /// <summary>
    /// Returns -1 so that it can stand as the failing branch of a conditional expression; -1 lies
    /// outside every range checked that way.
    /// </summary>
    private static int Fault(string what, List<string> faults)
    {
        faults.Add(what);
        return -1;
    }
}
