/*
 * Checks how the controller sets up a scene from the stored settings when it starts, and how it
 * answers the finish flag and the map and hide calls afterwards. Fixture builds the scene around
 * one GameManager and runs a single frame, so settings must be in the store before the Fixture is
 * made; the set-up tests then just read which panels, groups and buses came out. Initial panel
 * states are picked so that a change by the controller can be told from a panel left alone. The
 * last test builds a world of its own for PlayerManager, which reads the same stored bus number.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Gameplay;

public class GameManagerTests
{
    /// <summary>A gameplay scene cut down to what the controller touches: panels, markers, groups, a fade and plain buses.</summary>
    private sealed class Fixture
    {
        public readonly TestWorld World;
        public GameManager Game = null!;
        public SceneObject[] Templates = [];

        /// <summary>
        /// The store and the fade's starting alpha have to come in here because the controller
        /// reads them while the world starts. A test that changed them afterwards would be too
        /// late.
        /// </summary>
        public Fixture(ISettingsStore? store = null, bool busInScene = false, float fadeAlpha = 0f)
        {
            World = new TestWorld(scene =>
            {
                // Created with the scene, so the bus is already present when the controller looks
                // for one.
                if (busInScene) scene.CreateObject("BusDiTempat").Tag = Tags.Player;
                Templates = new SceneObject[3];
                // Made with the constructor and not through the scene, so the templates are not in
                // the scene tree and Buses() does not count them; one is counted once the
                // controller has placed it.
                for (int i = 0; i < 3; i++) Templates[i] = new SceneObject("Bus" + i) { Tag = Tags.Player };
                SceneObject canvas = scene.CreateObject("Kanvas");
                SceneObject Panel(string name, bool active)
                {
                    SceneObject o = scene.CreateObject(name, canvas);
                    o.SetActive(active);
                    return o;
                }
                SceneObject hideable = Panel("PanelSembunyi", true);
                SceneObject start = scene.CreateObject("GameManager");
                // Away from the origin, so that a bus placed at the controller differs from one
                // left at the default position.
                start.Position = new Vector3(5f, 0f, 7f);
                Game = start.AddComponent<GameManager>();
                Game.Vehicle = Templates;
                Game.PanelTopMenu = Panel("Top", true);
                Game.PanelKontrol = Panel("Kontrol", true);
                Game.PanelFinish = Panel("Finish", false);
                Game.PanelMap = Panel("Map", false);
                Game.Minimap = Panel("Minimap", true);
                // Both steering panels start shown, so a hidden one was hidden by the controller.
                Game.KontrolSetirKiri = Panel("Setir", true);
                Game.KontrolTombol = Panel("Tombol", true);
                Game.PanelSembunyi = hideable.AddComponent<UiGroup>();
                Game.screenFade = Panel("Fade", true).AddComponent<UiImage>();
                Game.screenFade.Color = new Vector4(0f, 0f, 0f, fadeAlpha);
                (Game.FinishSatu, Game.FinishDua, Game.FinishTiga, Game.FinishEmpat, Game.FinishLima, Game.FinishEnam, Game.FinishTujuh) =
                    (Panel("F1", false), Panel("F2", false), Panel("F3", false), Panel("F4", false), Panel("F5", false), Panel("F6", false), Panel("F7", false));
                // The three traffic groups start hidden, as the finishes do, so a shown one was
                // switched on by the controller.
                Game.TrafficLow = Panel("TrafficLow", false);
                Game.TrafficMedium = Panel("TrafficMedium", false);
                Game.TrafficHight = Panel("TrafficHight", false);
            }, store);
            World.Frames(1);
        }

        /// <summary>
        /// Counts by tag and not by name, so a bus that was in the scene and one placed from a
        /// template count alike.
        /// </summary>
        public int Buses()
        {
            int n = 0;
            World.Engine.ActiveScene.Walk(o => { if (o.Tag == Tags.Player) n++; });
            return n;
        }
    }

    /// <summary>
    /// Keys that are not given stay unset in the store.
    /// </summary>
    private static MemorySettingsStore Store(params (string Key, string Value)[] texts)
    {
        var s = new MemorySettingsStore();
        foreach (var (k, v) in texts) s.SetText(k, v);
        return s;
    }

    /// <summary>
    /// Kiri and Kanan both keep the one wheel panel, Tombol swaps it for the buttons and Tilt hides
    /// both. Two trues in a row mean that nothing was touched.
    /// </summary>
    [Theory]
    [InlineData("", true, false)]
    [InlineData("Kiri", true, false)]
    [InlineData("Kanan", true, false)]
    [InlineData("Tombol", false, true)]
    [InlineData("Tilt", false, false)]
    [InlineData("Joystick", true, true)] // outside the domain: the panels stay as the scene has them
    public void The_stored_steering_shows_its_panel(string setir, bool wheel, bool buttons)
    {
        var f = new Fixture(Store((SettingKeys.Setir, setir)));
        Assert.Equal(wheel, f.Game.KontrolSetirKiri!.ActiveSelf);
        Assert.Equal(buttons, f.Game.KontrolTombol!.ActiveSelf);
    }

    /// <summary>
    /// The level and the traffic group come from separate keys. In the last row neither text
    /// matches: the level is still 2 and no group is switched on.
    /// </summary>
    [Theory]
    [InlineData("", "", 2, "TrafficMedium")]
    [InlineData("Low", "Low", 0, "TrafficLow")]
    [InlineData("High", "High", 3, "TrafficHight")]
    [InlineData("low", "Ramai", 2, null)] // case matters; an unknown level leaves the level as it was
    public void Graphics_and_traffic_follow_the_store(string graphic, string traffic, int level, string? group)
    {
        var f = new Fixture(Store((SettingKeys.Graphic, graphic), (SettingKeys.Traffic, traffic)));
        Assert.Equal(level, f.World.Engine.GetSystem<RenderSystem>().Quality.LevelIndex);
        // With a null group no name matches, so all three groups are expected to be hidden.
        foreach (SceneObject g in new[] { f.Game.TrafficLow!, f.Game.TrafficMedium!, f.Game.TrafficHight! }) Assert.Equal(g.Name == group, g.ActiveSelf);
        // Checked in every row, because the frame pacing must come out the same whatever graphics
        // level is stored.
        Assert.Equal(0, f.World.Engine.GetSystem<RenderSystem>().Quality.VSyncCount);
        Assert.Equal(60, f.World.Engine.GetSystem<RenderSystem>().Quality.TargetFrameRate);
    }

    /// <summary>
    /// The second value is an index into the seven finishes: "empat" gives 3, the fourth. -1 equals
    /// no index, so "Tujuh" with its capital letter expects all seven to stay hidden.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("satu", 0)]
    [InlineData("empat", 3)]
    [InlineData("tujuh", 6)]
    [InlineData("Tujuh", -1)]
    public void Only_the_chosen_destination_finish_is_shown(string kota, int shown)
    {
        var f = new Fixture(Store((SettingKeys.Kota, kota)));
        SceneObject?[] finishes = [f.Game.FinishSatu, f.Game.FinishDua, f.Game.FinishTiga, f.Game.FinishEmpat, f.Game.FinishLima, f.Game.FinishEnam, f.Game.FinishTujuh];
        for (int i = 0; i < 7; i++) Assert.Equal(i == shown, finishes[i]!.ActiveSelf);
    }

    [Fact]
    public void The_stored_bus_is_placed_at_the_controller_unless_the_scene_already_has_one()
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingKeys.CarID, 2);
        var f = new Fixture(store);
        Assert.Equal("Bus2", f.Game.Player!.Name);
        Assert.Equal(new Vector3(5f, 0f, 7f), f.Game.Player.Position);
        Assert.Equal(1, f.Buses());

        // The same store still asks for bus 2, so the count of one shows that the bus in the scene
        // suppresses the placing.
        var g = new Fixture(store, busInScene: true);
        Assert.Equal(1, g.Buses());
        Assert.Equal("BusDiTempat", g.Game.Player!.Name);
    }

    /// <summary>
    /// The number is clamped to the list of three: 3, the first value past the end, and 99 both
    /// become 2, and negative numbers become 0, down to the smallest integer.
    /// </summary>
    [Theory]
    [InlineData(99, "Bus2")]
    [InlineData(3, "Bus2")]
    [InlineData(-1, "Bus0")]
    [InlineData(int.MinValue, "Bus0")]
    public void A_stored_bus_outside_the_list_is_brought_into_it_and_a_bus_is_always_placed(int stored, string placed)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingKeys.CarID, stored);
        var f = new Fixture(store);
        Assert.Equal(placed, f.Game.Player!.Name);
        Assert.Equal(1, f.Buses());
        // The warning names the number as stored, not the clamped one, and comes once.
        Assert.Equal(1, f.World.Log.Count(LogLevel.Warning, $"Stored bus {stored} is not among the 3 buses"));
        Assert.Equal(stored, store.GetInt(SettingKeys.CarID)); // the stored value is the menu's to change
    }

    /// <summary>
    /// The alpha falls by about 0.5 a second from 1, so it is near 0.5 after one second and used up
    /// after 2.1.
    /// </summary>
    [Fact]
    public void The_screen_turns_opaque_at_once_and_clears_in_about_two_seconds_unless_the_fade_already_shows()
    {
        var f = new Fixture();
        UiImage fade = f.Game.screenFade!;
        // The constructor's frame may already have taken a little off, so the range starts
        // slightly below 1.
        Assert.InRange(fade.Color.W, 0.95f, 1f);
        f.World.Host.RunSeconds(1f);
        Assert.InRange(fade.Color.W, 0.45f, 0.55f);
        f.World.Host.RunSeconds(1.1f);
        Assert.True(fade.Color.W <= 0f);

        var g = new Fixture(fadeAlpha: 0.3f);
        g.World.Host.RunSeconds(1f);
        // Exact equality is right here: a fade that starts above zero is not touched at all, so no
        // rounding can creep in.
        Assert.Equal(0.3f, g.Game.screenFade!.Color.W);
    }

    /// <summary>
    /// The controls start shown, so the first call hides them. The third call shows that the switch
    /// still works after a full round trip. No frame runs in between, so the change happens within
    /// the call.
    /// </summary>
    [Fact]
    public void The_hide_switch_hides_shows_and_hides_the_controls_and_the_minimap()
    {
        var f = new Fixture();
        bool[] minimap = new bool[3];
        float[] alpha = new float[3];
        for (int i = 0; i < 3; i++)
        {
            f.Game.SembunyiKontrol();
            minimap[i] = f.Game.Minimap!.ActiveSelf;
            alpha[i] = f.Game.PanelSembunyi!.Alpha;
        }
        // The minimap is switched off as an object, while the controls stay active and are hidden
        // through their group's alpha.
        Assert.Equal([false, true, false], minimap);
        Assert.Equal([0f, 1f, 0f], alpha);
    }

    [Fact]
    public void After_the_finish_closing_the_map_shows_the_controls_only_until_the_next_frame()
    {
        var f = new Fixture();
        // The flag stays true for the rest of the test, so the controller applies the finish state
        // again in each later frame.
        f.Game.Finish = true;
        f.World.Frames(1);
        Assert.True(f.Game.PanelFinish!.ActiveSelf);
        f.Game.TampilMap();
        Assert.True(f.Game.PanelMap!.ActiveSelf);
        f.Game.TutupMap();
        Assert.True(f.Game.PanelKontrol!.ActiveSelf && f.Game.PanelTopMenu!.ActiveSelf);
        // Closing the map shows the controls at once, without regard to the finish. This frame
        // hides them again.
        f.World.Frames(1);
        Assert.False(f.Game.PanelKontrol.ActiveSelf || f.Game.PanelTopMenu.ActiveSelf);
    }

    /// <summary>
    /// Stored numbers count from 0 and the names from 1, so 5 shows P6. Unlike the placing of a bus
    /// by GameManager, a number outside the range is not clamped: 6 and -1 show nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "P1")]
    [InlineData(5, "P6")]
    [InlineData(6, null)]
    [InlineData(-1, null)]
    public void The_six_bus_chooser_shows_exactly_the_stored_one(int id, string? shown)
    {
        var store = new MemorySettingsStore();
        store.SetInt(SettingKeys.CarID, id);
        SceneObject[] buses = [];
        var world = new TestWorld(scene =>
        {
            buses = new SceneObject[6];
            for (int i = 0; i < 6; i++)
            {
                buses[i] = scene.CreateObject("P" + (i + 1));
                // All start hidden, so the one that is shown was switched on by the chooser.
                buses[i].SetActive(false);
            }
            PlayerManager pm = scene.CreateObject("PlayerManager").AddComponent<PlayerManager>();
            (pm.Player1, pm.Player2, pm.Player3, pm.Player4, pm.Player5, pm.Player6) = (buses[0], buses[1], buses[2], buses[3], buses[4], buses[5]);
        }, store);
        // No frame is run after the world is built, so the choice must already be made when the
        // scene starts.
        foreach (SceneObject b in buses) Assert.Equal(b.Name == shown, b.ActiveSelf);
    }
}
