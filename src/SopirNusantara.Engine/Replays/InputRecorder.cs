/*
 * Turns the input state of successive frames into a compact stream of differences. The constructor
 * takes the starting state as the baseline and writes nothing, so playback must begin from that
 * same state. CaptureFrame then compares each group of inputs with the remembered values, writes a
 * code and the new value for whatever differs, remembers it, and closes the frame with an end
 * code. Names of axes and buttons pass through WriteName, which shortens repeats to a number.
 */
using System.Numerics;
using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.Replays;

/// <summary>
/// Writes what the input devices changed in each frame of a drive: keys, pad, pointers, wheel, tilt, and the
/// values written to named axes and buttons. Compares with what it wrote last, so a frame without change costs
/// a byte. Allocates only when a name is seen for the first time or its buffer grows.
/// </summary>
internal sealed class InputRecorder : IInputFrameWatcher
{
    /// <summary>
    /// Only written to here; flushing and closing it stay with whoever passed it in.
    /// </summary>
    private readonly BinaryWriter _out;
    private readonly bool[] _keys;
    private readonly float[] _padAxes;
    private readonly bool[] _padButtons;
    private readonly Dictionary<int, (Vector2 Position, bool Down)> _pointers = [];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttons = new(StringComparer.Ordinal);
    /// <summary>
    /// Numbers given out so far, shared by axes and buttons: a button named like an earlier axis
    /// reuses its number.
    /// </summary>
    private readonly Dictionary<string, int> _names = new(StringComparer.Ordinal);
    private Vector3 _tilt;
    private bool _padConnected;

    public InputRecorder(BinaryWriter output, InputState start)
    {
        _out = output;
        // Cloned so that later frames are compared with remembered values, not with the input
        // state's own array. The arrays must keep the length they have here.
        _keys = (bool[])start.WrittenKeys.Clone();
        _padAxes = (float[])start.PadAxes.Clone();
        _padButtons = (bool[])start.PadButtons.Clone();
        foreach (Pointer p in start.PointerList) _pointers[p.Id] = (p.Position, p.IsDown);
        foreach (VirtualAxis a in start.AxisTable.Values) _axes[a.Name] = a.Value;
        for (int i = 0; i < start.ButtonCount; i++)
        {
            var (name, v) = start.ButtonAt(i);
            _buttons[name] = v;
        }
        _tilt = start.Acceleration;
        _padConnected = start.GamepadConnected;
    }

    /// <summary>False between a frame's time being written and its input (a drive may end in between).</summary>
    public bool Captured { get; set; } = true;

    public void CaptureFrame(InputState input)
    {
        Captured = true;
        BinaryWriter w = _out;
        bool[] keys = input.WrittenKeys;
        // Index 0 is not compared, so a change there leaves no record.
        for (int i = 1; i < keys.Length; i++)
        {
            if (keys[i] == _keys[i]) continue;
            _keys[i] = keys[i];
            w.Write(keys[i] ? ReplayCode.KeyDown : ReplayCode.KeyUp);
            w.Write((byte)i);
        }
        float[] axes = input.PadAxes;
        for (int i = 0; i < axes.Length; i++)
        {
            // Equals counts NaN as equal to NaN, where == would write a NaN axis again in every
            // frame.
            if (axes[i].Equals(_padAxes[i])) continue;
            _padAxes[i] = axes[i];
            w.Write(ReplayCode.PadAxis);
            w.Write((byte)i);
            w.Write(axes[i]);
        }
        bool[] pads = input.PadButtons;
        for (int i = 0; i < pads.Length; i++)
        {
            if (pads[i] == _padButtons[i]) continue;
            _padButtons[i] = pads[i];
            w.Write(ReplayCode.PadButton);
            w.Write((byte)i);
            w.Write(pads[i]);
        }
        List<Pointer> pointers = input.PointerList;
        for (int i = 0; i < pointers.Count; i++)
        {
            Pointer p = pointers[i];
            // An id not seen before fails the lookup, so its pointer is written whatever its
            // position.
            if (_pointers.TryGetValue(p.Id, out var last) && last.Position.Equals(p.Position) && last.Down == p.IsDown) continue;
            _pointers[p.Id] = (p.Position, p.IsDown);
            w.Write(ReplayCode.Pointer);
            w.Write((byte)p.Id);
            w.Write(p.Position.X);
            w.Write(p.Position.Y);
            w.Write(p.IsDown);
        }
        // Movement within one frame, not a lasting state: two frames of equal scroll are both
        // written, and zero stands for no record.
        if (input.ScrollDelta != 0f)
        {
            w.Write(ReplayCode.Scroll);
            w.Write(input.ScrollDelta);
        }
        if (!input.Acceleration.Equals(_tilt))
        {
            _tilt = input.Acceleration;
            w.Write(ReplayCode.Tilt);
            w.Write(_tilt.X);
            w.Write(_tilt.Y);
            w.Write(_tilt.Z);
        }
        if (input.GamepadConnected != _padConnected)
        {
            _padConnected = input.GamepadConnected;
            w.Write(ReplayCode.PadConnected);
            w.Write(_padConnected);
        }
        foreach (VirtualAxis a in input.AxisTable.Values)
        {
            if (_axes.TryGetValue(a.Name, out float last) && last.Equals(a.Value)) continue;
            _axes[a.Name] = a.Value;
            w.Write(ReplayCode.Axis);
            WriteName(a.Name);
            w.Write(a.Value);
        }
        for (int i = 0; i < input.ButtonCount; i++)
        {
            var (name, v) = input.ButtonAt(i);
            if (_buttons.TryGetValue(name, out bool last) && last == v) continue;
            _buttons[name] = v;
            w.Write(ReplayCode.Button);
            WriteName(name);
            w.Write(v);
        }
        // Written even when nothing changed. No count of records precedes them, so this code alone
        // shows where the frame stops.
        w.Write(ReplayCode.End);
    }

    // A name goes out once in full; after that by its number.
    private void WriteName(string name)
    {
        if (!_names.TryGetValue(name, out int id))
        {
            // Numbers run from 0 in order of first writing, so a reader can count along. The first
            // name goes out as -1 and its text, and later as 0; the next new name becomes 1. No
            // number is negative, so -1 cannot be mistaken for one.
            id = _names.Count;
            _names[name] = id;
            _out.Write7BitEncodedInt(-1);
            _out.Write(name);
            return;
        }
        _out.Write7BitEncodedInt(id);
    }
}
