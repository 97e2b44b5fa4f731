using System.Globalization;

namespace SopirNusantara.Engine.Files;

/// <summary>
/// Temporary files are named ".name.PID.tmp" while a file is written whole and renamed into place; a run killed
/// mid-write leaves its one behind. These are removed by the next run, except those of a copy of the game that is
/// still running.
/// </summary>
public static class StaleTemporaryFiles
{
    /// <summary>The temporary name for this process: the folder, then "." + name + "." + process id + ".tmp".</summary>
    public static string NameFor(string folder, string name) =>
        Path.Combine(folder, $".{name}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp");

    /// <summary>Removes the left-over temporary files of name in folder; throws what the file system throws.</summary>
    public static void Remove(string folder, string name)
    {
        if (!Directory.Exists(folder)) return;
        string prefix = "." + name + ".";
        foreach (string f in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
        {
            string middle = Path.GetFileName(f)[prefix.Length..^".tmp".Length];
            if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid != Environment.ProcessId && IsRunning(pid)) continue; // another copy of the game is writing it
            File.Delete(f);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
