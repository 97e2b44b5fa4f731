/*
 * Plays through the menu, the drive and the return to the garage to check when adverts appear and
 * that the banner never lies over a control. One test follows a single banner across scene changes
 * and waits for the full-screen advert after a finished drive, checking the sky's clock and ground
 * culling on the way. The other opens one screen after another at several window sizes and calls
 * AssertClear on each, which compares every visible button's rectangle with the banner's.
 */
using SopirNusantara.Content.Ads;
using SopirNusantara.Engine;
using SopirNusantara.Game.Ads;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Rendering;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Content.Tests.Gameplay;

public class AdvertsAndSkyTests
{
    [Fact]
    public void The_banner_stays_up_through_a_drive_and_the_menu_shows_its_advert_after_the_finish()
    {
        var w = new PlayWorld();
        HouseAdNetwork network = w.Engine.GetSystem<HouseAdNetwork>();
        // The network delivers the banner only after its load latency; the extra tenth of a second
        // carries the run past that moment.
        w.Host.RunSeconds(network.LoadLatency + 0.1f);
        BannerSlot banner = Assert.Single(network.Banners);
        Assert.True(banner.IsVisible);
        Assert.Equal(AdContent.BannerUnit, banner.UnitId);
        Assert.Equal(BannerEdge.Bottom, banner.Edge);

        // Set before the drive is entered, so that the sky built there reads 23:30 whatever the
        // time on the test machine.
        w.Engine.Clock = new SetClock(new DateTime(2026, 12, 24, 23, 30, 0));
        w.GoFromMenu(0, "KeSatu");
        Assert.Single(w.Engine.FindAll<AdManager1>(includeInactive: true));
        // The same object must survive the scene change; a second banner would make Single fail,
        // and a replacement would make Same fail.
        Assert.Same(banner, Assert.Single(network.Banners));
        Assert.True(banner.IsVisible);
        Assert.Null(network.Showing);

        // The sky shows the device's late evening, and the world's ground tiles are culled.
        TimeOfDaySky sky = TimeOfDaySky.Live(w.Engine)!;
        Assert.Equal((23, 30), (sky.Hour, sky.Minute));
        Assert.NotEmpty(w.Engine.FindAll<TerrainCullingSystem>());
        // Only terrains that draw their height field need the culling component, so the others are
        // filtered out first.
        Assert.All(w.Engine.FindAll<Terrain>().FindAll(t => t.DrawHeightField), t => Assert.NotNull(t.GetComponent<TerrainCullingSystem>()));

        // Marks the drive as finished directly instead of driving the route; the button back to
        // the menu is clicked two frames later.
        w.Bus.GetComponent<VehicleManager>()!.Finish = true;
        w.Host.RunFrames(2);
        w.Click("KembaliKemenu");
        Assert.True(w.Host.RunUntil(() => w.Engine.ActiveScene.Name == SceneNames.GameMenu, 3f));
        Assert.Null(network.Showing); // the garage settles first
        Assert.True(w.Host.RunUntil(() => network.Showing != null, 3f), "no advert after the finished drive");
        Assert.Equal(AdContent.FullScreenUnit, network.Showing!.UnitId);
        // Going to the drive and back must not initialise the network again.
        Assert.Equal(1, network.InitializeCalls);
    }

    [Theory]
    [InlineData(1280, 720, 96f)]
    [InlineData(1920, 1080, 96f)]
    [InlineData(3840, 2160, 320f)] // twice the banner's size
    public void The_banner_covers_no_control_in_the_garage_the_settings_the_map_or_the_drive(int width, int height, float dpi)
    {
        // The chosen bus wears a picture of the player's, so the livery editor opens.
        string picture = Path.Combine(Path.GetTempPath(), $"sopir-banner-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(picture, TestPictures.Png(64, 32, (_, _) => ((byte)200, (byte)40, (byte)40, (byte)255)));
        var store = new MemorySettingsStore();
        // The path is stored under bus 0 before the world is built with this store, so the garage
        // finds the picture when it starts.
        store.SetText(SettingKeys.Gambar(0), picture);
        var w = new PlayWorld(store);
        w.Engine.Screen.Width = width;
        w.Engine.Screen.Height = height;
        w.Engine.Screen.Dpi = dpi;
        HouseAdNetwork network = w.Engine.GetSystem<HouseAdNetwork>();
        w.Host.RunSeconds(network.LoadLatency + 0.1f);
        BannerSlot banner = Assert.Single(network.Banners);
        Assert.True(banner.IsVisible);

        AssertClear(w, banner, "garage");
        w.Click("AturGambar");
        AssertClear(w, banner, "livery editor");
        w.Click("SelesaiGambar");
        // Deleted only after the editor has been opened and closed, as the picture is what lets it
        // open.
        File.Delete(picture);
        w.Click("TombolSettings");
        AssertClear(w, banner, "settings");
        w.Click("KembaliDariPengaturan");
        w.Click("SelectCar");
        AssertClear(w, banner, "destination map");
        w.Click("KeSatu");
        // The click only starts the change of scene. The drive gets up to 15 simulated seconds to
        // become active, then two frames to settle before its controls are measured.
        Assert.True(w.Host.RunUntil(() => w.Engine.ActiveScene.Name == SceneNames.GamePlay, 15f));
        w.Host.RunFrames(2);
        AssertClear(w, banner, "drive");
    }

    /// <summary>
    /// Checks the active scene only, so the caller must first have brought up the screen named in
    /// where, which serves just for the messages.
    /// </summary>
    private static void AssertClear(PlayWorld w, BannerSlot banner, string where)
    {
        w.Host.RunFrames(1);
        // In a window 720 high, a banner 50 high at the bottom has Y = 670 here and becomes 720 -
        // 670 - 50 = 0 in the UI's coordinates.
        AdRect b = banner.Bounds;
        // The banner's rectangle counts y down from the top; the UI's y up from the bottom.
        var covered = new ScreenRect(b.X, w.Engine.Screen.Height - b.Y - b.Height, b.Width, b.Height);
        int checkedControls = 0;
        w.Engine.ActiveScene.Walk(o =>
        {
            // Hidden objects and those without a rectangle are passed over. The speedometer is no
            // button but must stay readable, so it is included by name.
            if (!o.ActiveInHierarchy || (o.GetComponent<UiButton>() == null && o.Name != "Spidometer") || o.GetComponent<UiRect>() is not { } rect) return;
            ScreenRect r = rect.Layout.Rect;
            checkedControls++;
            // The comparisons are strict, so touching is allowed: a control starting at y = 50
            // above a banner that spans 0 to 50 does not overlap.
            bool overlap = r.X < covered.X + covered.Width && covered.X < r.X + r.Width && r.Y < covered.Y + covered.Height && covered.Y < r.Y + r.Height;
            Assert.False(overlap, $"the banner covers '{o.Name}' in the {where}");
        });
        // Guards against a hollow pass: with nothing found on the screen, no overlap could ever be
        // reported. At least four controls must have been compared.
        Assert.True(checkedControls > 3, where);
    }
}
