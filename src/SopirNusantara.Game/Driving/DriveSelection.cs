namespace SopirNusantara.Game.Driving;

/// <summary>The manual selector's positions: forward, neutral, reverse.</summary>
public enum DriveSelection
{
    D,
    N,
    R,
}
