using System.Numerics;

namespace SopirNusantara.Game.World;

/// <summary>What a point of the ground is paved with, for the wheels' surface.</summary>
public enum PavedKind : byte
{
    /// <summary>Not on any road's paved width or junction patch.</summary>
    None,

    /// <summary>A road on the ground.</summary>
    Road,

    /// <summary>A bridge deck.</summary>
    Bridge,
}

/// <summary>
/// The paved-road test of <see cref="RoadGraph.TryFindPaved"/> filed ahead in cells of <see cref="CellSize"/> metres,
/// so a wheel asks a table instead of measuring every road segment near it each step. Where the answer is the same at
/// every point of a cell (wholly off every road, or wholly on a road's paved width with only roads of one kind within
/// reach) the cell holds it; a cell along a paved edge keeps the few segments that can pave any of it, and a point
/// there is measured against those alone, in the search's order, so every answer is the search's own. Filed from the
/// road data one bucket of the graph at a time, for the whole network or for an area (a tile of ground as it comes);
/// what is not filed yet is searched. Owns its tables; refers to the graph.
/// </summary>
public sealed class PavedGrid
{
    public const float CellSize = 2f;

    // Cells per side of one of the graph's buckets.
    private const int Side = (int)(RoadGraph.BucketSize / CellSize);

    // Beyond the float error of a distance in world coordinates of some kilometres.
    private const float Slack = 0.02f;

    private const byte Measured = 0, Off = 1, OnRoad = 2, OnBridge = 3;

    // One bucket's cells: the answer of each, and for a cell that is measured the span of its segments.
    private sealed class Bucket
    {
        public readonly byte[] Kinds = new byte[Side * Side];
        public readonly int[] Starts = new int[Side * Side + 1];
        public (int Edge, int Segment)[] Segments = [];
    }

    private static readonly float HalfDiagonal = CellSize * MathF.Sqrt(2f) * 0.5f;

    private readonly RoadGraph _graph;
    private readonly float _margin;
    private readonly Dictionary<long, Bucket> _buckets = [];
    private readonly int _edgesFiled;

    /// <summary>A grid for the paved width widened by margin; fileAll files every bucket of the network now.</summary>
    public PavedGrid(RoadGraph graph, float margin, bool fileAll = true)
    {
        _graph = graph;
        _margin = margin;
        _edgesFiled = graph.Edges.Count;
        if (fileAll)
        {
            // The buckets are filed side by side: each reads only the graph and makes its own table.
            long[] keys = [.. graph.BucketKeys];
            var made = new Bucket[keys.Length];
            Parallel.For(0, keys.Length, i => made[i] = File(keys[i]));
            for (int i = 0; i < keys.Length; i++) _buckets[keys[i]] = made[i];
        }
    }

    /// <summary>Buckets filed so far.</summary>
    public int FiledBuckets => _buckets.Count;

