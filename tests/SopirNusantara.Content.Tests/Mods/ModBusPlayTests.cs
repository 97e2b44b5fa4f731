/*
 * Plays the whole game with the example mods in its mods folder, working it through clicks, keys
 * and driving as a player would. One test takes the mod bus from the garage through a passenger
 * stop to the finish; the other switches mods off in the panel and follows the new scan back to
 * the garage. PlayWorld is given the folder when it is built, so the mods must be in place by
 * then.
 */
using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Mods;
using SopirNusantara.Content.Tests.Gameplay;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Tests.Mods;

/// <summary>The example mods in the real game: the mod bus chosen in the garage and driven in the test loop, its lamps, door and passengers worked.</summary>
public sealed class ModBusPlayTests(ExampleMods examples) : IClassFixture<ExampleMods>
{
    [Fact]
    public void The_mod_bus_comes_after_the_game_s_own_wears_its_livery_and_horn_and_works_a_stop()
    {
        string mods = examples.NewModsFolder();
        try
        {
            var store = new MemorySettingsStore();
            store.SetText(SettingKeys.Traffic, "none");
            var w = new PlayWorld(store, mods);
            // Mod buses are added after the catalogue, so the first of them has the catalogue's
            // count as its index.
            int index = BusCatalogue.All.Count;
            BusFleet fleet = w.Engine.GetSystem<BusFleet>();
            Assert.Equal(index + 1, fleet.Buses.Count);
            Assert.Equal("Kota Jaya Ekspor", fleet.Buses[index].DisplayName);
            // The livery mod is the picture the mod bus wears.
            ModReport livery = w.Engine.GetSystem<ModSystem>().Reports.Single(r => r.Kind == ModKind.Livery);
            // The very same texture object, so the livery read by the scan is what the bus wears
            // and not a second copy.
            Assert.Same(livery.LiveryBody, fleet.MaterialsOf(index).Body.MainTexture);

            // In the garage: past the last of the game's buses, with the mod mark and its author.
            for (int i = 0; i < index; i++) w.Click("NextCar");
            // The garage starts at bus 0, so as many clicks as the catalogue has buses end on the
            // mod bus.
            Assert.Equal("Kota Jaya Ekspor", w.Engine.FindFirst<Game.Menu.MenuManager>()!.vehicleNameText!.Text);
            Assert.Equal("Mod · oleh " + BusModExporter.Author, w.Engine.FindFirst<GarageModMark>()!.Caption!.Text);
            w.GoFromMenu(0, "KeSatu");
            Assert.Equal("Bus Kota Jaya Ekspor", w.Bus.Name);
            Assert.NotNull(w.Bus.Find("Model/Badan"));
            // The mod's body is reached through "Model"; no "Badan" is found straight from the
            // bus.
            Assert.Null(w.Bus.Find("Badan"));
            Klakson horn = w.Engine.FindFirst<Klakson>()!;
            Assert.EndsWith("klakson.wav", horn.HornClip!.Name, StringComparison.Ordinal);
            Assert.EndsWith("telolet.wav", horn.MelodyClip!.Name, StringComparison.Ordinal);

            VehicleManager vm = w.Bus.GetComponent<VehicleManager>()!;
            w.Tap(Key.L);
            Assert.True(vm.LampuNyalaDepan!.ActiveSelf);
            Assert.Same(vm.LampuPutih, vm.LampuDepan!.SharedMaterial);
            w.Tap(Key.X);
            Assert.Same(vm.LampuKuning, vm.LampuRetingKiri!.SharedMaterial);
            w.Tap(Key.X);
            w.Click("TombolKlakson");

            // A stop: in, door open, the passengers aboard, the door shut behind them.
            var d = new CargoPlayTests.Driver(w);
            GameManager game = w.Game;
            (Vector3 before, Vector3 heading) = CargoPlayTests.InLane(TrackLayout.DistanceOf(CargoPlayTests.Loop.Stops[0].At!) - 26f);
            d.PlaceAt(before, heading);
            d.DriveUntil(() => game.ButtonBukaPintu!.ActiveSelf, 15f, 20f, "the open-door button");
            w.Click("ButtonBukaPintu");
            Animator door = d.Sensor.Pintu!.GetComponent<Animator>()!;
            Assert.Equal("Open", door.CurrentState);
            WaypointMover group = game.waypointMover!;
            // Counted while they still stand at the stop; once they have boarded, the group is
            // switched off. The trip's summary must give the same number at the end.
            int waiting = CargoPlayTests.Waiting(group.Owner);
            // The order matters: the passengers reach the bus, which sets TutupPintu, then the
            // door shuts, then the group disappears. Each wait starts from the state the one
            // before it left.
            Assert.True(w.Host.RunUntil(() => game.TutupPintu, 20f), $"the passengers never reach the bus: at {group.Owner.Position}, bus at {w.Bus.Position}");
            Assert.True(w.Host.RunUntil(() => door.CurrentState == "Close", 5f));
            Assert.True(w.Host.RunUntil(() => !group.Owner.ActiveSelf, 20f), "the passengers never take their seats");
            d.DriveUntil(() => game.PanelFinish!.ActiveSelf, 40f, 60f, "the finish");
            Assert.Equal(waiting, game.Owner.GetComponent<Content.Cargo.TripReport>()!.Summary.Passengers);
            // Covers the whole trip, from loading the mods to the finish, so a warning at any
            // point fails the test.
            Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
        }
        finally
        {
            Directory.Delete(mods, recursive: true);
        }
    }

