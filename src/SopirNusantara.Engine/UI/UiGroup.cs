using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// A group alpha over an element and everything below it: children multiply it into their own. At 0 (or below)
/// the group is neither drawn nor takes pointers. The value is kept as written (a hide switch may add and subtract
/// whole steps); it is clamped to 0..1 only where it is used.
/// </summary>
public sealed class UiGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, the controls below are drawn but do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointers pass through the group to whatever lies beneath.</summary>
    public bool BlocksPointers { get; set; } = true;

    /// <summary>
    /// When true, nothing below is drawn, but it is laid out and takes pointers as if shown: a replay plays the
    /// recorded clicks on the very controls it keeps out of the picture.
    /// </summary>
    public bool Unseen { get; set; }

    /// <summary>When true, the keyboard shortcuts of the controls below still work while the group is faded out.</summary>
    public bool ShortcutsWhenHidden { get; set; }
}
