using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Pooling;

/// <summary>
/// One labelled pool: the template it copies, its upper limit, how many copies to make ahead of use, and the members
/// at rest (inactive, at the origin), handed out last in, first out. The pool owns its members from creation to the
/// end of the scene.
/// </summary>
public sealed class RecycleBin
{
    private string? label;
    private int MaxItems;
    private SceneObject? Template;
    private SceneObject? PoolParent;
    private int PreAllocateCount;
    private readonly Stack<SceneObject> PooledObjects = new();
    private int mCount;

    public RecycleBin(string? label, SceneObject? template, int maxItems, int preAllocateCount = 0, SceneObject? poolParent = null)
    {
        this.label = label;
        Template = template;
        MaxItems = maxItems;
        PreAllocateCount = preAllocateCount;
        PoolParent = poolParent;
    }

    public string? Label => label;

    /// <summary>Members this pool has created and not destroyed.</summary>
    public int ObjectCount => mCount;

    /// <summary>Members at rest in the pool now.</summary>
    public int RestingCount => PooledObjects.Count;

    /// <summary>Starts the pre-population on the given component (the registry) when copies are asked for ahead of use.</summary>
    public void InitPool(Component component)
    {
        if (PreAllocateCount > 0) component.StartSequence(initPool(component));
    }

    private IEnumerator<Wait> initPool(Component component)
    {
        for (int i = 0; i < PreAllocateCount; i++)
        {
            RegisterInstance();
            yield return Wait.EndOfFrame;
        }
    }

    public SceneObject? Spawn(Vector3 Position, Quaternion Rotation)
    {
        if (MaxItems < 1) return null;
        if (PooledObjects.Count == 0) RegisterInstance();
        return GetFromPool(Position, Rotation);
    }

    private SceneObject? GetFromPool(Vector3 pos, Quaternion rot)
    {
        if (PooledObjects.Count == 0) return null;
        SceneObject obj = PooledObjects.Pop();
        obj.Position = pos;
        obj.Rotation = rot;
        obj.SetActive(true);
        FirstPooled(obj)?.OnSpawn();
        return obj;
    }

    private SceneObject? RegisterInstance()
    {
        if (mCount >= MaxItems || Template == null) return null;
        GameEngine? engine = Owner?.Owner.Engine;
        if (engine == null) return null;
        SceneObject copy = engine.CreateFromTemplate(Template, Vector3.Zero, Quaternion.Identity);
        if (PoolParent is { IsRemoved: false, Scene.IsRunning: true }) copy.SetParent(PoolParent, true);
        Recycle(copy);
        mCount++;
        return copy;
    }

    public void Recycle(SceneObject go)
    {
        if (PooledObjects.Contains(go) || PooledObjects.Count >= MaxItems) return;
        FirstPooled(go)?.OnRecycle();
        go.SetActive(false);
        IReadOnlyList<Component> list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IOffWhilePooled) list[i].Enabled = false;
        }
        go.Position = Vector3.Zero;
        PooledObjects.Push(go);
    }

    public void ClearRecycleBin(bool destroyObjects)
    {
        while (PooledObjects.Count > 0)
        {
            SceneObject o = PooledObjects.Pop();
            if (!destroyObjects) continue;
            o.Engine?.Remove(o);
            mCount--;
        }
    }

    internal RecyclerManager? Owner { get; set; }

    private static IPooled? FirstPooled(SceneObject o)
    {
        IReadOnlyList<Component> list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IPooled p && !list[i].IsRemoved) return p;
        }
        return null;
    }
}
