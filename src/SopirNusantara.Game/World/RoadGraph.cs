using System.Numerics;
using System.Runtime.InteropServices;

namespace SopirNusantara.Game.World;

/// <summary>
/// The road network as a graph the game can search: nodes (junctions, ends, landings) joined by edges whose centre
/// lines run at road height. It answers the nearest road to a place (through a grid of buckets, so the cost does not
/// grow with the network), the shortest way from a point on a road to another (the ferry's crossing included), and,
/// for traffic and the way back onto the road, the nearest lane with the direction it runs (traffic keeps left).
/// Built once when the world loads; read-only afterwards.
/// </summary>
public sealed class RoadGraph : IRoadFinder
{
    /// <summary>Side of one bucket of the grid the segments are filed in, metres.</summary>
    public const float BucketSize = 32f;
    private const float Bucket = BucketSize;

    private readonly List<Vector3> _nodes = [];
    private readonly List<string> _nodeIds = [];
    private readonly List<RoadEdge> _edges = [];
    private readonly List<List<int>> _adjacent = [];
    // Each node's junction patch, kept as edges are added: the paved-road test asks for it at every wheel every step.
    private readonly List<float> _junctionRadius = [];
    private readonly Dictionary<long, List<(int Edge, int Segment)>> _buckets = [];

    public IReadOnlyList<RoadEdge> Edges => _edges;

    public int NodeCount => _nodes.Count;

    public Vector3 NodePosition(int node) => _nodes[node];

    public string NodeId(int node) => _nodeIds[node];

    /// <summary>How many edges meet at a node: 3 or more make a junction, 2 a bend or a joint along one road.</summary>
    public int Degree(int node) => _adjacent[node].Count;

    public int AddNode(string id, Vector3 position)
    {
        _nodes.Add(position);
        _nodeIds.Add(id);
        _adjacent.Add([]);
        _junctionRadius.Add(0f);
        return _nodes.Count - 1;
    }

