using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Rendering;

namespace SopirNusantara.Engine.Sky;

/// <summary>
/// The sky and its clock: a calendar date and time of day that run at <see cref="ClockRate"/> sky seconds per
/// second of game time, and the sun, sky gradient, ambient light and fog that follow them (dark at night, so
/// lamps matter). At most one is live in the engine: a second one logs a warning and stays idle. Writes the
/// render system's environment each frame step; owns nothing else.
/// </summary>
public sealed class TimeOfDaySky : Component, ISceneSky
{
    private double _secondsOfDay = 12 * 3600;
    private bool _live;

    /// <summary>The live sky of an engine, or none.</summary>
    public static TimeOfDaySky? Live(GameEngine engine) => engine.FindSystem<RenderSystem>()?.Sky as TimeOfDaySky;

    public int Year { get; private set; } = 2025;

    /// <summary>1..365 (366 in a leap year).</summary>
    public int DayOfYear { get; private set; } = 172;

    /// <summary>The hour of the day as a whole number 0..23.</summary>
    public int Hour => (int)(_secondsOfDay / 3600) % 24;

    public int Minute => (int)(_secondsOfDay / 60) % 60;

    public int Second => (int)_secondsOfDay % 60;

    /// <summary>Hours since midnight with fractions, 0 ≤ t &lt; 24.</summary>
    public double TimeOfDayHours => _secondsOfDay / 3600.0;

    /// <summary>Sky seconds per second of game time; 1 keeps the real pace, 0 stops the clock, 60 makes a day last 24 minutes.</summary>
    public float ClockRate { get; set; } = 1f;

    /// <summary>Degrees north (negative: south); the sun's path depends on it. Java lies near −7.</summary>
    public float Latitude { get; set; } = -7f;

    /// <summary>Which world direction is north (the sun rises in the east, +X turned a quarter to the right of it).</summary>
    public Vector3 North { get; set; } = Vector3.UnitZ;

    /// <summary>Height of the sun above the horizon, degrees (negative at night).</summary>
    public float SunElevation { get; private set; }

    /// <summary>0 by day .. 1 in full night.</summary>
    public float Darkness { get; private set; }

    public bool IsLive => _live;

    /// <summary>Sets the date and time: year, day of the year (1-based), hour, minute, second. Values out of range are wrapped into place.</summary>
    public void SetTime(int year, int dayOfYear, int hour, int minute, int second)
    {
        Year = year;
        DayOfYear = 1;
        _secondsOfDay = 0;
        Advance((dayOfYear - 1) * 86400.0 + hour * 3600.0 + minute * 60.0 + second);
        UpdateEnvironment();
    }

    /// <summary>Sets the date and time from a calendar date.</summary>
    void ISceneSky.SetTimeOfDay(int hour, int minute, int second) => SetTime(Year, DayOfYear, hour, minute, second);

    public void SetTime(DateTime when) =>
        SetTime(when.Year, when.DayOfYear, when.Hour, when.Minute, when.Second);

    /// <summary>Sets the date and time to what the device's clock shows now (local time).</summary>
    public void SetFromClock() => SetTime(Engine.Clock.Now);

    /// <summary>The clock moves at most a year at a time.</summary>
    private const double MaxAdvanceSeconds = 366 * 86400.0;

    private static int DaysIn(int year) => DateTime.IsLeapYear(Math.Clamp(year, 1, 9999)) ? 366 : 365;

    private void Advance(double seconds)
    {
        // The loops below step a day at a time: a value that is not a number, or centuries, would never end them.
        if (!double.IsFinite(seconds)) return;
        seconds = Math.Clamp(seconds, -MaxAdvanceSeconds, MaxAdvanceSeconds);
        _secondsOfDay += seconds;
        while (_secondsOfDay >= 86400)
        {
            _secondsOfDay -= 86400;
            if (++DayOfYear > DaysIn(Year))
            {
                DayOfYear = 1;
                Year++;
            }
        }
        while (_secondsOfDay < 0)
        {
            _secondsOfDay += 86400;
            if (--DayOfYear < 1)
            {
                Year--;
                DayOfYear = DaysIn(Year);
            }
        }
    }

    /// <summary>Becomes the live sky unless another one already is.</summary>
    protected override void OnEnabled()
    {
        _live = Engine.GetSystem<RenderSystem>().TrySetSky(this);
        if (!_live) Log.Warning($"A second sky on '{Owner.Path}' was ignored: only one sky can be live.");
        else UpdateEnvironment();
    }

    protected override void OnDisabled()
    {
        if (_live) Owner.Engine?.FindSystem<RenderSystem>()?.ClearSky(this);
        _live = false;
    }

    /// <summary>Frame step: runs the clock and lights the world for this moment.</summary>
    protected override void OnFrame()
    {
        if (!_live) return;
        Advance(Time.FrameDelta * (double)ClockRate);
        // The clouds drift with the game's own time, whatever the clock's rate; wrapped so the figure stays small.
        _cloudDrift += CloudWind * Time.FrameDelta;
        _cloudDrift = new Vector2(_cloudDrift.X - MathF.Floor(_cloudDrift.X), _cloudDrift.Y - MathF.Floor(_cloudDrift.Y));
        UpdateEnvironment();
    }

    /// <summary>How much of the sky the clouds cover, 0..1.</summary>
    public float CloudCover { get; set; } = 0.42f;

