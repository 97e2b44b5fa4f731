/*
 * Builds a second object tree from a template in three passes over one map from each source object
 * or component to its copy. CopyTree makes the objects and components and fills the map, Remap
 * then repoints the fields of every copied component, and InvokeCopied runs last. The order
 * matters: a field may refer to something later in the tree, so repointing has to wait until the
 * map is complete. RemapValue decides by the kind of value whether a field is repointed, copied or
 * shared.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace SopirNusantara.Engine.Core;

/// <summary>
/// Deep copies of object trees: objects, their components and the components' field values. References to
/// objects or components inside the copied tree are pointed into the copy; arrays and lists are copied, other
/// references (meshes, materials, clips) are shared, so per-instance mutable state belongs in the creation step.
/// Plain records marked <see cref="CopiedWithOwnerAttribute"/> are copied with their component.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    private static readonly Func<object, object> s_memberwiseClone = typeof(object)
        .GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();

    public static SceneObject Copy(SceneObject template)
    {
        // Keys are compared by identity, so an Equals override on a component type cannot make two
        // sources share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyTree(template, null, map);
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Value is Component c) Remap(c, map);
        }
        // A separate loop, so that a component reacting to being copied finds the fields of the
        // other copied components already repointed.
        foreach (KeyValuePair<object, object> pair in map)
        {
            if (pair.Value is Component c) c.InvokeCopied();
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var obj = new SceneObject(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
        };
        if (!source.ActiveSelf) obj.SetActive(false);
        map[source] = obj;
        if (parent != null) obj.SetParent(parent, false);
        foreach (Component c in source.ComponentList)
        {
            // A removed component gets no entry in the map either, so a field that refers to it is
            // left as it is.
            if (c.IsRemoved) continue;
            Component cc = c.ShallowCopy();
            cc.ResetEngineState();
            cc.Owner = obj;
            obj.ComponentList.Add(cc);
            map[c] = cc;
        }
        for (int i = 0; i < source.ChildCount; i++) CopyTree(source.GetChild(i), obj, map);
        return obj;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in FieldsOf(c.GetType()))
        {
            object? v = f.GetValue(c);
            if (v == null) continue;
            object? nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(c, nv);
        }
    }

    /// <summary>
    /// Returns the same reference when the value is to be shared, which tells the callers that
    /// there is nothing to write back. Copied arrays, lists and records are not entered in the map,
    /// so two fields holding the same list end up with a list each.
    /// </summary>
    private static object? RemapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case SceneObject or Component:
                return map.TryGetValue(v, out object? mapped) ? mapped : v;
            // Only a delegate whose target is itself a copied object or component is rebound. A
            // lambda that captured locals has a closure object as its target, so it falls through
            // and stays shared.
            case Delegate d when d.Target != null && map.TryGetValue(d.Target, out object? target):
                // A delegate made once by the original (a cached method group) is bound to the copy instead.
                return Delegate.CreateDelegate(d.GetType(), target, d.Method);
            // The mark must be on the value's own class, since an inherited one is not looked for.
            // Fields go through RemapValue again, so a marked record inside another is copied too.
            case not null when v.GetType().IsDefined(typeof(CopiedWithOwnerAttribute), false):
            {
                // The component's own record: the copy gets one of its own, pointed into the copied tree.
                object copy = s_memberwiseClone(v);
                foreach (FieldInfo f in FieldsOf(v.GetType()))
                {
                    object? e = f.GetValue(copy);
                    if (e == null) continue;
                    object? ne = RemapValue(e, map);
                    if (!ReferenceEquals(ne, e)) f.SetValue(copy, ne);
                }
                return copy;
            }
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Clone has already copied value-type elements. Among reference elements only
                // objects and components of the tree are replaced; a list or record held in the
                // array stays shared with the source.
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        object? e = copy.GetValue(i);
                        if (e is SceneObject or Component && map.TryGetValue(e, out object? m)) copy.SetValue(m, i);
                    }
                }
                return copy;
            }
            // Matches exactly List<T>; a class derived from it, or another collection such as a
            // dictionary, reaches the default and is shared unless marked.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list)!;
                for (int i = 0; i < copy.Count; i++)
                {
                    object? e = copy[i];
                    if (e is SceneObject or Component && map.TryGetValue(e, out object? m)) copy[i] = m;
                }
                return copy;
            }
            default:
                return v;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields on a derived type leaves out the private fields of its base classes, so each
        // level is asked for its own. The walk stops before Component, whose own fields are
        // therefore not remapped; CopyTree sets Owner itself.
        for (Type? x = t; x != null && x != typeof(Component); x = x.BaseType)
        {
            foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                list.Add(f);
            }
        }
        return [.. list];
    });
}
