using System.Numerics;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.TestWorld;

/// <summary>
/// The test loop's two lanes for whoever asks where the road is: traffic keeps left, so the lane left of the centre
/// line runs along the loop and the one right of it runs against it.
/// </summary>
public sealed class TestLoopRoads : IRoadFinder
{
    /// <summary>From the centre line to the middle of a lane, metres.</summary>
    public static float LaneOffset => TrackLayout.RoadWidth / 4f;

    public bool TryFindNearestLane(Vector3 position, out Vector3 lanePoint, out Vector3 laneDirection)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z))
        {
            (lanePoint, laneDirection) = TrackLayout.Sample(0f);
            lanePoint -= TrackLayout.RightOf(laneDirection) * LaneOffset;
            return true;
        }
        var (centre, heading) = TrackLayout.Sample(TrackLayout.NearestDistance(position));
        Vector3 right = TrackLayout.RightOf(heading);
        Vector3 along = centre - right * LaneOffset, against = centre + right * LaneOffset;
        bool alongNearer = Vector3.DistanceSquared(Flat(along), Flat(position)) <= Vector3.DistanceSquared(Flat(against), Flat(position));
        lanePoint = alongNearer ? along : against;
        laneDirection = alongNearer ? heading : -heading;
        return true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
