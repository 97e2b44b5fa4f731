/*
 * Checks the terrains of one built world, which both tests share through the class fixture. A
 * terrain without a material counts as a tree layer, and one with a material as a ground tile. The
 * first test looks at what is drawn after some frames have run, the second at whether heights
 * agree.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Rendering;

namespace SopirNusantara.Content.Tests.World;

public class WorldCullingTests(BuiltWorld w) : IClassFixture<BuiltWorld>
{
    [Fact]
    public void Ground_tiles_out_of_sight_stop_drawing_and_tree_layers_never_grow_a_ground()
    {
        w.Host.RunSeconds(0.5f);
        int culled = 0, drawn = 0, layers = 0;
        foreach (Terrain t in w.Engine.FindAll<Terrain>())
        {
            TerrainCullingSystem? c = t.GetComponent<TerrainCullingSystem>();
            if (t.Material == null)
            {
                // A trees-only layer over a tile: no culling of its own, and no ground switched on for it.
                layers++;
                Assert.Null(c);
                Assert.False(t.DrawHeightField, t.Owner.Path);
                continue;
            }
            Assert.NotNull(c);
            Assert.True(c.disableTrees);
            if (t.DrawHeightField) drawn++;
            else culled++;
        }
        // Without these counts the loop would also pass if one of the three cases never came up.
        Assert.True(layers > 0 && drawn > 0 && culled > 0, $"{drawn} tiles drawn, {culled} culled, {layers} tree layers");
    }

    [Fact]
    public void Every_tile_stands_on_the_driven_ground_and_shares_its_heights_with_its_tree_layer()
    {
        int tiles = 0;
        foreach (Terrain t in w.Engine.FindAll<Terrain>())
        {
            if (t.Material == null) continue;
            tiles++;
            Vector3 origin = t.Owner.Position;
            // Corners and the middle of the tile: drawn ground and driven ground agree to the centimetre.
            foreach (var (fx, fz) in (ReadOnlySpan<(float, float)>)[(0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f), (0.5f, 0.5f)])
            {
                // Offsets from the tile's origin: HeightAt takes them as they are, while
                // TryGetHeight needs the origin added.
                float x = fx * t.Size.X, z = fz * t.Size.Z;
                Assert.True(w.Places.Ground.TryGetHeight(origin.X + x, origin.Z + z, out float driven));
                Assert.Equal(driven, origin.Y + t.HeightAt(x, z), 0.01f);
            }
            // Relies on the tree layer being the tile's first child.
            Terrain layer = t.Owner.GetChild(0).GetComponent<Terrain>()!;
            Assert.True(layer.Heights == t.Heights, $"{t.Owner.Path}: the tree layer holds a copy of the heights");
        }
        Assert.True(tiles > 0);
    }
}
