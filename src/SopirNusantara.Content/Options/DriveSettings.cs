using System.Globalization;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Options;

/// <summary>
/// The settings a drive depends on (bus, destination, steering, graphics, traffic, the player's settings and
/// bindings), read as they act and written back the same way, so a replay starts with the drive's own choices.
/// A recording is outside input: <see cref="Check"/> lets through only these keys, each in its domain.
/// </summary>
public static class DriveSettings
{
    private static readonly string[] IntKeys = [SettingKeys.CarID];
    private static readonly string[] TextKeys = [SettingKeys.Kota, SettingKeys.Setir, SettingKeys.Graphic, SettingKeys.Traffic];

    /// <summary>
    /// Recorded for a stored text outside its key's values: every reader treats all such texts alike (no finish, no
    /// traffic group, quality unchanged), so one stands for them all.
    /// </summary>
    public const string OtherValue = "?";

    private static readonly string[] s_levels = ["", SettingValues.Low, SettingValues.Medium, SettingValues.High, OtherValue];

    private static readonly Dictionary<string, string[]> s_textValues = new(StringComparer.Ordinal)
    {
        [SettingKeys.Kota] = ["", .. SettingValues.Kota, OtherValue],
        [SettingKeys.Setir] = ["", SettingValues.SetirTombol, SettingValues.SetirTilt, SettingValues.SetirKiri, SettingValues.SetirKanan, OtherValue],
        [SettingKeys.Graphic] = s_levels,
        [SettingKeys.Traffic] = s_levels,
    };

    public static List<KeyValuePair<string, string>> Capture(ISettingsStore store)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (string k in IntKeys) list.Add(new(k, "i:" + store.GetInt(k).ToString(CultureInfo.InvariantCulture)));
        foreach (string k in TextKeys)
        {
            string t = store.GetText(k);
            list.Add(new(k, "t:" + (Array.IndexOf(s_textValues[k], t) >= 0 ? t : OtherValue)));
        }
        var player = new PlayerSettings(store);
        foreach (PlayerSettings.Entry e in PlayerSettings.All) list.Add(new(e.Key, "i:" + player.Get(e).ToString(CultureInfo.InvariantCulture)));
        // Bindings as they act: a stored name that is no key drove with the default, and is recorded as that.
        var bindings = new ControlBindings(store);
        foreach (DrivingAction a in Enum.GetValues<DrivingAction>())
        {
            Key key = bindings.KeyOf(a);
            list.Add(new(ControlBindings.KeyOfSetting(a), "t:" + (key == Key.None ? "None" : key.ToString())));
            list.Add(new(ControlBindings.PadOfSetting(a), "t:" + (bindings.PadOf(a)?.ToString() ?? "None")));
        }
        return list;
    }

    /// <summary>
    /// Whether a recording's settings are exactly the drive's keys, each once and within its domain; the problem for
    /// the player (naming the key), or null. The bus is one of busCount.
    /// </summary>
    public static string? Check(IReadOnlyList<KeyValuePair<string, string>> values, int busCount)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
        {
            if (DomainOf(key, value, busCount) is not { } fits) return $"pengaturan '{Shown(key)}' bukan pengaturan perjalanan";
            if (!seen.Add(key)) return $"pengaturan '{Shown(key)}' tercatat dua kali";
            if (!fits) return $"nilai pengaturan '{Shown(key)}' di luar jangkauannya";
        }
        foreach (var (key, _) in Capture(new MemorySettingsStore()))
        {
            if (!seen.Contains(key)) return $"pengaturan '{key}' tidak ada";
        }
        return null;
    }

    // Null: not a drive key; otherwise whether the value is of its type and in its range.
    private static bool? DomainOf(string key, string value, int busCount)
    {
        if (Array.IndexOf(IntKeys, key) >= 0) return Integer(value, 0, busCount - 1);
        if (s_textValues.TryGetValue(key, out string[]? texts)) return value.StartsWith("t:", StringComparison.Ordinal) && Array.IndexOf(texts, value[2..]) >= 0;
        foreach (PlayerSettings.Entry e in PlayerSettings.All)
        {
            if (e.Key != key) continue;
            if (!Integer(value, e.Min, e.Max)) return false;
            return e != PlayerSettings.FrameRateLimit || Array.IndexOf(PlayerSettings.FrameRates, int.Parse(value.AsSpan(2), CultureInfo.InvariantCulture)) >= 0;
        }
        foreach (DrivingAction a in Enum.GetValues<DrivingAction>())
        {
            if (key == ControlBindings.KeyOfSetting(a))
            {
                if (!value.StartsWith("t:", StringComparison.Ordinal)) return false;
                string name = value[2..];
                return name == "None" || (KeyNames.TryParseKey(name, out Key k) && Array.IndexOf(ControlBindings.Reserved, k) < 0);
            }
            if (key == ControlBindings.PadOfSetting(a))
            {
                return value.StartsWith("t:", StringComparison.Ordinal) && (value == "t:None" || KeyNames.TryParsePadButton(value[2..], out _));
            }
        }
        return null;
    }

    // An integer exactly as the capture writes it ("i:" and invariant digits), within min..max.
    private static bool Integer(string value, int min, int max) =>
        value.StartsWith("i:", StringComparison.Ordinal)
        && int.TryParse(value.AsSpan(2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)
        && value.AsSpan(2).SequenceEqual(i.ToString(CultureInfo.InvariantCulture))
        && i >= min && i <= max;

    // A key from a file, fit for a message: short, without control characters.
    private static string Shown(string key)
    {
        var b = new System.Text.StringBuilder();
        foreach (char c in key.Length > 40 ? key[..40] + "…" : key) b.Append(char.IsControl(c) ? '?' : c);
        return b.ToString();
    }

    public static void Restore(ISettingsStore store, IReadOnlyList<KeyValuePair<string, string>> values)
    {
        foreach (var (key, value) in values)
        {
            if (value.StartsWith("i:", StringComparison.Ordinal) && int.TryParse(value.AsSpan(2), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
            {
                // Only what the store does not already read the same way is written (no needless file writes).
                if (store.GetInt(key) != i || !store.HasKey(key)) store.SetInt(key, i);
            }
            else if (value.StartsWith("t:", StringComparison.Ordinal))
            {
                string t = value[2..];
                if (store.GetText(key) != t && (t.Length > 0 || store.HasKey(key))) store.SetText(key, t);
            }
        }
    }
}
