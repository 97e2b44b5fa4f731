using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's: anchors (fractions of the parent, lower-left and upper-right),
/// the offsets of its lower-left and upper-right corners from those anchors in canvas units, and a pivot (fraction
/// of its own size) that it turns about. The turn is the object's own rotation about its z axis (positive:
/// counter-clockwise). Screen values (<see cref="ScreenPosition"/>, <see cref="Layout"/>) are pixels with y up from the
/// bottom-left corner of the window, whatever the canvas scale. The object's 3D position is not used.
/// </summary>
public sealed class UiRect : Component
{
    internal UiLayout FrameLayout;
    internal int VisibleStamp = -1;
    internal bool FrameInteractable;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the lower-left corner from the lower-left anchor, in canvas units.</summary>
    public Vector2 OffsetMin { get; set; } = new(-50f, -50f);

    /// <summary>Offset of the upper-right corner from the upper-right anchor, in canvas units.</summary>
    public Vector2 OffsetMax { get; set; } = new(50f, 50f);

    /// <summary>
    /// When set, this element's own offsets and size are screen pixels rather than canvas units; its children still
    /// use canvas units. For margins that must match something measured in pixels, such as the banner.
    /// </summary>
    public bool PixelOffsets { get; set; }

    /// <summary>How much bigger the element is than the span of its anchors; its size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            Vector2 at = AnchoredPosition;
            OffsetMin = at - value * Pivot;
            OffsetMax = at + value * (Vector2.One - Pivot);
        }
    }

    /// <summary>The pivot's place relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + Pivot * (OffsetMax - OffsetMin);
        set
        {
            Vector2 d = value - AnchoredPosition;
            OffsetMin += d;
            OffsetMax += d;
        }
    }

    /// <summary>Places the element with both anchors at one point of the parent, its pivot there plus an offset.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        OffsetMin = anchoredPosition - size * pivot;
        OffsetMax = anchoredPosition + size * (Vector2.One - pivot);
    }

    /// <summary>Stretches the element over its parent, inset by the given margins (canvas units).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>The element's size in canvas units, as laid out in its parent now.</summary>
    public Vector2 Size
    {
        get
        {
            UiLayout l = Layout;
            return PixelOffsets ? l.Rect.Size : l.Rect.Size / l.Scale;
        }
    }

    /// <summary>Gives the element this size (canvas units) with its current anchors, keeping the pivot in place.</summary>
    public void SetSize(Vector2 size)
    {
        UiLayout parent = ParentLayout();
        Vector2 span = (AnchorMax - AnchorMin) * (PixelOffsets ? parent.Rect.Size : parent.Rect.Size / parent.Scale);
        SizeDelta = size - span;
    }

    /// <summary>The pivot on the screen, in pixels (y up).</summary>
    public Vector2 ScreenPosition => Layout.Pivot;

    /// <summary>The turn about the pivot in degrees, counter-clockwise, from the object's world rotation.</summary>
    public float Angle => RotationOf(Owner);

    /// <summary>The element on the screen now, computed from the current values up the tree.</summary>
    public UiLayout Layout => Owner.GetComponent<UiCanvas>() is { } canvas ? canvas.RootLayout : Compute(ParentLayout());

    /// <summary>The canvas the element belongs to, or null when it is not under one.</summary>
    public UiCanvas? Canvas => Owner.GetComponentInParent<UiCanvas>();

    /// <summary>True when the element was drawn in the last UI pass (active, under a canvas, group alpha above 0).</summary>
    public bool IsVisible => Engine.FindSystem<UiSystem>() is { } ui && VisibleStamp == ui.Stamp;

    internal UiLayout ParentLayout()
    {
        for (SceneObject? p = Owner.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<UiRect>() is { } r) return r.Layout;
            if (p.GetComponent<UiCanvas>() is { } c) return c.RootLayout;
        }
        UiCanvas? own = Owner.GetComponent<UiCanvas>();
        if (own != null) return own.RootLayout;
        ScreenInfo s = Engine.Screen;
        var screen = new ScreenRect(0f, 0f, s.Width, s.Height);
        return new UiLayout(screen, screen.Center, 0f, 1f);
    }

    /// <summary>This element's layout inside a parent laid out as given.</summary>
    public UiLayout Compute(in UiLayout parent)
    {
        float k = parent.Scale;
        float own = PixelOffsets ? 1f : k;
        Vector2 pMin = parent.Rect.Min, pSize = parent.Rect.Size;
        Vector2 min = pMin + AnchorMin * pSize + OffsetMin * own;
        Vector2 max = pMin + AnchorMax * pSize + OffsetMax * own;
        Vector2 size = Vector2.Max(max - min, Vector2.Zero);
        Vector2 pivot = min + Pivot * size;
        // Children lie in the parent's upright frame; a turned parent carries their pivots round with it.
        if (parent.Rotation != 0f) pivot = UiLayout.Turn(pivot, parent.Pivot, parent.Rotation);
        Vector2 origin = pivot - Pivot * size;
        return new UiLayout(new ScreenRect(origin.X, origin.Y, size.X, size.Y), pivot, RotationOf(Owner), k);
    }

    internal static float RotationOf(SceneObject o)
    {
        Quaternion q = o.Rotation;
        if (q.Z == 0f && q.X == 0f && q.Y == 0f) return 0f;
        float z = GameMath.ToEuler(q).Z;
        return z > 180f ? z - 360f : z;
    }
}
