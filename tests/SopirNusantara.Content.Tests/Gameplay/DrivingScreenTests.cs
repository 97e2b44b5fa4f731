/*
 * Plays the drive headless through PlayWorld and checks what the player meets there: where the
 * panels, the help and the large map sit at three window sizes, what F1 and the speedometer read,
 * and how the keys steer with the controls hidden. Each test builds its own world and clicks
 * through from the menu, so no state is shared. Settings go into the store before PlayWorld is
 * built. Key only records the key's state, so a frame has to run before its effect can be
 * asserted.
 */
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

public class DrivingScreenTests
{
    /// <summary>
    /// A missing object, or one without a UiRect, throws here, so a renamed panel fails the test
    /// instead of passing as clear.
    /// </summary>
    private static ScreenRect RectOf(PlayWorld w, string name) =>
        FindByName(w.Engine.ActiveScene, name)!.GetComponent<UiRect>()!.Layout.Rect;

    /// <summary>
    /// The callback cannot end the walk, so the null check keeps the first match in walk order.
    /// Inactive objects are reached too: the layout test hides the action buttons and finds them
    /// again.
    /// </summary>
    private static SceneObject? FindByName(Scene scene, string name)
    {
        SceneObject? found = null;
        scene.Walk(o => { if (found == null && o.Name == name) found = o; });
        return found;
    }

    /// <summary>
    /// The comparisons are strict, so panels that only share an edge pass: with a ending at x = 100
    /// and b starting there, 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(1280, 720, "")]
    [InlineData(1920, 1080, "Tombol")]
    [InlineData(3840, 2160, "")]
    public void The_driving_panels_and_the_accessory_column_do_not_overlap(int width, int height, string setir)
    {
        var store = new MemorySettingsStore();
        // An empty value stays unwritten, which leaves the game on its default, the on-screen
        // wheel.
        if (setir.Length > 0) store.SetText(SettingKeys.Setir, setir);
        var w = new PlayWorld(store);
        w.Engine.Screen.Width = width;
        w.Engine.Screen.Height = height;
        w.GoFromMenu(0, "KeSatu");
        string steering = setir == "Tombol" ? "TombolKanan" : "Setir";
        // The stop's and depot's actions, then the ferry's, as their zones show them.
        foreach (string[] actions in (string[][])[["ButtonBukaPintu", "ButtonPickup"], ["ButtonPintuKapal", "ButtonKapal"]])
        {
            foreach (string a in actions) FindByName(w.Engine.ActiveScene, a)!.SetActive(true);
            w.Host.RunFrames(1);
            string[] shown = ["Sembunyi", "PanelTopMenu", "Minimap", "KacaSpion", steering, "Spidometer", "RemTangan", "Rem", "Gas", "MajuMundur", "TombolAksesori", "PanduArah", .. actions];
            // Each pair is compared once: the 12 fixed names and 2 actions give 14 × 13 / 2 = 91
            // pairs. The two action sets are shown in turn, so they are not compared with one
            // another.
            for (int i = 0; i < shown.Length; i++)
            {
                for (int j = i + 1; j < shown.Length; j++)
                {
                    Assert.False(Overlap(RectOf(w, shown[i]), RectOf(w, shown[j])), $"{shown[i]} overlaps {shown[j]} at {width}×{height}");
                }
            }
            foreach (string a in actions) FindByName(w.Engine.ActiveScene, a)!.SetActive(false);
        }
        // The F1 help covers none of them, the hide switch and the minimap above all, nor any of the stop's, depot's
        // and ferry's actions, and its text is readable.
        string[] controls = ["Sembunyi", "PanelTopMenu", "Minimap", "KacaSpion", steering, "Spidometer", "RemTangan", "Rem", "Gas", "MajuMundur", "TombolAksesori", "PanduArah",
            "ButtonBukaPintu", "ButtonPickup", "ButtonPintuKapal", "ButtonKapal"];
        foreach (string a in (string[])["ButtonBukaPintu", "ButtonPickup", "ButtonPintuKapal", "ButtonKapal"]) FindByName(w.Engine.ActiveScene, a)!.SetActive(true);
        w.Key(Key.F1, true);
        w.Host.RunFrames(1);
        // The release gets a frame of its own, as in PlayWorld.Tap, which keeps the next F1 a
        // separate press that closes the help.
        w.Key(Key.F1, false);
        w.Host.RunFrames(1);
        UiSystem ui = w.Engine.GetSystem<UiSystem>();
        Assert.True(ui.HelpVisible);
        ScreenRect help = ui.HelpBox;
        Assert.True(help.X >= 0f && help.Y >= 0f && help.X + help.Width <= width && help.Y + help.Height <= height, $"help {help} off the {width}×{height} screen");
        foreach (string control in controls) Assert.False(Overlap(help, RectOf(w, control)), $"the help {help} covers {control} {RectOf(w, control)} at {width}×{height}");
        // The bounds are for a screen 1080 pixels high and scale with the height: 720 gives about
        // 11.3 to 20, 2160 gives 34 to 60.
        Assert.InRange(ui.HelpTextSize, 17f * height / 1080f, 30f * height / 1080f);
        w.Key(Key.F1, true);
        w.Host.RunFrames(1);
        w.Key(Key.F1, false);
        Assert.False(ui.HelpVisible);
        foreach (string a in (string[])["ButtonBukaPintu", "ButtonPickup", "ButtonPintuKapal", "ButtonKapal"]) FindByName(w.Engine.ActiveScene, a)!.SetActive(false);

        // The large map covers neither the hide switch nor shows the minimap through it.
        w.Click("TombolPeta");
        Assert.False(FindByName(w.Engine.ActiveScene, "Minimap")!.ActiveInHierarchy);
        Assert.False(Overlap(RectOf(w, "PanelMap"), RectOf(w, "Sembunyi")));
        Assert.False(Overlap(RectOf(w, "Judul"), RectOf(w, "TutupMap")));
        // Its legend says what each mark is, inside the panel and clear of its buttons.
        Assert.Equal(["Bus", "Tujuan", "Kota", "Halte", "Gudang", "Dermaga", "Rel KA"],
            Enumerable.Range(0, 7).Select(i => FindByName(w.Engine.ActiveScene, "Arti" + i)!.GetComponent<UiText>()!.Text));
        ScreenRect legend = RectOf(w, "Legenda"), map = RectOf(w, "PanelMap");
        Assert.True(legend.X >= map.X && legend.Y >= map.Y && legend.X + legend.Width <= map.X + map.Width && legend.Y + legend.Height <= map.Y + map.Height);
        foreach (string b in (string[])["KeTengah", "PerbesarPeta", "PerkecilPeta", "TutupMap"]) Assert.False(Overlap(legend, RectOf(w, b)), $"the legend covers {b}");
    }

