/*
 * Checks that a button bound by method name calls one operation when it goes down and another when
 * it is let go, whichever way it is worked. Make builds a world with one button and a component
 * that logs its calls, and the tests compare that log after running frames. Input has to be
 * followed by frames, since the UI acts on it while a frame runs.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.UI;

/// <summary>A control's press and release bound to two named operations of the scene.</summary>
public class PressBindingTests
{
    private sealed class LookAround : Component
    {
        public readonly List<string> Calls = [];

        public void LihatKanan() => Calls.Add("kanan");

        public void BerhentiLihat() => Calls.Add("berhenti");
    }

    /// <summary>
    /// The scene callback fills the two locals, and they are returned after the UiWorld
    /// constructor, so the callback has to run inside that constructor. The null! values only
    /// satisfy the compiler until then.
    /// </summary>
    private static (UiWorld World, UiButton Button, LookAround Target) Make()
    {
        UiButton button = null!;
        LookAround target = null!;
        var w = new UiWorld((_, canvas) =>
        {
            target = canvas.Scene!.CreateObject("Kamera").AddComponent<LookAround>();
            button = UiWorld.Button(canvas, "TombolKanan", 100f, 100f, 200f, 200f);
            button.Shortcut = Key.E;
            button.OnPressCall(target.Owner, nameof(LookAround.LihatKanan), nameof(LookAround.BerhentiLihat));
        });
        return (w, button, target);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("key")]
    [InlineData("script")]
    public void Holding_calls_the_press_operation_once_and_letting_go_the_release_operation(string how)
    {
        var (w, _, target) = Make();
        Action down, up;
        switch (how)
        {
            case "pointer":
                // Touches count y down from the top, while the button covers 100 to 300 on both
                // axes with y up. Its centre, 200 up, is therefore 1080 - 200 = 880 down.
                down = () => w.Touch.Press(200f, 1080f - 200f);
                up = () => w.Touch.Release(200f, 1080f - 200f);
                break;
            case "key":
                down = () => w.Engine.Input.SetKey(Key.E, true);
                up = () => w.Engine.Input.SetKey(Key.E, false);
                break;
            default:
                down = () => w.Engine.ScriptVerbs["press"](["TombolKanan"]);
                up = () => w.Engine.ScriptVerbs["release"](["TombolKanan"]);
                break;
        }
        down();
        // Ten frames of holding must still leave one "kanan" in the log, so the call belongs to
        // the change to pressed and does not repeat per frame.
        w.Frames(10);
        Assert.Equal(["kanan"], target.Calls);
        up();
        w.Frames(2);
        Assert.Equal(["kanan", "berhenti"], target.Calls);
    }

    [Fact]
    public void A_control_hidden_while_held_still_calls_the_release_operation()
    {
        var (w, button, target) = Make();
        w.Touch.Press(200f, 1080f - 200f);
        w.Frames(2);
        // No touch release is sent, so the "berhenti" call can come only from hiding the button.
        // Without it an operation begun by the press would keep going.
        button.Owner.SetActive(false);
        w.Frames(2);
        Assert.Equal(["kanan", "berhenti"], target.Calls);
    }
}
