using System.Text;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Career;
using SopirNusantara.Content.World;
using SopirNusantara.Game.Career;

namespace SopirNusantara.Content.Tests.Career;

public class RouteFileTests
{
    private static WorldMap World => WorldFile.LoadDefault().Map;

    [Fact]
    public void TheShippedLinesRunBetweenTheWorldsStopsOnATimetable()
    {
        IReadOnlyList<CareerRoute> routes = RouteFile.LoadDefault();
        Assert.True(routes.Count >= 4);
        foreach (CareerRoute r in routes)
        {
            Assert.True(r.LengthKm > 1f, r.Name);
            Assert.True(r.DriverPay > 0);
            for (int i = 1; i < r.Stops.Count; i++) Assert.True(r.DueMinute(i) > r.DueMinute(i - 1), r.Name);
        }
        // Each class has something to run, so every bus bought has work.
        for (int cls = 1; cls <= 3; cls++) Assert.Contains(routes, r => r.MinimumClass == cls);
    }

    [Fact]
    public void EveryBusOnSaleIsInTheCatalogueAndTheFirstIsFree()
    {
        for (int i = 0; i < CareerBuses.Count; i++) Assert.Contains(BusCatalogue.All, d => d.Id == CareerBuses.Offer(i).BusId);
        Assert.Equal(0, CareerBuses.Offer(CareerBuses.IndexOf(CareerBuses.StarterId)).Price);
        for (int i = 0; i < CareerBuses.Count; i++) Assert.InRange(CareerBuses.LitresPer100Km(CareerBuses.Offer(i).BusId), 12f, 45f); // a bus's real range
        Assert.Equal((1.8f, 12_000L), CareerBuses.Fuel("mini", 10f)); // 1.8 L at 6800, to the 500
    }

    private const string Good = """{ "number": "1", "name": "A", "class": 1, "departure": "07:00", "stops": [ { "stop": "Halte 1", "due": 0 }, { "stop": "Halte 2", "due": 3 } ] }""";

    [Theory]
    [InlineData("""{ "version": 2, "routes": [ GOOD ] }""", "\"version\" must be 1")]
    [InlineData("""{ "version": 1, "routes": [] }""", "at least one line")]
    [InlineData("""{ "version": 1, "routes": [ GOOD, GOOD ] }""", "used twice")]
    [InlineData("""{ "version": 1, "routes": [ { "number": "1", "name": "A", "class": 1, "departure": "07:00", "stops": [ { "stop": "Halte 99", "due": 0 }, { "stop": "Halte 2", "due": 3 } ] } ] }""", "routes[0].stops[0]: \"Halte 99\" is no stop")]
    [InlineData("""{ "version": 1, "routes": [ { "number": "1", "name": "A", "class": 1, "departure": "07:00", "stops": [ { "stop": "Halte 1", "due": 0 }, { "stop": "Halte 2", "due": 0 } ] } ] }""", "is not after the stop before")]
    [InlineData("""{ "version": 1, "routes": [ { "number": "1", "name": "A", "class": 7, "departure": "25:00", "stops": [ { "stop": "Halte 1", "due": 0 } ] } ] }""", "\"class\" must be 1, 2 or 3")]
    [InlineData("""{ "version": 1, "routes": [ { "number": "1", "name": "A", "class": 1, "departure": "25:00", "stops": [ { "stop": "Halte 1", "due": 0 }, { "stop": "Halte 2", "due": 3 } ] } ] }""", "not a time HH:MM")]
    [InlineData("""{ "version": 1, "routes": [ { "number": "1", "name": "A", "class": 1, "departure": "07:00", "stops": [ { "stop": "Halte 1", "due": 0 }, { "stop": "Halte 2", "due": -3 } ] } ] }""", "\"due\" must be whole minutes")]
    [InlineData("""{ "version": 1, "routes": [ 1 """, "not a routes file")]
    public void ABadRoutesFileFailsWithTheLineAndTheFault(string json, string fault)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(json.Replace("GOOD", Good, StringComparison.Ordinal));
        var e = Assert.Throws<WorldFileException>(() => RouteFile.Load(bytes, "routes.json", World));
        Assert.Contains(e.Faults, f => f.Contains(fault, StringComparison.Ordinal));
        Assert.Equal("routes.json", e.FileName);
    }

    [Fact]
    public void AnOversizedRoutesFileIsRefusedBeforeItIsParsed() =>
        Assert.Throws<WorldFileException>(() => RouteFile.Load(new byte[RouteFile.MaxBytes + 1], "routes.json", World));
}
