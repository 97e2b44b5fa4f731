using SopirNusantara.Content.Drawing;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// The pictures of a bus drawn in code: the body livery (colours, stripes, the bus's name on its side) and the
/// glass tint. Both become the main pictures of the bus's body and glass materials.
/// </summary>
public static class Livery
{
    public const int Width = 512;
    public const int Height = 256;

    /// <summary>
    /// The side panel between the windows (top) and the skirt (bottom): plain top rows (the roof, ends and the
    /// band between the windows read them), stripes sweeping up at the front, the bus's name along the side.
    /// </summary>
    public static Texture PaintBody(BusDesign bus)
    {
        var tex = new Texture(Width, Height, null, bus.Id + "-livery");
        var p = new Painter(tex);
        p.Gradient(0, 0, Width, Height, Lighter(bus.BodyColour), bus.BodyColour);
        // A thin line under the windows, the main stripe with its accent, the dark skirt.
        p.Rect(0, 34, Width, 5, bus.AccentColour);
        p.Rect(0, 176, Width, 30, bus.StripeColour);
        p.Rect(0, 210, Width, 7, bus.AccentColour);
        p.Rect(0, 238, Width, 18, Darker(bus.BodyColour));
        if (bus.Decks > 1) p.Rect(0, 44, Width, 8, bus.StripeColour);
        // The stripes sweep up towards the front end.
        for (int i = 0; i < 120; i++) p.Rect(Width - 170 + i, 176 - i, 36, 2, bus.StripeColour);
        for (int i = 0; i < 150; i++) p.Rect(Width - 120 + i / 2, 210 - i, 14, 2, bus.AccentColour);
        // High on the panel, clear of the luggage hatch below it.
        p.TextCentred(bus.DisplayName, Width / 2 - 40, 62, Width - 200, 8, bus.StripeColour);
        p.Text("SOPIR NUSANTARA", 14, 222, 2, Lighter(bus.StripeColour));
        return tex;
    }

    // Where the glass picture's parts lie, as picture coordinates: the passenger band, the driver at his window, plain glass.
    public static readonly System.Numerics.Vector2 GlassBandMax = new(1f, 0.5f);
    public static readonly System.Numerics.Vector2 GlassDriverMin = new(0f, 0.5f);
    public static readonly System.Numerics.Vector2 GlassDriverMax = new(0.25f, 1f);
    public static readonly System.Numerics.Vector2 GlassPlainMin = new(0.52f, 0.52f);
    public static readonly System.Numerics.Vector2 GlassPlainMax = new(0.98f, 0.98f);

