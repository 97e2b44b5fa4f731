using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Pooling;

/// <summary>
/// The scene's registry of labelled pools: hands out ready copies by label and takes them back. It owns its pools
/// (and through them their members) and the maps from labels and instance ids to pools. The cached registry of the
/// static operations lives in the engine (<see cref="RecyclerSlot"/>), not in a process-wide static.
/// </summary>
public sealed class RecyclerManager : Component
{
    /// <summary>The pools, set by the scene; a pool's id is its index here.</summary>
    public RecycleBin[] Pools = [];

    private readonly Dictionary<int, int> InstanceidToPoolid = [];
    private readonly Dictionary<string, int> NameToPoolId = new(StringComparer.Ordinal);

    /// <summary>The registry of the engine's loaded scenes, or nothing (logged).</summary>
    public static RecyclerManager? Instance(GameEngine engine)
    {
        RecyclerSlot slot = engine.GetShared<RecyclerSlot>();
        if (slot._instance is { IsRemoved: false } live) return live;
        slot._instance = null;
        foreach (RecyclerManager r in engine.FindAll<RecyclerManager>())
        {
            if (r.IsActiveAndEnabled)
            {
                slot._instance = r;
                break;
            }
        }
        if (slot._instance == null) engine.Log.Error("No " + nameof(RecyclerManager) + " instance found in the scene");
        return slot._instance;
    }

    /// <summary>An active object from the pool with that label at the position and rotation, or nothing.</summary>
    public static SceneObject? Spawn(GameEngine engine, string Label, Vector3 Position, Quaternion Rotation) =>
        Instance(engine)?.GetPooled(Label, Position, Rotation);

    public static RecycleBin? GetRecycleBin(SceneObject obj)
    {
        if (obj.Engine == null) return null;
        RecyclerManager? r = Instance(obj.Engine);
        if (r == null) return null;
        return r.InstanceidToPoolid.TryGetValue(obj.InstanceId, out int id) && id >= 0 ? r.Pools[id] : null;
    }

    /// <summary>Creation step: maps the labels and starts each pool's pre-population.</summary>
    protected override void OnCreate()
    {
        Engine.GetShared<RecyclerSlot>()._instance = null;
        for (int j = 0; j < Pools.Length; j++)
        {
            RecycleBin pool = Pools[j];
            if (string.IsNullOrEmpty(pool.Label))
            {
                Log.Warning("[" + nameof(RecyclerManager) + "] Empty label detected, please specify a label for your Pools");
                continue;
            }
            string key = pool.Label.ToLowerInvariant();
            if (NameToPoolId.ContainsKey(key))
            {
                Log.Warning("[" + nameof(RecyclerManager) + "] Duplicated label detected (" + pool.Label +
                            "). Please provide diferent label names in your pools, duplicated pool will be ignored.");
                continue;
            }
            NameToPoolId.Add(key, j);
            pool.Owner = this;
            pool.InitPool(this);
        }
    }

    /// <summary>Removal (with its scene): the engine's cached registry lets go of it, and with it of the scene's pools.</summary>
    protected override void OnRemoved()
    {
        RecyclerSlot slot = Engine.GetShared<RecyclerSlot>();
        if (slot._instance == this) slot._instance = null;
    }

    public SceneObject? GetPooled(string PoolLabel, Vector3 Position, Quaternion Rotation)
    {
        int id = LabetoPoolid(PoolLabel.ToLowerInvariant());
        if (id < 0) return null;
        SceneObject? obj = Pools[id].Spawn(Position, Rotation);
        if (obj != null) InstanceidToPoolid.TryAdd(obj.InstanceId, id);
        return obj;
    }

    public void RecycleObject(SceneObject? obj)
    {
        if (obj == null || obj.IsRemoved) return;
        int id = IdinstanceToPoolid(obj.InstanceId);
        if (id >= 0) Pools[id].Recycle(obj);
    }

    public bool IsOnPool(int instanceid)
    {
        int id = IdinstanceToPoolid(instanceid);
        return id >= 0 && id < Pools.Length;
    }

    public int LabetoPoolid(string label)
    {
        if (NameToPoolId.TryGetValue(label.ToLowerInvariant(), out int id)) return id;
        Log.Error("Trying to get a Pool with label: '" + label + "' That doesn't exists!");
        return -1;
    }

    public int IdinstanceToPoolid(int InstanceId) => InstanceidToPoolid.TryGetValue(InstanceId, out int id) ? id : -1;
}
