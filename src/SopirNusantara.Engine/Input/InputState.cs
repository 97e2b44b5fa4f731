using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Input;

/// <summary>
/// Everything the game reads of the player's devices: keys, named buttons, virtual axes, pointers, the game pad
/// and the (simulated) accelerometer. Devices write into it once per frame; reads see that frame's state.
/// </summary>
public sealed partial class InputState
{
    private sealed class Button(string name)
    {
        public string Name = name;
        public readonly List<Key> Keys = [];
        public readonly List<GamepadButton> PadButtons = [];
        public bool Virtual;
        public bool Down, Prev;
    }

    private sealed class AxisBinding
    {
        public readonly List<(Key Negative, Key Positive)> Keys = [];
        public readonly List<(GamepadAxis Axis, float Scale)> Sticks = [];

        // With a ramp the keys' share moves towards the keys held at these rates (units a second); 0 is instant.
        public float Rise, Return;
        public float KeyValue;

        // How far the keys lean the axis out, 0..1.
        public float Limit = 1f;
    }

    // Devices write _written at any time; a frame reads the snapshot taken after its devices were polled.
    private readonly bool[] _written = new bool[(int)Key.Count];
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly bool[] _padButtons = new bool[(int)GamepadButton.Count];
    private readonly bool[] _prevPadButtons = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padAxisOver = new bool[(int)GamepadAxis.Count];
    private readonly bool[] _padAxisWentOver = new bool[(int)GamepadAxis.Count];
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisBinding> _axisBindings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Button> _buttons = new(StringComparer.Ordinal);
    private readonly List<Button> _buttonList = [];
    private readonly List<Pointer> _pointers = [];
    private readonly List<IInputDevice> _devices = [];

    public InputState()
    {
        _pointers.Add(new Pointer(0));
    }

