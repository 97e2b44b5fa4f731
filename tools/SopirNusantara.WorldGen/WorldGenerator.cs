using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using SopirNusantara.Content.Menu;
using SopirNusantara.Content.World;
using SopirNusantara.Game.World;

namespace SopirNusantara.WorldGen;

/// <summary>
/// Turns a <see cref="WorldDescription"/> and a seed into a world file. Size 10 is the world at full size; a smaller
/// size draws every place closer together by √(size / 10), so its area is size / 10 of the full one, while towns,
/// roads, bends and buildings keep their own measures. The same description, seed and size always give the same
/// bytes: the only randomness is a seeded generator of our own, and every number is rounded before it is written.
/// </summary>
public static class WorldGenerator
{
    /// <summary>The sizes generated for the repository: a tenth, four tenths and the whole.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [1, 4, 10];

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
        IndentSize = 1,
        // The names are Indonesian, and the file is for reading: "–" stays a dash.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonSerializerOptions s_read = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static WorldDescription ReadDescription(string json) =>
        JsonSerializer.Deserialize<WorldDescription>(json, s_read) ?? throw new InvalidDataException("the description is empty");

    /// <summary>The world file's text for a description, seed and size; checked by the game's own reader first.</summary>
    public static string Generate(WorldDescription description, int seed, int size)
    {
        WorldMap map = new Generation(description, seed, size).Run();
        string text = JsonSerializer.Serialize(map, s_json).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
        WorldReadResult read = WorldFile.Read(text, $"{description.Name} ×{size}");
        if (read.Layout == null) throw new InvalidDataException($"the generated world does not load:\n  {string.Join("\n  ", read.Faults)}");
        Generation.CheckCrossings(read.Layout);
        return text;
    }

    /// <summary>
    /// A rough picture of the land in text, north up, for whoever writes a description: '~' sea, '.' land, '^' high
    /// ground, and each town's id where the description puts it.
    /// </summary>
    public static string Sketch(WorldDescription description, int size, int columns = 120)
    {
        var g = new Generation(description, 1, size);
        return g.Sketch(columns);
    }

    /// <summary>What a laid-out world holds, in a line: its area, islands, towns, road by class, ferries, toll gates.</summary>
    public static string Summary(WorldLayout layout)
    {
        WorldMap m = layout.Map;
        var km = new SortedDictionary<string, float>(StringComparer.Ordinal);
        float total = 0f;
        foreach (RoadEdge e in layout.Graph.Edges)
        {
            if (e.Kind == RoadKind.Ferry) continue;
            string c = e.Class.ToString().ToLowerInvariant();
            km[c] = km.GetValueOrDefault(c) + e.Length / 1000f;
            total += e.Length / 1000f;
        }
        float area = m.Terrain!.Size[0] * m.Terrain.Size[1] / 1e6f;
        string classes = string.Join(", ", km.Select(p => $"{p.Key} {p.Value:0}"));
        return System.FormattableString.Invariant($"{area:0} km², {m.Terrain.Islands.Count} islands, {m.Towns.Count} towns, {total:0} km of road ({classes}), {m.EveryFerry().Count} ferries, {m.TollGates.Count} toll gates, {m.Railway?.Stations.Count ?? 0} stations");
    }

    /// <summary>The file name of a generated size: "nusantara-4x.json".</summary>
    public static string FileName(string stem, int size) => $"{stem}-{size}x.json";

    /// <summary>One generation: the description worked out at one size.</summary>
    private sealed class Generation
    {
        private const float Tile = 320f;
        private const float StreetSpeed = 40f;

        private readonly WorldDescription _d;
        private readonly int _size;
        private readonly float _k;
        private readonly WorldMap _map = new();
        private readonly Rng _rng;
        private readonly Dictionary<string, WorldDescription.Town> _towns = new(StringComparer.Ordinal);
        private readonly Dictionary<string, WorldMap.TownData> _townData = new(StringComparer.Ordinal);
        private readonly Dictionary<string, Vector2> _nodes = new(StringComparer.Ordinal);
        private readonly Dictionary<string, WorldDescription.Hill> _hills = new(StringComparer.Ordinal);
        private TerrainShape _shape = null!;

        // Where a town's roads leave it (the node at the edge of town, the centre's stub edge id), for stops and finishes.
        private readonly Dictionary<string, List<(string Edge, Vector2 Out)>> _stubs = new(StringComparer.Ordinal);
        private readonly Dictionary<string, List<string>> _arms = new(StringComparer.Ordinal);
        private readonly List<string> _tollEdges = [];

        public Generation(WorldDescription d, int seed, int size)
        {
            if (size < 1 || size > 10) throw new ArgumentOutOfRangeException(nameof(size), "a size from 1 to 10");
            _d = d;
            _size = size;
            _k = MathF.Sqrt(size / 10f);
            _rng = new Rng((uint)seed * 2654435761u ^ (uint)size * 40503u);
            _map.Terrain = new WorldMap.TerrainData { Seed = seed };
        }

