using SopirNusantara.Engine.Files;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;
using System.Numerics;

namespace SopirNusantara.Engine.Replays;

/// <summary>
/// Reads the recorded frames: a frame's time, then what the devices changed up to its end. The same code checks a
/// whole recording when it is loaded (no input given) and feeds the input while it plays, so a recording that
/// passed the check plays the way it was checked.
/// </summary>
internal static class ReplayFrames
{
    /// <summary>The longest frame the engine runs, so every recording it makes reads back.</summary>
    public const float MaxFrameSeconds = GameTime.MaxFrameSeconds;

    // Ranges of the recorded values, kept with the input that reads them back.
    public const float MaxPosition = RecordedInputLimits.MaxPosition, MaxScroll = RecordedInputLimits.MaxScroll,
        MaxTilt = RecordedInputLimits.MaxTilt, MaxAxis = RecordedInputLimits.MaxAxis;

    public const int MaxNames = RecordedInputLimits.MaxNames, MaxNameBytes = RecordedInputLimits.MaxNameBytes;

    /// <summary>Reads a frame's time: the same as the frame before, or a new one.</summary>
    public static float ReadTime(ReplayCursor c, float last, bool haveLast)
    {
        int at = c.Position;
        switch (c.Byte("frame time"))
        {
            case ReplayCode.SameTime:
                if (!haveLast) throw c.Damaged("the first frame has no time of its own", at);
                return last;
            case ReplayCode.NewTime:
                return c.Float("frame time", 0f, MaxFrameSeconds);
            default:
                throw c.Damaged("not a frame time", at);
        }
    }

    /// <summary>Reads the changes of one frame up to its end; applies them when input is given.</summary>
    public static void ReadChanges(ReplayCursor c, InputState? input, List<string> names)
    {
        while (true)
        {
            int at = c.Position;
            byte code = c.Byte("change");
            switch (code)
            {
                case ReplayCode.End:
                    return;
                case ReplayCode.KeyDown:
                case ReplayCode.KeyUp:
                {
                    int key = c.Byte("key");
                    if (key is <= (int)Key.None or >= (int)Key.Count) throw c.Damaged($"key {key} is not a key", c.Position - 1);
                    input?.SetKey((Key)key, code == ReplayCode.KeyDown);
                    break;
                }
                case ReplayCode.PadAxis:
                {
                    int axis = c.Byte("pad axis");
                    if (axis >= (int)GamepadAxis.Count) throw c.Damaged($"pad axis {axis} is not a pad axis", c.Position - 1);
                    float v = c.Float("pad axis", -1f, 1f);
                    input?.SetGamepadAxis((GamepadAxis)axis, v);
                    break;
                }
                case ReplayCode.PadButton:
                {
                    int button = c.Byte("pad button");
                    if (button >= (int)GamepadButton.Count) throw c.Damaged($"pad button {button} is not a pad button", c.Position - 1);
                    bool down = c.Bool("pad button");
                    input?.SetGamepadButton((GamepadButton)button, down);
                    break;
                }
                case ReplayCode.Pointer:
                {
                    int id = c.Byte("pointer");
                    var position = new Vector2(c.Float("pointer x", -MaxPosition, MaxPosition), c.Float("pointer y", -MaxPosition, MaxPosition));
                    bool down = c.Bool("pointer button");
                    input?.SetPointer(id, position, down);
                    break;
                }
                case ReplayCode.Scroll:
                {
                    float v = c.Float("scroll", -MaxScroll, MaxScroll);
                    if (input != null) input.ScrollDelta += v;
                    break;
                }
                case ReplayCode.Tilt:
                {
                    var tilt = new Vector3(c.Float("tilt", -MaxTilt, MaxTilt), c.Float("tilt", -MaxTilt, MaxTilt), c.Float("tilt", -MaxTilt, MaxTilt));
                    if (input != null) input.Acceleration = tilt;
                    break;
                }
                case ReplayCode.PadConnected:
                {
                    bool connected = c.Bool("pad connected");
                    if (input != null) input.GamepadConnected = connected;
                    break;
                }
                case ReplayCode.Axis:
                {
                    string name = ReadName(c, names);
                    float v = c.Float("axis", -MaxAxis, MaxAxis);
                    input?.SetAxis(name, v);
                    break;
                }
                case ReplayCode.Button:
                {
                    string name = ReadName(c, names);
                    bool down = c.Bool("button");
                    input?.SetButton(name, down);
                    break;
                }
                default:
                    throw c.Damaged($"change {code} is unknown", at);
            }
        }
    }

    // A name comes in full the first time, then by its number.
    private static string ReadName(ReplayCursor c, List<string> names)
    {
        int at = c.Position;
        int id = c.Int7Bit("name");
        if (id >= 0)
        {
            if (id >= names.Count) throw c.Damaged($"name {id} was never given", at);
            return names[id];
        }
        if (id != -1) throw c.Damaged("not a name", at);
        if (names.Count >= MaxNames) throw c.Damaged($"more than {MaxNames} names", at);
        string name = c.Text("name", MaxNameBytes);
        if (name.Length == 0) throw c.Damaged("an empty name", at);
        names.Add(name);
        return name;
    }

    /// <summary>Checks every frame of a body; returns how many there are.</summary>
    public static int CheckAll(byte[] body)
    {
        var c = new ReplayCursor(body);
        var names = new List<string>();
        float time = 0f;
        bool haveTime = false;
        int frames = 0;
        while (!c.AtEnd)
        {
            time = ReadTime(c, time, haveTime);
            haveTime = true;
            ReadChanges(c, null, names);
            frames++;
        }
        return frames;
    }
}
