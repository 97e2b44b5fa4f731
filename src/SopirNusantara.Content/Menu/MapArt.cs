using SopirNusantara.Content.Drawing;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Menu;

/// <summary>The destination map drawn in code: sea, two islands joined by a ferry line, roads and town dots.</summary>
public static class MapArt
{
    public const int Width = 1024;
    public const int Height = 576;

    public static Texture Paint()
    {
        var tex = new Texture(Width, Height, null, "peta");
        var p = new Painter(tex);
        p.Gradient(0, 0, Width, Height, 0x2E86C1, 0x1B4F72);
        // Land: soft-edged blobs, a western island and an eastern one.
        Blob(p, 0.27f, 0.47f, 0.22f, 0.40f, 0x7DBE5A);
        Blob(p, 0.77f, 0.46f, 0.19f, 0.38f, 0x7DBE5A);
        Blob(p, 0.28f, 0.50f, 0.15f, 0.28f, 0x6AAE4C);
        Blob(p, 0.77f, 0.50f, 0.12f, 0.26f, 0x6AAE4C);
        Blob(p, 0.86f, 0.26f, 0.04f, 0.06f, 0x3A78B5); // a lake by Danau Indah

        Destinations.Town prev = Destinations.Start;
        foreach (Destinations.Town t in Destinations.All)
        {
            bool ferry = prev.MapX < 0.5f && t.MapX >= 0.5f;
            Line(p, prev.MapX, prev.MapY, t.MapX, t.MapY, ferry ? 0xFFFFFFu : 0x5D4037u, ferry ? 2 : 5, ferry);
            prev = t;
        }
        Dot(p, Destinations.Start.MapX, Destinations.Start.MapY, 12, 0x263238);
        foreach (Destinations.Town t in Destinations.All) Dot(p, t.MapX, t.MapY, 14, 0xC0392B);
        return tex;
    }

    private static void Blob(Painter p, float cx, float cy, float rx, float ry, uint rgb)
    {
        int x0 = (int)((cx - rx) * Width), x1 = (int)((cx + rx) * Width);
        int y0 = (int)((cy - ry) * Height), y1 = (int)((cy + ry) * Height);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float dx = (x / (float)Width - cx) / rx, dy = (y / (float)Height - cy) / ry;
                // A wobbly coastline instead of a perfect ellipse.
                float wobble = 0.08f * MathF.Sin(x * 0.05f) + 0.06f * MathF.Cos(y * 0.07f);
                if (dx * dx + dy * dy < 1f + wobble) p.Rect(x, y, 1, 1, rgb);
            }
        }
    }

    private static void Line(Painter p, float ax, float ay, float bx, float by, uint rgb, int thickness, bool dashed)
    {
        float x0 = ax * Width, y0 = ay * Height, x1 = bx * Width, y1 = by * Height;
        int steps = (int)MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        for (int i = 0; i <= steps; i++)
        {
            if (dashed && i / 10 % 2 == 1) continue;
            float t = steps == 0 ? 0f : i / (float)steps;
            p.Rect((int)(x0 + (x1 - x0) * t) - thickness / 2, (int)(y0 + (y1 - y0) * t) - thickness / 2, thickness, thickness, rgb);
        }
    }

    private static void Dot(Painter p, float fx, float fy, int radius, uint rgb)
    {
        int cx = (int)(fx * Width), cy = (int)(fy * Height);
        for (int y = -radius; y <= radius; y++)
        {
            for (int x = -radius; x <= radius; x++)
            {
                int d = x * x + y * y;
                if (d <= radius * radius) p.Rect(cx + x, cy + y, 1, 1, d >= (radius - 3) * (radius - 3) ? 0xFFFFFF : rgb);
            }
        }
    }
}
