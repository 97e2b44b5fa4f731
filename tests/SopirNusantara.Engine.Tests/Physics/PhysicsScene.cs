/*
 * Builds an engine with an in-memory log, loads one scene filled by the caller's build action, and
 * lets a test advance it by frames or seconds. Because the host's frame time equals Step, both
 * ways of advancing count in the same unit. The static helpers add common ground and boxes from
 * within that action or later.
 */
using System.Numerics;

namespace SopirNusantara.Engine.Tests.Physics;

/// <summary>A small real scene on the headless host, one physics step per frame.</summary>
internal sealed class PhysicsScene
{
    public const float Step = 0.02f;

    private PhysicsScene(GameEngine engine, MemoryLogSink log)
    {
        Engine = engine;
        Host = new HeadlessHost(engine, Step);
        Log = log;
    }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    /// <summary>What the scene's engine logged.</summary>
    public MemoryLogSink Log { get; }

    public PhysicsSystem Physics => Engine.GetSystem<PhysicsSystem>();

    public static PhysicsScene Create(Action<Scene> build, int seed = 7)
    {
        var log = new MemoryLogSink();
        var engine = new GameEngine(log: new GameLog(log), seed: seed);
        var s = new PhysicsScene(engine, log);
        // The name must be registered before Load can find the build action.
        engine.Scenes.Register("Uji", build);
        engine.Scenes.Load("Uji");
        return s;
    }

    public void Steps(int n) => Host.RunFrames(n);

    /// <summary>
    /// Rounds because a float quotient just under a whole number would lose a step if truncated; 3
    /// seconds gives 150 frames.
    /// </summary>
    public void Seconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Step));

    /// <summary>A flat hard ground of size metres, as a triangle mesh at height 0.</summary>
    public static SceneObject Ground(Scene scene, float size = 600f, SurfaceMaterial? material = null)
    {
        SceneObject g = scene.CreateObject("Tanah");
        (Vector3[] v, int[] i) = GroundMesh.Grid(size, (int)(size / 10f));
        TriangleMeshCollider c = g.AddComponent<TriangleMeshCollider>();
        c.SetMesh(v, i);
        c.Material = material;
        return g;
    }

    public static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        // The position is local, so with a parent it counts from that parent. Size and trigger
        // flag are set before the object joins the scene.
        var o = new SceneObject(name) { LocalPosition = position };
        BlockCollider c = o.AddComponent<BlockCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        scene.Add(o, parent);
        return o;
    }
}
