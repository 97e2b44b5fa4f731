using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Rendering;

namespace SopirNusantara.Engine.UI;

/// <summary>Short ways to make the usual UI elements as scene objects (for scene content and the platform's own screens).</summary>
public static class UiBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A canvas at the root of the scene, or under a parent.</summary>
    public static UiCanvas Canvas(Scene scene, string name, int sortOrder = 0, SceneObject? parent = null)
    {
        SceneObject o = parent == null ? scene.CreateObject(name) : parent.AddChild(name);
        UiCanvas c = o.AddComponent(new UiCanvas { SortOrder = sortOrder });
        o.AddComponent<UiRect>();
        return c;
    }

    /// <summary>An empty element: anchors, pivot, offset of the pivot from the anchor point and size in canvas units.</summary>
    public static UiRect Element(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject o = parent.AddChild(name);
        UiRect r = o.AddComponent<UiRect>();
        r.Place(anchor, pivot, position, size);
        return r;
    }

    /// <summary>An element that fills its parent, inset by a margin.</summary>
    public static UiRect Fill(SceneObject parent, string name, float margin = 0f)
    {
        SceneObject o = parent.AddChild(name);
        UiRect r = o.AddComponent<UiRect>();
        r.Stretch(margin, margin, margin, margin);
        return r;
    }

    public static UiImage Image(UiRect rect, Vector4 color, Texture? sprite = null)
    {
        UiImage i = rect.Owner.AddComponent<UiImage>();
        i.Color = color;
        i.Sprite = sprite;
        return i;
    }

    public static UiText Text(UiRect rect, string text, float size = 36f, TextAlign align = TextAlign.Center, Vector4? color = null)
    {
        UiText t = rect.Owner.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Align = align;
        t.Color = color ?? Vector4.One;
        return t;
    }

    /// <summary>A button with a coloured face and a caption filling it.</summary>
    public static UiButton Button(UiRect rect, string caption, Vector4 face, Action? onClick = null, float textSize = 34f)
    {
        Image(rect, face);
        UiButton b = rect.Owner.AddComponent<UiButton>();
        if (onClick != null) b.Clicked += onClick;
        UiRect label = Fill(rect.Owner, "Label", 6f);
        Text(label, caption, textSize);
        return b;
    }

    /// <summary>A colour from 0..255 bytes.</summary>
    public static Vector4 Rgba(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
