using System.Globalization;

namespace SopirNusantara.Engine;

/// <summary>The executable's command line.</summary>
public sealed class HostOptions
{
    public bool Headless { get; set; }
    public double? Seconds { get; set; }
    public long? Frames { get; set; }
    public float? FixedDt { get; set; }
    public string? SettingsPath { get; set; }
    public string? ScriptPath { get; set; }
    public string ScreenshotDir { get; set; } = "screenshots";
    public string? Scene { get; set; }
    public float? Dpi { get; set; }
    public int Seed { get; set; } = 12345;
    public bool Help { get; set; }

    public const string Usage = """
        Sopir Nusantara — bus-driving simulator

        Usage: SopirNusantara [options]
          --headless           run without a window (no graphics or sound)
          --seconds N          stop after N seconds of game time
          --frames N           stop after N frames
          --fixed-dt S         run every frame with S seconds of game time (default: real time; 1/60 headless)
          --settings PATH      use this settings file instead of the one in the user's config folder
          --script FILE        replay a script of timed input actions (see README)
          --screenshot-dir DIR where screenshots go (default: ./screenshots)
          --scene NAME         open this scene first
          --dpi N              pretend the screen has N dots per inch
          --seed N             seed of the game's random numbers
          --help               show this text
        """;

    public static HostOptions Parse(string[] args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--seconds": o.Seconds = PositiveDouble(a, Next()); break;
                case "--frames": o.Frames = (long)PositiveDouble(a, Next()); break;
                case "--fixed-dt": o.FixedDt = (float)PositiveDouble(a, Next()); break;
                case "--settings": o.SettingsPath = Next(); break;
                case "--script": o.ScriptPath = Next(); break;
                case "--screenshot-dir": o.ScreenshotDir = Next(); break;
                case "--scene": o.Scene = Next(); break;
                case "--dpi": o.Dpi = (float)PositiveDouble(a, Next()); break;
                case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        return o;
    }

    private static double PositiveDouble(string option, string value)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || d <= 0 || double.IsInfinity(d))
        {
            throw new ArgumentException($"{option} needs a positive number, got '{value}'");
        }
        return d;
    }
}
