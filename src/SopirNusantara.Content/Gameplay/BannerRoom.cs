using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// Room for the banner at the top of a screen: a strip where a top banner shows (drawn by the banner itself, so an
/// empty strip shows nothing), sized to it by
/// <see cref="Tinggi"/>, and an area below it, whose top edge <see cref="BatasAtas"/> moves under the banner, into
/// which the screen's top elements are moved. Both measure in screen pixels, as the banner does.
/// </summary>
public static class BannerRoom
{
    /// <summary>Moves the given top-anchored elements of the canvas into the area below the banner; returns that area.</summary>
    public static SceneObject Make(SceneObject canvas, params ReadOnlySpan<SceneObject> topElements)
    {
        UiRect strip = UiBuilder.Element(canvas, "LatarIklan", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(960f, 0f));
        strip.PixelOffsets = true;
        strip.Owner.AddComponent<Tinggi>();

        return Below(canvas, topElements);
    }

    /// <summary>
    /// Moves top-anchored elements of a full-screen parent (a panel that hides and shows as one) into an area of
    /// that parent below the banner; returns that area.
    /// </summary>
    public static SceneObject Below(SceneObject parent, params ReadOnlySpan<SceneObject> topElements)
    {
        UiRect below = UiBuilder.Fill(parent, "BawahIklan");
        below.PixelOffsets = true;
        below.Owner.AddComponent<BatasAtas>();
        foreach (SceneObject e in topElements) e.SetParent(below.Owner, false);
        return below.Owner;
    }
}