        public string Sketch(int columns)
        {
            Land();
            float w = _map.Terrain!.Size[0], h = _map.Terrain.Size[1];
            int rows = (int)(columns * h / w / 2f);
            var grid = new char[rows, columns];
            for (int r = 0; r < rows; r++)
            {
                for (int c = 0; c < columns; c++)
                {
                    float y = _shape.Height((c + 0.5f) * w / columns, h - (r + 0.5f) * h / rows);
                    grid[r, c] = y < 0.5f ? '~' : y > 60f * _k ? '^' : '.';
                }
            }
            foreach (WorldDescription.Town t in _d.Towns)
            {
                Vector2 p = S(t.At);
                int c = (int)(p.X / w * columns), r = (int)((h - p.Y) / h * rows);
                for (int i = 0; i < t.Id.Length && c + i < columns; i++) if (r >= 0 && r < rows && c + i >= 0) grid[r, c + i] = t.Id[i];
            }
            var sb = new System.Text.StringBuilder();
            for (int r = 0; r < rows; r++)
            {
                for (int c = 0; c < columns; c++) sb.Append(grid[r, c]);
                sb.Append('\n');
            }
            return sb.ToString();
        }

        private Vector2 S(float[] km) => new(km[0] * 1000f * _k, km[1] * 1000f * _k);

        private float S(float km) => km * 1000f * _k;

        public WorldMap Run()
        {
            _map.Name = _size == 10 ? _d.Name : $"{_d.Name} ×{_size}";
            Land();
            foreach (WorldDescription.Town t in _d.Towns) Town(t);
            foreach (WorldDescription.Road r in _d.Roads) Road(r);
            if (_d.Toll != null) TollRoad(_d.Toll);
            for (int i = 0; i < _d.Ferries.Count; i++) Ferry(_d.Ferries[i], i);
            foreach (WorldDescription.Town t in _d.Towns) Streets(t);
            Railway();

            // The places along the roads are found on the laid-out roads, as the game will lay them.
            var layout = new WorldLayout(_map);
            foreach (WorldDescription.Town t in _d.Towns) Places(layout, t);
            TollPlaces(layout);
            Terminal(layout);
            Stations(layout);
            Signals();
            Finishes(layout);
            return _map;
        }

        // ----- the land -----

        private void Land()
        {
            WorldMap.TerrainData t = _map.Terrain!;
            t.Size = [MathF.Ceiling(S(_d.Size[0]) / Tile) * Tile, MathF.Ceiling(S(_d.Size[1]) / Tile) * Tile];
            t.TileSize = Tile;
            t.CellSize = 4f;
            foreach (WorldDescription.Island i in _d.Islands)
                t.Islands.Add(new WorldMap.IslandData { Name = i.Name, Centre = P(S(i.Centre)), Radii = [R(S(i.Radii[0])), R(S(i.Radii[1]))], Height = i.Height });
            // Hills keep their slopes: a smaller world has lower hills.
            foreach (WorldDescription.Hill h in _d.Hills)
            {
                _hills[h.Name] = h;
                t.Hills.Add(new WorldMap.HillData { Name = h.Name, Centre = P(S(h.Centre)), Radius = R(S(h.Radius)), Height = R(h.Height * _k) });
            }
            if (_d.Volcano is { } v)
                t.Volcano = new WorldMap.HillData { Name = v.Name, Centre = P(S(v.Centre)), Radius = R(S(v.Radius)), Height = R(v.Height * _k), Crater = R(S(v.Radius) * 0.1f) };
            foreach (WorldDescription.River r in _d.Rivers)
                t.Rivers.Add(new WorldMap.RiverData { Name = r.Name, Points = r.Points.ConvertAll(p => P(S(p))), Width = R(RiverWidth(r)), Depth = -2.5f });
            foreach (WorldDescription.Hill l in _d.Lakes)
                t.Lakes.Add(new WorldMap.LakeData { Name = l.Name, Centre = P(S(l.Centre)), Radius = R(MathF.Max(120f, S(l.Radius))), Depth = -3f });
            _shape = new TerrainShape(t, 0f);
        }

        private float RiverWidth(WorldDescription.River r) => MathF.Max(30f, r.Width * _k);

        private bool Land(Vector2 p, float above = 2f) => _shape.Height(p.X, p.Y) > above;

        // ----- towns -----

        // Towns spread less in the smaller worlds, where their neighbours stand closer.
        private float TownRadius(WorldDescription.Town t) => MathF.Round((150f + 50f * Math.Clamp(t.Size, 1, 6)) * (0.55f + 0.05f * (_size - 1)));

