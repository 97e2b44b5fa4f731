using SopirNusantara.Engine;
using SopirNusantara.Game.Pooling;
using Xunit.Abstractions;

namespace SopirNusantara.Content.Tests.Traffic;

// The heap is the whole process's: measured with another test building a world beside it, it grew by that world.
[Collection(nameof(SopirNusantara.Content.Tests.World.WorldSoakTests))]
public class TrafficSoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Three_minutes_round_the_loop_at_high_traffic_stay_bounded_moving_and_quiet()
    {
        var soak = new TrafficSoak("High");
        var counts = new List<int>();
        long heapAtOneMinute = 0;
        soak.Run(180f, 10f, t =>
        {
            counts.Add(soak.Live.Count);
            if (MathF.Abs(t - 60f) < 1f) heapAtOneMinute = GC.GetTotalMemory(true);
        });
        long heapAtEnd = GC.GetTotalMemory(true);
        output.WriteLine($"live cars every 10 s: {string.Join(' ', counts)}; longest stand {soak.LongestStand:F1} s; " +
                         $"{soak.Pilot.Along:F0} m driven; heap {heapAtOneMinute / 1e6:F1} → {heapAtEnd / 1e6:F1} MB");

        foreach (var l in soak.Log.Lines.Where(l => l.Level != LogLevel.Information).Take(8)) output.WriteLine(l.Message);
        Assert.DoesNotContain(soak.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(soak.Pilot.Along > 500f, $"the bus drove only {soak.Pilot.Along:F0} m");
        RecyclerManager registry = soak.Registry!;
        int made = 0, limit = 0;
        foreach (RecycleBin pool in registry.Pools) made += pool.ObjectCount;
        limit = SopirNusantara.Content.World.WorldTraffic.Densities[2].PerLabel * 14 + SopirNusantara.Content.World.WorldTraffic.Densities[2].PerMotorcycle * 2;
        Assert.InRange(made, 1, limit);
        // Cars are put down a second of cruising apart and never beside the bus, so the loop at High holds a dozen
        // or more round it rather than a jam; none at all would mean the traffic died out.
        Assert.True(counts.Min() >= 10, $"too few cars: {string.Join(' ', counts)}");
        Assert.True(soak.LongestStand < 60f, $"a car stood {soak.LongestStand:F0} s");
        Assert.True(heapAtEnd - heapAtOneMinute < 8_000_000, $"heap grew {(heapAtEnd - heapAtOneMinute) / 1e6:F1} MB");
    }
}

public class TrafficDensityTests(ITestOutputHelper output)
{
    [Fact]
    public void Each_density_group_puts_more_traffic_round_the_bus_than_the_one_below()
    {
        var means = new List<double>();
        foreach (string traffic in (string[])["Low", "Medium", "High"])
        {
            var soak = new TrafficSoak(traffic);
            var counts = new List<int>();
            soak.Run(40f, 4f, _ => counts.Add(soak.Live.Count));
            // Drops the samples at about 4 and 8 s, so the mean leaves out the start while the
            // road fills.
            means.Add(counts.Skip(2).Average());
            output.WriteLine($"{traffic}: live cars every 4 s {string.Join(' ', counts)}");
        }
        Assert.True(means[0] >= 5 && means[0] < means[1] && means[1] < means[2], string.Join(" < ", means));
    }
}
