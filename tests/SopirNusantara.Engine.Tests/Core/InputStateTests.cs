/*
 * Checks the input layer both directly on an InputState and through a TestWorld with an empty
 * scene. Keys, axes, buttons and pointers are written by hand, frames are run where an edge or a
 * bound key needs them, and the state is read back. The script tests turn text into commands with
 * InputScript.Parse, add a ScriptPlayer as a device and let game time run past the script's times.
 * Bad scripts fail in two places: a line without a usable time makes Parse throw, while a bad verb
 * or argument only shows up as a warning when its line is played.
 */
using SopirNusantara.TestKit;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Core;

public class InputStateTests
{
    [Fact]
    public void Registering_an_axis_replaces_the_one_of_the_same_name_and_an_unknown_axis_reads_zero_and_is_registered()
    {
        var input = new InputState();
        // HasAxis has to be asked before GetAxis here, because reading an unknown axis registers
        // it as a side effect.
        Assert.False(input.HasAxis("Gas"));
        Assert.Equal(0f, input.GetAxis("Gas"));
        Assert.True(input.HasAxis("Gas"));

        VirtualAxis first = input.RegisterAxis("Sideways");
        first.Value = 0.5f;
        VirtualAxis second = input.RegisterAxis("Sideways");
        Assert.Equal(0f, input.GetAxis("Sideways"));
        second.Value = -0.25f;
        Assert.Equal(-0.25f, input.GetAxis("Sideways"));
        // The replaced handle is detached: writing 1 to it must leave the axis at the -0.25 set
        // through the second handle.
        first.Value = 1f;
        Assert.Equal(-0.25f, input.GetAxis("Sideways"));

        input.UnregisterAxis("Sideways");
        Assert.False(input.HasAxis("Sideways"));
    }

    [Fact]
    public void Keys_and_controls_add_up_on_an_axis_and_buttons_report_their_edges()
    {
        var world = new TestWorld(_ => { });
        InputState input = world.Engine.Input;
        input.BindAxisKeys("Sideways", Key.A, Key.D);
        input.BindButton("Hop", Key.Space);
        // D is the positive key, so one frame later the axis reads 1. SetAxis then counts without
        // another frame and is added to the key: 1 - 0.5 = 0.5. Releasing D takes away only the
        // key's part and leaves -0.5.
        input.SetKey(Key.D, true);
        world.Frames(1);
        Assert.Equal(1f, input.GetAxis("Sideways"));
        input.SetAxis("Sideways", -0.5f);
        Assert.Equal(0.5f, input.GetAxis("Sideways"));
        input.SetKey(Key.D, false);
        world.Frames(1);
        Assert.Equal(-0.5f, input.GetAxis("Sideways"));

        // The down edge lasts one frame: the first frame reports it, the second still reports the
        // button as held but no longer as just pressed. The release shows up in the same way, in
        // the frame after the write.
        input.SetKey(Key.Space, true);
        world.Frames(1);
        Assert.True(input.GetButtonDown("Hop"));
        Assert.True(input.GetKeyDown(Key.Space));
        world.Frames(1);
        Assert.True(input.GetButton("Hop"));
        Assert.False(input.GetButtonDown("Hop"));
        input.SetKey(Key.Space, false);
        world.Frames(1);
        Assert.True(input.GetButtonUp("Hop"));
        Assert.False(input.GetButton("Hop"));

        // "Wave" was never bound to a key, and the value is readable without running a frame.
        input.SetButton("Wave", true);
        Assert.True(input.GetButton("Wave"));
    }

    [Fact]
    public void A_pointer_written_between_frames_goes_down_and_up_in_the_next_frames()
    {
        var world = new TestWorld(_ => { });
        Pointer mouse = world.Engine.Input.Mouse;
        world.Engine.Input.SetPointer(0, new System.Numerics.Vector2(10f, 20f), true);
        world.Frames(1);
        Assert.True(mouse.WentDown);
        // The pointer stays pressed, so this frame has no new down edge, only a movement of 15 -
        // 10 = 5.
        world.Engine.Input.SetPointer(0, new System.Numerics.Vector2(15f, 20f), true);
        world.Frames(1);
        Assert.False(mouse.WentDown);
        Assert.Equal(5f, mouse.Delta.X);
        world.Engine.Input.SetPointer(0, new System.Numerics.Vector2(15f, 20f), false);
        world.Frames(1);
        Assert.True(mouse.WentUp);
    }