    [Fact]
    public void The_mods_panel_shows_each_mod_s_state_and_a_mod_switched_off_leaves_the_garage_when_it_closes()
    {
        string mods = examples.NewModsFolder();
        try
        {
            string broken = Path.Combine(mods, "rusak");
            Directory.CreateDirectory(broken);
            // Valid JSON with a name and nothing more, so the refusal is about missing fields, the
            // author first.
            File.WriteAllText(Path.Combine(broken, "mod.json"), "{ \"name\": \"Rusak\" }");
            var w = new PlayWorld(null, mods);
            w.Click("TombolMod");
            ModsPanel panel = w.Engine.FindFirst<ModsPanel>()!;
            Assert.True(panel.Owner.ActiveSelf);
            Assert.False(panel.GaragePanel!.ActiveSelf);
            // Folder order: the bus, its horn, its livery, the broken one.
            Assert.Equal(["Dimuat", "Dimuat", "Dimuat"], panel.States.Take(3).Select(t => t.Text));
            Assert.StartsWith("Ditolak: \"author\" tidak ada", panel.States[3].Text, StringComparison.Ordinal);
            Assert.Equal(ModsPanel.RefusedColour, panel.States[3].Color);
            // Four mods fill rows 0 to 3, and the row after them is hidden.
            Assert.False(panel.States[4].Owner.Parent!.ActiveSelf);

            // Switched off, a broken mod is quiet.
            w.Click("Saklar3");
            Assert.Equal(("Mati", ModsPanel.OffColour), (panel.States[3].Text, panel.States[3].Color));
            w.Click("Saklar0");
            Assert.Equal("Mati", panel.States[0].Text);
            Assert.Equal("Nyalakan", panel.SwitchCaptions[0].Text);
            // One name to a line. "Rusak" was switched off first but stands second, so the text
            // does not follow the order of the clicks.
            Assert.Equal("Kota Jaya Ekspor\nRusak", w.Settings.GetText(ModSystem.OffKey));
            // The folder is read again off the game thread; the panel shows the result when it comes.
            ModSystem system = w.Engine.GetSystem<ModSystem>();
            // Real time and not game time, because the scan runs at its own pace beside the
            // frames. Frames must keep running meanwhile for the game to take up the result, and
            // 30 seconds stop a stuck scan from hanging the test.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (system.Scanning && waited.Elapsed < TimeSpan.FromSeconds(30)) w.Host.RunFrames(1);
            Assert.False(system.Scanning);
            // One more frame for the panel to redraw its rows from the new reports.
            w.Host.RunFrames(1);
            // Without its bus the livery is refused too.
            Assert.StartsWith("Ditolak", panel.States[2].Text, StringComparison.Ordinal);
            w.Click("KembaliDariMod");
            w.Host.RunFrames(3);
            // Back to the game's own buses alone: the garage has rebuilt its list without the mod
            // bus.
            Assert.Equal(BusCatalogue.All.Count, w.Engine.FindFirst<Game.Menu.MenuManager>()!.vehicles!.Length);
            Assert.True(w.Engine.FindFirst<Game.Menu.MenuManager>()!.CanvasGarage!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(mods, recursive: true);
        }
    }
}
