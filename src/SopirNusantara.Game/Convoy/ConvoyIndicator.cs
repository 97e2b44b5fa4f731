namespace SopirNusantara.Game.Convoy;

/// <summary>Which indicators blink on a convoy bus.</summary>
public enum ConvoyIndicator : byte
{
    Off,
    Left,
    Right,
    Hazard,
}
