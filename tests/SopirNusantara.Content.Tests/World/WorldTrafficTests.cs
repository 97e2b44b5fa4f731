using System.Numerics;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;
using Xunit.Abstractions;

namespace SopirNusantara.Content.Tests.World;

/// <summary>Traffic in the whole world: how much of it each density group brings, its lanes and its stop lines.</summary>
public class WorldTrafficTests(ITestOutputHelper output)
{
    private static (GameEngine Engine, HeadlessHost Host, MemoryLogSink Log) Load(string density)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Traffic, density);
        var log = new MemoryLogSink();
        var engine = new GameEngine(settings, new GameLog(log));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(2);
        return (engine, host, log);
    }

    private static int CarsNear(GameEngine engine, Vector3 at, float radius)
    {
        int n = 0;
        foreach (TrafficCarSense c in engine.GetShared<TrafficRegistry>().Cars)
            if (Vector3.Distance(c.Owner.Position, at) < radius) n++;
        return n;
    }

    [Fact]
    public void Each_density_group_brings_more_cars_round_the_bus_than_the_one_below()
    {
        var counts = new List<int>();
        foreach (string density in (string[])["Low", "Medium", "High"])
        {
            (GameEngine engine, HeadlessHost host, MemoryLogSink log) = Load(density);
            SceneObject bus = engine.FindWithTag(Tags.Player)!;
            host.RunSeconds(12f);
            int near = CarsNear(engine, bus.Position, 200f);
            output.WriteLine($"{density}: {near} cars within 200 m, {engine.GetShared<TrafficRegistry>().Cars.Count} live, bus at {bus.Position}");
            counts.Add(near);
            Assert.Equal(0, log.Count(LogLevel.Error, ""));
        }
        Assert.True(counts[0] >= 15 && counts[0] < counts[1] && counts[1] < counts[2], string.Join(", ", counts));
    }
}
