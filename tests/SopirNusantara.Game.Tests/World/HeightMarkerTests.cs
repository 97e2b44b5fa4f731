/*
 * Checks that the two banner markers size the backdrop and push down the element below it to suit
 * the screen's density and height. Each case sets the screen, loads a scene holding both markers,
 * runs a frame and compares the results with BannerLayout.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.World;

public class HeightMarkerTests
{
    /// <summary>
    /// The factor is dpi / 160 rounded, halves going to the even number, so 96 / 160 = 0.6 gives 1.
    /// The heights are then 50 times the factor in the middle range, as in 3 * 50 = 150, and 32
    /// times it on short screens, as in 2 * 32 = 64.
    /// </summary>
    [Theory]
    // dpi, screen height, the density factor, the banner's height.
    [InlineData(480f, 1920, 3, 150)]
    [InlineData(320f, 1280, 2, 100)]
    [InlineData(320f, 720, 2, 64)] // not above 800: the short banner
    [InlineData(240f, 800, 2, 64)] // 1.5 rounds to 2, and 800 is not above 800
    [InlineData(400f, 1080, 2, 100)] // 2.5 rounds to 2
    [InlineData(160f, 1080, 1, 90)]
    [InlineData(160f, 720, 1, 50)] // 720 is not above 720
    [InlineData(96f, 720, 1, 50)]
    [InlineData(96f, 400, 1, 32)]
    [InlineData(0f, 1080, 0, 0)]
    public void Both_markers_make_room_for_the_banner_from_the_screens_density_and_height(float dpi, int height, int d, int h)
    {
        Tinggi tinggi = null!;
        BatasAtas batas = null!;
        UiRect backdrop = null!, below = null!;
        var world = new TestWorld();
        // Set before the scene is loaded, so the markers already find these values when they
        // start.
        world.Engine.Screen.Dpi = dpi;
        world.Engine.Screen.Height = height;
        world.Engine.Scenes.Register("Test", scene =>
        {
            UiCanvas canvas = scene.CreateObject("Kanvas").AddComponent<UiCanvas>();
            backdrop = scene.CreateObject("LatarIklan", canvas.Owner).AddComponent(new UiRect { PixelOffsets = true });
            // Starts from 7, which no row expects, so a marker that never wrote its value would
            // fail even where 0 is right.
            tinggi = backdrop.Owner.AddComponent(new Tinggi { TinggiAds = 7 });
            below = scene.CreateObject("BawahIklan", canvas.Owner).AddComponent(new UiRect { PixelOffsets = true });
            // Stretched over its parent, the element has its top edge set by OffsetMax alone,
            // which is negative when the edge moves down.
            below.Stretch();
            batas = below.Owner.AddComponent(new BatasAtas { TinggiAds = 7 });
        });
        world.Engine.Scenes.Load("Test");
        world.Frames(1);

        Assert.Equal((d, d), (tinggi.TinggiAds, batas.TinggiAds));
        Assert.Equal(new Vector2(960f, h), backdrop.Size);
        Assert.Equal(new Vector2(0f, -(h + 10f)), below.OffsetMax);
        // In pixels on the screen: the element under the banner starts h + 10 below the top, whatever the canvas scale.
        Assert.Equal(height - h - 10f, below.Layout.Rect.Max.Y, 3);
        Assert.Equal(BannerLayout.Height(dpi, height), h);
    }

    [Fact]
    public void A_marker_without_an_element_is_logged_and_resizes_nothing()
    {
        var world = new TestWorld(scene =>
        {
            scene.CreateObject("Tanpa").AddComponent<Tinggi>();
            scene.CreateObject("Juga").AddComponent<BatasAtas>();
        });
        world.Frames(1);
        Assert.Equal(2, world.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("user-interface element")));
    }
}
