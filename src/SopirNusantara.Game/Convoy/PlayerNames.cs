/*
 * Clean filters a raw name element by element up to a length limit, then Fit drops whole elements
 * from the end until the UTF-8 form is within the byte limit.
 */
using System.Globalization;
using System.Text;

namespace SopirNusantara.Game.Convoy;

/// <summary>Player names as they float over buses: printable, one line, bounded, never empty.</summary>
public static class PlayerNames
{
    public const string Default = "Sopir";

    private static string Fit(string s)
    {
        // Cut whole text elements until the bytes fit.
        while (System.Text.Encoding.UTF8.GetByteCount(s) > ConvoyLimits.MaxNameBytes)
        {
            int[] starts = StringInfo.ParseCombiningCharacters(s);
            // The last start index is where the final text element begins, so each pass drops
            // exactly that element.
            s = s[..starts[^1]];
        }
        // Cutting can leave a separator space at the end.
        return s.TrimEnd();
    }

    public static string Clean(string? raw)
    {
        if (string.IsNullOrWhiteSpace(raw)) return Default;
        var b = new StringBuilder(ConvoyLimits.MaxNameLength);
        int count = 0;
        bool space = false;
        // Whole text elements, so an accent or emoji is never cut in half.
        TextElementEnumerator e = StringInfo.GetTextElementEnumerator(raw.Trim());
        while (e.MoveNext() && count < ConvoyLimits.MaxNameLength)
        {
            string el = e.GetTextElement();
            // The first code point decides for the whole element, so joiners inside an emoji
            // sequence survive.
            UnicodeCategory cat = CharUnicodeInfo.GetUnicodeCategory(el, 0);
            // Tested before whitespace: a tab is a control character, so "a\tb" becomes "ab".
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned)
            {
                continue;
            }
            if (char.IsWhiteSpace(el, 0))
            {
                space = true;
                continue;
            }
            // The space waits for a following element, and is left out when only one place
            // remains.
            if (space && b.Length > 0 && count < ConvoyLimits.MaxNameLength - 1)
            {
                b.Append(' ');
                count++;
            }
            space = false;
            b.Append(el);
            count++;
        }
        return b.Length == 0 ? Default : Fit(b.ToString());
    }
}
