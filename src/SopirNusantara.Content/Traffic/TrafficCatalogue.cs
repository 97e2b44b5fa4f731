/*
 * Holds the table of traffic vehicle designs, built once when the class is initialised, with Rgb
 * turning each row's two packed hex colours into vectors as the rows are created.
 */
using System.Numerics;

namespace SopirNusantara.Content.Traffic;

/// <summary>The sixteen traffic vehicles, "Car1" … "Car16", in the order of their pool labels.</summary>
public static class TrafficCatalogue
{
    /// <summary>
    /// Shifts each byte down, masks it and divides by 255, leaving alpha at 1. For 0xC0392B the
    /// bytes 192, 57 and 43 give about 0.753, 0.224 and 0.169. Bits above the low 24 are masked
    /// away.
    /// </summary>
    private static Vector4 Rgb(uint hex) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, 1f);

    /// <summary>
    /// Row order matters: index i holds "Car" followed by i + 1, so Car1 is at 0 and Car16 at 15,
    /// and inserting a row in the middle breaks that match. Kinds are not fully grouped, as the
    /// motorcycles at 13 and 14 sit before the last truck, so read the kind from the row. The
    /// figures are positional floats, and two swapped by mistake still compile. Car6 and Car7
    /// differ only in label, name and colours.
    /// </summary>
    public static readonly IReadOnlyList<TrafficVehicleDesign> All =
    [
        new("Car1", "Hatchback merah", TrafficVehicleKind.Hatchback, 3.8f, 1.66f, 1.5f, 1000f, 0.3f, 2.45f, Rgb(0xC0392B), Rgb(0x222222)),
        new("Car2", "Hatchback putih", TrafficVehicleKind.Hatchback, 3.7f, 1.66f, 1.52f, 980f, 0.3f, 2.4f, Rgb(0xF2F3F4), Rgb(0x222222)),
        new("Car3", "Sedan perak", TrafficVehicleKind.Sedan, 4.5f, 1.75f, 1.45f, 1250f, 0.32f, 2.7f, Rgb(0xAAB7B8), Rgb(0x1B1B1B)),
        new("Car4", "Taksi biru", TrafficVehicleKind.Taxi, 4.5f, 1.75f, 1.45f, 1250f, 0.32f, 2.7f, Rgb(0x2E86C1), Rgb(0xF4F6F6)),
        new("Car5", "Mobil keluarga", TrafficVehicleKind.PeopleCarrier, 4.4f, 1.75f, 1.72f, 1350f, 0.32f, 2.75f, Rgb(0x515A5A), Rgb(0x17202A)),
        new("Car6", "Angkot biru", TrafficVehicleKind.Angkot, 4.2f, 1.6f, 1.95f, 1300f, 0.3f, 2.6f, Rgb(0x1F618D), Rgb(0xF1C40F)),
        new("Car7", "Angkot hijau", TrafficVehicleKind.Angkot, 4.2f, 1.6f, 1.95f, 1300f, 0.3f, 2.6f, Rgb(0x239B56), Rgb(0xE74C3C)),
        new("Car8", "Pikap putih", TrafficVehicleKind.Pickup, 4.9f, 1.7f, 1.8f, 1500f, 0.33f, 3.0f, Rgb(0xECF0F1), Rgb(0x7B7D7D)),
        new("Car9", "Pikap hijau", TrafficVehicleKind.Pickup, 4.9f, 1.7f, 1.8f, 1550f, 0.33f, 3.0f, Rgb(0x196F3D), Rgb(0xA04000)),
        new("Car10", "Truk boks", TrafficVehicleKind.BoxTruck, 6.6f, 2.1f, 3.1f, 4500f, 0.45f, 3.8f, Rgb(0xF4D03F), Rgb(0xFBFCFC)),
        new("Car11", "Truk tangki", TrafficVehicleKind.Tanker, 8.2f, 2.3f, 3.1f, 9000f, 0.5f, 4.6f, Rgb(0xF8F9F9), Rgb(0xC0392B)),
        new("Car12", "Truk jungkit", TrafficVehicleKind.Tipper, 6.9f, 2.3f, 2.9f, 8000f, 0.5f, 3.9f, Rgb(0xE67E22), Rgb(0x6E2C00)),
        new("Car13", "Bus kecil", TrafficVehicleKind.SmallBus, 8.6f, 2.25f, 3.0f, 6000f, 0.45f, 4.6f, Rgb(0x8E44AD), Rgb(0xF5B041)),
        new("Car14", "Motor merah", TrafficVehicleKind.Motorcycle, 1.95f, 0.7f, 1.6f, 200f, 0.3f, 1.3f, Rgb(0xCB4335), Rgb(0x1A5276)),
        new("Car15", "Motor hitam", TrafficVehicleKind.Motorcycle, 1.95f, 0.7f, 1.6f, 200f, 0.3f, 1.3f, Rgb(0x1C2833), Rgb(0xD68910)),
        new("Car16", "Truk gandeng", TrafficVehicleKind.TruckWithTrailer, 14f, 2.4f, 3.4f, 14000f, 0.5f, 10.5f, Rgb(0x1A5276), Rgb(0x7E5109)),
    ];
}
