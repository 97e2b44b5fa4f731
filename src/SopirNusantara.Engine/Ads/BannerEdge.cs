namespace SopirNusantara.Engine.Ads;

/// <summary>The screen edge a banner sits on, centred across it.</summary>
public enum BannerEdge
{
    Top,
    Bottom,
}
