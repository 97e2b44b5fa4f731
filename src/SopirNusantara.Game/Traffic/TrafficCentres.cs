using System.Numerics;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// Where traffic lives besides around the player's own bus: in a convoy the host fills its lanes near every other
/// player's bus too, and keeps a car as long as any bus is near it. Empty outside a convoy. One per engine.
/// </summary>
public sealed class TrafficCentres
{
    private readonly List<Vector3> _others = [];

    public IReadOnlyList<Vector3> Others => _others;

    public void Clear() => _others.Clear();

    public void Add(Vector3 at) => _others.Add(at);

    /// <summary>The distance from <paramref name="at"/> to the nearest bus: ours or another's.</summary>
    public float Nearest(Vector3 bus, Vector3 at)
    {
        float best = Vector3.DistanceSquared(bus, at);
        for (int i = 0; i < _others.Count; i++) best = MathF.Min(best, Vector3.DistanceSquared(_others[i], at));
        return MathF.Sqrt(best);
    }
}
