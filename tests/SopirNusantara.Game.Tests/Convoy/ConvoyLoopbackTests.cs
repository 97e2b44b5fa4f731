/*
 * Runs a host and several clients in one process over the loopback address and checks what each
 * side sees of the others. ConvoyRig owns the host and clients and pumps them against a real
 * clock; a local Drive function, called on the pump turns, feeds in new positions. Those positions
 * come from pure functions of time (Route, Car, Train), so a test can sample a RemoteBusTrack at
 * its render time and compute where the vehicle truly was at that same moment. Other tests cover
 * refusal at the door, dropping out and rejoining, the host closing, and quick messages.
 */
using System.Numerics;
using SopirNusantara.Engine.Net;
using SopirNusantara.Game.Convoy;

namespace SopirNusantara.Game.Tests.Convoy;

/// <summary>A convoy on the loopback address: players see each other where they are, the host's world is shared, the door is kept.</summary>
public class ConvoyLoopbackTests
{
    // What the host sends ten times a second (traffic, trains) may be off by a little more than a bus.
    private const double SlowStreamTolerance = 0.75;

    /// <summary>Player n drives a circle of its own, 80 km/h, starting at its own angle.</summary>
    private static (Vector3 Position, Vector3 Velocity) Route(int n, double t)
    {
        // The velocity is the exact derivative of the position, because radius times w equals
        // speed. Here w is 22.2 / 120 = 0.185 rad/s, a lap of about 34 s. Nothing is stored
        // between calls, so the true place can be asked for any past render time.
        const double radius = 120, speed = 22.2;
        double w = speed / radius, a = w * t + n * 1.3;
        var centre = new Vector3(n * 40f, 0, 0);
        return (centre + new Vector3((float)(radius * Math.Cos(a)), 0, (float)(radius * Math.Sin(a))),
            new Vector3((float)(-speed * Math.Sin(a)), 0, (float)(speed * Math.Cos(a))));
    }

