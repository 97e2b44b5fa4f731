/*
 * Starts the game's executable twice: one process hosts a convoy on a loopback UDP port, and a
 * second joins it as a player for a few seconds. The host's output is gathered in the background
 * into one locked log, which the test polls to learn when the host is ready and when the player
 * has gone. The player runs to its own end before its output is checked, and the host is killed
 * whatever the outcome.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace SopirNusantara.Content.Tests.Convoy;

/// <summary>The game's own executable as a dedicated host and a headless player joining it from the command line, on the loopback address.</summary>
[Collection(nameof(ConvoyPlayTests))]
public class ConvoyProcessTests
{
    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The probe is closed on return, so
    /// the host can bind that number.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void A_headless_player_joins_a_dedicated_host_with_the_password_and_is_gone_from_it_when_it_stops()
    {
        int port = FreeUdpPort();
        using Process host = GameProcess.Start(["--headless", "--host-convoy", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--convoy-bind", "127.0.0.1", "--convoy-password", "rahasia", "--seconds", "120"]);
        var hostLog = new System.Text.StringBuilder();
        // Output events arrive on background threads, and both streams share one StringBuilder,
        // hence the lock around each append and each read. At the end of a stream e.Data is null,
        // which adds only a line break.
        host.ErrorDataReceived += (_, e) => { lock (hostLog) hostLog.AppendLine(e.Data); };
        host.OutputDataReceived += (_, e) => { lock (hostLog) hostLog.AppendLine(e.Data); };
        host.BeginErrorReadLine();
        host.BeginOutputReadLine();
        try
        {
            string Log() { lock (hostLog) return hostLog.ToString(); }
            // The player may only be started once the host listens. The failure message is
            // evaluated after the wait, so it holds the log as it stood at the timeout.
            Assert.True(SpinWait.SpinUntil(() => Log().Contains("Convoy hosted on port", StringComparison.Ordinal), 60_000), Log());

            GameProcess.Result player = GameProcess.Run(["--headless", "--join-convoy", $"127.0.0.1:{port}", "--convoy-name", "Budi",
                "--convoy-password", "rahasia", "--seconds", "4"], timeoutSeconds: 120);
            Assert.True(player.ExitCode == 0, player.StdErr);
            Assert.Contains("Joining the convoy", player.StdErr);
            Assert.DoesNotContain("The convoy ended", player.StdErr);
            // Run has returned, so the player process has already ended; the host gets ten more
            // seconds to notice and log it.
            Assert.True(SpinWait.SpinUntil(() => Log().Contains("Convoy: 0 player(s) in.", StringComparison.Ordinal), 10_000), Log());
            // The log only grows, so the earlier count from the join is still there to be found.
            Assert.Contains("Convoy: 1 player(s) in.", Log());
            Assert.DoesNotContain("rahasia", Log());
            Assert.DoesNotContain("rahasia", player.StdErr);
        }
        finally
        {
            // Without this the host would run on for the rest of its 120 seconds. Passing true
            // also ends any child processes.
            host.Kill(true);
            host.WaitForExit();
        }
    }
}
