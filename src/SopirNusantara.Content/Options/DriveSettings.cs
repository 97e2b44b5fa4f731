using System.Globalization;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Options;

/// <summary>
/// The settings a drive depends on (bus, destination, steering, graphics, traffic, the player's settings and
/// bindings), read as they act and written back the same way, so a replay starts with the drive's own choices
/// and the player's present ones come back after it.
/// </summary>
public static class DriveSettings
{
    private static readonly string[] IntKeys = [SettingKeys.CarID];
    private static readonly string[] TextKeys = [SettingKeys.Kota, SettingKeys.Setir, SettingKeys.Graphic, SettingKeys.Traffic];

    public static List<KeyValuePair<string, string>> Capture(ISettingsStore store)
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (string k in IntKeys) list.Add(new(k, "i:" + store.GetInt(k).ToString(CultureInfo.InvariantCulture)));
        foreach (string k in TextKeys) list.Add(new(k, "t:" + store.GetText(k)));
        var player = new PlayerSettings(store);
        foreach (PlayerSettings.Entry e in PlayerSettings.All) list.Add(new(e.Key, "i:" + player.Get(e).ToString(CultureInfo.InvariantCulture)));
        foreach (DrivingAction a in Enum.GetValues<DrivingAction>())
        {
            list.Add(new(ControlBindings.KeyOfSetting(a), "t:" + store.GetText(ControlBindings.KeyOfSetting(a))));
            list.Add(new(ControlBindings.PadOfSetting(a), "t:" + store.GetText(ControlBindings.PadOfSetting(a))));
        }
        return list;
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