    [Fact]
    public void A_script_replays_keys_axes_and_pointers_in_game_time_and_reports_bad_lines()
    {
        var world = new TestWorld(_ => { });
        List<ScriptCommand> script = InputScript.Parse("""
            # a comment
            0.10 key down W
            +0.40 axis Sideways -0.5
            0.60 pointer press 100 200
            0.70 pointer move 150 200
            0.80 key up W
            0.80 key sideways W
            0.90 flap wings
            1.00 quit
            """);
        world.Engine.Input.AddDevice(new ScriptPlayer(world.Engine, script, "/tmp"));
        InputState input = world.Engine.Input;
        input.BindAxisKeys("Push", Key.S, Key.W);

        // The checks fall at about 0.2, 0.55, 0.65, 0.75 and 1.75 seconds, between the times of
        // the script lines, so a frame of rounding does not change what each one sees.
        world.Host.RunSeconds(0.2f);
        Assert.Equal(1f, input.GetAxis("Push"));
        world.Host.RunSeconds(0.35f);
        Assert.Equal(-0.5f, input.GetAxis("Sideways"));
        world.Host.RunSeconds(0.1f);
        Assert.True(input.Mouse.IsDown);
        world.Host.RunSeconds(0.1f);
        Assert.Equal(150f, input.Mouse.Position.X);
        world.Host.RunSeconds(1f);
        Assert.Equal(0f, input.GetAxis("Push"));
        Assert.True(world.Engine.QuitRequested);
        // The two warnings come from "key sideways W" and "flap wings". Parse let both through,
        // and the later quit still ran.
        Assert.Equal(2, world.Log.Count(LogLevel.Warning, "script line"));
    }

    /// <summary>
    /// A time that is missing, not finite or earlier than the one before refuses the whole script
    /// instead of skipping a line. The message starts with the name given to Parse and the number
    /// of the line at fault, 2 in the NaN case.
    /// </summary>
    [Theory]
    [InlineData("abc key down W", "is not a time")]
    [InlineData("1 key down W\n0.5 key up W", "goes back")]
    [InlineData("3", "expected 'TIME VERB ARGS'")]
    [InlineData("1 key down W\nNaN key up W\n2 quit", "drive.txt:2: 'NaN' is not a time")]
    [InlineData("+Infinity quit", "is not a time")]
    public void A_malformed_script_is_refused_with_its_line(string text, string message)
    {
        FormatException e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "drive.txt"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("drive.txt:", e.Message);
    }

    /// <summary>
    /// Each line has a valid time, so Parse accepts it and the fault is found when the line is
    /// played. 99999999999 does not fit a 32-bit integer, and "3" and "W,A" are forms that .NET's
    /// own enum parsing would accept as key values.
    /// </summary>
    [Theory]
    [InlineData("quality 99999999999", "quality level '99999999999' is not a whole number from 0 to 3")]
    [InlineData("quality -1", "quality level '-1' is not a whole number from 0 to 3")]
    [InlineData("time 99999999999:00", "hour '99999999999' is not a whole number from 0 to 23")]
    [InlineData("time 12:75", "minute '75'")]
    [InlineData("time 1:2:3:4", "not a time of day")]
    [InlineData("pointer press 10 10 99999999999", "pointer id '99999999999'")]
    [InlineData("pointer press 10 NaN", "'NaN' is not a number")]
    [InlineData("key tap 3", "'3' is not a key name")]
    [InlineData("key down None", "'None' is not a key name")]
    [InlineData("key down W,A", "'W,A' is not a key name")]
    [InlineData("axis Horizontal NaN", "'NaN' is not a number")]
    [InlineData("tilt 0 0", "a value is missing")]
    [InlineData("hold", "hold needs a control name and seconds")]
    public void A_bad_line_is_reported_with_its_number_and_skipped_and_the_script_goes_on(string line, string message)
    {
        var world = new TestWorld(_ => { });
        world.Engine.GetSystem<RenderSystem>();
        world.Engine.GetSystem<UiSystem>();
        List<ScriptCommand> script = InputScript.Parse($"0.1 key down W\n0.2 {line}\n0.3 key down A\n0.4 quit");
        world.Engine.Input.AddDevice(new ScriptPlayer(world.Engine, script, "/tmp"));

        world.Host.RunSeconds(0.5f);

        var (level, text) = Assert.Single(world.Log.Lines, l => l.Message.StartsWith("script line", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, level);
        Assert.StartsWith("script line 2:", text);
        Assert.Contains(message, text);
        Assert.True(world.Engine.Input.GetKey(Key.A), "the line after the bad one still runs");
        Assert.True(world.Engine.QuitRequested);
        // The level must still be 2: a refused "quality -1" or "quality 99999999999" is not
        // clamped to 0 or 3.
        Assert.Equal(2, world.Engine.GetSystem<RenderSystem>().Quality.LevelIndex);
    }
}
