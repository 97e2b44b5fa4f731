using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// The root of a screen-space UI: the objects below it with a <see cref="UiRect"/> are laid out in canvas units
/// scaled from <see cref="ReferenceSize"/> to the window and drawn after the cameras, higher
/// <see cref="SortOrder"/> on top. Owns nothing but its settings; the elements are ordinary scene objects.
/// </summary>
public sealed class UiCanvas : Component
{
    /// <summary>The screen size the layout was made for, in canvas units.</summary>
    public Vector2 ReferenceSize { get; set; } = new(1920f, 1080f);

    public CanvasMatch Match { get; set; } = CanvasMatch.Auto;

    /// <summary>Canvases draw in ascending order; the later one is on top and gets pointers first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit for a window of the given size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth) / MathF.Max(1f, ReferenceSize.X);
        float h = Math.Max(1, screenHeight) / MathF.Max(1f, ReferenceSize.Y);
        return Match switch
        {
            CanvasMatch.Width => w,
            CanvasMatch.Height => h,
            CanvasMatch.ConstantPixels => 1f,
            _ => MathF.Min(w, h),
        };
    }

    /// <summary>Pixels per canvas unit in the current window.</summary>
    public float Scale => ScaleFor(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>The whole window, as the parent of the canvas's top-level elements.</summary>
    public UiLayout RootLayout
    {
        get
        {
            ScreenInfo s = Engine.Screen;
            var rect = new ScreenRect(0f, 0f, s.Width, s.Height);
            return new UiLayout(rect, rect.Center, 0f, ScaleFor(s.Width, s.Height));
        }
    }

    /// <summary>Joins the UI when enabled.</summary>
    protected override void OnEnabled() => Engine.GetSystem<UiSystem>().AddCanvas(this);

    /// <summary>Leaves the UI when disabled or removed.</summary>
    protected override void OnDisabled() => Engine.GetSystem<UiSystem>().RemoveCanvas(this);
}
