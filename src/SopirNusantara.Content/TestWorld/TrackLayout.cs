using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.TestWorld;

/// <summary>
/// The test loop's road as its world file lays it out: the two roads of the loop ("lingkar-timur" out from the
/// crossroads and round the far bend, "lingkar-barat" back round the near one) joined into one closed centre line.
/// Distances are metres along it, 0 where the start stands beside it, growing the way the bus sets off.
/// </summary>
public static class TrackLayout
{
    public const string OutEdge = "lingkar-timur", BackEdge = "lingkar-barat";

    private static readonly Lazy<Loop> s_loop = new(() => new Loop(WorldFile.LoadTestLoop()));

    /// <summary>The paved road's width, metres.</summary>
    public static float RoadWidth => s_loop.Value.Width;

    /// <summary>From the centre line to the middle of a lane, metres.</summary>
    public static float LaneOffset => RoadWidth / 4f;

    public static float Length => s_loop.Value.Length;

    /// <summary>Position on the centre line (at the road's height) and the flat unit heading there.</summary>
    public static (Vector3 Position, Vector3 Heading) Sample(float distance) => s_loop.Value.Sample(distance);

    /// <summary>The distance along the loop of the centre-line point nearest to p, seen from above.</summary>
    public static float NearestDistance(Vector3 p) => s_loop.Value.Nearest(p.X, p.Z);

    /// <summary>The distance along the loop of the centre-line point nearest to a point of the map, [x, z].</summary>
    public static float DistanceOf(float[] at) => s_loop.Value.Nearest(at[0], at[1]);

    /// <summary>Where the loop's road climbs onto the file's first hill and where it comes down off it, metres along the loop.</summary>
    public static float HillStart => s_loop.Value.HillStart;

    public static float HillEnd => s_loop.Value.HillEnd;

    /// <summary>The right-hand direction at a heading (the world is left-handed as seen: +X right of +Z).</summary>
    public static Vector3 RightOf(Vector3 heading) => new(heading.Z, 0f, -heading.X);

    private sealed class Loop
    {
        private readonly Vector3[] _points;
        private readonly float[] _along;

        public Loop(WorldLayout layout)
        {
            RoadEdge? outEdge = null, backEdge = null;
            foreach (RoadEdge e in layout.Graph.Edges)
            {
                if (e.Id == OutEdge) outEdge = e;
                else if (e.Id == BackEdge) backEdge = e;
            }
            if (outEdge == null || backEdge == null || outEdge.To != backEdge.From || backEdge.To != outEdge.From)
                throw new InvalidOperationException($"the test loop's file has no closed loop of \"{OutEdge}\" and \"{BackEdge}\"");
            Width = outEdge.Lanes * outEdge.LaneWidth;
            var joined = new List<Vector3>(outEdge.CentreLine);
            joined.AddRange(backEdge.CentreLine.AsSpan(1, backEdge.CentreLine.Length - 2));

            // Start counting beside the start.
            float[] start = layout.Map.Start!.At!;
            int first = 0;
            float best = float.MaxValue;
            for (int i = 0; i < joined.Count; i++)
            {
                float d = FlatDistanceSquared(joined[i], start[0], start[1]);
                if (d < best) { best = d; first = i; }
            }
            _points = new Vector3[joined.Count + 1];
            for (int i = 0; i < joined.Count; i++) _points[i] = joined[(first + i) % joined.Count];
            _points[^1] = _points[0];
            _along = new float[_points.Length];
            for (int i = 1; i < _points.Length; i++) _along[i] = _along[i - 1] + Vector3.Distance(RoadEdge.Flat(_points[i - 1]), RoadEdge.Flat(_points[i]));

            // The hill's edge where the road meets it, on the way up and on the way down.
            WorldMap.HillData hill = layout.Map.Terrain!.Hills[0];
            float up = -1f, down = -1f;
            for (int i = 0; i < _points.Length; i++)
            {
                if (FlatDistanceSquared(_points[i], hill.Centre[0], hill.Centre[1]) > hill.Radius * hill.Radius) continue;
                if (up < 0f) up = _along[i];
                down = _along[i];
            }
            (HillStart, HillEnd) = (up, down);
        }

        public float HillStart { get; }

        public float HillEnd { get; }

        public float Width { get; }

        public float Length => _along[^1];

        public (Vector3, Vector3) Sample(float distance)
        {
            float s = distance % Length;
            if (s < 0f) s += Length;
            int i = Array.BinarySearch(_along, s);
            if (i < 0) i = ~i - 1;
            i = Math.Clamp(i, 0, _points.Length - 2);
            float t = (s - _along[i]) / MathF.Max(1e-6f, _along[i + 1] - _along[i]);
            Vector3 a = _points[i], b = _points[i + 1];
            return (Vector3.Lerp(a, b, t), Vector3.Normalize(RoadEdge.Flat(b - a)));
        }

        public float Nearest(float x, float z)
        {
            float best = float.MaxValue, at = 0f;
            for (int i = 0; i + 1 < _points.Length; i++)
            {
                Vector3 a = _points[i], b = _points[i + 1];
                float abx = b.X - a.X, abz = b.Z - a.Z, len2 = abx * abx + abz * abz;
                float t = len2 > 0f ? Math.Clamp(((x - a.X) * abx + (z - a.Z) * abz) / len2, 0f, 1f) : 0f;
                float px = a.X + abx * t - x, pz = a.Z + abz * t - z, d = px * px + pz * pz;
                if (d < best) { best = d; at = _along[i] + t * (_along[i + 1] - _along[i]); }
            }
            return at;
        }

        private static float FlatDistanceSquared(Vector3 p, float x, float z) => (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z);
    }
}
