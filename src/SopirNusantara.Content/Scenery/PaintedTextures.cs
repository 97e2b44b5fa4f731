using SopirNusantara.Content.Drawing;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Scenery;

/// <summary>The pictures painted for the ground, the roads, the railway and the boards beside them, for every world.</summary>
public static class PaintedTextures
{
    /// <summary>A town's green welcome board: "SELAMAT DATANG DI" and its name.</summary>
    public static Texture Welcome(string town)
    {
        var t = new Texture(512, 128, null, "selamat datang");
        var p = new Painter(t);
        p.Fill(0x1E6B3A);
        p.Rect(0, 0, 512, 6, 0xFFFFFF);
        p.Rect(0, 122, 512, 6, 0xFFFFFF);
        p.TextCentred("SELAMAT DATANG DI", 256, 18, 480, 4, 0xFFFFFF);
        p.TextCentred(town.ToUpperInvariant(), 256, 64, 480, 6, 0xFFE066);
        return t;
    }

    /// <summary>The shop signs, one row each: a bright board with a light border and the shop's name.</summary>
    public static Texture ShopSigns(IReadOnlyList<string> names)
    {
        const int w = 256, row = 32;
        uint[] boards = [0xC82828, 0xF0C81E, 0x1E5AC8, 0x1EA050, 0xE06A1E, 0x8A2BB0];
        var t = new Texture(w, row * names.Count, null, "papan toko");
        var p = new Painter(t);
        for (int i = 0; i < names.Count; i++)
        {
            uint board = boards[i % boards.Length];
            uint ink = board == 0xF0C81E ? 0x202020u : 0xFFFFFFu;
            p.Rect(0, i * row, w, row, 0xF4F4F0);
            p.Rect(2, i * row + 2, w - 4, row - 4, board);
            p.TextCentred(names[i], w / 2, i * row + 9, w - 12, 2, ink);
        }
        return t;
    }

    /// <summary>A board of one colour with white letters (the stops' "HALTE").</summary>
    public static Texture Label(string text, uint rgb)
    {
        var t = new Texture(256, 96, null, text);
        var p = new Painter(t);
        p.Fill(rgb);
        p.TextCentred(text, 128, 26, 236, 6, 0xFFFFFF);
        return t;
    }

    /// <summary>Asphalt with its lines; u across the whole road, v along it.</summary>
    public static Texture Road(bool fourLane)
    {
        // u across the whole road, v along it (one picture every 12 m): asphalt with white edge lines and lane lines.
        var t = new Texture(128, 128, null, fourLane ? "aspal empat lajur" : "aspal dua lajur");
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                byte g = (byte)(58 + (x * 31 + y * 17) % 11);
                bool edge = x is 3 or 4 or 123 or 124;
                bool line = fourLane
                    ? (x is 62 or 65) || ((x is 31 or 32 or 95 or 96) && y < 64)
                    : (x is 63 or 64) && y < 64;
                if (edge || line) t.SetPixel(x, y, 228, 228, 218);
                else t.SetPixel(x, y, g, g, (byte)(g + 4));
            }
        }
        return t;
    }

    /// <summary>Asphalt with no lines, for junctions.</summary>
    public static Texture PlainAsphalt()
    {
        var t = new Texture(32, 32, null, "aspal polos");
        for (int y = 0; y < 32; y++) for (int x = 0; x < 32; x++) { byte g = (byte)(58 + (x * 31 + y * 17) % 11); t.SetPixel(x, y, g, g, (byte)(g + 4)); }
        return t;
    }

    /// <summary>The track bed: ballast, sleepers and two rails; u across, v along.</summary>
    public static Texture Rail()
    {
        // Ballast with sleepers every quarter and two steel rails.
        var t = new Texture(64, 64, null, "rel");
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                byte g = (byte)(110 + (x * 13 + y * 29) % 30);
                if (x is 18 or 19 or 44 or 45) t.SetPixel(x, y, 200, 200, 205);
                else if (y % 16 < 5 && x > 8 && x < 56) t.SetPixel(x, y, 95, 70, 50);
                else t.SetPixel(x, y, g, (byte)(g - 6), (byte)(g - 12));
            }
        }
        return t;
    }

    /// <summary>Light speckled ground, tinted by the ground's colours or its material.</summary>
    public static Texture Ground()
    {
        var t = new Texture(64, 64, null, "tanah");
        var r = new GameRandom(5);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                byte v = (byte)r.Range(205, 255);
                t.SetPixel(x, y, v, v, v);
            }
        }
        return t;
    }
}