        private void Town(WorldDescription.Town t)
        {
            _towns[t.Id] = t;
            Vector2 at = S(t.At);
            float radius = TownRadius(t);
            // A fishing village lies along its beach: moved until the shore is just inside its edge.
            if (!Land(at, 3f)) throw new InvalidDataException($"town {t.Name} stands in the sea at ({at.X:0}, {at.Y:0})");
            if (t.Kind == "fishing" && Coast(at, 4000f) is { } shore)
            {
                // Inland from the beach to where the coastal flat has risen clear of the waves.
                Vector2 toSea = Vector2.Normalize(shore - at);
                float back = radius * 0.75f;
                while (back < 3000f && _shape.Height(shore.X - toSea.X * back, shore.Y - toSea.Y * back) < 3.5f) back += 10f;
                at = shore - toSea * back;
            }
            if (!Land(at, 3f)) throw new InvalidDataException($"town {t.Name} is moved into the sea at ({at.X:0}, {at.Y:0})");
            int size = Math.Clamp(t.Size, 1, 6);
            var town = new WorldMap.TownData
            {
                Name = t.Name,
                Kind = t.Kind,
                Centre = P(at),
                Radius = radius,
                Houses = 6 + 8 * size,
                Shops = size * 3 - 1,
                Stalls = 2 + 2 * size,
                Mosque = size >= 2,
            };
            _map.Towns.Add(town);
            _townData[t.Id] = town;
            Node(t.Id, at);
            _stubs[t.Id] = [];
            _arms[t.Id] = [];
            // Rice paddies round the plain villages and the market towns, off to one side.
            if (t.Kind is null or "market" && _map.Terrain!.RiceFields.Count < 200)
            {
                float a = _rng.Next() * MathF.Tau;
                Vector2 field = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius + 450f);
                if (Land(field, 4f)) _map.Terrain.RiceFields.Add(new WorldMap.AreaData { Centre = P(field), Radius = 380f });
            }
        }

        /// <summary>The nearest beach within reach of a point (where the land falls to the sea), searched round it.</summary>
        private Vector2? Coast(Vector2 from, float reach)
        {
            Vector2? best = null;
            float bestD = float.MaxValue;
            for (int k = 0; k < 32; k++)
            {
                var dir = new Vector2(MathF.Cos(k * MathF.Tau / 32f), MathF.Sin(k * MathF.Tau / 32f));
                for (float s = 0f; s < reach && s < bestD; s += 10f)
                {
                    Vector2 p = from + dir * s;
                    // The island's own coast: a river or a lake is no beach.
                    if (_shape.Inland(p.X, p.Y) > 0f) continue;
                    (best, bestD) = (p, s);
                    break;
                }
            }
            return best;
        }

        // ----- roads -----

        private void Node(string id, Vector2 at, float? y = null)
        {
            _nodes[id] = new Vector2(R(at.X), R(at.Y));
            _map.Nodes.Add(new WorldMap.NodeData { Id = id, At = P(at), Y = y });
        }

        private void Edge(string id, string from, string to, List<Vector2> via, string cls, float speed, int lanes = 2, string kind = "road", string surface = "aspal", float laneWidth = 3.5f)
        {
            _map.Edges.Add(new WorldMap.EdgeData
            {
                Id = id, From = from, To = to, Via = via.ConvertAll(P), Lanes = lanes, LaneWidth = laneWidth, Speed = speed,
                Surface = surface, Kind = kind, Class = cls == "national" ? null : cls,
            });
        }

        /// <summary>Where a road from a town's centre towards a point leaves the town: a node on its edge, and the street to it.</summary>
        private string LeaveTown(string town, Vector2 towards, string name)
        {
            Vector2 c = _nodes[town];
            Vector2 dir = Vector2.Normalize(towards - c);
            string id = $"{name}-{town}";
            Node(id, c + dir * (_townData[town].Radius + 20f));
            Edge($"{id}-jalan", town, id, [], "street", StreetSpeed);
            _stubs[town].Add(($"{id}-jalan", dir));
            return id;
        }

        private void Road(WorldDescription.Road r)
        {
            if (!_towns.ContainsKey(r.From) || !_towns.ContainsKey(r.To)) throw new InvalidDataException($"road {r.From}–{r.To} names a town that does not exist");
            string name = $"{r.From}-{r.To}";
            Vector2 a = _nodes[r.From], b = _nodes[r.To];
            string na = LeaveTown(r.From, b, name), nb = LeaveTown(r.To, a, name);
            Vector2 pa = _nodes[na], pb = _nodes[nb];
            int lanes = r.Wide ? 4 : 2;
            float speed = r.Wide ? 80f : r.Class == "pass" ? 40f : 60f;
            if (r.Class == "pass")
            {
                Edge(name, na, nb, Hairpins(pa, pb, PassHill(r)), "pass", speed);
                return;
            }
            if (r.Bridge is { } river)
            {
                (Vector2 ba, Vector2 bb) = BridgeEnds(pa, pb, river, name);
                Node(name + "-jembatan1", ba);
                Node(name + "-jembatan2", bb);
                Edge(name + "-1", na, name + "-jembatan1", Wiggle(pa, ba, 100f), "national", speed, lanes);
                Edge(name + "-jembatan", name + "-jembatan1", name + "-jembatan2", [], "national", speed, lanes, kind: "bridge", surface: "beton");
                Edge(name + "-2", name + "-jembatan2", nb, Wiggle(bb, pb, 100f), "national", speed, lanes);
                return;
            }
            Edge(name, na, nb, Wiggle(pa, pb, 120f), "national", speed, lanes);
        }

