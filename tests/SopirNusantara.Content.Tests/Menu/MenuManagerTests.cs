/*
 * Drives the main menu through a MenuWorld, by button clicks, key presses and simulated frames,
 * and checks the panels, the shown bus and the settings written. State from an earlier session is
 * set up by filling a settings store before the world is built, because the menu reads it on
 * starting. Most tests use a store in memory; the picture test uses a file, so that a second world
 * can read back what the first one saved. The groups are the garage, custom pictures, the way to
 * the game scene, the settings panel, the links and the keyboard.
 */
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Menu;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Content.Tests.Menu;

public sealed class MenuManagerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-menu-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void First_start_with_an_empty_store_writes_the_first_run_keys_and_shows_bus_0_in_the_garage()
    {
        var w = new MenuWorld();
        Assert.Equal(3, w.Settings.GetInt(SettingKeys.FirstRun));
        Assert.Equal(3, w.Settings.GetInt(SettingKeys.Car0));
        // Bus 0 is shown without being stored: the choice is written only once the player changes
        // the bus.
        Assert.False(w.Settings.HasKey(SettingKeys.CarID));
        Assert.Equal(0, w.Menu.ID);
        Assert.Equal(BusCatalogue.All[0].DisplayName, w.Menu.vehicleNameText!.Text);
        Assert.Equal("Bus " + BusCatalogue.All[0].DisplayName, w.Shown.Name);
        Assert.Equal(1, w.PlayerCount());
        Assert.Equal("Sopir Nusantara", w.Menu.Judul!.Text);
        Assert.True(w.Menu.CanvasGarage!.ActiveSelf);
        Assert.False(w.Menu.CanvasSettings!.ActiveSelf || w.Menu.CanvasMap!.ActiveSelf || w.Menu.CanvasLoading!.ActiveSelf);
    }

    [Fact]
    public void A_later_start_writes_neither_first_run_key()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingKeys.FirstRun, 3);
        var w = new MenuWorld(store);
        // The test set FirstRun itself, so the absence of Car0 is what shows that the first-run
        // writes were skipped.
        Assert.False(w.Settings.HasKey(SettingKeys.Car0));
    }

    [Theory]
    [InlineData(99, 5)]
    [InlineData(-1, 0)]
    public void A_stored_bus_outside_the_garage_shows_the_nearest_end_and_the_garage_works_on(int stored, int shown)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingKeys.CarID, stored);
        var w = new MenuWorld(store);

        Assert.Equal(shown, w.Menu.ID);
        Assert.Equal("Bus " + BusCatalogue.All[shown].DisplayName, w.Shown.Name);
        Assert.Equal(1, w.Log.Count(LogLevel.Warning, $"Stored bus {stored} is not in the garage"));
        // Steps inward from the end, since a step outward would be stopped there anyway. The
        // result must count from the corrected bus: stored 99 shows 5, and one step back gives 4,
        // not 98.
        w.Click(shown == 0 ? "NextCar" : "PrevCar");
        Assert.Equal(shown == 0 ? 1 : 4, w.Settings.GetInt(SettingKeys.CarID));
        Assert.Equal(1, w.PlayerCount());
    }

    [Theory]
    [InlineData(5, "NextCar", 5)]
    [InlineData(0, "PrevCar", 0)]
    [InlineData(2, "NextCar", 3)]
    [InlineData(2, "PrevCar", 1)]
    public void Changing_the_bus_stops_at_the_ends_and_always_replaces_the_model_writes_the_key_and_clicks(int start, string button, int expected)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingKeys.CarID, start);
        var w = new MenuWorld(store);
        // The bus's name is the same before and after at either end of the garage, so only the
        // instance number tells a rebuilt model from one left standing.
        int before = w.Shown.InstanceId;

        w.Click(button);

        Assert.Equal(expected, w.Menu.ID);
        Assert.Equal(expected, w.Settings.GetInt(SettingKeys.CarID));
        Assert.NotEqual(before, w.Shown.InstanceId);
        Assert.Equal(1, w.PlayerCount());
        Assert.Equal("Bus " + BusCatalogue.All[expected].DisplayName, w.Shown.Name);
        Assert.True(w.Menu.audioSource!.IsPlaying);
    }

    [Fact]
    public void A_picked_picture_dresses_the_bus_survives_a_change_away_and_back_and_a_restart()
    {
        string pictures = Directory.CreateDirectory(Path.Combine(_dir, "Gambar")).FullName;
        string png = Path.Combine(pictures, "merah.png");
        // The picture is 2:1 already, so the uncropped livery keeps its 16 x 8 size, which IsRed
        // relies on.
        File.WriteAllBytes(png, TestPictures.Png(16, 8, (_, _) => (220, 20, 30, 255)));
        string settingsFile = Path.Combine(_dir, "settings.json");
        var first = new FileSettingsStore(settingsFile, new GameLog(new MemoryLogSink()));
        first.SetInt(SettingKeys.CarID, 3);
        var w = new MenuWorld(first);
        PhotoPicker picker = w.Engine.GetSystem<PhotoPicker>();
        picker.Folder = pictures;

        w.Click("CariGambarBody");
        Assert.True(picker.IsOpen);
        picker.Pick(png);
        w.Host.RunFrames(2);

        Assert.True(w.Log.Contains("The image has succesfully loaded!"));
        // The key is spelled out here rather than taken from SettingKeys, so a change of its
        // stored name, which would lose players' pictures, fails the test.
        Assert.Equal(png, w.Settings.GetText("Gambar3"));
        BusMaterials bus3 = w.Engine.GetSystem<BusFleet>().MaterialsOf(3);
        Assert.True(IsRed(bus3.Body.MainTexture));
        Assert.False(IsRed(bus3.Glass.MainTexture)); // the glass takes it the next time the bus is shown
        // Each bus has materials of its own; dressing bus 3 must leave its neighbour alone.
        Assert.False(IsRed(w.Engine.GetSystem<BusFleet>().MaterialsOf(2).Body.MainTexture));

        // Going away and back shows bus 3 anew, which is when the glass takes the picture too.
        w.Click("NextCar");
        w.Click("PrevCar");
        Assert.True(IsRed(bus3.Body.MainTexture) && IsRed(bus3.Glass.MainTexture));
        w.Engine.Shutdown();

        // A new store on the same file shares no memory with the first, so the bus and picture
        // found below were read from disk.
        var again = new MenuWorld(new FileSettingsStore(settingsFile, new GameLog(new MemoryLogSink())));
        BusMaterials restarted = again.Engine.GetSystem<BusFleet>().MaterialsOf(3);
        Assert.Equal(3, again.Menu.ID);
        Assert.True(IsRed(restarted.Body.MainTexture) && IsRed(restarted.Glass.MainTexture));
        Assert.False(again.Settings.HasKey("Gambar2"));
    }

    /// <summary>
    /// Recognises the test picture by its size and its first red and green values; a missing
    /// texture gives false, as the size pattern fails before any pixel is read.
    /// </summary>
    private static bool IsRed(Texture? t) => t is { Width: 16, Height: 8 } && t.Pixels[0] == 220 && t.Pixels[1] == 20;

    [Fact]
    public void A_picture_whose_file_is_gone_shows_the_placeholder_and_the_menu_keeps_working()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingKeys.CarID, 2);
        // This file is never created, so the stored path points at nothing, as after a player
        // deletes the picture.
        store.SetText("Gambar2", Path.Combine(_dir, "sudah-dihapus.png"));
        var w = new MenuWorld(store);
        Texture? body = w.Engine.GetSystem<BusFleet>().MaterialsOf(2).Body.MainTexture;
        Assert.Equal("placeholder", body!.Name);
        Assert.Equal(1, w.Log.Count(LogLevel.Warning, "sudah-dihapus.png"));
        w.Click("NextCar");
        Assert.Equal(3, w.Menu.ID);
    }

    [Fact]
    public void Choosing_the_bus_shows_the_map_and_loads_nothing()
    {
        var w = new MenuWorld();
        w.Click("NextCar");
        w.Click("SelectCar");
        Assert.True(w.Menu.CanvasMap!.ActiveSelf);
        Assert.False(w.Menu.CanvasGarage!.ActiveSelf);
        Assert.Equal(1, w.Settings.GetInt(SettingKeys.CarID));
        // Three seconds is well past the one-second delay before a destination's load, so a load
        // wrongly started by choosing the bus would show by now.
        w.Host.RunSeconds(3f);
        Assert.Equal(SceneNames.GameMenu, w.Engine.ActiveScene.Name);
        Assert.Null(w.Menu.Loading);
    }

    [Fact]
    public void A_destination_shows_the_loading_panel_at_once_starts_the_load_a_second_later_and_reports_progress()
    {
        var w = new MenuWorld();
        w.Click("NextCar");
        w.Click("SelectCar");
        w.Click("KeTiga");

        Assert.True(w.Menu.CanvasLoading!.ActiveSelf);
        Assert.False(w.Menu.CanvasMap!.ActiveSelf);
        Assert.Equal("tiga", w.Settings.GetText(SettingKeys.Kota));
        Assert.Equal(1, w.Settings.GetInt(SettingKeys.CarID));
        // Stops just short of the one-second delay: the panel is up but the load must not have
        // begun.
        w.Host.RunSeconds(0.9f);
        Assert.Null(w.Menu.Loading);

        // Taken while the menu scene is active, because its Loading is read again at the end,
        // after the game scene has replaced it.
        var menu = w.Menu;
        var fills = new List<float>();
        Assert.True(w.Host.RunUntil(() =>
        {
            // Samples the bar only while the menu is still the active scene, once each time the
            // condition is checked.
            if (w.Engine.ActiveScene.Name == SceneNames.GameMenu) fills.Add(menu.loadingBar!.FillAmount);
            return w.Engine.ActiveScene.Name == SceneNames.GamePlay;
        }, 10f));
        // With few samples the check for a bar that never runs backwards would pass without
        // meaning anything.
        Assert.True(fills.Count > 10, $"only {fills.Count} frames of loading");
        for (int i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1]);
        // The last sample is taken before the scene changes, so the bar need not have reached 1 by
        // then, only half.
        Assert.InRange(fills[^1], 0.5f, 1f);
        Assert.True(menu.Loading!.IsDone);
    }

    /// <summary>
    /// Keys and values are spelled out, as they are the stored form that the settings panel and the
    /// game must agree on.
    /// </summary>
    [Theory]
    [InlineData("SetirTombol", "Setir", "Tombol")]
    [InlineData("SetirTilt", "Setir", "Tilt")]
    [InlineData("SetirKiri", "Setir", "Kiri")]
    [InlineData("GraphicLow", "Graphic", "Low")]
    [InlineData("GraphicMedium", "Graphic", "Medium")]
    [InlineData("GraphicHigh", "Graphic", "High")]
    [InlineData("TrafficLow", "Traffic", "Low")]
    [InlineData("TrafficMedium", "Traffic", "Medium")]
    [InlineData("TrafficHigh", "Traffic", "High")]
    public void Each_settings_control_writes_its_key_and_value(string control, string key, string value)
    {
        var w = new MenuWorld();
        w.Click("TombolSettings");
        w.Click(control);
        Assert.Equal(value, w.Settings.GetText(key));
        Assert.True(w.Menu.audioSource!.IsPlaying);
    }

    /// <summary>
    /// With nothing stored the defaults light up, and "Kanan" lights the SetirKiri button. An
    /// unknown value such as "Ultra", or "high" in the wrong case, lights no button at all.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "SetirKiri", "GraphicMedium", "TrafficMedium")]
    [InlineData("Kanan", "High", "Low", "SetirKiri", "GraphicHigh", "TrafficLow")]
    [InlineData("Tilt", "Ultra", "high", "SetirTilt", null, null)]
    public void The_settings_panel_lights_the_stored_choice_the_way_the_game_reads_it(string setir, string graphic, string traffic,
        string? litSetir, string? litGraphic, string? litTraffic)
    {
        var store = new MemorySettingsStore();
        // An empty case value leaves the key out of the store, which tests a missing setting
        // rather than an empty text.
        if (setir.Length > 0) store.SetText(SettingKeys.Setir, setir);
        if (graphic.Length > 0) store.SetText(SettingKeys.Graphic, graphic);
        if (traffic.Length > 0) store.SetText(SettingKeys.Traffic, traffic);
        var w = new MenuWorld(store);
        w.Click("TombolSettings");
        SettingsHighlight h = w.Engine.FindFirst<SettingsHighlight>()!;
        Assert.Equal(litSetir, Lit(h.Setir));
        Assert.Equal(litGraphic, Lit(h.Graphic));
        Assert.Equal(litTraffic, Lit(h.Traffic));
    }

    /// <summary>
    /// Gives the name of the first button face in the chosen colour, or null when none is lit,
    /// which is how the cases above write "no choice".
    /// </summary>
    private static string? Lit(UiImage?[] faces)
    {
        foreach (UiImage? f in faces) if (f!.Color == SettingsHighlight.Chosen) return f.Owner.Name;
        return null;
    }

    [Fact]
    public void The_store_link_names_the_game_and_empty_web_links_open_nothing()
    {
        var w = new MenuWorld();
        w.Click("TombolRate");
        w.Click("TombolInstagram");
        w.Click("TombolYoutube");
        w.Click("TombolMore");
        // The whole list is compared, so this also proves that the other three clicks opened
        // nothing.
        Assert.Equal(["market://details?id=id.sopirnusantara.game"], w.Links.Opened);
    }

    [Fact]
    public void Link_buttons_show_only_where_their_link_opens_and_say_what_they_open()
    {
        // A desktop: no store, a web opener; the game's web links are not set, so only a link that exists could show.
        var w = new MenuWorld();
        w.Engine.GetSystem<DeviceServices>().Launcher = new DesktopLinkLauncher { OpenerExists = _ => true };
        // The menu was built with the world's own launcher, so it is loaded again for the buttons
        // to be set up by the desktop one.
        w.Engine.Scenes.Load(SopirNusantara.Game.Settings.SceneNames.GameMenu);
        w.Host.RunFrames(2);
        SceneObject row = FindByName(w, "Tautan");
        Assert.False(row.ActiveSelf, "a row of buttons that open nothing shows");

        // Where the store opens (the recorder opens everything), the rate button shows and says where it goes.
        var phone = new MenuWorld();
        UiButton rate = FindByName(phone, "TombolRate").GetComponent<UiButton>()!;
        Assert.True(rate.Owner.ActiveInHierarchy);
        Assert.Equal("Buka market://details?id=id.sopirnusantara.game", rate.HelpText);
        // Hidden even though this launcher opens everything: the web link itself is empty.
        Assert.False(FindByName(phone, "TombolInstagram").ActiveSelf);
    }

    private static SceneObject FindByName(MenuWorld w, string name)
    {
        SceneObject? found = null;
        // The walk carries on after a match, so the null check keeps the first one. Hidden objects
        // must be reached too, since callers ask whether they are active.
        w.Engine.ActiveScene.Walk(o => { if (found == null && o.Name == name) found = o; });
        return found!;
    }

    [Fact]
    public void Left_and_right_in_one_frame_leave_one_bus_model()
    {
        var store = new MemorySettingsStore();
        // Bus 2 has a neighbour on both sides, so both keys really change the bus and cancel out;
        // at an end one of them would be stopped.
        store.SetInt(SettingKeys.CarID, 2);
        var w = new MenuWorld(store);
        w.Engine.Input.SetKey(Key.Left, true);
        w.Engine.Input.SetKey(Key.Right, true);
        w.Host.RunFrames(1);
        w.Engine.Input.SetKey(Key.Left, false);
        w.Engine.Input.SetKey(Key.Right, false);
        w.Host.RunFrames(2);

        Assert.Equal(2, w.Menu.ID);
        Assert.Equal(1, w.PlayerCount());
        // Counts the models by name among the scene's roots as well, so a leftover that
        // PlayerCount does not see is still caught.
        Assert.Single(w.Engine.ActiveScene.Roots, r => r.Name.StartsWith("Bus ", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_goes_back_a_panel_and_the_arrow_keys_change_the_bus()
    {
        var w = new MenuWorld();
        w.Engine.Input.SetKey(Key.Right, true);
        w.Host.RunFrames(1);
        // The key is let go and a frame run before the next input, so that one press makes one
        // step, from bus 0 to bus 1.
        w.Engine.Input.SetKey(Key.Right, false);
        w.Host.RunFrames(1);
        Assert.Equal(1, w.Menu.ID);
        w.Click("TombolSettings");
        w.Engine.Input.SetKey(Key.Escape, true);
        w.Host.RunFrames(1);
        w.Engine.Input.SetKey(Key.Escape, false);
        w.Host.RunFrames(1);
        Assert.True(w.Menu.CanvasGarage!.ActiveSelf);
        Assert.False(w.Menu.CanvasSettings!.ActiveSelf);
    }
}
