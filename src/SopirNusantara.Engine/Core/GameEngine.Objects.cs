using System.Numerics;
using System.Reflection;

namespace SopirNusantara.Engine.Core;

// Object services: creation, lookups by tag and kind, templates, removal and named operations.
public sealed partial class GameEngine
{
    /// <summary>Creates an object at the root of the running scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) =>
        (parent?.Scene ?? ActiveScene).CreateObject(name, parent);

    /// <summary>The first active object with the tag in the loaded scenes, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return null;
        return _tags.First(ActiveScene, tag) ?? _tags.First(PersistentScene, tag);
    }

    /// <summary>Every active object with the tag in the loaded scenes, added to into (cleared first), in no set order.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(tag)) return;
        _tags.All(ActiveScene, tag, into);
        _tags.All(PersistentScene, tag, into);
    }

    /// <summary>Keeps the tag index up to date: an object in one of this engine's scenes is listed under its tag.</summary>
    internal void TagChanged(SceneObject o)
    {
        if (o.IndexedTag == o.Tag && o.IndexedTag != null) return;
        _tags.Remove(o);
        if (!o.IsRetired && o.Scene != null) _tags.Add(o);
    }

    /// <summary>The first component of kind T on an active object of the loaded scenes.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        return FindFirst<T>(ActiveScene, includeInactive) ?? FindFirst<T>(PersistentScene, includeInactive);
    }

    private static T? FindFirst<T>(Scene scene, bool includeInactive) where T : class
    {
        foreach (SceneObject root in scene.RootList)
        {
            T? c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every component of kind T in the loaded scenes.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (SceneObject root in ActiveScene.RootList) root.GetComponentsInChildren(list, includeInactive);
        foreach (SceneObject root in PersistentScene.RootList) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Creates a deep copy of a template's object tree (components with their field values; references inside the
    /// tree point into the copy) in the running scene. Its creation steps and enables run inside this call.
    /// </summary>
    public SceneObject CreateFromTemplate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject copy = TemplateCopier.Copy(template);
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        if (parent != null)
        {
            copy.SetParent(parent, false);
            copy.Position = position;
            copy.Rotation = rotation;
            if (parent.Scene is { IsRunning: true }) MakeLive(copy);
        }
        else
        {
            ActiveScene.Add(copy);
        }
        return copy;
    }

    public SceneObject CreateFromTemplate(SceneObject template) =>
        CreateFromTemplate(template, template.LocalPosition, template.LocalRotation);

    /// <summary>
    /// Removes an object (and everything below it) at the end of the frame. From this call on no lookup finds it
    /// or anything below it; its components still take their steps until the frame ends.
    /// </summary>
    public void Remove(SceneObject obj)
    {
        if (obj.IsRemoved) return;
        if (!InFrame) RemoveNow(obj);
        else
        {
            MarkRemoved(obj);
            _removeQueue.Add(obj);
        }
    }

    private static void MarkRemoved(SceneObject obj)
    {
        obj.IsRemoved = true;
        for (int i = 0; i < obj.ChildCount; i++) MarkRemoved(obj.GetChild(i));
        List<Component> list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++) list[i].IsRemoved = true;
    }

    /// <summary>
    /// Removes an object (and everything below it) at the end of the frame in which delay seconds of game time have
    /// passed; a delay of 0 or less is the same as <see cref="Remove(SceneObject)"/>.
    /// </summary>
    public void Remove(SceneObject obj, float delay)
    {
        if (!(delay > 0f))
        {
            Remove(obj);
            return;
        }
        GetSystem<TimedRemovals>().Add(obj, Time.ElapsedExact + delay);
    }

    /// <summary>Removes an object at once: its components get their disable and removal steps inside this call.</summary>
    public void RemoveNow(SceneObject obj)
    {
        if (obj.IsRetired) return;
        Retire(obj);
        obj.DetachForRemoval();
    }

    private void Retire(SceneObject obj)
    {
        for (int i = 0; i < obj.ChildCount; i++) Retire(obj.GetChild(i));
        for (int i = 0; i < obj.ComponentList.Count; i++) RetireComponent(obj.ComponentList[i]);
        obj.IsRemoved = true;
        obj.IsRetired = true;
        obj.IsLive = false;
        _tags.Remove(obj);
    }

    private void RetireComponent(Component c)
    {
        if (c.State == ComponentState.Removed) return;
        if (c.EnabledHooksActive)
        {
            StopHooks(c);
            Invoke(c, HookKinds.Disabled);
        }
        Sequences.StopAll(c);
        Scheduler.CancelAll(c);
        c.IsRemoved = true;
        bool created = c.Created;
        c.State = ComponentState.Removed;
        if (created) Invoke(c, HookKinds.Removed);
        _physicsHooks.MarkStale();
        _frameHooks.MarkStale();
        _afterFrameHooks.MarkStale();
    }

    internal void RemoveComponentDeferred(Component c)
    {
        if (c.IsRemoved) return;
        if (InFrame)
        {
            // Unseen by lookups from now on; its disable and removal steps wait for the end of the frame.
            c.IsRemoved = true;
            _componentRemoveQueue.Add(c);
        }
        else
        {
            RetireComponent(c);
            c.Owner.ComponentList.Remove(c);
        }
    }

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        SceneObject root = obj.Root;
        if (root.Scene == PersistentScene) return;
        root.Scene?.RootList.Remove(root);
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.RootList.Add(root);
        root.KeptAcrossLoads = true;
    }

    internal void CallNamed(SceneObject obj, string operation)
    {
        // Copy: an operation may add or remove components.
        Component[] comps = [.. obj.ComponentList];
        foreach (Component c in comps)
        {
            if (c.IsRemoved) continue;
            Type t = c.GetType();
            if (!_namedOps.TryGetValue((t, operation), out MethodInfo? m))
            {
                m = t.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, null, Type.EmptyTypes, null);
                _namedOps[(t, operation)] = m;
            }
            if (m == null) continue;
            try
            {
                m.Invoke(c, null);
            }
            catch (Exception e)
            {
                ReportHookError(c, operation, e);
            }
        }
    }
}
