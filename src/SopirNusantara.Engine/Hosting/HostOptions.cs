using System.Globalization;

namespace SopirNusantara.Engine.Hosting;

/// <summary>The executable's command line.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    /// <summary>
    /// Null means the option was not given, which a caller can tell apart from any number, since
    /// Parse refuses 0 here. The ranges are checked in Parse only; code that sets these properties
    /// directly bypasses them.
    /// </summary>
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

    /// <summary>Host a convoy on this UDP port as a dedicated host (no bus of its own).</summary>
    public int? HostConvoyPort { get; set; }

    /// <summary>The address a dedicated host listens on (default: every address of this machine).</summary>
    public System.Net.IPAddress ConvoyBind { get; set; } = System.Net.IPAddress.Any;

    /// <summary>Join the convoy at this address and port.</summary>
    public System.Net.IPEndPoint? JoinConvoy { get; set; }

    public string ConvoyName { get; set; } = "";

    /// <summary>The room's password, hosting or joining; never logged.</summary>
    public string ConvoyPassword { get; set; } = "";

    /// <summary>A world file to drive in instead of the one the game ships with (a generated world, say).</summary>
    public string? WorldPath { get; set; }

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
          --world FILE         drive in the world of this world file (e.g. worlds/nusantara-1x.json)
          --check-mod DIR      check the mod in DIR, print every problem, exit 1 if it would be refused
          --export-bus-mod ID DIR
                               write the game's bus ID (kota, antarkota, …) as example mods into DIR
          --window WxH         open the window at W × H pixels (320x240 to 7680x4320), e.g. 1920x1080
          --host-convoy PORT   host a convoy on UDP port PORT (1 to 65535) as a dedicated host for up to 32
          --convoy-bind ADDR   the address a dedicated host listens on (default: all of this machine's)
          --join-convoy HOST:PORT
                               join the convoy at that IP address and port (e.g. 127.0.0.1:47000)
          --convoy-name NAME   the name shown over your bus in a convoy
          --convoy-password PW the convoy room's password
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
                case "--world": o.WorldPath = Next(); break;
                case "--export-bus-mod": o.ExportBusMod = (Next(), Next()); break;
                case "--window": o.Window = WindowSize(a, Next()); break;
                case "--host-convoy": o.HostConvoyPort = (int)WholeNumber(a, Next(), 1, 65535, "a UDP port"); break;
                case "--convoy-bind": o.ConvoyBind = Address(a, Next()); break;
                case "--join-convoy": o.JoinConvoy = EndPoint(a, Next()); break;
                case "--convoy-name": o.ConvoyName = Next(); break;
                case "--convoy-password": o.ConvoyPassword = Next(); break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        if (o.HostConvoyPort != null && o.JoinConvoy != null) throw new ArgumentException("--host-convoy and --join-convoy cannot be used together");
        return o;
    }

    // Addresses only, never a name to look up: the convoy does not go asking the network.
    private static System.Net.IPAddress Address(string option, string value) =>
        System.Net.IPAddress.TryParse(value, out System.Net.IPAddress? ip) ? ip : throw new ArgumentException($"{option} needs an IP address, got '{value}'");

    private static System.Net.IPEndPoint EndPoint(string option, string value)
    {
        if (System.Net.IPEndPoint.TryParse(value, out System.Net.IPEndPoint? ep) && ep.Port > 0 && value.Contains(':', StringComparison.Ordinal)) return ep;
        throw new ArgumentException($"{option} needs an IP address and port as HOST:PORT, got '{value}'");
    }

    private static double Number(string option, string value, double min, double max, string what, bool minIncluded = true)
    {
        // NaN compares false with everything: test for the range, not against it.
        bool parsed = double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d);
        // With min 0 excluded, "--seconds 0" fails on d > min, yet "--fixed-dt 0.0001" passes on d
        // >= min. "Infinity" parses as a number but fails d <= max.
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
        // Only a leading sign is allowed, so "1e3", "5.0" and "1,000" are refused. Digits too long
        // for a long fail the parse and get the same message as a number out of range.
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < min || n > max)
        {
            throw new ArgumentException($"{option} needs {what} from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got '{value}'");
        }
        return n;
    }
}
