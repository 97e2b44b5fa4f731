using System.Numerics;
using System.Text;
using Raylib_cs;
using SopirNusantara.Engine;
using EngineTexture = SopirNusantara.Engine.Rendering.Texture;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// Draws the UI in the window. The UI pass (rendering phase) queues its items here; the window then draws them as
/// its last layer, so the UI lies over the cameras and any debug view, and the debug panel over everything.
/// Owns the font and the queue; the pictures belong to the shared texture cache.
/// </summary>
public sealed class RaylibUiRenderer : IUiRenderer, IWindowLayer, IDisposable
{
    private enum Kind { Image, Text, Help, Debug }

    private struct Item
    {
        public Kind Kind;
        public UiImage? Image;
        public UiText? Text;
        public UiLayout Layout;
        public Vector4 Color;
        public DebugButton Button;
    }

    /// <summary>
    /// A text laid out in lines, kept until the text, size or width changes: the lines are UTF-8, each ended by a
    /// zero, in one reused buffer, so laying out and drawing a changed text allocates nothing once the buffers fit.
    /// </summary>
    private sealed class Wrapped
    {
        public int Version = -1;
        public float Size, Width;
        public bool Wrap;
        public byte[] Source = new byte[64];
        public byte[] Lines = new byte[64];
        public int LinesLength;
        public readonly List<int> Starts = [];
        public readonly List<float> Widths = [];
    }

    private readonly GameEngine _engine;
    private readonly List<Item> _items = [];
    private readonly Dictionary<UiText, Wrapped> _wrapped = new(ReferenceEqualityComparer.Instance);
    private int _generation;
    private readonly Font _font;
    private readonly bool _ownFont;
    private string _helpTitle = "";
    private IReadOnlyList<string> _helpLines = [];
    private ScreenRect _helpBox;
    private float _helpSize;
    private int _helpColumns = 1;

    public RaylibUiRenderer(GameEngine engine)
    {
        _engine = engine;
        (_font, _ownFont, FontSource) = UiFont.Load();
    }

    /// <summary>Where the font came from, for the log.</summary>
    public string FontSource { get; }

    /// <summary>
    /// Lets the scene renderer show a camera's render target where its stand-in picture is used: return the GPU
    /// texture and whether it is upside down (render textures are), or null for an ordinary picture.
    /// </summary>
    public static Func<EngineTexture, (Texture2D Gpu, bool FlipY)?>? TextureOverride { get; set; }

    public void DrawImage(UiImage image, in UiLayout layout, Vector4 color) =>
        _items.Add(new Item { Kind = Kind.Image, Image = image, Layout = layout, Color = color });

    public void DrawText(UiText text, in UiLayout layout, Vector4 color) =>
        _items.Add(new Item { Kind = Kind.Text, Text = text, Layout = layout, Color = color });

    public void DrawHelp(string title, IReadOnlyList<string> lines, in ScreenRect box, float textSize, int columns)
    {
        _helpColumns = columns;
        _helpTitle = title;
        _helpLines = lines;
        _helpBox = box;
        _helpSize = textSize;
        _items.Add(new Item { Kind = Kind.Help });
    }

    public void DrawDebugButton(in DebugButton button) => _items.Add(new Item { Kind = Kind.Debug, Button = button });

    /// <summary>The window's last layer: draws what the UI pass queued, then forgets it.</summary>
    public void Draw(GameEngine engine)
    {
        float h = engine.Screen.Height;
        foreach (Item item in _items)
        {
            switch (item.Kind)
            {
                case Kind.Image: DrawImageNow(item.Image!, item.Layout, item.Color, h); break;
                case Kind.Text: DrawTextNow(item.Text!, item.Layout, item.Color, h); break;
                case Kind.Help: DrawHelpNow(h); break;
                case Kind.Debug: DrawDebugNow(item.Button); break;
            }
        }
        _items.Clear();
        if (_wrapped.Count > 4096) _wrapped.Clear();
        if (engine.Scenes.Generation != _generation)
        {
            // A text of the old scene would keep its whole scene reachable.
            _generation = engine.Scenes.Generation;
            foreach (UiText t in _wrapped.Keys) if (t.IsRemoved) _wrapped.Remove(t);
        }
    }

