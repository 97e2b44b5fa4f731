using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Ads;

/// <summary>
/// The one advertising controller: made in the first scene that holds it, it survives every scene load, starts
/// the house ad network once, keeps a full-screen advert loaded and a banner up in every scene. A copy in a later
/// scene removes itself at creation. Owns nothing of the scene; the slots belong to the ad network.
/// </summary>
public sealed class AdManager1 : Component, IDebugPanelClient
{
    /// <summary>Above this speed (m/s) the bus counts as moving and no full-screen advert may cover the road.</summary>
    public const float MovingSpeed = 0.5f;

    public const string LoadedLine = "OnAdLoaded event received.";

    public string bannerAdId = "";
    public string interstitialAdId = "";
    public string rewardVideoAdId = "";

    /// <summary>Draws the six debug buttons.</summary>
    public bool isDebug;

    /// <summary>Banner at the top edge (true) or the bottom (false).</summary>
    public bool isOnTop;

    private AdManagerShared _shared = null!;
    private bool _copy;

    /// <summary>The engine's live controller, or none.</summary>
    public static AdManager1? instance(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        AdManager1? live = engine.GetShared<AdManagerShared>().instance;
        return live is { IsRemoved: false } ? live : null;
    }

    public BannerSlot? bannerView => _shared.bannerView;
    public FullScreenSlot? interstitial => _shared.interstitial;
    public RewardSlot? rewardBasedVideo => _shared.rewardBasedVideo;

    /// <summary>Creation step: the first controller becomes the live one and is kept across loads; a later copy goes at once.</summary>
    protected override void OnCreate()
    {
        _shared = Engine.GetShared<AdManagerShared>();
        if (instance(Engine) != null)
        {
            _copy = true;
            Engine.RemoveNow(Owner);
            return;
        }
        Engine.KeepAcrossLoads(Owner);
        _shared.instance = this;
    }

    /// <summary>Start step, once in the controller's life (it survives loads, so it never starts again).</summary>
    protected override void OnStart()
    {
        if (_copy) return;
        Engine.GetSystem<HouseAdNetwork>().Initialize(static () => { });
        Owner.Name = "AdManager1";
        loadInterstitial();
        showBannerAd();
    }

    protected override void OnEnabled()
    {
        if (!_copy) Engine.GetSystem<UiSystem>().Debug.Add(this);
    }

    protected override void OnDisabled() => Owner.Engine?.FindSystem<UiSystem>()?.Debug.Remove(this);

    protected override void OnRemoved()
    {
        if (_shared?.instance == this) _shared.instance = null;
    }

    public void loadInterstitial()
    {
        var full = new FullScreenSlot(Engine, interstitialAdId);
        _shared.interstitial = full;
        full.Load(AdQuery.BuildEmpty());
        full.Opening += onInterstitialEvent;
        full.Closed += onInterstitialCloseEvent;
    }

    /// <summary>Shows the loaded full-screen advert, or starts a new load when none is ready; never while the bus moves.</summary>
    public void showInterstitial()
    {
        if (BusIsMoving())
        {
            // The driver is on the road: keep the advert for a later moment rather than cover the screen.
            Log.Info("Full-screen advert held back: the bus is moving.");
            return;
        }
        FullScreenSlot? full = _shared.interstitial;
        if (full is { IsLoaded: true }) full.Show();
        else loadInterstitial();
    }

    public void showBannerAd()
    {
        // The banner it replaces would stay on screen for good; a new one takes its place.
        _shared.bannerView?.Remove();
        var banner = new BannerSlot(Engine, bannerAdId, isOnTop ? BannerEdge.Top : BannerEdge.Bottom);
        _shared.bannerView = banner;
        banner.Load(AdQuery.BuildEmpty());
    }

    public void hideBannerAd() => _shared.bannerView?.Hide();

    /// <summary>Loads a rewarded advert into the slot, so that "Show Video" has something to show.</summary>
    public void loadRewardVideo()
    {
        if (_shared.rewardBasedVideo is { State: AdSlotState.Loading or AdSlotState.Ready }) return;
        var reward = new RewardSlot(Engine, rewardVideoAdId);
        _shared.rewardBasedVideo = reward;
        reward.Load(AdQuery.BuildEmpty());
    }

    public void showRewardVideo()
    {
        if (BusIsMoving()) return;
        if (_shared.rewardBasedVideo is { IsLoaded: true } reward) reward.Show();
    }

    /// <summary>True when the device can reach the internet by mobile data or a local network.</summary>
    public bool isWifi_OR_Data_Availble() => Engine.GetSystem<DeviceServices>().Reachability != InternetReachability.NotReachable;

    public void onInterstitialEvent(object? sender, AdSlotEventArgs args)
    {
        _shared.LastFullScreenAt = Owner.Engine?.Time.UnscaledElapsed;
        Owner.Engine?.Log.Info(LoadedLine);
    }

    public void onInterstitialCloseEvent(object? sender, AdSlotEventArgs args) => Owner.Engine?.Log.Info(LoadedLine);

    /// <summary>The six debug buttons, in pixels from the top-left corner.</summary>
    public void OnDebugPanel(DebugPanel panel)
    {
        if (!isDebug) return;
        if (panel.Button(20f, 0f, 100f, 60f, "Load Full")) loadInterstitial();
        if (panel.Button(20f, 80f, 100f, 60f, "Load Video")) loadRewardVideo();
        if (panel.Button(20f, 160f, 100f, 60f, "Show Banner")) showBannerAd();
        if (panel.Button(200f, 0f, 100f, 60f, "Show Full")) showInterstitial();
        if (panel.Button(200f, 80f, 100f, 60f, "Show Video")) showRewardVideo();
        if (panel.Button(200f, 160f, 100f, 60f, "Hide Banner")) hideBannerAd();
    }

    private bool BusIsMoving()
    {
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (bus == null) return false;
        RigidBody? body = bus.GetComponent<RigidBody>();
        return body != null && body.Velocity.LengthSquared() > MovingSpeed * MovingSpeed;
    }
}
