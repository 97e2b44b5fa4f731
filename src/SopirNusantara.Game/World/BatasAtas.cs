using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.World;

/// <summary>Moves the top edge of its user-interface element below the banner, with 10 to spare, when it starts.</summary>
public sealed class BatasAtas : Component
{
    /// <summary>The screen's density factor, worked out on start.</summary>
    public int TinggiAds;

    /// <summary>Start step: once; a later change of window size is not followed.</summary>
    protected override void OnStart()
    {
        int h = BannerMargin.Measure(this, out TinggiAds);
        BannerMargin.ElementOf(this).OffsetMax = new Vector2(0f, -(h + 10f));
    }
}
