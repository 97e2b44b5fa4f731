using System.Globalization;
using SopirNusantara.Engine.Diagnostics;
using SopirNusantara.Engine.Files;

namespace SopirNusantara.Engine.Hosting;

/// <summary>
/// A plain-text script of timed actions. Each line is "TIME VERB ARGS…": TIME in seconds of game time from the
/// start, or "+S" for S seconds after the previous line. Blank lines and lines starting with '#' are ignored.
/// </summary>
public static class InputScript
{
    /// <summary>Far more than any script needs; a file larger than this is not a script.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Reads and parses a script file; on any problem logs why (with the line) and gives null.</summary>
    public static List<ScriptCommand>? Load(string path, GameLog log)
    {
        if (!BoundedFile.TryReadText(path, MaxFileBytes, out string? text, out string? problem))
        {
            log.Error($"Script {path} cannot be used: {problem}.");
            return null;
        }
        try
        {
            return Parse(text!, path);
        }
        catch (FormatException e)
        {
            log.Error($"Script {path} cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Parses the lines; a line whose time cannot be read (or goes back) refuses the whole script, since every
    /// later "+S" line would be off. What a line does is checked when its time comes.
    /// </summary>
    public static List<ScriptCommand> Parse(string text, string source = "script")
    {
        var list = new List<ScriptCommand>();
        double last = 0;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) throw new FormatException($"{source}:{i + 1}: expected 'TIME VERB ARGS', got '{line}'");
            string t = parts[0];
            bool relative = t.StartsWith('+');
            if (!double.TryParse(relative ? t[1..] : t, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !(seconds >= 0) || !double.IsFinite(seconds))
            {
                throw new FormatException($"{source}:{i + 1}: '{t}' is not a time in seconds");
            }
            double at = relative ? last + seconds : seconds;
            if (at < last) throw new FormatException($"{source}:{i + 1}: time {at} goes back before {last}");
            last = at;
            list.Add(new ScriptCommand(at, parts[1].ToLowerInvariant(), parts[2..], i + 1));
        }
        return list;
    }
}
