using System.Numerics;

namespace SopirNusantara.Game.World;

/// <summary>
/// One edge of the road network: its centre line at road height from one node to the other, its lanes (half of them
/// each way, traffic keeping left) and what kind of way it is.
/// </summary>
public sealed class RoadEdge
{
    private readonly float[] _along;

    internal RoadEdge(int index, string id, int from, int to, Vector3[] centreLine, int lanes, float laneWidth, float speedKmh, RoadKind kind, RoadClass roadClass = RoadClass.National)
    {
        Index = index;
        Id = id;
        From = from;
        To = to;
        CentreLine = centreLine;
        Lanes = lanes;
        LaneWidth = laneWidth;
        SpeedKmh = speedKmh;
        Kind = kind;
        Class = roadClass;
        _along = new float[centreLine.Length];
        for (int i = 1; i < centreLine.Length; i++) _along[i] = _along[i - 1] + Flat(centreLine[i] - centreLine[i - 1]).Length();
        Length = _along[^1];
    }

    public int Index { get; }
    public string Id { get; }
    public int From { get; }
    public int To { get; }
    public Vector3[] CentreLine { get; }
    public int Lanes { get; }
    public float LaneWidth { get; }
    public float SpeedKmh { get; }
    public RoadKind Kind { get; }

    /// <summary>The road's class: its signs, its warnings and how fast its traffic goes.</summary>
    public RoadClass Class { get; }

    /// <summary>Length along the centre line on the map (ignoring climbs), metres.</summary>
    public float Length { get; }

    /// <summary>Half the paved width: all the lanes.</summary>
    public float HalfWidth => Lanes * LaneWidth * 0.5f;

    /// <summary>Distance along the edge at centre-line point i.</summary>
    public float AlongAt(int i) => _along[i];

    /// <summary>The centre-line point and unit heading (from → to, on the map) at a distance along the edge.</summary>
    public (Vector3 Point, Vector3 Direction) Sample(float along)
    {
        along = Math.Clamp(along, 0f, Length);
        int lo = 0, hi = _along.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_along[mid] <= along) lo = mid;
            else hi = mid;
        }
        float span = _along[hi] - _along[lo];
        float t = span > 1e-6f ? (along - _along[lo]) / span : 0f;
        Vector3 a = CentreLine[lo], b = CentreLine[hi];
        Vector3 d = Flat(b - a);
        return (Vector3.Lerp(a, b, t), d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitZ);
    }

    /// <summary>A vector laid flat on the map (its height dropped).</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
