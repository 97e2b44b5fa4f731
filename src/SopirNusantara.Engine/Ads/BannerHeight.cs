namespace SopirNusantara.Engine;

/// <summary>
/// How tall the top banner is on a screen: the density factor d is the dots per inch over 160, rounded half to
/// even; the banner is 90·d pixels on a screen taller than 720·d, 50·d on one taller than 400·d, else 32·d. The
/// house banner and the screen's top margin both use it, so nothing the game draws at the top hides under it.
/// </summary>
public static class BannerHeight
{
    /// <summary>The density factor d: whole steps of 160 dpi, half to even (0 for a screen that reports under 80 dpi).</summary>
    public static int DensityOf(float dpi)
    {
        if (!float.IsFinite(dpi) || dpi <= 0f) return 0;
        return (int)MathF.Round(dpi / 160f, MidpointRounding.ToEven);
    }

    /// <summary>The banner's height in pixels for a screen of this density and height.</summary>
    public static int Pixels(float dpi, int screenHeight) => Pixels(DensityOf(dpi), screenHeight);

    /// <summary>The banner's height in pixels for a density factor d and a screen height in pixels.</summary>
    public static int Pixels(int d, int screenHeight)
    {
        if (screenHeight > 400 * d && screenHeight > 720 * d) return 90 * d;
        if (screenHeight > 400 * d) return 50 * d;
        return 32 * d;
    }
}