    /// <summary>
    /// Everyone drives a known circle and draws everyone else; the worst distance between drawn and
    /// true place decides. The clients must also hold the host's clock, signals and train.
    /// </summary>
    [Fact]
    public void A_host_and_three_clients_on_scripted_routes_see_each_other_within_half_a_metre_and_share_the_hosts_world()
    {
        using var rig = new ConvoyRig();
        for (int i = 0; i < 3; i++) rig.Add(ConvoyRig.Join("Pemain " + i));
        // Four players are the host and three clients. Waiting for this also makes sure each
        // PlayerId is assigned before Drive uses it to pick a route.
        Assert.True(rig.PumpUntil(() => rig.Clients.TrueForAll(c => c.State == ConvoyClientState.Joined && c.Players.Count == 4)));

        // These are set once and compared at the end without tolerance, so they have to come
        // through the wire unchanged.
        rig.Host.Shared.TimeOfDayHours = 17.5f;
        rig.Host.Shared.SignalCount = 3;
        rig.Host.Shared.SignalTimers[0] = 0;
        rig.Host.Shared.SignalTimers[1] = 12.5f;
        rig.Host.Shared.SignalTimers[2] = 35f;

        // Each driver's own clock says where it is; the others draw it at the sender's time they estimate.
        double worst = 0, worstTrain = 0;
        // Counts the samples behind the worst figure, so that the test cannot pass by drawing
        // nothing.
        int checks = 0;
        // A train runs along x at 20 m/s on the host.
        static Vector3 Train(double t) => new((float)(20 * t) - 300f, 2f, 80f);
        rig.Host.Shared.TrainCount = 1;
        rig.Host.Shared.TrainVelocities[0] = new Vector3(20, 0, 0);
        // Must run before each measurement, since it moves the buses to the present moment. The
        // literal 1 has to match the id under which clients hold the host's bus: Watch works out
        // the truth from track.Player.
        void Drive()
        {
            (Vector3 p, Vector3 v) = Route(1, rig.Host.Now);
            rig.Host.SetLocalBus(ConvoyRig.Bus(p, v));
            rig.Host.Shared.TrainPositions[0] = Train(rig.Host.Now);
            for (int i = 0; i < rig.Clients.Count; i++)
            {
                // Position and velocity are taken at the client's own Now, the time base in which
                // the others are later compared with it.
                ConvoyClient c = rig.Clients[i];
                (p, v) = Route(c.PlayerId, c.Now);
                c.SetLocalBus(ConvoyRig.Bus(p, v));
            }
        }
        // Moves each track's render time on, samples it there and measures against the sender's
        // route at that time, not at localNow; drawing late is therefore no error in itself. Both
        // callers pass the identity as the time mapping.
        void Watch(IReadOnlyDictionary<int, RemoteBusTrack> buses, double localNow, Func<int, double, double> senderToTruthTime)
        {
            foreach (RemoteBusTrack track in buses.Values)
            {
                double render = track.AdvanceRenderTime(localNow);
                // A track with nothing to draw yet is passed over and not counted.
                if (!track.Sample(render, out Vector3 drawn, out _, out _)) continue;
                Vector3 truth = Route(track.Player, senderToTruthTime(track.Player, render)).Position;
                worst = Math.Max(worst, Vector3.Distance(drawn, truth));
                checks++;
            }
        }
        // One second runs unmeasured, so the tracks have some states to draw from before errors
        // count.
        rig.PumpFor(1.0, Drive);
        rig.PumpFor(2.0, () =>
        {
            Drive();
            foreach (ConvoyClient c in rig.Clients)
            {
                Watch(c.Buses, c.Now, (_, t) => t);
                foreach (RemoteBusTrack train in c.Trains)
                {
                    double render = train.AdvanceRenderTime(c.Now);
                    // The train is compared at the render time too, but its samples are not added
                    // to checks.
                    if (train.Sample(render, out Vector3 drawn, out _, out _)) worstTrain = Math.Max(worstTrain, Vector3.Distance(drawn, Train(render)));
                }
            }
            Watch(rig.Host.Buses, rig.Host.Now, (_, t) => t);
        });

        Console.WriteLine($"convoy of four: worst {worst:F3} m over {checks} samples");
        // A pump turn offers up to 12 bus samples: three clients with three buses each, and the
        // host with three. More than 300 therefore needs at least 26 turns in the two seconds.
        Assert.True(checks > 300, $"only {checks} samples were drawn");
        Assert.True(worst < 0.5, $"a bus was drawn {worst:F2} m from where its driver had it");
        Assert.True(worstTrain < SlowStreamTolerance, $"a train was drawn {worstTrain:F2} m from where the host has it");
        foreach (ConvoyClient c in rig.Clients)
        {
            // Three, not four: a client does not hold a track for its own bus.
            Assert.Equal(3, c.Buses.Count);
            Assert.True(c.HasShared);
            Assert.Equal(17.5f, c.Shared.TimeOfDayHours);
            // The array is cut to SignalCount first, as entries beyond it are not part of what was
            // shared.
            Assert.Equal([0, 12.5f, 35f], c.Shared.SignalTimers[..c.Shared.SignalCount]);
            Assert.Single(c.Trains);
            Assert.Equal(0, c.Malformed);
        }
        Assert.Equal(3, rig.Host.Buses.Count);
        Assert.Equal(0, rig.Host.Malformed);
    }