    /// <summary>Adds an edge; its centre line must start at the from node and end at the to node (two points at least).</summary>
    public RoadEdge AddEdge(string id, int from, int to, Vector3[] centreLine, int lanes, float laneWidth, float speedKmh, RoadKind kind, RoadClass roadClass = RoadClass.National)
    {
        if (centreLine.Length < 2) throw new ArgumentException($"road '{id}': a centre line needs two points at least");
        var e = new RoadEdge(_edges.Count, id, from, to, centreLine, lanes, laneWidth, speedKmh, kind, roadClass);
        _edges.Add(e);
        _adjacent[from].Add(e.Index);
        _adjacent[to].Add(e.Index);
        _junctionRadius[from] = ComputeJunctionRadius(from);
        _junctionRadius[to] = ComputeJunctionRadius(to);
        for (int s = 0; s < centreLine.Length - 1; s++)
        {
            Vector3 a = centreLine[s], b = centreLine[s + 1];
            float pad = e.HalfWidth + 1f;
            int x0 = Cell(MathF.Min(a.X, b.X) - pad), x1 = Cell(MathF.Max(a.X, b.X) + pad);
            int z0 = Cell(MathF.Min(a.Z, b.Z) - pad), z1 = Cell(MathF.Max(a.Z, b.Z) + pad);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    long key = Key(x, z);
                    if (!_buckets.TryGetValue(key, out var list)) _buckets[key] = list = [];
                    list.Add((e.Index, s));
                }
            }
        }
        return e;
    }

    internal static int Cell(float v) => (int)MathF.Floor(v / Bucket);

    internal static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    internal static (int X, int Z) Unkey(long key) => ((int)(key >> 32), (int)(uint)(key & 0xFFFF_FFFF));

    internal IEnumerable<long> BucketKeys => _buckets.Keys;

    internal bool HasBucket(long key) => _buckets.ContainsKey(key);

    internal IReadOnlyList<(int Edge, int Segment)> BucketSegments(long key) => _buckets.TryGetValue(key, out var list) ? list : [];

    internal float JunctionRadius(int node) => _junctionRadius[node];

    /// <summary>Total length of the ways on land (roads and bridges), metres.</summary>
    public float RoadLength
    {
        get
        {
            float sum = 0f;
            foreach (RoadEdge e in _edges) if (e.Kind != RoadKind.Ferry) sum += e.Length;
            return sum;
        }
    }

    /// <summary>
    /// The nearest point of a road (the ferry's crossing only when asked) to (x, z) within searchRadius metres;
    /// false when there is none that close.
    /// </summary>
    public bool TryNearest(float x, float z, float searchRadius, out RoadPoint point, bool includeFerry = false)
    {
        point = default;
        float best = searchRadius * searchRadius;
        bool found = false;
        int r = Math.Max(0, (int)MathF.Ceiling(searchRadius / Bucket));
        int cx = Cell(x), cz = Cell(z);
        for (int ring = 0; ring <= r; ring++)
        {
            // Rings outward; stop once the ring is farther than the best hit.
            if (found && (ring - 1) * Bucket > MathF.Sqrt(best)) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    if (!_buckets.TryGetValue(Key(cx + dx, cz + dz), out var list)) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        (int ei, int s) = list[i];
                        RoadEdge e = _edges[ei];
                        if (e.Kind == RoadKind.Ferry && !includeFerry) continue;
                        Vector3 a = e.CentreLine[s], b = e.CentreLine[s + 1];
                        float abx = b.X - a.X, abz = b.Z - a.Z;
                        float len2 = abx * abx + abz * abz;
                        float t = len2 > 1e-9f ? Math.Clamp(((x - a.X) * abx + (z - a.Z) * abz) / len2, 0f, 1f) : 0f;
                        float px = a.X + abx * t, pz = a.Z + abz * t;
                        float d2 = (x - px) * (x - px) + (z - pz) * (z - pz);
                        if (d2 >= best) continue;
                        best = d2;
                        found = true;
                        float segLen = MathF.Sqrt(len2);
                        Vector3 dir = segLen > 1e-6f ? new Vector3(abx / segLen, 0f, abz / segLen) : Vector3.UnitZ;
                        point = new RoadPoint(e, e.AlongAt(s) + segLen * t, Vector3.Lerp(a, b, t), dir, MathF.Sqrt(d2));
                    }
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Whether (x, z) lies on the paved width of any road (widened by margin) or on the patch where roads meet; the
    /// edge that paves it. The nearest centre line alone is not enough: beside a wide road a narrow street's centre
    /// may be nearer.
    /// </summary>
    public bool TryFindPaved(float x, float z, float margin, out RoadEdge? edge)
    {
        edge = null;
        if (!_buckets.TryGetValue(Key(Cell(x), Cell(z)), out var list)) return false;
        return PavedAmong(CollectionsMarshal.AsSpan(list), x, z, margin, out edge);
    }

    /// <summary>The paved-road test over some of a bucket's segments, in their order: those that can pave the point.</summary>
    internal bool PavedAmong(ReadOnlySpan<(int Edge, int Segment)> list, float x, float z, float margin, out RoadEdge? edge)
    {
        edge = null;
        float best = float.MaxValue;
        for (int i = 0; i < list.Length; i++)
        {
            (int ei, int s) = list[i];
            RoadEdge e = _edges[ei];
            if (e.Kind == RoadKind.Ferry) continue;
            Vector3 a = e.CentreLine[s], b = e.CentreLine[s + 1];
            float abx = b.X - a.X, abz = b.Z - a.Z, len2 = abx * abx + abz * abz;
            float t = len2 > 1e-9f ? Math.Clamp(((x - a.X) * abx + (z - a.Z) * abz) / len2, 0f, 1f) : 0f;
            float dx = x - a.X - abx * t, dz = z - a.Z - abz * t;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            // Within an end's junction patch the widest road meeting there paves it.
            float reach = e.HalfWidth + margin;
            // Out of reach even of the wider end's patch, or no nearer than the best: the ends need not be measured.
            float widest = MathF.Max(reach, MathF.Max(_junctionRadius[e.From], _junctionRadius[e.To]));
            if (d > widest || d - widest >= best) continue;
            float toFrom = Vector2.Distance(new(x, z), new(e.CentreLine[0].X, e.CentreLine[0].Z));
            float toTo = Vector2.Distance(new(x, z), new(e.CentreLine[^1].X, e.CentreLine[^1].Z));
            float patch = toFrom <= toTo ? _junctionRadius[e.From] : _junctionRadius[e.To];
            if (MathF.Min(toFrom, toTo) <= patch) reach = MathF.Max(reach, patch);
            if (d > reach || d - reach >= best) continue;
            best = d - reach;
            edge = e;
        }
        return edge != null;
    }

    // The radius of the paved patch where roads meet at a node: the widest of them, plus a little; none at a dead end.
    private float ComputeJunctionRadius(int node)
    {
        if (_adjacent[node].Count < 2) return 0f;
        float r = 0f;
        foreach (int ei in _adjacent[node]) if (_edges[ei].Kind != RoadKind.Ferry) r = MathF.Max(r, _edges[ei].HalfWidth + 0.6f);
        return r;
    }

    /// <inheritdoc />
    public bool TryFindNearestLane(Vector3 position, out Vector3 lanePoint, out Vector3 laneDirection)
    {
        lanePoint = laneDirection = default;
        if (!TryNearest(position.X, position.Z, 400f, out RoadPoint p)) return false;
        // Lanes of each direction lie left of the way they run; pick the lane centre nearest the position.
        int each = Math.Max(1, p.Edge.Lanes / 2);
        float best = float.MaxValue;
        for (int sign = -1; sign <= 1; sign += 2)
        {
            Vector3 dir = p.Direction * sign;
            Vector3 left = new(-dir.Z, 0f, dir.X);
            for (int k = 0; k < each; k++)
            {
                float offset = p.Edge.Lanes == 1 ? 0f : (k + 0.5f) * p.Edge.LaneWidth;
                Vector3 c = p.Point + left * offset;
                float d = RoadEdge.Flat(c - position).LengthSquared();
                if (d >= best) continue;
                best = d;
                lanePoint = c;
                laneDirection = dir;
            }
        }
        return true;
    }

    /// <summary>The shortest way along the network from the road nearest one place to the road nearest another.</summary>
    public RoadRoute? FindRoute(Vector3 from, Vector3 to)
    {
        if (!TryNearest(from.X, from.Z, 400f, out RoadPoint a, includeFerry: false) ||
            !TryNearest(to.X, to.Z, 400f, out RoadPoint b, includeFerry: false)) return null;
        return FindRoute(a, b);
    }

    public RoadRoute? FindRoute(RoadPoint a, RoadPoint b)
    {
        var points = new List<Vector3>();
        var edges = new List<RoadEdge>();
        if (a.Edge == b.Edge)
        {
            AppendPart(points, a.Edge, a.Along, b.Along);
            edges.Add(a.Edge);
            return new RoadRoute(points, edges, MathF.Abs(b.Along - a.Along));
        }

        // Dijkstra over the nodes, seeded from both ends of the start edge.
        int n = _nodes.Count;
        var dist = new float[n];
        var via = new int[n];
        Array.Fill(dist, float.MaxValue);
        Array.Fill(via, -1);
        var queue = new PriorityQueue<int, float>();
        dist[a.Edge.From] = a.Along;
        dist[a.Edge.To] = MathF.Min(dist[a.Edge.To], a.Edge.Length - a.Along);
        if (a.Edge.From == a.Edge.To) dist[a.Edge.From] = MathF.Min(a.Along, a.Edge.Length - a.Along);
        queue.Enqueue(a.Edge.From, dist[a.Edge.From]);
        queue.Enqueue(a.Edge.To, dist[a.Edge.To]);
        while (queue.TryDequeue(out int node, out float d))
        {
            if (d > dist[node]) continue;
            foreach (int ei in _adjacent[node])
            {
                RoadEdge e = _edges[ei];
                int other = e.From == node ? e.To : e.From;
                float nd = d + e.Length;
                if (nd >= dist[other]) continue;
                dist[other] = nd;
                via[other] = ei;
                queue.Enqueue(other, nd);
            }
        }
        float viaFrom = dist[b.Edge.From] + b.Along, viaTo = dist[b.Edge.To] + (b.Edge.Length - b.Along);
        if (viaFrom >= float.MaxValue / 2 && viaTo >= float.MaxValue / 2) return null;
        int end = viaFrom <= viaTo ? b.Edge.From : b.Edge.To;

        // Walk back to the start edge.
        var chain = new List<(RoadEdge Edge, int Toward)>();
        for (int node = end; via[node] >= 0; )
        {
            RoadEdge e = _edges[via[node]];
            chain.Add((e, node));
            node = e.From == node ? e.To : e.From;
        }
        chain.Reverse();
        int first = chain.Count > 0 ? (chain[0].Edge.From == chain[0].Toward ? chain[0].Edge.To : chain[0].Edge.From) : end;
        AppendPart(points, a.Edge, a.Along, first == a.Edge.From ? 0f : a.Edge.Length);
        edges.Add(a.Edge);
        foreach ((RoadEdge e, int toward) in chain)
        {
            AppendPart(points, e, toward == e.To ? 0f : e.Length, toward == e.To ? e.Length : 0f);
            edges.Add(e);
        }
        AppendPart(points, b.Edge, end == b.Edge.From ? 0f : b.Edge.Length, b.Along);
        edges.Add(b.Edge);
        return new RoadRoute(points, edges, MathF.Min(viaFrom, viaTo));
    }

    /// <summary>Nodes that can be reached from a node along the network.</summary>
    public bool[] ReachableFrom(int node)
    {
        var seen = new bool[_nodes.Count];
        var stack = new Stack<int>();
        stack.Push(node);
        seen[node] = true;
        while (stack.TryPop(out int v))
        {
            foreach (int ei in _adjacent[v])
            {
                RoadEdge e = _edges[ei];
                int o = e.From == v ? e.To : e.From;
                if (seen[o]) continue;
                seen[o] = true;
                stack.Push(o);
            }
        }
        return seen;
    }

    // The centre line of an edge between two distances along it, in the order given.
    private static void AppendPart(List<Vector3> into, RoadEdge e, float fromAlong, float toAlong)
    {
        into.Add(e.Sample(fromAlong).Point);
        Vector3[] c = e.CentreLine;
        if (fromAlong <= toAlong)
        {
            for (int i = 0; i < c.Length; i++) if (e.AlongAt(i) > fromAlong && e.AlongAt(i) < toAlong) into.Add(c[i]);
        }
        else
        {
            for (int i = c.Length - 1; i >= 0; i--) if (e.AlongAt(i) < fromAlong && e.AlongAt(i) > toAlong) into.Add(c[i]);
        }
        into.Add(e.Sample(toAlong).Point);
    }
}
