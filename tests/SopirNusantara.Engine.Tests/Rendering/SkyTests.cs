/*
 * Checks how the time of day, set by hand, from a clock, by a script or by running frames, turns
 * into the hour, the sunlight, the lamps and the clouds. Each test starts from WithSky, which
 * gives a fresh engine with one sky, and then reads either the sky and the scene's
 * RenderEnvironment or what a small probe backend was handed. Light is read straight after SetTime
 * in some tests, while lamps, camera light and cloud values need a frame to run first. Tests that
 * run frames at a fixed hour set ClockRate to 0 so that the time stands still.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

public class SkyTests
{
    /// <summary>
    /// The sky returned is the first in its engine, and therefore the live one that
    /// TimeOfDaySky.Live finds.
    /// </summary>
    private static (RenderScene Scene, TimeOfDaySky Sky) WithSky()
    {
        var s = new RenderScene();
        TimeOfDaySky sky = s.Engine.CreateObject("Sky").AddComponent<TimeOfDaySky>();
        return (s, sky);
    }

    /// <summary>
    /// The rows stand on both sides of an hour's edge: 5:59:59 is still 5 and 6:00:00 is 6. Hour is
    /// read without running a frame, so SetTime itself must bring it up to date.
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

    /// <summary>
    /// Two seconds of game time leave the set clock at 15 seconds past. 1 March is day 31 + 28 + 1
    /// = 60, and three hours after 21:30 it is 0:30 on day 61. MonotonicSeconds grows by the
    /// advances alone, and a negative advance throws.
    /// </summary>
    [Fact]
    public void Set_from_clock_reads_the_engines_device_clock_and_a_set_clock_moves_only_when_told()
    {
        var (s, sky) = WithSky();
        var clock = new SetClock(new DateTime(2026, 3, 1, 21, 30, 15));
        s.Engine.Clock = clock;
        s.Host.RunSeconds(2f);
        sky.SetFromClock();
        Assert.Equal((2026, 60, 21, 30, 15), (sky.Year, sky.DayOfYear, sky.Hour, sky.Minute, sky.Second));
        clock.Advance(TimeSpan.FromHours(3));
        sky.SetFromClock();
        Assert.Equal((61, 0, 30), (sky.DayOfYear, sky.Hour, sky.Minute));
        Assert.Equal(3 * 3600.0, clock.MonotonicSeconds);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromSeconds(-1)));
        // An engine that was given no clock uses the shared wall clock.
        Assert.Same(WallClock.Instance, new GameEngine(log: new GameLog(new MemoryLogSink())).Clock);
    }

    /// <summary>
    /// Two seconds at rate 60 add 120 sky seconds to 23:59:00, giving 0:01 on day 1 of the next
    /// year. At rate 0, five more seconds leave the minute at 1.
    /// </summary>
    [Fact]
    public void The_clock_runs_at_its_rate_and_rolls_over_day_and_year()
    {
        var (s, sky) = WithSky();
        sky.SetTime(new DateTime(2023, 12, 31, 23, 59, 0));
        Assert.Equal(365, sky.DayOfYear);
        sky.ClockRate = 60f; // a sky minute per second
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
        RenderEnvironment env = s.Render.Environment;
        sky.SetTime(2024, 172, 12, 0, 0);
        // Copied out as numbers now, because the next SetTime writes the night's values into this
        // same environment object.
        float daySun = env.SunColor.Length(), dayAmbient = env.AmbientSky.Length(), dayTop = env.SkyTop.Length();
        Assert.True(sky.SunElevation > 45f);
        Assert.True(env.SunDirection.Y > 0.7f);

        sky.SetTime(2024, 172, 23, 30, 0);
        Assert.True(sky.SunElevation < -30f);
        Assert.True(env.SunColor.Length() < daySun * 0.15f);
        Assert.True(env.AmbientSky.Length() < dayAmbient * 0.15f);
        Assert.True(env.SkyTop.Length() < dayTop * 0.1f);
        // Exact values: deep at night the sun's disc and the darkness have reached the ends of
        // their range, not merely come close.
        Assert.Equal(0f, env.SunDisc);
        Assert.Equal(1f, sky.Darkness);

        // Morning sun stands in the east, a quarter turn right of north (+Z): +X.
        sky.SetTime(2024, 80, 8, 0, 0);
        Assert.True(env.SunDirection.X > 0.5f);
    }

    /// <summary>
    /// The second sky is refused with one warning, and it does not step in when the first is
    /// switched off: Live then gives null, as it does for an engine without a sky.
    /// </summary>
    [Fact]
    public void Only_one_sky_is_live()
    {
        var (s, first) = WithSky();
        TimeOfDaySky second = s.Engine.CreateObject("Sky2").AddComponent<TimeOfDaySky>();
        Assert.Same(first, TimeOfDaySky.Live(s.Engine));
        Assert.False(second.IsLive);
        Assert.Equal(1, s.Log.Count(LogLevel.Warning, "second sky"));
        first.Owner.SetActive(false);
        Assert.Null(TimeOfDaySky.Live(s.Engine));
        Assert.Null(TimeOfDaySky.Live(new GameEngine(log: new GameLog(new MemoryLogSink()))));
    }

    [Fact]
    public void A_script_sets_the_skys_time()
    {
        var (s, sky) = WithSky();
        s.Engine.ScriptVerbs["time"](["21:15"]);
        Assert.Equal((21, 15), (sky.Hour, sky.Minute));
    }

    /// <summary>
    /// Appends to the caller's list and never empties it, so a test should run a single frame
    /// before reading.
    /// </summary>
    private sealed class LampProbe(List<LampData> seen) : IRenderBackend
    {
        public int WarmUpShaders() => 0;
        public void BeginFrame(RenderSystem system) { }
        public void EndFrame(RenderSystem system) { }
        public void DrawCamera(CameraFrame frame) => seen.AddRange(frame.Lamps);
    }

    /// <summary>
    /// The two lamps are told apart by their depth, 10 for the tail lamp and 12 for the street
    /// lamp, so these Z values must stay different.
    /// </summary>
    [Theory]
    [InlineData(12, 0, false)]
    [InlineData(16, 30, false)]
    [InlineData(19, 30, true)]
    [InlineData(21, 0, true)]
    [InlineData(3, 0, true)]
    public void A_lamp_that_lights_only_in_the_dark_throws_no_light_by_day(int hour, int minute, bool lit)
    {
        var (s, sky) = WithSky();
        sky.ClockRate = 0f;
        s.AddCamera(Vector3.Zero);
        Light tail = s.Engine.CreateObject("Belakang").AddComponent<Light>();
        tail.Owner.Position = new Vector3(0f, 0f, 10f);
        tail.DarkOnly = true;
        tail.Color = new Vector3(1f, 0.1f, 0.05f);
        Light street = s.Engine.CreateObject("Jalan").AddComponent<Light>();
        street.Owner.Position = new Vector3(2f, 0f, 12f);
        var seen = new List<LampData>();
        s.Render.Backend = new LampProbe(seen);
        sky.SetTime(2024, 172, hour, minute, 0);
        s.Frame();
        // A lamp that is not only for the dark shines at every hour.
        Assert.Contains(seen, l => l.Position.Z == 12f);
        // Null means that no lamp at depth 10 was handed over: by day the tail lamp must be
        // missing from the list, not just dim.
        LampData? glow = seen.Any(l => l.Position.Z == 10f) ? seen.First(l => l.Position.Z == 10f) : null;
        if (lit) Assert.True(glow is { } g && g.Color.X > 0.5f, $"the tail lamp at {hour}:{minute:00} gives {glow?.Color}");
        else Assert.Null(glow);
    }

    /// <summary>
    /// The minimum applies to the environment handed over for this camera only. The scene's own
    /// environment must stay below 0.5, or every other view would be brightened too.
    /// </summary>
    [Fact]
    public void A_map_camera_sees_the_night_world_in_its_least_light()
    {
        var (s, sky) = WithSky();
        sky.ClockRate = 0f;
        Camera map = s.AddCamera(Vector3.Zero, 0f, "Peta");
        map.MinimumAmbient = new Vector3(0.5f);
        var frames = new List<RenderEnvironment>();
        s.Render.Backend = new EnvironmentProbe(frames);
        sky.SetTime(2024, 172, 21, 0, 0);
        s.Frame();
        Assert.True(frames.Single().AmbientSky.X >= 0.5f);
        Assert.True(s.Render.Environment.AmbientSky.X < 0.5f, "the world's own night light changed");
    }

    private sealed class EnvironmentProbe(List<RenderEnvironment> seen) : IRenderBackend
    {
        public int WarmUpShaders() => 0;
        public void BeginFrame(RenderSystem system) { }
        public void EndFrame(RenderSystem system) { }

        public void DrawCamera(CameraFrame frame)
        {
            // A copy keeps the values as they were at the draw, whatever is written to the frame's
            // environment afterwards.
            var copy = new RenderEnvironment();
            copy.CopyFrom(frame.Environment);
            seen.Add(copy);
        }
    }

    [Fact]
    public void The_cloud_picture_repeats_without_a_seam_and_is_not_flat()
    {
        Texture t = CloudPicture.Make(CloudPicture.Side, 7);
        int n = t.Width;
        // Reads the first of a pixel's four bytes. The remainders let a coordinate of n come round
        // to 0, as it does when the picture repeats.
        byte At(int x, int y) => t.Pixels[((y % n) * n + (x % n)) * 4];
        // Across the wrap the step is no bigger than the biggest step between neighbours inside.
        int inside = 0, wrap = 0, lo = 255, hi = 0;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x + 1 < n; x++)
            {
                // Swapping the arguments compares neighbours down as well as across in one pass.
                // The loop stops at n - 2, so x + 1 stays inside the picture and no wrapping step
                // is counted here.
                inside = Math.Max(inside, Math.Max(Math.Abs(At(x, y) - At(x + 1, y)), Math.Abs(At(y, x) - At(y, x + 1))));
                lo = Math.Min(lo, At(x, y));
                hi = Math.Max(hi, At(x, y));
            }
            // The last column against the first, and the last row against the first.
            wrap = Math.Max(wrap, Math.Max(Math.Abs(At(n - 1, y) - At(0, y)), Math.Abs(At(y, n - 1) - At(y, 0))));
        }
        Assert.True(wrap <= inside, $"a seam of {wrap} where the picture repeats, against {inside} inside");
        Assert.True(hi - lo > 100, $"clouds of {lo}..{hi} only");
    }

    [Fact]
    public void The_clouds_drift_with_game_time_and_the_cover_reaches_the_picture_within_its_range()
    {
        var (s, sky) = WithSky();
        sky.ClockRate = 0f;
        RenderEnvironment env = s.Engine.GetSystem<RenderSystem>().Environment;
        // One second first, so the offset is measured between two running states. The sky's clock
        // is stopped, which shows that the drift follows game time and not the time of day.
        s.Host.RunSeconds(1f);
        Vector2 before = env.CloudOffset;
        s.Host.RunSeconds(10f);
        Vector2 moved = env.CloudOffset - before;
        Assert.True(Vector2.Distance(moved, sky.CloudWind * 10f) < 1e-3f, $"the clouds moved {moved} in 10 s, the wind is {sky.CloudWind}");
        // Cover outside 0 to 1 is pulled to the nearer end, and NaN gives 0. An ordinary clamp
        // would let NaN through, so that case needs care when the limit is changed.
        foreach (var (cover, want) in (ReadOnlySpan<(float, float)>)[(0.42f, 0.42f), (2f, 1f), (-1f, 0f), (float.NaN, 0f)])
        {
            sky.CloudCover = cover;
            s.Host.RunFrames(1);
            Assert.Equal(want, env.CloudCover);
        }
    }
}