        private WorldDescription.Hill PassHill(WorldDescription.Road r)
        {
            foreach (string end in (ReadOnlySpan<string>)[r.To, r.From])
                if (_towns[end].Hill is { } h && _hills.TryGetValue(h, out WorldDescription.Hill? hill)) return hill;
            throw new InvalidDataException($"the pass {r.From}–{r.To} has no hill town at either end");
        }

        /// <summary>Bends along a straight way: via points every 700 m or so, swinging up to amplitude aside, none near the ends.</summary>
        private List<Vector2> Wiggle(Vector2 a, Vector2 b, float amplitude)
        {
            float length = Vector2.Distance(a, b);
            int n = (int)(length / 700f);
            var via = new List<Vector2>();
            if (n < 1) return via;
            Vector2 dir = (b - a) / length, side = new(-dir.Y, dir.X);
            float swing = MathF.Min(amplitude, length * 0.05f);
            for (int i = 1; i <= n; i++)
            {
                float t = i / (float)(n + 1);
                Vector2 p = a + (b - a) * t + side * swing * MathF.Sin(MathF.PI * t) * (_rng.Next() * 2f - 1f);
                // Bends that would reach the water stay on the straight.
                via.Add(Land(p, 3f) ? p : a + (b - a) * t);
            }
            return via;
        }

        /// <summary>
        /// A climb up the flank of a hill as hairpins: legs across the slope, each turn a half circle up to the next,
        /// over the steepest part of the way between the foot (a) or (b) and the other end higher up.
        /// </summary>
        private List<Vector2> Hairpins(Vector2 a, Vector2 b, WorldDescription.Hill hill)
        {
            Vector2 centre = S(hill.Centre);
            bool climbing = Vector2.Distance(b, centre) < Vector2.Distance(a, centre);
            Vector2 low = climbing ? a : b, high = climbing ? b : a;
            float length = Vector2.Distance(low, high);
            Vector2 up = (high - low) / length, across = new(-up.Y, up.X);
            const float spacing = 70f;
            float radius = S(hill.Radius);
            float legHalf = MathF.Min(120f, radius * 0.2f);
            int legs = Math.Clamp((int)(length * 0.55f / spacing), 2, 8);
            // The zigzag is centred where the hill is steepest, half way out from its top.
            float mid = Math.Clamp(length - (Vector2.Distance(high, centre) < radius * 0.5f ? radius * 0.5f - Vector2.Distance(high, centre) : 0f), length * 0.3f, length * 0.7f);
            float start = Math.Clamp(mid - legs * spacing / 2f, 60f, length - legs * spacing - 60f);
            var via = new List<Vector2>();
            for (int j = 0; j < legs; j++)
            {
                float s = j % 2 == 0 ? -1f : 1f;
                Vector2 along = low + up * (start + j * spacing);
                via.Add(along - across * s * legHalf);
                via.Add(along + across * s * legHalf);
                if (j < legs - 1) via.Add(along + across * s * (legHalf + spacing / 2f) + up * (spacing / 2f));
            }
            if (!climbing) via.Reverse();
            return via;
        }

        /// <summary>Where a road between a and b meets the river: its bridge's two ends, on dry land either side.</summary>
        private (Vector2, Vector2) BridgeEnds(Vector2 a, Vector2 b, string riverName, string road)
        {
            WorldDescription.River? river = _d.Rivers.Find(r => r.Name == riverName) ?? throw new InvalidDataException($"road {road} bridges river {riverName}, which does not exist");
            for (int i = 0; i + 1 < river.Points.Count; i++)
            {
                if (!Cross(a, b, S(river.Points[i]), S(river.Points[i + 1]), out Vector2 at)) continue;
                Vector2 dir = Vector2.Normalize(b - a);
                float reach = RiverWidth(river) / 2f + 22f + 25f;
                return (at - dir * reach, at + dir * reach);
            }
            throw new InvalidDataException($"road {road} does not cross river {riverName}");
        }

