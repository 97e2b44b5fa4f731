/*
 * Checks the banner's size rule on its own, then that a real slot on an engine's screen follows
 * it.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Ads;

public class BannerLayoutTests
{
    /// <summary>
    /// Density is dpi over 160, with halves rounded to even. The screen height divided by density
    /// picks the step: 2000 / 2 = 1000 is above 720, so 90 × 2 = 180; 800 / 2 = 400 gives 32 × 2 =
    /// 64.
    /// </summary>
    [Theory]
    [InlineData(480f, 1920, 3, 150)]
    [InlineData(320f, 1280, 2, 100)]
    [InlineData(240f, 800, 2, 64)] // 1.5 rounds to 2; 800 is not above 800
    [InlineData(400f, 2000, 2, 180)] // 2.5 rounds to 2
    [InlineData(160f, 721, 1, 90)]
    [InlineData(160f, 720, 1, 50)]
    [InlineData(160f, 400, 1, 32)]
    [InlineData(0f, 1080, 0, 0)]
    [InlineData(float.NaN, 1080, 0, 0)]
    public void The_banner_height_steps_with_density_and_screen_height(float dpi, int screenHeight, int density, int height)
    {
        Assert.Equal(density, BannerLayout.DensityFactor(dpi));
        Assert.Equal(height, BannerLayout.Height(dpi, screenHeight));
    }

    [Fact]
    public void The_house_banner_is_as_tall_as_the_room_the_rule_keeps()
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        engine.Screen.Dpi = 480f;
        engine.Screen.Height = 1920;
        var banner = new BannerSlot(engine, "tinggi", BannerEdge.Top);
        Assert.Equal(150f, banner.Bounds.Height);
    }
}
