using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.UI;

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
        _helpLines.Add($"{KeyLabel(HelpKey)}  {Texts.HelpToggle}");
        for (int i = 0; i < _shortcuts.Count; i++)
        {
            IKeyShortcut s = _shortcuts[i];
            _helpFor.Add(s);
            _helpKeys.Add(s.Shortcut);
            _helpLines.Add($"{s.KeyLabel ?? KeyLabel(s.Shortcut)}  {s.HelpText}");
        }
    }

    /// <summary>
    /// Where the help is drawn, in pixels (y up), the height of its text and its columns (one, or two when that
    /// gives larger text; the first takes the first half of the lines, rounded up): in the room between the
    /// panels at the screen's edges, where a game keeps its view and not its controls, scaled as the UI is and
    /// shrunk to fit that room. Laid out in the input phase, so it is known headless.
    /// </summary>
    public ScreenRect HelpBox { get; private set; }

    public float HelpTextSize { get; private set; }

    public int HelpColumns { get; private set; } = 1;

    // In reference units (a 1920 × 1080 screen): how far the help's room keeps from each edge of the screen; the
    // largest text, the margin, the line spacing and the gap between columns (as shares of the text's height).
    private const float HelpFromLeft = 480f, HelpFromRight = 630f, HelpFromTop = 370f, HelpFromBottom = 205f;
    private const float HelpLargestText = 30f, HelpPad = 16f, HelpLineSpacing = 1.3f, HelpColumnGap = 1.5f;

    /// <summary>An average character's width as a share of the text's height, for the estimate of a line's width
    /// (the renderer shrinks the text further where the font sets a line wider).</summary>
    public const float HelpCharWidth = 0.5f;

    private void LayoutHelp()
    {
        ScreenInfo screen = Engine.Screen;
        float scale = MathF.Max(1e-3f, MathF.Min(screen.Width / 1920f, screen.Height / 1080f));
        float roomWidth = MathF.Max(200f, screen.Width / scale - HelpFromLeft - HelpFromRight);
        float roomHeight = MathF.Max(100f, screen.Height / scale - HelpFromTop - HelpFromBottom);
        int n = _helpLines.Count, half = (n + 1) / 2;
        int longest = 0, longestFirst = 0, longestSecond = 0;
        for (int i = 0; i < n; i++)
        {
            int len = _helpLines[i].Length;
            longest = Math.Max(longest, len);
            if (i < half) longestFirst = Math.Max(longestFirst, len);
            else longestSecond = Math.Max(longestSecond, len);
        }
        longest = Math.Max(longest, HelpTitle.Length);
        longestFirst = Math.Max(longestFirst, HelpTitle.Length);
        float one = MathF.Min((roomHeight - 2f * HelpPad) / ((n + 1.3f) * HelpLineSpacing), (roomWidth - 2f * HelpPad) / (Math.Max(1, longest) * HelpCharWidth));
        float two = MathF.Min((roomHeight - 2f * HelpPad) / ((half + 1.3f) * HelpLineSpacing), (roomWidth - 2f * HelpPad) / ((longestFirst + longestSecond) * HelpCharWidth + HelpColumnGap));
        HelpColumns = two > one && n > 1 ? 2 : 1;
        float size = MathF.Min(HelpLargestText, HelpColumns == 2 ? two : one);
        float textWidth = HelpColumns == 2 ? (longestFirst + longestSecond) * HelpCharWidth + HelpColumnGap : longest * HelpCharWidth;
        float rows = (HelpColumns == 2 ? half : n) + 1.3f;
        float w = (textWidth * size + 2f * HelpPad) * scale;
        float h = (rows * HelpLineSpacing * size + 2f * HelpPad) * scale;
        HelpTextSize = size * scale;
        float left = HelpFromLeft * scale + (roomWidth * scale - w) / 2f;
        HelpBox = new ScreenRect(left, HelpFromBottom * scale + (roomHeight * scale - h) / 2f, w, h);
    }

    /// <summary>A key as the help and the panels show it: the keys whose names are words go into the player's language.</summary>
    public string KeyLabel(Key key) =>
        key == Key.Space ? Texts.SpaceKey : Texts.KeyWords.TryGetValue(key, out string? word) ? word : KeyName(key);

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
