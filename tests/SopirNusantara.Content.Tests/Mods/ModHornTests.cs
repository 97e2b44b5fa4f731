/*
 * Checks how several horn mods in one folder share out the buses. The test starts from a mods
 * folder that already holds a horn mod for every bus and adds four variants of it through AddHorn.
 * With all of them on disk it points a ModSystem at the folder, then reads two things: the report
 * on each horn mod, and the clips that HornsFor gives for two buses.
 */
using System.Text.Json.Nodes;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Mods;
using SopirNusantara.TestKit;

namespace SopirNusantara.Content.Tests.Mods;

/// <summary>Horn mods for one bus beside the horn mod for every bus: which is heard on which bus, and which are refused.</summary>
public sealed class ModHornTests(ExampleMods examples) : IClassFixture<ExampleMods>
{
    private const string EveryBus = "kota-ekspor-klakson";

    /// <summary>
    /// Copies the every-bus mod, which must already be in the folder, and rewrites only its
    /// mod.json, so name, bus and telolet alone decide the outcome. A null bus leaves the horn
    /// entry aimed as it was copied.
    /// </summary>
    private static void AddHorn(string mods, string folder, string name, string? bus, bool telolet = true)
    {
        string dir = Path.Combine(mods, folder);
        ExampleMods.Copy(Path.Combine(mods, EveryBus), dir);
        string file = Path.Combine(dir, "mod.json");
        JsonObject o = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        o["name"] = name;
        if (bus != null) o["horn"]!["bus"] = bus;
        if (!telolet) o["horn"]!.AsObject().Remove("telolet");
        File.WriteAllText(file, o.ToJsonString());
    }

    [Fact]
    public void A_bus_hears_its_own_horn_mod_then_the_one_for_every_bus_and_a_second_for_the_same_bus_is_refused()
    {
        string mods = examples.NewModsFolder();
        try
        {
            BusDesign own = BusCatalogue.All[1], other = BusCatalogue.All[2];
            AddHorn(mods, "z1-bus", "Klakson Bus", own.Id, telolet: false);
            // Names by DisplayName the bus that z1-bus names by Id, so the clash shows up only if
            // both spellings lead to the same bus.
            AddHorn(mods, "z2-bus-lagi", "Klakson Bus Lagi", own.DisplayName);
            AddHorn(mods, "z3-umum", "Klakson Umum Dua", null);
            AddHorn(mods, "z4-hilang", "Klakson Hilang", "Bus Yang Tidak Ada");
            var engine = new GameEngine(new MemorySettingsStore(), new GameLog(new MemoryLogSink()));
            ModSystem system = engine.GetSystem<ModSystem>();
            system.Folder = mods;

            // ToDictionary throws on a repeated key, so the horn mods here need distinct names.
            var states = system.Reports.Where(r => r.Kind == ModKind.Horn).ToDictionary(r => r.Name, r => (r.State, string.Join("; ", r.Problems)));
            Assert.Equal(ModState.Loaded, states["Klakson Bus"].State);
            Assert.Equal(ModState.Loaded, states["Kota Jaya Ekspor Klakson"].State);
            Assert.Contains("sudah menyala untuk", states["Klakson Bus Lagi"].Item2, StringComparison.Ordinal);
            Assert.Contains("sudah menyala untuk semua bus", states["Klakson Umum Dua"].Item2, StringComparison.Ordinal);
            Assert.Contains("bukan bus gim ini", states["Klakson Hilang"].Item2, StringComparison.Ordinal);

            // Its own horn, and the telolet it leaves out from the horn for every bus; any other bus hears that one.
            (AudioClip? horn, AudioClip? telolet) = system.HornsFor(own);
            // A clip's name begins with its mod's name and a slash, which tells the two sources
            // apart.
            Assert.StartsWith("Klakson Bus/", horn!.Name, StringComparison.Ordinal);
            Assert.StartsWith("Kota Jaya Ekspor Klakson/", telolet!.Name, StringComparison.Ordinal);
            (horn, telolet) = system.HornsFor(other);
            Assert.StartsWith("Kota Jaya Ekspor Klakson/", horn!.Name, StringComparison.Ordinal);
            Assert.StartsWith("Kota Jaya Ekspor Klakson/", telolet!.Name, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(mods, recursive: true);
        }
    }
}
