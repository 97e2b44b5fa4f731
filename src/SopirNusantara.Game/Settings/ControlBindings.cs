using SopirNusantara.Engine;

namespace SopirNusantara.Game.Settings;

/// <summary>
/// The player's keys and pad buttons for the driving actions, stored under keys of our own ("Bind" / "BindPad" +
/// the action's name, the key's or button's name as text). A stored name that is not exactly a key's or button's
/// name (see <see cref="KeyNames"/>) reads as the action's default. Two actions on one key (or one button) are a
/// conflict: both are shown as such, and the later binding is not refused, so the player can swap keys in two steps.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>An action's label and defaults.</summary>
    public readonly record struct Info(string Label, Key Key, GamepadButton? Pad);

    // Keyed by the action, not by its place in the list: a new action or a new order cannot shift another's defaults.
    private static readonly Dictionary<DrivingAction, Info> s_info = new()
    {
        [DrivingAction.Throttle] = new("Gas", Key.W, null),
        [DrivingAction.Brake] = new("Rem / mundur", Key.S, null),
        [DrivingAction.SteerLeft] = new("Belok kiri", Key.A, null),
        [DrivingAction.SteerRight] = new("Belok kanan", Key.D, null),
        [DrivingAction.Handbrake] = new("Rem tangan", Key.Space, GamepadButton.South),
        [DrivingAction.Camera] = new("Ganti kamera", Key.C, GamepadButton.West),
        [DrivingAction.MainLights] = new("Lampu utama", Key.L, null),
        [DrivingAction.HighBeam] = new("Lampu jauh (tahan)", Key.K, null),
        [DrivingAction.IndicatorLeft] = new("Sein kiri", Key.Q, GamepadButton.LeftShoulder),
        [DrivingAction.IndicatorRight] = new("Sein kanan", Key.E, GamepadButton.RightShoulder),
        [DrivingAction.Hazard] = new("Lampu hazard", Key.X, null),
        [DrivingAction.Strobe] = new("Lampu strobo", Key.O, null),
        [DrivingAction.Wiper] = new("Wiper", Key.V, null),
        [DrivingAction.Hatch] = new("Bagasi", Key.B, null),
        [DrivingAction.Horn] = new("Klakson", Key.H, GamepadButton.LeftStick),
        [DrivingAction.Telolet] = new("Klakson telolet", Key.T, GamepadButton.RightStick),
        [DrivingAction.Map] = new("Peta besar", Key.M, null),
        [DrivingAction.Hide] = new("Sembunyikan kontrol", Key.U, null),
        [DrivingAction.LookLeft] = new("Lihat kiri", Key.Comma, null),
        [DrivingAction.LookRight] = new("Lihat kanan", Key.Period, null),
        [DrivingAction.BackOnRoad] = new("Kembali ke jalan", Key.R, null),
        [DrivingAction.GearSelect] = new("Tuas D/N/R", Key.G, GamepadButton.North),
    };

    private static readonly DrivingAction[] s_actions = Enum.GetValues<DrivingAction>();

    /// <summary>Keys taken by the game itself that no action may have.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.F1, Key.F11, Key.F12, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter];

    /// <summary>Every action, in the controls panel's order.</summary>
    public static IReadOnlyList<DrivingAction> Actions => s_actions;

    public static int Count => s_actions.Length;

    private readonly ISettingsStore _store;

    public ControlBindings(ISettingsStore store) => _store = store;

    public static Info Defaults(DrivingAction a) => s_info[a];

    public static string KeyOfSetting(DrivingAction a) => "Bind" + a;

    public static string PadOfSetting(DrivingAction a) => "BindPad" + a;

    public Key KeyOf(DrivingAction a)
    {
        string stored = _store.GetText(KeyOfSetting(a));
        if (stored.Length == 0) return s_info[a].Key;
        if (stored == "None") return Key.None;
        return KeyNames.TryParseKey(stored, out Key k) && Array.IndexOf(Reserved, k) < 0 ? k : s_info[a].Key;
    }

    public GamepadButton? PadOf(DrivingAction a)
    {
        string stored = _store.GetText(PadOfSetting(a));
        if (stored.Length == 0) return s_info[a].Pad;
        if (stored == "None") return null;
        return KeyNames.TryParsePadButton(stored, out GamepadButton b) ? b : s_info[a].Pad;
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
        foreach (DrivingAction a in s_actions)
        {
            _store.SetText(KeyOfSetting(a), s_info[a].Key.ToString());
            _store.SetText(PadOfSetting(a), s_info[a].Pad?.ToString() ?? "None");
        }
    }

    /// <summary>The first other action that shares this action's key or pad button, or null.</summary>
    public DrivingAction? ConflictOf(DrivingAction a)
    {
        Key key = KeyOf(a);
        GamepadButton? pad = PadOf(a);
        foreach (DrivingAction other in s_actions)
        {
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
