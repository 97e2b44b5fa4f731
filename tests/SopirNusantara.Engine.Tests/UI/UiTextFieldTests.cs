/*
 * Checks typing into text fields by driving a headless UI with taps, keys and a fake keyboard.
 * Make builds two fields in one canvas and adds the keyboard as an input device; Type then queues
 * text and runs one frame, in which the device hands it to the input. A field has to be tapped
 * before it is typed into, since the text goes to the focused field. The tests compare both the
 * stored value and the text on display, which can differ.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.UI;

/// <summary>A field typed in: only the focused one takes the keyboard, and it keeps only what it allows, as much as it holds.</summary>
public class UiTextFieldTests
{
    /// <summary>Text the keyboard types, handed to the input on the next poll.</summary>
    private sealed class Keyboard : IInputDevice
    {
        public string Next = "";

        public void Poll(InputState input)
        {
            // Appended rather than assigned, so text already gathered in this poll survives. Next
            // is then cleared, or the same text would be typed again a frame later.
            input.TypedText += Next;
            Next = "";
        }
    }

    /// <summary>
    /// The callback fills a and b while the UiWorld constructor loads the scene, so both are set on
    /// return. setUp reaches only field A, before its first frame.
    /// </summary>
    private static (UiWorld World, UiTextField A, UiTextField B, Keyboard Keys) Make(Action<UiTextField>? setUp = null)
    {
        UiTextField a = null!, b = null!;
        var w = new UiWorld((_, canvas) =>
        {
            foreach ((string name, float y) in (ReadOnlySpan<(string, float)>)[("Satu", 100f), ("Dua", 300f)])
            {
                // Satu covers x 100 to 500 and y 100 to 180, Dua y 300 to 380, so they never
                // overlap.
                UiRect r = UiBuilder.Element(canvas, name, Vector2.Zero, Vector2.Zero, new Vector2(100f, y), new Vector2(400f, 80f));
                UiBuilder.Image(r, Vector4.One);
                UiTextField f = r.Owner.AddComponent<UiTextField>();
                f.Display = UiBuilder.Text(UiBuilder.Fill(r.Owner, "Teks"), "");
                if (name == "Satu") a = f;
                else b = f;
            }
            setUp?.Invoke(a);
        });
        var keys = new Keyboard();
        w.Engine.Input.AddDevice(keys);
        return (w, a, b, keys);
    }

    private static void Type(UiWorld w, Keyboard keys, string text)
    {
        keys.Next = text;
        w.Frames(1);
    }

    /// <summary>
    /// The second "max 5" row shows that the limit counts whole letters, not chars: the emoji alone
    /// takes two chars, yet all five letters are kept.
    /// </summary>
    [Theory]
    [InlineData("", "Budi Santoso", "Budi Santoso", "Budi Santoso|")]
    [InlineData("max 5", "Jakarta", "Jakar", "Jakar|")]
    [InlineData("digits and dots", "192.168.a1.20\t", "192.168.1.20", "192.168.1.20|")]
    [InlineData("secret", "rahasia", "rahasia", "•••••••|")]
    [InlineData("", "a\u0000b\u001bc\r\n", "abc", "abc|")]
    [InlineData("max 5", "éé🚌é̈x", "éé🚌é̈x", "éé🚌é̈x|")]
    public void The_focused_field_keeps_what_it_allows_up_to_its_length_and_shows_it(string kind, string typed, string value, string shown)
    {
        var (w, a, b, keys) = Make(f =>
        {
            if (kind == "max 5") f.MaxLength = 5;
            if (kind == "digits and dots") f.Allows = c => c is >= '0' and <= '9' or '.';
            if (kind == "secret") f.Secret = true;
        });
        // Taps count y downwards, the canvas upwards: 1080 - 140 is the middle of Satu, 100 plus
        // half its height of 80.
        w.Tap(200f, 1080f - 140f);
        Assert.True(a.Focused);
        Type(w, keys, typed);
        Assert.Equal(value, a.Value);
        Assert.Equal(shown, a.Display!.Text);
        Assert.Equal("", b.Value);
    }

    [Fact]
    public void Backspace_takes_off_a_whole_letter_a_click_on_another_field_moves_the_keyboard_and_Enter_lets_it_go()
    {
        var (w, a, b, keys) = Make();
        a.Placeholder = "Sopir";
        w.Frames(1);
        Assert.Equal("Sopir", a.Display!.Text);
        w.Tap(200f, 1080f - 140f);
        Type(w, keys, "Andé");
        w.Engine.Input.SetKey(Key.Backspace, true);
        w.Frames(1);
        w.Engine.Input.SetKey(Key.Backspace, false);
        w.Frames(1);
        Assert.Equal("And", a.Value);

        w.Tap(200f, 1080f - 340f);
        Assert.True(b.Focused);
        Assert.False(a.Focused);
        Type(w, keys, "xy");
        Assert.Equal(("And", "xy"), (a.Value, b.Value));
        Assert.Equal("And", a.Display.Text);

        // Enter is left held down while "z" is typed: focus went in the frame before, so the
        // letter lands nowhere.
        w.Engine.Input.SetKey(Key.Enter, true);
        w.Frames(1);
        Type(w, keys, "z");
        Assert.False(b.Focused);
        Assert.Equal("xy", b.Value);
    }
}
