/*
 * Stands in for the drawing backend and turns draw calls into lists that tests can compare, in the
 * order the calls arrive.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.UI;

/// <summary>A drawing backend that writes down what the UI asked it to draw; <see cref="Frame"/> runs one frame afresh.</summary>
public sealed class RecordingRenderer : IUiRenderer
{
    public List<(string Name, Vector4 Color)> Drawn { get; } = [];
    public List<DebugButton> DebugButtons { get; } = [];
    public List<string> Help { get; } = [];

    public void Frame(UiWorld world)
    {
        // The lists are emptied before the frame runs, so afterwards they hold that frame alone;
        // frames run directly on the world add to them instead.
        Drawn.Clear();
        DebugButtons.Clear();
        Help.Clear();
        world.Frames(1);
    }

    public void DrawImage(UiImage image, in UiLayout layout, Vector4 color) => Drawn.Add((image.Name, color));

    /// <summary>
    /// Name and content are joined, so a text "Halo" on "Judul" is recorded as "Judul:Halo".
    /// </summary>
    public void DrawText(UiText text, in UiLayout layout, Vector4 color) => Drawn.Add((text.Name + ":" + text.Text, color));

    public void DrawHelp(string title, IReadOnlyList<string> lines, in ScreenRect box, float textSize, int columns) => Help.AddRange(lines);

    public void DrawDebugButton(in DebugButton button) => DebugButtons.Add(button);
}
