namespace SopirNusantara.Engine.UI;

/// <summary>A button of the debug panel as drawn this pass: pixels from the top-left corner of the window.</summary>
public readonly record struct DebugButton(float X, float Y, float Width, float Height, string Caption, bool Held)
{
    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
