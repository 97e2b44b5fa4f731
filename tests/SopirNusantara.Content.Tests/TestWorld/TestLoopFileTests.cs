/*
 * Loads the gameplay scene headless with the test loop registered, runs a few frames, then checks
 * the log, the places found in the world and where the bus starts against the road graph.
 */
using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.TestWorld;

/// <summary>The test loop: its world file built by the shipped builder into the gameplay scene.</summary>
public class TestLoopFileTests
{
    [Fact]
    public void The_loop_file_builds_into_a_playable_world_with_every_place_the_tests_drive_to()
    {
        var log = new MemoryLogSink();
        var engine = new GameEngine(new MemorySettingsStore(), new GameLog(log));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine, testLoop: true);
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(3);

        Assert.Equal(0, log.Count(LogLevel.Error, ""));
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        RoadGraph graph = engine.FindFirst<RoadNetwork>()!.Graph!;
        Assert.All(places.Finishes, f => Assert.NotNull(f));
        Assert.Equal(2, places.Stops.Count);
        Assert.Equal(2, places.Depots.Count);
        Assert.Equal(2, places.FerryLandings.Count);
        Assert.Single(places.Signals);
        Vector3 crossing = Assert.Single(places.LevelCrossings);
        // The one crossing must lie within 10 m of the road graph, and its nearest edge must
        // belong to the loop, told by the id's prefix.
        Assert.True(graph.TryNearest(crossing.X, crossing.Z, 10f, out RoadPoint atCrossing) && atCrossing.Edge.Id.StartsWith("lingkar", StringComparison.Ordinal));
        // The bus starts in the left lane of the loop: traffic keeps left.
        Assert.True(graph.TryNearest(places.StartPosition.X, places.StartPosition.Z, 10f, out RoadPoint atStart));
        // The lower bound rejects a start on the centre line, the upper one a start off the road.
        Assert.InRange(atStart.Distance, 1f, atStart.Edge.HalfWidth);
        // Distance from the centre line does not tell the side, so the sign of X decides it.
        Assert.True(places.StartPosition.X < 0f, $"the start at {places.StartPosition} is not left of the centre line");
    }
}
