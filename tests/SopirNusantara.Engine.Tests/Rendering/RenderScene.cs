/*
 * Sets up an engine with a headless host and an in-memory log, and offers short ways to place
 * cameras and cubes and to run frames. Objects added here are drawn and culled only once Frame
 * runs.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

/// <summary>A small live scene on the headless host for rendering tests.</summary>
internal sealed class RenderScene
{
    public RenderScene()
    {
        Log = new MemoryLogSink();
        Engine = new GameEngine(log: new GameLog(Log));
        // The host is built around the engine, so the engine has to exist first.
        Host = new HeadlessHost(Engine);
        Render = Engine.GetSystem<RenderSystem>();
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public RenderSystem Render { get; }
    public MemoryLogSink Log { get; }

    /// <summary>
    /// Static, so cubes in every scene share this one mesh; a test that altered it would change the
    /// others' cubes too.
    /// </summary>
    public static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);

    public Camera AddCamera(Vector3 position, float yawDegrees = 0f, string name = "Camera")
    {
        SceneObject o = Engine.CreateObject(name);
        o.Position = position;
        o.Rotation = GameMath.FromEuler(0f, yawDegrees, 0f);
        return o.AddComponent<Camera>();
    }

    public Renderer AddCube(Vector3 position, string name = "Cube", Material? material = null)
    {
        SceneObject o = Engine.CreateObject(name);
        o.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = Cube;
        Renderer r = o.AddComponent<Renderer>();
        // A null material is passed on as it is.
        r.SharedMaterial = material;
        return r;
    }

    public void Frame(int n = 1) => Host.RunFrames(n);
}
