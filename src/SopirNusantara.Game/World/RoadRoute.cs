using System.Numerics;

namespace SopirNusantara.Game.World;

/// <summary>
/// A way through the road network: the centre-line points from the start to the end, the edges taken in order
/// (a ferry edge among them where the way crosses the water) and the length on the map.
/// </summary>
public sealed class RoadRoute
{
    internal RoadRoute(List<Vector3> points, List<RoadEdge> edges, float length)
    {
        Points = points;
        Edges = edges;
        Length = length;
    }

    public IReadOnlyList<Vector3> Points { get; }
    public IReadOnlyList<RoadEdge> Edges { get; }
    public float Length { get; }

    public bool UsesFerry
    {
        get
        {
            foreach (RoadEdge e in Edges) if (e.Kind == RoadKind.Ferry) return true;
            return false;
        }
    }
}
