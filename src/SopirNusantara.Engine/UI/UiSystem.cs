using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// The screen-space UI: lays out the canvases, hands pointers to the topmost shown control under them, runs
/// keyboard shortcuts and the script verbs click / press / hold / release, and draws everything after the cameras
/// (then the help, then the debug panel above all). Every frame it lays out twice: in the input phase, for what the
/// pointers hit, and in the rendering phase, for what the frame's steps changed.
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    /// <summary>What the platform's own screens say to the player; the content puts in the game's language.</summary>
    public PlayerTexts Texts
    {
        get => _texts;
        set => _texts = value ?? throw new ArgumentNullException(nameof(value));
    }

    private PlayerTexts _texts = new();

    private struct Node
    {
        public UiRect Rect;
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public bool TakesPointers;
    }

    private sealed class Track(int id)
    {
        public readonly int Id = id;
        public readonly UiPointerEvent Event = new();
        public SceneObject? Target;
        public bool Dragging;
        public bool OverUi;
    }

    private sealed class Hold(SceneObject target, double until, int id)
    {
        public readonly SceneObject Target = target;
        public readonly double Until = until;
        public readonly int Id = id;
    }

    private readonly List<UiCanvas> _canvases = [];
    private readonly List<Node> _nodes = [];
    private readonly List<Track> _tracks = [];
    private readonly List<Hold> _scriptHolds = [];
    private readonly List<(SceneObject Target, Key Key)> _keyHolds = [];
    private readonly List<UiHoldControl> _holdControls = [];
    private readonly List<IKeyShortcut> _shortcuts = [];
    private readonly List<SceneObject> _shortcutTargets = [];
    private readonly List<IKeyShortcut> _helpFor = [];
    private readonly List<Key> _helpKeys = [];
    private readonly List<string> _helpLines = [];
    private readonly UiPointerEvent _scriptEvent = new();
    private readonly List<List<IUiPointerHandler>> _handlerLists = [];
    private int _dispatchDepth;

    /// <summary>The pointer id of presses made by scripts and keyboard shortcuts.</summary>
    public const int ScriptPointerId = -1;

    public override int Order => SystemOrder.Ui;

    /// <summary>Draws the UI; null headless.</summary>
    public IUiRenderer? Renderer { get; set; }

    /// <summary>The immediate-mode buttons drawn above everything.</summary>
    public DebugPanel Debug { get; } = new();

    /// <summary>Pixels a pointer must move after its press before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    public Key HelpKey { get; set; } = Key.F1;

    public bool HelpVisible { get; set; }

    /// <summary>The help's title; the engine's texts give it unless it is set.</summary>
    public string HelpTitle
    {
        get => field ?? Texts.HelpTitle;
        set;
    }

    /// <summary>Counts layout passes; an element whose stamp matches was shown in the last one.</summary>
    public int Stamp { get; private set; }

    /// <summary>The lines of the on-screen help as of the last input phase.</summary>
    public IReadOnlyList<string> HelpLines => _helpLines;

    /// <summary>The game pad's focus on the shown buttons.</summary>
    public UiPadFocus PadFocus { get; } = new();

    public override void OnAttached()
    {
        Engine.ScriptVerbs["click"] = a => ScriptClick(string.Join(' ', a));
        Engine.ScriptVerbs["type"] = a => ScriptType(a);
        Engine.ScriptVerbs["press"] = a => ScriptPress(string.Join(' ', a), double.PositiveInfinity);
        Engine.ScriptVerbs["release"] = a => ScriptRelease(string.Join(' ', a));
        Engine.ScriptVerbs["hold"] = a =>
        {
            if (a.Length < 2) throw new FormatException("hold needs a control name and seconds");
            double seconds = ScriptArguments.ParseFloat(a[^1]);
            if (!(seconds >= 0)) throw new FormatException($"hold: '{a[^1]}' is not a number of seconds");
            ScriptPress(string.Join(' ', a, 0, a.Length - 1), Engine.Time.ElapsedExact + seconds);
        };
    }

    internal void AddCanvas(UiCanvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(UiCanvas canvas) => _canvases.Remove(canvas);

    internal void AddHold(UiHoldControl c)
    {
        if (!_holdControls.Contains(c)) _holdControls.Add(c);
    }

    internal void RemoveHold(UiHoldControl c) => _holdControls.Remove(c);

    /// <summary>Writes the sum of the held controls of that axis (clamped to −1..1).</summary>
    internal void HoldChanged(UiHoldControl changed)
    {
        float sum = 0f;
        foreach (UiHoldControl c in _holdControls)
        {
            if (c.IsHeld && c.Axis == changed.Axis) sum += c.Value;
        }
        if (changed.Axis.Length > 0) Engine.Input.SetAxis(changed.Axis, GameMath.Clamp(sum, -1f, 1f));
    }

    /// <summary>True while the pointer's press went to the UI (a control or anything that blocks pointers).</summary>
    public bool IsPointerOverUi(int pointerId)
    {
        foreach (Track t in _tracks) if (t.Id == pointerId) return t.OverUi;
        return false;
    }

    /// <summary>True while the pointer's press was marked as used by a control's handler.</summary>
    public bool IsPointerUsed(int pointerId)
    {
        foreach (Track t in _tracks) if (t.Id == pointerId) return t.Target != null && t.Event.Used;
        return false;
    }

    // ----- phases -----

    public override void OnInput()
    {
        Layout();
        CancelHidden();
        InputState input = Engine.Input;
        if (input.GetKeyDown(HelpKey)) HelpVisible = !HelpVisible;
        RunShortcuts(input);
        RunPointers(input);
        PadFocus.Update(this, input, Engine.Time.UnscaledDelta);
        for (int i = _scriptHolds.Count - 1; i >= 0; i--)
        {
            Hold h = _scriptHolds[i];
            if (Engine.Time.ElapsedExact + 1e-9 < h.Until) continue;
            _scriptHolds.RemoveAt(i);
            Up(h.Target, ScriptPointerId);
        }
        UpdateHelp();
        LayoutHelp();
    }

    public override void OnRender()
    {
        Layout();
        IUiRenderer? r = Renderer;
        if (r != null)
        {
            foreach (Node n in _nodes) Draw(r, n);
            if (HelpVisible)
            {
                LayoutHelp();
                r.DrawHelp(HelpTitle, _helpLines, HelpBox, HelpTextSize, HelpColumns);
            }
        }
        Debug.RunPass(Engine);
        if (r != null)
        {
            foreach (DebugButton b in Debug.Buttons) r.DrawDebugButton(b);
        }
    }

    public override void OnSceneUnloaded(Scene scene)
    {
        foreach (Track t in _tracks)
        {
            t.Target = null;
            t.Dragging = false;
            t.OverUi = false;
        }
        _scriptHolds.Clear();
        _keyHolds.Clear();
        PadFocus.Reset();
        _canvases.RemoveAll(c => c.IsRemoved);
    }

    // ----- layout -----

    private void Layout()
    {
        Stamp++;
        _nodes.Clear();
        _shortcuts.Clear();
        _shortcutTargets.Clear();
        // Few canvases: an insertion sort keeps equal orders in the order they joined and allocates nothing.
        for (int i = 1; i < _canvases.Count; i++)
        {
            UiCanvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        foreach (UiCanvas c in _canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            // A canvas inside another one is laid out as part of it.
            if (c.Owner.Parent?.GetComponentInParent<UiCanvas>() != null) continue;
            Walk(c.Owner, c.RootLayout, 1f, true, true, true, true);
        }
    }

    private void Walk(SceneObject o, UiLayout parent, float alpha, bool interactable, bool blocks, bool isCanvas, bool seen)
    {
        if (!o.ActiveSelf || o.IsRemoved) return;
        UiGroup? g = o.GetComponent<UiGroup>();
        if (g is { Enabled: true })
        {
            alpha *= GameMath.Clamp01(g.Alpha);
            interactable &= g.Interactable;
            blocks &= g.BlocksPointers;
            seen &= !g.Unseen;
        }
        if (alpha <= 0f)
        {
            if (g is { Enabled: true, ShortcutsWhenHidden: true } && interactable) WalkShortcuts(o);
            return;
        }

        UiRect? rect = o.GetComponent<UiRect>();
        UiLayout layout = parent;
        if (rect is { Enabled: true })
        {
            layout = isCanvas ? parent : rect.Compute(parent);
            rect.FrameLayout = layout;
            rect.VisibleStamp = Stamp;
            rect.FrameInteractable = interactable;
            UiImage? image = o.GetComponent<UiImage>();
            UiText? text = o.GetComponent<UiText>();
            bool takes = (image is { Enabled: true, TakesPointers: true }) || (text is { Enabled: true, TakesPointers: true });
            _nodes.Add(new Node { Rect = rect, Alpha = seen ? alpha : 0f, Interactable = interactable, Blocks = blocks, TakesPointers = takes });
            if (interactable) CollectShortcuts(o);
        }
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), layout, alpha, interactable, blocks, false, seen);
    }

    // A faded-out group that keeps its keys: only the shortcuts are collected, nothing is drawn or clicked.
    private void WalkShortcuts(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsRemoved) return;
        if (o.GetComponent<UiGroup>() is { Enabled: true, Interactable: false }) return;
        CollectShortcuts(o);
        for (int i = 0; i < o.ChildCount; i++) WalkShortcuts(o.GetChild(i));
    }

    private void CollectShortcuts(SceneObject o)
    {
        List<Component> list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IKeyShortcut { Shortcut: not Key.None } s && list[i].IsActiveAndEnabled)
            {
                _shortcuts.Add(s);
                _shortcutTargets.Add(o);
            }
        }
    }

    private static bool Shown(SceneObject o, int stamp)
    {
        if (o.IsRemoved || !o.ActiveInHierarchy) return false;
        UiRect? r = o.GetComponent<UiRect>();
        return r == null || r.VisibleStamp == stamp;
    }

    // ----- drawing -----

    private static void Draw(IUiRenderer r, in Node n)
    {
        SceneObject o = n.Rect.Owner;
        UiImage? image = o.GetComponent<UiImage>();
        if (image is { Enabled: true })
        {
            Vector4 color = image.Color;
            if (o.GetComponent<UiButton>() is { } button)
            {
                if (!button.Interactable || !n.Interactable) color *= button.DisabledTint;
                else if (button.IsPressed) color *= button.PressedTint;
                else if (button.HasPadFocus) color *= button.FocusTint;
            }
            color.W *= n.Alpha;
            if (color.W > 0f) r.DrawImage(image, n.Rect.FrameLayout, color);
        }
        UiText? text = o.GetComponent<UiText>();
        if (text is { Enabled: true } && text.Chars.Length > 0)
        {
            Vector4 color = text.Color;
            color.W *= n.Alpha;
            if (color.W > 0f) r.DrawText(text, n.Rect.FrameLayout, color);
        }
    }
}