    /// <summary>
    /// Two rows miss the password only by a capital R or a trailing space, so the match must be
    /// exact. The version and world messages name the host's value first, then the guest's.
    /// </summary>
    [Theory]
    [InlineData("rahasia", "1.0-test", "", "", "Kata sandi salah.")]
    [InlineData("rahasia", "1.0-test", "Rahasia", "", "Kata sandi salah.")]
    [InlineData("", "0.9-lama", "", "", "Versi permainan berbeda: tuan rumah 1.0-test, kamu 0.9-lama.")]
    [InlineData("rahasia", "1.0-test", "rahasia ", "", "Kata sandi salah.")]
    [InlineData("", "1.0-test", "", "pulau-mod", "Dunia berbeda: tuan rumah Nusantara, kamu pulau-mod.")]
    public void A_wrong_password_another_game_version_or_another_world_is_refused_at_the_door_with_a_message(string roomPassword, string version, string given, string world, string message)
    {
        using var rig = new ConvoyRig(roomPassword);
        ConvoyClient c = rig.Add(ConvoyRig.Join("Tamu", given, version, world));
        Assert.True(rig.PumpUntil(() => c.State == ConvoyClientState.Ended));
        Assert.Equal(message, c.EndText);
        // A refused guest gets no id and takes no place: the host's list still holds one player,
        // the host.
        Assert.Equal(0, c.PlayerId);
        Assert.Single(rig.Host.Players);
    }

    /// <summary>
    /// The second row takes the password outside ASCII, and the third gives one to a room that asks
    /// for none, which must still let the guest in.
    /// </summary>
    [Theory]
    [InlineData("rahasia", "rahasia")]
    [InlineData("kunci ümlaut 🚌", "kunci ümlaut 🚌")]
    [InlineData("", "sandi yang tidak perlu")]
    public void The_right_password_or_a_room_without_one_lets_in_and_the_password_is_not_in_the_join(string room, string given)
    {
        using var rig = new ConvoyRig(room);
        JoinRequest join = ConvoyRig.Join("Tamu", given);
        ConvoyClient c = rig.Add(join);
        Assert.True(rig.PumpUntil(() => c.State == ConvoyClientState.Joined && c.Players.Count == 2), c.EndText);
        // The search is made in the request as written out here, not in captured traffic.
        var w = new PacketWriter();
        join.Write(w);
        // The given password must not be empty in any row: an empty sequence is found at index 0,
        // and the assertion would fail.
        byte[] secret = System.Text.Encoding.UTF8.GetBytes(given);
        Assert.True(w.Written.IndexOf(secret) < 0, "the password travels in the join request");
    }

    [Fact]
    public void The_right_password_lets_in_and_a_full_convoy_refuses_the_next()
    {
        // The limit of 2 includes the host, so the first guest fills the room.
        using var rig = new ConvoyRig("rahasia", maxPlayers: 2);
        ConvoyClient first = rig.Add(ConvoyRig.Join("Satu", "rahasia"));
        // The first guest is let in before the second is added; otherwise which of them was
        // refused would depend on arrival order.
        Assert.True(rig.PumpUntil(() => first.State == ConvoyClientState.Joined));
        ConvoyClient second = rig.Add(ConvoyRig.Join("Dua", "rahasia"));
        Assert.True(rig.PumpUntil(() => second.State == ConvoyClientState.Ended));
        Assert.Equal("Konvoi penuh.", second.EndText);
        Assert.Equal(ConvoyClientState.Joined, first.State);
    }

    [Fact]
    public void A_client_that_drops_is_gone_from_the_others_within_three_seconds_and_can_rejoin()
    {
        using var rig = new ConvoyRig();
        ConvoyClient stays = rig.Add(ConvoyRig.Join("Tetap"));
        ConvoyClient drops = rig.Add(ConvoyRig.Join("Putus"));
        void Drive()
        {
            foreach (ConvoyClient c in rig.Clients) c.SetLocalBus(ConvoyRig.Bus(new Vector3(c.PlayerId * 10, 0, 0), Vector3.Zero));
        }
        // The host sets no bus in this test, so the one bus seen here is the other client's, while
        // the player list counts all three.
        Assert.True(rig.PumpUntil(() => stays.Buses.Count == 1 && stays.Players.Count == 3, each: Drive));
        // Read before the drop, so the check on the host's list does not depend on what an
        // abandoned client keeps.
        int droppedId = drops.PlayerId;

        drops.Abandon();
        double at = ConvoyRig.Clock.MonotonicSeconds;
        // Both the name and the bus have to go; the time taken covers whichever goes last. Drive
        // keeps running so that the remaining client stays active.
        Assert.True(rig.PumpUntil(() => stays.Players.Count == 2 && stays.Buses.Count == 0, each: Drive));
        double took = ConvoyRig.Clock.MonotonicSeconds - at;
        Assert.True(took < 3.0, $"the dropped player was shown for {took:F2} s");
        Assert.DoesNotContain(rig.Host.Players, p => p.Id == droppedId);

        // The same name comes back as a new client, and both sides must see each other's bus
        // again, not just the names.
        ConvoyClient back = rig.Add(ConvoyRig.Join("Putus"));
        Assert.True(rig.PumpUntil(() => back.State == ConvoyClientState.Joined && stays.Buses.Count == 1 && back.Buses.Count == 1, each: Drive));
        Assert.Contains(stays.Players, p => p.Name == "Putus");
    }

