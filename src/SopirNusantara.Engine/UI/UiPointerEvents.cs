using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

/// <summary>
/// A per-element list of pointer listeners (pointer down, drag, end of drag and the rest), called in list order.
/// The element needs something that takes pointers (an image) on it or below it. Refers to its handlers' owners.
/// </summary>
public sealed class UiPointerEvents : Component, IUiPointerHandler
{
    public List<PointerEventEntry> Entries { get; } = [];

    public void Add(PointerEventKind kind, Action<UiPointerEvent> handler) => Entries.Add(new PointerEventEntry(kind, handler));

    private void Raise(PointerEventKind kind, UiPointerEvent e)
    {
        List<PointerEventEntry> list = Entries;
        for (int i = 0; i < list.Count; i++)
        {
            PointerEventEntry entry = list[i];
            if (entry.Kind != kind) continue;
            try
            {
                entry.Handler(e);
            }
            catch (Exception ex)
            {
                Engine.ReportHookError(this, kind.ToString(), ex);
            }
        }
    }

    void IUiPointerHandler.OnPointerDown(UiPointerEvent e) => Raise(PointerEventKind.PointerDown, e);
    void IUiPointerHandler.OnPointerUp(UiPointerEvent e) => Raise(PointerEventKind.PointerUp, e);
    void IUiPointerHandler.OnBeginDrag(UiPointerEvent e) => Raise(PointerEventKind.BeginDrag, e);
    void IUiPointerHandler.OnDrag(UiPointerEvent e) => Raise(PointerEventKind.Drag, e);
    void IUiPointerHandler.OnEndDrag(UiPointerEvent e) => Raise(PointerEventKind.EndDrag, e);
    void IUiPointerHandler.OnClick(UiPointerEvent e) => Raise(PointerEventKind.Click, e);
}
