using System.Globalization;

namespace SopirNusantara.Content.Cargo;

/// <summary>What a drive amounted to, and the fare it earns.</summary>
public readonly record struct TripSummary(int Passengers, int Stops, int Goods, float DistanceMetres, float Seconds, int HardImpacts)
{
    public const long PerPassenger = 3_000;
    public const long PerPassengerKm = 1_500;
    public const long PerLoad = 25_000;
    public const long PerImpact = 10_000;

    /// <summary>Kilometres an hour over the whole drive; 0 for a drive of no time.</summary>
    public float AverageKmh => Seconds > 0f ? DistanceMetres / Seconds * 3.6f : 0f;

    /// <summary>
    /// The fare in Rupiah: a flat fare and a rate per kilometre for each passenger, a rate per load of goods, less
    /// a deduction for each hard knock; never below nothing, rounded down to Rp 500.
    /// </summary>
    public long Fare
    {
        get
        {
            double km = Math.Max(0f, DistanceMetres) / 1000.0;
            double fare = Passengers * (PerPassenger + PerPassengerKm * km) + Goods * PerLoad - HardImpacts * PerImpact;
            if (!(fare > 0)) return 0;
            return (long)(fare / 500) * 500;
        }
    }

    /// <summary>
    /// The drive's rating, 1 to 5: five for a clean drive that served its stops, one less for each hard knock (at most
    /// three less) and one less when no stop was served.
    /// </summary>
    public int Stars => Math.Max(1, 5 - Math.Min(3, Math.Max(0, HardImpacts)) - (Stops > 0 ? 0 : 1));

    /// <summary>The rating as the finish panel says it: "Nilai 4/5 · Bagus".</summary>
    public string Rating => $"Nilai {Stars}/5 · " + Stars switch { 5 => "Sempurna", 4 => "Bagus", 3 => "Cukup", 2 => "Kurang", _ => "Buruk" };

    /// <summary>Rupiah as written in Indonesia: "Rp 125.500".</summary>
    public static string Rupiah(long amount) => "Rp " + amount.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', '.');

    /// <summary>Kilometres with a decimal comma: "1,9 km".</summary>
    public static string Km(float metres) => (metres / 1000f).ToString("0.0", CultureInfo.InvariantCulture).Replace('.', ',') + " km";

    /// <summary>Minutes and seconds, with hours when the drive took that long.</summary>
    public static string Clock(float seconds)
    {
        int s = (int)MathF.Max(0f, seconds);
        return s >= 3600 ? $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}" : $"{s / 60:00}:{s % 60:00}";
    }
}
