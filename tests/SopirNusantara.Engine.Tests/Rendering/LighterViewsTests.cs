/*
 * Checks what each camera is given to draw: which side views take their turn in a frame, which
 * mesh a part is drawn with at a given distance, and what is left out as too small. Every test
 * builds its own RenderScene, puts a Frames recorder in as the backend, sets the quality level
 * before the first frame, runs frames and then compares the recorder's strings or a renderer's
 * IsVisible. The strings hold mesh names and batch counts, so expected values depend on the names
 * given to the meshes, not on those of the objects. Two theories share the Part helper, which
 * places parts at one fixed spot so that the camera alone sets the distance.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

/// <summary>Side views that skip frames, far meshes, small parts and far trees: less to draw, nothing lost.</summary>
public class LighterViewsTests
{
    /// <summary>Per frame: which cameras drew, whether with the sun's shadows, and the meshes each was handed.</summary>
    private sealed class Frames : IRenderBackend
    {
        /// <summary>
        /// One line per camera, such as "Utama +sun: box×2". BeginFrame empties it, so after a run
        /// of several frames only the last one can be read here.
        /// </summary>
        public List<string> Drawn { get; } = [];

        public int WarmUpShaders() => 0;
        public void BeginFrame(RenderSystem system) => Drawn.Clear();
        public void EndFrame(RenderSystem system) { }

        /// <summary>
        /// Emptied when a shadow map is drawn, not when a frame begins, so names from an earlier
        /// frame remain if a later frame draws no shadow map.
        /// </summary>
        public List<string> Casters { get; } = [];

        public void DrawShadowMap(ShadowFrame shadows)
        {
            Casters.Clear();
            foreach (RenderBatch b in shadows.Casters) Casters.Add(b.Mesh.Name);
        }

        public void DrawCamera(CameraFrame frame)
        {
            var meshes = new List<string>();
            foreach (RenderBatch b in frame.Opaque) meshes.Add($"{b.Mesh.Name}×{b.Count}");
            // Ordinal order makes the line independent of the order of the batches. A space sorts
            // before "×", so "pohon jauh×1" comes ahead of "pohon×1" in the expected strings.
            meshes.Sort(StringComparer.Ordinal);
            // With no opaque batch the line still ends in a colon and a space, which is what an
            // empty expected string is compared with.
            Drawn.Add($"{frame.Camera.Name}{(frame.Shadows != null ? " +sun" : "")}: {string.Join(" ", meshes)}");
        }
    }

    /// <summary>
    /// Side views stand at the same point and differ by yaw: at 180 degrees the view faces -Z,
    /// where "Belakang" stands behind the main camera. Each draws into a small target of its own.
    /// </summary>
    private static Camera Picture(RenderScene s, string name, float yaw)
    {
        Camera c = s.AddCamera(new Vector3(0, 2, 0), yaw, name);
        c.Target = new RenderTarget(128, 64, name);
        c.IsSideView = true;
        return c;
    }

    [Fact]
    public void Side_views_take_turns_draw_at_once_when_switched_on_and_go_without_the_suns_shadows_but_keep_their_visibility()
    {
        var s = new RenderScene();
        var frames = new Frames();
        s.Render.Backend = frames;
        s.Render.Quality.SetLevel(3);
        s.Engine.GetSystem<RenderSystem>().Environment.SunDirection = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        s.AddCamera(new Vector3(0, 2, -10), 0f, "Utama").IsMain = true;
        Camera mirror = Picture(s, "Spion", 180f);
        Camera map = Picture(s, "Peta", 90f);
        Renderer behind = s.AddCube(new Vector3(0, 1, -30), "Belakang");
        s.AddCube(new Vector3(0, 1, 10), "Depan");
        // Two frames pass before counting starts, so whatever the views draw right after being
        // created stays out of the counts.
        s.Frame(2);

        // The interval is read from the quality level instead of being written down here. It must
        // exceed 1, or there would be no skipped frames to check.
        int every = s.Render.Quality.Current.SideViewEveryFrames;
        Assert.True(every > 1);
        var counts = new Dictionary<string, int> { ["Utama"] = 0, ["Spion"] = 0, ["Peta"] = 0 };
        // Four whole rounds give each side view exactly four turns wherever in the round it
        // starts: with an interval of 3, that is 12 frames for the main camera and 4 for each side
        // view.
        for (int f = 0; f < every * 4; f++)
        {
            s.Frame();
            // Cuts the line at its first space or colon, so "Utama +sun: ..." counts for "Utama".
            // A camera name containing a space, or one not in the dictionary, would break this
            // lookup.
            foreach (string d in frames.Drawn) counts[d[..d.IndexOfAny([' ', ':'])]]++;
            // Never both side views in one frame, and the only thing behind the bus stays seen on the frames between.
            Assert.True(frames.Drawn.Count(d => !d.StartsWith("Utama", StringComparison.Ordinal)) <= 1, string.Join(" | ", frames.Drawn));
            Assert.True(behind.IsVisible);
            Assert.DoesNotContain(frames.Drawn, d => !d.StartsWith("Utama", StringComparison.Ordinal) && d.Contains("+sun", StringComparison.Ordinal));
        }
        Assert.Equal(every * 4, counts["Utama"]);
        Assert.Equal(4, counts["Spion"]);
        Assert.Equal(4, counts["Peta"]);
        Assert.Contains(frames.Drawn, d => d.StartsWith("Utama +sun", StringComparison.Ordinal));

        // One switched back on draws in its first frame, not an old picture.
        mirror.Enabled = false;
        // Two whole rounds switched off, then a single frame: the line for "Spion" can come only
        // from that frame.
        s.Frame(every * 2);
        mirror.Enabled = true;
        s.Frame();
        Assert.Contains(frames.Drawn, d => d.StartsWith("Spion: ", StringComparison.Ordinal));

        // At every-frame levels they draw every frame.
        s.Render.Quality.SetLevel(0);
        map.IsSideView = false;
        s.Frame();
        Assert.Contains(frames.Drawn, d => d.StartsWith("Peta: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The distances are read against the 35 m and 70 m set in the test. At 22 degrees a wheel 90 m
    /// away fills as much of the picture as one at about 30 m does at 60 degrees (90 × tan 11° /
    /// tan 30°), so both limits count as not yet reached. A field of view of 0 asks for the view
    /// from above, where the lighter mesh is expected even at 30 m.
    /// </summary>
    public static TheoryData<string, float, float, string> Distances => new()
    {
        // view, field of view, metres to the wheel, what is drawn
        { "near", 60f, 20f, "ban×1 velg×1" },
        { "past the far distance", 60f, 50f, "ban jauh×1 velg×1" },
        { "past the rim's distance", 60f, 90f, "ban jauh×1" },
        { "a narrow mirror brings it near", 22f, 90f, "ban×1 velg×1" },
        { "from above", 0f, 30f, "ban jauh×1" },
    };

    /// <summary>
    /// Shadows are off, so no "+sun" enters the compared line. Tyre and rim share one position, so
    /// a row's result differs between them only through their own limits.
    /// </summary>
    [Theory]
    [MemberData(nameof(Distances))]
    public void Far_parts_draw_their_lighter_mesh_or_not_at_all_by_how_near_they_look(string view, float fov, float metres, string expected)
    {
        var s = new RenderScene();
        var frames = new Frames();
        s.Render.Backend = frames;
        s.Render.Quality.SetLevel(3);
        s.Render.Quality.ShadowsEnabled = false;
        Camera cam = s.AddCamera(new Vector3(0, 1, -metres), 0f, "Kamera");
        if (fov > 0f) cam.FieldOfView = fov;
        else
        {
            // The quarter turn about X points the camera's +Z straight down. The far clip lies 50
            // m below the ground, so clipping cannot be what removes a part.
            cam.Owner.Position = new Vector3(0, metres, 0);
            cam.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            cam.Projection = ProjectionKind.Orthographic;
            cam.OrthographicSize = 20f;
            cam.FarClip = metres + 50f;
        }
        Renderer tyre = Part(s, MeshBuilder.Cylinder(0.4f, 0.3f, 14, name: "ban"));
        tyre.FarMesh = MeshBuilder.Cylinder(0.4f, 0.3f, 6, name: "ban jauh");
        tyre.FarDistance = 35f;
        // The rim has no far mesh, so past its draw distance it vanishes instead of changing: at
        // 50 m it is still drawn, at 90 m it is gone.
        Part(s, MeshBuilder.Cylinder(0.3f, 0.32f, 10, name: "velg")).DrawDistance = 70f;
        s.Frame();
        Assert.True(frames.Drawn.Count == 1, view);
        Assert.Equal("Kamera: " + expected, frames.Drawn[0]);
    }

    public static TheoryData<string, float, bool, string, string> MapMeshes => new()
    {
        // view, metres away (0: from above), whether the map's mesh is empty, what the view draws, what casts the sun's shadow
        { "near", 20f, false, "ban×1", "ban" },
        { "far", 400f, false, "ban×1", "" }, // beyond the sun's picture
        { "from above", 0f, false, "ban peta×1", "" },
        { "from above, left off the map", 0f, true, "", "" },
    };

    /// <summary>A far mesh that takes over only at an infinite distance is a map's own: no other view and no shadow uses it.</summary>
    [Theory]
    [MemberData(nameof(MapMeshes))]
    public void A_mesh_for_maps_alone_is_drawn_from_above_and_nowhere_else(string view, float metres, bool emptyOnMaps, string expected, string casters)
    {
        var s = new RenderScene();
        var frames = new Frames();
        s.Render.Backend = frames;
        s.Render.Quality.SetLevel(3);
        s.Render.Environment.SunDirection = Vector3.Normalize(new Vector3(0.3f, 1f, 0.2f));
        Camera cam = s.AddCamera(new Vector3(0, 1, -metres), 0f, "Kamera");
        if (metres == 0f)
        {
            // The overhead camera is not made the main one, and its row expects neither "+sun" nor
            // any shadow caster.
            cam.Owner.Position = new Vector3(0, 30f, 0);
            cam.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            cam.Projection = ProjectionKind.Orthographic;
            cam.OrthographicSize = 20f;
            cam.FarClip = 80f;
        }
        else cam.IsMain = true;
        Renderer tyre = Part(s, MeshBuilder.Cylinder(0.4f, 0.3f, 14, name: "ban"));
        // A mesh without geometry must produce no batch at all: the expected line is empty, not
        // "kosong×1".
        tyre.FarMesh = emptyOnMaps ? new Mesh("kosong") : MeshBuilder.Cylinder(0.4f, 0.3f, 6, name: "ban peta");
        // No finite distance reaches infinity, so the level view keeps the full mesh even at 400
        // m, while the view from above takes the far mesh at 30 m.
        tyre.FarDistance = float.PositiveInfinity;
        s.Frame();
        Assert.True(frames.Drawn.Count == 1, view);
        Assert.Equal("Kamera" + (metres > 0f ? " +sun" : "") + ": " + expected, frames.Drawn[0]);
        Assert.Equal(casters, string.Join(" ", frames.Casters));
    }

    private static Renderer Part(RenderScene s, Mesh mesh)
    {
        SceneObject o = s.Engine.CreateObject(mesh.Name);
        o.Position = new Vector3(0, 0.4f, 0);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        return o.AddComponent<Renderer>();
    }

    /// <summary>
    /// With a limit of 7 the car (longest side 4.5) is dropped, while the house (9) and the trees
    /// (8) stay. Both cubes use the mesh "box", so lifting the limit shows as box×1 becoming box×2.
    /// </summary>
    [Fact]
    public void A_view_that_leaves_out_small_things_keeps_the_large_ones_and_far_trees_take_their_lighter_mesh()
    {
        var s = new RenderScene();
        var frames = new Frames();
        s.Render.Backend = frames;
        s.Render.Quality.SetLevel(3);
        s.Render.Quality.ShadowsEnabled = false;
        Camera cam = s.AddCamera(new Vector3(0, 2, 0), 0f, "Kamera");
        cam.SmallestDrawnSize = 7f;
        s.AddCube(new Vector3(0, 1, 20), "mobil").Owner.LocalScale = new Vector3(1.8f, 1.5f, 4.5f);
        s.AddCube(new Vector3(10, 4, 40), "rumah").Owner.LocalScale = new Vector3(9f, 6f, 8f);
        SceneObject tile = s.Engine.CreateObject("Petak");
        // The tile starts at x = -200, so trees at 200 across it stand at x = 0, straight ahead of
        // the camera, 60 m and 300 m away.
        tile.Position = new Vector3(-200, 0, 0);
        Terrain t = tile.AddComponent<Terrain>();
        t.Size = new Vector3(400f, 1f, 400f);
        // Keeps the ground's own mesh out of the compared line.
        t.DrawHeightField = false;
        t.TreeMesh = MeshBuilder.Box(new Vector3(4, 8, 4), name: "pohon");
        t.FarTreeMesh = MeshBuilder.Box(new Vector3(4, 8, 4), name: "pohon jauh");
        t.AddTree(200f, 60f);
        t.AddTree(200f, 300f);
        s.Frame();
        Assert.Equal(["Kamera: box×1 pohon jauh×1 pohon×1"], frames.Drawn);
        Assert.False(s.Render.Renderers.Single(r => r.Name == "mobil").IsVisible);

        cam.SmallestDrawnSize = 0f;
        s.Frame();
        Assert.Equal(["Kamera: box×2 pohon jauh×1 pohon×1"], frames.Drawn);
    }

    /// <summary>
    /// Pixels spanned are size × picture height / (2 × distance × tan of half the field of view).
    /// At 60 degrees the last row gives 0.5 × 720 / 808, about 0.45 of a pixel.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 200f, 3, true)] // 1.25 pixels of a 720-pixel picture
    [InlineData(0.4f, 200f, 0, false)] // 0.94 of the 540-pixel picture the lowest level draws
    [InlineData(0.5f, 700f, 3, false)]
    public void What_spans_less_than_a_pixel_is_not_drawn(float size, float distance, int level, bool drawn)
    {
        var s = new RenderScene();
        var frames = new Frames();
        s.Render.Backend = frames;
        s.Render.Quality.SetLevel(level);
        Camera cam = s.AddCamera(new Vector3(0, 2, 0), 0f, "Kamera");
        // Reaches well past the 700 m row, so the cube there is dropped for its size and not by
        // the far clip.
        cam.FarClip = 2000f;
        s.AddCube(new Vector3(0, 2, distance), "paku").Owner.LocalScale = new Vector3(size);
        s.Frame();
        Assert.Equal(drawn, s.Render.Renderers.Single(r => r.Name == "paku").IsVisible);
    }
}
