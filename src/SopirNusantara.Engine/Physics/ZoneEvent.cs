namespace SopirNusantara.Engine.Physics;

/// <summary>What a trigger-zone report tells: an overlap began, lasts, or ended.</summary>
public enum ZoneEvent
{
    Enter,
    Stay,
    Exit,
}
