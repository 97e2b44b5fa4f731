namespace SopirNusantara.Engine.Physics;

/// <summary>How a surface feels under a tyre: hard (asphalt, concrete, steel decks) or soft (grass, sand, mud).</summary>
public enum GroundKind
{
    Hard,
    Soft,
}
