using SopirNusantara.Engine;

namespace SopirNusantara.Game.Settings;

/// <summary>
/// The player's keys and pad buttons for the driving actions, stored under keys of our own ("Bind" / "BindPad" +
/// the action's name, the key's or button's name as text). A stored name that is not a key or button reads as the
/// action's default. Two actions on one key (or one button) are a conflict: both are shown as such, and the
/// later binding is not refused, so the player can swap keys in two steps.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>An action's label and defaults.</summary>
    public readonly record struct Info(string Label, Key Key, GamepadButton? Pad);

    private static readonly Info[] s_info =
    [
        new("Gas", Key.W, null),
        new("Rem / mundur", Key.S, null),
        new("Belok kiri", Key.A, null),
        new("Belok kanan", Key.D, null),
        new("Rem tangan", Key.Space, GamepadButton.South),
        new("Ganti kamera", Key.C, GamepadButton.West),
        new("Lampu utama", Key.L, null),
        new("Lampu jauh (tahan)", Key.K, null),
        new("Sein kiri", Key.Q, GamepadButton.LeftShoulder),
        new("Sein kanan", Key.E, GamepadButton.RightShoulder),
        new("Lampu hazard", Key.X, null),
        new("Lampu strobo", Key.O, null),
        new("Wiper", Key.V, null),
        new("Bagasi", Key.B, null),
        new("Klakson", Key.H, GamepadButton.LeftStick),
        new("Klakson telolet", Key.T, GamepadButton.RightStick),
        new("Peta besar", Key.M, null),
        new("Sembunyikan kontrol", Key.U, null),
        new("Lihat kiri", Key.Comma, null),
        new("Lihat kanan", Key.Period, null),
        new("Kembali ke jalan", Key.R, null),
    ];

    /// <summary>Keys taken by the game itself that no action may have.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.F1, Key.F11, Key.F12, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter];

    public static int Count => s_info.Length;

    private readonly ISettingsStore _store;

    public ControlBindings(ISettingsStore store) => _store = store;

    public static Info Defaults(DrivingAction a) => s_info[(int)a];

    public static string KeyOfSetting(DrivingAction a) => "Bind" + a;

    public static string PadOfSetting(DrivingAction a) => "BindPad" + a;

    public Key KeyOf(DrivingAction a)
    {
        string stored = _store.GetText(KeyOfSetting(a));
        if (stored.Length == 0) return s_info[(int)a].Key;
        if (stored == "None") return Key.None;
        return Enum.TryParse(stored, false, out Key k) && k is > Key.None and < Key.Count && Array.IndexOf(Reserved, k) < 0 && !char.IsDigit(stored[0])
            ? k : s_info[(int)a].Key;
    }

    public GamepadButton? PadOf(DrivingAction a)
    {
        string stored = _store.GetText(PadOfSetting(a));
        if (stored.Length == 0) return s_info[(int)a].Pad;
        if (stored == "None") return null;
        return Enum.TryParse(stored, false, out GamepadButton b) && b is >= 0 and < GamepadButton.Count && !char.IsDigit(stored[0])
            ? b : s_info[(int)a].Pad;
    }

    /// <summary>Binds a key; false (and nothing stored) for a key the game keeps for itself.</summary>
    public bool SetKey(DrivingAction a, Key key)
    {
        if (key is <= Key.None or >= Key.Count || Array.IndexOf(Reserved, key) >= 0) return false;
        _store.SetText(KeyOfSetting(a), key.ToString());
        return true;
    }

    public void SetPad(DrivingAction a, GamepadButton? button) => _store.SetText(PadOfSetting(a), button?.ToString() ?? "None");

    /// <summary>Every action back on its default key and button.</summary>
    public void ResetAll()
    {
        for (int i = 0; i < s_info.Length; i++)
        {
            _store.SetText(KeyOfSetting((DrivingAction)i), s_info[i].Key.ToString());
            _store.SetText(PadOfSetting((DrivingAction)i), s_info[i].Pad?.ToString() ?? "None");
        }
    }

    /// <summary>The first other action that shares this action's key or pad button, or null.</summary>
    public DrivingAction? ConflictOf(DrivingAction a)
    {
        Key key = KeyOf(a);
        GamepadButton? pad = PadOf(a);
        for (int i = 0; i < s_info.Length; i++)
        {
            var other = (DrivingAction)i;
            if (other == a) continue;
            if (key != Key.None && KeyOf(other) == key) return other;
            if (pad != null && PadOf(other) == pad) return other;
        }
        return null;
    }

    /// <summary>How the action's binding reads on the panel and in the key help: "W", "Spasi / pad A".</summary>
    public string Describe(DrivingAction a, Func<Key, string>? keyName = null)
    {
        Key k = KeyOf(a);
        string key = k == Key.None ? "—" : (keyName ?? UiSystem.KeyName)(k);
        return PadOf(a) is { } p ? $"{key} / pad {PadName(p)}" : key;
    }

    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        _ => b.ToString(),
    };
}
