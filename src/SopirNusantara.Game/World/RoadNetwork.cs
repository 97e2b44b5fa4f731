using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.World;

/// <summary>
/// The road network as a service of the running world: found with the engine's search for this kind, it answers
/// the nearest lane (for traffic and the way back onto the road) and the shortest way to a place (the ferry's
/// crossing included). Refers to the graph that the world's content built.
/// </summary>
public sealed class RoadNetwork : Component, IRoadFinder
{
    public RoadGraph? Graph { get; set; }

    public bool TryFindNearestLane(Vector3 position, out Vector3 lanePoint, out Vector3 laneDirection)
    {
        lanePoint = laneDirection = default;
        return Graph != null && Graph.TryFindNearestLane(position, out lanePoint, out laneDirection);
    }

    /// <summary>The shortest way by road from near one place to near another; none when either is far from any road or no way joins them.</summary>
    public RoadRoute? FindRoute(Vector3 from, Vector3 to) => Graph?.FindRoute(from, to);
}
