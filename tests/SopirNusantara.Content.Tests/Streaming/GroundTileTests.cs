/*
 * Cuts the ground of each listed world twice, whole through WholeWorldGround and tile by tile
 * through WorldGround, and compares height and road distance at every sample. The whole-world
 * steps must keep their order: CutRoads blends the roads into the natural heights, and
 * ClearUnderBridges lowers what CutRoads wrote.
 */
using SopirNusantara.Content.World;

namespace SopirNusantara.Content.Tests.Streaming;

public class GroundTileTests
{
    public static TheoryData<string> Worlds => new() { WorldFile.TestLoopName, WorldFile.DefaultName };

    private static WorldLayout Layout(string name) => name == WorldFile.TestLoopName ? WorldFile.LoadTestLoop() : WorldFile.LoadDefault();

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Every_tile_has_the_samples_of_the_whole_world_cut_to_the_last_bit(string world)
    {
        WorldLayout layout = Layout(world);
        var whole = new WholeWorldGround(layout);
        whole.ComputeNatural(0, whole.Rows);
        whole.CutRoads();
        whole.ClearUnderBridges();
        var tiles = new WorldGround(layout);
        int res = tiles.TileCells + 1, wrong = 0;
        string first = "";
        for (int tz = 0; tz < tiles.TilesZ; tz++)
        {
            for (int tx = 0; tx < tiles.TilesX; tx++)
            {
                WorldGround.Patch p = tiles.PatchAt(tx, tz);
                for (int j = 0; j < res; j++)
                {
                    for (int i = 0; i < res; i++)
                    {
                        // Each tile holds TileCells + 1 samples a side, so neighbours share an
                        // edge: with 64 cells, sample 64 of tile 0 and sample 0 of tile 1 are both
                        // column 64. Past the world's border a tile must repeat the last sample.
                        int gx = Math.Min(tx * tiles.TileCells + i, whole.Columns - 1), gz = Math.Min(tz * tiles.TileCells + j, whole.Rows - 1);
                        float want = whole.Heights[gz * whole.Columns + gx], got = p.Heights[j * res + i];
                        if (BitConverter.SingleToInt32Bits(want) == BitConverter.SingleToInt32Bits(got)
                            && whole.RoadDistance[gz * whole.Columns + gx] == p.RoadDistance[j * res + i]) continue;
                        if (wrong++ == 0) first = $"tile {tx},{tz} sample {gx},{gz}: {got} instead of {want}";
                    }
                }
            }
        }
        Assert.True(wrong == 0, $"{wrong} samples differ; the first: {first}");
    }
}