    /// <summary>Acceleration in g, as a phone lying flat face up reports it: (0, 0, −1).</summary>
    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);

    /// <summary>Mouse wheel (or pinch) steps this frame; positive away from the player.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Text typed this frame (for text fields).</summary>
    public string TypedText { get; set; } = "";

    public bool GamepadConnected { get; set; }

    /// <summary>The kind of device of the last press, click or touch (a key, a pad button or stick, a pointer going down).</summary>
    public InputSource LastSource { get; set; }

    /// <summary>How far a stick must lean (0..0.9) before the pad devices report it; beyond, the rest is rescaled to 0..1.</summary>
    public float StickDeadZone
    {
        get;
        set => field = float.IsFinite(value) ? GameMath.Clamp(value, 0f, 0.9f) : 0.15f;
    } = 0.15f;

    /// <summary>Multiplies the mouse wheel steps the devices report (the player's wheel sensitivity).</summary>
    public float ScrollSensitivity
    {
        get;
        set => field = float.IsFinite(value) ? GameMath.Clamp(value, 0.05f, 10f) : 1f;
    } = 1f;

    public IReadOnlyList<Pointer> Pointers => _pointers;

    public Pointer Mouse => _pointers[0];

    public void AddDevice(IInputDevice device) => _devices.Add(device);

    public void RemoveDevice(IInputDevice device) => _devices.Remove(device);

    /// <summary>Called by the engine at the start of the input phase: edges, then the devices, then the key ramps.</summary>
    internal void Update(float frameSeconds = 0f)
    {
        Array.Copy(_keys, _prevKeys, _keys.Length);
        foreach (Button b in _buttonList) b.Prev = b.Down;
        // Edges are measured against the state the last frame saw, so a pointer written between frames still counts.
        foreach (Pointer p in _pointers)
        {
            p.WasDown = p.FrameDown;
            p.LastPosition = p.FramePosition;
        }
        ScrollDelta = 0f;
        TypedText = "";
        // By index: a device's action may hand the devices over (a replay starting from a script's click).
        for (int i = 0; i < _devices.Count; i++) _devices[i].Poll(this);
        Recorder?.CaptureFrame(this);
        ScrollDelta *= ScrollSensitivity;
        Array.Copy(_written, _keys, _keys.Length);
        foreach (Button b in _buttonList) b.Down = ComputeButton(b);
        foreach (Pointer p in _pointers)
        {
            p.WentDown = p.IsDown && !p.WasDown;
            p.WentUp = !p.IsDown && p.WasDown;
            p.Delta = p.Position - p.LastPosition;
            p.FrameDown = p.IsDown;
            p.FramePosition = p.Position;
        }
        foreach (AxisBinding b in _axisBindings.Values) RampKeys(b, frameSeconds);
        NoteSource();
    }

    // A pointer going down wins over a key in the same frame: the screen was touched.
    private void NoteSource()
    {
        for (int i = 1; i < _keys.Length; i++)
        {
            if (_keys[i] && !_prevKeys[i])
            {
                LastSource = InputSource.Keyboard;
                break;
            }
        }
        bool pad = false;
        for (int i = 0; i < _padButtons.Length; i++)
        {
            pad |= _padButtons[i] && !_prevPadButtons[i];
            _prevPadButtons[i] = _padButtons[i];
        }
        // A stick well over, or a trigger well in: resting values and a loose stick's drift do not count.
        for (int i = 0; i < _padAxes.Length; i++)
        {
            bool over = MathF.Abs(_padAxes[i]) > 0.5f;
            _padAxisWentOver[i] = over && !_padAxisOver[i];
            pad |= _padAxisWentOver[i];
            _padAxisOver[i] = over;
        }
        if (pad) LastSource = InputSource.Pad;
        foreach (Pointer p in _pointers)
        {
            if (p.WentDown) LastSource = InputSource.Pointer;
        }
    }

    /// <summary>
    /// True in the frame one of the axis's keys went down or one of its sticks went well over (past half way):
    /// the player worked that axis from the keyboard or the pad rather than through the screen.
    /// </summary>
    public bool AxisWorkedByKeysOrStick(string name)
    {
        if (!_axisBindings.TryGetValue(name, out AxisBinding? b)) return false;
        foreach (var (neg, pos) in b.Keys)
        {
            if (neg != Key.None && GetKeyDown(neg)) return true;
            if (pos != Key.None && GetKeyDown(pos)) return true;
        }
        foreach (var (axis, _) in b.Sticks)
        {
            if (_padAxisOver[(int)axis] && _padAxisWentOver[(int)axis]) return true;
        }
        return false;
    }

    private void RampKeys(AxisBinding b, float dt)
    {
        float target = KeysOf(b);
        if (b.Rise <= 0f && b.Return <= 0f)
        {
            b.KeyValue = target;
            return;
        }
        // Pushing further out rises; easing off or crossing to the other side returns first, at the return rate.
        bool outward = target != 0f && (b.KeyValue == 0f || MathF.Sign(target) == MathF.Sign(b.KeyValue)) && MathF.Abs(target) > MathF.Abs(b.KeyValue);
        float rate = outward ? b.Rise : MathF.Max(b.Rise, b.Return);
        // A frame time that is not a number must not reach the ramp (its sign would throw).
        float step = dt > 0f ? rate * MathF.Min(dt, GameTime.MaxFrameSeconds) : 0f;
        b.KeyValue = rate <= 0f ? target : GameMath.MoveTowards(b.KeyValue, target, step);
    }

    private float KeysOf(AxisBinding b)
    {
        float v = 0f;
        foreach (var (neg, pos) in b.Keys)
        {
            if (_keys[(int)pos]) v += 1f;
            if (_keys[(int)neg]) v -= 1f;
        }
        return GameMath.Clamp(v, -1f, 1f) * b.Limit;
    }

    private bool ComputeButton(Button b)
    {
        if (b.Virtual) return true;
        foreach (Key k in b.Keys) if (_keys[(int)k]) return true;
        foreach (GamepadButton g in b.PadButtons) if (_padButtons[(int)g]) return true;
        return false;
    }

    // ----- keys -----

    /// <summary>Writes a key's state; the game sees it from the next input phase on.</summary>
    public void SetKey(Key key, bool down) => _written[(int)key] = down;

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keys[(int)key] && !_prevKeys[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _prevKeys[(int)key];

    // ----- game pad -----

    public void SetGamepadAxis(GamepadAxis axis, float value) => _padAxes[(int)axis] = value;

    public float GetGamepadAxis(GamepadAxis axis) => _padAxes[(int)axis];

    public void SetGamepadButton(GamepadButton button, bool down) => _padButtons[(int)button] = down;

    public bool GetGamepadButton(GamepadButton button) => _padButtons[(int)button];

    // ----- named buttons -----

    public void BindButton(string name, Key key, GamepadButton? pad = null)
    {
        Button b = GetOrAddButton(name);
        if (key != Key.None) b.Keys.Add(key);
        if (pad is { } p) b.PadButtons.Add(p);
    }

    /// <summary>Replaces the keys and pad buttons of a named button (the player's rebinding); on-screen holds stay.</summary>
    public void SetButtonKeys(string name, ReadOnlySpan<Key> keys, ReadOnlySpan<GamepadButton> pads)
    {
        Button b = GetOrAddButton(name);
        b.Keys.Clear();
        foreach (Key k in keys) if (k != Key.None) b.Keys.Add(k);
        b.PadButtons.Clear();
        foreach (GamepadButton p in pads) b.PadButtons.Add(p);
    }

    private Button GetOrAddButton(string name)
    {
        if (!_buttons.TryGetValue(name, out Button? b))
        {
            b = new Button(name);
            _buttons.Add(name, b);
            _buttonList.Add(b);
        }
        return b;
    }

    /// <summary>Holds or lets go of a named button from an on-screen control or a script; takes effect this frame.</summary>
    public void SetButton(string name, bool down)
    {
        Button b = GetOrAddButton(name);
        b.Virtual = down;
        b.Down = ComputeButton(b);
    }

    public bool GetButton(string name) => _buttons.TryGetValue(name, out Button? b) && b.Down;

    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out Button? b) && b.Down && !b.Prev;

    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out Button? b) && !b.Down && b.Prev;

    // ----- virtual axes -----

    /// <summary>Registers an axis; one registered earlier under the same name is replaced.</summary>
    public void RegisterAxis(VirtualAxis axis) => _axes[axis.Name] = axis;

    public VirtualAxis RegisterAxis(string name)
    {
        var axis = new VirtualAxis(name);
        RegisterAxis(axis);
        return axis;
    }

    public void UnregisterAxis(string name) => _axes.Remove(name);

    public bool HasAxis(string name) => _axes.ContainsKey(name);

    public VirtualAxis? FindAxis(string name) => _axes.GetValueOrDefault(name);

    /// <summary>Writes an axis value, registering the axis when it is unknown.</summary>
    public void SetAxis(string name, float value) => GetOrRegister(name).Value = value;

    /// <summary>The axis value plus the keys and sticks bound to its name, clamped to −1..1. An unknown axis reads 0 and is registered.</summary>
    public float GetAxis(string name)
    {
        float v = GetOrRegister(name).Value;
        if (_axisBindings.TryGetValue(name, out AxisBinding? binding))
        {
            v += binding.Rise > 0f || binding.Return > 0f ? binding.KeyValue : KeysOf(binding);
            foreach (var (axis, scale) in binding.Sticks) v += _padAxes[(int)axis] * scale;
        }
        return GameMath.Clamp(v, -1f, 1f);
    }

    /// <summary>The value the controls wrote, without keys and sticks.</summary>
    public float GetVirtualAxis(string name) => GetOrRegister(name).Value;

    private VirtualAxis GetOrRegister(string name)
    {
        if (!_axes.TryGetValue(name, out VirtualAxis? a))
        {
            a = new VirtualAxis(name);
            _axes.Add(name, a);
        }
        return a;
    }

    public void BindAxisKeys(string name, Key negative, Key positive)
    {
        if (!_axisBindings.TryGetValue(name, out AxisBinding? b)) _axisBindings[name] = b = new AxisBinding();
        b.Keys.Add((negative, positive));
    }

    /// <summary>Replaces the key pairs of an axis name (the player's rebinding); its sticks and ramp stay.</summary>
    public void SetAxisKeys(string name, ReadOnlySpan<(Key Negative, Key Positive)> pairs)
    {
        if (!_axisBindings.TryGetValue(name, out AxisBinding? b)) _axisBindings[name] = b = new AxisBinding();
        b.Keys.Clear();
        foreach (var pair in pairs) b.Keys.Add(pair);
    }

    /// <summary>
    /// Makes the keys of an axis name move it gradually, as a driver's hands turn a wheel: towards the held direction
    /// at <paramref name="rise"/> a second, back to rest (and across) at <paramref name="back"/> a second. Zeros make
    /// the keys instant again.
    /// </summary>
    public void SetAxisKeyRamp(string name, float rise, float back)
    {
        if (!_axisBindings.TryGetValue(name, out AxisBinding? b)) _axisBindings[name] = b = new AxisBinding();
        b.Rise = float.IsFinite(rise) ? MathF.Max(0f, rise) : 0f;
        b.Return = float.IsFinite(back) ? MathF.Max(0f, back) : 0f;
    }

    /// <summary>
    /// How far the keys of an axis name lean it out, 0..1 (1: all the way); the sticks are not limited. A driver's
    /// hands give a bus at speed only a little of the wheel.
    /// </summary>
    public void SetAxisKeyLimit(string name, float limit)
    {
        if (!_axisBindings.TryGetValue(name, out AxisBinding? b)) _axisBindings[name] = b = new AxisBinding();
        b.Limit = float.IsFinite(limit) ? GameMath.Clamp01(limit) : 1f;
    }

    public void BindAxisStick(string name, GamepadAxis axis, float scale)
    {
        if (!_axisBindings.TryGetValue(name, out AxisBinding? b)) _axisBindings[name] = b = new AxisBinding();
        b.Sticks.Add((axis, scale));
    }

    /// <summary>Takes one stick off an axis name (its first binding); false when it was not bound. Bind it again to undo.</summary>
    public bool UnbindAxisStick(string name, GamepadAxis axis, out float scale)
    {
        scale = 0f;
        if (!_axisBindings.TryGetValue(name, out AxisBinding? b)) return false;
        for (int i = 0; i < b.Sticks.Count; i++)
        {
            if (b.Sticks[i].Axis != axis) continue;
            scale = b.Sticks[i].Scale;
            b.Sticks.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Removes the keys and sticks bound to an axis name (for a mode that must not take the keyboard).</summary>
    public void ClearAxisBindings(string name) => _axisBindings.Remove(name);

    // ----- pointers -----

    /// <summary>Writes a pointer's position and button; id 0 is the mouse, 1.. touches.</summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        Pointer p = GetPointer(id);
        p.Position = position;
        p.IsDown = down;
    }

    public Pointer GetPointer(int id)
    {
        foreach (Pointer p in _pointers) if (p.Id == id) return p;
        var np = new Pointer(id);
        _pointers.Add(np);
        return np;
    }
}
