/*
 * Supplies shared colours, anchors and two stateless builders on top of UiBuilder: callers fill
 * the titled box from Panel with their own rows, and attach handlers to what Button returns.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Options;

/// <summary>The look the pause, settings and controls panels share with the driving screen's panels.</summary>
internal static class PanelStyle
{
    public static readonly Vector4 Back = UiBuilder.Rgba(14, 22, 36, 245);
    public static readonly Vector4 Face = UiBuilder.Rgba(36, 84, 150, 230);
    public static readonly Vector4 Go = UiBuilder.Rgba(28, 140, 84);
    public static readonly Vector4 Warn = UiBuilder.Rgba(176, 52, 44, 235);
    public static readonly Vector4 Gold = UiBuilder.Rgba(250, 200, 60);
    public static readonly Vector4 Soft = UiBuilder.Rgba(200, 210, 225);
    public static readonly Vector4 Red = UiBuilder.Rgba(255, 120, 100);

    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so offsets from a top anchor go
    /// negative to move down.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A centred opaque panel with its title at the top.</summary>
    public static UiRect Panel(SceneObject parent, string name, string title, Vector2 size)
    {
        UiRect panel = UiBuilder.Element(parent, name, UiBuilder.Center, UiBuilder.Center, Vector2.Zero, size);
        UiBuilder.Image(panel, Back);
        // The title takes 24 to 94 units below the top edge, so callers start their rows lower, at
        // -110 or -120.
        UiBuilder.Text(UiBuilder.Element(panel.Owner, "Judul", Top, Top, new Vector2(0f, -24f), new Vector2(size.X - 40f, 70f)), title, 52f, TextAlign.Center, Gold);
        return panel;
    }

    /// <summary>
    /// A static readonly colour cannot be a default argument, so a null face selects Face.
    /// </summary>
    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 at, Vector2 size, Vector4? face = null, float text = 34f) =>
        UiBuilder.Button(UiBuilder.Element(parent, name, anchor, anchor, at, size), caption, face ?? Face, null, text);
}