        private void TollRoad(WorldDescription.TollRoad toll)
        {
            var ics = toll.Interchanges;
            for (int i = 0; i < ics.Count; i++)
            {
                string id = $"tol-{i + 1}";
                Node(id, S(ics[i].At));
                // The link road to its town.
                string town = ics[i].Town;
                if (!_towns.ContainsKey(town)) throw new InvalidDataException($"interchange {ics[i].Name} names town {town}, which does not exist");
                string near = LeaveTown(town, _nodes[id], "tol");
                Edge($"akses-{town}", id, near, Wiggle(_nodes[id], _nodes[near], 40f), "national", 60f);
                if (i == 0) continue;
                string edge = $"tol-{i}-{i + 1}";
                Edge(edge, $"tol-{i}", id, Wiggle(_nodes[$"tol-{i}"], _nodes[id], 60f), "toll", 100f, lanes: 4, laneWidth: 3.6f);
                _tollEdges.Add(edge);
            }
        }

        private void Ferry(WorldDescription.Ferry f, int index)
        {
            Vector2 a = _nodes[f.From], b = _nodes[f.To];
            Vector2 la = Landing(a, b, f.From), lb = Landing(b, a, f.To);
            string ida = $"{f.From}-pelabuhan", idb = $"{f.To}-pelabuhan";
            Node(ida, la, 2.5f);
            Node(idb, lb, 2.5f);
            foreach ((string town, string landing, Vector2 at) in (ReadOnlySpan<(string, string, Vector2)>)[(f.From, ida, la), (f.To, idb, lb)])
            {
                float fromCentre = Vector2.Distance(_nodes[town], at);
                if (fromCentre < _townData[town].Radius + 60f)
                {
                    Edge($"{landing}-jalan", town, landing, [], "street", StreetSpeed);
                    _stubs[town].Add(($"{landing}-jalan", Vector2.Normalize(at - _nodes[town])));
                }
                else
                {
                    string edge = LeaveTown(town, at, landing);
                    Edge(landing, edge, landing, Wiggle(_nodes[edge], at, 40f), "national", 60f);
                }
            }
            Vector2 mid = (la + lb) / 2f;
            Edge($"kapal-{index + 1}", ida, idb, [mid], "national", 15f, lanes: 1, kind: "ferry", surface: "laut");
            var data = new WorldMap.FerryData
            {
                Landings = [new() { Name = f.FromLanding, Node = ida }, new() { Name = f.ToLanding, Node = idb }],
                Route = [P(la), P(mid), P(lb)],
            };
            if (_map.Ferry == null) _map.Ferry = data;
            else _map.Ferries.Add(data);
        }

        /// <summary>The landing on a's coast towards b: the top of the beach, a few metres inland.</summary>
        private Vector2 Landing(Vector2 a, Vector2 b, string town)
        {
            Vector2 dir = Vector2.Normalize(b - a);
            float length = Vector2.Distance(a, b);
            for (float s = 0f; s < length; s += 5f)
            {
                Vector2 p = a + dir * s;
                if (_shape.Inland(p.X, p.Y) < 0.025f) return a + dir * (s - 6f);
            }
            throw new InvalidDataException($"the ferry from {town} finds no coast towards its other landing");
        }

        // The town's own streets, by its kind, in the directions its roads leave free.
        private void Streets(WorldDescription.Town t)
        {
            WorldMap.TownData town = _townData[t.Id];
            Vector2 c = _nodes[t.Id];
            var taken = new List<float>();
            foreach ((_, Vector2 dir) in _stubs[t.Id]) taken.Add(MathF.Atan2(dir.Y, dir.X));
            int arms = t.Kind switch { "city" => 4, "market" => 2, "hill" => 2, "fishing" => 2, _ => 0 };
            float reach = town.Radius * (t.Kind == "city" ? 0.9f : 0.7f);
            for (int n = 0; n < arms; n++)
            {
                float angle;
                if (t.Kind == "fishing" && Coast(c, 5f * town.Radius) is { } shore)
                {
                    // The front street runs along the beach either way from the centre, the boats drawn up below it.
                    Vector2 toSea = Vector2.Normalize(shore - c);
                    angle = MathF.Atan2(toSea.Y, toSea.X) + (n == 0 ? MathF.PI / 2f : -MathF.PI / 2f);
                    if (!Clear(taken, angle, 35f)) continue;
                    var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    reach = town.Radius * 0.8f;
                    while (reach > 60f && !Land(c + along * reach, 2.5f)) reach -= 10f;
                    if (reach <= 60f) continue;
                }
                else angle = FreeAngle(taken);
                if (float.IsNaN(angle)) break;
                taken.Add(angle);
                Vector2 end = c + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
                if (!Land(end, 1.5f)) continue;
                string id = $"{t.Id}-ujung{n + 1}";
                Node(id, end);
                Edge($"{id}-jalan", t.Id, id, [], "street", StreetSpeed);
                _arms[t.Id].Add($"{id}-jalan");
            }
        }

        private static bool Clear(List<float> taken, float angle, float degrees)
        {
            foreach (float t in taken) if (MathF.Abs(Wrap(angle - t)) < degrees * MathF.PI / 180f) return false;
            return true;
        }

