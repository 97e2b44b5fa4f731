/*
 * Loads each driving world headless, with terrain culling on and left out, runs two frames and
 * checks which terrains then carry a culling component.
 */
using SopirNusantara.Content.Rendering;
using SopirNusantara.Content.Scenes;
using SopirNusantara.Engine;
using SopirNusantara.Game.Rendering;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.World;

public class TileCullingTests
{
    public static TheoryData<string, bool> Worlds => new()
    {
        { SceneNames.GamePlay, false },
        { SceneNames.GamePlay, true },
        { GamePlayScene.TestLoopName, false },
        { GamePlayScene.TestLoopName, true },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Every_ground_tile_is_culled_from_where_it_is_built_unless_culling_is_left_out(string scene, bool leftOut)
    {
        var engine = new GameEngine(new MemorySettingsStore(), new GameLog(new MemoryLogSink()));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        // Set ahead of the load, so the choice is in place by the time the ground is built.
        engine.GetShared<SceneStartOptions>().LeaveOutTerrainCulling = leftOut;
        engine.Scenes.Load(scene);
        host.RunFrames(2);
        int grounds = 0;
        foreach (Terrain t in engine.FindAll<Terrain>())
        {
            TerrainCullingSystem? c = t.GetComponent<TerrainCullingSystem>();
            // A layer that only carries trees never gets a culling of its own.
            if (t.Material == null || leftOut) Assert.Null(c);
            else
            {
                grounds++;
                // The pattern fails on null too, so a missing culling and one that leaves the
                // trees alone are both caught here.
                Assert.True(c is { disableTrees: true }, $"{t.Owner.Path} has no culling that takes its trees along");
            }
        }
        // Keeps the loop from passing on a world without ground; with culling left out the count
        // stays 0.
        Assert.True(leftOut || grounds > 0, "no ground tile");
    }
}
