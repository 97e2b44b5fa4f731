using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// A control that a key can work as well as a pointer: key down presses (and clicks) it, key up lets it go.
/// Shortcuts of shown controls are listed in the on-screen help.
/// </summary>
public interface IKeyShortcut
{
    /// <summary><see cref="Key.None"/> for no shortcut.</summary>
    Key Shortcut { get; }

    /// <summary>What the control does, in the player's words, for the help list.</summary>
    string HelpText { get; }

    /// <summary>How the help list names the keys; null for the shortcut's own name.</summary>
    string? KeyLabel => null;
}
