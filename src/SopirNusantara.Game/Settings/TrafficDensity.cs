namespace SopirNusantara.Game.Settings;

/// <summary>Which traffic group the gameplay scene activates.</summary>
public enum TrafficDensity
{
    None,
    Low,
    Medium,
    High,
}
