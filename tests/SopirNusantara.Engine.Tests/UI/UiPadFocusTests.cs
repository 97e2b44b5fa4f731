/*
 * Checks moving a focus between buttons with a gamepad, and clicking the focused one. Grid builds
 * four shown buttons and a hidden one that log their clicks, and Push plays a short press of a pad
 * button. The first direction given only makes the focus appear; later ones move it. The tests
 * then compare the focused button and the click log, which also shows that moving the focus clicks
 * nothing.
 */
namespace SopirNusantara.Engine.Tests.UI;

public class UiPadFocusTests
{
    /// <summary>A 2×2 grid of buttons (A B over C D) and a hidden one; clicks are written down.</summary>
    private static (UiWorld W, Dictionary<string, UiButton> Buttons, List<string> Clicks) Grid()
    {
        var buttons = new Dictionary<string, UiButton>();
        var clicks = new List<string>();
        var w = new UiWorld((_, c) =>
        {
            // B stands 20 units higher than A, yet the first focus must land on A, so the choice
            // cannot rest on height alone.
            foreach (var (name, x, y) in (ReadOnlySpan<(string, float, float)>)[("A", 100f, 700f), ("B", 900f, 720f), ("C", 100f, 200f), ("D", 900f, 200f)])
            {
                buttons[name] = UiWorld.Button(c, name, x, y, 300f, 150f, () => clicks.Add(name));
            }
            // It lies to the right of B in the same row, so pushing right twice would end here if
            // hidden buttons were counted.
            buttons["Hidden"] = UiWorld.Button(c, "Hidden", 1500f, 700f, 300f, 150f, () => clicks.Add("Hidden"));
            buttons["Hidden"].Owner.SetActive(false);
        });
        return (w, buttons, clicks);
    }

    /// <summary>
    /// One frame down and one frame up make a complete press, so the next push of the same button
    /// counts as new and is not taken for a held one.
    /// </summary>
    private static void Push(UiWorld w, GamepadButton b)
    {
        w.Engine.Input.SetGamepadButton(b, true);
        w.Frames(1);
        w.Engine.Input.SetGamepadButton(b, false);
        w.Frames(1);
    }

    [Theory]
    // Pushes after the first (which only shows the focus on the top-left button), and where the focus ends.
    [InlineData(new GamepadButton[0], "A")]
    [InlineData(new[] { GamepadButton.DPadRight }, "B")]
    [InlineData(new[] { GamepadButton.DPadDown }, "C")]
    [InlineData(new[] { GamepadButton.DPadRight, GamepadButton.DPadDown }, "D")]
    [InlineData(new[] { GamepadButton.DPadRight, GamepadButton.DPadRight }, "B")]
    [InlineData(new[] { GamepadButton.DPadUp, GamepadButton.DPadLeft }, "A")]
    public void The_d_pad_moves_the_focus_to_the_nearest_shown_button_that_way_and_the_lower_button_clicks_it(GamepadButton[] pushes, string ends)
    {
        var (w, buttons, clicks) = Grid();
        Push(w, GamepadButton.DPadDown);
        foreach (GamepadButton p in pushes) Push(w, p);
        Assert.Same(buttons[ends], w.Ui.PadFocus.Focused);
        Assert.True(buttons[ends].HasPadFocus);
        // The hidden button is in the dictionary too, so this also proves that the flag was
        // cleared on the buttons left behind.
        Assert.Single(buttons.Values, b => b.HasPadFocus);
        Push(w, GamepadButton.South);
        Assert.Equal([ends], clicks);
    }

    [Fact]
    public void The_stick_moves_it_too_repeating_while_held_and_a_focused_button_that_is_hidden_loses_it()
    {
        var (w, buttons, clicks) = Grid();
        // A positive LeftY means down: from A the held stick goes on to C.
        w.Engine.Input.SetGamepadAxis(GamepadAxis.LeftY, 0.9f);
        w.Frames(1);
        Assert.Same(buttons["A"], w.Ui.PadFocus.Focused);
        // Held down: after the repeat delay it steps on to C.
        w.World.Host.RunSeconds(0.6f);
        Assert.Same(buttons["C"], w.Ui.PadFocus.Focused);
        w.Engine.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        w.Frames(1);

        buttons["C"].Owner.SetActive(false);
        w.Frames(2);
        Assert.Null(w.Ui.PadFocus.Focused);
        Assert.False(buttons["C"].HasPadFocus);
        // The lower button must do nothing without a focus, rather than click the button that last
        // had it.
        Push(w, GamepadButton.South);
        Assert.Empty(clicks);

        // Switched off (the pad drives), nothing is focused or clicked.
        w.Ui.PadFocus.Enabled = false;
        Push(w, GamepadButton.DPadDown);
        Push(w, GamepadButton.South);
        Assert.Null(w.Ui.PadFocus.Focused);
        Assert.Empty(clicks);
    }
}
