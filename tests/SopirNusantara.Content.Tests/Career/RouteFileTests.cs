/*
 * Checks how routes JSON becomes career lines, with the default world's map to look stops and
 * depots up in. The cases are JSON text in which the words GOOD and GOODS stand for the two
 * constant lines, swapped in before the text goes to RouteFile.Load as bytes. Load answers a bad
 * file with a WorldFileException that holds its faults, while ReadBeside returns an empty list and
 * hands the faults out as problems. One test leaves the routes aside and holds the buses on sale
 * against the catalogue and their fuel figures.
 */
using System.Text;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Career;
using SopirNusantara.Content.World;
using SopirNusantara.Game.Career;

namespace SopirNusantara.Content.Tests.Career;

public class RouteFileTests
{
    /// <summary>
    /// Goes through LoadDefault at each use. The test lines name Halte 1, Halte 2, Gudang Garasi
    /// and Gudang Karang Asri, so renaming one of these in the default world breaks the good cases
    /// here too.
    /// </summary>
    private static WorldMap World => WorldFile.LoadDefault().Map;

    [Fact]
    public void TheShippedLinesRunBetweenTheWorldsStopsOnATimetable()
    {
        IReadOnlyList<CareerRoute> routes = RouteFile.LoadDefault();
        Assert.True(routes.Count >= 4);
        foreach (CareerRoute r in routes)
        {
            // The name is passed as the message, so a failure tells which line is at fault.
            Assert.True(r.LengthKm > 1f, r.Name);
            Assert.True((r.IsGoods ? r.GoodsPay : r.DriverPay) > 0, r.Name);
            // Starts at the second stop, as the first has none before it. Two stops due in the
            // same minute fail, since the order is strict.
            for (int i = 1; i < r.Stops.Count; i++) Assert.True(r.DueMinute(i) > r.DueMinute(i - 1), r.Name);
        }
        // Each class has something to run, so every bus bought has work.
        for (int cls = 1; cls <= 3; cls++) Assert.Contains(routes, r => r.MinimumClass == cls);
        // Goods lines too, depot to depot, paying by the load and the distance instead of a driver's pay.
        var depots = World.Depots.Select(d => d.Name).ToHashSet();
        // Without this the loop below would pass on a file that has no goods line at all.
        Assert.Contains(routes, r => r.IsGoods);
        foreach (CareerRoute g in routes.Where(r => r.IsGoods))
        {
            Assert.Contains(g.Stops[0].Name, depots);
            Assert.Contains(g.Stops[^1].Name, depots);
            // Compared as a pair: the driver's pay must be exactly zero, and the goods pay must be
            // what Fares.Goods gives for the line's own loads and length, so a change of tariff
            // needs no new number here.
            Assert.Equal((0L, Fares.Goods(g.Loads, g.LengthKm)), (g.DriverPay, g.GoodsPay));
        }
    }

    [Fact]
    public void AGoodsLineIsReadWithItsCargoAndLoads()
    {
        // GOODS has to be replaced first. GOOD is the start of that word, so the other order would
        // leave a passenger line followed by a stray S, which is no longer JSON.
        byte[] bytes = Encoding.UTF8.GetBytes("""{ "version": 1, "routes": [ GOOD, GOODS ] }""".Replace("GOODS", GoodsLine, StringComparison.Ordinal).Replace("GOOD", Good, StringComparison.Ordinal));
        IReadOnlyList<CareerRoute> routes = RouteFile.Load(bytes, "routes.json", World);
        // A line without a "goods" object reads as an empty cargo and zero loads, not as null.
        Assert.Equal(("", 0, false), (routes[0].Cargo, routes[0].Loads, routes[0].IsGoods));
        Assert.Equal(("Semen", 4, true), (routes[1].Cargo, routes[1].Loads, routes[1].IsGoods));
    }

    [Fact]
    public void EveryBusOnSaleIsInTheCatalogueAndTheFirstIsFree()
    {
        for (int i = 0; i < CareerBuses.Count; i++) Assert.Contains(BusCatalogue.All, d => d.Id == CareerBuses.Offer(i).BusId);
        Assert.Equal(0, CareerBuses.Offer(CareerBuses.IndexOf(CareerBuses.StarterId)).Price);
        for (int i = 0; i < CareerBuses.Count; i++) Assert.InRange(CareerBuses.LitresPer100Km(CareerBuses.Offer(i).BusId), 12f, 45f); // a bus's real range
        // 1.8 L over 10 km is 18 L per 100 km; 1.8 × 6800 is 12 240, which comes to 12 000.
        Assert.Equal((1.8f, 12_000L), CareerBuses.Fuel("mini", 10f)); // 1.8 L at 6800, to the 500
    }

    /// <summary>
    /// Keeps to the rules the faulty rows break one by one: a class from 1 to 3, a real time, known
    /// stops and rising due minutes.
    /// </summary>
    private const string Good = """{ "number": "1", "name": "A", "class": 1, "departure": "07:00", "stops": [ { "stop": "Halte 1", "due": 0 }, { "stop": "Halte 2", "due": 3 } ] }""";

