/*
 * Draws each accessory icon from code into a new texture on every call. An icon method passes Draw
 * a name and a paint action; Draw clears the picture and runs the action on a Canvas, whose lines,
 * discs and rectangles all end in Set. Coordinates are pixels with y growing downwards. Set writes
 * full white or nothing, so overlapping shapes merge and their order does not matter.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// The accessory buttons' icons, drawn in white on transparency at 64×64 so the button's face shows through:
/// lamp, high beam, the two arrows, the hazard triangle, the strobe dome, the wiper and the luggage hatch.
/// </summary>
public static class AccessoryIcons
{
    /// <summary>
    /// The shapes use literal coordinates laid out for 64 pixels, so changing this alone resizes
    /// the picture but not the drawing.
    /// </summary>
    private const int Size = 64;

    public static Texture MainLights() => Draw("ikon-lampu", c =>
    {
        Lamp(c);
        // Dipped rays slanting down.
        for (int i = 0; i < 4; i++) c.Line(new(34, 20 + i * 8), new(56, 26 + i * 8), 2.2f);
    });

    public static Texture HighBeam() => Draw("ikon-lampu-jauh", c =>
    {
        Lamp(c);
        for (int i = 0; i < 4; i++) c.Line(new(34, 20 + i * 8), new(58, 20 + i * 8), 2.2f);
    });

    public static Texture Left() => Draw("ikon-kiri", c => Arrow(c, -1f));

    public static Texture Right() => Draw("ikon-kanan", c => Arrow(c, 1f));

    public static Texture Hazard() => Draw("ikon-hazard", c =>
    {
        Vector2 a = new(32, 8), b = new(58, 54), d = new(6, 54);
        c.Line(a, b, 3.2f); c.Line(b, d, 3.2f); c.Line(d, a, 3.2f);
        Vector2 a2 = new(32, 24), b2 = new(45, 46), d2 = new(19, 46);
        c.Line(a2, b2, 2.4f); c.Line(b2, d2, 2.4f); c.Line(d2, a2, 2.4f);
    });

    public static Texture Strobe() => Draw("ikon-strobo", c =>
    {
        c.Disc(new(32, 40), 13f, upperHalfOnly: true);
        c.Fill(14, 40, 36, 8);
        for (int i = -2; i <= 2; i++)
        {
            // Five rays, 0.55 radians apart, fan out from -1.1 to 1.1. Angle 0 points straight up
            // because the cosine is negated: that ray runs from (32, 17) to (32, 9), clear of the
            // dome.
            float a = i * 0.55f;
            var dir = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            c.Line(new Vector2(32, 36) + dir * 19f, new Vector2(32, 36) + dir * 27f, 2.4f);
        }
    });

    public static Texture Wiper() => Draw("ikon-wiper", c =>
    {
        // The swept arc of the glass and one arm across it.
        for (int i = 0; i < 24; i++)
        {
            // 24 steps of 0.104 radians sweep from -1.25 to about 1.25, nearly even about the
            // upright. Each piece ends at the angle where the next starts, which leaves no gaps in
            // the arc.
            float a0 = -1.25f + i * 0.104f, a1 = a0 + 0.104f;
            var p0 = new Vector2(32 + MathF.Sin(a0) * 26f, 52 - MathF.Cos(a0) * 26f);
            var p1 = new Vector2(32 + MathF.Sin(a1) * 26f, 52 - MathF.Cos(a1) * 26f);
            c.Line(p0, p1, 2.2f);
        }
        c.Line(new(8, 54), new(56, 54), 2.2f);
        c.Line(new(32, 52), new(46, 30), 3.2f);
        c.Disc(new(32, 52), 4f);
    });

    public static Texture Hatch() => Draw("ikon-bagasi", c =>
    {
        // The body with the hatch swung up and out.
        c.Line(new(8, 56), new(56, 56), 2.6f);
        c.Line(new(8, 56), new(8, 30), 2.6f);
        c.Line(new(56, 56), new(56, 30), 2.6f);
        c.Line(new(8, 30), new(56, 30), 2.6f);
        c.Line(new(8, 30), new(22, 10), 3f);
        c.Line(new(22, 10), new(60, 10), 3f);
        c.Line(new(60, 10), new(56, 30), 3f);
        c.Fill(26, 40, 12, 6);
    });

    private static void Lamp(Canvas c)
    {
        // The lamp's rounded back and flat front.
        c.Disc(new(26, 32), 14f, leftHalfOnly: true);
        // Rows 18 to 46 match the height of the disc, 32 ± 14, so the flat front meets the rounded
        // back.
        c.Fill(26, 18, 4, 29);
    }

    private static void Arrow(Canvas c, float dir)
    {
        float tip = 32 + dir * 24, back = 32 - dir * 22, neck = 32 + dir * 4;
        for (int y = 10; y <= 54; y++)
        {
            // The head is widest at row 32 and narrows to nothing at rows 10 and 54. For dir 1 the
            // neck is at 36 and row 32 reaches 36 + 22 × 0.9 = 55.8, so columns 36 to 55 are set.
            float half = 22f * (1f - MathF.Abs(y - 32) / 22f);
            if (half < 0f) continue;
            float x0 = MathF.Min(neck, neck + dir * half * 0.9f), x1 = MathF.Max(neck, neck + dir * half * 0.9f);
            for (int x = (int)x0; x <= (int)x1; x++) c.Set(x, y);
        }
        // The smaller of the two ends is the left edge whichever way the arrow points: columns 10
        // to 36 for dir 1, 28 to 54 for dir -1.
        c.Fill((int)MathF.Min(back, neck), 25, (int)MathF.Abs(neck - back) + 1, 15);
        _ = tip;
    }

    private static Texture Draw(string name, Action<Canvas> paint)
    {
        var t = new Texture(Size, Size, null, name);
        for (int y = 0; y < Size; y++) for (int x = 0; x < Size; x++) t.SetPixel(x, y, 255, 255, 255, 0);
        paint(new Canvas(t));
        return t;
    }

    /// <summary>White strokes and fills on a transparent picture.</summary>
    private readonly struct Canvas(Texture t)
    {
        public void Set(int x, int y)
        {
            // Pixels outside the picture are dropped, so the shape methods need no clipping of
            // their own.
            if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) return;
            t.SetPixel(x, y, 255, 255, 255, 255);
        }

        public void Fill(int x, int y, int w, int h)
        {
            for (int j = y; j < y + h; j++) for (int i = x; i < x + w; i++) Set(i, j);
        }

        public void Line(Vector2 a, Vector2 b, float width)
        {
            float r = width / 2f;
            int x0 = (int)MathF.Floor(MathF.Min(a.X, b.X) - r), x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + r);
            int y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y) - r), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + r);
            Vector2 ab = b - a;
            // The floor keeps the division below defined when both ends coincide; the stroke then
            // becomes a round dot.
            float len2 = MathF.Max(ab.LengthSquared(), 1e-4f);
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // The nearest point on the segment, as a fraction from a to b; clamping it
                    // gives round ends. Distances are taken from pixel centres, so a level line at
                    // y 54 of width 2.2 fills rows 53 and 54.
                    float s = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                    if (Vector2.Distance(p, a + ab * s) <= r) Set(x, y);
                }
            }
        }

        public void Disc(Vector2 c, float radius, bool leftHalfOnly = false, bool upperHalfOnly = false)
        {
            for (int y = (int)(c.Y - radius); y <= (int)(c.Y + radius); y++)
            {
                for (int x = (int)(c.X - radius); x <= (int)(c.X + radius); x++)
                {
                    // The half tests compare the pixel's index, not its centre, so the middle
                    // column or row is kept and joins the rectangle drawn against it.
                    if (leftHalfOnly && x > c.X) continue;
                    if (upperHalfOnly && y > c.Y) continue;
                    if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) <= radius) Set(x, y);
                }
            }
        }
    }
}
