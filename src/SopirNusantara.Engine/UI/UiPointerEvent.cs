using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// What a control learns of a pointer: which one, where it is and where it went down, in screen pixels with y up
/// (the same frame as <see cref="UiRect.ScreenPosition"/>). One record per pointer is reused for every event: read it
/// inside the handler, do not keep it.
/// </summary>
public sealed class UiPointerEvent
{
    /// <summary>0 the mouse, 1.. touches, −1 a script or a keyboard shortcut.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event of this pointer, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The element that took the press.</summary>
    public SceneObject? Target { get; internal set; }

    /// <summary>True once some handler marked the event as used.</summary>
    public bool Used { get; private set; }

    /// <summary>Marks the event as used: the UI reports the pointer as taken (camera orbit and the like leave it alone).</summary>
    public void Use() => Used = true;

    /// <summary>
    /// Moves a record that the game feeds to a control itself (a key turning the on-screen wheel). A press also
    /// sets where it went down and clears the used mark; any other event reports the movement since the last one.
    /// </summary>
    public void Place(int pointerId, Vector2 position, bool press, SceneObject? target = null)
    {
        if (press)
        {
            Reset(pointerId, position);
            PressPosition = position;
        }
        else
        {
            PointerId = pointerId;
            Delta = position - Position;
            Position = position;
        }
        Target = target;
    }

    internal void Reset(int id, Vector2 position)
    {
        PointerId = id;
        Position = position;
        Delta = Vector2.Zero;
        Used = false;
    }
}
