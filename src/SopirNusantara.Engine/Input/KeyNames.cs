using System.Collections.Frozen;

namespace SopirNusantara.Engine.Input;

/// <summary>
/// The names under which keys and pad buttons are stored: exactly the member's name as the controls panel writes
/// it ("W", "LeftShift", "South"), case as written. Nothing else is a key: no padding, no numbers, no lists
/// (" W", "+5", "W,S", "w"), so a damaged or hand-edited name never lands on another key.
/// </summary>
public static class KeyNames
{
    private static readonly FrozenDictionary<string, Key> s_keys = Build<Key>(Key.None, Key.Count);
    private static readonly FrozenDictionary<string, GamepadButton> s_pads = Build<GamepadButton>(null, GamepadButton.Count);

    private static FrozenDictionary<string, T> Build<T>(T? none, T count) where T : struct, Enum
    {
        var d = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (T v in Enum.GetValues<T>())
        {
            if (v.Equals(count) || (none is { } n && v.Equals(n))) continue;
            d[v.ToString()] = v;
        }
        return d.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>The key of a stored name; false for anything but a key's exact name (None is not a key here).</summary>
    public static bool TryParseKey(string? name, out Key key) => s_keys.TryGetValue(name ?? "", out key);

    /// <summary>The pad button of a stored name; false for anything but a button's exact name.</summary>
    public static bool TryParsePadButton(string? name, out GamepadButton button) => s_pads.TryGetValue(name ?? "", out button);
}
