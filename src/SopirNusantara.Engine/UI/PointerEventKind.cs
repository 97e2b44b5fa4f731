namespace SopirNusantara.Engine.UI;

/// <summary>The kinds of pointer event that a <see cref="UiPointerEvents"/> entry can listen to.</summary>
public enum PointerEventKind
{
    PointerDown,
    PointerUp,
    BeginDrag,
    Drag,
    EndDrag,
    Click,
}
