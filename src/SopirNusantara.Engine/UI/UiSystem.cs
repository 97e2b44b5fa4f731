using System.Globalization;
using System.Numerics;

namespace SopirNusantara.Engine;

/// <summary>
/// The screen-space UI: lays out the canvases, hands pointers to the topmost shown control under them, runs
/// keyboard shortcuts and the script verbs click / press / hold / release, and draws everything after the cameras
/// (then the help, then the debug panel above all). Every frame it lays out twice: in the input phase, for what the
/// pointers hit, and in the rendering phase, for what the frame's steps changed.
/// </summary>
public sealed class UiSystem : EngineSystem
{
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

    /// <summary>After the cameras (which draw at lower orders).</summary>
    public override int Order => 1000;

    /// <summary>Draws the UI; null headless.</summary>
    public IUiRenderer? Renderer { get; set; }

    /// <summary>The immediate-mode buttons drawn above everything.</summary>
    public DebugPanel Debug { get; } = new();

    /// <summary>Pixels a pointer must move after its press before it counts as a drag.</summary>
    public float DragThreshold { get; set; } = 5f;

    public Key HelpKey { get; set; } = Key.F1;

    public bool HelpVisible { get; set; }

    public string HelpTitle { get; set; } = "Bantuan: tombol pintas";

    /// <summary>Counts layout passes; an element whose stamp matches was shown in the last one.</summary>
    public int Stamp { get; private set; }

    /// <summary>The lines of the on-screen help as of the last input phase.</summary>
    public IReadOnlyList<string> HelpLines => _helpLines;

