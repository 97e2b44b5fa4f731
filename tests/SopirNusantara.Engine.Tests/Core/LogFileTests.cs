/*
 * Checks how log files are numbered, rotated and limited, using real files in a temporary
 * directory. Opening a log shifts the older runs back by one number and drops those beyond the
 * limit; writing past the size limit does the same in the middle of a run. Each log is closed
 * before its files are read.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The 'state' folder is not made here, so opening the log has to create it.
    /// </summary>
    private string LogPath => Path.Combine(_dir, "state", "game.log");

    [Fact]
    public void Each_run_starts_a_dated_file_with_the_version_and_only_the_last_few_runs_are_kept()
    {
        for (int run = 1; run <= 7; run++)
        {
            using LogFile log = LogFile.Open(LogPath, "9.8.7", keep: 3)!;
            log.Write(LogLevel.Information, $"run {run}");
        }

        string[] files = [.. Directory.GetFiles(Path.GetDirectoryName(LogPath)!).Order(StringComparer.Ordinal)];
        Assert.Equal(["game.log", "game.log.1", "game.log.2"], files.Select(Path.GetFileName));
        for (int back = 0; back < 3; back++)
        {
            string[] lines = File.ReadAllLines(back == 0 ? LogPath : $"{LogPath}.{back}");
            Assert.Matches(@"^=== Sopir Nusantara 9\.8\.7, log started \d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2} ", lines[0]);
            // Run 7 is in game.log, run 6 in .1 and run 5 in .2.
            Assert.EndsWith($"[info] run {7 - back}", lines[1]);
        }
    }

    [Fact]
    public void A_run_that_writes_too_much_moves_on_to_a_fresh_file_and_the_total_stays_bounded()
    {
        using (LogFile log = LogFile.Open(LogPath, "1.0", maxBytes: 64 * 1024, keep: 4)!)
        {
            string line = new('x', 200);
            // About 2 MB is written against a total of 4 × 64 KiB, so the oldest parts must be
            // dropped while the last line survives.
            for (int i = 0; i < 10_000; i++) log.Write(LogLevel.Error, line);
            log.Write(LogLevel.Information, "last line");
        }

        string[] files = Directory.GetFiles(Path.GetDirectoryName(LogPath)!);
        Assert.Equal(4, files.Length);
        foreach (string f in files) Assert.InRange(new FileInfo(f).Length, 1, 64 * 1024);
        string[] current = File.ReadAllLines(LogPath);
        Assert.Contains("log continued", current[0]);
        Assert.EndsWith("last line", current[^1]);
        Assert.Contains("goes on in a fresh game.log", File.ReadAllLines(LogPath + ".1")[^1]);
    }
}
