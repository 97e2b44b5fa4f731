using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Convoy;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Bench;

/// <summary>
/// The host's side of a convoy on the shipped world at High traffic, headless on the loopback address, kept to the
/// clock at 60 frames a second: the host's bus drives its lane as in "traffic-world", and bot players speak the
/// convoy's protocol through the game's own client, each driving a bus along a road. In turns: a solo drive (no
/// convoy), a host that plays with seven players following its bus, a dedicated host with thirty-two players spread
/// over the world's roads. Prints the host's frame cost (the whole frame: its own traffic near every bus, the
/// convoy's sends) and what each player receives per second (the link's own count, headers and acknowledgements
/// included), with the host's live vehicles.
/// </summary>
public static class ConvoyHostBench
{
    private const double Seconds = 8, Warm = 4;

    public static string Run(BenchOptions o)
    {
        var lines = new List<string>();
        for (int round = 1; round <= 2; round++)
        {
            Phase solo = Measure(players: 0, hostPlays: true);
            Phase eight = Measure(players: 7, hostPlays: true);
            Phase many = Measure(players: 32, hostPlays: false);
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"convoy host, round {round}: solo {solo}"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"  host that plays + 7 players following it: {eight}; frame cost ×{eight.FrameMs / solo.FrameMs:F2} of solo"));
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"  dedicated host + 32 players over the roads: {many}; frame cost ×{many.FrameMs / solo.FrameMs:F2} of solo"));
        }
        lines.Add($"load average {File.ReadAllText("/proc/loadavg").Trim()}");
        return string.Join(Environment.NewLine, lines);
    }

    private readonly record struct Phase(double FrameMs, double P95Ms, double MeanKBs, double MaxKBs, int Cars, int Drawn)
    {
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"frame {FrameMs:F2} ms mean, {P95Ms:F2} ms p95, {Cars} live vehicles")
            + (MeanKBs > 0 ? string.Create(CultureInfo.InvariantCulture, $", per player {MeanKBs:F1} KB/s received on average, {MaxKBs:F1} KB/s at most, {Drawn} vehicles near a player on average") : "");
    }

    /// <summary>One phase on a world of its own (the drive ends when its convoy does), warmed up before the clock starts.</summary>
    private static Phase Measure(int players, bool hostPlays)
    {
        GameEngine engine = WorldTrafficBench.Load(SettingValues.High);
        for (int f = 0; f < 300; f++) engine.RunFrame(engine.Time.PhysicsStep);
        RoadGraph graph = engine.FindFirst<RoadNetwork>()!.Graph!;
        ConvoySystem convoy = engine.GetSystem<ConvoySystem>();
        var clock = WallClock.Instance;
        var bots = new List<ConvoyClient>();
        if (players > 0)
        {
            int max = hostPlays ? players + 1 : players;
            if (!convoy.StartHost(new ConvoyHostOptions { Port = 0, MaxPlayers = max, HostPlays = hostPlays })) return default;
            for (int i = 0; i < players; i++)
            {
                var c = new ConvoyClient(clock, new JoinRequest { GameVersion = AppInfo.Version, Name = "Bot" + i, Bus = i % 4 });
                c.Connect(IPAddress.Loopback, convoy.Host!.Port);
                bots.Add(c);
            }
        }
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        float dt = engine.Time.PhysicsStep;
        double start = clock.MonotonicSeconds, due = start;
        var frameMs = new List<double>();
        long[] before = new long[bots.Count];
        long drawnSum = 0, drawnRounds = 0;
        double measureFrom = start + Warm;
        bool counting = false;
        while (clock.MonotonicSeconds - start < Warm + Seconds)
        {
            double t = clock.MonotonicSeconds;
            if (!counting && t >= measureFrom)
            {
                counting = true;
                for (int i = 0; i < bots.Count; i++) before[i] = bots[i].BytesReceived;
            }
            long t0 = Stopwatch.GetTimestamp();
            engine.RunFrame(dt);
            if (counting) frameMs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            for (int i = 0; i < bots.Count; i++)
            {
                bots[i].SetLocalBus(BotBus(i, players, hostPlays, bus, graph, t - start));
                bots[i].Update();
                if (counting)
                {
                    drawnSum += bots[i].Traffic.Count;
                    drawnRounds++;
                }
            }
            due += dt;
            double wait = due - clock.MonotonicSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            else due = clock.MonotonicSeconds;
        }
        double seconds = clock.MonotonicSeconds - measureFrom;
        double sum = 0, most = 0;
        for (int i = 0; i < bots.Count; i++)
        {
            double rate = (bots[i].BytesReceived - before[i]) / seconds / 1024;
            sum += rate;
            most = Math.Max(most, rate);
        }
        int cars = engine.GetShared<TrafficRegistry>().Cars.Count;
        int joined = bots.Count(b => b.State == ConvoyClientState.Joined);
        foreach (ConvoyClient c in bots) c.Dispose();
        engine.Shutdown();
        GC.Collect();
        if (joined < bots.Count) Console.Error.WriteLine($"convoy host bench: only {joined} of {bots.Count} players joined");
        frameMs.Sort();
        return new Phase(frameMs.Average(), frameMs[(int)(frameMs.Count * 0.95)], bots.Count > 0 ? sum / bots.Count : 0, most, cars,
            drawnRounds > 0 ? (int)(drawnSum / drawnRounds) : 0);
    }

    /// <summary>
    /// Where bot <paramref name="i"/> drives: following the host's bus in a line 20 m apart when the host plays, or
    /// along a road of its own at town speed, each on another road of the world.
    /// </summary>
    private static BusState BotBus(int i, int players, bool hostPlays, SceneObject hostBus, RoadGraph graph, double t)
    {
        Vector3 p, d;
        const float speed = 10f;
        if (hostPlays)
        {
            d = hostBus.Forward;
            p = hostBus.Position - d * (20f * (i + 1));
        }
        else
        {
            IReadOnlyList<RoadEdge> edges = graph.Edges;
            RoadEdge e = edges[(i * 7919) % edges.Count];
            float along = (float)((i * 37.0 + speed * t) % Math.Max(1f, e.Length));
            (p, d) = e.Sample(along);
            p.Y += 0.3f;
        }
        d = Vector3.Normalize(new Vector3(d.X, 0, d.Z));
        return new BusState
        {
            Position = p,
            Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), 0, 0),
            Velocity = d * speed,
        };
    }
}
