using SopirNusantara.Engine.Input;
using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.UI;

// The script verbs click, press, hold and release on named controls.
public sealed partial class UiSystem
{
    /// <summary>The shown control of that name that would take a press, or null (a warning says why).</summary>
    private SceneObject? FindControl(string name, string verb)
    {
        bool hidden = false;
        foreach (Node n in _nodes)
        {
            SceneObject o = n.Rect.Owner;
            if (o.Name != name) continue;
            if (n.Rect.VisibleStamp != Stamp) continue;
            SceneObject? target = HandlerObject(o);
            if (target == null) continue;
            if (!n.Interactable)
            {
                // The search goes on, since a later element of the same name may be usable.
                hidden = true;
                continue;
            }
            return target;
        }
        // Only chooses the warning: a name found under a canvas exists but cannot be pressed now.
        foreach (UiCanvas c in _canvases)
        {
            if (!hidden && c.Owner.FindDeep(name) != null) hidden = true;
        }
        Engine.Log.Warning(hidden
            ? $"script {verb} '{name}': the control is not shown or not usable now; nothing happens."
            : $"script {verb} '{name}': there is no UI control of that name.");
        return null;
    }

    /// <summary>"type FIELD TEXT…": the text field of that name gets the keyboard and the text, as a player types it.</summary>
    private void ScriptType(string[] args)
    {
        if (args.Length == 0) return;
        foreach (Node n in _nodes)
        {
            if (n.Rect.Owner.Name != args[0] || n.Rect.Owner.GetComponent<UiTextField>() is not { } field) continue;
            field.Focus();
            field.Type(string.Join(' ', args[1..]));
            return;
        }
        Engine.Log.Warning($"script: type {args[0]}: no such text field on screen");
    }

    private void ScriptClick(string name)
    {
        // A control of that name wins over a debug button of that caption.
        bool isControl = false;
        foreach (Node n in _nodes) isControl |= n.Rect.Owner.Name == name && HandlerObject(n.Rect.Owner) != null;
        if (!isControl && Debug.HasCaption(name))
        {
            Debug.ScriptClick(name);
            return;
        }
        SceneObject? target = FindControl(name, "click");
        if (target == null) return;
        // A scripted click stands for the player's mouse or finger.
        Engine.Input.LastSource = InputSource.Pointer;
        int id = ScriptPointerId;
        Down(target, id);
        Up(target, id);
        if (Shown(target, Stamp)) Dispatch(target, PointerEventKind.Click, SyntheticEvent(target, id));
    }

    private void ScriptPress(string name, double until)
    {
        SceneObject? target = FindControl(name, "press");
        if (target == null) return;
        Engine.Input.LastSource = InputSource.Pointer;
        foreach (Hold h in _scriptHolds)
        {
            if (h.Target == target)
            {
                Engine.Log.Warning($"script press '{name}': it is already held.");
                return;
            }
        }
        _scriptHolds.Add(new Hold(target, until, ScriptPointerId));
        Down(target, ScriptPointerId);
    }

    private void ScriptRelease(string name)
    {
        // Ends only the oldest hold on an object of that name.
        for (int i = 0; i < _scriptHolds.Count; i++)
        {
            Hold h = _scriptHolds[i];
            if (h.Target.Name != name) continue;
            _scriptHolds.RemoveAt(i);
            Up(h.Target, ScriptPointerId);
            return;
        }
        Engine.Log.Warning($"script release '{name}': the script is not holding it.");
    }
}