    /// <summary>
    /// The glass: the passenger band as seen from outside (window pillars with tied curtains, seat backs, heads of
    /// the passengers), the driver in his window, and plain tinted glass for the windscreen and the rear.
    /// </summary>
    public static Texture PaintGlass(BusDesign bus)
    {
        const int w = 512, h = 128, band = 64;
        var tex = new Texture(w, h, null, bus.Id + "-glass");
        var p = new Painter(tex);
        uint inside = Scale(bus.GlassColour, 0.45f, 0);
        p.Gradient(0, 0, w, band, Scale(bus.GlassColour, 0.8f, 10), inside);
        // Seats every 0.8 m of the band, panes every 1.6 m or so; a passenger in about half of the seats.
        float bandLength = MathF.Max(2f, bus.Length - 2.1f);
        int seats = Math.Max(2, (int)MathF.Round(bandLength / 0.8f));
        int panes = Math.Max(2, (int)MathF.Round(bandLength / 1.6f));
        var random = new GameRandom(bus.Id.Length * 131 + bus.DisplayName.Length);
        uint seat = 0x7A2A22, hair = 0x1A1410;
        uint[] skins = [0x8A5A3C, 0x6E4630, 0xA06C48, 0x5A3A28];
        uint[] shirts = [0x3050A0, 0xE0E0E0, 0xB03030, 0x40804A, 0xD0A030];
        for (int i = 0; i < seats; i++)
        {
            int x = (int)((i + 0.5f) * w / seats);
            bool taken = random.Value < 0.55f;
            if (taken)
            {
                p.Rect(x - 12, 40, 22, 24, shirts[random.Range(0, shirts.Length)]);
                Disc(p, x - 3, 30, 8, skins[random.Range(0, skins.Length)]);
                p.Rect(x - 10, 20, 15, 6, hair);
                p.Rect(x - 11, 24, 4, 6, hair);
            }
            // The seat back beside the sitter, a little lighter on its top edge.
            p.Rect(x + 4, 34, 12, 30, seat);
            p.Rect(x + 4, 34, 12, 3, Lighter(seat));
        }
        for (int i = 0; i <= panes; i++)
        {
            int x = Math.Clamp(i * w / panes, 4, w - 4);
            p.Rect(x - 4, 0, 8, band, 0x101012);
            // Curtains tied back against the pillar.
            p.Rect(x - 12, 2, 8, 22, 0x8C2A5A, 200);
            p.Rect(x + 4, 2, 8, 22, 0x8C2A5A, 200);
        }
        p.Rect(0, 0, w, 3, 0x101012);
        // The driver at his window: shoulders, head and cap behind the glass.
        p.Gradient(0, band, 128, h - band, Scale(bus.GlassColour, 0.8f, 10), inside);
        p.Rect(30, band + 34, 52, 30, 0x2E4A7A);
        Disc(p, 56, band + 22, 11, skins[0]);
        p.Rect(44, band + 8, 26, 7, 0x202830);
        p.Rect(96, band + 20, 10, 44, seat);
        // Plain tinted glass.
        p.Gradient(128, band, w - 128, h - band, Lighter(bus.GlassColour), bus.GlassColour);
        // Soft reflection streaks so the glass reads as glass.
        for (int i = 0; i < 40; i++)
        {
            p.Rect(60 + i * 2, 60 - i * 3 / 2, 10, 2, 0xFFFFFF, 34);
            p.Rect(300 + i * 2, 60 - i * 3 / 2, 6, 2, 0xFFFFFF, 28);
            p.Rect(300 + i * 3, h - 4 - i, 8, 2, 0xFFFFFF, 40);
        }
        return tex;
    }

    private static void Disc(Painter p, int cx, int cy, int r, uint rgb)
    {
        for (int dy = -r; dy <= r; dy++)
        {
            int half = (int)MathF.Sqrt(r * r - dy * dy);
            p.Rect(cx - half, cy + dy, half * 2 + 1, 1, rgb);
        }
    }

    /// <summary>The destination board above the windscreen: amber letters on black.</summary>
    public static Texture PaintBoard(BusDesign bus) => PaintBoard(bus.Id, bus.Board);

    /// <summary>The destination board with a given text, as the drive shows where the bus is going.</summary>
    public static Texture PaintBoard(string name, string text)
    {
        var tex = new Texture(256, 32, null, name + "-board");
        var p = new Painter(tex);
        p.Fill(0x101010);
        p.TextCentred(text, 128, 5, 240, 3, 0xFFB000);
        return tex;
    }

    /// <summary>What the destination board says on the way to a town: its name in capitals.</summary>
    public static string BoardText(string destination) => destination.ToUpperInvariant();

    private static uint Lighter(uint rgb) => Scale(rgb, 1.25f, 30);

    private static uint Darker(uint rgb) => Scale(rgb, 0.55f, 0);

    private static uint Scale(uint rgb, float f, int add)
    {
        var (r, g, b) = Painter.Rgb(rgb);
        static uint C(byte v, float f, int add) => (uint)Math.Clamp((int)(v * f) + add, 0, 255);
        return (C(r, f, add) << 16) | (C(g, f, add) << 8) | C(b, f, add);
    }
}
