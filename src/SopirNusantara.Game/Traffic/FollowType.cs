namespace SopirNusantara.Game.Traffic;

/// <summary>How a waypoint mover moves towards its target.</summary>
public enum FollowType
{
    Simple = 0,
    Facing = 1,
    SmoothFacing = 2,
    SmoothDamping = 3,
    Simple2D = 4,
    Facing2D = 5,
    SmoothFacing2D = 6,
    Teleport = 7,
    InvertedFacing = 8,
}