        /// <summary>The way out of a town furthest from every way already taken, or NaN when none is 50° clear.</summary>
        private static float FreeAngle(List<float> taken)
        {
            float best = float.NaN, bestGap = 50f * MathF.PI / 180f;
            for (int k = 0; k < 24; k++)
            {
                float a = k * MathF.Tau / 24f - MathF.PI;
                float gap = MathF.PI;
                foreach (float t in taken) gap = MathF.Min(gap, MathF.Abs(Wrap(a - t)));
                if (gap > bestGap) (best, bestGap) = (a, gap);
            }
            return best;
        }

        private static float Wrap(float a)
        {
            while (a > MathF.PI) a -= MathF.Tau;
            while (a < -MathF.PI) a += MathF.Tau;
            return a;
        }

        private void Railway()
        {
            if (_d.Railway is not { } r) return;
            _map.Railway = new WorldMap.RailwayData { Name = r.Name, Points = r.Points.ConvertAll(p => P(S(p))) };
        }

        // ----- places along the laid-out roads -----

        private void Places(WorldLayout layout, WorldDescription.Town t)
        {
            WorldMap.TownData town = _townData[t.Id];
            RoadGraph g = layout.Graph;
            // The lamps: both sides of every street of the town, every 30 m.
            foreach (RoadEdge e in g.Edges)
            {
                if (e.Class != RoadClass.Street || !Touches(layout, e, t.Id)) continue;
                for (float s = 24f; s < e.Length - 10f; s += 30f)
                {
                    (Vector3 p, Vector3 d) = e.Sample(s);
                    var left = new Vector2(-d.Z, d.X);
                    foreach (float side in (ReadOnlySpan<float>)[-1f, 1f]) town.Lamps.Add(P(new Vector2(p.X, p.Z) + left * side * (e.HalfWidth + 1.2f)));
                }
            }
            // A stop on the way in along every road into the town, on the side of those coming in (they keep left).
            int stop = 0;
            foreach ((string edgeId, _) in _stubs[t.Id])
            {
                RoadEdge e = EdgeById(g, edgeId);
                (Vector3 p, Vector3 d) = e.Sample(e.Length * 0.55f);
                Vector3 inward = e.From == layout.NodeIndex(t.Id) ? -d : d;
                var left = new Vector2(-inward.Z, inward.X);
                var at = new Vector2(p.X, p.Z) + left * (e.HalfWidth + 3.5f);
                stop++;
                _map.Stops.Add(new WorldMap.PlaceData { Name = stop == 1 ? $"Halte {t.Name}" : $"Halte {t.Name} {stop}", At = P(at) });
            }
            if (t.Depot || Destinations.All.Any(x => x.Name == t.Name))
            {
                // The depot beside the town's first street, across from its stop.
                RoadEdge e = EdgeById(g, _stubs[t.Id][0].Edge);
                (Vector3 p, Vector3 d) = e.Sample(e.Length * 0.35f);
                Vector3 inward = e.From == layout.NodeIndex(t.Id) ? -d : d;
                var right = new Vector2(inward.Z, -inward.X);
                _map.Depots.Add(new WorldMap.PlaceData { Name = $"Gudang {t.Name}", At = P(new Vector2(p.X, p.Z) + right * (e.HalfWidth + 6f)) });
            }
            if (t.Start)
            {
                RoadEdge e = EdgeById(g, _stubs[t.Id][0].Edge);
                (Vector3 p, Vector3 d) = e.Sample(45f);
                Vector3 outward = e.From == layout.NodeIndex(t.Id) ? d : -d;
                var left = new Vector2(-outward.Z, outward.X);
                _map.Start = new WorldMap.StartData
                {
                    At = P(new Vector2(p.X, p.Z) + left * (e.LaneWidth / 2f)),
                    Heading = R(MathF.Atan2(outward.X, outward.Z) * 180f / MathF.PI),
                    Depot = $"Gudang {t.Name}",
                };
            }
        }

        // The menu's seven destinations, in the order of its buttons: on the road 70 m out of each town's centre.
        private void Finishes(WorldLayout layout)
        {
            foreach (Destinations.Town d in Destinations.All)
            {
                WorldDescription.Town t = _d.Towns.Find(x => x.Name == d.Name) ?? throw new InvalidDataException($"the description has no town {d.Name}, a destination of the menu");
                RoadEdge e = EdgeById(layout.Graph, _stubs[t.Id][0].Edge);
                float along = e.From == layout.NodeIndex(t.Id) ? 70f : e.Length - 70f;
                _map.Finishes.Add(new WorldMap.FinishData { Town = t.Name, At = P(Flat(e.Sample(along).Point)) });
            }
        }

