using System.Globalization;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Rendering;

/// <summary>
/// The player's choice of the sky's clock, stored under keys of our own: the time of day (the device's clock, or
/// a fixed morning, noon, evening or night) and how fast the sky's clock runs. Unknown stored values read as the
/// defaults: the device's clock at the real pace.
/// </summary>
public static class SkySettings
{
    /// <summary>Text: "Perangkat" (the device's clock), "Pagi", "Siang", "Sore" or "Malam".</summary>
    public const string WaktuKey = "WaktuLangit";

    /// <summary>Integer: sky seconds per second of play, one of <see cref="Speeds"/>.</summary>
    public const string KecepatanKey = "KecepatanWaktu";

    public const string Perangkat = "Perangkat";

    /// <summary>The choices in the order the menu cycles them, with the hour each fixes (none: the device's clock).</summary>
    public static readonly (string Value, string Caption, int Hour, int Minute)[] Times =
    [
        (Perangkat, "Jam perangkat", -1, 0),
        ("Pagi", "Pagi", 7, 0),
        ("Siang", "Siang", 12, 0),
        ("Sore", "Sore", 17, 30),
        ("Malam", "Malam", 21, 0),
    ];

    /// <summary>The pace choices: real time, a day in 2.4 hours, a day in 24 minutes.</summary>
    public static readonly int[] Speeds = [1, 10, 60];

    /// <summary>Index into <see cref="Times"/> of the stored choice.</summary>
    public static int TimeIndex(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string stored = settings.GetText(WaktuKey);
        for (int i = 0; i < Times.Length; i++) if (Times[i].Value == stored) return i;
        return 0;
    }

    /// <summary>The stored pace, or 1 when none or not one of <see cref="Speeds"/>.</summary>
    public static int Speed(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        int stored = settings.GetInt(KecepatanKey);
        return Array.IndexOf(Speeds, stored) >= 0 ? stored : 1;
    }

    public static void NextTime(ISettingsStore settings) =>
        settings.SetText(WaktuKey, Times[(TimeIndex(settings) + 1) % Times.Length].Value);

    public static void NextSpeed(ISettingsStore settings) =>
        settings.SetInt(KecepatanKey, Speeds[(Array.IndexOf(Speeds, Speed(settings)) + 1) % Speeds.Length]);

    public static string TimeCaption(ISettingsStore settings) => Times[TimeIndex(settings)].Caption;

    public static string SpeedCaption(ISettingsStore settings) =>
        "Laju " + Speed(settings).ToString(CultureInfo.InvariantCulture) + "×";

    /// <summary>The moment the sky starts at: the device's time, or that day at the fixed hour.</summary>
    public static DateTime StartTime(ISettingsStore settings, DateTime deviceNow)
    {
        var (_, _, hour, minute) = Times[TimeIndex(settings)];
        return hour < 0 ? deviceNow : deviceNow.Date.AddHours(hour).AddMinutes(minute);
    }
}
