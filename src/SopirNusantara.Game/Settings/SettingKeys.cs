using System.Globalization;

namespace SopirNusantara.Game.Settings;

/// <summary>Every key of the settings store the game reads or writes. Keys are compared exactly.</summary>
public static class SettingKeys
{
    /// <summary>Integer: index of the chosen bus in the bus list (same order in both scenes).</summary>
    public const string CarID = "CarID";

    /// <summary>Text: destination "satu" .. "tujuh".</summary>
    public const string Kota = "Kota";

    /// <summary>Text: steering mode "Tombol", "Tilt" or "Kiri" ("Kanan" is read as "Kiri").</summary>
    public const string Setir = "Setir";

    /// <summary>Text: graphics "Low", "Medium" or "High".</summary>
    public const string Graphic = "Graphic";

    /// <summary>Text: traffic density "Low", "Medium" or "High".</summary>
    public const string Traffic = "Traffic";

    /// <summary>Integer: 3 once the menu's first-run step has run.</summary>
    public const string FirstRun = "FirstRun";

    /// <summary>Integer: written 3 by the first-run step, read by nothing.</summary>
    public const string Car0 = "Car0";

    /// <summary>
    /// Integer, our own: how fast the steering keys lean the "Horizontal" axis out, in hundredths a second
    /// (250: full lock after 0.4 s). 0 makes the keys instant. Missing: <see cref="SteerKeyRiseDefault"/>.
    /// </summary>
    public const string SteerKeyRise = "SteerKeyRise";

    /// <summary>Integer, our own: how fast the axis comes back when the keys are let go, hundredths a second.</summary>
    public const string SteerKeyReturn = "SteerKeyReturn";

    /// <summary>Integers, our own: the window's size in pixels when the game last closed in a window (not full screen).</summary>
    public const string WindowWidth = "WindowWidth", WindowHeight = "WindowHeight";

    public const int SteerKeyRiseDefault = 250;
    public const int SteerKeyReturnDefault = 400;

    /// <summary>Text, our own: the name the player goes by in a convoy, as typed on the Konvoi panel (cleaned when sent).</summary>
    public const string ConvoyName = "NamaKonvoi";

    /// <summary>Text, our own: the address last joined from the Konvoi panel.</summary>
    public const string ConvoyAddress = "AlamatKonvoi";

    /// <summary>Prefix of the per-bus picture keys: "Gambar" + bus index in decimal.</summary>
    public const string GambarPrefix = "Gambar";

    /// <summary>The picture key of a bus: Gambar0, Gambar12 (decimal, no leading zeros or sign).</summary>
    public static string Gambar(int busIndex) => GambarPrefix + busIndex.ToString(CultureInfo.InvariantCulture);
}
