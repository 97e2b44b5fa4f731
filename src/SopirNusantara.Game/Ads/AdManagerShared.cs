using SopirNusantara.Engine;

namespace SopirNusantara.Game.Ads;

/// <summary>
/// What the ad controller shares across scene loads: the live controller and the slot handles. Kept per engine
/// (through <see cref="GameEngine.GetShared{T}"/>) so two engines in one process never see each other's adverts.
/// </summary>
public sealed class AdManagerShared
{
    /// <summary>The one live controller, or none.</summary>
    public AdManager1? instance;

    /// <summary>The banner most recently made.</summary>
    public BannerSlot? bannerView;

    /// <summary>The full-screen advert most recently made.</summary>
    public FullScreenSlot? interstitial;

    /// <summary>The rewarded advert, once one is loaded.</summary>
    public RewardSlot? rewardBasedVideo;

    /// <summary>Unscaled seconds of the engine's clock when a full-screen advert last opened; none yet.</summary>
    public double? LastFullScreenAt;

    /// <summary>Drives finished since the menu last asked for an advert.</summary>
    public int FinishedDrives;
}