        private void TollPlaces(WorldLayout layout)
        {
            if (_tollEdges.Count == 0 || _d.Toll == null) return;
            RoadGraph g = layout.Graph;
            // A gate where the toll road is entered from either end, a rest area half way along its longest stretch.
            RoadEdge first = EdgeById(g, _tollEdges[0]), last = EdgeById(g, _tollEdges[^1]);
            float setBack = MathF.Min(300f, first.Length * 0.25f);
            _map.TollGates.Add(new WorldMap.PlaceData { Name = $"Gerbang Tol {_d.Toll.Interchanges[0].Name}", At = P(Flat(first.Sample(setBack).Point)) });
            setBack = MathF.Min(300f, last.Length * 0.25f);
            _map.TollGates.Add(new WorldMap.PlaceData { Name = $"Gerbang Tol {_d.Toll.Interchanges[^1].Name}", At = P(Flat(last.Sample(last.Length - setBack).Point)) });
            RoadEdge longest = first;
            float km = 0f, kmAtLongest = 0f;
            foreach (string id in _tollEdges)
            {
                RoadEdge e = EdgeById(g, id);
                if (e.Length > longest.Length) (longest, kmAtLongest) = (e, km);
                km += e.Length;
            }
            (Vector3 p, Vector3 d) = longest.Sample(longest.Length / 2f);
            var left = new Vector2(-d.Z, d.X);
            _map.RestAreas.Add(new WorldMap.PlaceData
            {
                Name = $"Rest Area KM {(int)((kmAtLongest + longest.Length / 2f) / 1000f)}",
                At = P(new Vector2(p.X, p.Z) + left * (longest.HalfWidth + 20f)),
            });
        }

        private void Terminal(WorldLayout layout)
        {
            if (!_towns.TryGetValue(_d.Terminal, out WorldDescription.Town? city)) return;
            List<string> streets = _arms[city.Id].Count > 0 ? _arms[city.Id] : _stubs[city.Id].ConvertAll(s => s.Edge);
            RoadEdge e = EdgeById(layout.Graph, streets[0]);
            (Vector3 p, Vector3 d) = e.Sample(e.Length * 0.6f);
            var right = new Vector2(d.Z, -d.X);
            // Its bays: the road's towns nearest the city first.
            var bays = new List<string>();
            var byDistance = _d.Towns.Where(t => t.Id != city.Id).OrderBy(t => Vector2.Distance(_nodes[t.Id], _nodes[city.Id])).ThenBy(t => t.Id, StringComparer.Ordinal);
            foreach (WorldDescription.Town t in byDistance.Take(6)) bays.Add(t.Name);
            _map.Terminals.Add(new WorldMap.TerminalData { Name = $"Terminal {city.Name}", At = P(new Vector2(p.X, p.Z) + right * (e.HalfWidth + 8f)), Bays = bays });
        }

        private void Stations(WorldLayout layout)
        {
            if (_d.Railway is not { } r || _map.Railway is not { } rail) return;
            foreach (string id in r.Stations)
            {
                if (!_nodes.TryGetValue(id, out Vector2 c)) throw new InvalidDataException($"the railway's station names town {id}, which does not exist");
                // The nearest point of the line to the town, moved along it until no road is near.
                Vector2 best = default;
                float bestD = float.MaxValue;
                foreach (Vector2 p in Along(rail.Points, 10f))
                {
                    float dist = Vector2.Distance(p, c);
                    if (dist >= bestD || layout.Graph.TryNearest(p.X, p.Y, 60f, out _)) continue;
                    (best, bestD) = (p, dist);
                }
                if (bestD == float.MaxValue) throw new InvalidDataException($"the railway finds no room for a station at {id}");
                _map.Railway.Stations.Add(new WorldMap.PlaceData { Name = $"Stasiun {_towns[id].Name}", At = P(best) });
            }
        }

        private static IEnumerable<Vector2> Along(List<float[]> points, float step)
        {
            for (int i = 0; i + 1 < points.Count; i++)
            {
                var a = new Vector2(points[i][0], points[i][1]);
                var b = new Vector2(points[i + 1][0], points[i + 1][1]);
                float len = Vector2.Distance(a, b);
                for (float s = 0f; s < len; s += step) yield return Vector2.Lerp(a, b, s / len);
            }
        }

        // Signals where four town roads meet at a centre.
        private void Signals()
        {
            foreach (WorldDescription.Town t in _d.Towns)
            {
                int roads = _map.Edges.Count(e => e.Kind == "road" && e.From != e.To && (e.From == t.Id || e.To == t.Id));
                if (roads == 4 && t.Size >= 3) _map.Signals.Add(new WorldMap.SignalData { Node = t.Id });
            }
        }

        private static bool Touches(WorldLayout layout, RoadEdge e, string node) => e.From == layout.NodeIndex(node) || e.To == layout.NodeIndex(node);

        private static RoadEdge EdgeById(RoadGraph g, string id)
        {
            foreach (RoadEdge e in g.Edges) if (e.Id == id) return e;
            throw new InvalidDataException($"no road {id}");
        }

