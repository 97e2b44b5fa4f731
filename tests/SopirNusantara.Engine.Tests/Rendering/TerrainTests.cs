/*
 * Checks how Terrain samples its height grid, which batches a frame draws, and when its meshes are
 * shared, coarsened or rebuilt. Tile gives the drawing tests a small scene with ten trees and a
 * recording backend, while Hilly gives the mesh tests uneven ground at a chosen resolution. Tests
 * change a tile, run a frame where drawing matters, then read the render statistics or the
 * recorded meshes. Identity counts as much as content: Assert.Same shows that a mesh is reused,
 * Assert.NotSame that a height change dropped it.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

public class TerrainTests
{
    private static (RenderScene, Terrain, RecordingBackend) Tile()
    {
        var s = new RenderScene();
        s.AddCamera(new Vector3(50, 30, -20)).Owner.LookAt(new Vector3(50, 0, 50));
        SceneObject o = s.Engine.CreateObject("Tile");
        Terrain t = o.AddComponent<Terrain>();
        t.Size = new Vector3(100, 20, 100);
        // Row by row along x, three samples to a row over 100 units, so they lie 50 apart: index 1
        // is (50, 0) with height 10, index 3 is (0, 50) with height 20.
        t.SetHeights([0, 10f, 0, 20f, 10f, 0, 0, 0, 0], 3);
        t.TreeMesh = MeshBuilder.Cylinder(0.3f, 4f);
        for (int i = 0; i < 10; i++) t.AddTree(10 + i * 8, 20);
        var rec = new RecordingBackend();
        s.Render.Backend = rec;
        return (s, t, rec);
    }

    [Fact]
    public void Heights_are_sampled_between_the_samples()
    {
        var (_, t, _) = Tile();
        Assert.Equal(10f, t.HeightAt(50, 0), 4);
        Assert.Equal(20f, t.HeightAt(0, 50), 4);
        // Halfway between 20 at x 0 and 10 at x 50 in the middle row: (20 + 10) / 2 = 15.
        Assert.Equal(15f, t.HeightAt(25, 50), 4);
        Assert.Equal(10f, t.HeightAt(0, 25), 4);
        Assert.Equal(new Vector3(100, 20, 100), t.HeightMesh.Bounds.Size);
        Assert.Equal(t.HeightAt(18, 20), t.Trees[1].LocalPosition.Y, 4);
    }

    /// <summary>
    /// The ground counts as one batch of one instance and the ten trees as one batch of ten, so
    /// both together give 2 batches and 1 + 10 = 11 instances.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2, 11)]
    [InlineData(false, true, 1, 10)]
    [InlineData(true, false, 1, 1)]
    [InlineData(false, false, 0, 0)]
    public void Drawing_switches_turn_the_height_field_and_the_trees_off(bool ground, bool trees, int batches, int instances)
    {
        var (s, t, _) = Tile();
        t.DrawHeightField = ground;
        t.DrawTreesAndFoliage = trees;
        s.Frame();
        Assert.Equal(batches, s.Render.Stats.Batches);
        Assert.Equal(instances, s.Render.Stats.Instances);
    }

    [Fact]
    public void Trees_are_drawn_as_one_instanced_batch_that_follows_the_tile()
    {
        var (s, t, rec) = Tile();
        s.Frame();
        Assert.Contains(10, rec.OpaqueCounts);
        t.Owner.Position = new Vector3(0, 0, -500); // behind the camera
        rec.OpaqueCounts.Clear();
        s.Frame();
        Assert.Empty(rec.OpaqueCounts);
    }

    private static Terrain Hilly(GameEngine engine, int resolution)
    {
        Terrain t = engine.CreateObject("Bukit").AddComponent<Terrain>();
        t.Size = new Vector3(100, 20, 100);
        var h = new float[resolution * resolution];
        // The remainder is 0 to 12, so heights run from 0 to 20; 7919 % 13 is 2, so sample 1 gets
        // 2 / 12 * 20, about 3.33.
        for (int k = 0; k < h.Length; k++) h[k] = (k * 7919 % 13) / 12f * 20f;
        t.SetHeights(h, resolution);
        return t;
    }

    /// <summary>
    /// Nine samples make eight cells. Step 2 keeps 8 / 2 + 1 = 5 samples per side, 25 in all, plus
    /// one skirt vertex for each of the 4 * 4 = 16 rim samples.
    /// </summary>
    [Theory]
    [InlineData(2, 5 * 5 + 16)]
    [InlineData(4, 3 * 3 + 8)]
    [InlineData(8, 0)] // a single cell across: the full mesh
    [InlineData(3, 0)] // does not divide the eight cells
    public void A_coarse_tile_keeps_every_nth_sample_and_hangs_a_skirt_from_its_rim(int step, int vertices)
    {
        var s = new RenderScene();
        Terrain t = Hilly(s.Engine, 9);
        Mesh full = t.HeightMesh, coarse = t.HeightMeshAtStep(step);
        if (vertices == 0)
        {
            Assert.Same(full, coarse);
            return;
        }
        Assert.Equal(vertices, coarse.VertexCount);
        // Grid vertices come first, row by row, and the skirt after them; coarse (i, j) must equal
        // full (i * step, j * step), where a full row has 9 vertices.
        int m = 8 / step + 1;
        for (int j = 0; j < m; j++)
            for (int i = 0; i < m; i++)
                Assert.Equal(full.Positions[j * step * 9 + i * step], coarse.Positions[j * m + i]);
        // Every skirt vertex hangs straight below a rim vertex, and the whole mesh stays inside the tile's width.
        for (int k = m * m; k < coarse.VertexCount; k++)
        {
            Vector3 p = coarse.Positions[k];
            Assert.True(p.X is 0 or 100 || p.Z is 0 or 100, $"skirt vertex {p} is not on the rim");
            Assert.Contains(coarse.Positions[..(m * m)], q => q.X == p.X && q.Z == p.Z && q.Y > p.Y);
        }
        Assert.Same(coarse, t.HeightMeshAtStep(step));
        t.SetHeights(new float[81], 9);
        Assert.NotSame(coarse, t.HeightMeshAtStep(step));
    }

    [Theory]
    [InlineData(50f, 1)]
    [InlineData(250f, 2)]
    [InlineData(600f, 4)]
    [InlineData(900f, 8)]
    public void Far_tiles_are_drawn_coarser_in_a_perspective_view_and_whole_from_above(float distance, int step)
    {
        var s = new RenderScene();
        s.Render.Quality.SetLevel(3);
        // Seventeen samples make sixteen cells, so step 8 still leaves two cells across and does
        // not fall back to the full mesh.
        Terrain t = Hilly(s.Engine, 17);
        Camera cam = s.AddCamera(new Vector3(50, 10, -distance));
        cam.FarClip = 2000f;
        var rec = new RecordingBackend();
        s.Render.Backend = rec;
        s.Frame();
        Assert.Same(t.HeightMeshAtStep(step), Assert.Single(rec.OpaqueMeshes));

        // The orthographic camera looks straight down from the same distance; even at 900 the full
        // mesh must be drawn.
        cam.Projection = ProjectionKind.Orthographic;
        cam.OrthographicSize = 200f;
        cam.Owner.Position = new Vector3(50, distance, 50);
        cam.Owner.Rotation = GameMath.FromEuler(90, 0, 0);
        rec.OpaqueMeshes.Clear();
        s.Frame();
        Assert.Same(t.HeightMesh, Assert.Single(rec.OpaqueMeshes));
    }

    [Fact]
    public void A_mesh_prepared_elsewhere_is_the_one_the_tile_would_make_and_gives_way_to_a_change()
    {
        var s = new RenderScene();
        Terrain made = Hilly(s.Engine, 9), prepared = Hilly(s.Engine, 9);
        var colors = new Vector4[81];
        for (int k = 0; k < colors.Length; k++) colors[k] = new Vector4(k / 81f, 0.5f, 1f - k / 81f, 1f);
        made.TextureRepeat = prepared.TextureRepeat = 16f;
        made.SetColors(colors);
        prepared.SetColors(colors);
        // Heights, width, repeat and colours match those given to both tiles, so the static
        // builder must produce what the other tile builds for itself.
        Mesh mesh = Terrain.BuildHeightMesh(prepared.Heights.ToArray(), 9, new Vector2(100, 100), 16f, colors, "prepared");
        prepared.SetPreparedMesh(mesh);

        Assert.Same(mesh, prepared.HeightMesh);
        Mesh reference = made.HeightMesh;
        Assert.Equal(reference.Positions, mesh.Positions);
        Assert.Equal(reference.Indices, mesh.Indices);
        Assert.Equal(reference.Normals, mesh.Normals);
        Assert.Equal(reference.TexCoords, mesh.TexCoords);
        Assert.Equal(reference.Colors, mesh.Colors);

        // New heights: the tile makes its mesh again rather than draw the old one.
        prepared.SetHeights(new float[81], 9);
        Assert.All(prepared.HeightMesh.Positions, p => Assert.Equal(0f, p.Y));
        Assert.Throws<ArgumentException>(() => prepared.SetPreparedMesh(MeshBuilder.Cylinder(1f, 1f)));
    }
}