    public override void OnAttached()
    {
        Engine.ScriptVerbs["click"] = a => ScriptClick(string.Join(' ', a));
        Engine.ScriptVerbs["press"] = a => ScriptPress(string.Join(' ', a), double.PositiveInfinity);
        Engine.ScriptVerbs["release"] = a => ScriptRelease(string.Join(' ', a));
        Engine.ScriptVerbs["hold"] = a =>
        {
            if (a.Length < 2) throw new FormatException("hold needs a control name and seconds");
            double seconds = InputScript.ParseFloat(a[^1]);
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
        Engine.Input.SetAxis(changed.Axis, GameMath.Clamp(sum, -1f, 1f));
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
        for (int i = _scriptHolds.Count - 1; i >= 0; i--)
        {
            Hold h = _scriptHolds[i];
            if (Engine.Time.ElapsedExact + 1e-9 < h.Until) continue;
            _scriptHolds.RemoveAt(i);
            Up(h.Target, ScriptPointerId);
        }
        UpdateHelp();
    }

    public override void OnRender()
    {
        Layout();
        IUiRenderer? r = Renderer;
        if (r != null)
        {
            foreach (Node n in _nodes) Draw(r, n);
            if (HelpVisible) r.DrawHelp(HelpTitle, _helpLines);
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
            Walk(c.Owner, c.RootLayout, 1f, true, true, true);
        }
    }

    private void Walk(SceneObject o, UiLayout parent, float alpha, bool interactable, bool blocks, bool isCanvas)
    {
        if (!o.ActiveSelf || o.IsRemoved) return;
        UiGroup? g = o.GetComponent<UiGroup>();
        if (g is { Enabled: true })
        {
            alpha *= GameMath.Clamp01(g.Alpha);
            interactable &= g.Interactable;
            blocks &= g.BlocksPointers;
        }
        if (alpha <= 0f) return;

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
            _nodes.Add(new Node { Rect = rect, Alpha = alpha, Interactable = interactable, Blocks = blocks, TakesPointers = takes });
            if (interactable) CollectShortcuts(o);
        }
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), layout, alpha, interactable, blocks, false);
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

    // ----- pointers -----

    private Track TrackFor(int id)
    {
        foreach (Track t in _tracks) if (t.Id == id) return t;
        var nt = new Track(id);
        _tracks.Add(nt);
        return nt;
    }

    /// <summary>The topmost shown element under the point that takes pointers, or -1.</summary>
    private int HitNode(Vector2 p)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            Node n = _nodes[i];
            if (n.Blocks && n.TakesPointers && n.Rect.FrameLayout.Contains(p)) return i;
        }
        return -1;
    }

    /// <summary>The element under the point that would take a press: the hit one or its nearest ancestor with handlers.</summary>
    public SceneObject? ControlAt(Vector2 screenPointYUp)
    {
        int i = HitNode(screenPointYUp);
        return i < 0 ? null : HandlerObject(_nodes[i].Rect.Owner);
    }

    private static SceneObject? HandlerObject(SceneObject o)
    {
        for (SceneObject? x = o; x != null; x = x.Parent)
        {
            List<Component> list = x.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is IUiPointerHandler && list[i].IsActiveAndEnabled) return x;
            }
            if (x.GetComponent<UiCanvas>() != null) return null;
        }
        return null;
    }

    private void RunPointers(InputState input)
    {
        int h = Engine.Screen.Height;
        IReadOnlyList<Pointer> pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            Pointer p = pointers[i];
            var pos = new Vector2(p.Position.X, h - p.Position.Y);
            Track t = TrackFor(p.Id);
            if (p.WentDown)
            {
                if (Debug.HasButtonAt(p.Position.X, p.Position.Y))
                {
                    Debug.PointerDown(p.Id, p.Position.X, p.Position.Y);
                    t.OverUi = true;
                    continue;
                }
                Press(t, pos);
            }
            else if (p.IsDown && t.Target != null)
            {
                Move(t, pos);
            }
            if (p.WentUp)
            {
                if (Debug.Owns(p.Id))
                {
                    Debug.PointerUp(p.Id, p.Position.X, p.Position.Y);
                    t.OverUi = false;
                    continue;
                }
                if (t.Target != null) Move(t, pos);
                ReleaseTrack(t, pos, true);
                t.OverUi = false;
            }
        }
    }

    private void Press(Track t, Vector2 pos)
    {
        if (t.Target != null) ReleaseTrack(t, pos, false);
        int hit = HitNode(pos);
        t.OverUi = hit >= 0;
        t.Dragging = false;
        t.Event.Reset(t.Id, pos);
        t.Event.PressPosition = pos;
        if (hit < 0 || !_nodes[hit].Interactable) return;
        SceneObject? target = HandlerObject(_nodes[hit].Rect.Owner);
        if (target == null) return;
        t.Target = target;
        t.Event.Target = target;
        Dispatch(target, PointerEventKind.PointerDown, t.Event);
    }

    private void Move(Track t, Vector2 pos)
    {
        SceneObject target = t.Target!;
        UiPointerEvent e = t.Event;
        Vector2 delta = pos - e.Position;
        if (delta == Vector2.Zero) return;
        e.Position = pos;
        e.Delta = delta;
        if (!t.Dragging)
        {
            if (Vector2.Distance(pos, e.PressPosition) < DragThreshold) return;
            t.Dragging = true;
            Dispatch(target, PointerEventKind.BeginDrag, e);
            if (t.Target != target) return;
        }
        Dispatch(target, PointerEventKind.Drag, e);
    }

    /// <summary>Ends a press: end of drag, pointer up, and a click when it came up over the element it went down on.</summary>
    private void ReleaseTrack(Track t, Vector2 pos, bool mayClick)
    {
        SceneObject? target = t.Target;
        if (target == null) return;
        UiPointerEvent e = t.Event;
        e.Position = pos;
        e.Delta = Vector2.Zero;
        t.Target = null;
        if (t.Dragging)
        {
            t.Dragging = false;
            Dispatch(target, PointerEventKind.EndDrag, e);
        }
        Dispatch(target, PointerEventKind.PointerUp, e);
        if (mayClick && Shown(target, Stamp) && ControlAt(pos) == target) Dispatch(target, PointerEventKind.Click, e);
    }

    /// <summary>A control that stops being shown while held is let go, so no axis or button stays stuck.</summary>
    private void CancelHidden()
    {
        foreach (Track t in _tracks)
        {
            if (t.Target != null && !Shown(t.Target, Stamp)) ReleaseTrack(t, t.Event.Position, false);
        }
        for (int i = _scriptHolds.Count - 1; i >= 0; i--)
        {
            if (Shown(_scriptHolds[i].Target, Stamp)) continue;
            Hold h = _scriptHolds[i];
            _scriptHolds.RemoveAt(i);
            Up(h.Target, ScriptPointerId);
        }
        for (int i = _keyHolds.Count - 1; i >= 0; i--)
        {
            if (Shown(_keyHolds[i].Target, Stamp)) continue;
            SceneObject target = _keyHolds[i].Target;
            _keyHolds.RemoveAt(i);
            Up(target, ScriptPointerId);
        }
    }

    private void Dispatch(SceneObject target, PointerEventKind kind, UiPointerEvent e)
    {
        // Handlers may add or remove components, or click something else: walk a copy of this depth's own.
        if (_handlerLists.Count <= _dispatchDepth) _handlerLists.Add([]);
        List<IUiPointerHandler> handlers = _handlerLists[_dispatchDepth++];
        handlers.Clear();
        target.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            IUiPointerHandler h = handlers[i];
            var c = (Component)h;
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.PointerDown: h.OnPointerDown(e); break;
                    case PointerEventKind.PointerUp: h.OnPointerUp(e); break;
                    case PointerEventKind.BeginDrag: h.OnBeginDrag(e); break;
                    case PointerEventKind.Drag: h.OnDrag(e); break;
                    case PointerEventKind.EndDrag: h.OnEndDrag(e); break;
                    case PointerEventKind.Click: h.OnClick(e); break;
                }
            }
            catch (Exception ex)
            {
                Engine.ReportHookError(c, kind.ToString(), ex);
            }
        }
        handlers.Clear();
        _dispatchDepth--;
    }

    private UiPointerEvent SyntheticEvent(SceneObject target, int id)
    {
        Vector2 at = target.GetComponent<UiRect>() is { } r ? r.FrameLayout.Rect.Center : Vector2.Zero;
        _scriptEvent.Reset(id, at);
        _scriptEvent.PressPosition = at;
        _scriptEvent.Target = target;
        return _scriptEvent;
    }

    private void Down(SceneObject target, int id) => Dispatch(target, PointerEventKind.PointerDown, SyntheticEvent(target, id));

    private void Up(SceneObject target, int id) => Dispatch(target, PointerEventKind.PointerUp, SyntheticEvent(target, id));

    // ----- keyboard -----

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
        _helpLines.Add($"{KeyName(HelpKey)}  Tampilkan atau sembunyikan bantuan ini");
        for (int i = 0; i < _shortcuts.Count; i++)
        {
            IKeyShortcut s = _shortcuts[i];
            _helpFor.Add(s);
            _helpKeys.Add(s.Shortcut);
            _helpLines.Add($"{KeyName(s.Shortcut)}  {s.HelpText}");
        }
    }

    /// <summary>A key as the player reads it on the keyboard.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.Space => "Spasi",
        _ => key.ToString(),
    };

    // ----- script verbs -----

    /// <summary>The shown control of that name that would take a press, or null (a warning says why).</summary>
    private SceneObject? FindControl(string name, string verb)
    {
        bool hidden = false;
        foreach (Node n in _nodes)
        {
            SceneObject o = n.Rect.Owner;
            if (o.Name != name) continue;
            if (n.Rect.VisibleStamp != Stamp) continue;
            SceneObject? target = HandlerObject(o);
            if (target == null) continue;
            if (!n.Interactable)
            {
                hidden = true;
                continue;
            }
            return target;
        }
        foreach (UiCanvas c in _canvases)
        {
            if (!hidden && c.Owner.FindDeep(name) != null) hidden = true;
        }
        Engine.Log.Warning(hidden
            ? $"script {verb} '{name}': the control is not shown or not usable now; nothing happens."
            : $"script {verb} '{name}': there is no UI control of that name.");
        return null;
    }

    private void ScriptClick(string name)
    {
        // A control of that name wins over a debug button of that caption.
        bool isControl = false;
        foreach (Node n in _nodes) isControl |= n.Rect.Owner.Name == name && HandlerObject(n.Rect.Owner) != null;
        if (!isControl && Debug.HasCaption(name))
        {
            Debug.ScriptClick(name);
            return;
        }
        SceneObject? target = FindControl(name, "click");
        if (target == null) return;
        int id = ScriptPointerId;
        Down(target, id);
        Up(target, id);
        if (Shown(target, Stamp)) Dispatch(target, PointerEventKind.Click, SyntheticEvent(target, id));
    }

    private void ScriptPress(string name, double until)
    {
        SceneObject? target = FindControl(name, "press");
        if (target == null) return;
        foreach (Hold h in _scriptHolds)
        {
            if (h.Target == target)
            {
                Engine.Log.Warning($"script press '{name}': it is already held.");
                return;
            }
        }
        _scriptHolds.Add(new Hold(target, until, ScriptPointerId));
        Down(target, ScriptPointerId);
    }

    private void ScriptRelease(string name)
    {
        for (int i = 0; i < _scriptHolds.Count; i++)
        {
            Hold h = _scriptHolds[i];
            if (h.Target.Name != name) continue;
            _scriptHolds.RemoveAt(i);
            Up(h.Target, ScriptPointerId);
            return;
        }
        Engine.Log.Warning($"script release '{name}': the script is not holding it.");
    }
}
