using System.Numerics;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// Draws the UI in the window; the window's platform installs one into <see cref="UiSystem.Renderer"/>. Headless
/// there is none and the UI still lays out, hit-tests and runs its controls. Calls come in drawing order, inside
/// the rendering phase, on the main thread. Layouts are in pixels with y up.
/// </summary>
public interface IUiRenderer
{
    /// <summary>An image with its final colour (its own, times group alpha and button tint).</summary>
    void DrawImage(UiImage image, in UiLayout layout, Vector4 color);

    void DrawText(UiText text, in UiLayout layout, Vector4 color);

    /// <summary>
    /// The on-screen help: a title and one line per shortcut, in its box (pixels, y up) with text that high, in one
    /// or two columns (the first with the first half of the lines, rounded up).
    /// </summary>
    void DrawHelp(string title, IReadOnlyList<string> lines, in ScreenRect box, float textSize, int columns);

    void DrawDebugButton(in DebugButton button);
}
