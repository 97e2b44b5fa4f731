namespace SopirNusantara.Engine.Input;

/// <summary>Which kind of device the player used last: the driving screen lays itself out for it.</summary>
public enum InputSource
{
    /// <summary>Nothing pressed, clicked or touched yet.</summary>
    None,
    Keyboard,
    Pad,
    /// <summary>A mouse click or a touch on the screen (a mere mouse move does not count).</summary>
    Pointer,
}
