using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.World;

/// <summary>The heap is the whole process's, so the soak measures it with no other test running beside it.</summary>
[CollectionDefinition(nameof(WorldSoakTests), DisableParallelization = true)]
public sealed class AloneInTheProcess;

/// <summary>A short soak: three round trips through the menu at High traffic with the player's restless hands.</summary>
[Collection(nameof(WorldSoakTests))]
public class WorldSoakTests
{
    [Fact]
    public void A_restless_player_at_High_traffic_goes_round_the_menu_and_the_world_with_nothing_in_the_log_and_the_pools_bounded()
    {
        var soak = new WorldSoak(seed: 7, SettingValues.High, tripSeconds: 50f);
        for (int f = 0; soak.HeapInMenu.Count < 3; f++)
        {
            Assert.True(f < 60 * 200, $"only {soak.HeapInMenu.Count} round trips in 200 s; the scene is {soak.Engine.ActiveScene.Name}");
            soak.RunFrame();
        }

        Assert.Equal(3, soak.Drives);
        // Every live car comes from a pool, and the pools stay within what High asks for however long the drive.
        Assert.InRange(soak.MostCars, 0, soak.MostPooled);
        Assert.InRange(soak.MostPooled, 0, 400);
        Assert.True(soak.Complaints == 0, string.Join('\n', soak.Log.Lines));
        // After the first round trip the heap in the menu stays within 10 MB.
        Assert.True(Math.Abs(soak.HeapInMenu[2] - soak.HeapInMenu[1]) < 10_000_000, $"heap in the menu: {string.Join(", ", soak.HeapInMenu)}");
    }
}
