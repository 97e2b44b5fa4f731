namespace SopirNusantara.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light from a direction (the sun when no sky is live).</summary>
    Directional,

    /// <summary>A lamp shining all around up to its range.</summary>
    Point,

    /// <summary>A lamp shining forward (+Z of its object) in a cone up to its range.</summary>
    Spot,
}
