/*
 * Runs the built world briefly, then sorts its terrains by whether they have a ground material:
 * those with one must carry a culling system and may be drawn or not, those without must stay
 * undrawn.
 */
using SopirNusantara.Engine;
using SopirNusantara.Game.Rendering;

namespace SopirNusantara.Content.Tests.World;

public class WorldCullingTests(BuiltWorld w) : IClassFixture<BuiltWorld>
{
    [Fact]
    public void Ground_tiles_out_of_sight_stop_drawing_and_tree_layers_never_grow_a_ground()
    {
        // Gives the culling frames in which to switch tiles before they are counted.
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
        // Needs all three kinds, so that neither branch above passes merely because no terrain
        // reached it.
        Assert.True(layers > 0 && drawn > 0 && culled > 0, $"{drawn} tiles drawn, {culled} culled, {layers} tree layers");
    }
}
