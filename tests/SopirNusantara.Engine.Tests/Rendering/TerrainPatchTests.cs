using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

public class TerrainPatchTests
{
    // Rough ground: 64 m with 2 m cells (two patches a side), heights jumping up to 30 m from sample to sample.
    private static Terrain Rough(GameEngine engine, int resolution = 33, float size = 64f)
    {
        Terrain t = engine.CreateObject("Kasar").AddComponent<Terrain>();
        t.Size = new Vector3(size, 30f, size);
        var h = new float[resolution * resolution];
        var random = new Random(7);
        for (int k = 0; k < h.Length; k++) h[k] = (float)random.NextDouble() * 30f;
        t.SetHeights(h, resolution);
        return t;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_patch_keeps_every_nth_sample_of_the_tile_and_turns_its_skirt_outwards(int step)
    {
        Terrain t = Rough(new RenderScene().Engine);
        Assert.Equal(2, t.PatchesPerSide);
        Mesh full = t.HeightMesh, patch = t.PatchMesh(1, 0, step);
        int m = Terrain.PatchCells / step + 1;
        for (int j = 0; j < m; j++)
            for (int i = 0; i < m; i++)
                Assert.Equal(full.Positions[j * step * 33 + Terrain.PatchCells + i * step], patch.Positions[j * m + i]);
        Vector3 centre = new(48f, 0f, 16f);
        int[] idx = patch.Indices;
        for (int k = (m - 1) * (m - 1) * 6; k < idx.Length; k += 3)
        {
            Vector3 a = patch.Positions[idx[k]], b = patch.Positions[idx[k + 1]], c = patch.Positions[idx[k + 2]];
            Vector3 face = Mesh.FaceNormal(a, b, c), mid = (a + b + c) / 3f - centre;
            Assert.True(face.X * mid.X + face.Z * mid.Z > 0f, $"skirt triangle {a} {b} {c} faces into the patch");
        }
        Assert.Same(patch, t.PatchMesh(1, 0, step));
        t.SetHeights(new float[33 * 33], 33);
        Assert.NotSame(patch, t.PatchMesh(1, 0, step));
    }

    public static TheoryData<int, int, bool> Neighbours => new()
    {
        { 1, 2, true }, { 2, 1, true }, { 1, 4, true }, { 4, 2, true },
        { 1, 2, false }, { 4, 1, false }, { 2, 4, false }, { 4, 4, false },
    };

    /// <summary>
    /// Along the edge two patches share, wherever one surface stands above the other, the higher one's skirt reaches
    /// down past the lower: no line of sky shows between ground at two details.
    /// </summary>
    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Neighbours_at_any_two_details_leave_no_crack(int stepA, int stepB, bool acrossX)
    {
        Terrain t = Rough(new RenderScene().Engine);
        Mesh a = t.PatchMesh(0, 0, stepA), b = acrossX ? t.PatchMesh(1, 0, stepB) : t.PatchMesh(0, 1, stepB);
        const float edge = 32f;
        for (float along = 0f; along <= edge; along += 0.5f)
        {
            (float topA, float bottomA) = Profile(a, acrossX, edge, along);
            (float topB, float bottomB) = Profile(b, acrossX, edge, along);
            float lower = MathF.Min(topA, topB), reach = topA >= topB ? bottomA : bottomB;
            Assert.True(reach <= lower + 1e-3f, $"at {along} m along the edge: surfaces at {topA} and {topB}, the skirt only down to {reach}");
        }
    }

    // The surface's height and its skirt's foot on the line x = edge (or z = edge) at a point along it, between the
    // mesh's vertices on that line.
    private static (float Top, float Bottom) Profile(Mesh mesh, bool acrossX, float edge, float along)
    {
        var tops = new SortedDictionary<float, float>();
        var bottoms = new SortedDictionary<float, float>();
        foreach (Vector3 p in mesh.Positions)
        {
            if ((acrossX ? p.X : p.Z) != edge) continue;
            float s = acrossX ? p.Z : p.X;
            tops[s] = tops.TryGetValue(s, out float h) ? MathF.Max(h, p.Y) : p.Y;
            bottoms[s] = bottoms.TryGetValue(s, out float l) ? MathF.Min(l, p.Y) : p.Y;
        }
        return (Lerp(tops, along), Lerp(bottoms, along));
    }

    private static float Lerp(SortedDictionary<float, float> line, float at)
    {
        float x0 = float.NaN, y0 = 0f;
        foreach (var (x, y) in line)
        {
            if (x >= at) return float.IsNaN(x0) || x == at ? y : y0 + (y - y0) * (at - x0) / (x - x0);
            (x0, y0) = (x, y);
        }
        return y0;
    }

    /// <summary>A 256 m tile of 32 m patches, a camera over its middle looking along +Z: what each patch is drawn as.</summary>
    [Theory]
    [InlineData(4, 4, 1)] // under the camera
    [InlineData(4, 5, 1)] // 32 m ahead
    [InlineData(4, 7, 2)] // 96 m ahead
    [InlineData(6, 7, 2)]
    [InlineData(4, 0, 0)] // behind: not drawn
    [InlineData(0, 1, 0)]
    public void Near_patches_are_drawn_finer_than_far_ones_and_those_out_of_view_not_at_all(int px, int pz, int step)
    {
        var s = new RenderScene();
        s.Render.Quality.SetLevel(3);
        Terrain t = Rough(s.Engine, 129, 256f);
        s.AddCamera(new Vector3(128f, 40f, 128f)).FarClip = 2000f;
        var rec = new RecordingBackend();
        s.Render.Backend = rec;
        s.Frame();
        foreach (int k in Terrain.PatchSteps)
            Assert.Equal(k == step, rec.OpaqueMeshes.Contains(t.PatchMesh(px, pz, k)));
        Assert.DoesNotContain(t.HeightMesh, rec.OpaqueMeshes);
    }

    [Fact]
    public void Patches_out_of_sight_for_long_are_let_go_of_with_their_copies()
    {
        var s = new RenderScene();
        s.Render.Quality.SetLevel(3);
        Terrain t = Rough(s.Engine, 129, 256f);
        Camera cam = s.AddCamera(new Vector3(128f, 40f, 128f));
        var rec = new RecordingBackend();
        s.Render.Backend = rec;
        s.Frame();
        Mesh ahead = t.PatchMesh(4, 6, 2), behind = t.PatchMesh(4, 1, 2);
        Assert.Contains(ahead, rec.OpaqueMeshes);
        s.Frame(300);
        Assert.Empty(rec.Released);
        cam.Owner.Rotation = GameMath.FromEuler(0f, 180f, 0f);
        s.Frame(1200);
        Assert.Contains(ahead, rec.Released);
        Assert.DoesNotContain(behind, rec.Released);
        Assert.Same(behind, t.PatchMesh(4, 1, 2));
        Assert.NotSame(ahead, t.PatchMesh(4, 6, 2));
    }
    /// <summary>
    /// A map looking straight down on a 256 m tile of 32 m patches (2 m cells) into a 256-pixel picture: what it sees
    /// of the tile, drawn at the coarsest detail that keeps a cell over a few pixels.
    /// </summary>
    [Theory]
    [InlineData(100f, 40f, 2, 1, 4)] // 80 m across: 6.4 pixels a cell, every 2nd sample; patches 1-4 each way
    [InlineData(16f, 20f, 1, 0, 1)] // 40 m across at a corner: 12.8 pixels a cell, every sample
    [InlineData(128f, 400f, 8, -1, -1)] // the whole tile and more: coarser than any patch, the tile whole
    public void A_map_from_above_draws_only_the_patches_in_its_view(float centre, float halfSize, int step, int first, int last)
    {
        var s = new RenderScene();
        Terrain t = Rough(s.Engine, 129, 256f);
        Camera map = s.AddCamera(new Vector3(centre, 500f, centre), 0f, "Peta");
        map.Owner.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        map.Projection = ProjectionKind.Orthographic;
        map.OrthographicSize = halfSize;
        map.FarClip = 600f;
        map.Target = new RenderTarget(256, 256, "peta");
        var rec = new RecordingBackend();
        s.Render.Backend = rec;
        s.Frame();
        for (int pz = 0; pz < t.PatchesPerSide; pz++)
            for (int px = 0; px < t.PatchesPerSide; px++)
            {
                bool inView = px >= first && px <= last && pz >= first && pz <= last;
                foreach (int k in Terrain.PatchSteps)
                    Assert.True((inView && k == step) == rec.OpaqueMeshes.Contains(t.PatchMesh(px, pz, k)), $"patch {px},{pz} at every {k}th sample");
            }
        Assert.Equal(first < 0, rec.OpaqueMeshes.Contains(t.HeightMeshAtStep(8)));
        Assert.DoesNotContain(t.HeightMesh, rec.OpaqueMeshes);
    }
}
