using SopirNusantara.Engine;

namespace SopirNusantara.Content.Drawing;

/// <summary>Paints simple shapes and texts into a picture made in code (liveries, icons, boards).</summary>
public sealed class Painter(Texture target)
{
    public Texture Target { get; } = target;

    /// <summary>The red banner over a town's finish, its name in white capitals.</summary>
    public static Texture FinishBanner(string town)
    {
        var t = new Texture(512, 64, null, "spanduk");
        var p = new Painter(t);
        p.Fill(0xC0392B);
        p.TextCentred(town.ToUpperInvariant(), 256, 11, 480, 6, 0xFFFFFF);
        return t;
    }

    public static (byte R, byte G, byte B) Rgb(uint rgb) => ((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public void Fill(uint rgb, byte alpha = 255) => Rect(0, 0, Target.Width, Target.Height, rgb, alpha);

    public void Rect(int x, int y, int w, int h, uint rgb, byte alpha = 255)
    {
        var (r, g, b) = Rgb(rgb);
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        int x1 = Math.Min(Target.Width, x + w), y1 = Math.Min(Target.Height, y + h);
        for (int py = y0; py < y1; py++)
        {
            for (int px = x0; px < x1; px++) Blend(px, py, r, g, b, alpha);
        }
    }

    /// <summary>A vertical gradient from top colour to bottom colour.</summary>
    public void Gradient(int x, int y, int w, int h, uint top, uint bottom)
    {
        var (r0, g0, b0) = Rgb(top);
        var (r1, g1, b1) = Rgb(bottom);
        for (int py = 0; py < h; py++)
        {
            float t = h <= 1 ? 0f : py / (float)(h - 1);
            uint c = ((uint)Mix(r0, r1, t) << 16) | ((uint)Mix(g0, g1, t) << 8) | Mix(b0, b1, t);
            Rect(x, y + py, w, 1, c);
        }
    }

    private static byte Mix(byte a, byte b, float t) => (byte)(a + (b - a) * t);

    /// <summary>Writes a text with the pixel font, each font pixel as a scale×scale block; returns the drawn width.</summary>
    public int Text(string text, int x, int y, int scale, uint rgb)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int gx = x + i * (PixelFont.GlyphWidth + 1) * scale;
            for (int row = 0; row < PixelFont.GlyphHeight; row++)
            {
                for (int col = 0; col < PixelFont.GlyphWidth; col++)
                {
                    if (PixelFont.Ink(text[i], col, row)) Rect(gx + col * scale, y + row * scale, scale, scale, rgb);
                }
            }
        }
        return PixelFont.Measure(text) * scale;
    }

    /// <summary>Writes a text centred on (cx, y) at the largest scale that fits maxWidth (at most maxScale).</summary>
    public void TextCentred(string text, int cx, int y, int maxWidth, int maxScale, uint rgb)
    {
        int scale = Math.Max(1, Math.Min(maxScale, maxWidth / Math.Max(1, PixelFont.Measure(text))));
        Text(text, cx - PixelFont.Measure(text) * scale / 2, y, scale, rgb);
    }

    private void Blend(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * Target.Width + x) * 4;
        byte[] p = Target.Pixels;
        if (a == 255)
        {
            p[i] = r; p[i + 1] = g; p[i + 2] = b; p[i + 3] = 255;
            return;
        }
        float t = a / 255f;
        p[i] = Mix(p[i], r, t);
        p[i + 1] = Mix(p[i + 1], g, t);
        p[i + 2] = Mix(p[i + 2], b, t);
        p[i + 3] = (byte)Math.Max(p[i + 3], a);
    }
}
