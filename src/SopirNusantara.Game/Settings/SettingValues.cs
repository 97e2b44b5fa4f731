namespace SopirNusantara.Game.Settings;

/// <summary>The values written under the settings keys, and how a reader maps what it finds.</summary>
public static class SettingValues
{
    public const int FirstRunDone = 3;
    public const int Car0Written = 3;

    public const string SetirTombol = "Tombol";
    public const string SetirTilt = "Tilt";
    public const string SetirKiri = "Kiri";

    /// <summary>Written by nothing; read as a synonym of <see cref="SetirKiri"/>.</summary>
    public const string SetirKanan = "Kanan";

    public const string Low = "Low";
    public const string Medium = "Medium";
    public const string High = "High";

    /// <summary>The destinations one to seven, in order.</summary>
    public static readonly string[] Kota = ["satu", "dua", "tiga", "empat", "lima", "enam", "tujuh"];

    /// <summary>Steering mode as read: empty is the wheel, "Kanan" is the wheel.</summary>
    public static SteeringMode ReadSteering(string stored) => stored switch
    {
        "" or SetirKiri or SetirKanan => SteeringMode.Wheel,
        SetirTombol => SteeringMode.Buttons,
        SetirTilt => SteeringMode.Tilt,
        _ => SteeringMode.Unknown,
    };

    /// <summary>Quality level index for a stored "Graphic"; null leaves the level as it is.</summary>
    public static int? ReadQualityLevel(string stored) => stored switch
    {
        Low => 0,
        "" or Medium => 2,
        High => 3,
        _ => null,
    };

    /// <summary>Traffic density for a stored "Traffic": empty is medium, anything else outside the domain is none.</summary>
    public static TrafficDensity ReadTraffic(string stored) => stored switch
    {
        Low => TrafficDensity.Low,
        "" or Medium => TrafficDensity.Medium,
        High => TrafficDensity.High,
        _ => TrafficDensity.None,
    };

    /// <summary>
    /// A stored "CarID" brought into the bus list of count buses: below it reads as the first bus, beyond it as the
    /// last (a list that got shorter, or a hand-edited file), so the garage and the drive always have a bus.
    /// </summary>
    public static int ReadBusIndex(int stored, int count) => count <= 0 ? 0 : Math.Clamp(stored, 0, count - 1);

    /// <summary>Index 0..6 of a stored "Kota"; empty is "satu"; -1 for a value outside the domain.</summary>
    public static int ReadKota(string stored) => stored.Length == 0 ? 0 : Array.IndexOf(Kota, stored);
}
