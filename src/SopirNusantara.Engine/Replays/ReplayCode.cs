namespace SopirNusantara.Engine.Replays;

/// <summary>The tags of a recorded frame: how its time was written, then what the devices changed.</summary>
internal static class ReplayCode
{
    // Frame time.
    public const byte SameTime = 0, NewTime = 1;

    // Changes, each followed by its values; End closes the frame.
    public const byte End = 0, KeyDown = 1, KeyUp = 2, PadButton = 3, PadAxis = 4, Pointer = 5, Scroll = 6,
        Tilt = 7, Axis = 8, Button = 9, PadConnected = 10, Name = 11;
}
