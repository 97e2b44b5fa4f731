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
        t.SetHeights([0, 0.5f, 0, 1f, 0.5f, 0, 0, 0, 0], 3);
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
        Assert.Equal(15f, t.HeightAt(25, 50), 4);
        Assert.Equal(10f, t.HeightAt(0, 25), 4);
        Assert.Equal(new Vector3(100, 20, 100), t.HeightMesh.Bounds.Size);
        Assert.Equal(t.HeightAt(18, 20), t.Trees[1].LocalPosition.Y, 4);
    }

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
}
