namespace SopirNusantara.Game.Traffic;

/// <summary>Which world axes a choice applies to.</summary>
public struct UsedAxis
{
    public bool x;
    public bool y;
    public bool z;
}
