/*
 * Paints adverts over the game's picture while the window is open. Install ties a layer's life to
 * the window: one is made and added on opening, then removed and disposed on closing. In a frame,
 * Draw finds the ad network, makes sure the fonts exist, refreshes the badge text, and only then
 * paints the visible banners and, above them, a full-screen advert. The painting helpers rely on
 * that order, because they read the fonts and badge text from fields. What is shown, where, and
 * when it can be closed comes from the network and its slots; this code only reads them.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SopirNusantara.Engine;
using Rl = Raylib_cs.Raylib;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// Draws the local ad network's banners and the full-screen advert over everything else. Added as the last
/// window layer when the window opens, so it sits above the game's UI. Owns its fonts.
/// </summary>
internal sealed class HouseAdLayer : IWindowLayer, IDisposable
{
    private Font _bold;
    private Font _regular;
    private bool _fontsLoaded;
    /// <summary>
    /// True only for fonts loaded from files; raylib's default font belongs to raylib and must not
    /// be unloaded here.
    /// </summary>
    private bool _ownFonts;

    public static void Install(WindowedHost host)
    {
        // Both handlers capture this one variable, so closing removes the very layer that opening
        // added, and closing without an opening does nothing.
        HouseAdLayer? layer = null;
        host.WindowOpened += _ =>
        {
            layer = new HouseAdLayer();
            host.Layers.Add(layer);
        };
        host.WindowClosing += _ =>
        {
            if (layer == null) return;
            host.Layers.Remove(layer);
            // Disposed while the window is closing, since unloading a font frees a texture that
            // needs the window's graphics context.
            layer.Dispose();
        };
    }

    public void Draw(GameEngine engine)
    {
        HouseAdNetwork? network = engine.FindSystem<HouseAdNetwork>();
        // Without an ad network the method stops before the font search, so a game without adverts
        // never starts that outside process.
        if (network == null) return;
        EnsureFonts();
        _badge = engine.GetSystem<UiSystem>().Texts.AdBadge;
        IReadOnlyList<BannerSlot> banners = network.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            if (banners[i].IsVisible) DrawBanner(banners[i], network.Density);
        }
        // Drawn last, so the dimming and the card cover the banners too.
        if (network.Showing is { } shown) DrawFullScreen(network, shown);
    }

    // ----- banner -----

    private void DrawBanner(BannerSlot banner, float d)
    {
        // Draw passes only visible slots, and this relies on a visible slot holding an advert.
        HouseAdvert ad = banner.Advert!;
        AdRect r = banner.Bounds;
        // A screen too coarse for a banner gives it no room at all.
        if (r.Width <= 0f || r.Height <= 0f) return;
        // A short banner (a screen low for its density) lays its content out to its own height.
        d = MathF.Min(d, r.Height / BannerSlot.StandardHeight);
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        Rl.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Rgb(ad.TopColor), Rgb(ad.BottomColor));
        Rl.DrawRectangleLinesEx(rect, 1f * d, Fade(Color.Black, 0.35f));
        var picture = new Rectangle(r.X + 4f * d, r.Y + 4f * d, 64f * d, r.Height - 8f * d);
        DrawPicture(ad, picture);
        float textX = picture.X + picture.Width + 8f * d;
        // The 34 leaves room for the badge, which starts 30 from the right edge. A banner 320 wide
        // at density 1 has text from 76 and 320 - 76 - 34 = 210 for it.
        float width = r.X + r.Width - textX - 34f * d;
        DrawFitted(_bold, ad.Title, new Vector2(textX, r.Y + 5f * d), 17f * d, width, Rgb(ad.AccentColor));
        DrawFitted(_regular, ad.Line, new Vector2(textX, r.Y + 27f * d), 13f * d, width, TextOn(ad.TopColor));
        Badge(new Vector2(r.X + r.Width - 30f * d, r.Y + 4f * d), d);
    }

    // ----- full screen -----

    private void DrawFullScreen(HouseAdNetwork network, FullScreenSlot slot)
    {
        HouseAdvert ad = slot.Advert!;
        float d = network.Density;
        Rl.DrawRectangle(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight(), Fade(Color.Black, 0.82f));
        AdRect c = network.FullScreenBounds();
        var card = new Rectangle(c.X, c.Y, c.Width, c.Height);
        Rl.DrawRectangleGradientV((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height, Rgb(ad.TopColor), Rgb(ad.BottomColor));
        Rl.DrawRectangleLinesEx(card, 2f * d, Fade(Color.White, 0.5f));

        var picture = new Rectangle(c.X + c.Width * 0.08f, c.Y + c.Height * 0.1f, c.Width * 0.84f, c.Height * 0.5f);
        DrawPicture(ad, picture);
        // The text rows hang on this size: a card 400 high gives 32, so the title starts at 264,
        // the line at 308.8 and the footer at 364.8, measured from the card's top.
        float size = MathF.Max(24f, c.Height * 0.08f);
        DrawCentred(_bold, ad.Title, c.X + c.Width / 2f, c.Y + c.Height * 0.66f, size, Rgb(ad.AccentColor), c.Width * 0.9f);
        // This text lies low on the gradient, so its contrast is judged against the bottom colour,
        // where the banner uses the top one.
        DrawCentred(_regular, ad.Line, c.X + c.Width / 2f, c.Y + c.Height * 0.66f + size * 1.4f, size * 0.6f, TextOn(ad.BottomColor), c.Width * 0.9f);
        PlayerTexts texts = network.Engine.GetSystem<UiSystem>().Texts;
        string footer = slot is RewardSlot ? texts.RewardAdFooter : texts.AdFooter;
        DrawCentred(_regular, footer, c.X + c.Width / 2f, c.Y + c.Height - size * 1.1f, size * 0.45f, Fade(Color.White, 0.8f), c.Width * 0.9f);
        Badge(new Vector2(c.X + 14f * d, c.Y + 14f * d), d);

        AdRect b = network.CloseButtonBounds();
        var centre = new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
        Rl.DrawCircleV(centre, b.Width / 2f, Fade(Color.Black, 0.6f));
        if (slot.CanClose)
        {
            Rl.DrawCircleLinesV(centre, b.Width / 2f, Color.White);
            // The arms reach 0.22 × √2, about 0.31 of the width, from the centre, which stays
            // inside the circle's radius of 0.5.
            float k = b.Width * 0.22f;
            Rl.DrawLineEx(centre - new Vector2(k, k), centre + new Vector2(k, k), 3f * d, Color.White);
            Rl.DrawLineEx(centre + new Vector2(-k, k), centre + new Vector2(k, -k), 3f * d, Color.White);
        }
        else
        {
            // Rounded up, so 4.2 shows 5 and the last part of a second still shows 1 rather than
            // 0.
            string left = ((int)MathF.Ceiling(slot.CloseCountdown)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // DrawCentred centres only across and takes y as the text's top, so the text starts
            // half its own height of 0.6 above the centre.
            DrawCentred(_bold, left, centre.X, centre.Y - b.Height * 0.3f, b.Height * 0.6f, Color.White, b.Width);
        }
    }

    // ----- pictures drawn by the game -----

    private static void DrawPicture(HouseAdvert ad, Rectangle r)
    {
        // A picture kind without its own case falls through to the sign, so a new kind still draws
        // something.
        switch (ad.Picture)
        {
            case HouseAdPicture.Vehicle: DrawBus(r, Rgb(ad.TopColor), Rgb(ad.AccentColor)); break;
            case HouseAdPicture.Landscape: DrawLandscape(r, Rgb(ad.AccentColor)); break;
            default: DrawSign(r); break;
        }
    }

    private static void DrawBus(Rectangle r, Color body, Color stripe)
    {
        // Side view, facing right, fitted to the box at 3:1.
        float w = MathF.Min(r.Width, r.Height * 2.6f), h = w / 2.6f;
        float x = r.X + (r.Width - w) / 2f, y = r.Y + (r.Height - h) / 2f;
        Rl.DrawRectangle((int)x, (int)(y + h * 0.92f), (int)w, (int)MathF.Max(1f, h * 0.06f), Fade(Color.Black, 0.35f));
        var shell = new Rectangle(x, y, w, h * 0.8f);
        Rl.DrawRectangleRounded(shell, 0.25f, 6, Lighten(body, 0.25f));
        Rl.DrawRectangleRec(new Rectangle(x, y + h * 0.52f, w, h * 0.1f), stripe);
        float wy = y + h * 0.12f, wh = h * 0.3f;
        int windows = 6;
        // The windows and the gaps between them share 78% of the width from 4%, ending at 82%,
        // just before the dark strip at 83%. A width of 100 gives windows 11.3 wide.
        float gap = w * 0.02f, ww = (w * 0.78f - gap * (windows - 1)) / windows;
        for (int i = 0; i < windows; i++)
        {
            Rl.DrawRectangleRounded(new Rectangle(x + w * 0.04f + i * (ww + gap), wy, ww, wh), 0.2f, 4, new Color(190, 225, 245, 255));
        }
        Rl.DrawRectangleRounded(new Rectangle(x + w * 0.86f, wy, w * 0.11f, wh * 1.1f), 0.3f, 4, new Color(150, 200, 230, 255));
        Rl.DrawRectangleRec(new Rectangle(x + w * 0.83f, y + h * 0.15f, w * 0.025f, h * 0.6f), Fade(Color.Black, 0.3f));
        Rl.DrawCircleV(new Vector2(x + w * 0.985f, y + h * 0.66f), h * 0.045f, new Color(255, 240, 170, 255));
        foreach (float wx in new[] { 0.2f, 0.75f })
        {
            // The wheels centre on the shell's lower edge and are drawn after it, so their upper
            // halves cover the body.
            var c = new Vector2(x + w * wx, y + h * 0.8f);
            Rl.DrawCircleV(c, h * 0.16f, new Color(30, 30, 34, 255));
            Rl.DrawCircleV(c, h * 0.07f, new Color(170, 170, 180, 255));
        }
    }

    private static void DrawLandscape(Rectangle r, Color sun)
    {
        int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
        Rl.DrawRectangleGradientV(x, y, w, (int)(h * 0.65f), new Color(120, 190, 235, 255), new Color(250, 215, 160, 255));
        Rl.DrawCircleV(new Vector2(x + w * 0.72f, y + h * 0.35f), h * 0.14f, sun);
        // raylib culls triangles given clockwise, so the corners go bottom left, bottom right,
        // top; another order would make the hill vanish.
        Rl.DrawTriangle(new Vector2(x + w * 0.05f, y + h * 0.65f), new Vector2(x + w * 0.45f, y + h * 0.65f), new Vector2(x + w * 0.25f, y + h * 0.18f), new Color(70, 120, 90, 255));
        Rl.DrawTriangle(new Vector2(x + w * 0.3f, y + h * 0.65f), new Vector2(x + w * 0.7f, y + h * 0.65f), new Vector2(x + w * 0.5f, y + h * 0.28f), new Color(50, 95, 70, 255));
        Rl.DrawRectangleGradientV(x, (int)(y + h * 0.65f), w, (int)(h * 0.35f), new Color(40, 130, 180, 255), new Color(15, 70, 120, 255));
        for (int i = 0; i < 4; i++)
        {
            // Four strokes step down from 72% to 93% of the height, each moved right by 12% of the
            // width; the water itself starts at 65%.
            float wy = y + h * (0.72f + 0.07f * i);
            Rl.DrawLineEx(new Vector2(x + w * (0.1f + 0.12f * i), wy), new Vector2(x + w * (0.3f + 0.12f * i), wy), MathF.Max(1f, h * 0.012f), Fade(Color.White, 0.6f));
        }
        // A ferry on the water.
        float fx = x + w * 0.62f, fy = y + h * 0.7f;
        Rl.DrawRectangleRec(new Rectangle(fx, fy, w * 0.22f, h * 0.07f), Color.White);
        Rl.DrawRectangleRec(new Rectangle(fx + w * 0.04f, fy - h * 0.06f, w * 0.12f, h * 0.06f), new Color(230, 80, 60, 255));
    }

    private static void DrawSign(Rectangle r)
    {
        float s = MathF.Min(r.Width, r.Height) * 0.46f;
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        // Four sides without rotation put the corners on the axes, making a diamond. The smaller
        // yellow one on top leaves the dark one showing as a border.
        Rl.DrawPoly(c, 4, s, 0f, new Color(30, 30, 30, 255));
        Rl.DrawPoly(c, 4, s * 0.86f, 0f, new Color(255, 205, 40, 255));
        Rl.DrawRectangleRec(new Rectangle(c.X - s * 0.08f, c.Y - s * 0.5f, s * 0.16f, s * 0.62f), new Color(30, 30, 30, 255));
        Rl.DrawCircleV(new Vector2(c.X, c.Y + s * 0.38f), s * 0.1f, new Color(30, 30, 30, 255));
    }

    // ----- text -----

    private string _badge = "";

    private void Badge(Vector2 at, float d)
    {
        var box = new Rectangle(at.X, at.Y, 26f * d, 13f * d);
        Rl.DrawRectangleRounded(box, 0.4f, 4, new Color(255, 204, 0, 255));
        DrawCentred(_bold, _badge, box.X + box.Width / 2f, box.Y + 1f * d, 10f * d, new Color(40, 30, 0, 255), box.Width);
    }

    private static void DrawFitted(Font font, string text, Vector2 at, float size, float width, Color color)
    {
        Vector2 m = Rl.MeasureTextEx(font, text, size, 0f);
        // With no extra spacing, width grows in step with size, so one scaling fits: text 300 wide
        // in 210 goes from size 17 to 11.9. The second test keeps empty text from dividing by
        // zero.
        if (m.X > width && m.X > 0f) size *= width / m.X;
        Rl.DrawTextEx(font, text, at, size, 0f, color);
    }

    private static void DrawCentred(Font font, string text, float cx, float y, float size, Color color, float maxWidth)
    {
        Vector2 m = Rl.MeasureTextEx(font, text, size, 0f);
        if (m.X > maxWidth && m.X > 0f)
        {
            size *= maxWidth / m.X;
            // Measured again because the left edge depends on half the final width; the old
            // measure would push shrunken text to the left.
            m = Rl.MeasureTextEx(font, text, size, 0f);
        }
        Rl.DrawTextEx(font, text, new Vector2(cx - m.X / 2f, y), size, 0f, color);
    }

    private void EnsureFonts()
    {
        if (_fontsLoaded) return;
        // Set before the search, so a failed one is not repeated, with its outside processes, in
        // every frame.
        _fontsLoaded = true;
        string? bold = FindFont("sans:bold"), regular = FindFont("sans");
        // Both files or neither: one missing face puts both on the built-in font, so title and
        // text still match.
        if (bold == null || regular == null)
        {
            _bold = _regular = Rl.GetFontDefault();
            return;
        }
        int[] latin1 = new int[224];
        // Covers code points 32 to 255; a character beyond them has no glyph of its own in these
        // fonts.
        for (int i = 0; i < latin1.Length; i++) latin1[i] = 32 + i;
        // Glyphs are rasterised once at 64 and scaled when drawn, which is why bilinear filtering
        // is set below.
        _bold = Rl.LoadFontEx(bold, 64, latin1, latin1.Length);
        _regular = Rl.LoadFontEx(regular, 64, latin1, latin1.Length);
        Rl.SetTextureFilter(_bold.Texture, TextureFilter.Bilinear);
        Rl.SetTextureFilter(_regular.Texture, TextureFilter.Bilinear);
        _ownFonts = true;
    }

    private static string? FindFont(string pattern)
    {
        try
        {
            // fc-match prints the file of the installed font closest to the pattern. The handler
            // below covers the exception Process.Start throws when the program is not installed.
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null) return null;
            // The output is read to its end before waiting, so the process cannot stall on a full
            // pipe while this side waits for its exit.
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            // The answer counts only if it names an existing file; otherwise null sends
            // EnsureFonts to the built-in font.
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig: the built-in font will do
        }
    }

    public void Dispose()
    {
        if (!_ownFonts) return;
        Rl.UnloadFont(_bold);
        Rl.UnloadFont(_regular);
        // Cleared so that a second call does not unload the same fonts twice.
        _ownFonts = false;
    }

    /// <summary>Dark text on a light background, white on a dark one.</summary>
    private static Color TextOn(uint rgb)
    {
        // Weighted brightness from 0 to 255: 0xFFCC00 gives about 196 and gets dark text, 0x1040A0
        // about 61 and gets white.
        float luma = 0.299f * (byte)(rgb >> 16) + 0.587f * (byte)(rgb >> 8) + 0.114f * (byte)rgb;
        return luma > 150f ? new Color(25, 25, 25, 255) : Color.White;
    }

    /// <summary>
    /// Reads 0xRRGGBB; bits above the lower 24 are dropped and the result is fully opaque.
    /// </summary>
    private static Color Rgb(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);

    /// <summary>
    /// Replaces the colour's alpha rather than multiplying it, so alpha must lie within 0 to 1;
    /// 0.35 gives 89.
    /// </summary>
    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(255 * alpha));

    /// <summary>
    /// Moves each channel the fraction k of its way to 255: 100 with k = 0.25 becomes 138. With k
    /// from 0 to 1 the result stays within a byte.
    /// </summary>
    private static Color Lighten(Color c, float k) =>
        new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);
}
