using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Raylib;

namespace SopirNusantara.Bench;

/// <summary>
/// Known pictures for the windowed shadow test: a roof floating over grey ground and a red box with a blob, under
/// a noon sky, from a camera at (0, 1, 0) looking along +Z. "render-shadows --out DIR" writes four pictures in one
/// window: level 3 with and without its sun shadows, level 0 with and without its blobs.
/// </summary>
public static class ShadowShots
{
    public const string Scene = "RenderShadowTest";

    public static readonly Vector3 RoofCenter = new(0f, 2.2f, 7f);
    public static readonly Vector3 BoxCenter = new(2.5f, 0.5f, 8f);

    /// <summary>The four pictures: file name, quality level, shadows on.</summary>
    public static readonly (string File, int Level, bool Shadows)[] Shots =
    [
        ("shadow-3-on.png", 3, true), ("shadow-3-off.png", 3, false), ("shadow-0-on.png", 0, true), ("shadow-0-off.png", 0, false),
    ];

    public static GameEngine NewEngine()
    {
        var engine = new GameEngine(log: new GameLog(new TextLogSink(Console.Error)));
        engine.Scenes.Register(Scene, Build);
        engine.Scenes.Load(Scene);
        return engine;
    }

    private static void Build(Scene scene)
    {
        scene.CreateObject("Langit").AddComponent<TimeOfDaySky>().SetTime(2024, 172, 12, 0, 0);
        SceneObject ground = scene.CreateObject("Tanah");
        ground.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Plane(200, 200, 4);
        Renderer g = ground.AddComponent<Renderer>();
        g.SharedMaterial = new Material("abu") { Color = new Vector4(0.6f, 0.6f, 0.6f, 1f) };
        g.CastShadows = false;

        SceneObject roof = scene.CreateObject("Atap");
        roof.Position = RoofCenter;
        roof.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(2.4f, 0.2f, 2.4f));
        roof.AddComponent<Renderer>().SharedMaterial = new Material("atap") { Color = new Vector4(0.2f, 0.3f, 0.8f, 1f) };

        SceneObject box = scene.CreateObject("Kotak");
        box.Position = BoxCenter;
        box.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(Vector3.One);
        box.AddComponent<Renderer>().SharedMaterial = new Material("merah") { Color = new Vector4(1, 0, 0, 1) };
        ShadowBlob blob = box.AddComponent<ShadowBlob>();
        blob.Size = Vector2.One;
        blob.Offset = new Vector3(0f, -0.47f, 0f);

        SceneObject eye = scene.CreateObject("Kamera");
        eye.Position = new Vector3(0, 1, 0);
        eye.AddComponent<Camera>().IsMain = true;
    }

    public static int Run(Dictionary<string, string> o)
    {
        string dir = Path.GetFullPath(o.GetValueOrDefault("out", "."));
        Directory.CreateDirectory(dir);
        GameEngine engine = NewEngine();
        RenderQuality quality = engine.GetSystem<RenderSystem>().Quality;
        var host = new WindowedHost(engine);
        RaylibPlatform.Install(host, engine);
        host.WindowOpened += e => e.GetSystem<RenderSystem>().WarmUpShaders();
        // Each picture gets a few frames at its settings before it is taken.
        const int step = 4;
        host.Run(() =>
        {
            int f = (int)engine.Time.FrameCount, shot = f / step;
            if (shot >= Shots.Length) return true;
            quality.SetLevel(Shots[shot].Level);
            quality.ShadowsEnabled = Shots[shot].Shadows;
            if (f % step == step - 1) engine.RequestScreenshot(Path.Combine(dir, Shots[shot].File));
            return false;
        }, 1f / 60f);
        foreach (var s in Shots) if (!File.Exists(Path.Combine(dir, s.File))) return 1;
        return 0;
    }
}
