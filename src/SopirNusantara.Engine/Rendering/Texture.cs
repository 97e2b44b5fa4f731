namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, rows from the top. The window uploads it to the graphics card on
/// first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bilinear filtering when drawn scaled (off: nearest pixel, for pixel art and icons).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeat outside 0..1 texture coordinates (off: clamp to the edge).</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the window re-uploads a changed picture.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>A picture of one colour.</summary>
    public static Texture Solid(byte r, byte g, byte b, byte a = 255, int size = 4)
    {
        var t = new Texture(size, size, null, "solid");
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) t.SetPixel(x, y, r, g, b, a);
        return t;
    }
}
