using System.Numerics;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// What the people in the world hear of the player's horn: where it last sounded and when (game time). One per
/// engine (<c>Engine.GetShared</c>); written by <see cref="Klakson"/>, read by the walkers that wave.
/// </summary>
public sealed class HornBroadcast
{
    public Vector3 Position;

    /// <summary>Game time of the last horn, or negative infinity when none has sounded.</summary>
    public double LastTime = double.NegativeInfinity;

    /// <summary>Game time at which the melody horn's tune ends (people wave as long as it plays).</summary>
    public double MelodyUntil = double.NegativeInfinity;
}
