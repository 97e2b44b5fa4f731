/*
 * Supplies the fixed table of designs that the bus builders turn into geometry and materials.
 * BusFleet walks it once, on the first request, to make one BusMaterials per entry, then finds
 * them by the same position. BusCabBuilder and BusLightsBuilder take a single design and work out
 * windows, driver's eye and lamp places from its measurements, so changing a number here moves
 * those parts too.
 */
namespace SopirNusantara.Content.Buses;

/// <summary>
/// The buses of the game, in the one order the garage and the drivable buses share (the stored bus index points
/// into this list in both scenes).
/// </summary>
public static class BusCatalogue
{
    /// <summary>
    /// Built once, when the class is first used. Add a new bus at the end: inserting or reordering
    /// shifts the positions that BusFleet.MaterialsOf and stored indices rely on.
    /// </summary>
    public static IReadOnlyList<BusDesign> All { get; } =
    [
        new BusDesign
        {
            // Sizes feed fixed offsets in BusCabBuilder: here the eye lands at x 2.5/2 - 0.62 =
            // 0.63, y 0.35 + 1.85 = 2.2, z 12/2 - 1.25 = 4.75, and the windscreen spans 1.35 to
            // 3.2 - 0.45 = 2.75. Height must therefore leave the eye below the glass's top edge.
            // Decks above 1 selects two passenger window bands instead of one.
            Id = "kota", DisplayName = "Kota Jaya", Kind = "Bus kota", Board = "TERMINAL",
            Length = 12f, Width = 2.5f, Height = 3.2f, Wheelbase = 6.0f, WheelRadius = 0.52f, Mass = 13_000f, TopSpeedKmh = 90f,
            Decks = 1, BodyColour = 0x1E6FD9, StripeColour = 0xF2F2F2, AccentColour = 0xFFC21A, GlassColour = 0x223344,
        },
        new BusDesign
        {
            Id = "antarkota", DisplayName = "Nusa Lintas", Kind = "Bus antarkota", Board = "ANTAR KOTA",
            Length = 12.5f, Width = 2.5f, Height = 3.6f, Wheelbase = 6.3f, WheelRadius = 0.54f, Mass = 14_500f, TopSpeedKmh = 115f,
            Decks = 1, BodyColour = 0xE8E8EC, StripeColour = 0xC8102E, AccentColour = 0x222222, GlassColour = 0x1A2230,
        },
        new BusDesign
        {
            Id = "tingkat", DisplayName = "Tingkat Merdeka", Kind = "Bus tingkat", Board = "WISATA KOTA",
            Length = 11.2f, Width = 2.55f, Height = 4.3f, Wheelbase = 5.8f, WheelRadius = 0.52f, Mass = 16_500f, TopSpeedKmh = 80f,
            Decks = 2, BodyColour = 0xC81E1E, StripeColour = 0xFFE08A, AccentColour = 0x202020, GlassColour = 0x202A36,
        },
        new BusDesign
        {
            Id = "mini", DisplayName = "Mini Angkasa", Kind = "Bus mini", Board = "PASAR",
            Length = 7.6f, Width = 2.2f, Height = 2.9f, Wheelbase = 4.0f, WheelRadius = 0.42f, Mass = 12_000f, TopSpeedKmh = 95f,
            Decks = 1, BodyColour = 0x2FA84F, StripeColour = 0xFFFFFF, AccentColour = 0x0C5C2A, GlassColour = 0x1F2B26,
        },
        new BusDesign
        {
            Id = "tidur", DisplayName = "Malam Sejahtera", Kind = "Bus tidur", Board = "MALAM",
            Length = 13.5f, Width = 2.5f, Height = 3.8f, Wheelbase = 7.0f, WheelRadius = 0.54f, Mass = 18_000f, TopSpeedKmh = 110f,
            Decks = 1, BodyColour = 0x2B1B4A, StripeColour = 0xD4AF37, AccentColour = 0x8C7AE6, GlassColour = 0x14101E,
        },
        new BusDesign
        {
            Id = "sekolah", DisplayName = "Sekolah Ceria", Kind = "Bus sekolah", Board = "SEKOLAH",
            Length = 10f, Width = 2.45f, Height = 3.1f, Wheelbase = 5.2f, WheelRadius = 0.5f, Mass = 12_500f, TopSpeedKmh = 80f,
            Decks = 1, BodyColour = 0xFFC20E, StripeColour = 0x111111, AccentColour = 0xE03A1E, GlassColour = 0x26303A,
        },
    ];
}
