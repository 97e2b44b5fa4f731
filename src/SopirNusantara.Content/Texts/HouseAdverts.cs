/*
 * Supplies a fixed list of nine adverts as plain data: three each with a vehicle, a landscape and
 * a sign picture, with all wording in Indonesian.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Texts;

/// <summary>The adverts the local network hands out: the game's buses, its destinations and driving tips.</summary>
public static class HouseAdverts
{
    /// <summary>
    /// Built once, when the class is first initialised, and the same list is returned on every
    /// read. Arguments are positional, so two swapped strings or two swapped numbers still compile
    /// and only show up in the advert itself. Titles are not unique: the three sign entries share
    /// one and differ in their text.
    /// </summary>
    public static IReadOnlyList<HouseAdvert> All { get; } =
    [
        new(HouseAdPicture.Vehicle, "Bus Cendana Ekspres", "Kursi empuk, AC dingin, sampai tujuan tepat waktu.", 0x1E5AA8, 0x0B2D5C, 0xF2B705),
        new(HouseAdPicture.Vehicle, "Bus Melati Trans", "Coba bus tingkat baru di garasi!", 0x2E8B57, 0x14452B, 0xF5F5F5),
        new(HouseAdPicture.Vehicle, "Bus Kenari Malam", "Perjalanan malam yang tenang lintas kota.", 0x4B2A7B, 0x1D1033, 0xFF7A3D),
        new(HouseAdPicture.Landscape, "Pantai dan Pelabuhan", "Naikkan bus ke kapal feri dan seberangi lautan.", 0x3FA7D6, 0x0E5E8C, 0xFFD166),
        new(HouseAdPicture.Landscape, "Jalur Pegunungan", "Tanjakan, tikungan tajam, dan kabut pagi.", 0x6BAA75, 0x2F5D3A, 0xFFFFFF),
        new(HouseAdPicture.Landscape, "Kota Lama", "Antar penumpang di halte-halte pusat kota.", 0xD9734E, 0x8C3B22, 0xFFF3D6),
        new(HouseAdPicture.Sign, "Tips Sopir", "Pelankan bus sebelum perlintasan kereta api.", 0xF2C94C, 0xB8860B, 0x222222),
        new(HouseAdPicture.Sign, "Tips Sopir", "Nyalakan lampu sein sebelum berbelok.", 0xF2994A, 0xA8501A, 0x222222),
        new(HouseAdPicture.Sign, "Tips Sopir", "Buka pintu hanya saat bus berhenti di halte.", 0x56CCF2, 0x1F7A99, 0x1B1B1B),
    ];
}
