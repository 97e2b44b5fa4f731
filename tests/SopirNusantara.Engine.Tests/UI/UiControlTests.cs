/*
 * Works UI controls through touches, keys and timed script lines, and checks what reaches the
 * input axes, the click handlers and the renderer. Tests build their canvas in the callback given
 * to UiWorld, which also fills in locals such as the menu, the lamp and the ad panel. They then
 * queue a touch, set a key or load a script, and run frames before looking, because queued touches
 * are applied only when a frame polls them. A group with alpha 0 serves as the hidden state: its
 * controls are not drawn, clicked or listed in the help.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.UI;

public class UiControlTests
{
    /// <summary>A stand-in for a scene controller whose operations the menu's buttons are bound to by name.</summary>
    private sealed class Counter : Component
    {
        public int Plays;
        public void TombolPlay() => Plays++;
    }

    /// <summary>
    /// Builds a 200 by 300 control that puts value on axis while it is held, by pointer or by key.
    /// Several may share an axis, and their values add up.
    /// </summary>
    private static UiHoldControl Pedal(SceneObject canvas, string name, float x, string axis, float value, Key key = Key.None)
    {
        UiRect r = UiBuilder.Element(canvas, name, Vector2.Zero, Vector2.Zero, new Vector2(x, 0), new Vector2(200, 300));
        UiBuilder.Image(r, Vector4.One);
        UiHoldControl h = r.Owner.AddComponent<UiHoldControl>();
        h.Axis = axis;
        h.Value = value;
        h.Shortcut = key;
        return h;
    }

    [Fact]
    public void A_hold_control_sets_its_axis_while_held_and_releases_it_to_zero()
    {
        var w = new UiWorld((_, canvas) =>
        {
            Pedal(canvas, "Kiri", 0, "Sideways", -1f);
            Pedal(canvas, "Kanan", 300, "Sideways", 1f, Key.K);
            Pedal(canvas, "Gas", 1700, "Push", 1f);
        });
        InputState input = w.Engine.Input;
        w.Touch.Press(1800, 900);
        w.Frames(1);
        Assert.Equal(1f, input.GetVirtualAxis("Push"));
        w.Frames(30);
        Assert.Equal(1f, input.GetVirtualAxis("Push"));
        w.Touch.Release(1800, 900);
        w.Frames(1);
        Assert.Equal(0f, input.GetVirtualAxis("Push"));

        // Left by finger, right by key: together they cancel; letting go of the key leaves the left held.
        w.Touch.Press(100, 900, 1);
        w.Frames(1);
        Assert.Equal(-1f, input.GetVirtualAxis("Sideways"));
        input.SetKey(Key.K, true);
        w.Frames(1);
        Assert.Equal(0f, input.GetVirtualAxis("Sideways"));
        input.SetKey(Key.K, false);
        w.Frames(1);
        Assert.Equal(-1f, input.GetVirtualAxis("Sideways"));

        // Hiding the panel under a held finger lets the axis go.
        w.Canvas.Owner.Find("Kiri")!.SetActive(false);
        w.Frames(1);
        // Finger 1 was never released, so this zero comes from hiding the control and not from the
        // touch.
        Assert.Equal(0f, input.GetVirtualAxis("Sideways"));
    }

    [Fact]
    public void Script_verbs_click_press_hold_and_release_controls_by_name()
    {
        Counter menu = null!;
        var w = new UiWorld((_, canvas) =>
        {
            menu = canvas.AddComponent<Counter>();
            UiWorld.Button(canvas, "TombolMain", 800, 400, 300, 120).OnClickCall(canvas, nameof(Counter.TombolPlay));
            UiButton hidden = UiWorld.Button(canvas, "TombolSembunyi", 0, 0, 100, 100);
            hidden.OnClickCall(canvas, nameof(Counter.TombolPlay));
            hidden.Owner.AddComponent(new UiGroup { Alpha = 0f });
            Pedal(canvas, "Gas", 1700, "Push", 1f);
            Pedal(canvas, "Rem", 1400, "Push", -1f);
        });
        InputState input = w.Engine.Input;
        // Each line is a time in seconds, a verb and a control name. The checks below stand at
        // least 0.05 s away from the scripted times, so the exact frame on which a verb lands does
        // not matter.
        w.Script("""
            0.1 click TombolMain
            0.2 click TombolSembunyi
            0.3 click TidakAda
            0.5 hold Gas 0.5
            1.5 press Rem
            2.0 release Rem
            """);
        w.World.Host.RunSeconds(0.25f);
        Assert.Equal(1, menu.Plays);
        w.World.Host.RunSeconds(0.2f);
        // Time is now 0.45 s. The hidden button and the missing name have both been tried; neither
        // adds a play, and each leaves a warning.
        Assert.Equal(1, menu.Plays);
        Assert.Contains(w.World.Log.Lines, e => e.Level == LogLevel.Warning && e.Message.Contains("'TombolSembunyi'") && e.Message.Contains("not shown"));
        Assert.Contains(w.World.Log.Lines, e => e.Level == LogLevel.Warning && e.Message.Contains("'TidakAda'") && e.Message.Contains("no UI control"));

        w.World.Host.RunSeconds(0.1f); // 0.55 s
        Assert.Equal(1f, input.GetVirtualAxis("Push"));
        w.World.Host.RunSeconds(0.4f); // 0.95 s: still held
        Assert.Equal(1f, input.GetVirtualAxis("Push"));
        w.World.Host.RunSeconds(0.1f); // 1.05 s: let go after half a second
        Assert.Equal(0f, input.GetVirtualAxis("Push"));
        w.World.Host.RunSeconds(0.5f); // 1.55 s
        // Only Rem is pressed now, with value -1; the hold on Gas ended at 0.5 + 0.5 = 1 s.
        Assert.Equal(-1f, input.GetVirtualAxis("Push"));
        w.World.Host.RunSeconds(0.5f); // 2.05 s
        Assert.Equal(0f, input.GetVirtualAxis("Push"));
    }

    [Fact]
    public void A_shortcut_key_works_its_shown_button_and_the_help_lists_it()
    {
        var renderer = new RecordingRenderer();
        int clicks = 0;
        UiButton lamp = null!;
        var w = new UiWorld((_, canvas) =>
        {
            lamp = UiWorld.Button(canvas, "TombolLampu", 0, 0, 100, 100, () => clicks++);
            lamp.Shortcut = Key.L;
            lamp.HelpText = "Lampu utama";
        });
        w.Ui.Renderer = renderer;
        InputState input = w.Engine.Input;
        input.SetKey(Key.L, true);
        w.Frames(3);
        input.SetKey(Key.L, false);
        w.Frames(1);
        // The key was down for three frames but clicks once: the press counts, not each frame it
        // is held.
        Assert.Equal(1, clicks);

        input.SetKey(Key.F1, true);
        renderer.Frame(w);
        input.SetKey(Key.F1, false);
        renderer.Frame(w);
        Assert.True(w.Ui.HelpVisible);
        Assert.Contains("L  Lampu utama", renderer.Help);

        // Hidden, the button neither answers its key nor shows in the help.
        lamp.Owner.AddComponent(new UiGroup { Alpha = 0f });
        // L was released earlier, so this is a new press. The help is still open, so the missing
        // entry is due to the hidden button.
        input.SetKey(Key.L, true);
        renderer.Frame(w);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("L  Lampu utama", renderer.Help);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_zero_draws_nothing()
    {
        var renderer = new RecordingRenderer();
        UiGroup outer = null!;
        var w = new UiWorld((_, canvas) =>
        {
            UiRect panel = UiBuilder.Fill(canvas, "PanelSembunyi");
            outer = panel.Owner.AddComponent(new UiGroup { Alpha = 0.5f });
            UiRect inner = UiBuilder.Fill(panel.Owner, "Dalam");
            inner.Owner.AddComponent(new UiGroup { Alpha = 0.5f });
            UiBuilder.Image(inner, new Vector4(1, 1, 1, 0.8f));
            UiBuilder.Text(UiBuilder.Fill(inner.Owner, "Judul"), "Halo", 40, TextAlign.Center);
        });
        w.Ui.Renderer = renderer;
        renderer.Frame(w);
        // The image has 0.5 * 0.5 * its own 0.8 = 0.2, the text 0.5 * 0.5 = 0.25. The outer panel
        // has no image and so is not in the list; rounding hides float error.
        Assert.Equal([("Dalam", 0.2f), ("Judul:Halo", 0.25f)], renderer.Drawn.Select(d => (d.Name, MathF.Round(d.Color.W, 4))));
        // 0.5 - 1 is -0.5, so a group taken below zero must draw nothing too; adding 1 again
        // brings both elements back.
        outer.Alpha -= 1f;
        renderer.Frame(w);
        Assert.Empty(renderer.Drawn);
        outer.Alpha += 1f;
        renderer.Frame(w);
        Assert.Equal(2, renderer.Drawn.Count);
    }

    /// <summary>
    /// The buttons exist only as calls: each pass declares them anew, and Button returns true on
    /// the pass in which its click completes.
    /// </summary>
    private sealed class AdDebug : Component, IDebugPanelClient
    {
        public int ShowBanner, HideBanner;
        public void OnDebugPanel(DebugPanel panel)
        {
            if (panel.Button(20, 160, 100, 60, "Show Banner")) ShowBanner++;
            if (panel.Button(200, 160, 100, 60, "Hide Banner")) HideBanner++;
        }
    }

    [Fact]
    public void Debug_buttons_click_in_pixels_from_the_top_left_and_keep_the_press_from_the_ui_beneath()
    {
        var renderer = new RecordingRenderer();
        AdDebug ads = null!;
        int beneath = 0;
        var w = new UiWorld((_, canvas) =>
        {
            ads = canvas.AddComponent<AdDebug>();
            UiBuilder.Image(UiBuilder.Fill(canvas, "Latar"), Vector4.One);
            canvas.Find("Latar")!.AddComponent<UiButton>().Clicked += () => beneath++;
        });
        w.Ui.Renderer = renderer;
        w.Ui.Debug.Add(ads);
        renderer.Frame(w);
        Assert.Equal([(20f, 160f), (200f, 160f)], renderer.DebugButtons.Select(b => (b.X, b.Y)));

        w.Tap(60, 190);
        // The tuple reads show, hide, beneath. (60, 190) lies in the first button, x 20 to 120 and
        // y 160 to 220, and the full-size button under it must not get the click.
        Assert.Equal((1, 0, 0), (ads.ShowBanner, ads.HideBanner, beneath));
        w.Tap(60, 300);
        // y 300 is below both debug buttons, so the tap goes through to the background.
        Assert.Equal((1, 0, 1), (ads.ShowBanner, ads.HideBanner, beneath));
        // Down on one button and up on the other clicks neither.
        w.Touch.Press(60, 190);
        w.Frames(1);
        w.Touch.Release(250, 190);
        w.Frames(2);
        Assert.Equal((1, 0, 1), (ads.ShowBanner, ads.HideBanner, beneath));

        // A script finds a debug button by its label, spaces included.
        w.Script("0 click Hide Banner");
        w.Frames(2);
        Assert.Equal((1, 1, 1), (ads.ShowBanner, ads.HideBanner, beneath));
    }
}
