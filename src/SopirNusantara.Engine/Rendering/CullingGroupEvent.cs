namespace SopirNusantara.Engine.Rendering;

/// <summary>A change of one sphere of a culling group: its visibility, its distance band, or both.</summary>
public readonly record struct CullingGroupEvent(int Index, bool IsVisible, bool WasVisible, int DistanceBand, int PreviousDistanceBand)
{
    public bool HasBecomeVisible => IsVisible && !WasVisible;
    public bool HasBecomeInvisible => !IsVisible && WasVisible;
}
