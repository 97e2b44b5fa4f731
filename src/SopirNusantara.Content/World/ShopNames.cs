namespace SopirNusantara.Content.World;

/// <summary>Names for the shop-houses' signs: a trade and a hopeful name, as shop fronts read in a small town.</summary>
internal static class ShopNames
{
    private static readonly string[] s_trades = ["WARUNG", "TOKO", "BENGKEL", "APOTEK", "RUMAH MAKAN", "TOKO BANGUNAN", "KONTER HP", "FOTOKOPI"];
    private static readonly string[] s_names = ["MAJU JAYA", "SUMBER REZEKI", "BAROKAH", "SEDERHANA", "MAKMUR", "SINAR ABADI", "BU SITI", "PAK HARJO", "SEHAT", "MURAH MERIAH", "ANEKA", "SENTOSA"];

    /// <summary>count names, each trade used before any repeats, no name twice in a row.</summary>
    public static string[] Make(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++)
            names[i] = s_trades[i % s_trades.Length] + " " + s_names[(i * 5 + i / s_trades.Length) % s_names.Length];
        return names;
    }
}
