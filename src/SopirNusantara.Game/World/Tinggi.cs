using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.World;

/// <summary>Sizes its user-interface element to the banner (960 wide, the banner's height) when it starts.</summary>
public sealed class Tinggi : Component
{
    /// <summary>The screen's density factor, worked out on start.</summary>
    public int TinggiAds;

    /// <summary>Start step: once; a later change of window size is not followed.</summary>
    protected override void OnStart()
    {
        int h = BannerMargin.Measure(this, out TinggiAds);
        BannerMargin.ElementOf(this).SetSize(new Vector2(960f, h));
    }
}
