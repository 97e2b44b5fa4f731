/*
 * Launches the built game through the dotnet host, either directly or inside xvfb-run for a
 * windowed run. Start prepares the arguments and environment and returns at once with a live
 * process, whose redirected output the caller must read and which the caller must dispose. Run
 * builds on Start: it collects both streams, waits for the exit within a time limit and returns
 * the code and texts.
 */
using System.Diagnostics;

namespace SopirNusantara.Content.Tests;

/// <summary>Runs the game's own executable in a child process (headless, or in a window under a virtual screen).</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>
    /// The game's assembly is expected beside the test assembly, in the folder the tests run from.
    /// </summary>
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "SopirNusantara.dll");

    public static bool HasVirtualScreen => FindOnPath("xvfb-run") != null;

    public static Result Run(IEnumerable<string> args, bool windowed = false, int timeoutSeconds = 120, bool withoutDisplay = false,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        using Process p = Start(args, windowed, withoutDisplay, environment);
        // Both reads start before the wait. If nobody emptied the pipes, a child that prints a lot
        // would block on a full one and never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The whole tree is killed because in a windowed run the game is a child of xvfb-run.
            // Once it is dead the error stream ends, so its text can be put in the exception.
            p.Kill(true);
            throw new TimeoutException($"the game did not stop within {timeoutSeconds} s: {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game with its output redirected; environment overrides the scratch folders given by default.</summary>
    public static Process Start(IEnumerable<string> args, bool windowed = false, bool withoutDisplay = false,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (windowed)
        {
            psi.FileName = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed");
            // -a picks a free display number, and -s hands the following text to the screen server
            // as its options. That text must stay one list entry although it contains spaces.
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", GameDll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(GameDll);
        }
        foreach (string a in args) psi.ArgumentList.Add(a);
        // Keep the user's own files out of it: config and state go to a scratch folder.
        string scratch = Directory.CreateTempSubdirectory("sopir-run-").FullName;
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(scratch, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(scratch, "state");
        if (withoutDisplay)
        {
            // Both variables must go, since either one could still lead the game to a display
            // inherited from the test run.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        // Applied last, so a caller's value wins over the scratch folders set above.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        return Process.Start(psi)!;
    }

    private static string? FindOnPath(string name)
    {
        // Entries are tried in PATH order and the first that holds the file wins; null means that
        // none does.
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
