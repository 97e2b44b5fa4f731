using System.Globalization;

namespace SopirNusantara.Content.World;

/// <summary>
/// The faults and warnings found in one world file, each listed up to <see cref="WorldLimits.MaxListed"/> and the
/// rest only counted: a file with a fault in each of 400,000 items costs fifty lines, not a gigabyte.
/// </summary>
internal sealed class WorldFaults
{
    private readonly List<string> _faults = [];
    private readonly List<string> _warnings = [];

    public int FaultCount { get; private set; }

    public int WarningCount { get; private set; }

    public void Fault(string message)
    {
        if (FaultCount++ < WorldLimits.MaxListed) _faults.Add(message);
    }

    public void Warn(string message)
    {
        if (WarningCount++ < WorldLimits.MaxListed) _warnings.Add(message);
    }

    public List<string> ListedFaults() => Listed(_faults, FaultCount, "fault", "faults");

    public List<string> ListedWarnings() => Listed(_warnings, WarningCount, "warning", "warnings");

    private static List<string> Listed(List<string> shown, int count, string one, string many)
    {
        var list = new List<string>(shown);
        int more = count - shown.Count;
        if (more > 0) list.Add($"and {more.ToString("N0", CultureInfo.InvariantCulture)} more {(more == 1 ? one : many)}");
        return list;
    }

    /// <summary>A name from the file as a message shows it: quoted, cut short, no control characters.</summary>
    public static string Quote(string? name)
    {
        if (name == null) return "null";
        const int shown = 40;
        var sb = new System.Text.StringBuilder(Math.Min(name.Length, shown) + 3);
        sb.Append('"');
        for (int i = 0; i < name.Length && i < shown; i++) sb.Append(char.IsControl(name[i]) ? '?' : name[i]);
        if (name.Length > shown) sb.Append('…');
        sb.Append('"');
        return sb.ToString();
    }
}
