namespace SopirNusantara.Engine.Rendering;

/// <summary>One named step of picture quality against speed.</summary>
public sealed record QualityLevel(
    string Name,
    float ResolutionScale,
    bool AntiAliasing,
    float DrawDistance,
    int MaxLamps,
    float FogStartFraction,
    float TreeDistanceFraction)
{
    public ShadowKind Shadows { get; init; }

    /// <summary>Pixels along each side of the sun's depth picture.</summary>
    public int ShadowMapSize { get; init; } = 1024;

    /// <summary>Side views (<see cref="Camera.IsSideView"/>) draw every this many frames; 1: every frame.</summary>
    public int SideViewEveryFrames { get; init; } = 1;

    /// <summary>How far ahead of the main camera the sun's shadows reach, in metres.</summary>
    public float ShadowDistance { get; init; } = 60f;
}
