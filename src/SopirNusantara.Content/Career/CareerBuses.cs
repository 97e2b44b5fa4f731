using SopirNusantara.Game.Career;

namespace SopirNusantara.Content.Career;

/// <summary>What each bus of the catalogue is in the career: class, price, seats, standing room and tank.</summary>
public static class CareerBuses
{
    /// <summary>The bus every career starts with.</summary>
    public const string StarterId = "mini";

    // Keyed by catalogue id; a catalogue bus not listed here (a mod) is not on sale.
    private static readonly (BusOffer Offer, float TankLitres, float LitresPer100Km)[] s_table =
    [
        (new BusOffer("mini", 1, 0, 19, 6), 100f, 18.0f),
        (new BusOffer("sekolah", 1, 4_000_000, 33, 0), 150f, 22.0f),
        (new BusOffer("kota", 2, 8_000_000, 31, 40), 200f, 30.0f),
        (new BusOffer("tingkat", 2, 30_000_000, 72, 20), 250f, 38.0f),
        (new BusOffer("antarkota", 3, 20_000_000, 45, 0), 300f, 28.0f),
        (new BusOffer("tidur", 3, 45_000_000, 30, 0), 350f, 32.0f),
    ];

    public static int Count => s_table.Length;
    public static BusOffer Offer(int i) => s_table[i].Offer;

    /// <summary>The catalogue's name for a bus id, or the id itself when the catalogue has no such bus.</summary>
    public static string Name(string busId)
    {
        foreach (Buses.BusDesign d in Buses.BusCatalogue.All) if (d.Id == busId) return d.DisplayName;
        return busId;
    }

    public static int IndexOf(string busId)
    {
        for (int i = 0; i < s_table.Length; i++) if (s_table[i].Offer.BusId == busId) return i;
        return -1;
    }

    public static float Tank(string busId) => IndexOf(busId) is int i and >= 0 ? s_table[i].TankLitres : 100f;

    /// <summary>Diesel burnt per 100 km on a line's mix of town and country driving.</summary>
    public static float LitresPer100Km(string busId) => IndexOf(busId) is int i and >= 0 ? s_table[i].LitresPer100Km : 30f;

    /// <summary>The diesel a trip of km burns at the bus's rating and what it costs at the pump: the board's estimate.</summary>
    public static (float Litres, long Cost) Fuel(string busId, float km)
    {
        float litres = km * LitresPer100Km(busId) / 100f;
        return (litres, Game.Career.Fares.RoundToFiveHundred(litres * FuelTank.DieselPerLitre));
    }

    public static CareerState NewCareer() => CareerState.StartWith(s_table[0].Offer, s_table[0].TankLitres);
}
