namespace SopirNusantara.Engine.Core;

/// <summary>
/// The tagged objects of an engine's scenes by tag, so that a tag lookup looks only at the objects that carry the
/// tag, not at the whole hierarchy. An object is listed while it is in a scene of the engine and tagged.
/// </summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject o)
    {
        if (o.IndexedTag != null || o.Tag.Length == 0) return;
        if (!_byTag.TryGetValue(o.Tag, out List<SceneObject>? list))
        {
            list = [];
            _byTag[o.Tag] = list;
        }
        o.IndexedTag = o.Tag;
        o.TagSlot = list.Count;
        list.Add(o);
    }

    public void Remove(SceneObject o)
    {
        if (o.IndexedTag == null) return;
        List<SceneObject> list = _byTag[o.IndexedTag];
        int last = list.Count - 1;
        if (o.TagSlot != last)
        {
            SceneObject moved = list[last];
            list[o.TagSlot] = moved;
            moved.TagSlot = o.TagSlot;
        }
        list.RemoveAt(last);
        o.IndexedTag = null;
        o.TagSlot = -1;
    }

    /// <summary>
    /// The active object with the tag in scene that comes first in hierarchy order (depth first, roots in order),
    /// as a walk of the whole scene would find it.
    /// </summary>
    public SceneObject? First(Scene scene, string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list)) return null;
        SceneObject? best = null;
        for (int i = 0; i < list.Count; i++)
        {
            SceneObject o = list[i];
            if (o.Scene != scene || o.IsRemoved || !o.ActiveInHierarchy) continue;
            if (best == null || ComesBefore(o, best)) best = o;
        }
        return best;
    }

    /// <summary>Adds the active objects with the tag in scene to into, in no set order.</summary>
    public void All(Scene scene, string tag, List<SceneObject> into)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            SceneObject o = list[i];
            if (o.Scene == scene && !o.IsRemoved && o.ActiveInHierarchy) into.Add(o);
        }
    }

    /// <summary>True when a comes before b in a depth-first walk of their scene.</summary>
    internal static bool ComesBefore(SceneObject a, SceneObject b)
    {
        int da = Depth(a), db = Depth(b);
        SceneObject x = a, y = b;
        // An ancestor comes before everything below it.
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return a != b && Depth(a) < Depth(b);
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        IReadOnlyList<SceneObject> siblings = x.Parent?.Children ?? x.Scene!.Roots;
        for (int i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] == x) return true;
            if (siblings[i] == y) return false;
        }
        return false;
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (SceneObject? p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
