using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// A line of the on-screen help for keys that work without a control on the screen (driving, cameras): listed
/// while its object is shown under a canvas, like a control's shortcut. Pressing its key does nothing through it;
/// whoever reads the key acts. Owns its words only.
/// </summary>
public sealed class KeyHelpLine : Component, IKeyShortcut
{
    public Key Shortcut { get; set; }

    public string HelpText { get; set; } = "";

    /// <summary>The keys as the help shows them ("W / ↑"); null for the shortcut's own name.</summary>
    public string? KeyLabel { get; set; }
}
