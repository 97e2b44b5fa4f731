using System.Diagnostics;
using System.Globalization;
using SopirNusantara.Game.Career;

namespace SopirNusantara.Game.Tests.Career;

/// <summary>A child process saves a career in a loop and is killed (SIGKILL) at a different moment each time.</summary>
public sealed class CareerSaveKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "karier-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void AKillDuringSavesLosesNothingButTheTripInProgress()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "SopirNusantara.CareerSaveWriter.dll");
        int lastSeen = 1;
        for (int trial = 0; trial < 100; trial++)
        {
            var psi = new ProcessStartInfo("dotnet", [writer, _dir]) { RedirectStandardOutput = true, RedirectStandardError = false, UseShellExecute = false };
            using Process p = Process.Start(psi)!;
            using var reaper = new Reaper(p);
            // Kill after a different number of finished saves each trial, some at once after a line, some later.
            int wanted = 1 + (trial * 7) % 13;
            string? line = null;
            for (int i = 0; i < wanted; i++)
            {
                line = p.StandardOutput.ReadLine();
                if (line == null) break;
            }
            if (line == null) Assert.Fail("the writer stopped");
            if (trial % 3 == 1) Thread.Sleep(trial % 7);
            p.Kill();
            p.WaitForExit();
            // Lines printed after the kill decision still count: they were on disk before they were printed.
            string rest = p.StandardOutput.ReadToEnd();
            foreach (string l in rest.Split('\n', StringSplitOptions.RemoveEmptyEntries)) line = l;
            int committed = int.Parse(line!, CultureInfo.InvariantCulture);
            Assert.True(committed > lastSeen, "the writer did not go on from the last save");

            CareerState s = new CareerSave(_dir).Load(() => throw new InvalidOperationException("a new career after a kill"), out CareerLoadStatus status, out string notice);
            Assert.True(status == CareerLoadStatus.Loaded, $"trial {trial}: {status} {notice}");
            Assert.InRange(s.Day, committed, committed + 1); // at most the save in progress landed as well
            Assert.Equal(CareerState.StartingMoney + 1_000L * (s.Day - 1), s.Money);
            lastSeen = s.Day;
        }
    }

    /// <summary>A failed check must not leave the writer running.</summary>
    private sealed class Reaper(Process p) : IDisposable
    {
        public void Dispose()
        {
            if (!p.HasExited) p.Kill();
        }
    }
}
