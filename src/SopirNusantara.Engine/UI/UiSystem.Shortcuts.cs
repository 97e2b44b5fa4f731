using System.Globalization;
using System.Numerics;

namespace SopirNusantara.Engine;

// Keyboard shortcuts of the shown controls and the on-screen help that lists them.
public sealed partial class UiSystem
{
    private void RunShortcuts(InputState input)
    {
        for (int i = _keyHolds.Count - 1; i >= 0; i--)
        {
            var (target, key) = _keyHolds[i];
            if (input.GetKey(key)) continue;
            _keyHolds.RemoveAt(i);
            Up(target, ScriptPointerId);
        }
        for (int i = 0; i < _shortcuts.Count; i++)
        {
            Key key = _shortcuts[i].Shortcut;
            if (!input.GetKeyDown(key)) continue;
            SceneObject target = _shortcutTargets[i];
            if (IsKeyHeld(target, key)) continue;
            _keyHolds.Add((target, key));
            Down(target, ScriptPointerId);
            Dispatch(target, PointerEventKind.Click, SyntheticEvent(target, ScriptPointerId));
        }
    }

    private bool IsKeyHeld(SceneObject target, Key key)
    {
        foreach (var (t, k) in _keyHolds) if (t == target && k == key) return true;
        return false;
    }

    private void UpdateHelp()
    {
        if (!HelpVisible) return;
        bool same = _helpFor.Count == _shortcuts.Count;
        for (int i = 0; same && i < _shortcuts.Count; i++)
        {
            same = ReferenceEquals(_helpFor[i], _shortcuts[i]) && _helpKeys[i] == _shortcuts[i].Shortcut;
        }
        if (same && _helpLines.Count > 0) return;
        _helpFor.Clear();
        _helpKeys.Clear();
        _helpLines.Clear();
        _helpLines.Add($"{KeyLabel(HelpKey)}  {Engine.Texts.HelpToggle}");
        for (int i = 0; i < _shortcuts.Count; i++)
        {
            IKeyShortcut s = _shortcuts[i];
            _helpFor.Add(s);
            _helpKeys.Add(s.Shortcut);
            _helpLines.Add($"{s.KeyLabel ?? KeyLabel(s.Shortcut)}  {s.HelpText}");
        }
    }

    /// <summary>A key as the help shows it: the one key whose name is a word goes into the player's language.</summary>
    public string KeyLabel(Key key) => key == Key.Space ? Engine.Texts.SpaceKey : KeyName(key);

    /// <summary>A key as the player reads it on the keyboard.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Space => "Space",
        _ => key.ToString(),
    };
}