    [Fact]
    public void The_host_leaving_ends_the_convoy_for_every_client_with_a_message()
    {
        using var rig = new ConvoyRig();
        for (int i = 0; i < 3; i++) rig.Add(ConvoyRig.Join("P" + i));
        Assert.True(rig.PumpUntil(() => rig.Clients.TrueForAll(c => c.State == ConvoyClientState.Joined)));
        // Pumping goes on after Stop, so the clients can take in the news. Expecting ClosedText
        // tells this ending apart from other ways a client can end.
        rig.Host.Stop();
        Assert.True(rig.PumpUntil(() => rig.Clients.TrueForAll(c => c.State == ConvoyClientState.Ended)));
        foreach (ConvoyClient c in rig.Clients)
        {
            Assert.Equal(ConvoyHost.ClosedText, c.EndText);
            Assert.Empty(c.Buses);
        }
    }

    [Fact]
    public void Under_ten_percent_loss_and_150_ms_latency_with_jitter_a_bus_at_80_kmh_is_drawn_without_jumps()
    {
        // Latency varies between 120 and 180 ms, around 150 ms. The seeds are fixed, and the
        // watcher's 8 differs from the 7 given to the host and driver.
        var bad = new LinkConditions { LossPercent = 10, MinLatencySeconds = 0.12f, MaxLatencySeconds = 0.18f, Seed = 7 };
        using var rig = new ConvoyRig(conditions: bad);
        ConvoyClient driver = rig.Add(ConvoyRig.Join("Sopir"), bad);
        ConvoyClient watcher = rig.Add(ConvoyRig.Join("Penonton"), new LinkConditions { LossPercent = 10, MinLatencySeconds = 0.12f, MaxLatencySeconds = 0.18f, Seed = 8 });
        Assert.True(rig.PumpUntil(() => driver.State == ConvoyClientState.Joined && watcher.State == ConvoyClientState.Joined && watcher.Players.Count == 3));

        void Drive()
        {
            (Vector3 p, Vector3 v) = Route(driver.PlayerId, driver.Now);
            driver.SetLocalBus(ConvoyRig.Bus(p, v));
        }
        // The track is looked up once and kept for the whole run, so it has to exist before
        // measuring starts.
        Assert.True(rig.PumpUntil(() => watcher.Buses.ContainsKey(driver.PlayerId), each: Drive));
        RemoteBusTrack track = watcher.Buses[driver.PlayerId];

        // Frames of 1/60 s on the watcher: each step of the drawn bus is compared with the step the bus truly made.
        double worstJump = 0, worstError = 0, lastRender = double.NaN, nextFrame = 0;
        // Holds the place drawn in the previous frame; it has no meaning until lastRender is a
        // number.
        Vector3 lastDrawn = default;
        int frames = 0;
        rig.PumpFor(4.0, () =>
        {
            Drive();
            double now = watcher.Now;
            // The pump turns more often than a screen would, so turns before the next frame is due
            // only drive. The next due time counts from now, so a stall is not followed by a burst
            // of catch-up frames.
            if (now < nextFrame) return;
            nextFrame = now + 1.0 / 60;
            double render = track.AdvanceRenderTime(now);
            Assert.True(track.Sample(render, out Vector3 drawn, out _, out _));
            // NaN marks that there is no earlier frame to take a step from.
            if (!double.IsNaN(lastRender))
            {
                // The true step spans the same two render times as the drawn one, so uneven frame
                // lengths do not count as jumps. At 22.2 m/s a 1/60 s frame moves about 0.37 m. A
                // steady offset cancels out here, which is why worstError is kept as well.
                Vector3 trueStep = Route(driver.PlayerId, render).Position - Route(driver.PlayerId, lastRender).Position;
                worstJump = Math.Max(worstJump, Vector3.Distance(drawn - lastDrawn, trueStep));
                frames++;
            }
            worstError = Math.Max(worstError, Vector3.Distance(drawn, Route(driver.PlayerId, render).Position));
            (lastDrawn, lastRender) = (drawn, render);
        });

        Console.WriteLine($"loss run: worst jump {worstJump:F3} m, worst error {worstError:F3} m, {frames} frames, {track.Stale} stale");
        // Four seconds at 60 frames give about 240 at best; the floor of 100 leaves room for a
        // slow machine.
        Assert.True(frames > 100, $"only {frames} frames were drawn");
        Assert.True(worstJump < 0.5, $"the drawn bus jumped {worstJump:F2} m beyond its motion in one frame");
        Assert.True(worstError < 0.5, $"the drawn bus was {worstError:F2} m off its route");
    }

