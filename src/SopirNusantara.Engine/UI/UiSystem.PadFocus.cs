using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

// What the game pad's focus needs of the UI pass: the buttons shown, and a press on one of them.
public sealed partial class UiSystem
{
    /// <summary>The buttons shown and working in the last layout, in drawing order, for the pad's focus.</summary>
    internal void CollectPadTargets(List<UiButton> into)
    {
        foreach (Node n in _nodes)
        {
            if (n.Interactable && n.Rect.Owner.GetComponent<UiButton>() is { Interactable: true, IsActiveAndEnabled: true } b) into.Add(b);
        }
    }

    /// <summary>The pad's press on a button: down, up and click, as a script's click.</summary>
    internal void PressByPad(SceneObject target)
    {
        Down(target, ScriptPointerId);
        Up(target, ScriptPointerId);
        Dispatch(target, PointerEventKind.Click, SyntheticEvent(target, ScriptPointerId));
    }
}
