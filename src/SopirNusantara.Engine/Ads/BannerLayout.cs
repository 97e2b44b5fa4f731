namespace SopirNusantara.Engine.Ads;

/// <summary>
/// How tall the advert banner is on a screen, in pixels: the one rule that both the house banner and the screen's
/// top markers (which keep room for it) follow, so the room kept is the room the banner takes.
/// </summary>
public static class BannerLayout
{
    /// <summary>Screen density as whole steps of 160 dpi, a half going to the even neighbour (2.5 → 2, 1.5 → 2).</summary>
    public static int DensityFactor(float dpi) =>
        float.IsFinite(dpi) && dpi > 0f ? (int)MathF.Round(dpi / 160f, MidpointRounding.ToEven) : 0;

    /// <summary>
    /// Banner height for a screen of that density and height: 90 density steps on a tall screen (above 720 steps),
    /// 50 on a middling one (above 400), 32 on a short one.
    /// </summary>
    public static int Height(float dpi, int screenHeight) => HeightForDensity(DensityFactor(dpi), screenHeight);

    /// <summary>Banner height for a density factor d (see <see cref="DensityFactor"/>) and a screen height in pixels.</summary>
    public static int HeightForDensity(int d, int screenHeight)
    {
        if (screenHeight > 400 * d && screenHeight > 720 * d) return 90 * d;
        if (screenHeight > 400 * d) return 50 * d;
        return 32 * d;
    }
}
