using System.Globalization;

namespace SopirNusantara.Game.Career;

/// <summary>Early and late at a stop, in whole minutes: negative is early.</summary>
public static class Punctuality
{
    /// <summary>Minutes late at a stop for an arrival at the given game time (minutes after midnight, fractions allowed).</summary>
    public static int MinutesLate(CareerRoute route, int stop, double arrivalMinute) =>
        (int)Math.Round(arrivalMinute - route.DueMinute(stop), MidpointRounding.AwayFromZero);

    /// <summary>"tepat waktu", "terlambat 3 mnt" or "lebih awal 2 mnt".</summary>
    public static string Describe(int minutesLate) => minutesLate switch
    {
        0 => "tepat waktu",
        > 0 => "terlambat " + minutesLate.ToString(CultureInfo.InvariantCulture) + " mnt",
        _ => "lebih awal " + (-minutesLate).ToString(CultureInfo.InvariantCulture) + " mnt",
    };

    /// <summary>A clock time "07:05" for minutes after midnight.</summary>
    public static string Clock(int minute)
    {
        int m = ((minute % 1440) + 1440) % 1440;
        return (m / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (m % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
