using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Pooling;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Pooling;

/// <summary>Runs the action it is given in its next frame step, so a test can act inside a frame.</summary>
internal sealed class InFrame : Component
{
    public Action? Next;

    protected override void OnFrame()
    {
        Action? a = Next;
        Next = null;
        a?.Invoke();
    }
}

/// <summary>A scene with one registry holding the pools a test gives, from plain templates.</summary>
internal sealed class PoolWorld
{
    public PoolWorld(params RecycleBin[] pools)
    {
        World = new TestWorld(scene =>
        {
            SceneObject o = scene.CreateObject("Pools");
            Registry = o.AddComponent(new RecyclerManager { Pools = pools });
            Doer = o.AddComponent<InFrame>();
        });
    }

    public static SceneObject Template(string name = "Mobil") => new(name);

    public TestWorld World { get; }
    public RecyclerManager Registry { get; private set; } = null!;
    public InFrame Doer { get; private set; } = null!;
    public GameEngine Engine => World.Engine;

    public SceneObject? Spawn(string label, Vector3 at = default, Quaternion? rot = null) =>
        RecyclerManager.Spawn(Engine, label, at, rot ?? Quaternion.Identity);

    /// <summary>Runs the action inside the next frame's frame steps.</summary>
    public void During(Action a)
    {
        Doer.Next = a;
        World.Frames(1);
    }
}
