using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// The maps' and the guide's little pictures, drawn in code from shapes: the bus's arrow, a disc for places (tinted
/// per kind), the turn arrows, the ferry and the finish flag. White on clear unless said, so a tint colours them.
/// </summary>
public static class MapIcons
{
    private const int Size = 64;
    private const uint White = 0xFFFFFFFF, Clear = 0, Dark = 0x141418E6, Amber = 0xFAC83CFF;

    /// <summary>The bus: an arrow head pointing up, amber with a dark rim.</summary>
    public static Texture BusArrow() => Draw("panah bus", (x, y) =>
    {
        // A chevron: inside the triangle (32,4)-(58,58)-(6,58) minus a notch at the bottom.
        bool inTri = Inside(x, y, new(32, 4), new(58, 58), new(6, 58)) && !Inside(x, y, new(32, 40), new(52, 62), new(12, 62));
        bool core = Inside(x, y, new(32, 12), new(51, 53), new(13, 53)) && !Inside(x, y, new(32, 36), new(48, 60), new(16, 60));
        return core ? Amber : inTri ? Dark : Clear;
    });

    /// <summary>A white disc with a dark rim.</summary>
    public static Texture Disc() => Draw("titik", (x, y) =>
    {
        float r = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(32f, 32f));
        return r < 24f ? White : r < 30f ? Dark : Clear;
    });

    /// <summary>Turn left (or, mirrored, right): a bent arrow, white.</summary>
    public static Texture Turn(bool right) => Draw(right ? "belok kanan" : "belok kiri", (x, y) =>
    {
        int fx = right ? x : Size - 1 - x;
        // Stem up from the bottom, then along to the right to a head pointing right.
        bool stem = fx >= 14 && fx < 26 && y >= 26 && y < 60;
        bool arm = fx >= 14 && fx < 44 && y >= 20 && y < 32;
        bool head = Inside(fx, y, new(40, 8), new(60, 26), new(40, 44));
        return stem || arm || head ? White : Clear;
    });

    /// <summary>Turn round: a hook from the right-hand stem over to a head pointing down on the left.</summary>
    public static Texture UTurn() => Draw("putar balik", (x, y) =>
    {
        bool stem = x >= 38 && x < 50 && y >= 22 && y < 60;
        float r = Vector2.Distance(new(x + 0.5f, y + 0.5f), new(30f, 22f));
        bool hook = y < 22 && r >= 8f && r < 20f;
        bool leg = x >= 10 && x < 22 && y >= 22 && y < 36;
        bool head = Inside(x, y, new(2, 34), new(30, 34), new(16, 54));
        return stem || hook || leg || head ? White : Clear;
    });

    /// <summary>The ferry: a hull on waves.</summary>
    public static Texture Ferry() => Draw("kapal", (x, y) =>
    {
        bool hull = y >= 30 && y < 42 && x >= 8 + (y - 30) && x < 56 - (y - 30) / 2;
        bool cabin = y >= 18 && y < 30 && x >= 20 && x < 42;
        bool wave = y >= 48 && y < 54 && ((x / 8) & 1) == 0;
        return hull || cabin || wave ? White : Clear;
    });

    /// <summary>The finish: a chequered flag on a pole.</summary>
    public static Texture Flag() => Draw("bendera", (x, y) =>
    {
        if (x >= 10 && x < 14 && y >= 6 && y < 60) return White;
        if (x >= 14 && x < 54 && y >= 8 && y < 36) return ((x - 14) / 8 + (y - 8) / 7) % 2 == 0 ? White : Dark;
        return Clear;
    });

    private static bool Inside(float x, float y, Vector2 a, Vector2 b, Vector2 c)
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);

    private static Texture Draw(string name, Func<int, int, uint> pixel)
    {
        var t = new Texture(Size, Size, null, name) { Repeat = false };
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                uint c = pixel(x, y);
                t.SetPixel(x, y, (byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);
            }
        }
        return t;
    }
}
