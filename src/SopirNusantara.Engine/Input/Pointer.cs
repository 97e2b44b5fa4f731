using System.Numerics;

namespace SopirNusantara.Engine.Input;

/// <summary>One pointer (the mouse is id 0, touches count from 1) in screen pixels, y down from the top.</summary>
public sealed class Pointer(int id)
{
    public int Id { get; } = id;
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public bool IsDown { get; internal set; }
    public bool WentDown { get; internal set; }
    public bool WentUp { get; internal set; }
    internal bool WasDown;
    internal Vector2 LastPosition;
    internal bool FrameDown;
    internal Vector2 FramePosition;
}
