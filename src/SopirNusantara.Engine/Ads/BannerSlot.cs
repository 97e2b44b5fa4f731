using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Ads;

/// <summary>
/// A banner of the standard 320 × 50 size, scaled by the screen's density, centred on the top or bottom edge. It
/// shows itself as soon as its advert has loaded and stays on screen (across scene loads) until hidden.
/// </summary>
public sealed class BannerSlot : AdSlot
{
    public const int StandardWidth = 320;
    public const int StandardHeight = 50;

    public BannerSlot(GameEngine engine, string unitId, BannerEdge edge) : base(engine, unitId)
    {
        Edge = edge;
        Network.AddBanner(this);
    }

    public BannerEdge Edge { get; }

    public bool IsHidden { get; private set; }

    /// <summary>On screen now: loaded and not hidden.</summary>
    public bool IsVisible => State == AdSlotState.Ready && !IsHidden;

    /// <summary>Where it is drawn, in screen pixels.</summary>
    public AdRect Bounds => Network.BannerBounds(this);

    public void Hide() => IsHidden = true;

    public void Show() => IsHidden = false;

    /// <summary>Takes the banner away for good.</summary>
    public void Remove()
    {
        State = AdSlotState.Removed;
        Network.RemoveBanner(this);
    }
}
