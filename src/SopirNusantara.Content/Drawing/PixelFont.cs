namespace SopirNusantara.Content.Drawing;

/// <summary>A 5×7 pixel font for painting short texts (names, destination boards) into pictures made in code.</summary>
public static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    // Bit (row * 5 + column) is set where the glyph has ink.
    private static readonly Dictionary<char, long> s_glyphs = new()
    {
        ['A'] = 0x4631FC62E,
        ['B'] = 0x3E317C62F,
        ['C'] = 0x3A210862E,
        ['D'] = 0x1D318C527,
        ['E'] = 0x7C217843F,
        ['F'] = 0x04217843F,
        ['G'] = 0x7A31E862E,
        ['H'] = 0x4631FC631,
        ['I'] = 0x38842108E,
        ['J'] = 0x19284211C,
        ['K'] = 0x452519531,
        ['L'] = 0x7C2108421,
        ['M'] = 0x4631AD771,
        ['N'] = 0x4639ACE31,
        ['O'] = 0x3A318C62E,
        ['P'] = 0x04217C62F,
        ['Q'] = 0x59358C62E,
        ['R'] = 0x45257C62F,
        ['S'] = 0x3E107043E,
        ['T'] = 0x10842109F,
        ['U'] = 0x3A318C631,
        ['V'] = 0x11518C631,
        ['W'] = 0x2AB5AC631,
        ['X'] = 0x462A22A31,
        ['Y'] = 0x108422A31,
        ['Z'] = 0x7C222221F,
        ['0'] = 0x3A33AE62E,
        ['1'] = 0x3884210C4,
        ['2'] = 0x7C444422E,
        ['3'] = 0x3A304111F,
        ['4'] = 0x211F4A988,
        ['5'] = 0x3A3083C3F,
        ['6'] = 0x3A317844C,
        ['7'] = 0x08422221F,
        ['8'] = 0x3A317462E,
        ['9'] = 0x1910F462E,
        ['-'] = 0x0000F8000,
        ['.'] = 0x18C000000,
        [' '] = 0x000000000,
    };

    /// <summary>Whether the pixel at (column, row) of a character's glyph is inked; letters are drawn as capitals.</summary>
    public static bool Ink(char c, int column, int row)
    {
        if (!s_glyphs.TryGetValue(char.ToUpperInvariant(c), out long bits)) bits = s_glyphs['.'];
        return (bits >> (row * GlyphWidth + column) & 1) != 0;
    }

    /// <summary>Width in font pixels of a text (one pixel between glyphs).</summary>
    public static int Measure(string text) => text.Length == 0 ? 0 : text.Length * (GlyphWidth + 1) - 1;
}
