using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>Checks the built world's tests share: how far a point is off the road, and whether a thing hangs under its tile.</summary>
internal static class WorldChecks
{
    /// <summary>Metres from the nearest road's paved edge (negative on the carriageway).</summary>
    public static float FromPavedEdge(RoadGraph graph, Vector3 p)
    {
        Assert.True(graph.TryNearest(p.X, p.Z, 200f, out RoadPoint rp), $"no road near {p}");
        return rp.Distance - rp.Edge.HalfWidth;
    }

    // Whatever stands in the world hangs under the tile whose square holds it, or the tiles' culling hides it wrongly.
    public static void AssertOnItsTile(WorldPlaces places, SceneObject o, SceneObject? tile = null)
    {
        tile ??= o.Parent!;
        float size = places.Layout.Map.Terrain!.TileSize;
        Assert.StartsWith("Petak", tile.Name);
        Assert.InRange(o.Position.X, tile.Position.X - 0.01f, tile.Position.X + size + 0.01f);
        Assert.InRange(o.Position.Z, tile.Position.Z - 0.01f, tile.Position.Z + size + 0.01f);
    }
}
