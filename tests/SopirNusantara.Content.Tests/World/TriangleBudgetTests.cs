using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.World;

/// <summary>
/// What each view of the driving screen is handed to draw at the start of the world at High traffic, against the
/// budget each level keeps: a software renderer pays for every triangle on the thread that issues the draws.
/// </summary>
public class TriangleBudgetTests
{
    private sealed class Census : IRenderBackend
    {
        public readonly Dictionary<string, long> Triangles = [];

        public int WarmUpShaders() => 0;
        public void BeginFrame(RenderSystem system) { }
        public void EndFrame(RenderSystem system) { }

        public void DrawShadowMap(ShadowFrame shadows) => Keep("sun's picture", shadows.Casters);

        public void DrawCamera(CameraFrame frame)
        {
            Keep(frame.Camera.Owner.Name, frame.Opaque);
            Triangles[frame.Camera.Owner.Name] += Count(frame.Transparent);
        }

        private void Keep(string view, IReadOnlyList<RenderBatch> batches) => Triangles[view] = Count(batches);

        private static long Count(IReadOnlyList<RenderBatch> batches)
        {
            long n = 0;
            foreach (RenderBatch b in batches) n += b.Mesh.GetSubMesh(b.SubMesh).Count / 3 * (long)b.Count;
            return n;
        }
    }

    // The main camera, the minimap and the sun's depth picture, in thousands of triangles a frame.
    [Theory]
    [InlineData(0, 40, 14, 0)]
    [InlineData(1, 45, 14, 0)]
    [InlineData(2, 70, 14, 22)]
    [InlineData(3, 105, 14, 30)]
    public void Every_view_keeps_its_triangle_budget(int level, int main, int minimap, int sun)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Traffic, SettingValues.High);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        var host = new HeadlessHost(engine, 1f / 60f);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        RenderSystem render = engine.GetSystem<RenderSystem>();
        render.Quality.SetLevel(level);
        var census = new Census();
        render.Backend = census;
        // Mid-morning, whatever the clock says: the sun high enough for its picture at the levels that draw it.
        host.RunFrames(1);
        engine.ScriptVerbs["time"](["10:00"]);
        host.RunFrames(239);
        // The side views draw every few frames: run on until each has drawn again.
        census.Triangles.Clear();
        host.RunFrames(3);
        var budget = new Dictionary<string, int> { ["Kamera"] = main, ["KameraPetaMini"] = minimap, ["sun's picture"] = sun };
        foreach (var (view, thousands) in budget)
        {
            long drawn = census.Triangles.GetValueOrDefault(view);
            Assert.True(drawn <= thousands * 1000L, $"level {level}: {view} was handed {drawn} triangles, over its budget of {thousands}k");
        }
        Assert.True(census.Triangles.GetValueOrDefault("Kamera") > 0, "the main camera drew nothing");
        Assert.True(census.Triangles.GetValueOrDefault("KameraPetaMini") > 0, "the minimap drew nothing");
        Assert.True(sun == 0 || census.Triangles.ContainsKey("sun's picture"), "no sun's picture at a level with sun shadows");
    }
}
