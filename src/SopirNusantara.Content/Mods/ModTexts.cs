/*
 * Translates English failure reasons into Indonesian by matching the finished sentence, since no
 * error code comes with it. Reader runs a reason through the Reasons table from the top and fills
 * the first matching entry's text with the numbers or details the pattern captured. The English
 * wording is therefore a contract: when a reader's sentence changes, its pattern here must change
 * too, or players see the English.
 */
using System.Text.RegularExpressions;

namespace SopirNusantara.Content.Mods;

/// <summary>
/// The file and picture readers' reasons, which the whole game shares and logs in English, as the mods panel and
/// the mod kit show them to players and makers: in Indonesian. A reason not in the list is shown as it came.
/// </summary>
public static class ModTexts
{
    /// <summary>
    /// Patterns are regular expressions, so literal brackets and question marks are escaped, while
    /// bare brackets capture what $1, $2 and $3 put back. For example, "the file is more than 8 MB"
    /// becomes "berkasnya lebih dari 8 MB". Captured details are copied as they are, not
    /// translated.
    /// </summary>
    private static readonly (Regex Pattern, string Text)[] Reasons =
    [
        (Reason("the path is empty"), "jalurnya kosong"),
        (Reason("the path contains a NUL character"), "jalurnya berisi karakter NUL"),
        (Reason("the file is more than (\\d+) MB"), "berkasnya lebih dari $1 MB"),
        (Reason("the file is more than (\\d+) bytes"), "berkasnya lebih dari $1 bita"),
        (Reason("there is no such file"), "berkas itu tidak ada"),
        (Reason("permission denied"), "tidak ada izin membacanya"),
        (Reason("its kind cannot be told: (.*)"), "jenisnya tidak bisa diketahui: $1"),
        (Reason("it is a folder, not a file"), "itu folder, bukan berkas"),
        (Reason("it is a pipe, not a plain file"), "itu pipa, bukan berkas biasa"),
        (Reason("it is a device, not a plain file"), "itu perangkat, bukan berkas biasa"),
        (Reason("it is a socket, not a plain file"), "itu soket, bukan berkas biasa"),
        (Reason("it is not a plain file"), "itu bukan berkas biasa"),
        (Reason("it did not open within a second \\(not a plain file\\?\\)"), "tidak terbuka dalam sedetik (bukan berkas biasa?)"),
        (Reason("it led out of its folder when it was opened \\(a link\\?\\)"), "ternyata keluar dari foldernya saat dibuka (tautan?)"),
        (Reason("the file is empty"), "berkasnya kosong"),
        (Reason("the file is too large"), "berkasnya terlalu besar"),
        (Reason("it is not a PNG or JPEG picture"), "bukan gambar PNG atau JPEG"),
        (Reason("the PNG file is cut off \\(no end chunk\\)"), "berkas PNG-nya terpotong (tanpa potongan akhir)"),
        (Reason("the JPEG file is cut off \\(no end marker after its last scan\\)"), "berkas JPEG-nya terpotong (tanpa penanda akhir)"),
        (Reason("its header declares no size"), "kepalanya tidak menyebut ukuran"),
        (Reason("it is (\\d+)×(\\d+) pixels, more than (\\d+) a side"), "berukuran $1×$2 piksel, lebih dari $3 per sisi"),
        (Reason("it is (\\d+)×(\\d+) pixels, more than ([\\d.]+) million in all"), "berukuran $1×$2 piksel, lebih dari $3 juta seluruhnya"),
        (Reason("it could not be decoded"), "tidak bisa diuraikan"),
        (Reason("it could not be decoded \\((.*)\\)"), "tidak bisa diuraikan ($1)"),
        (Reason("its header is cut off"), "kepalanya terpotong"),
        (Reason("its header declares an unknown pixel format"), "kepalanya menyebut format piksel yang tidak dikenal"),
        (Reason("its image data unpacks to more than the (\\d+) bytes its header declares"), "data gambarnya terurai lebih dari $1 bita yang disebut kepalanya"),
        (Reason("its image data is damaged \\((.*)\\)"), "data gambarnya rusak ($1)"),
    ];

    /// <summary>A reason from the file or picture reader, in Indonesian.</summary>
    public static string Reader(string? reason)
    {
        // A missing reason still gives the player a sentence, so the result is never null or empty
        // here.
        if (string.IsNullOrEmpty(reason)) return "tidak bisa dibaca";
        foreach ((Regex pattern, string text) in Reasons)
        {
            Match m = pattern.Match(reason);
            if (m.Success) return m.Result(text);
        }
        return reason;
    }

    /// <summary>
    /// The anchors make a pattern fit the whole reason. Without them "it could not be decoded"
    /// would also match the longer form with details in brackets, which stands after it in the
    /// table, and the details would be lost. The timeout bounds each match: one running past 50 ms
    /// throws instead of holding up the caller.
    /// </summary>
    private static Regex Reason(string pattern) => new("^" + pattern + "$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(50));
}