    /// <summary>The clouds' drift, repeats of the cloud picture a second.</summary>
    public Vector2 CloudWind { get; set; } = new(0.0016f, 0.0007f);

    private Vector2 _cloudDrift;

    private void UpdateEnvironment()
    {
        if (!_live) return;
        Vector3 toSun = SunDirectionAt(Latitude, DayOfYear, TimeOfDayHours, North);
        SunElevation = MathF.Asin(GameMath.Clamp(toSun.Y, -1f, 1f)) * GameMath.Rad2Deg;
        RenderEnvironment env = Engine.GetSystem<RenderSystem>().Environment;
        Fill(env, toSun, SunElevation);
        env.CloudCover = float.IsFinite(CloudCover) ? Math.Clamp(CloudCover, 0f, 1f) : 0f;
        env.CloudOffset = _cloudDrift;
        Darkness = 1f - GameMath.InverseLerp(-12f, 4f, SunElevation);
    }

    /// <summary>Unit vector towards the sun for a latitude, day of the year and local solar hour.</summary>
    public static Vector3 SunDirectionAt(float latitude, int dayOfYear, double hours, Vector3 north)
    {
        double decl = -23.44 * Math.Cos(2 * Math.PI * (dayOfYear + 10) / 365.0) * Math.PI / 180.0;
        double lat = latitude * Math.PI / 180.0;
        double h = (hours - 12.0) * 15.0 * Math.PI / 180.0;
        double east = -Math.Cos(decl) * Math.Sin(h);
        double northPart = Math.Cos(lat) * Math.Sin(decl) - Math.Sin(lat) * Math.Cos(decl) * Math.Cos(h);
        double up = Math.Sin(lat) * Math.Sin(decl) + Math.Cos(lat) * Math.Cos(decl) * Math.Cos(h);
        Vector3 n = Vector3.Normalize(new Vector3(north.X, 0f, north.Z));
        Vector3 e = Vector3.Cross(Vector3.UnitY, n); // a quarter turn to the right of north
        return Vector3.Normalize(e * (float)east + n * (float)northPart + Vector3.UnitY * (float)up);
    }

    private static readonly (float Elevation, Vector3 Top, Vector3 Horizon, Vector3 Sun, Vector3 Ambient)[] s_keys =
    [
        // Deep night: moonlight and a sky glow bright enough that the road, kerbs, walls and hills read outside the
        // lamps' pools, the horizon lighter than the zenith so the skyline stands out.
        (-18f, new(0.028f, 0.042f, 0.08f), new(0.07f, 0.09f, 0.15f), new(0.1f, 0.125f, 0.175f), new(0.06f, 0.07f, 0.09f)),
        (-6f, new(0.04f, 0.06f, 0.15f), new(0.25f, 0.17f, 0.2f), new(0.1f, 0.1f, 0.14f), new(0.08f, 0.08f, 0.11f)),
        (0f, new(0.15f, 0.25f, 0.5f), new(0.95f, 0.55f, 0.3f), new(0.9f, 0.45f, 0.2f), new(0.25f, 0.22f, 0.24f)),
        (10f, new(0.2f, 0.4f, 0.78f), new(0.85f, 0.75f, 0.65f), new(1.0f, 0.8f, 0.6f), new(0.35f, 0.36f, 0.42f)),
        (35f, new(0.22f, 0.45f, 0.85f), new(0.7f, 0.82f, 0.95f), new(1.0f, 0.96f, 0.88f), new(0.42f, 0.48f, 0.58f)),
    ];

    /// <summary>The environment for a sun direction: a gradient of key moments from deep night to high day.</summary>
    internal static void Fill(RenderEnvironment env, Vector3 toSun, float elevation)
    {
        int k = 0;
        while (k < s_keys.Length - 2 && elevation > s_keys[k + 1].Elevation) k++;
        var a = s_keys[k];
        var b = s_keys[k + 1];
        float t = GameMath.InverseLerp(a.Elevation, b.Elevation, elevation);
        Vector3 top = Vector3.Lerp(a.Top, b.Top, t), horizon = Vector3.Lerp(a.Horizon, b.Horizon, t);
        Vector3 sun = Vector3.Lerp(a.Sun, b.Sun, t), ambient = Vector3.Lerp(a.Ambient, b.Ambient, t);
        bool moon = elevation < -4f;
        // At night the faint light comes from the moon, opposite the sun.
        env.SunDirection = moon ? Vector3.Normalize(new Vector3(-toSun.X, MathF.Max(-toSun.Y, 0.35f), -toSun.Z)) : toSun;
        env.SunColor = elevation < 0f && !moon ? sun * GameMath.InverseLerp(-4f, 0f, elevation) : sun;
        env.AmbientSky = ambient;
        // The ground's bounce keeps more of the sky's light at night, when the moon lights the road from high up.
        env.AmbientGround = ambient * GameMath.Lerp(0.55f, 0.8f, GameMath.InverseLerp(0f, -12f, elevation));
        env.SkyTop = top;
        env.SkyHorizon = horizon;
        env.FogColor = Vector3.Lerp(horizon, top, 0.25f);
        env.SunDisc = GameMath.InverseLerp(-2f, 1f, elevation);
        env.FogDistanceScale = 1f;
    }
}
