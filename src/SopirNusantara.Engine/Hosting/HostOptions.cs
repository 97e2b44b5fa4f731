using System.Globalization;

namespace SopirNusantara.Engine.Hosting;

/// <summary>The executable's command line.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public double? Seconds { get; set; }
    public long? Frames { get; set; }
    public float? FixedDt { get; set; }
    public string? SettingsPath { get; set; }
    public string? ScriptPath { get; set; }

    /// <summary>A kept drive to play back at start ("latest" for the newest).</summary>
    public string? ReplayPath { get; set; }
    public string ScreenshotDir { get; set; } = "screenshots";
    public string? Scene { get; set; }
    public float? Dpi { get; set; }
    public int Seed { get; set; } = 12345;
    public bool AdDebug { get; set; }

    /// <summary>The window's size at start in pixels (--window WxH); null: 1280×720.</summary>
    public (int Width, int Height)? Window { get; set; }
    public bool Help { get; set; }

    /// <summary>A mod's folder to check, print the problems of and leave.</summary>
    public string? CheckMod { get; set; }

    /// <summary>A bus of the game to write out as example mods, and the folder they go in.</summary>
    public (string Bus, string Folder)? ExportBusMod { get; set; }

    public const string Usage = """
        Sopir Nusantara — bus-driving simulator

        Usage: SopirNusantara [options]
          --headless           run without a window (no graphics or sound)
          --seconds N          stop after N seconds of game time (0 < N <= 1000000)
          --frames N           stop after N frames (a whole number, 1 to 100000000)
          --fixed-dt S         run every frame with S seconds of game time, 0.0001 to 1
                               (default: real time; 1/60 headless)
          --settings PATH      use this settings file instead of the one in the user's config folder
          --script FILE        replay a script of timed input actions (see README)
          --replay FILE        play back a recorded drive ("latest": the newest kept one)
          --screenshot-dir DIR where screenshots go (default: ./screenshots)
          --scene NAME         open this scene first
          --dpi N              pretend the screen has N dots per inch (10 to 2000)
          --seed N             seed of the game's random numbers (a whole number, 32-bit)
          --ad-debug           show the advert debug buttons
          --check-mod DIR      check the mod in DIR, print every problem, exit 1 if it would be refused
          --export-bus-mod ID DIR
                               write the game's bus ID (kota, antarkota, …) as example mods into DIR
          --window WxH         open the window at W × H pixels (320x240 to 7680x4320), e.g. 1920x1080
          --help               show this text
        """;

    // Ranges that keep a run finite and the clock meaningful.
    public const double MaxSeconds = 1_000_000;
    public const long MaxFrames = 100_000_000;
    public const double MinFixedDt = 1e-4, MaxFixedDt = 1.0;
    public const double MinDpi = 10, MaxDpi = 2000;
    public const int MinWindowWidth = 320, MinWindowHeight = 240, MaxWindowWidth = 7680, MaxWindowHeight = 4320;

    /// <summary>Reads the command line strictly: an unknown option or a value outside its range is refused with a one-line reason.</summary>
    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                // An option name where a value belongs means the value was left out.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                {
                    throw new ArgumentException($"{a} needs a value");
                }
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--seconds": o.Seconds = Number(a, Next(), 0, MaxSeconds, "a positive number of seconds", minIncluded: false); break;
                case "--frames": o.Frames = WholeNumber(a, Next(), 1, MaxFrames, "a positive whole number of frames"); break;
                case "--fixed-dt": o.FixedDt = (float)Number(a, Next(), MinFixedDt, MaxFixedDt, "a positive number of seconds"); break;
                case "--settings": o.SettingsPath = Next(); break;
                case "--script": o.ScriptPath = Next(); break;
                case "--replay": o.ReplayPath = Next(); break;
                case "--screenshot-dir": o.ScreenshotDir = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--dpi": o.Dpi = (float)Number(a, Next(), MinDpi, MaxDpi, "a positive number of dots per inch"); break;
                case "--seed": o.Seed = (int)WholeNumber(a, Next(), int.MinValue, int.MaxValue, "a whole number"); break;
                case "--ad-debug": o.AdDebug = true; break;
                case "--check-mod": o.CheckMod = Next(); break;
                case "--export-bus-mod": o.ExportBusMod = (Next(), Next()); break;
                case "--window": o.Window = WindowSize(a, Next()); break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        return o;
    }

    private static double Number(string option, string value, double min, double max, string what, bool minIncluded = true)
    {
        // NaN compares false with everything: test for the range, not against it.
        bool parsed = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d);
        if (!parsed || !((minIncluded ? d >= min : d > min) && d <= max))
        {
            string lo = min.ToString("G", CultureInfo.InvariantCulture), hi = max.ToString("G", CultureInfo.InvariantCulture);
            string range = minIncluded ? $"from {lo} to {hi}" : $"above {lo}, up to {hi}";
            throw new ArgumentException($"{option} needs {what} {range}, got '{value}'");
        }
        return d;
    }

    private static (int Width, int Height) WindowSize(string option, string value)
    {
        int x = value.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= MinWindowWidth && w <= MaxWindowWidth && h >= MinWindowHeight && h <= MaxWindowHeight)
        {
            return (w, h);
        }
        throw new ArgumentException($"{option} needs a size WxH from {MinWindowWidth}x{MinWindowHeight} to {MaxWindowWidth}x{MaxWindowHeight}, got '{value}'");
    }

    private static long WholeNumber(string option, string value, long min, long max, string what)
    {
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
        {
            throw new ArgumentException($"{option} needs {what} from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got '{value}'");
        }
        return n;
    }
}