    /// <summary>
    /// Its number differs from the passenger line's, because a number used twice in one file is a
    /// fault.
    /// </summary>
    private const string GoodsLine = """{ "number": "B1", "name": "G", "class": 1, "departure": "09:00", "goods": { "cargo": "Semen", "loads": 4 }, "stops": [ { "stop": "Gudang Garasi", "due": 0 }, { "stop": "Gudang Karang Asri", "due": 8 } ] }""";

    /// <summary>
    /// Each row pairs a file with a fragment of the fault expected. A row may break more than one
    /// rule, as the one with class 7, departure 25:00 and a single stop does; it passes once some
    /// fault holds the fragment.
    /// </summary>
    [Theory]
    [InlineData("""{ "version": 2, "routes": [ GOOD ] }""", "\"version\" must be 1")]
    [InlineData("""{ "version": 1, "routes": [ { "number": "B", "name": "G", "class": 1, "departure": "09:00", "goods": { "cargo": "Semen", "loads": 4 }, "stops": [ { "stop": "Gudang Garasi", "due": 0 }, { "stop": "Halte 2", "due": 3 } ] } ] }""", "a goods line starts and ends at a depot; \"Halte 2\" is none")]
    [InlineData("""{ "version": 1, "routes": [ { "number": "B", "name": "G", "class": 1, "departure": "09:00", "goods": { "cargo": "Semen", "loads": 0 }, "stops": [ { "stop": "Gudang Garasi", "due": 0 }, { "stop": "Gudang Karang Asri", "due": 3 } ] } ] }""", "routes[0].goods: \"loads\" must be a whole number 1 to 10")]
    [InlineData("""{ "version": 1, "routes": [ { "number": "B", "name": "G", "class": 1, "departure": "09:00", "goods": { "loads": 11 }, "stops": [ { "stop": "Gudang Garasi", "due": 0 }, { "stop": "Gudang Karang Asri", "due": 3 } ] } ] }""", "routes[0].goods: \"cargo\" must be a text")]
    [InlineData("""{ "version": 1, "routes": [ { "number": "B", "name": "G", "class": 1, "departure": "09:00", "goods": "Semen", "stops": [ { "stop": "Gudang Garasi", "due": 0 }, { "stop": "Gudang Karang Asri", "due": 3 } ] } ] }""", "\"goods\" must be an object")]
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
        // The match is case-sensitive, so the "goods" key stays as it is. Both words in the "used
        // twice" row are replaced, which gives two lines numbered 1.
        byte[] bytes = Encoding.UTF8.GetBytes(json.Replace("GOOD", Good, StringComparison.Ordinal));
        // Throws accepts this exact type only, so a JSON parser's own exception escaping from the
        // cut-off row would fail the test.
        var e = Assert.Throws<WorldFileException>(() => RouteFile.Load(bytes, "routes.json", World));
        Assert.Contains(e.Faults, f => f.Contains(fault, StringComparison.Ordinal));
        Assert.Equal("routes.json", e.FileName);
    }

    // What lies beside a world file: nothing, good lines, faulty lines; the lines read and the first fault's words.
    public static TheoryData<string?, int, string?> Beside() => new()
    {
        { null, 0, null },
        { "{ \"version\": 1, \"routes\": [ " + Good + " ] }", 1, null },
        { "{ \"version\": 1, \"routes\": [ { \"number\": \"1\" } ] }", 0, "lain.routes.json: routes[0]: \"name\" must be a text" },
        { "{ \"version\": 1, \"routes\": [ 1 ", 0, "not a routes file" },
    };

    /// <summary>
    /// Null lines mean that no file is written, which must give no lines and no problems either: a
    /// world without routes is not a fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(Beside))]
    public void TheLinesBesideAWorldFileAreReadAndCheckedAndAFaultyFileGivesNoneWithItsFaults(string? lines, int count, string? fault)
    {
        // A fresh name for each case keeps cases and runs out of each other's files.
        string dir = Path.Combine(Path.GetTempPath(), "trayek-uji-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string world = Path.Combine(dir, "lain.json");
            Assert.Equal(Path.Combine(dir, "lain.routes.json"), RouteFile.BesideWorld(world));
            if (lines != null) File.WriteAllText(RouteFile.BesideWorld(world), lines);
            IReadOnlyList<CareerRoute> read = RouteFile.ReadBeside(world, World, out IReadOnlyList<string> problems);
            Assert.Equal(count, read.Count);
            // One and the same problem must hold the fragment and begin with the folder, so the
            // message leads with the file's full path.
            if (fault == null) Assert.Empty(problems);
            else Assert.Contains(problems, p => p.Contains(fault, StringComparison.Ordinal) && p.StartsWith(dir, StringComparison.Ordinal));
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A single byte over MaxBytes is enough, and the refusal has the same exception type as a
    /// faulty file.
    /// </summary>
    [Fact]
    public void AnOversizedRoutesFileIsRefusedBeforeItIsParsed() =>
        Assert.Throws<WorldFileException>(() => RouteFile.Load(new byte[RouteFile.MaxBytes + 1], "routes.json", World));
}
