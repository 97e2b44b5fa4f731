using SopirNusantara.Engine.Files;
using System.Numerics;

namespace SopirNusantara.Engine.Input;

// What a replay needs of the input: the whole state at the start of a drive, and what the devices changed each
// frame, so that the same frames see the same input again.
public sealed partial class InputState
{
    /// <summary>Told after the devices wrote each frame (a drive being recorded).</summary>
    internal IInputFrameWatcher? Recorder;

    /// <summary>The devices, in order (a replay takes them away and gives them back).</summary>
    internal List<IInputDevice> Devices => _devices;

    /// <summary>Writes everything a frame reads, edges and key ramps included.</summary>
    internal void WriteSnapshot(BinaryWriter w)
    {
        WriteBools(w, _written);
        WriteBools(w, _keys);
        WriteBools(w, _prevKeys);
        foreach (float f in _padAxes) w.Write(f);
        WriteBools(w, _padButtons);
        w.Write(Acceleration.X);
        w.Write(Acceleration.Y);
        w.Write(Acceleration.Z);
        w.Write(GamepadConnected);
        w.Write(_buttonList.Count);
        foreach (Button b in _buttonList)
        {
            w.Write(b.Name);
            w.Write(b.Virtual);
            w.Write(b.Down);
            w.Write(b.Prev);
        }
        w.Write(_axes.Count);
        foreach (VirtualAxis a in _axes.Values)
        {
            w.Write(a.Name);
            w.Write(a.Value);
        }
        w.Write(_axisBindings.Count);
        foreach (var (name, b) in _axisBindings)
        {
            w.Write(name);
            w.Write(b.KeyValue);
        }
        w.Write(_pointers.Count);
        foreach (Pointer p in _pointers)
        {
            w.Write(p.Id);
            WriteVector(w, p.Position);
            w.Write(p.IsDown);
            WriteVector(w, p.Delta);
            w.Write(p.WentDown);
            w.Write(p.WentUp);
            w.Write(p.WasDown);
            WriteVector(w, p.LastPosition);
            w.Write(p.FrameDown);
            WriteVector(w, p.FramePosition);
        }
    }

    /// <summary>
    /// Puts back a state written by <see cref="WriteSnapshot"/>; what it does not name is cleared. The bytes come from
    /// a file: every count and value is checked as it is read (a damaged snapshot throws before the frame runs).
    /// </summary>
    internal void ReadSnapshot(ReplayCursor r)
    {
        ReadBools(r, _written, "keys");
        ReadBools(r, _keys, "keys");
        ReadBools(r, _prevKeys, "keys");
        for (int i = 0; i < _padAxes.Length; i++) _padAxes[i] = r.Float("pad axis", -1f, 1f);
        ReadBools(r, _padButtons, "pad buttons");
        Acceleration = new Vector3(r.Float("tilt", -RecordedInputLimits.MaxTilt, RecordedInputLimits.MaxTilt), r.Float("tilt", -RecordedInputLimits.MaxTilt, RecordedInputLimits.MaxTilt), r.Float("tilt", -RecordedInputLimits.MaxTilt, RecordedInputLimits.MaxTilt));
        GamepadConnected = r.Bool("pad connected");
        foreach (Button b in _buttonList) b.Virtual = b.Down = b.Prev = false;
        int n = r.Int("buttons", 0, RecordedInputLimits.MaxNames);
        for (int i = 0; i < n; i++)
        {
            Button b = GetOrAddButton(SnapshotName(r, "button"));
            b.Virtual = r.Bool("button");
            b.Down = r.Bool("button");
            b.Prev = r.Bool("button");
        }
        foreach (VirtualAxis a in _axes.Values) a.Value = 0f;
        n = r.Int("axes", 0, RecordedInputLimits.MaxNames);
        for (int i = 0; i < n; i++) GetOrRegister(SnapshotName(r, "axis")).Value = r.Float("axis", -RecordedInputLimits.MaxAxis, RecordedInputLimits.MaxAxis);
        foreach (AxisBinding b in _axisBindings.Values) b.KeyValue = 0f;
        n = r.Int("axis keys", 0, RecordedInputLimits.MaxNames);
        for (int i = 0; i < n; i++)
        {
            string name = SnapshotName(r, "axis keys");
            float v = r.Float("axis keys", -1f, 1f);
            if (_axisBindings.TryGetValue(name, out AxisBinding? b)) b.KeyValue = v;
        }
        foreach (Pointer p in _pointers)
        {
            p.IsDown = p.WentDown = p.WentUp = p.WasDown = p.FrameDown = false;
        }
        // Pointer ids go out as a byte in the frames.
        n = r.Int("pointers", 0, 256);
        for (int i = 0; i < n; i++)
        {
            Pointer p = GetPointer(r.Int("pointer", 0, 255));
            p.Position = ReadVector(r);
            p.IsDown = r.Bool("pointer");
            p.Delta = ReadVector(r, 2f);
            p.WentDown = r.Bool("pointer");
            p.WentUp = r.Bool("pointer");
            p.WasDown = r.Bool("pointer");
            p.LastPosition = ReadVector(r);
            p.FrameDown = r.Bool("pointer");
            p.FramePosition = ReadVector(r);
        }
        if (!r.AtEnd) throw r.Damaged("the input snapshot goes on after its end");
        ScrollDelta = 0f;
        TypedText = "";
    }

    private static string SnapshotName(ReplayCursor r, string what)
    {
        string name = r.Text(what, RecordedInputLimits.MaxNameBytes);
        if (name.Length == 0) throw r.Damaged($"{what}: an empty name");
        return name;
    }

    /// <summary>Clears every key, button, stick and pointer the devices hold (a replay starts from its own state).</summary>
    internal void ReleaseEverything()
    {
        Array.Clear(_written);
        Array.Clear(_padAxes);
        Array.Clear(_padButtons);
        foreach (Pointer p in _pointers) p.IsDown = false;
        foreach (Button b in _buttonList) b.Virtual = false;
    }

    // The parts of the state the devices write, for the recorder to compare with.
    internal bool[] WrittenKeys => _written;
    internal float[] PadAxes => _padAxes;
    internal bool[] PadButtons => _padButtons;
    internal List<Pointer> PointerList => _pointers;
    internal Dictionary<string, VirtualAxis> AxisTable => _axes;

    internal int ButtonCount => _buttonList.Count;

    internal (string Name, bool Virtual) ButtonAt(int i) => (_buttonList[i].Name, _buttonList[i].Virtual);

    private static void WriteBools(BinaryWriter w, bool[] values)
    {
        w.Write(values.Length);
        foreach (bool b in values) w.Write(b);
    }

    private static void ReadBools(ReplayCursor r, bool[] into, string what)
    {
        r.Int(what, into.Length, into.Length);
        for (int i = 0; i < into.Length; i++) into[i] = r.Bool(what);
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(ReplayCursor r, float scale = 1f) =>
        new(r.Float("pointer", -RecordedInputLimits.MaxPosition * scale, RecordedInputLimits.MaxPosition * scale), r.Float("pointer", -RecordedInputLimits.MaxPosition * scale, RecordedInputLimits.MaxPosition * scale));
}
