using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Rendering;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// A picture in its element's rectangle, tinted by <see cref="Color"/> (its alpha included), optionally filled
/// only in part (progress bars, round gauges). Refers to its picture; the picture belongs to whoever made it.
/// Without a picture it is a plain rectangle of its colour.
/// </summary>
public sealed class UiImage : Component
{
    /// <summary>The picture shown; null shows the colour alone.</summary>
    public Texture? Sprite { get; set; }

    /// <summary>A picture fed by someone else (a camera's render target); when set it wins over <see cref="Sprite"/>.</summary>
    public IUiPicture? Picture { get; set; }

    /// <summary>Red, green, blue, alpha in 0..1; multiplies the picture.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.W;
        set => Color = Color with { W = value };
    }

    public ImageFill Fill { get; set; }

    /// <summary>How much of the picture shows, 0..1 (clamped when written).</summary>
    public float FillAmount
    {
        get;
        set => field = GameMath.Clamp01(float.IsNaN(value) ? 0f : value);
    } = 1f;

    /// <summary>Fill from the right, the top, or anticlockwise, instead of the usual direction.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Keep the picture's proportions inside the rectangle (centred, bands left empty).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether pointers hit this image (a full-screen fade should not block the controls).</summary>
    public bool TakesPointers { get; set; } = true;

    /// <summary>Shows only the circle inscribed in the picture (a round map); the circle turns with the element.</summary>
    public bool Round { get; set; }

    /// <summary>The picture to draw now: the fed one, else the sprite.</summary>
    public Texture? CurrentTexture => Picture?.Texture ?? Sprite;

    /// <summary>The part of the element's rectangle the picture covers, as fractions (0..1) of it.</summary>
    public ScreenRect PictureArea()
    {
        Texture? t = CurrentTexture;
        if (!PreserveAspect || t == null) return new ScreenRect(0f, 0f, 1f, 1f);
        UiLayout l = Owner.GetComponent<UiRect>()?.FrameLayout ?? default;
        return AspectArea(t.Width, t.Height, l.Rect.Width, l.Rect.Height);
    }

    /// <summary>A picture of w×h fitted into a box of bw×bh, centred, as fractions of the box.</summary>
    public static ScreenRect AspectArea(float w, float h, float bw, float bh)
    {
        if (w <= 0f || h <= 0f || bw <= 0f || bh <= 0f) return new ScreenRect(0f, 0f, 1f, 1f);
        float picture = w / h, box = bw / bh;
        if (picture > box)
        {
            float fh = box / picture;
            return new ScreenRect(0f, (1f - fh) * 0.5f, 1f, fh);
        }
        float fw = picture / box;
        return new ScreenRect((1f - fw) * 0.5f, 0f, fw, 1f);
    }
}
