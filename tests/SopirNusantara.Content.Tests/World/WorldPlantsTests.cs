/*
 * Walks the built world's tiles and checks each banana, bamboo and shrub instance against the
 * tile's bounds, the ground height, the nearest road and the rice fields.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>The banana plants, bamboo and shrubs over the built world's tiles.</summary>
public class WorldPlantsTests(BuiltWorld w) : IClassFixture<BuiltWorld>
{
    [Theory]
    [InlineData("Pisang")]
    [InlineData("Bambu")]
    [InlineData("Semak")]
    public void Each_kind_grows_off_the_roads_out_of_the_paddies_and_on_the_ground_of_its_tile(string kind)
    {
        int plants = 0;
        float size = w.Places.Layout.Map.Terrain!.TileSize;
        foreach (SceneObject tile in Enumerable.Range(0, w.Places.Owner.ChildCount).Select(w.Places.Owner.GetChild).Where(o => o.Name.StartsWith("Petak", StringComparison.Ordinal)))
        {
            SceneObject? layer = tile.Find(kind);
            // A tile may lack a kind altogether; the total at the end is what proves that the kind
            // grows at all.
            if (layer == null) continue;
            Terrain t = layer.GetComponent<Terrain>()!;
            // The layer is a Terrain used only to carry plants, so its own height field must stay
            // undrawn.
            Assert.False(t.DrawHeightField, $"{tile.Name}/{kind} draws a ground of its own");
            foreach (TreeInstance tree in t.Trees)
            {
                // Tree positions are relative to their layer, so its position is added before
                // asking the world about ground, roads and paddies.
                Vector3 p = layer.Position + tree.LocalPosition;
                Assert.InRange(tree.LocalPosition.X, 0f, size);
                Assert.InRange(tree.LocalPosition.Z, 0f, size);
                Assert.True(w.Places.Ground.TryGetHeight(p.X, p.Z, out float ground));
                Assert.True(MathF.Abs(p.Y - ground) < 0.6f, $"a {kind} at {p} stands {p.Y - ground:F2} m off the ground");
                // With no road within 30 m there is nothing to check. Otherwise half the road's
                // width comes off the distance to its centre: 7 m from a road of half-width 3
                // leaves 4 m, which passes.
                if (w.Graph.TryNearest(p.X, p.Z, 30f, out RoadPoint rp))
                    Assert.True(rp.Distance - rp.Edge.HalfWidth > 3f, $"a {kind} at {p} grows {rp.Distance - rp.Edge.HalfWidth:F1} m from the paved edge of {rp.Edge.Id}");
                Assert.False(w.Places.Layout.Shape.InRiceField(p.X, p.Z), $"a {kind} at {p} grows in a paddy");
                plants++;
            }
        }
        Assert.True(plants > 20, $"{plants} of {kind}");
    }
}
