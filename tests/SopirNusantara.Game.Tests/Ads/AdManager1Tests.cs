/*
 * Runs the advert controller AdManager1 inside a simulated engine and checks which banner,
 * interstitial or rewarded slot the house network holds at each moment. Fixture sets the network's
 * timing and registers a menu and a drive scene; a test then loads a scene, lets simulated seconds
 * pass so that a load can complete, and acts through the controller, IklanMenu or the debug
 * buttons. The results are read from the network's Showing and Banners and from the log. Since the
 * controller outlives scene loads, its slots and the shared drive count carry over from one load
 * to the next within a test.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Ads;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Ads;

public class AdManager1Tests
{
    /// <summary>
    /// Seconds the network takes to deliver an advert. Tests wait Latency + 0.1f, 1.1 s, to be past
    /// it, while the two frames run by Load leave a request still pending.
    /// </summary>
    private const float Latency = 1f;

    /// <summary>A menu and a drive scene, each holding its own controller, the drive scene with a floating bus.</summary>
    private sealed class Fixture
    {
        public readonly TestWorld World = new();
        public readonly HouseAdNetwork Network;
        public RigidBody? Bus;

        /// <summary>
        /// Only registers the scenes. Live and Bus have nothing to give until Load has built a
        /// scene, and Bus stays null until that scene is "Drive".
        /// </summary>
        public Fixture(bool onTop = true, bool debug = false)
        {
            Network = World.Engine.GetSystem<HouseAdNetwork>();
            Network.LoadLatency = Latency;
            Network.CloseDelay = 1f;
            // The builder runs again on each load, so each visit brings a fresh controller that
            // competes with the one already alive.
            World.Engine.Scenes.Register("Menu", scene =>
            {
                Controller(scene, onTop, debug);
                scene.CreateObject("IklanMenu").AddComponent<IklanMenu>();
            });
            World.Engine.Scenes.Register("Drive", scene =>
            {
                Controller(scene, onTop, debug);
                scene.CreateObject("IklanPlay").AddComponent<IklanPlay>();
                SceneObject bus = scene.CreateObject("Bus");
                bus.Tag = Tags.Player;
                Bus = bus.AddComponent<RigidBody>();
                // There is no ground in this scene; without gravity the bus keeps exactly the
                // velocity a test gives it, and zero really means standing.
                Bus.UseGravity = false;
            });
        }

        private static void Controller(Scene scene, bool onTop, bool debug)
        {
            AdManager1 ads = scene.CreateObject("Iklan").AddComponent<AdManager1>();
            ads.bannerAdId = "banner-uji";
            ads.interstitialAdId = "layar-penuh-uji";
            ads.isOnTop = onTop;
            ads.isDebug = debug;
            // The child makes it visible whether a surplus controller takes its whole object tree
            // with it.
            ads.Owner.AddChild("Anak");
        }

        public AdManager1 Live => AdManager1.instance(World.Engine)!;

        public void Load(string scene)
        {
            World.Engine.Scenes.Load(scene);
            World.Frames(2);
        }

        public int LoadedLines => World.Log.Count(LogLevel.Information, AdManager1.LoadedLine);
    }

    [Fact]
    public void One_controller_survives_every_load_and_its_banner_stays_up_in_both_scenes()
    {
        var f = new Fixture();
        f.Load("Menu");
        AdManager1 first = f.Live;
        // The object was created as "Iklan", so the survivor has been renamed. That is why any
        // "Iklan" found later must be a surplus copy.
        Assert.Equal("AdManager1", first.Owner.Name);
        f.World.Host.RunSeconds(Latency + 0.1f);
        BannerSlot banner = first.bannerView!;
        Assert.True(banner.IsVisible);

        foreach (string scene in (string[])["Drive", "Menu", "Drive"])
        {
            f.Load(scene);
            Assert.Same(first, f.Live);
            // Inactive objects are searched too, so a copy that was merely switched off would
            // still fail the test.
            Assert.Single(f.World.Engine.FindAll<AdManager1>(includeInactive: true));
            // The copy went with its children, at once.
            int left = 0;
            f.World.Engine.ActiveScene.Walk(o => left += o.Name is "Iklan" or "Anak" ? 1 : 0);
            Assert.Equal(0, left);
            Assert.True(banner.IsVisible, scene);
        }
        // Four loads built four controllers, yet the network was initialised once and holds one
        // banner: the copies must go before they reach the network.
        Assert.Equal(1, f.Network.InitializeCalls);
        Assert.Single(f.Network.Banners);
        Assert.Same(banner, f.Live.bannerView);
    }

    [Fact]
    public void The_interstitial_is_shown_once_loaded_and_a_spent_one_is_replaced_by_a_new_load()
    {
        var f = new Fixture();
        f.Load("Menu");
        AdManager1 ads = f.Live;
        // This slot was requested during the scene load and is still within its latency, which
        // makes the call below come too early.
        FullScreenSlot first = ads.interstitial!;

        // Too early: nothing shown, a second one asked for, which the call does not show when it arrives.
        ads.showInterstitial();
        Assert.Null(f.Network.Showing);
        FullScreenSlot second = ads.interstitial!;
        Assert.NotSame(first, second);
        // After 1.1 s the second slot is ready, but the earlier call is not remembered, so Showing
        // stays null until someone asks again.
        f.World.Host.RunSeconds(Latency + 0.1f);
        Assert.Null(f.Network.Showing);

        IklanMenu menu = f.World.Engine.FindFirst<IklanMenu>()!;
        menu.TampilIklan();
        Assert.Same(second, f.Network.Showing);
        Assert.Equal(1, f.LoadedLines);
        // Keeps the advert open for 1.1 s, longer than the network's CloseDelay of 1 s, before
        // closing it.
        f.World.Host.RunSeconds(1.1f);
        second.Close();
        Assert.Null(f.Network.Showing);
        Assert.Equal(2, f.LoadedLines);

        // The spent advert is not shown again: that call loads, the next one shows.
        menu.TampilIklan();
        Assert.Null(f.Network.Showing);
        FullScreenSlot third = ads.interstitial!;
        Assert.NotSame(second, third);
        f.World.Host.RunSeconds(Latency + 0.1f);
        menu.TampilIklan();
        Assert.Same(third, f.Network.Showing);
    }

    [Fact]
    public void No_full_screen_advert_covers_the_road_while_the_bus_moves()
    {
        var f = new Fixture();
        f.Load("Drive");
        f.World.Host.RunSeconds(Latency + 0.1f);
        AdManager1 ads = f.Live;
        FullScreenSlot ready = ads.interstitial!;
        Assert.True(ready.IsLoaded);

        // The two frames after the change let the new speed be noticed before the advert is asked
        // for; the same wait follows the stop below.
        f.Bus!.Velocity = new Vector3(0f, 0f, 8f);
        f.World.Frames(2);
        ads.showInterstitial();
        Assert.Null(f.Network.Showing);
        Assert.Same(ready, ads.interstitial); // kept for when the bus stands

        f.Bus.Velocity = Vector3.Zero;
        f.World.Frames(2);
        ads.showInterstitial();
        Assert.Same(ready, f.Network.Showing);
    }

    [Fact]
    public void A_bottom_banner_hidden_from_the_debug_panel_comes_back_as_a_new_banner()
    {
        var f = new Fixture(onTop: false, debug: true);
        f.Load("Menu");
        f.World.Host.RunSeconds(Latency + 0.1f);
        BannerSlot first = f.Live.bannerView!;
        // Screen Y counts down from the top, so a bottom banner starts at screen height less its
        // own height: 50 high on a 720 screen gives 670.
        Assert.Equal(f.World.Engine.Screen.Height - first.Bounds.Height, first.Bounds.Y);
        var buttons = f.World.Engine.GetSystem<UiSystem>().Debug.Buttons;
        Assert.Equal(["Load Full", "Load Video", "Show Banner", "Show Full", "Show Video", "Hide Banner"], buttons.Select(b => b.Caption));
        // Index 5 is "Hide Banner", the last caption in the order checked above.
        Assert.Equal(new Vector2(200f, 160f), new Vector2(buttons[5].X, buttons[5].Y));

        Click(f, "Hide Banner");
        Assert.False(first.IsVisible);
        Click(f, "Show Banner");
        BannerSlot second = f.Live.bannerView!;
        Assert.NotSame(first, second);
        // The new banner has its own latency to wait out; Show Banner does not bring the old one
        // back in the meantime.
        Assert.False(second.IsVisible);
        f.World.Host.RunSeconds(Latency + 0.1f);
        Assert.True(second.IsVisible);
        // One entry means the hidden banner left the network's list when its replacement came.
        Assert.Single(f.Network.Banners);
    }

    [Fact]
    public void The_rewarded_slot_shows_only_what_the_video_button_loaded()
    {
        var f = new Fixture(debug: true);
        f.Load("Menu");
        f.World.Host.RunSeconds(Latency + 0.1f);
        // Enough time has passed for the adverts requested at start, so an empty Showing means no
        // rewarded slot was among them.
        Click(f, "Show Video");
        Assert.Null(f.Network.Showing);
        Click(f, "Load Video");
        f.World.Host.RunSeconds(Latency + 0.1f);
        Click(f, "Show Video");
        // Checks the exact type, so an interstitial or a null would fail here.
        Assert.IsType<RewardSlot>(f.Network.Showing);
    }

    [Fact]
    public void Without_the_debug_switch_no_buttons_are_drawn()
    {
        var f = new Fixture(debug: false);
        f.Load("Menu");
        Assert.Empty(f.World.Engine.GetSystem<UiSystem>().Debug.Buttons);
    }

    [Fact]
    public void The_menu_shows_its_advert_after_a_finished_drive_and_not_again_within_minutes()
    {
        var f = new Fixture();
        // This scene has no controller of its own and relies on the one that survives from "Menu",
        // which therefore has to be loaded first.
        f.World.Engine.Scenes.Register("MenuMoment", scene =>
        {
            SceneObject o = scene.CreateObject("IklanMenu");
            o.AddComponent<IklanMenu>();
            o.AddComponent<MenuAdMoment>();
        });
        f.Load("Menu");
        f.World.Host.RunSeconds(Latency + 0.1f);
        AdManagerShared shared = f.World.Engine.GetShared<AdManagerShared>();

        f.Load("MenuMoment"); // back without finishing: no advert
        f.World.Host.RunSeconds(3f);
        Assert.Null(f.Network.Showing);

        // Set by hand in place of a real drive; compared with the visit before, only this count
        // differs.
        shared.FinishedDrives = 1;
        f.Load("MenuMoment");
        f.World.Host.RunSeconds(3f);
        FullScreenSlot shown = f.Network.Showing!;
        Assert.NotNull(shown);
        f.World.Host.RunSeconds(1f);
        shown.Close();

        // Owed again, so only the few seconds since the last advert can hold this one back.
        shared.FinishedDrives = 1;
        f.Load("MenuMoment");
        f.World.Host.RunSeconds(3f);
        Assert.Null(f.Network.Showing);
        Assert.Equal(1, shared.FinishedDrives); // still owed, for a later visit
    }

    /// <summary>
    /// The verb takes the caption as separate words, "Load Full" becoming "Load" and "Full". The
    /// frame afterwards lets the panel act on the click.
    /// </summary>
    private static void Click(Fixture f, string caption)
    {
        f.World.Engine.ScriptVerbs["click"](caption.Split(' '));
        f.World.Frames(1);
    }
}