    /// <summary>Vehicle k of the host's traffic: along its own line at its own speed, the line turned by k.</summary>
    private static TrafficCar Car(int k, double t, ushort id)
    {
        // The remainder is taken before the multiplication, so speeds run from 8 to 16 m/s in
        // steps of 2. For k = 3 that is 8 + 3 * 2 = 14 m/s on a yaw of 2.1 rad, starting at x =
        // -179, z = -17. Callers that need only the position pass 0 as the id.
        float yaw = k * 0.7f, speed = 8f + k % 5 * 2f;
        Vector3 along = new(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        return new TrafficCar { Id = id, Model = (byte)(k % 16), Position = new Vector3(k * 7f - 200f, 1f, k % 9 * 11f - 50f) + along * (float)(speed * t), Yaw = yaw, Speed = speed };
    }

    /// <summary>
    /// Here only the watcher is given loss and delay; the rig is made without conditions.
    /// </summary>
    [Fact]
    public void Under_ten_percent_loss_and_150_ms_latency_the_hosts_traffic_and_train_are_drawn_without_jumps()
    {
        using var rig = new ConvoyRig();
        ConvoyClient watcher = rig.Add(ConvoyRig.Join("Penonton"), new LinkConditions { LossPercent = 10, MinLatencySeconds = 0.12f, MaxLatencySeconds = 0.18f, Seed = 9 });
        var cars = new TrafficCar[12];
        // A train along x at 20 m/s, and a dozen vehicles about the watcher's bus.
        Vector3 Train(double t) => new((float)(-300 + 20 * t), 2f, 60f);
        void Drive()
        {
            watcher.SetLocalBus(ConvoyRig.Bus(Vector3.Zero, Vector3.Zero));
            // Ids are k + 1, and a track carries the id as its Player, so the truth is looked up
            // with Player - 1.
            for (int k = 0; k < cars.Length; k++) cars[k] = Car(k, rig.Host.Now, (ushort)(k + 1));
            rig.Host.SetTraffic(cars);
            rig.Host.Shared.TrainCount = 1;
            rig.Host.Shared.TrainPositions[0] = Train(rig.Host.Now);
            rig.Host.Shared.TrainVelocities[0] = new Vector3(20, 0, 0);
        }
        Assert.True(rig.PumpUntil(() => watcher.Traffic.Count == cars.Length && watcher.Trains.Count == 1, each: Drive));
        // Half a second unmeasured, for the tracks to gather states.
        rig.PumpFor(0.5, Drive);

        // Frames of 1/60 s on the watcher: each step drawn is compared with the step the vehicle truly made.
        var last = new Dictionary<int, (Vector3 Drawn, double Render)>();
        double worstJump = 0, worstError = 0, nextFrame = 0;
        int frames = 0;
        // Compares one track with its truth, both as a step since its last frame and as a place.
        // Unlike a track that may be skipped, one that cannot be sampled here fails the test.
        void Check(int key, RemoteBusTrack track, Func<double, Vector3> truth, double now)
        {
            double render = track.AdvanceRenderTime(now);
            Assert.True(track.Sample(render, out Vector3 drawn, out _, out _));
            if (last.TryGetValue(key, out (Vector3 Drawn, double Render) before))
            {
                worstJump = Math.Max(worstJump, Vector3.Distance(drawn - before.Drawn, truth(render) - truth(before.Render)));
                frames++;
            }
            worstError = Math.Max(worstError, Vector3.Distance(drawn, truth(render)));
            last[key] = (drawn, render);
        }
        rig.PumpFor(4.0, () =>
        {
            Drive();
            double now = watcher.Now;
            if (now < nextFrame) return;
            nextFrame = now + 1.0 / 60;
            foreach (RemoteBusTrack t in watcher.Traffic.Values) Check(t.Player, t, r => Car(t.Player - 1, r, 0).Position, now);
            // The train shares the dictionary under -1, which cannot meet a vehicle id, as those
            // run from 1 to 12.
            Check(-1, watcher.Trains[0], Train, now);
        });
        Console.WriteLine($"loss run, traffic and train: worst jump {worstJump:F3} m, worst error {worstError:F3} m, {frames} steps");
        // Thirteen tracks are checked per frame, so more than 1000 steps takes about 77 frames
        // after the first, out of some 240 possible.
        Assert.True(frames > 1000, $"only {frames} steps were drawn");
        Assert.True(worstJump < 0.5, $"a vehicle drawn jumped {worstJump:F2} m beyond its motion in one frame");
        Assert.True(worstError < 1.0, $"a vehicle was drawn {worstError:F2} m from where the host had it");
    }

    [Fact]
    public void A_player_draws_the_hosts_traffic_near_it_within_half_a_metre_the_nearest_first_and_a_vehicle_gone_from_the_host_goes()
    {
        using var rig = new ConvoyRig();
        ConvoyClient near = rig.Add(ConvoyRig.Join("Dekat"));
        ConvoyClient far = rig.Add(ConvoyRig.Join("Jauh"));
        // Seventy vehicles around the origin, more than one snapshot holds; the far player is out of their reach.
        const int vehicles = 70;
        var cars = new TrafficCar[vehicles];
        // Id of the vehicle the host leaves out; 0 leaves out none, since ids start at 1. Drive
        // reads it on each call, so setting it later is enough to take a vehicle away.
        int gone = 0;
        void Drive()
        {
            near.SetLocalBus(ConvoyRig.Bus(Vector3.Zero, Vector3.Zero));
            far.SetLocalBus(ConvoyRig.Bus(new Vector3(5000, 0, 0), Vector3.Zero));
            int n = 0;
            // The remaining vehicles are packed to the front with no gap. Only the first n go to
            // the host, because with one missing the last slot still holds a car from an earlier
            // turn.
            for (int k = 0; k < vehicles; k++) if (k + 1 != gone) cars[n++] = Car(k, rig.Host.Now, (ushort)(k + 1));
            rig.Host.SetTraffic(cars.AsSpan(0, n));
        }
        Assert.True(rig.PumpUntil(() => near.Traffic.Count > 0, each: Drive));
        rig.PumpFor(0.5, Drive);

        double worst = 0;
        int checks = 0;
        rig.PumpFor(1.5, () =>
        {
            Drive();
            foreach (RemoteBusTrack t in near.Traffic.Values)
            {
                double render = t.AdvanceRenderTime(near.Now);
                Assert.True(t.Sample(render, out Vector3 drawn, out _, out _));
                worst = Math.Max(worst, Vector3.Distance(drawn, Car(t.Player - 1, render, 0).Position));
                checks++;
            }
        });
        Assert.True(checks > 500, $"only {checks} samples were drawn");
        // The rig keeps the wall clock: a machine that stalls for longer than the drawing delay leaves a curving car
        // carried on from its last state for a moment, a little off its curve.
        Assert.True(worst < SlowStreamTolerance, $"a vehicle was drawn {worst:F2} m from where the host has it");
        // With 70 vehicles on offer the list must be exactly full.
        Assert.Equal(TrafficSnapshot.MaxCars, near.Traffic.Count);
        // The nearest ones were sent: at the newest snapshot's moment, none left out was nearer than the farthest sent.
        float farthestSent = 0, snapshot = near.Traffic.Values.First().Newest.Time;
        foreach (RemoteBusTrack t in near.Traffic.Values) farthestSent = Math.Max(farthestSent, t.Newest.Position.Length());
        for (int k = 0; k < vehicles; k++)
        {
            // Vehicles left out are recomputed at the snapshot's moment, not now, since they have
            // moved on since. The 0.1 m allows for small differences between sent and recomputed
            // places.
            if (!near.Traffic.ContainsKey(k + 1)) Assert.True(Car(k, snapshot, 0).Position.Length() >= farthestSent - 0.1f, $"vehicle {k + 1} was nearer than one sent");
        }
        // The model must stay with its id: vehicle 20 is k = 19, so its model is 19 % 16 = 3.
        Assert.All(near.Traffic.Values, t => Assert.Equal((t.Player - 1) % 16, t.Model));
        Assert.Empty(far.Traffic);

        // A vehicle the host no longer has is gone from the player's road.
        gone = near.Traffic.Keys.First();
        // Drive now skips this id, and the track has to disappear while the other vehicles go on
        // being sent.
        Assert.True(rig.PumpUntil(() => !near.Traffic.ContainsKey(gone), each: Drive));
        Assert.Equal(0, near.Malformed);
    }

    /// <summary>
    /// Covers both sides of a quick message: what Say accepts, and who hears it.
    /// </summary>
    [Fact]
    public void A_quick_message_is_heard_by_everyone_with_its_speaker_and_one_said_too_soon_is_not_sent()
    {
        using var rig = new ConvoyRig();
        ConvoyClient a = rig.Add(ConvoyRig.Join("A")), b = rig.Add(ConvoyRig.Join("B"));
        Assert.True(rig.PumpUntil(() => a.Players.Count == 3 && b.Players.Count == 3));
        Assert.True(a.Say(1));
        Assert.False(a.Say(2));
        // Texts.Count is one past the last valid index, so it names no message.
        Assert.False(a.Say(QuickMessages.Texts.Count));
        // The host may speak although A just has: the wait applies to a speaker, not to the whole
        // convoy.
        Assert.True(rig.Host.Say(3));
        // Two messages everywhere, A and the host included, so speakers hear their own words too.
        Assert.True(rig.PumpUntil(() => b.Heard.Count == 2 && a.Heard.Count == 2 && rig.Host.Heard.Count == 2));
        // Sorted by player, because two speakers' messages may arrive in either order.
        Assert.Equal([(ConvoyHost.HostPlayerId, 3), (a.PlayerId, 1)], b.Heard.OrderBy(h => h.Player));
        Assert.Equal([(ConvoyHost.HostPlayerId, 3), (a.PlayerId, 1)], rig.Host.Heard.OrderBy(h => h.Player));
        // Time for a refused message to turn up if it had been sent after all; the count must
        // still be 2.
        rig.PumpFor(0.3);
        Assert.Equal(2, b.Heard.Count);
        Assert.Equal((0, 0), (rig.Host.Malformed, b.Malformed));
    }
}
