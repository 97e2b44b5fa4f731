using System.Numerics;

namespace SopirNusantara.Engine.Diagnostics;

/// <summary>
/// Lines and labels in world space that a debug view of the game wants drawn over the picture this frame; the
/// window draws them on top of everything in the main camera's view, headless nothing does. One per engine
/// (<c>engine.GetShared&lt;DebugLines&gt;()</c>); whoever fills it clears it first, and only while its view shows.
/// </summary>
public sealed class DebugLines
{
    public readonly record struct Line(Vector3 From, Vector3 To, Vector4 Colour);

    public readonly record struct Label(Vector3 At, string Text, Vector4 Colour);

    private readonly List<Line> _lines = [];
    private readonly List<Label> _labels = [];

    public IReadOnlyList<Line> Lines => _lines;

    public IReadOnlyList<Label> Labels => _labels;

    public void Clear()
    {
        _lines.Clear();
        _labels.Clear();
    }

    public void AddLine(Vector3 from, Vector3 to, Vector4 colour) => _lines.Add(new Line(from, to, colour));

    public void AddLabel(Vector3 at, string text, Vector4 colour) => _labels.Add(new Label(at, text, colour));
}
