/*
 * Pins down which command lines HostOptions.Parse accepts. Refusals are checked through the
 * exception: its type, a fragment of its message and the absence of a line break. Accepted values
 * are read back from the parsed options, mostly at the ends of their ranges.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Hosting;

public class HostOptionsTests
{
    /// <summary>
    /// Numbers that parse can still be refused: NaN and Infinity are valid floating-point text, and
    /// 99999999999 is whole but above int.MaxValue, 2147483647. The row with --settings --headless
    /// shows that a following option is not swallowed as the value.
    /// </summary>
    [Theory]
    [InlineData("--seconds NaN", "--seconds needs a positive number")]
    [InlineData("--seconds Infinity", "--seconds needs a positive number")]
    [InlineData("--seconds 0", "--seconds needs a positive number")]
    [InlineData("--seconds 1e30", "up to 1000000")]
    [InlineData("--fixed-dt NaN", "--fixed-dt needs a positive number of seconds from 0.0001 to 1")]
    [InlineData("--fixed-dt 1e-30", "--fixed-dt needs")]
    [InlineData("--fixed-dt 5", "--fixed-dt needs")]
    [InlineData("--frames 1e30", "--frames needs a positive whole number")]
    [InlineData("--frames 0.5", "--frames needs a positive whole number")]
    [InlineData("--frames 0", "--frames needs a positive whole number")]
    [InlineData("--seed abc", "--seed needs a whole number")]
    [InlineData("--seed 99999999999", "got '99999999999'")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--dpi NaN", "--dpi needs")]
    [InlineData("--dpi -96", "--dpi needs")]
    [InlineData("--settings --headless", "--settings needs a value")]
    [InlineData("--script", "--script needs a value")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--Headless", "unknown option '--Headless'")]
    [InlineData("--window 1920", "--window needs a size WxH")]
    [InlineData("--window 100x100", "--window needs a size WxH from 320x240")]
    [InlineData("--window 8000x4320", "got '8000x4320'")]
    [InlineData("--window -1920x1080", "--window needs")]
    public void A_bad_value_is_refused_with_a_one_line_reason(string line, string reason)
    {
        // Splitting at spaces gives one argument per word, so a lone --script becomes a
        // one-element array with no value after it.
        ArgumentException e = Assert.Throws<ArgumentException>(() => HostOptions.Parse(line.Split(' ')));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Good_values_at_the_ends_of_their_ranges_are_taken()
    {
        // The seed starts with a dash and must still be taken as a value, not as an option.
        HostOptions o = HostOptions.Parse(["--headless", "--seconds", "1000000", "--frames", "100000000", "--fixed-dt", "0.0001",
            "--seed", "-2147483648", "--dpi", "2000", "--settings", "s.json", "--scene", "GamePlay", "--ad-debug"]);

        Assert.True(o.Headless);
        Assert.True(o.AdDebug);
        // An empty command line parses without an exception and leaves the flag off, so the true
        // above comes from --ad-debug.
        Assert.False(HostOptions.Parse([]).AdDebug);
        Assert.Equal(1_000_000, o.Seconds);
        Assert.Equal(100_000_000, o.Frames);
        Assert.Equal(0.0001f, o.FixedDt);
        Assert.Equal(int.MinValue, o.Seed);
        Assert.Equal(2000f, o.Dpi);
        Assert.Equal(("s.json", "GamePlay"), (o.SettingsPath, o.Scene));
        Assert.Null(o.Window);
        Assert.Equal((3840, 2160), HostOptions.Parse(["--window", "3840x2160"]).Window);
        // A capital X separates the sizes too, and 320 by 240 is itself allowed.
        Assert.Equal((320, 240), HostOptions.Parse(["--window", "320X240"]).Window);
    }
}
