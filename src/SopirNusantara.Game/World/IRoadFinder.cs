using System.Numerics;

namespace SopirNusantara.Game.World;

/// <summary>
/// The roads of the running world as the game asks about them: where the nearest lane is and which way it runs.
/// The scene's world content implements it (the test loop, the full world's road network).
/// </summary>
public interface IRoadFinder
{
    /// <summary>
    /// The point on the centre of the nearest lane to <paramref name="position"/> (at road height) and the unit
    /// direction traffic drives there; false when the world has no road.
    /// </summary>
    bool TryFindNearestLane(Vector3 position, out Vector3 lanePoint, out Vector3 laneDirection);
}
