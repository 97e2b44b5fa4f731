/*
 * Fills a PlayerTexts with Indonesian wording for the help, key names, adverts and picture picker,
 * building a new object and a new key dictionary on each call.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Texts;

/// <summary>The platform's player-facing texts in the game's language.</summary>
public static class IndonesianTexts
{
    /// <summary>
    /// Numbered placeholders must survive any rewording: PickerPage takes the page as {0} and the
    /// total as {1}, so 2 and 5 read "Halaman 2 dari 5". KeyWords is filled through the indexer, so
    /// a key listed twice keeps its last word without an error. The space bar's word is set apart
    /// from that dictionary, in SpaceKey.
    /// </summary>
    public static PlayerTexts Create() => new()
    {
        HelpTitle = "Bantuan: tombol pintas",
        HelpToggle = "Tampilkan atau sembunyikan bantuan ini",
        SpaceKey = "Spasi",
        KeyWords = new Dictionary<Key, string>
        {
            [Key.Comma] = "Koma", [Key.Period] = "Titik", [Key.Slash] = "Garis miring", [Key.Minus] = "Minus", [Key.Equal] = "Sama dengan",
            [Key.Backspace] = "Hapus mundur", [Key.LeftShift] = "Shift kiri", [Key.RightShift] = "Shift kanan",
            [Key.LeftControl] = "Ctrl kiri", [Key.RightControl] = "Ctrl kanan", [Key.LeftAlt] = "Alt kiri", [Key.RightAlt] = "Alt kanan",
            [Key.Delete] = "Hapus", [Key.Escape] = "Esc",
        },
        AdBadge = "Iklan",
        AdFooter = "Iklan dari Sopir Nusantara",
        RewardAdFooter = "Tonton sampai habis untuk mendapat hadiah",
        PickerTitle = "Pilih gambar untuk bus",
        PickerFolder = "Folder: {0}",
        PickerPrevious = "‹ Sebelumnya",
        PickerNext = "Berikutnya ›",
        PickerCancel = "Batal",
        PickerCancelHelp = "Tutup pemilih gambar",
        PickerHint = "Klik sebuah gambar, atau seret file gambar ke jendela ini.",
        PickerPage = "Halaman {0} dari {1}",
        PickerNoPictures = "Tidak ada gambar PNG atau JPEG di folder ini. Seret gambar ke jendela ini.",
        PickerOnlyPngJpeg = "Hanya gambar PNG atau JPEG yang bisa dipakai.",
        PickerUnreadable = "Gambar tidak dapat dibaca: {0}",
    };
}
