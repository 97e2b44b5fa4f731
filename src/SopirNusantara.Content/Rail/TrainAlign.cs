using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Rail;

/// <summary>
/// Keeps a shuttle train lined up with the track as it runs back and forth: it turns to its way of travel but never
/// swings round when it reverses, since it has a cab at each end. Given its route, it also tips with the line's
/// climb, measured between points of the track under its two ends. Refers to the route; owns nothing.
/// </summary>
public sealed class TrainAlign : Component
{
    /// <summary>The route whose climb the train follows; none keeps it level.</summary>
    public WaypointsHolder? Slope;

    /// <summary>Half the distance between the two points of the track the climb is measured over.</summary>
    public float SlopeHalfSpan = 15f;

    private Vector3 _last;
    private bool _hasLast;
    private Vector3[]? _line;
    private float[]? _along;

    /// <summary>After-frame step: the mover has moved the train in its frame step.</summary>
    protected override void OnAfterFrame()
    {
        Vector3 p = Owner.Position;
        if (_hasLast)
        {
            Vector3 d = (p - _last) with { Y = 0f };
            if (d.LengthSquared() > 1e-6f)
            {
                d = Vector3.Normalize(d);
                Vector3 was = Owner.Forward with { Y = 0f };
                if (Vector3.Dot(d, was) < 0f) d = -d;
                if (Slope != null) d.Y = Climb(p, d);
                Owner.Rotation = GameMath.LookRotation(d, Vector3.UnitY);
            }
        }
        _last = p;
        _hasLast = true;
    }

    // Rise per metre along d (horizontal, unit) between the track under either end.
    private float Climb(Vector3 p, Vector3 d)
    {
        if (_line == null)
        {
            List<Waypoint> w = Slope!.waypoints;
            _line = new Vector3[w.Count];
            _along = new float[w.Count];
            for (int i = 0; i < w.Count; i++)
            {
                _line[i] = w[i].Position;
                if (i > 0) _along[i] = _along[i - 1] + Vector2.Distance(new(_line[i].X, _line[i].Z), new(_line[i - 1].X, _line[i - 1].Z));
            }
        }
        if (_line.Length < 2) return 0f;
        // Where along the line the train's centre is, and which way along the line d points.
        float best = float.MaxValue, s = 0f, sign = 1f;
        for (int i = 0; i + 1 < _line.Length; i++)
        {
            Vector2 a = new(_line[i].X, _line[i].Z), b = new(_line[i + 1].X, _line[i + 1].Z), q = new(p.X, p.Z);
            Vector2 ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-6f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
            float dist = Vector2.DistanceSquared(q, a + ab * t);
            if (dist < best)
            {
                best = dist;
                s = _along![i] + t * (_along[i + 1] - _along[i]);
                sign = Vector2.Dot(ab, new Vector2(d.X, d.Z)) >= 0f ? 1f : -1f;
            }
        }
        float h = SlopeHalfSpan;
        return sign * (HeightAt(s + h) - HeightAt(s - h)) / (2f * h);
    }

    private float HeightAt(float s)
    {
        Vector3[] line = _line!;
        float[] along = _along!;
        if (s <= 0f) return line[0].Y;
        for (int i = 1; i < line.Length; i++)
        {
            if (s > along[i]) continue;
            float span = along[i] - along[i - 1];
            return span > 1e-6f ? GameMath.LerpUnclamped(line[i - 1].Y, line[i].Y, (s - along[i - 1]) / span) : line[i].Y;
        }
        return line[^1].Y;
    }
}
