using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// Where a UI element lies on the screen this frame: its upright rectangle in pixels (y up), the pivot it turns
/// about, its total turn in degrees counter-clockwise and the canvas scale (pixels per canvas unit).
/// </summary>
public readonly record struct UiLayout(ScreenRect Rect, Vector2 Pivot, float Rotation, float Scale)
{
    /// <summary>True when the screen point (pixels, y up) lies on the element, its turn taken into account.</summary>
    public bool Contains(Vector2 point)
    {
        if (Rotation == 0f) return Rect.Contains(point);
        return Rect.Contains(Turn(point, Pivot, -Rotation));
    }

    /// <summary>The corner of the turned rectangle at normalised (u, v) of the upright one: (0, 0) lower left.</summary>
    public Vector2 Corner(float u, float v)
    {
        var p = new Vector2(Rect.X + Rect.Width * u, Rect.Y + Rect.Height * v);
        return Rotation == 0f ? p : Turn(p, Pivot, Rotation);
    }

    public static Vector2 Turn(Vector2 p, Vector2 about, float degrees)
    {
        float r = degrees * GameMath.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        Vector2 d = p - about;
        return about + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }
}
