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

    /// <summary>Puts back a state written by <see cref="WriteSnapshot"/>; what it does not name is cleared.</summary>
    internal void ReadSnapshot(BinaryReader r)
    {
        ReadBools(r, _written);
        ReadBools(r, _keys);
        ReadBools(r, _prevKeys);
        for (int i = 0; i < _padAxes.Length; i++) _padAxes[i] = r.ReadSingle();
        ReadBools(r, _padButtons);
        Acceleration = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
        GamepadConnected = r.ReadBoolean();
        foreach (Button b in _buttonList) b.Virtual = b.Down = b.Prev = false;
        int n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            Button b = GetOrAddButton(r.ReadString());
            b.Virtual = r.ReadBoolean();
            b.Down = r.ReadBoolean();
            b.Prev = r.ReadBoolean();
        }
        foreach (VirtualAxis a in _axes.Values) a.Value = 0f;
        n = r.ReadInt32();
        for (int i = 0; i < n; i++) GetOrRegister(r.ReadString()).Value = r.ReadSingle();
        foreach (AxisBinding b in _axisBindings.Values) b.KeyValue = 0f;
        n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            string name = r.ReadString();
            float v = r.ReadSingle();
            if (_axisBindings.TryGetValue(name, out AxisBinding? b)) b.KeyValue = v;
        }
        foreach (Pointer p in _pointers)
        {
            p.IsDown = p.WentDown = p.WentUp = p.WasDown = p.FrameDown = false;
        }
        n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            Pointer p = GetPointer(r.ReadInt32());
            p.Position = ReadVector(r);
            p.IsDown = r.ReadBoolean();
            p.Delta = ReadVector(r);
            p.WentDown = r.ReadBoolean();
            p.WentUp = r.ReadBoolean();
            p.WasDown = r.ReadBoolean();
            p.LastPosition = ReadVector(r);
            p.FrameDown = r.ReadBoolean();
            p.FramePosition = ReadVector(r);
        }
        ScrollDelta = 0f;
        TypedText = "";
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

    private static void ReadBools(BinaryReader r, bool[] into)
    {
        int n = r.ReadInt32();
        for (int i = 0; i < n; i++)
        {
            bool b = r.ReadBoolean();
            if (i < into.Length) into[i] = b;
        }
    }

    private static void WriteVector(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    private static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());
}