    private static Color ToColor(Vector4 c) => new(
        (byte)(GameMath.Clamp01(c.X) * 255f + 0.5f), (byte)(GameMath.Clamp01(c.Y) * 255f + 0.5f),
        (byte)(GameMath.Clamp01(c.Z) * 255f + 0.5f), (byte)(GameMath.Clamp01(c.W) * 255f + 0.5f));

    // ----- images -----

    private static void DrawImageNow(UiImage image, in UiLayout layout, Vector4 colour, float screenH)
    {
        uint texId = Rlgl.GetTextureIdDefault();
        bool flip = false;
        EngineTexture? tex = image.CurrentTexture;
        if (tex != null)
        {
            if (TextureOverride?.Invoke(tex) is { } over)
            {
                texId = over.Gpu.Id;
                flip = over.FlipY;
            }
            else
            {
                texId = RaylibTextureCache.Shared.Get(tex).Id;
            }
        }
        ScreenRect area = tex == null ? new ScreenRect(0f, 0f, 1f, 1f) : image.PictureArea();
        Color c = ToColor(colour);
        float amount = image.FillAmount;
        if (image.Fill != ImageFill.None && amount <= 0f) return;

        if (image.Fill == ImageFill.Radial && amount < 1f)
        {
            Span<Vector2> fan = stackalloc Vector2[RadialFill.MaxPoints];
            int n = RadialFill.Outline(amount, image.FillFromEnd, fan);
            Rlgl.SetTexture(texId);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.CheckRenderBatchLimit(4 * n);
            for (int i = 1; i + 1 < n; i++) Triangle(layout, area, fan[0], fan[i], fan[i + 1], flip, screenH);
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }

        if (image.Round)
        {
            // A fan about the middle of the picture: a circle stays a circle however the element turns.
            const int segments = 48;
            var mid = new Vector2(0.5f, 0.5f);
            Rlgl.SetTexture(texId);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.CheckRenderBatchLimit(4 * segments);
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                Triangle(layout, area, mid, mid + 0.5f * new Vector2(MathF.Cos(a0), MathF.Sin(a0)), mid + 0.5f * new Vector2(MathF.Cos(a1), MathF.Sin(a1)), flip, screenH);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            return;
        }

        // Horizontal and vertical fills show a strip of the picture from one edge.
        float u0 = 0f, u1 = 1f, v0 = 0f, v1 = 1f;
        if (image.Fill == ImageFill.Horizontal && amount < 1f)
        {
            if (image.FillFromEnd) u0 = 1f - amount;
            else u1 = amount;
        }
        else if (image.Fill == ImageFill.Vertical && amount < 1f)
        {
            if (image.FillFromEnd) v0 = 1f - amount;
            else v1 = amount;
        }
        var a = new Vector2(u0, v0);
        var b = new Vector2(u1, v0);
        var d = new Vector2(u1, v1);
        var e = new Vector2(u0, v1);
        Rlgl.SetTexture(texId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Triangle(layout, area, a, b, d, flip, screenH);
        Triangle(layout, area, a, d, e, flip, screenH);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One triangle of picture fractions (0..1, y up) inside the picture's area, wound the way raylib keeps.</summary>
    private static void Triangle(in UiLayout layout, ScreenRect area, Vector2 p0, Vector2 p1, Vector2 p2, bool flip, float screenH)
    {
        Vector2 s0 = Screen(layout, area, p0, screenH), s1 = Screen(layout, area, p1, screenH), s2 = Screen(layout, area, p2, screenH);
        // Counter-clockwise on a y-down screen, or back-face culling drops it.
        float cross = (s1.X - s0.X) * (s2.Y - s0.Y) - (s1.Y - s0.Y) * (s2.X - s0.X);
        if (cross > 0f)
        {
            (s1, s2) = (s2, s1);
            (p1, p2) = (p2, p1);
        }
        Vertex(s0, p0, flip);
        Vertex(s1, p1, flip);
        Vertex(s2, p2, flip);
        // The batch draws quads (a new mode would drop the texture): a triangle is a quad with a repeated corner.
        Vertex(s2, p2, flip);
    }

    private static Vector2 Screen(in UiLayout layout, ScreenRect area, Vector2 p, float screenH)
    {
        Vector2 corner = layout.Corner(area.X + p.X * area.Width, area.Y + p.Y * area.Height);
        return new Vector2(corner.X, screenH - corner.Y);
    }

    private static void Vertex(Vector2 screen, Vector2 picture, bool flip)
    {
        // Pictures keep rows from the top; render targets come upside down.
        Rlgl.TexCoord2f(picture.X, flip ? picture.Y : 1f - picture.Y);
        Rlgl.Vertex2f(screen.X, screen.Y);
    }

    // ----- texts -----

    private Wrapped Wrap(UiText text, float size, float width)
    {
        if (!_wrapped.TryGetValue(text, out Wrapped? w))
        {
            w = new Wrapped();
            _wrapped[text] = w;
        }
        if (w.Version == text.Version && w.Size == size && w.Width == width && w.Wrap == text.Wrap) return w;
        w.Version = text.Version;
        w.Size = size;
        w.Width = width;
        w.Wrap = text.Wrap;
        w.Starts.Clear();
        w.Widths.Clear();
        w.LinesLength = 0;

        ReadOnlySpan<char> chars = text.Chars;
        int n = Encoding.UTF8.GetByteCount(chars);
        if (w.Source.Length < n) w.Source = new byte[Math.Max(n, w.Source.Length * 2)];
        Encoding.UTF8.GetBytes(chars, w.Source);
        // Line breaks and spaces are single bytes in UTF-8 and never part of another character.
        ReadOnlySpan<byte> all = w.Source.AsSpan(0, n);
        int p = 0;
        while (true)
        {
            int nl = all[p..].IndexOf((byte)'\n');
            int end = nl < 0 ? n : p + nl;
            if (!text.Wrap) AddLine(w, all[p..end], size);
            else WrapParagraph(w, all, p, end, size, width);
            if (nl < 0) break;
            p = end + 1;
        }
        return w;
    }

    // Words go on the line while it fits; a word that does not starts the next line (spaces before it dropped), and
    // a word wider than the whole width has a line of its own.
    private void WrapParagraph(Wrapped w, ReadOnlySpan<byte> all, int from, int to, float size, float width)
    {
        int lineStart = from, lineEnd = from;
        bool lineEmpty = true;
        int p = from;
        while (true)
        {
            int sp = all[p..to].IndexOf((byte)' ');
            int wordEnd = sp < 0 ? to : p + sp;
            if (lineEmpty)
            {
                lineStart = p;
                lineEnd = wordEnd;
                lineEmpty = wordEnd == p;
            }
            else if (Measure(all[lineStart..wordEnd], size) > width)
            {
                AddLine(w, all[lineStart..lineEnd], size);
                lineStart = p;
                lineEnd = wordEnd;
                lineEmpty = wordEnd == p;
            }
            else
            {
                lineEnd = wordEnd;
            }
            if (sp < 0) break;
            p = wordEnd + 1;
        }
        AddLine(w, lineEmpty ? [] : all[lineStart..lineEnd], size);
    }

    private void AddLine(Wrapped w, ReadOnlySpan<byte> line, float size)
    {
        int need = w.LinesLength + line.Length + 1;
        if (w.Lines.Length < need) Array.Resize(ref w.Lines, Math.Max(need, w.Lines.Length * 2));
        w.Starts.Add(w.LinesLength);
        line.CopyTo(w.Lines.AsSpan(w.LinesLength));
        w.Lines[w.LinesLength + line.Length] = 0;
        w.LinesLength = need;
        w.Widths.Add(line.IsEmpty ? 0f : MeasureLine(w.Lines, w.Starts[^1], size));
    }

    private byte[] _measure = new byte[256];

    /// <summary>Width of UTF-8 text that has no zero at its end yet: measured from a copy that has one.</summary>
    private float Measure(ReadOnlySpan<byte> utf8, float size)
    {
        if (utf8.IsEmpty) return 0f;
        if (_measure.Length < utf8.Length + 1) _measure = new byte[Math.Max(utf8.Length + 1, _measure.Length * 2)];
        utf8.CopyTo(_measure);
        _measure[utf8.Length] = 0;
        return MeasureLine(_measure, 0, size);
    }

    private unsafe float MeasureLine(byte[] zeroEnded, int start, float size)
    {
        fixed (byte* p = zeroEnded) return Rl.MeasureTextEx(_font, (sbyte*)(p + start), size, Spacing(size)).X;
    }

    private float Measure(string s, float size) => s.Length == 0 ? 0f : Rl.MeasureTextEx(_font, s, size, Spacing(size)).X;

    private static float Spacing(float size) => size / 32f;

    private void DrawTextNow(UiText text, in UiLayout layout, Vector4 colour, float screenH)
    {
        float size = MathF.Max(1f, text.FontSize * layout.Scale);
        ScreenRect r = layout.Rect;
        Wrapped w = Wrap(text, size, r.Width);
        float lineH = size * 1.15f;
        float blockH = lineH * w.Starts.Count;
        int col = (int)text.Align % 3, row = (int)text.Align / 3;
        float top = row switch
        {
            0 => r.Max.Y,
            1 => r.Center.Y + blockH / 2f,
            _ => r.Y + blockH,
        };
        Color c = ToColor(colour);
        Vector2 pivotDown = new(layout.Pivot.X, screenH - layout.Pivot.Y);
        for (int i = 0; i < w.Starts.Count; i++)
        {
            if (w.Lines[w.Starts[i]] == 0) continue;
            float lw = w.Widths[i];
            float x = col switch
            {
                0 => r.X,
                1 => r.Center.X - lw / 2f,
                _ => r.Max.X - lw,
            };
            // The line's top-left, y down, placed relative to the pivot so a turned element turns its text too.
            var topLeftDown = new Vector2(x, screenH - (top - i * lineH) + (lineH - size) / 2f);
            DrawLine(w.Lines, w.Starts[i], pivotDown, pivotDown - topLeftDown, -layout.Rotation, size, c);
        }
    }

    private unsafe void DrawLine(byte[] zeroEnded, int start, Vector2 position, Vector2 origin, float rotation, float size, Color c)
    {
        fixed (byte* p = zeroEnded) Rl.DrawTextPro(_font, (sbyte*)(p + start), position, origin, rotation, size, Spacing(size), c);
    }

    // ----- help and debug panel -----

    private void DrawHelpNow(float screenH)
    {
        // The box is the UI's; the text shrinks further if the font sets the lines wider than the UI's estimate.
        var box = new Rectangle(_helpBox.X, screenH - _helpBox.Y - _helpBox.Height, _helpBox.Width, _helpBox.Height);
        float pad = _helpSize * 0.5f, size = _helpSize, gap = _helpSize * 1.5f;
        int n = _helpLines.Count, half = _helpColumns == 2 ? (n + 1) / 2 : n;
        float first = 0f, second = 0f;
        for (int i = 0; i < n; i++)
        {
            float w = Measure(_helpLines[i], size);
            if (i < half) first = MathF.Max(first, w);
            else second = MathF.Max(second, w);
        }
        float widest = MathF.Max(Measure(_helpTitle, size * 1.15f), half < n ? first + gap + second : first);
        float fit = widest > box.Width - 2f * pad ? (box.Width - 2f * pad) / widest : 1f;
        size *= fit;
        float lineH = _helpSize * 1.3f, secondX = box.X + pad + (first + gap) * fit;
        Rl.DrawRectangleRec(box, new Color(10, 14, 20, 225));
        Rl.DrawRectangleLinesEx(box, 2f, new Color(250, 200, 60, 255));
        Rl.DrawTextEx(_font, _helpTitle, new Vector2(box.X + pad, box.Y + pad), size * 1.15f, Spacing(size), new Color(250, 200, 60, 255));
        for (int i = 0; i < n; i++)
        {
            int row = i < half ? i : i - half;
            float x = i < half ? box.X + pad : secondX;
            Rl.DrawTextEx(_font, _helpLines[i], new Vector2(x, box.Y + pad + lineH * (row + 1.3f)), size, Spacing(size), Color.RayWhite);
        }
    }

    private void DrawDebugNow(in DebugButton b)
    {
        var rect = new Rectangle(b.X, b.Y, b.Width, b.Height);
        Rl.DrawRectangleRec(rect, b.Held ? new Color(90, 90, 90, 230) : new Color(50, 50, 50, 210));
        Rl.DrawRectangleLinesEx(rect, 1f, new Color(200, 200, 200, 255));
        const float size = 18f;
        float tw = Measure(b.Caption, size);
        Rl.DrawTextEx(_font, b.Caption, new Vector2(b.X + (b.Width - tw) / 2f, b.Y + (b.Height - size) / 2f), size, Spacing(size), Color.RayWhite);
    }

    public void Dispose()
    {
        if (_ownFont) Rl.UnloadFont(_font);
        _items.Clear();
        _wrapped.Clear();
    }
}
