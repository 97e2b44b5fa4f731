using SopirNusantara.Engine;
using SopirNusantara.Game.Ads;

namespace SopirNusantara.Content.Ads;

/// <summary>
/// The adverts' part of the two scenes: each scene carries an ad controller (the first one made lives on, later
/// copies remove themselves), the menu its advert moment and the drive its finish watch. The ad-unit ids name
/// slots of our house network.
/// </summary>
public static class AdContent
{
    public const string BannerUnit = "sopir-nusantara-spanduk";
    public const string FullScreenUnit = "sopir-nusantara-layar-penuh";
    public const string RewardUnit = "sopir-nusantara-video-hadiah";

    public static void AddToMenu(Scene scene)
    {
        Controller(scene);
        SceneObject o = scene.CreateObject("IklanMenu");
        o.AddComponent<IklanMenu>();
        o.AddComponent<MenuAdMoment>();
    }

    public static void AddToDrive(Scene scene)
    {
        Controller(scene);
        SceneObject o = scene.CreateObject("IklanPlay");
        o.AddComponent<IklanPlay>();
        o.AddComponent<FinishedDriveWatch>();
    }

    private static void Controller(Scene scene)
    {
        AdManager1 ads = scene.CreateObject("AdManager").AddComponent<AdManager1>();
        ads.bannerAdId = BannerUnit;
        ads.interstitialAdId = FullScreenUnit;
        ads.rewardVideoAdId = RewardUnit;
        // The banner sits at the bottom, clear of the menu's title and the drive's top bar.
        ads.isOnTop = false;
        ads.isDebug = scene.Engine.GetShared<AdOptions>().DebugPanel;
    }
}
