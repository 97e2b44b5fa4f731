/*
 * Turns raw pointers into events on controls and remembers, in one track per pointer id, which
 * control holds the press. RunPointers feeds each pointer through Press, Move and ReleaseTrack;
 * HitNode finds the element under it in the laid-out nodes, and HandlerObject climbs from there to
 * the object that listens. The control that took the press keeps receiving the pointer's drags and
 * its release, wherever the pointer goes. Scripts, shortcuts and the pad skip the tracks and use
 * Down, Up and Dispatch directly, while CancelHidden ends holds of either sort once their control
 * is no longer shown.
 */
using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;

namespace SopirNusantara.Engine.UI;

// Pointer routing: presses, drags and releases handed to the topmost shown control under the pointer.
public sealed partial class UiSystem
{
    private Track TrackFor(int id)
    {
        foreach (Track t in _tracks) if (t.Id == id) return t;
        var nt = new Track(id);
        _tracks.Add(nt);
        return nt;
    }

    /// <summary>The topmost shown element under the point that takes pointers, or -1.</summary>
    private int HitNode(Vector2 p)
    {
        // Nodes are kept in drawing order, so walking backwards meets the topmost one first.
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            Node n = _nodes[i];
            if (n.Blocks && n.TakesPointers && n.Rect.FrameLayout.Contains(p)) return i;
        }
        return -1;
    }

    /// <summary>The element under the point that would take a press: the hit one or its nearest ancestor with handlers.</summary>
    public SceneObject? ControlAt(Vector2 screenPointYUp)
    {
        int i = HitNode(screenPointYUp);
        return i < 0 ? null : HandlerObject(_nodes[i].Rect.Owner);
    }

    /// <summary>
    /// Disabled handlers do not count, so a press can pass from a disabled child control to an
    /// enabled ancestor.
    /// </summary>
    private static SceneObject? HandlerObject(SceneObject o)
    {
        for (SceneObject? x = o; x != null; x = x.Parent)
        {
            List<Component> list = x.ComponentList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is IUiPointerHandler && list[i].IsActiveAndEnabled) return x;
            }
            // Tested after the components, so a handler on the canvas object itself is still
            // found; the climb ends there.
            if (x.GetComponent<UiCanvas>() != null) return null;
        }
        return null;
    }

    private void RunPointers(InputState input)
    {
        int h = Engine.Screen.Height;
        IReadOnlyList<Pointer> pointers = input.Pointers;
        for (int i = 0; i < pointers.Count; i++)
        {
            Pointer p = pointers[i];
            // Input has y down and the UI has y up: on a screen 1080 high, y 100 becomes 980. The
            // debug buttons below take the unflipped position.
            var pos = new Vector2(p.Position.X, h - p.Position.Y);
            Track t = TrackFor(p.Id);
            if (p.WentDown)
            {
                if (Debug.HasButtonAt(p.Position.X, p.Position.Y))
                {
                    Debug.PointerDown(p.Id, p.Position.X, p.Position.Y);
                    t.OverUi = true;
                    continue;
                }
                Press(t, pos);
            }
            else if (p.IsDown && t.Target != null)
            {
                Move(t, pos);
            }
            // Not an else: a tap that goes down and up within one frame must get both its press
            // and its release.
            if (p.WentUp)
            {
                if (Debug.Owns(p.Id))
                {
                    Debug.PointerUp(p.Id, p.Position.X, p.Position.Y);
                    t.OverUi = false;
                    continue;
                }
                // Delivers the last stretch of movement as a drag, because ReleaseTrack sets Delta
                // to zero.
                if (t.Target != null) Move(t, pos);
                ReleaseTrack(t, pos, true);
                t.OverUi = false;
            }
        }
    }

    private void Press(Track t, Vector2 pos)
    {
        if (t.Target != null) ReleaseTrack(t, pos, false);
        int hit = HitNode(pos);
        // Set even when the element is not interactable or nothing listens; the track then has no
        // target, and later moves and the release send no events.
        t.OverUi = hit >= 0;
        t.Dragging = false;
        t.Event.Reset(t.Id, pos);
        t.Event.PressPosition = pos;
        if (hit < 0 || !_nodes[hit].Interactable) return;
        SceneObject? target = HandlerObject(_nodes[hit].Rect.Owner);
        if (target == null) return;
        t.Target = target;
        t.Event.Target = target;
        Dispatch(target, PointerEventKind.PointerDown, t.Event);
    }

    private void Move(Track t, Vector2 pos)
    {
        SceneObject target = t.Target!;
        UiPointerEvent e = t.Event;
        Vector2 delta = pos - e.Position;
        if (delta == Vector2.Zero) return;
        // Moved on even below the drag threshold, so BeginDrag reports only the latest step. With
        // a threshold of 10, two steps of 6 to the right start the drag at distance 12 with a
        // Delta of 6.
        e.Position = pos;
        e.Delta = delta;
        if (!t.Dragging)
        {
            if (Vector2.Distance(pos, e.PressPosition) < DragThreshold) return;
            t.Dragging = true;
            Dispatch(target, PointerEventKind.BeginDrag, e);
            // The BeginDrag handler may have ended this press; a Drag must not follow its EndDrag.
            if (t.Target != target) return;
        }
        Dispatch(target, PointerEventKind.Drag, e);
    }

    /// <summary>Ends a press: end of drag, pointer up, and a click when it came up over the element it went down on.</summary>
    private void ReleaseTrack(Track t, Vector2 pos, bool mayClick)
    {
        SceneObject? target = t.Target;
        if (target == null) return;
        UiPointerEvent e = t.Event;
        e.Position = pos;
        e.Delta = Vector2.Zero;
        // Cleared before the handlers run, so a nested release of this track returns early instead
        // of sending PointerUp twice.
        t.Target = null;
        if (t.Dragging)
        {
            t.Dragging = false;
            Dispatch(target, PointerEventKind.EndDrag, e);
        }
        Dispatch(target, PointerEventKind.PointerUp, e);
        // Compares the resolved controls, not the hit elements: going down on a button's label and
        // up on its image still clicks. A drag that ends over its own control clicks too.
        if (mayClick && Shown(target, Stamp) && ControlAt(pos) == target) Dispatch(target, PointerEventKind.Click, e);
    }

    /// <summary>A control that stops being shown while held is let go, so no axis or button stays stuck.</summary>
    private void CancelHidden()
    {
        foreach (Track t in _tracks)
        {
            if (t.Target != null && !Shown(t.Target, Stamp)) ReleaseTrack(t, t.Event.Position, false);
        }
        for (int i = _scriptHolds.Count - 1; i >= 0; i--)
        {
            if (Shown(_scriptHolds[i].Target, Stamp)) continue;
            Hold h = _scriptHolds[i];
            // Removed before Up, so its handlers no longer find the hold in the list.
            _scriptHolds.RemoveAt(i);
            Up(h.Target, ScriptPointerId);
        }
        for (int i = _keyHolds.Count - 1; i >= 0; i--)
        {
            if (Shown(_keyHolds[i].Target, Stamp)) continue;
            SceneObject target = _keyHolds[i].Target;
            _keyHolds.RemoveAt(i);
            Up(target, ScriptPointerId);
        }
    }

    private void Dispatch(SceneObject target, PointerEventKind kind, UiPointerEvent e)
    {
        // Handlers may add or remove components, or click something else: walk a copy of this depth's own.
        if (_handlerLists.Count <= _dispatchDepth) _handlerLists.Add([]);
        // Each nesting level has its own list: a click handler that clicks another control fills
        // list 1 while list 0 is still being walked.
        List<IUiPointerHandler> handlers = _handlerLists[_dispatchDepth++];
        handlers.Clear();
        target.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            IUiPointerHandler h = handlers[i];
            var c = (Component)h;
            // Checked at each turn, since an earlier handler may have disabled this one.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.PointerDown: h.OnPointerDown(e); break;
                    case PointerEventKind.PointerUp: h.OnPointerUp(e); break;
                    case PointerEventKind.BeginDrag: h.OnBeginDrag(e); break;
                    case PointerEventKind.Drag: h.OnDrag(e); break;
                    case PointerEventKind.EndDrag: h.OnEndDrag(e); break;
                    case PointerEventKind.Click: h.OnClick(e); break;
                }
            }
            catch (Exception ex)
            {
                // A throwing handler is reported and the remaining ones still get the event.
                Engine.ReportHookError(c, kind.ToString(), ex);
            }
        }
        handlers.Clear();
        _dispatchDepth--;
    }

    /// <summary>
    /// Refills the one shared record, placed at the centre of the target's last layout, so its
    /// contents hold only until the next call.
    /// </summary>
    private UiPointerEvent SyntheticEvent(SceneObject target, int id)
    {
        Vector2 at = target.GetComponent<UiRect>() is { } r ? r.FrameLayout.Rect.Center : Vector2.Zero;
        _scriptEvent.Reset(id, at);
        _scriptEvent.PressPosition = at;
        _scriptEvent.Target = target;
        return _scriptEvent;
    }

    /// <summary>
    /// Records no hold: the caller must see that Up follows, either at once or through a hold list.
    /// </summary>
    private void Down(SceneObject target, int id) => Dispatch(target, PointerEventKind.PointerDown, SyntheticEvent(target, id));

    private void Up(SceneObject target, int id) => Dispatch(target, PointerEventKind.PointerUp, SyntheticEvent(target, id));
}
