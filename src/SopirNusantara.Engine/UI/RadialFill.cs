using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

/// <summary>The outline of a radially filled square, for drawing a round gauge or a cool-down as a triangle fan.</summary>
public static class RadialFill
{
    /// <summary>Most points <see cref="Outline"/> writes: the centre, the start, four corners, the end.</summary>
    public const int MaxPoints = 7;

    /// <summary>
    /// Writes the fan of a sector that starts at the top and sweeps clockwise (anticlockwise when asked) over
    /// amount × 360°, in fractions of the square (0, 0) lower left: the centre first, then the rim in order.
    /// Returns how many points were written (0 for an empty fill).
    /// </summary>
    public static int Outline(float amount, bool anticlockwise, Span<Vector2> points)
    {
        amount = GameMath.Clamp01(amount);
        if (amount <= 0f) return 0;
        float sweep = amount * 360f;
        float dir = anticlockwise ? 1f : -1f;
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = Rim(90f);
        // The corners lie 45°, 135°, 225° and 315° along the sweep from the top.
        for (float corner = 45f; corner < sweep; corner += 90f) points[n++] = Rim(90f + dir * corner);
        points[n++] = Rim(90f + dir * sweep);
        return n;
    }

    private static Vector2 Rim(float degrees)
    {
        float r = degrees * GameMath.Deg2Rad;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * (0.5f / m);
    }
}
