/*
 * Checks the sky's time keeping, the light it writes into the scene's RenderEnvironment, and which
 * sky is the live one of an engine. Most tests take a new scene with one sky from WithSky, then
 * set the time directly, from the engine's clock or by a script verb. SetTime updates the
 * environment at once, so light can be read without running a frame. Running time is tested apart,
 * through ClockRate and the host's seconds.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

public class SkyTests
{
    /// <summary>
    /// The scene comes back with the sky because tests also need its engine, host, log and
    /// environment.
    /// </summary>
    private static (RenderScene Scene, TimeOfDaySky Sky) WithSky()
    {
        var s = new RenderScene();
        TimeOfDaySky sky = s.Engine.CreateObject("Sky").AddComponent<TimeOfDaySky>();
        return (s, sky);
    }

    /// <summary>
    /// The pairs around 6 and 16 o'clock show that the hour is cut off and not rounded: 5:59:59
    /// still gives 5.
    /// </summary>
    [Theory]
    [InlineData(23, 30, 0, 23)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(5, 59, 59, 5)]
    [InlineData(6, 0, 0, 6)]
    [InlineData(15, 59, 0, 15)]
    [InlineData(16, 0, 0, 16)]
    [InlineData(25, 0, 0, 1)] // wraps into the next day
    public void Set_time_gives_the_hour(int hour, int minute, int second, int expectedHour)
    {
        var (s, sky) = WithSky();
        sky.SetTime(2024, 100, hour, minute, second);
        Assert.Equal(expectedHour, sky.Hour);
        Assert.Same(sky, TimeOfDaySky.Live(s.Engine));
    }

    [Fact]
    public void Set_from_clock_reads_the_engines_device_clock_and_a_set_clock_moves_only_when_told()
    {
        var (s, sky) = WithSky();
        var clock = new SetClock(new DateTime(2026, 3, 1, 21, 30, 15));
        s.Engine.Clock = clock;
        // Two seconds of host time must not reach the set clock; the second read below is still
        // 15.
        s.Host.RunSeconds(2f);
        sky.SetFromClock();
        // Day 60 is 1 March in a common year: 31 + 28 + 1.
        Assert.Equal((2026, 60, 21, 30, 15), (sky.Year, sky.DayOfYear, sky.Hour, sky.Minute, sky.Second));
        clock.Advance(TimeSpan.FromHours(3));
        sky.SetFromClock();
        // 21:30 plus three hours passes midnight, so the day goes up as well.
        Assert.Equal((61, 0, 30), (sky.DayOfYear, sky.Hour, sky.Minute));
        // Starts at zero and grows by what Advance was given, so the host's two seconds are
        // missing from it.
        Assert.Equal(3 * 3600.0, clock.MonotonicSeconds);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromSeconds(-1)));
        Assert.Same(WallClock.Instance, new GameEngine(log: new GameLog(new MemoryLogSink())).Clock);
    }

    [Fact]
    public void The_clock_runs_at_its_rate_and_rolls_over_day_and_year()
    {
        var (s, sky) = WithSky();
        sky.SetTime(new DateTime(2023, 12, 31, 23, 59, 0));
        Assert.Equal(365, sky.DayOfYear);
        sky.ClockRate = 60f; // a sky minute per second
        // 2 s at rate 60 are 120 sky seconds: 23:59:00 becomes 00:01:00 on the first day of 2024.
        s.Host.RunSeconds(2f);
        Assert.Equal((2024, 1, 0, 1), (sky.Year, sky.DayOfYear, sky.Hour, sky.Minute));
        sky.ClockRate = 0f;
        s.Host.RunSeconds(5f);
        Assert.Equal(1, sky.Minute);
    }

    [Fact]
    public void Night_is_dark_and_day_is_bright()
    {
        var (s, sky) = WithSky();
        // Fetched once, as the sky keeps writing into this same object.
        RenderEnvironment env = s.Render.Environment;
        sky.SetTime(2024, 172, 12, 0, 0);
        // Stored as plain numbers because the next SetTime overwrites the environment; night is
        // then judged as a share of day.
        float daySun = env.SunColor.Length(), dayAmbient = env.AmbientSky.Length(), dayTop = env.SkyTop.Length();
        Assert.True(sky.SunElevation > 45f);
        Assert.True(env.SunDirection.Y > 0.7f);

        sky.SetTime(2024, 172, 23, 30, 0);
        Assert.True(sky.SunElevation < -30f);
        Assert.True(env.SunColor.Length() < daySun * 0.15f);
        Assert.True(env.AmbientSky.Length() < dayAmbient * 0.15f);
        Assert.True(env.SkyTop.Length() < dayTop * 0.1f);
        Assert.Equal(0f, env.SunDisc);
        Assert.Equal(1f, sky.Darkness);

        // Morning sun stands in the east, a quarter turn right of north (+Z): +X.
        sky.SetTime(2024, 80, 8, 0, 0);
        // Day 80 of 2024 is 20 March, near the equinox, when the sun rises close to due east.
        Assert.True(env.SunDirection.X > 0.5f);
    }

    [Fact]
    public void Only_one_sky_is_live()
    {
        var (s, first) = WithSky();
        TimeOfDaySky second = s.Engine.CreateObject("Sky2").AddComponent<TimeOfDaySky>();
        Assert.Same(first, TimeOfDaySky.Live(s.Engine));
        Assert.False(second.IsLive);
        Assert.Equal(1, s.Log.Count(LogLevel.Warning, "second sky"));
        // The second sky does not move up when the first goes inactive, so no sky is live.
        first.Owner.SetActive(false);
        Assert.Null(TimeOfDaySky.Live(s.Engine));
        // Liveness belongs to an engine: another engine has none.
        Assert.Null(TimeOfDaySky.Live(new GameEngine(log: new GameLog(new MemoryLogSink()))));
    }

    [Fact]
    public void A_script_sets_the_skys_time()
    {
        var (s, sky) = WithSky();
        s.Engine.ScriptVerbs["time"](["21:15"]);
        Assert.Equal((21, 15), (sky.Hour, sky.Minute));
    }
}
