using System.Globalization;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// What each camera of the driving screen is handed in a frame, headless: render-census [--level L] [--traffic T]
/// [--hour HH:MM].
/// Vertices and triangles by material and camera, biggest first: a software renderer pays for every vertex on the
/// thread that issues the draws, so this says where a frame's geometry goes.
/// </summary>
public static class RenderCensus
{
    private sealed class Census : IRenderBackend
    {
        public readonly Dictionary<(string Camera, string Material), (long Vertices, long Triangles, int Draws)> Rows = [];

        public int WarmUpShaders() => 0;
        public void BeginFrame(RenderSystem system) => Rows.Clear();
        public void EndFrame(RenderSystem system) { }

        public void DrawShadowMap(ShadowFrame shadows)
        {
            foreach (RenderBatch b in shadows.Casters)
            {
                (int _, int indices) = b.Mesh.GetSubMesh(b.SubMesh);
                // Casters are keyed by mesh name, not by material as the cameras' rows are.
                var key = ("sun's picture", b.Mesh.Name);
                var row = Rows.GetValueOrDefault(key);
                // A key not seen yet reads as zeros, so the first batch needs no special case. A
                // batch of 10 copies of a mesh with 24 vertices and 36 indices adds 240 vertices,
                // 120 triangles and 1 draw. The vertices are the whole mesh's, even where the
                // batch draws one submesh.
                Rows[key] = (row.Vertices + (long)b.Mesh.VertexCount * b.Count, row.Triangles + indices / 3 * (long)b.Count, row.Draws + 1);
            }
        }

        public void DrawCamera(CameraFrame frame)
        {
            foreach (IReadOnlyList<RenderBatch> list in (IReadOnlyList<RenderBatch>[])[frame.Opaque, frame.Transparent])
            {
                foreach (RenderBatch b in list)
                {
                    (int _, int indices) = b.Mesh.GetSubMesh(b.SubMesh);
                    // This one material is split by mesh and batch size, so batches of the same
                    // mesh with different counts get rows of their own.
                    var key = (frame.Camera.Owner.Name, b.Material.Name == "lalu-lintas" ? "lalu-lintas/" + b.Mesh.Name + " ×" + b.Count : b.Material.Name);
                    var row = Rows.GetValueOrDefault(key);
                    Rows[key] = (row.Vertices + (long)b.Mesh.VertexCount * b.Count, row.Triangles + indices / 3 * (long)b.Count, row.Draws + 1);
                }
            }
        }
    }

    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0 || args[0] != "render-census") return false;
        int level = 0;
        string traffic = "High";
        // --cab: from the driver's seat, where the rear-view and the side mirrors draw too.
        bool cab = args.Contains("--cab");
        // The world's clock follows the machine's unless given: the sun's picture comes and goes with it.
        string? hour = null;
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--level") level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--traffic") traffic = args[i + 1];
            if (args[i] == "--hour") hour = args[i + 1];
        }
        GameEngine engine = RenderBench.GameplayEngine(traffic);
        var census = new Census();
        RenderSystem render = engine.GetSystem<RenderSystem>();
        render.Backend = census;
        render.Quality.SetLevel(level);
        var host = new HeadlessHost(engine, 1f / 60f);
        host.RunFrames(1);
        if (hour != null) engine.ScriptVerbs["time"]([hour]);
        host.RunFrames(1);
        if (cab && engine.FindFirst<Game.Cameras.CameraController>() is { } cameras)
        {
            while (cameras.mode != Game.Cameras.ModeEnum.Supir) cameras.NextCameraMode();
        }
        host.RunFrames(238);
        // Side views skip frames: run on until each camera has drawn once more.
        var all = new Dictionary<(string, string), (long, long, int)>();
        for (int i = 0; i < 3; i++)
        {
            host.RunFrames(1);
            foreach (var kv in census.Rows) all[kv.Key] = kv.Value;
        }
        census.Rows.Clear();
        foreach (var kv in all) census.Rows[kv.Key] = kv.Value;
        Console.WriteLine($"render-census: GamePlay at {traffic} traffic, level {level}, {hour ?? "the machine's clock"}, {(cab ? "driver's seat" : "chase view")}, one frame after 4 s");
        foreach (var group in census.Rows.GroupBy(r => r.Key.Camera))
        {
            Console.WriteLine($"{group.Key}: {group.Sum(r => r.Value.Vertices),8} vertices {group.Sum(r => r.Value.Triangles),8} triangles {group.Sum(r => r.Value.Draws),4} batches");
            foreach (var r in group.OrderByDescending(r => r.Value.Vertices).Take(30))
                Console.WriteLine($"    {r.Key.Material,-24} {r.Value.Vertices,8} {r.Value.Triangles,8} {r.Value.Draws,4}");
        }
        return true;
    }
}
