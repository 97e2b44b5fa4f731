using System.Numerics;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The world file worked out into geometry: node heights, every road's centre line (smooth bends through its via
/// points, sampled every 2 m, at a height that follows the land with the ends meeting their junctions) and the road
/// graph. Made from a structurally sound map (see <see cref="WorldValidator.CheckStructure"/>).
/// </summary>
public sealed class WorldLayout
{
    public const float SampleSpacing = 2f;

    private readonly Dictionary<string, int> _nodeIndex = new(StringComparer.Ordinal);

    public WorldLayout(WorldMap map)
    {
        Map = map;
        Shape = new TerrainShape(map.Terrain!, map.Water.SeaLevel);
        Graph = new RoadGraph();
        foreach (WorldMap.NodeData n in map.Nodes)
        {
            float x = n.At![0], z = n.At[1];
            float y = n.Y ?? MathF.Max(SmoothedHeight(x, z), Shape.SeaLevel + 1.5f);
            _nodeIndex[n.Id] = Graph.AddNode(n.Id, new Vector3(x, y, z));
        }
        foreach (WorldMap.EdgeData e in map.Edges)
        {
            int from = _nodeIndex[e.From], to = _nodeIndex[e.To];
            RoadKind kind = ParseKind(e.Kind)!.Value;
            Vector3[] line = CentreLine(e, Graph.NodePosition(from), Graph.NodePosition(to), kind);
            Graph.AddEdge(e.Id, from, to, line, e.Lanes, e.LaneWidth, e.Speed, kind, ParseClass(e.Class)!.Value);
        }
    }

    public WorldMap Map { get; }
    public TerrainShape Shape { get; }
    public RoadGraph Graph { get; }

    public int NodeIndex(string id) => _nodeIndex[id];

    // The land around a junction, averaged as the roads' profiles are, so no road kinks at its ends.
    private float SmoothedHeight(float x, float z)
    {
        float sum = Shape.Height(x, z);
        int n = 1;
        for (int ring = 1; ring <= 2; ring++)
        {
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.Tau / 8f;
                sum += Shape.Height(x + MathF.Cos(a) * 30f * ring, z + MathF.Sin(a) * 30f * ring);
                n++;
            }
        }
        return sum / n;
    }

    public static RoadKind? ParseKind(string kind) => kind switch
    {
        "road" => RoadKind.Road,
        "bridge" => RoadKind.Bridge,
        "ferry" => RoadKind.Ferry,
        _ => null,
    };

    /// <summary>A road's class by its name in the file; no name is a national road, an unknown one null.</summary>
    public static RoadClass? ParseClass(string? name) => name switch
    {
        null or "national" => RoadClass.National,
        "toll" => RoadClass.Toll,
        "street" => RoadClass.Street,
        "pass" => RoadClass.Pass,
        _ => null,
    };

    /// <summary>The speeds, km/h, a road of the class is signed at: lowest and highest.</summary>
    public static (float Low, float High) ClassSpeeds(RoadClass c) => c switch
    {
        RoadClass.Toll => (80f, 120f),
        RoadClass.Street => (20f, 50f),
        RoadClass.Pass => (20f, 50f),
        _ => (40f, 80f),
    };

    /// <summary>The kinds of town a file may name.</summary>
    public static IReadOnlyList<string> TownKinds { get; } = ["market", "fishing", "hill", "city"];

    private Vector3[] CentreLine(WorldMap.EdgeData e, Vector3 a, Vector3 b, RoadKind kind)
    {
        var pts = new List<Vector2> { new(a.X, a.Z) };
        foreach (float[] v in e.Via) pts.Add(new Vector2(v[0], v[1]));
        pts.Add(new Vector2(b.X, b.Z));
        List<Vector2> flat = Resample(CatmullRom(pts), SampleSpacing);
        var line = new Vector3[flat.Count];
        int n = flat.Count;
        if (kind != RoadKind.Road)
        {
            // Decks and the ferry's way run straight from end to end in height.
            float ferryY = Shape.SeaLevel;
            for (int i = 0; i < n; i++)
            {
                float t = n > 1 ? i / (float)(n - 1) : 0f;
                float y = kind == RoadKind.Ferry ? ferryY : a.Y + (b.Y - a.Y) * t;
                line[i] = new Vector3(flat[i].X, y, flat[i].Y);
            }
            return line;
        }

        // Follow the land, smoothed over some 60 m, with the ends pinned to their junctions over 80 m.
        var h = new float[n];
        for (int i = 0; i < n; i++) h[i] = Shape.Height(flat[i].X, flat[i].Y);
        var tmp = new float[n];
        const int window = 30;
        for (int pass = 0; pass < 2; pass++)
        {
            float sum = 0f;
            int count = 0;
            int lo = 0, hi = -1;
            for (int i = 0; i < n; i++)
            {
                while (hi < Math.Min(n - 1, i + window)) { sum += h[++hi]; count++; }
                while (lo < i - window) { sum -= h[lo++]; count--; }
                tmp[i] = sum / count;
            }
            (h, tmp) = (tmp, h);
        }
        float startFix = a.Y - h[0], endFix = b.Y - h[n - 1];
        float total = (n - 1) * SampleSpacing;
        float pin = MathF.Min(80f, total * 0.5f);
        for (int i = 0; i < n; i++)
        {
            float s = i * SampleSpacing;
            float wa = Smooth(1f - s / pin), wb = Smooth(1f - (total - s) / pin);
            line[i] = new Vector3(flat[i].X, h[i] + startFix * wa + endFix * wb, flat[i].Y);
        }
        line[0].Y = a.Y;
        line[n - 1].Y = b.Y;
        return line;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A curve through every point, bending at the via points (a straight line for two points).</summary>
    private static List<Vector2> CatmullRom(List<Vector2> p)
    {
        var outPts = new List<Vector2>();
        for (int i = 0; i + 1 < p.Count; i++)
        {
            Vector2 p0 = p[Math.Max(0, i - 1)], p1 = p[i], p2 = p[i + 1], p3 = p[Math.Min(p.Count - 1, i + 2)];
            int steps = Math.Max(2, (int)(Vector2.Distance(p1, p2) / 1f));
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps, t2 = t * t, t3 = t2 * t;
                outPts.Add(0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3));
            }
        }
        outPts.Add(p[^1]);
        return outPts;
    }

    private static List<Vector2> Resample(List<Vector2> dense, float spacing)
    {
        var result = new List<Vector2> { dense[0] };
        float carry = 0f;
        for (int i = 1; i < dense.Count; i++)
        {
            Vector2 a = dense[i - 1], b = dense[i];
            float len = Vector2.Distance(a, b);
            float d = spacing - carry;
            while (d <= len)
            {
                result.Add(Vector2.Lerp(a, b, d / len));
                d += spacing;
            }
            carry = len - (d - spacing);
        }
        if (Vector2.Distance(result[^1], dense[^1]) > 0.2f) result.Add(dense[^1]);
        else result[^1] = dense[^1];
        return result;
    }
}