        /// <summary>
        /// No two roads cross without a junction, and none fords a river: a road laid out over another or through
        /// the water is a fault of the description, said with both names.
        /// </summary>
        /// <summary>Level crossings stand at least this far apart.</summary>
        public const float MinCrossingGap = 300f;

        public static void CheckCrossings(WorldLayout layout)
        {
            RoadGraph g = layout.Graph;
            var faults = new List<string>();
            for (int i = 0; i < g.Edges.Count; i++)
            {
                RoadEdge a = g.Edges[i];
                for (int j = i + 1; j < g.Edges.Count; j++)
                {
                    RoadEdge b = g.Edges[j];
                    if (a.From == b.From || a.From == b.To || a.To == b.From || a.To == b.To) continue;
                    if (!Near(a, b)) continue;
                    if (FirstCrossing(a.CentreLine, b.CentreLine) is { } at) faults.Add($"roads {a.Id} and {b.Id} cross at ({at.X:0}, {at.Y:0}) without a junction");
                }
                if (a.Kind != RoadKind.Road) continue;
                foreach (WorldMap.RiverData river in layout.Map.Terrain!.Rivers)
                {
                    foreach (Vector3 p in a.CentreLine)
                    {
                        if (TerrainShape.DistanceToLine(river.Points, p.X, p.Z) > river.Width / 2f + 4f) continue;
                        faults.Add($"road {a.Id} fords river {river.Name} at ({p.X:0}, {p.Z:0}); give it a bridge");
                        break;
                    }
                }
            }
            if (layout.Map.Railway is { } rail)
            {
                var line = rail.Points.ConvertAll(p => new Vector3(p[0], 0f, p[1])).ToArray();
                var crossings = new List<(Vector2 At, string Road)>();
                foreach (RoadEdge e in g.Edges)
                {
                    if (e.Kind != RoadKind.Road || FirstCrossing(e.CentreLine, line) is not { } at) continue;
                    if (e.Class == RoadClass.Toll) faults.Add($"the railway crosses the toll road {e.Id} at ({at.X:0}, {at.Y:0}); a toll road has no level crossings");
                    crossings.Add((at, e.Id));
                }
                // Each crossing has its own shuttle train: two crossings close together would share their trains' runs.
                for (int i = 0; i < crossings.Count; i++)
                {
                    for (int j = i + 1; j < crossings.Count; j++)
                    {
                        if (Vector2.Distance(crossings[i].At, crossings[j].At) < MinCrossingGap)
                            faults.Add($"the railway crosses {crossings[i].Road} and {crossings[j].Road} less than {MinCrossingGap:0} m apart, at ({crossings[i].At.X:0}, {crossings[i].At.Y:0})");
                    }
                }
            }
            if (faults.Count > 0) throw new InvalidDataException("the description's roads do not fit together:\n  " + string.Join("\n  ", faults));
        }

        private static bool Near(RoadEdge a, RoadEdge b)
        {
            (Vector2 amin, Vector2 amax) = Box(a.CentreLine);
            (Vector2 bmin, Vector2 bmax) = Box(b.CentreLine);
            return amin.X <= bmax.X && bmin.X <= amax.X && amin.Y <= bmax.Y && bmin.Y <= amax.Y;
        }

        private static (Vector2, Vector2) Box(Vector3[] line)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (Vector3 p in line)
            {
                min = Vector2.Min(min, new Vector2(p.X, p.Z));
                max = Vector2.Max(max, new Vector2(p.X, p.Z));
            }
            return (min, max);
        }

        private static Vector2? FirstCrossing(Vector3[] a, Vector3[] b)
        {
            for (int i = 0; i + 1 < a.Length; i++)
            {
                Vector2 a0 = new(a[i].X, a[i].Z), a1 = new(a[i + 1].X, a[i + 1].Z);
                for (int j = 0; j + 1 < b.Length; j++)
                {
                    if (Cross(a0, a1, new Vector2(b[j].X, b[j].Z), new Vector2(b[j + 1].X, b[j + 1].Z), out Vector2 at)) return at;
                }
            }
            return null;
        }

        private static bool Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 at)
        {
            at = default;
            Vector2 r = b - a, s = d - c;
            float den = r.X * s.Y - r.Y * s.X;
            if (MathF.Abs(den) < 1e-9f) return false;
            float t = ((c.X - a.X) * s.Y - (c.Y - a.Y) * s.X) / den;
            float u = ((c.X - a.X) * r.Y - (c.Y - a.Y) * r.X) / den;
            if (t < 0f || t > 1f || u < 0f || u > 1f) return false;
            at = a + r * t;
            return true;
        }

        private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

        private static float R(float v) => MathF.Round(v * 10f) / 10f;

        private static float[] P(Vector2 p) => [R(p.X), R(p.Y)];
    }

    /// <summary>A small seeded generator of our own (xorshift), so a seed means the same world on every runtime.</summary>
    private sealed class Rng(uint seed)
    {
        private uint _s = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s >> 8) / 16777216f;
        }
    }
}
