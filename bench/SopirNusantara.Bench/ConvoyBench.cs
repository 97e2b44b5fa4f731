/*
 * Run measures two convoys one after the other, and Measure builds each of them: a host, its
 * clients, a wait until all have joined, a warm-up second, then five counted seconds. The local
 * function Round is the only pump: it places every bus, updates the host and then each client on
 * the calling thread. The per-thread allocation counter therefore covers both ends of the link.
 * The byte counters keep running from the start, so each rate is the difference between two
 * readings over the time that really passed.
 */
using System.Net;
using System.Numerics;
using SopirNusantara.Game.Convoy;

namespace SopirNusantara.Bench;

/// <summary>
/// A convoy on the loopback address in this process: what each client receives per second (the link's own count,
/// headers and acknowledgements included), and what the pumping thread allocates per round once steady.
/// Eight players near each other on a host that plays, and thirty-two spread over 3 km on a dedicated host.
/// </summary>
public static class ConvoyBench
{
    public static string Run(BenchOptions o)
    {
        string eight = Measure("8 players near each other, host plays", players: 8, hostPlays: true, spread: 40f);
        string many = Measure("32 players over 3 km, dedicated host", players: 32, hostPlays: false, spread: 3000f);
        return eight + Environment.NewLine + many;
    }

    private static string Measure(string title, int players, bool hostPlays, float spread)
    {
        var clock = WallClock.Instance;
        // A host that plays takes one of the places itself: 8 players mean 7 clients, while a
        // dedicated host with 32 players needs all 32.
        int clientsCount = hostPlays ? players - 1 : players;
        using var host = new ConvoyHost(clock, new ConvoyHostOptions { MaxPlayers = players, HostPlays = hostPlays });
        if (!host.Start()) return title + ": the host could not listen";
        var clients = new List<ConvoyClient>();
        for (int i = 0; i < clientsCount; i++)
        {
            var c = new ConvoyClient(clock, new JoinRequest { GameVersion = AppInfo.Version, Name = "Bangku" + i });
            c.Connect(IPAddress.Loopback, host.Port);
            clients.Add(c);
        }
        var random = new Random(3);
        // Slot 0 is the host's and client i uses slot i + 1, hence the extra element. The fixed
        // seed gives the same layout on each run.
        var places = new Vector3[clientsCount + 1];
        for (int i = 0; i < places.Length; i++) places[i] = new Vector3((float)random.NextDouble() * spread, 0, (float)random.NextDouble() * spread);

        void Round(double t)
        {
            host.SetLocalBus(Bus(places[0], t));
            for (int i = 0; i < clients.Count; i++) clients[i].SetLocalBus(Bus(places[i + 1], t));
            host.Update();
            foreach (ConvoyClient c in clients) c.Update();
            Thread.Sleep(1);
        }

        // Joining may take ten seconds at most, with the buses held at time 0. The loop can also
        // end by running out of time, so the states are checked again after it.
        double end = clock.MonotonicSeconds + 10;
        while (clock.MonotonicSeconds < end && !clients.TrueForAll(c => c.State == ConvoyClientState.Joined)) Round(0);
        if (!clients.TrueForAll(c => c.State == ConvoyClientState.Joined)) return title + ": not every client joined";
        for (double warm = clock.MonotonicSeconds + 1; clock.MonotonicSeconds < warm;) Round(clock.MonotonicSeconds);

        long[] before = clients.ConvertAll(c => c.BytesReceived).ToArray();
        long hostBefore = host.BytesSent;
        double start = clock.MonotonicSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int rounds = 0;
        while (clock.MonotonicSeconds - start < 5)
        {
            Round(clock.MonotonicSeconds);
            rounds++;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // The last round can run past five seconds, so the rates divide by the time measured, not
        // by 5.
        double seconds = clock.MonotonicSeconds - start;
        double worst = 0, sum = 0;
        for (int i = 0; i < clients.Count; i++)
        {
            double rate = (clients[i].BytesReceived - before[i]) / seconds / 1024;
            worst = Math.Max(worst, rate);
            sum += rate;
        }
        foreach (ConvoyClient c in clients) c.Dispose();
        return $"convoy, {title}: per client {sum / clients.Count:F1} KB/s received on average, {worst:F1} KB/s at most; "
            + $"host sends {(host.BytesSent - hostBefore) / seconds / 1024:F1} KB/s; {allocated / (double)rounds:F0} B allocated per round on the pumping thread ({rounds} rounds)";
    }

    private static BusState Bus(Vector3 around, double t)
    {
        // The bus circles its place at 20 m radius and 0.2 rad/s, which gives the 20 × 0.2 = 4 m/s
        // used in Velocity. The five counted seconds cover about one radian.
        float a = (float)(t * 0.2);
        return new BusState
        {
            Position = around + new Vector3(MathF.Cos(a) * 20, 0, MathF.Sin(a) * 20),
            Rotation = Quaternion.CreateFromYawPitchRoll(a, 0, 0),
            Velocity = new Vector3(-MathF.Sin(a) * 4, 0, MathF.Cos(a) * 4),
            WheelCount = 4,
        };
    }
}
