namespace SopirNusantara.Engine;

/// <summary>One named step of picture quality against speed.</summary>
public sealed record QualityLevel(
    string Name,
    float ResolutionScale,
    bool AntiAliasing,
    float DrawDistance,
    int MaxLamps,
    float FogStartFraction,
    float TreeDistanceFraction);
