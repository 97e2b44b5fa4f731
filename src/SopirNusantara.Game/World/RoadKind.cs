namespace SopirNusantara.Game.World;

/// <summary>What an edge of the road network is: a road on the ground, a bridge deck, or the ferry's crossing.</summary>
public enum RoadKind
{
    Road,
    Bridge,
    Ferry,
}
