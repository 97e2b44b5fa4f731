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

    public static Texture PaintBody(BusDesign bus)
    {
        var tex = new Texture(Width, Height, null, bus.Id + "-livery");
        var p = new Painter(tex);
        p.Gradient(0, 0, Width, Height, Lighter(bus.BodyColour), bus.BodyColour);
        // Window band, the main stripe and a thin accent line under it.
        p.Rect(0, 40, Width, 56, Darker(bus.BodyColour));
        p.Rect(0, 150, Width, 28, bus.StripeColour);
        p.Rect(0, 182, Width, 6, bus.AccentColour);
        if (bus.Decks > 1) p.Rect(0, 112, Width, 10, bus.StripeColour);
        // Sweeping stripe at the front end.
        for (int i = 0; i < 60; i++) p.Rect(Width - 140 + i, 150 - i, 40, 2, bus.AccentColour);
        p.TextCentred(bus.DisplayName, Width / 2 - 30, 196, Width - 120, 5, bus.StripeColour);
        p.Text("SOPIR NUSANTARA", 12, 236, 2, Lighter(bus.StripeColour));
        return tex;
    }

    public static Texture PaintGlass(BusDesign bus)
    {
        var tex = new Texture(64, 64, null, bus.Id + "-glass");
        var p = new Painter(tex);
        p.Gradient(0, 0, 64, 64, Lighter(bus.GlassColour), bus.GlassColour);
        // A soft reflection streak so the glass reads as glass.
        for (int i = 0; i < 24; i++) p.Rect(10 + i, 50 - i * 2, 6, 2, 0xFFFFFF, 40);
        return tex;
    }

    /// <summary>The destination board above the windscreen: amber letters on black.</summary>
    public static Texture PaintBoard(BusDesign bus)
    {
        var tex = new Texture(256, 32, null, bus.Id + "-board");
        var p = new Painter(tex);
        p.Fill(0x101010);
        p.TextCentred(bus.Board, 128, 5, 240, 3, 0xFFB000);
        return tex;
    }

    private static uint Lighter(uint rgb) => Scale(rgb, 1.25f, 30);

    private static uint Darker(uint rgb) => Scale(rgb, 0.55f, 0);

    private static uint Scale(uint rgb, float f, int add)
    {
        var (r, g, b) = Painter.Rgb(rgb);
        static uint C(byte v, float f, int add) => (uint)Math.Clamp((int)(v * f) + add, 0, 255);
        return (C(r, f, add) << 16) | (C(g, f, add) << 8) | C(b, f, add);
    }
}