    [Fact]
    public void F1_lists_the_driving_keys_and_the_speedometer_reads_R_while_reversing()
    {
        // An empty road: a car queued behind would stop the bus reversing.
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var w = new PlayWorld(store);
        w.GoFromMenu(0, "KeSatu");
        w.Key(Key.F1, true);
        w.Host.RunFrames(1);
        w.Key(Key.F1, false);
        UiSystem ui = w.Engine.GetSystem<UiSystem>();
        Assert.True(ui.HelpVisible);
        string help = string.Join("\n", ui.HelpLines);
        // The H entry pins only the key and the two spaces after it, leaving its wording free.
        foreach (string line in (string[])["W / ↑  Gas", "S / ↓  Rem", "A D / ← →  Belok", "Spasi  Rem tangan", "C  Ganti kamera", "R  Kembali ke jalan", "H  ", "M  Peta besar"])
        {
            Assert.Contains(line, help);
        }

        UiText speed = FindByName(w.Engine.ActiveScene, "Spidometer")!.GetChild(0).GetComponent<UiText>()!;
        // From a standstill S reverses instead of braking, and the speed is negative while the bus
        // rolls back.
        w.Key(Key.S, true);
        w.Host.RunSeconds(3f);
        Assert.True(w.Dynamics.Speed < -1f);
        Assert.EndsWith("gigi R", speed.Text);
        // Off the pedal and still rolling back: still R.
        w.Key(Key.S, false);
        w.Host.RunSeconds(0.3f);
        Assert.True(w.Dynamics.Speed < -0.5f);
        Assert.EndsWith("gigi R", speed.Text);
        w.Key(Key.W, true);
        // Four seconds have to cover both stopping the backward roll and pulling away in first
        // gear.
        w.Host.RunSeconds(4f);
        Assert.EndsWith("gigi 1", speed.Text);
    }

    [Fact]
    public void With_the_controls_hidden_the_keys_still_turn_the_wheel_and_steer_the_bus()
    {
        var w = new PlayWorld();
        w.GoFromMenu(0, "KeSatu");
        w.Click("Sembunyi");
        Assert.Equal(0f, w.Game.PanelSembunyi!.Alpha);
        w.Key(Key.D, true);
        w.Host.RunFrames(30);
        Assert.True(w.Dynamics.SteeringInput > 0.2f, $"steering {w.Dynamics.SteeringInput}");
        w.Key(Key.D, false);
        // With no key held, the steering must come back to the centre within 60 frames, to a
        // tolerance of 0.001.
        w.Host.RunFrames(60);
        Assert.Equal(0f, w.Dynamics.SteeringInput, 0.001f);
    }
}
