using SopirNusantara.Engine;

namespace SopirNusantara.Game.Settings;

/// <summary>
/// The player's own preferences beside the game's choices: volumes, wheel and steering feel, the pad's dead zone,
/// what the driving screen shows, the window. Each lives under a key of our own as an integer; a value missing,
/// of the wrong type or out of range reads as its default, and the others are kept as they are.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>One setting: its key, range, default and step for the panels.</summary>
    public sealed record Entry(string Key, int Min, int Max, int Default, int Step, string Label);

    public static readonly Entry VolumeMaster = new("VolumeMaster", 0, 100, 100, 10, "Volume utama");
    public static readonly Entry VolumeEngine = new("VolumeEngine", 0, 100, 100, 10, "Volume mesin");
    public static readonly Entry VolumeAmbient = new("VolumeAmbient", 0, 100, 100, 10, "Volume suasana");
    public static readonly Entry VolumeInterface = new("VolumeInterface", 0, 100, 100, 10, "Volume antarmuka");
    public static readonly Entry WheelSensitivity = new("WheelSensitivity", 10, 300, 100, 10, "Kepekaan roda mouse");
    public static readonly Entry SteerRise = new(SettingKeys.SteerKeyRise, 0, 1000, SettingKeys.SteerKeyRiseDefault, 25, "Kepekaan setir (tombol)");
    public static readonly Entry SteerReturn = new(SettingKeys.SteerKeyReturn, 0, 1000, SettingKeys.SteerKeyReturnDefault, 25, "Kecepatan setir kembali");
    public static readonly Entry PadDeadZone = new("PadDeadZone", 0, 50, 15, 5, "Zona mati stik");
    public static readonly Entry ShowSpeedometer = new("ShowSpeedometer", 0, 1, 1, 1, "Spidometer");
    public static readonly Entry ShowMinimap = new("ShowMinimap", 0, 1, 1, 1, "Peta kecil");
    public static readonly Entry ShowRouteLine = new("ShowRouteLine", 0, 1, 1, 1, "Garis rute");
    public static readonly Entry FullScreen = new("FullScreen", 0, 1, 0, 1, "Layar penuh");
    public static readonly Entry FrameRateLimit = new("FrameRateLimit", 0, 240, 60, 30, "Batas FPS");

    /// <summary>The driving screen's layout: 0 follows the last device used, 1 always the touch controls, 2 always the compact one.</summary>
    public static readonly Entry HudLayout = new("HudLayout", 0, 2, 0, 1, "Tata letak kontrol");

    /// <summary>
    /// How the brake key and the pad's brake change to reverse at a standstill: 0 once the brake is let go and pressed
    /// again, 1 at once while held (as the on-screen pedals always do), 2 never: a manual D/N/R selector decides.
    /// </summary>
    public static readonly Entry ReverseMode = new("ReverseMode", 0, 2, 0, 1, "Mundur dari rem");

    /// <summary>1: the engine note follows the gearbox's engine speed, as the tachometer does; 0: the sound's own simulated gears.</summary>
    public static readonly Entry EngineSoundFromGearbox = new("EngineSoundGearbox", 0, 1, 1, 1, "Suara mesin ikut girboks");

    /// <summary>Every entry, in the order the settings panel lists them.</summary>
    public static readonly Entry[] All =
    [
        VolumeMaster, VolumeEngine, VolumeAmbient, VolumeInterface, WheelSensitivity, SteerRise, SteerReturn,
        PadDeadZone, ShowSpeedometer, ShowMinimap, ShowRouteLine, FullScreen, FrameRateLimit, HudLayout,
        ReverseMode, EngineSoundFromGearbox,
    ];

    /// <summary>The frame-rate limits offered; 0 is unlimited.</summary>
    public static readonly int[] FrameRates = [30, 60, 90, 120, 144, 240, 0];

    private readonly ISettingsStore _store;

    public PlayerSettings(ISettingsStore store) => _store = store;

    /// <summary>The stored value, or the default when it is missing, not an integer or out of range.</summary>
    public int Get(Entry e)
    {
        if (!_store.HasKey(e.Key)) return e.Default;
        int v = _store.GetInt(e.Key);
        // A text under an integer key reads 0: that is not the player's 0.
        if (v == 0 && _store.GetText(e.Key).Length > 0) return e.Default;
        if (v < e.Min || v > e.Max) return e.Default;
        if (e == FrameRateLimit && Array.IndexOf(FrameRates, v) < 0) return e.Default;
        return v;
    }

    public bool IsOn(Entry e) => Get(e) != 0;

    /// <summary>Stores a value, kept within the entry's range.</summary>
    public void Set(Entry e, int value) => _store.SetInt(e.Key, Math.Clamp(value, e.Min, e.Max));

    /// <summary>The next value a panel's "more" or "less" button gives (frame rates walk their list; switches flip).</summary>
    public int Stepped(Entry e, int direction)
    {
        int v = Get(e);
        if (e == FrameRateLimit)
        {
            int i = Array.IndexOf(FrameRates, v);
            i = Math.Clamp(i + Math.Sign(direction), 0, FrameRates.Length - 1);
            return FrameRates[i];
        }
        if (e.Max == 1 && e.Min == 0) return v == 0 ? 1 : 0;
        return Math.Clamp(v + Math.Sign(direction) * e.Step, e.Min, e.Max);
    }

    /// <summary>How a value reads on the panel.</summary>
    public static string Show(Entry e, int v)
    {
        if (e == ReverseMode) return v switch { 1 => "Langsung", 2 => "Tuas D/N/R", _ => "Lepas rem dulu" };
        if (e.Max == 1 && e.Min == 0) return v != 0 ? "Ya" : "Tidak";
        if (e == FrameRateLimit) return v == 0 ? "Tanpa batas" : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The steering keys' rates as the time they take, full lock out and back to the middle.
        if (e == SteerRise || e == SteerReturn) return v <= 0 ? "langsung" : (100f / v).ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture).Replace('.', ',') + (e == SteerRise ? " s ke penuh" : " s kembali");
        if (e == HudLayout) return v switch { 1 => "Sentuh", 2 => "Ringkas", _ => "Otomatis" };
        if (e.Key.StartsWith("Volume", StringComparison.Ordinal) || e == WheelSensitivity || e == PadDeadZone) return v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Puts the settings that the engine carries out into effect: volumes, wheel, dead zone, window.</summary>
    public void ApplyToEngine(GameEngine engine, bool window = true)
    {
        AudioSystem audio = engine.GetSystem<AudioSystem>();
        audio.Mixer.MasterVolume = Get(VolumeMaster) / 100f;
        audio.SetGroupVolume(SoundGroup.Vehicle, Get(VolumeEngine) / 100f);
        audio.SetGroupVolume(SoundGroup.Ambient, Get(VolumeAmbient) / 100f);
        audio.SetGroupVolume(SoundGroup.Interface, Get(VolumeInterface) / 100f);
        engine.Input.ScrollSensitivity = Get(WheelSensitivity) / 100f;
        engine.Input.StickDeadZone = Get(PadDeadZone) / 100f;
        if (!window) return;
        engine.Screen.FrameRateLimit = Get(FrameRateLimit);
        if (IsOn(FullScreen) != engine.Screen.FullScreen) engine.Screen.WantFullScreen = IsOn(FullScreen);
    }
}