    /// <summary>Files the buckets over the area [minX, maxX] × [minZ, maxZ] that are not filed yet.</summary>
    public void FileArea(float minX, float minZ, float maxX, float maxZ)
    {
        int x0 = RoadGraph.Cell(minX), x1 = RoadGraph.Cell(maxX), z0 = RoadGraph.Cell(minZ), z1 = RoadGraph.Cell(maxZ);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                long key = RoadGraph.Key(x, z);
                if (!_buckets.ContainsKey(key) && _graph.HasBucket(key)) _buckets[key] = File(key);
            }
        }
    }

    /// <summary>What (x, z) is paved with: the same answer as the graph's search with this grid's margin.</summary>
    public PavedKind At(float x, float z)
    {
        // A graph that grew after filing is searched until filed again.
        if (_graph.Edges.Count == _edgesFiled)
        {
            int bx = RoadGraph.Cell(x), bz = RoadGraph.Cell(z);
            if (_buckets.TryGetValue(RoadGraph.Key(bx, bz), out Bucket? bucket))
            {
                int cx = Math.Clamp((int)MathF.Floor(x / CellSize) - bx * Side, 0, Side - 1);
                int cz = Math.Clamp((int)MathF.Floor(z / CellSize) - bz * Side, 0, Side - 1);
                int cell = cz * Side + cx;
                switch (bucket.Kinds[cell])
                {
                    case Off: return PavedKind.None;
                    case OnRoad: return PavedKind.Road;
                    case OnBridge: return PavedKind.Bridge;
                }
                int start = bucket.Starts[cell];
                var some = new ReadOnlySpan<(int, int)>(bucket.Segments, start, bucket.Starts[cell + 1] - start);
                return KindOf(_graph.PavedAmong(some, x, z, _margin, out RoadEdge? near) ? near : null);
            }
        }
        return KindOf(_graph.TryFindPaved(x, z, _margin, out RoadEdge? e) ? e : null);
    }

    private static PavedKind KindOf(RoadEdge? e) => e == null ? PavedKind.None : e.Kind == RoadKind.Bridge ? PavedKind.Bridge : PavedKind.Road;

    // A bucket's segment as the filing measures it: its ends, the paved half-width and the farthest its patch reaches.
    private readonly record struct Reach(int Edge, int Segment, Vector3 A, Vector3 B, float Core, float Widest, bool Bridge);

    private Bucket File(long key)
    {
        IReadOnlyList<(int Edge, int Segment)> list = _graph.BucketSegments(key);
        (int bx, int bz) = RoadGraph.Unkey(key);
        var near = new List<Reach>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            (int ei, int s) = list[i];
            RoadEdge e = _graph.Edges[ei];
            if (e.Kind == RoadKind.Ferry) continue;
            float core = e.HalfWidth + _margin;
            float widest = MathF.Max(core, MathF.Max(_graph.JunctionRadius(e.From), _graph.JunctionRadius(e.To)));
            near.Add(new Reach(ei, s, e.CentreLine[s], e.CentreLine[s + 1], core, widest, e.Kind == RoadKind.Bridge));
        }
        var bucket = new Bucket();
        var segments = new List<(int Edge, int Segment)>();
        for (int cz = 0; cz < Side; cz++)
        {
            for (int cx = 0; cx < Side; cx++)
            {
                float minX = (bx * Side + cx) * CellSize, minZ = (bz * Side + cz) * CellSize;
                int cell = cz * Side + cx;
                int before = segments.Count;
                bucket.Kinds[cell] = Classify(near, minX, minZ, segments);
                if (bucket.Kinds[cell] != Measured) segments.RemoveRange(before, segments.Count - before);
                bucket.Starts[cell + 1] = segments.Count;
            }
        }
        bucket.Segments = [.. segments];
        return bucket;
    }

    // The cell's answer, or Measured with the segments that can pave some of it added to reach, in the bucket's order.
    private static byte Classify(List<Reach> near, float minX, float minZ, List<(int Edge, int Segment)> reach)
    {
        float maxX = minX + CellSize, maxZ = minZ + CellSize;
        float midX = minX + CellSize * 0.5f, midZ = minZ + CellSize * 0.5f;
        bool roads = false, bridges = false, covered = false;
        for (int i = 0; i < near.Count; i++)
        {
            Reach r = near[i];
            Vector3 a = r.A, b = r.B;
            float pad = r.Widest + Slack;
            // Far outside the segment's box grown by its reach: nothing of it reaches the cell.
            if (maxX < MathF.Min(a.X, b.X) - pad || minX > MathF.Max(a.X, b.X) + pad || maxZ < MathF.Min(a.Z, b.Z) - pad || minZ > MathF.Max(a.Z, b.Z) + pad) continue;
            // No point of the cell is nearer the segment than its middle less half the diagonal.
            if (Distance(a, b, midX, midZ) - HalfDiagonal > r.Widest + Slack) continue;
            reach.Add((r.Edge, r.Segment));
            if (r.Bridge) bridges = true;
            else roads = true;
            // The farthest point of a square from a segment is one of its corners.
            float far = MathF.Max(MathF.Max(Distance(a, b, minX, minZ), Distance(a, b, maxX, minZ)),
                MathF.Max(Distance(a, b, minX, maxZ), Distance(a, b, maxX, maxZ)));
            if (far < r.Core - Slack) covered = true;
        }
        if (!roads && !bridges) return Off;
        if (!covered || (roads && bridges)) return Measured;
        return bridges ? OnBridge : OnRoad;
    }

    private static float Distance(Vector3 a, Vector3 b, float x, float z)
    {
        float abx = b.X - a.X, abz = b.Z - a.Z, len2 = abx * abx + abz * abz;
        float t = len2 > 1e-9f ? Math.Clamp(((x - a.X) * abx + (z - a.Z) * abz) / len2, 0f, 1f) : 0f;
        float dx = x - a.X - abx * t, dz = z - a.Z - abz * t;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
