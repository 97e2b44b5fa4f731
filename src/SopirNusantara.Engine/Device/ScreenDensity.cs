namespace SopirNusantara.Engine.Device;

/// <summary>Dots per inch from what a monitor reports of itself.</summary>
public static class ScreenDensity
{
    public const float DefaultDpi = 96f;

    /// <summary>
    /// Pixels across over the physical width in inches; the default where the monitor gives no size or an
    /// unbelievable one (virtual screens and projectors report 0 mm or nonsense).
    /// </summary>
    public static float FromMonitor(int widthPixels, int widthMillimetres)
    {
        if (widthPixels <= 0 || widthMillimetres <= 0) return DefaultDpi;
        float dpi = widthPixels / (widthMillimetres / 25.4f);
        return dpi is >= 40f and <= 1000f ? dpi : DefaultDpi;
    }
}
