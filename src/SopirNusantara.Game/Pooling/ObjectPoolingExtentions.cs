using SopirNusantara.Engine;

namespace SopirNusantara.Game.Pooling;

/// <summary>Pool operations on scene objects, through the registry of the object's engine.</summary>
public static class ObjectPoolingExtentions
{
    /// <summary>Gives the object back to the pool that handed it out; an object no pool handed out is left as it is.</summary>
    public static void Recycle(this SceneObject go)
    {
        GameEngine? engine = go.Engine;
        if (engine == null) return;
        RecyclerManager.Instance(engine)?.RecycleObject(go);
    }

    /// <summary>Whether a pool has ever handed the object out.</summary>
    public static bool IsOnPool(this SceneObject go)
    {
        GameEngine? engine = go.Engine;
        return engine != null && (RecyclerManager.Instance(engine)?.IsOnPool(go.InstanceId) ?? false);
    }
}
