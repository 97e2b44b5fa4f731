using System.Globalization;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// Which part of the player's picture goes on the bus: the centre of the cut-out (0..1 across and down the
/// picture) and a zoom of 1 (as much of the picture as the livery's 2:1 shape takes) to 4. Stored as text under a
/// key of our own beside the picture's path: "0.5,0.5,1". A text that does not read as three numbers in range is
/// the whole picture, centred.
/// </summary>
public readonly record struct LiveryCrop(float CentreX, float CentreY, float Zoom)
{
    public const float MaxZoom = 4f;

    public static readonly LiveryCrop Whole = new(0.5f, 0.5f, 1f);

    /// <summary>The settings key of a bus's cut-out.</summary>
    public static string Key(int busIndex) => "GambarPotong" + busIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>The settings key that marks a bus's picture as taken off (the picture's own key stays as it is).</summary>
    public static string RemovedKey(int busIndex) => "GambarHapus" + busIndex.ToString(CultureInfo.InvariantCulture);

    public static LiveryCrop Parse(string text)
    {
        string[] parts = text.Split(',');
        if (parts.Length != 3) return Whole;
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) ||
            !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) ||
            !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float z)) return Whole;
        if (!(x is >= 0f and <= 1f) || !(y is >= 0f and <= 1f) || !(z is >= 1f and <= MaxZoom)) return Whole;
        return new LiveryCrop(x, y, z);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{CentreX:0.###},{CentreY:0.###},{Zoom:0.###}");

    /// <summary>Moved by a share of the cut-out's own size, zoomed by a factor; kept in range.</summary>
    public LiveryCrop Moved(float dx, float dy, float zoomBy = 1f)
    {
        float z = Math.Clamp(Zoom * zoomBy, 1f, MaxZoom);
        float step = 0.5f / z;
        return new LiveryCrop(Math.Clamp(CentreX + dx * step, 0f, 1f), Math.Clamp(CentreY + dy * step, 0f, 1f), z);
    }

    /// <summary>The cut-out in picture pixels (x, y, width, height): 2:1, inside the picture, centred as near as it fits.</summary>
    public (int X, int Y, int W, int H) Region(int width, int height, float aspect = 2f)
    {
        float w = MathF.Min(width, height * aspect) / Zoom;
        float h = w / aspect;
        float x = Math.Clamp(CentreX * width - w / 2f, 0f, width - w);
        float y = Math.Clamp(CentreY * height - h / 2f, 0f, height - h);
        int iw = Math.Max(1, (int)w), ih = Math.Max(1, (int)h);
        return (Math.Clamp((int)x, 0, width - iw), Math.Clamp((int)y, 0, height - ih), iw, ih);
    }

    /// <summary>The cut-out as a new picture of at most maxWidth × maxWidth/2 pixels (the picture is not changed).</summary>
    public Texture Apply(Texture source, int maxWidth = 1024)
    {
        var (rx, ry, rw, rh) = Region(source.Width, source.Height);
        int ow = Math.Min(maxWidth, rw), oh = Math.Max(1, Math.Min(maxWidth / 2, rh));
        var result = new Texture(ow, oh, null, source.Name + "-potong");
        byte[] src = source.Pixels, dst = result.Pixels;
        for (int y = 0; y < oh; y++)
        {
            int sy = ry + (int)((y + 0.5f) * rh / oh);
            for (int x = 0; x < ow; x++)
            {
                int sx = rx + (int)((x + 0.5f) * rw / ow);
                int s = (sy * source.Width + sx) * 4, d = (y * ow + x) * 4;
                dst[d] = src[s];
                dst[d + 1] = src[s + 1];
                dst[d + 2] = src[s + 2];
                dst[d + 3] = src[s + 3];
            }
        }
        return result;
    }
}
