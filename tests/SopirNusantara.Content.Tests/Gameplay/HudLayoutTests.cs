using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

public class HudLayoutTests
{
    private static SceneObject Find(PlayWorld w, string name)
    {
        SceneObject? found = null;
        w.Engine.ActiveScene.Walk(o => { if (found == null && o.Name == name) found = o; });
        return found!;
    }

    private static bool Shown(PlayWorld w, string name) => Find(w, name).GetComponent<UiRect>()!.IsVisible;

    private static ScreenRect RectOf(PlayWorld w, string name) => Find(w, name).GetComponent<UiRect>()!.Layout.Rect;

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static readonly string[] TouchOnly = ["Gas", "Rem", "RemTangan", "Setir", "TombolKlakson", "TombolTelolet", "MajuMundur"];

    [Fact]
    public void Keys_fold_the_touch_controls_into_the_compact_layout_and_a_click_brings_them_back()
    {
        var w = new PlayWorld();
        w.GoFromMenu(0, "KeSatu");
        // The menu was clicked through: the drive starts with the touch controls.
        Assert.All(TouchOnly, n => Assert.True(Shown(w, n), n));

        // The pedal keys alone leave them: the mouse may be on the on-screen wheel.
        w.Key(Key.W, true);
        w.Host.RunFrames(2);
        Assert.All(TouchOnly, n => Assert.True(Shown(w, n), n));
        // Steering from the keys folds them.
        w.Tap(Key.D);
        Assert.All(TouchOnly, n => Assert.False(Shown(w, n), n));
        // What the compact layout keeps, the accessory buttons as a row of icons beside the speed.
        foreach (string n in (string[])["Spidometer", "TombolAksesori", "TombolLampuUtama", "Minimap", "PanelTopMenu", "Sembunyi"]) Assert.True(Shown(w, n), n);
        Assert.True(RectOf(w, "TombolAksesori").Width > RectOf(w, "TombolAksesori").Height * 4f, "the accessories are not a row");
        // The folded controls still answer their keys: the horn's key is among the shortcuts.
        w.Key(Key.W, false);
        w.Tap(Key.F1);
        Assert.Contains(w.Engine.GetSystem<UiSystem>().HelpLines, l => l.Contains("Klakson", StringComparison.Ordinal));
        w.Tap(Key.F1);

        // The first click on the screen brings them back.
        w.Engine.Input.SetPointer(0, new Vector2(640f, 400f), true);
        w.Host.RunFrames(2);
        w.Engine.Input.SetPointer(0, new Vector2(640f, 400f), false);
        w.Host.RunFrames(1);
        Assert.All(TouchOnly, n => Assert.True(Shown(w, n), n));

        // In the compact layout the hide switch's key brings them back too, and they stay while driving on the keys.
        w.Tap(Key.A);
        Assert.False(Shown(w, "Gas"));
        w.Tap(Key.U);
        Assert.True(Shown(w, "Gas"));
        w.Tap(Key.A);
        Assert.True(Shown(w, "Gas"));
        // Pressed again, the switch hides the controls as it always did.
        w.Tap(Key.U);
        Assert.Equal(0f, w.Game.PanelSembunyi!.Alpha);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_setting_pins_one_layout_whatever_the_last_device(int setting, bool touch)
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerSettings.HudLayout.Key, setting);
        var w = new PlayWorld(store);
        w.GoFromMenu(0, "KeSatu");
        Assert.Equal(touch, Shown(w, "Gas"));
        w.Tap(Key.D);
        Assert.Equal(touch, Shown(w, "Gas"));
        w.Engine.Input.SetPointer(0, new Vector2(640f, 400f), true);
        w.Host.RunFrames(2);
        w.Engine.Input.SetPointer(0, new Vector2(640f, 400f), false);
        w.Host.RunFrames(1);
        Assert.Equal(touch, Shown(w, "Gas"));
    }

    [Theory]
    [InlineData(1280, 720, 2)]
    [InlineData(1920, 1080, 2)]
    [InlineData(3840, 2160, 2)]
    [InlineData(1280, 720, 1)]
    public void The_compact_layout_and_the_cab_view_keep_the_speed_clear_of_the_other_panels_and_the_dashboard(int width, int height, int setting)
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerSettings.HudLayout.Key, setting);
        var w = new PlayWorld(store);
        w.Engine.Screen.Width = width;
        w.Engine.Screen.Height = height;
        w.GoFromMenu(0, "KeSatu");
        w.Engine.FindFirst<CameraController>()!.CameraSopir();
        foreach (string a in (string[])["ButtonBukaPintu", "ButtonPickup"]) Find(w, a).SetActive(true);
        w.Host.RunFrames(2);
        List<string> shown = ["Sembunyi", "PanelTopMenu", "Minimap", "KacaSpion", "Spidometer", "TombolAksesori", "PanduArah", "ButtonBukaPintu", "ButtonPickup"];
        if (setting == 1) shown.AddRange(["Setir", "Gas", "Rem", "RemTangan", "MajuMundur", "TombolKlakson", "TombolTelolet"]);
        for (int i = 0; i < shown.Count; i++)
        {
            for (int j = i + 1; j < shown.Count; j++)
            {
                Assert.False(Overlap(RectOf(w, shown[i]), RectOf(w, shown[j])), $"{shown[i]} overlaps {shown[j]} at {width}×{height}");
            }
        }
        // The dashboard takes the lower half of the cab view's middle: the speed sits in the upper half.
        ScreenRect speed = RectOf(w, "Spidometer");
        Assert.True(speed.Y > height * 0.5f, $"the speed box {speed} is on the dashboard at {width}×{height}");
    }
}
