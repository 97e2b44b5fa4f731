using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Device;
using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.Ads;

/// <summary>
/// The game's own ad network, run locally: it answers loads after <see cref="LoadLatency"/> with a house advert
/// from <see cref="Catalogue"/> or, at <see cref="NoFillRate"/>, with none. It opens no network connection
/// and collects nothing. Being an engine system, its slots outlive scene loads. While a full-screen advert shows,
/// a press on its close control (or Escape) closes it once the countdown is over. The window draws the slots.
/// </summary>
public sealed class HouseAdNetwork : EngineSystem
{
    private readonly List<AdSlot> _loading = [];
    private readonly List<BannerSlot> _banners = [];
    private readonly List<Action> _initCallbacks = [];
    private GameRandom _random = new(4711);
    private int _next;

    public override int Order => SystemOrder.Adverts;

    /// <summary>Seconds from a load to its answer (unscaled game time).</summary>
    public float LoadLatency { get; set; } = 1f;

    /// <summary>Share of loads, 0..1, that find no advert.</summary>
    public float NoFillRate { get; set; }

    /// <summary>Seconds before a full-screen advert can be closed.</summary>
    public float CloseDelay { get; set; } = 3f;

    /// <summary>Seconds a rewarded advert must be watched.</summary>
    public float RewardDelay { get; set; } = 5f;

    /// <summary>Reseeds the draws of no-fill and of which advert is given.</summary>
    public void SetSeed(int seed) => _random = new GameRandom(seed);

    public bool IsInitialized { get; private set; }

    /// <summary>How many times <see cref="Initialize"/> was called.</summary>
    public int InitializeCalls { get; private set; }

    /// <summary>The full-screen advert covering the screen, or null.</summary>
    public FullScreenSlot? Showing { get; private set; }

    /// <summary>True while a full-screen advert covers the game (the UI should ignore pointers then).</summary>
    public bool IsCoveringScreen => Showing != null;

    /// <summary>Banners made and not removed (visible or not).</summary>
    public IReadOnlyList<BannerSlot> Banners => _banners;

    /// <summary>Starts the network; the callback runs on the main thread at the next frame.</summary>
    public void Initialize(Action? onComplete)
    {
        InitializeCalls++;
        if (onComplete != null) _initCallbacks.Add(onComplete);
    }

    public override void OnAttached()
    {
        Engine.ScriptVerbs["adclose"] = _ => Showing?.Close();
    }

    internal void AddBanner(BannerSlot b) => _banners.Add(b);

    internal void RemoveBanner(BannerSlot b) => _banners.Remove(b);

    internal void BeginLoad(AdSlot slot)
    {
        slot.LoadRemaining = MathF.Max(0f, LoadLatency);
        slot.WillFill = !(NoFillRate >= 1f || _random.Value < NoFillRate);
        if (!_loading.Contains(slot)) _loading.Add(slot);
    }

    internal bool BeginShowing(FullScreenSlot slot)
    {
        if (Showing != null && Showing != slot)
        {
            Engine.Log.Info($"Full-screen advert '{slot.UnitId}' waits: another one is showing.");
            return false;
        }
        Showing = slot;
        return true;
    }

    internal void EndShowing(FullScreenSlot slot)
    {
        if (Showing == slot) Showing = null;
    }

    public override void OnInput()
    {
        if (_initCallbacks.Count > 0 || (InitializeCalls > 0 && !IsInitialized))
        {
            IsInitialized = true;
            Action[] calls = [.. _initCallbacks];
            _initCallbacks.Clear();
            foreach (Action a in calls) Safely(a, "initialisation callback");
        }
        FullScreenSlot? showing = Showing;
        if (showing == null) return;
        float dt = Engine.Time.UnscaledDelta;
        if (showing.CloseCountdown > 0f) showing.CloseCountdown = MathF.Max(0f, showing.CloseCountdown - dt);
        if (!showing.CanClose) return;
        Pointer mouse = Engine.Input.Mouse;
        AdRect close = CloseButtonBounds();
        if ((mouse.WentDown && close.Contains(mouse.Position.X, mouse.Position.Y)) || Engine.Input.GetKeyDown(Key.Escape))
        {
            showing.Close();
        }
    }

    public override void OnAfterFrame()
    {
        if (_loading.Count == 0) return;
        float dt = Engine.Time.UnscaledDelta;
        for (int i = 0; i < _loading.Count; i++)
        {
            AdSlot slot = _loading[i];
            slot.LoadRemaining -= dt;
            if (slot.LoadRemaining > 1e-6f && slot.State == AdSlotState.Loading) continue;
            _loading.RemoveAt(i--);
            HouseAdvert? advert = slot.WillFill ? Pick() : null;
            try
            {
                slot.CompleteLoad(advert);
            }
            catch (Exception e)
            {
                Engine.Log.Error($"Ad slot '{slot.UnitId}' load handler: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    // What the network shows when the game has given it nothing of its own.
    private static readonly IReadOnlyList<HouseAdvert> s_plain =
    [
        new(HouseAdPicture.Sign, AppInfo.ProductName, "Drive safely.", 0x1E5AA8, 0x0B2D5C, 0xF2B705),
        new(HouseAdPicture.Sign, AppInfo.ProductName, "Mind the crossing.", 0xF2C94C, 0xB8860B, 0x222222),
    ];

    /// <summary>The adverts handed out; the game's content puts in its own (a plain pair stands in while empty).</summary>
    public IReadOnlyList<HouseAdvert> Catalogue { get; set; } = [];

    private HouseAdvert Pick()
    {
        IReadOnlyList<HouseAdvert> all = Catalogue.Count > 0 ? Catalogue : s_plain;
        // Walk the catalogue from a random start so that consecutive adverts differ.
        _next = (_next + 1 + _random.Range(0, all.Count - 1)) % all.Count;
        return all[_next];
    }

    private void Safely(Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Engine.Log.Error($"Ad network {what}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Screen density as whole steps of 160 dpi (half to even), at least 1.</summary>
    public float Density => Math.Max(1, BannerLayout.DensityFactor(Engine.Screen.Dpi));

    internal AdRect BannerBounds(BannerSlot b)
    {
        // The height follows the rule the screen's top markers use to keep room for the banner.
        float w = BannerSlot.StandardWidth * Density, h = BannerLayout.Height(Engine.Screen.Dpi, Engine.Screen.Height);
        float x = (Engine.Screen.Width - w) / 2f;
        float y = b.Edge == BannerEdge.Top ? 0f : Engine.Screen.Height - h;
        return new AdRect(x, y, w, h);
    }

    /// <summary>The card of a full-screen advert, in screen pixels.</summary>
    public AdRect FullScreenBounds()
    {
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        return new AdRect(w * 0.1f, h * 0.1f, w * 0.8f, h * 0.8f);
    }

    /// <summary>The close control of a full-screen advert (top right of its card), in screen pixels.</summary>
    public AdRect CloseButtonBounds()
    {
        AdRect card = FullScreenBounds();
        float size = 44f * Density;
        return new AdRect(card.X + card.Width - size - 12f, card.Y + 12f, size, size);
    }
}
