using System.ComponentModel;
using System.Diagnostics;

namespace SopirNusantara.Engine.Device;

/// <summary>
/// Opens links with the desktop's opener (xdg-open, open, explorer), started directly, never through a shell: the
/// link is one argument, so nothing in it is read as a command.
/// </summary>
public sealed class DesktopLinkLauncher : ILinkLauncher
{
    /// <summary>The opener program.</summary>
    public string Opener { get; set; } =
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Starts a process; replaceable so that tests see what would run without running it.</summary>
    public Func<ProcessStartInfo, Process?> Start { get; set; } = Process.Start;

    /// <summary>Told on a worker thread when the opener ran and failed (nothing handles the link).</summary>
    public Action<string>? LateProblem { get; set; }

    /// <summary>Looks the opener up on the search path; replaceable in tests.</summary>
    public Func<string, bool> OpenerExists { get; set; } = OnPath;

    private bool? _openerFound;

    /// <summary>
    /// A desktop opens web links when its opener is installed; a store link ("market:") needs a phone's store, which
    /// a desktop does not have.
    /// </summary>
    public bool CanOpen(string link)
    {
        if (link.StartsWith("market:", StringComparison.OrdinalIgnoreCase)) return false;
        _openerFound ??= OpenerExists(Opener);
        return _openerFound.Value;
    }

    private static bool OnPath(string program)
    {
        if (Path.IsPathRooted(program)) return File.Exists(program);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return false;
        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program))) return true;
        }
        return false;
    }

    public ProcessStartInfo StartInfo(string link)
    {
        var psi = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        psi.ArgumentList.Add(link);
        return psi;
    }

    public bool Launch(string link, out string? problem)
    {
        problem = null;
        try
        {
            Process? p = Start(StartInfo(link));
            if (p == null)
            {
                problem = $"{Opener} did not start";
                return false;
            }
            _ = WatchAsync(p, link);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            problem = $"{Opener} cannot be started: {e.Message}";
            return false;
        }
    }

    private async Task WatchAsync(Process p, string link)
    {
        using (p)
        {
            // Read the pipes so a chatty opener never blocks on them.
            Task<string> err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            await p.WaitForExitAsync().ConfigureAwait(false);
            if (p.ExitCode != 0)
            {
                string detail = (await err.ConfigureAwait(false)).Trim();
                LateProblem?.Invoke($"Nothing could open the link '{link}' ({Opener} exited with {p.ExitCode}{(detail.Length > 0 ? ": " + detail : "")}).");
            }
        }
    }
}
