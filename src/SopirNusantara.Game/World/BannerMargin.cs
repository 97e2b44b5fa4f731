using SopirNusantara.Engine;

namespace SopirNusantara.Game.World;

/// <summary>The banner's height on this screen, as both height markers work it out when they start.</summary>
internal static class BannerMargin
{
    public static int Measure(Component marker, out int density)
    {
        ScreenInfo screen = marker.Engine.Screen;
        density = BannerLayout.DensityFactor(screen.Dpi);
        return BannerLayout.HeightForDensity(density, screen.Height);
    }

    public static UiRect ElementOf(Component marker) =>
        marker.GetComponent<UiRect>() ?? throw new InvalidOperationException($"{marker.GetType().Name} on '{marker.Owner.Path}' has no user-interface element");
}
