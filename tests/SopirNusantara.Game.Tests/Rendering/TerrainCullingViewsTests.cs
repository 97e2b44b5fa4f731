using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Rendering;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Rendering;

/// <summary>
/// Tiles culled for the main camera must not go missing from the other views: the mirror looking back and the map
/// from above each draw the tiles (and trees) they see themselves, exactly as without any terrain culling.
/// </summary>
public class TerrainCullingViewsTests
{
    /// <summary>Writes down, per camera and frame, every tile mesh and tree it was handed, by where it stands.</summary>
    private sealed class DrawList : IRenderBackend
    {
        public List<string> Lines { get; } = [];

        public int WarmUpShaders() => 0;
        public void BeginFrame(RenderSystem system) => Lines.Clear();
        public void EndFrame(RenderSystem system) { }

        public void DrawCamera(CameraFrame frame)
        {
            var items = new List<string>();
            foreach (RenderBatch b in frame.Opaque)
            {
                for (int i = 0; i < b.Count; i++)
                {
                    Vector3 p = b.Transforms[i].Translation;
                    items.Add($"{b.Material.Name} {p.X:F0} {p.Z:F0}");
                }
            }
            items.Sort(StringComparer.Ordinal);
            Lines.Add(frame.Camera.Owner.Name + ": " + string.Join(", ", items));
        }
    }

    private static readonly Mesh TreeMesh = MeshBuilder.Box(new Vector3(1f, 6f, 1f));
    private static readonly Material Ground = new("tanah"), Leaves = new("daun");

    /// <summary>Seven by seven tiles of 100 m round the origin, a tree on each; the driver's three views.</summary>
    private static (TestWorld World, DrawList Draws, List<Terrain> Tiles) Build(float heading, bool culling)
    {
        var tiles = new List<Terrain>();
        var world = new TestWorld(scene =>
        {
            SceneObject eye = scene.CreateObject("Utama");
            eye.Position = new Vector3(10f, 2f, -20f);
            eye.Rotation = GameMath.FromEuler(0f, heading, 0f);
            Camera main = eye.AddComponent<Camera>();
            main.IsMain = true;
            main.FarClip = 400f;

            SceneObject back = scene.CreateObject("Spion");
            back.Position = eye.Position;
            back.Rotation = GameMath.FromEuler(6f, heading + 180f, 0f);
            Camera mirror = back.AddComponent<Camera>();
            mirror.FieldOfView = 22f;
            mirror.FarClip = 220f;
            mirror.Target = new RenderTarget(280, 80, "spion");

            SceneObject above = scene.CreateObject("PetaMini");
            above.Position = eye.Position with { Y = 900f };
            above.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            Camera map = above.AddComponent<Camera>();
            map.Projection = ProjectionKind.Orthographic;
            map.OrthographicSize = 110f;
            map.FarClip = 1300f;
            map.Target = new RenderTarget(288, 288, "peta");

            for (int x = -3; x <= 3; x++)
            {
                for (int z = -3; z <= 3; z++)
                {
                    SceneObject o = scene.CreateObject($"Petak{x}_{z}");
                    o.Position = new Vector3(x * 100f - 50f, 0f, z * 100f - 50f);
                    Terrain t = o.AddComponent<Terrain>();
                    t.Size = new Vector3(100f, 20f, 100f);
                    t.Material = Ground;
                    t.TreeMesh = TreeMesh;
                    t.TreeMaterial = Leaves;
                    t.AddTree(0.5f, 0.5f);
                    tiles.Add(t);
                    if (culling) o.AddComponent<TerrainCullingSystem>().disableTrees = true;
                }
            }
        });
        var draws = new DrawList();
        world.Engine.GetSystem<RenderSystem>().Backend = draws;
        world.Host.RunSeconds(0.3f); // past the culling's check after start
        return (world, draws, tiles);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    [InlineData(315f)]
    public void Every_view_draws_the_tiles_it_sees_whether_or_not_they_are_culled_for_the_main_camera(float heading)
    {
        var (culledWorld, culled, tiles) = Build(heading, culling: true);
        var (_, plain, _) = Build(heading, culling: false);

        // The culling did switch tiles off behind the main camera, or the comparison shows nothing.
        Assert.Contains(tiles, t => !t.DrawHeightField && !t.DrawTreesAndFoliage);
        Assert.Equal(3, culled.Lines.Count);
        for (int i = 0; i < plain.Lines.Count; i++) Assert.Equal(plain.Lines[i], culled.Lines[i]);
        Assert.Contains(culled.Lines, l => l.StartsWith("Spion: ", StringComparison.Ordinal) && l.Contains("tanah", StringComparison.Ordinal));

        // Switched off and left: the culling's last word holds for every view again.
        foreach (TerrainCullingSystem c in culledWorld.Engine.FindAll<TerrainCullingSystem>()) c.Enabled = false;
        culledWorld.Frames(1);
        int hidden = tiles.Count(t => !t.DrawHeightField);
        Assert.True(hidden > 0);
        int drawn = culled.Lines.Sum(l => l.Split("tanah").Length - 1);
        int plainDrawn = plain.Lines.Sum(l => l.Split("tanah").Length - 1);
        Assert.True(drawn < plainDrawn, $"{drawn} tile draws with the switches off, {plainDrawn} without culling");
    }
}
