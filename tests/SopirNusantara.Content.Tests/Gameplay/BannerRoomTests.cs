using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.Gameplay;

public class BannerRoomTests
{
    [Theory]
    // dots per inch, window width and height
    [InlineData(96f, 1280, 720)]
    [InlineData(96f, 1920, 1080)]
    [InlineData(160f, 1280, 720)]
    [InlineData(160f, 3840, 2160)]
    [InlineData(320f, 1280, 720)]
    [InlineData(320f, 2560, 1440)]
    [InlineData(480f, 1920, 1080)]
    [InlineData(40f, 1280, 720)] // too coarse for a banner: no room kept, and none needed
    public void Nothing_at_the_top_of_the_driving_screen_lies_under_the_banner(float dpi, int width, int height)
    {
        var w = new PlayWorld();
        (w.Engine.Screen.Dpi, w.Engine.Screen.Width, w.Engine.Screen.Height) = (dpi, width, height);
        w.GoFromMenu(0, "KeSatu");
        AdRect banner = new BannerSlot(w.Engine, "uji", BannerEdge.Top).Bounds;
        Assert.Equal(BannerLayout.Height(dpi, height), banner.Height);

        int checkedTop = 0;
        foreach (UiRect e in w.Engine.FindAll<UiRect>())
        {
            // Elements hung from the top edge; the dim strip is where the banner itself sits.
            if (e.AnchorMin.Y < 1f || e.Owner.Name == "LatarIklan") continue;
            ScreenRect r = e.Layout.Rect;
            float top = height - r.Max.Y, bottom = height - r.Min.Y; // from the top of the window, y down
            bool overlaps = r.Min.X < banner.X + banner.Width && r.Max.X > banner.X && top < banner.Y + banner.Height && bottom > banner.Y;
            Assert.False(overlaps, $"{e.Owner.Path} ({r.Min.X:F0}..{r.Max.X:F0} × {top:F0}..{bottom:F0}) lies under the banner ({banner})");
            Assert.True(top >= banner.Height + 10f - 0.01f || r.Max.X <= banner.X || r.Min.X >= banner.X + banner.Width, $"{e.Owner.Path} starts {top:F1} px from the top");
            checkedTop++;
        }
        Assert.True(checkedTop >= 3, "the top menu, the hide switch and the minimap hang from the top");
    }
}
