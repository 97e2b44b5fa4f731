/*
 * Finds routes from the start to the town of each finish and between the two towns farthest apart,
 * then paints the map, all from one WorldLayout. No engine is created, so nothing here can lean on
 * streaming.
 */
using System.Numerics;
using SopirNusantara.Content.Menu;
using SopirNusantara.Content.World;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.Streaming;

/// <summary>The route graph and the large map over the whole world from its file alone: no scene, no tile, no ground.</summary>
public class WholeWorldFromDataTests
{
    [Fact]
    public void Routes_reach_every_destination_from_the_start_and_cross_the_whole_world_and_the_map_is_painted_without_a_tile()
    {
        WorldLayout layout = WorldFile.LoadDefault();
        RoadGraph graph = layout.Graph;
        WorldMap map = layout.Map;
        Vector3 start = new(map.Start!.At![0], 0f, map.Start.At[1]);
        foreach (WorldMap.FinishData f in map.Finishes)
        {
            // Single throws when a finish names an unknown town or two towns share the name.
            WorldMap.TownData town = map.Towns.Single(t => t.Name == f.Town);
            RoadRoute? r = graph.FindRoute(start, new Vector3(town.Centre![0], 0f, town.Centre[1]));
            Assert.True(r != null && r.Length > 0f, $"no route from the start to {town.Name}");
        }
        // The two towns farthest apart, whatever lies between them.
        (WorldMap.TownData a, WorldMap.TownData b) = map.Towns.SelectMany(x => map.Towns.Select(y => (x, y)))
            .MaxBy(p => Vector2.Distance(new Vector2(p.x.Centre![0], p.x.Centre[1]), new Vector2(p.y.Centre![0], p.y.Centre[1])));
        RoadRoute? across = graph.FindRoute(new Vector3(a.Centre![0], 0f, a.Centre[1]), new Vector3(b.Centre![0], 0f, b.Centre[1]));
        Assert.NotNull(across);
        // A road can't be shorter than the straight line, so a route that stops short is caught:
        // towns at 0,0 and 300,400 need at least 500 m.
        Assert.True(across.Length >= Vector2.Distance(new Vector2(a.Centre[0], a.Centre[1]), new Vector2(b.Centre[0], b.Centre[1])));

        Texture picture = MapArt.Paint(layout);
        Assert.Equal((MapArt.Width, MapArt.Height), (picture.Width, picture.Height));
        // The right size alone would also fit a blank picture.
        Assert.Contains(picture.Pixels, p => p != 0);
    }
}
