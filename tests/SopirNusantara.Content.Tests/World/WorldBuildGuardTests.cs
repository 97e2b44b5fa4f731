/*
 * Checks that an exception thrown partway through a stepped world build fails the background load,
 * leaves the earlier scene active and is logged as one error naming the world file.
 */
using SopirNusantara.Content.Scenes;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.World;

public class WorldBuildGuardTests
{
    private static IEnumerable<float> BuilderThatFails(Scene scene)
    {
        scene.CreateObject("Dunia");
        // Yielding first makes the fault surface on a later step, when the scene already holds an
        // object, not on the first one.
        yield return 0.1f;
        throw new InvalidOperationException("the level crossing has no road");
    }

    [Fact]
    public void A_builder_fault_ends_the_load_as_a_fault_of_the_world_file_logged_once()
    {
        var log = new MemoryLogSink();
        var engine = new GameEngine(new MemorySettingsStore(), new GameLog(log));
        var host = new HeadlessHost(engine);
        engine.Scenes.Register("Awal", _ => []);
        engine.Scenes.Register("Rusak", scene => WorldBuildGuard.Steps(scene, "kiriman.json", BuilderThatFails(scene)));
        engine.Scenes.Load("Awal");
        host.RunFrames(1);

        SceneLoad load = engine.Scenes.LoadInBackground("Rusak")!;
        Assert.True(host.RunUntil(() => load.IsDone, 2f), "the load never ended");

        Assert.True(load.Failed);
        Assert.Equal("Awal", engine.ActiveScene.Name);
        Assert.StartsWith("kiriman.json: ", load.Error, StringComparison.Ordinal);
        Assert.Contains("the world cannot be built (InvalidOperationException: the level crossing has no road)", load.Error, StringComparison.Ordinal);
        // Assert.Single fails on no match as well as on two, so a lost report and a repeated one
        // both break the test.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("kiriman.json: the world cannot be built", StringComparison.Ordinal));
    }
}
