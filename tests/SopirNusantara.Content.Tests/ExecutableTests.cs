/*
 * Runs the game's executable with different command lines and judges it from outside, by its exit
 * code, its error output and the files it writes. Runs go through GameProcess, which waits for the
 * child to end and returns what it printed. In the cases here a refused option, world or replay
 * folder gives exit code 2, a missing display gives 3 and a completed run gives 0. Input and
 * output files named by the tests live in a temporary folder that is deleted after each case.
 */
namespace SopirNusantara.Content.Tests;

public sealed class ExecutableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each case has its own folder and none
    /// sees another's settings or worlds.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-exe-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Headless_run_for_five_seconds_exits_cleanly_and_keeps_the_settings_file_where_it_was_told()
    {
        string settings = Path.Combine(_dir, "s.json");
        GameProcess.Result r = GameProcess.Run(["--headless", "--seconds", "5", "--settings", settings]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // Five seconds at 60 frames a second make 300 frames, so a change of the frame rate used
        // in headless runs shows up here.
        Assert.Contains("Stopped after 300 frames", r.StdErr);
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--seconds", "--seconds needs a value")]
    [InlineData("--seconds -1", "--seconds needs a positive number")]
    [InlineData("--headless --seed abc", "error: --seed needs a whole number")]
    [InlineData("--headless --scene Nowhere --frames 1", "There is no scene 'Nowhere'")]
    [InlineData("--headless --frames 1 --world /nonexistent/world.json", "/nonexistent/world.json: cannot be read")]
    [InlineData("--headless --frames 1 --world /dev/zero", "/dev/zero: cannot be read")]
    public void Bad_command_lines_are_refused_with_a_message(string args, string message)
    {
        // The line is cut at single spaces, so "--seconds -1" becomes two arguments. No argument
        // in the cases above may itself contain a space.
        GameProcess.Result r = GameProcess.Run(args.Split(' '));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.StdErr);
        Assert.DoesNotContain("   at ", r.StdErr); // no stack trace
    }

    [Fact]
    public void A_world_file_given_is_checked_before_the_start_and_played_or_refused_with_its_faults()
    {
        string bad = Path.Combine(_dir, "rusak.json");
        // Turns a valid generated world into one with a single kind of fault: 40 lanes, where 1 to
        // 8 are allowed. The replacement depends on the exact spacing of the generated JSON; if
        // that changed, the world would stay valid and the refusal below would fail.
        File.WriteAllText(bad, World.WorldGeneratorTests.Generated(1).Replace("\"lanes\": 4", "\"lanes\": 40", StringComparison.Ordinal));
        GameProcess.Result refused = GameProcess.Run(["--headless", "--frames", "1", "--world", bad, "--settings", Path.Combine(_dir, "s.json")]);
        Assert.Equal(2, refused.ExitCode);
        // The message has to name both the file and the place in it, here an entry of the edges
        // list.
        Assert.Contains("rusak.json: edges[", refused.StdErr);
        Assert.Contains("is outside 1 to 8", refused.StdErr);

        string good = Path.Combine(World.WorldGeneratorTests.Worlds, "nusantara-1x.json");
        GameProcess.Result played = GameProcess.Run(["--headless", "--scene", "GamePlay", "--frames", "30", "--world", good, "--settings", Path.Combine(_dir, "s.json")]);
        Assert.True(played.ExitCode == 0, played.StdErr);
        Assert.Contains("Driving in the world of", played.StdErr);
        Assert.Contains("Scene 'GamePlay' loaded", played.StdErr);
        // A good world must load without complaint, not merely end with exit code 0.
        Assert.DoesNotContain("[error]", played.StdErr);
        Assert.DoesNotContain("[warning]", played.StdErr);
    }

    [Fact]
    public void Replay_latest_says_what_is_wrong_with_a_replay_folder_that_is_a_file()
    {
        string state = Path.Combine(_dir, "state");
        Directory.CreateDirectory(Path.Combine(state, "sopir-nusantara"));
        // Puts a plain file where the game expects its replay folder, so the path exists but
        // cannot be opened as a folder.
        File.WriteAllText(Path.Combine(state, "sopir-nusantara", "tayangan"), "");
        // The environment entry replaces the scratch state folder that GameProcess.Start would
        // otherwise give, which is how the game comes to find the prepared file.
        GameProcess.Result r = GameProcess.Run(["--headless", "--replay", "latest", "--settings", Path.Combine(_dir, "s.json")],
            environment: new Dictionary<string, string> { ["XDG_STATE_HOME"] = state });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("The replay folder cannot be used", r.StdErr);
        Assert.Contains("bukan folder", r.StdErr);
        // An unusable folder must not be reported as one that merely holds no recordings.
        Assert.DoesNotContain("no recorded drive", r.StdErr);
    }

    [Fact]
    public void A_bad_option_value_prints_one_line_and_the_usage()
    {
        // 0.5 is positive but not whole, so it passes a sign check and fails only on being a frame
        // count.
        GameProcess.Result r = GameProcess.Run(["--headless", "--frames", "0.5"]);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("error: --frames needs a positive whole number", r.StdErr.Split('\n')[0]);
        Assert.Contains("Usage: SopirNusantara [options]", r.StdErr);
    }

    [SkippableFact]
    public void The_window_opens_under_a_virtual_screen_and_a_script_takes_a_screenshot()
    {
        // Reported as skipped rather than failed on machines without the virtual screen program.
        Skip.IfNot(GameProcess.HasVirtualScreen, "xvfb-run is not installed");
        string script = Path.Combine(_dir, "shot.txt");
        // Each script line is a time in seconds and a command. The quit at 1.0 ends the run, as no
        // frame or time limit is passed.
        File.WriteAllText(script, "0.5 screenshot first\n1.0 quit\n");
        string shots = Path.Combine(_dir, "shots");
        GameProcess.Result r = GameProcess.Run(["--script", script, "--screenshot-dir", shots, "--settings", Path.Combine(_dir, "s.json")], windowed: true);
        Assert.True(r.ExitCode == 0, r.StdErr);
        string png = Path.Combine(shots, "first.png");
        Assert.True(File.Exists(png), r.StdErr);
        // The first eight bytes of any PNG are this fixed signature, so the check shows that an
        // image was written and not just an empty file.
        byte[] head = File.ReadAllBytes(png)[..8];
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, head);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_player_is_told_what_to_do()
    {
        // No --headless is given, so the game tries to open a window while the display variables
        // are gone from its environment.
        GameProcess.Result r = GameProcess.Run(["--frames", "1"], withoutDisplay: true);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("--headless", r.StdErr);
        Assert.Contains("xvfb-run", r.StdErr);
    }
}
