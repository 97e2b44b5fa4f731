namespace SopirNusantara.Engine.UI;

/// <summary>
/// A component that reacts to pointers on its element. The UI hands each press to the nearest element (the one
/// hit or an ancestor) that has such components; that element then gets the drag, the release and the click.
/// All calls run on the main thread in the input phase.
/// </summary>
public interface IUiPointerHandler
{
    /// <summary>A pointer went down on the element.</summary>
    void OnPointerDown(UiPointerEvent e) { }

    /// <summary>The pointer that went down on the element came up (anywhere), or the element stopped being shown.</summary>
    void OnPointerUp(UiPointerEvent e) { }

    /// <summary>The pointer moved past the drag threshold after its press.</summary>
    void OnBeginDrag(UiPointerEvent e) { }

    /// <summary>Each frame the pointer moved while dragging.</summary>
    void OnDrag(UiPointerEvent e) { }

    /// <summary>The pointer that was dragging came up.</summary>
    void OnEndDrag(UiPointerEvent e) { }

    /// <summary>The pointer came up over the element it went down on (or a script or shortcut clicked it).</summary>
    void OnClick(UiPointerEvent e) { }
}
