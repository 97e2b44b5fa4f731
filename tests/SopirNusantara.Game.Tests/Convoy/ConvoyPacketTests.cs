/*
 * Feeds hand-built, damaged and random messages to a ConvoyHost or ConvoyClient and checks what
 * gets through. Most tests skip the network: they call OnConnected and then OnReceived on the
 * object through INetLinkListener, take a text picture of its state before and after, and compare
 * the two along with the Malformed count. The connect call has to come first, since it sets up the
 * sender that later messages are judged against. The last two tests run over loopback instead,
 * with a ConvoyRig for the honest side and a Rogue link that the test must poll itself.
 */
using System.Buffers.Binary;
using System.Net;
using System.Numerics;
using SopirNusantara.Engine.Net;
using SopirNusantara.Game.Convoy;

namespace SopirNusantara.Game.Tests.Convoy;

/// <summary>Every message is outside input: bad ones are dropped and counted and change nothing; floods and garbage cost the sender its place.</summary>
public class ConvoyPacketTests
{
    /// <summary>
    /// Arbitrary link-level peer numbers, kept apart from the player ids (2 and 3) that the host
    /// gives out, so a mix-up of the two shows.
    /// </summary>
    private const int PeerA = 100, PeerB = 101, HostPeer = 5;

    /// <summary>
    /// Runs the writer callback on a fresh PacketWriter and copies the result, so the array belongs
    /// to the caller and can be patched or sent again.
    /// </summary>
    private static byte[] Bytes(Action<PacketWriter> write)
    {
        var w = new PacketWriter();
        write(w);
        return w.Written.ToArray();
    }

    private static byte[] JoinBytes(string name) => Bytes(ConvoyRig.Join(name).Write);

    /// <summary>
    /// The sequence also sets the time, at 0.05 per step, so a higher sequence is later too:
    /// sequence 9 gives 0.45. Lamps, indicator and horn get non-default values, which puts real
    /// content in the last bytes of the packet.
    /// </summary>
    private static byte[] State(int player, uint sequence, Vector3 at) => Bytes(w =>
    {
        BusState s = ConvoyRig.Bus(at, new Vector3(5, 0, 0));
        (s.Player, s.Sequence, s.Time, s.Lamps, s.Indicator, s.Horn) = ((byte)player, sequence, sequence * 0.05f, 1, ConvoyIndicator.Left, ConvoyHorn.Telolet);
        s.Write(w);
    });

    /// <summary>A host with two players joined (ids 2 and 3) and a bus heard from the first, talked to without a network.</summary>
    private static (ConvoyHost Host, INetLinkListener Door) HostWithTwo()
    {
        // Both limits are lifted because the mutation test sends 50,000 packets in a tight loop,
        // nearly all of them bad. With ordinary limits the host would throw the senders out and
        // the later packets would test nothing.
        var host = new ConvoyHost(ConvoyRig.Clock, new ConvoyHostOptions { GameVersion = "1.0-test", MaxMessagesPerSecond = int.MaxValue, MaxMalformedPerClient = int.MaxValue });
        INetLinkListener door = host;
        // The order of these two calls decides the ids: PeerA becomes player 2 and PeerB player 3,
        // and the tests rely on that.
        door.OnConnected(PeerA, JoinBytes("A"));
        door.OnConnected(PeerB, JoinBytes("B"));
        door.OnReceived(PeerA, State(2, 1, new Vector3(10, 0, 0)), NetDelivery.Unreliable);
        // Proves the setup itself was accepted, and lets callers compare Malformed with an
        // absolute number such as 1.
        Assert.Equal(0, host.Malformed);
        return (host, door);
    }

    /// <summary>
    /// Flattens the host's players and newest bus states into text, so two moments can be compared
    /// with a plain string equality. A change in a field that is not appended here goes unnoticed,
    /// so new state worth protecting has to be added.
    /// </summary>
    private static string Picture(ConvoyHost h)
    {
        var s = new System.Text.StringBuilder();
        foreach (ConvoyPlayer p in h.Players) s.Append($"{p.Id}:{p.Name}:{p.Bus}:{p.Livery};");
        foreach (RemoteBusTrack t in h.Buses.Values) s.Append($"bus {t.Player} #{t.Newest.Sequence} {t.Newest.Position} {t.Newest.Lamps};");
        return s.ToString();
    }

    /// <summary>
    /// Works on a clone, since the table rows share one good packet and a change in place would
    /// leak into the rows after it. The offset is handed on to the callback so that a row states it
    /// once.
    /// </summary>
    private static byte[] Patch(byte[] good, int at, Action<byte[], int> change)
    {
        byte[] b = (byte[])good.Clone();
        change(b, at);
        return b;
    }

    // Offsets in a bus state: kind 0, player 1, sequence 2, time 6, position 10, rotation 22, velocity 38, angular 50, steer 62, wheels 66, spins 67..
    public static TheoryData<string, byte[]> BadBusStates()
    {
        // Sequence 9 is newer than the sequence 1 that HostWithTwo already delivered, so a row
        // cannot pass just by being out of date. Player 2 is PeerA's own id, which leaves the
        // patched byte as the only thing wrong.
        byte[] good = State(2, 9, new Vector3(20, 0, 0));
        // Overwrites four bytes with a little-endian float. For example, 0.9 at offset 22 turns
        // the identity rotation (0, 0, 0, 1) into (0.9, 0, 0, 1), whose length is about 1.35.
        void F(byte[] b, int at, float v) => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(at), v);
        // The last four bytes are lamps, indicator, door and horn. Counting from the end avoids
        // depending on how many bytes the wheel spins take.
        int tail = good.Length - 4;
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "unknown kind", Patch(good, 0, (b, i) => b[i] = 99) },
            { "a kind only the host sends", Patch(good, 0, (b, i) => b[i] = (byte)ConvoyMessageKind.SharedWorld) },
            { "cut short", good[..^3] },
            { "a byte too many", [.. good, 0] },
            { "another player's bus", Patch(good, 1, (b, i) => b[i] = 3) },
            { "nobody's bus", Patch(good, 1, (b, i) => b[i] = 0) },
            { "position not a number", Patch(good, 10, (b, i) => F(b, i, float.NaN)) },
            { "position off the world", Patch(good, 14, (b, i) => F(b, i, 1e9f)) },
            { "rotation not a unit", Patch(good, 22, (b, i) => F(b, i, 0.9f)) },
            { "velocity infinite", Patch(good, 38, (b, i) => F(b, i, float.PositiveInfinity)) },
            { "faster than any bus", Patch(good, 42, (b, i) => F(b, i, 500)) },
            { "steering past its stop", Patch(good, 62, (b, i) => F(b, i, 400)) },
            { "seven wheels", Patch(good, 66, (b, i) => b[i] = 7) },
            { "an unknown lamp", Patch(good, tail, (b, i) => b[i] = 0x10) },
            { "an unknown indicator", Patch(good, tail + 1, (b, i) => b[i] = 4) },
            { "an unknown door", Patch(good, tail + 2, (b, i) => b[i] = 4) },
            { "an unknown horn", Patch(good, tail + 3, (b, i) => b[i] = 3) },
            { "a quick message in another player's name", Bytes(w => QuickMessages.Write(w, 3, 0)) },
            { "a quick message past the phrases", Bytes(w => QuickMessages.Write(w, 0, QuickMessages.Texts.Count)) },
            { "a quick message cut short", [(byte)ConvoyMessageKind.QuickMessage, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(BadBusStates))]
    public void A_bad_bus_state_from_a_client_is_dropped_counted_and_changes_nothing(string what, byte[] packet)
    {
        (ConvoyHost host, INetLinkListener door) = HostWithTwo();
        // Taken before the packet goes in; the comparison below means nothing if the order is
        // swapped.
        string before = Picture(host);
        door.OnReceived(PeerA, packet, NetDelivery.Unreliable);
        // Exactly one, so a packet that is silently ignored fails as well as one that is accepted.
        // The row's name is the failure message.
        Assert.True(host.Malformed == 1, what);
        Assert.Equal(before, Picture(host));
    }

    [Fact]
    public void A_client_saying_quick_messages_faster_than_allowed_is_heard_once_and_speaks_only_as_itself()
    {
        (ConvoyHost host, INetLinkListener door) = HostWithTwo();
        // Sends phrases 0, 1, 2, 3, 0 with no pause, so they fall inside one limiting interval.
        // The packets name player 0, yet the host records player 2: it takes the speaker from the
        // connection.
        for (int i = 0; i < 5; i++) door.OnReceived(PeerA, Bytes(w => QuickMessages.Write(w, 0, i % 4)), NetDelivery.Reliable);
        Assert.Equal([(2, 0)], host.Heard);
        // Speaking too often is dropped without being counted as malformed, so an eager but honest
        // player is not treated as a sender of garbage.
        Assert.Equal(0, host.Malformed);
    }

    [Fact]
    public void Random_and_mutated_packets_against_a_host_never_throw_and_only_a_well_formed_own_bus_changes_anything()
    {
        (ConvoyHost host, INetLinkListener door) = HostWithTwo();
        // The fixed seed replays the same packets, so a failure can be reproduced.
        var random = new Random(4242);
        byte[] good = State(2, 1000, new Vector3(30, 0, 0));
        for (int n = 0; n < 50_000; n++)
        {
            byte[] packet = Mutate(random, good);
            string before = Picture(host);
            int malformed = host.Malformed;
            // The good packet is player 2's bus, so about half the sends come from a peer that
            // does not own it. That tests the ownership check on packets that are otherwise well
            // formed.
            door.OnReceived(random.Next(2) == 0 ? PeerA : PeerB, packet, NetDelivery.Unreliable);
            // Only counted packets must leave the picture alone. A few flipped bits can still give
            // a valid state, for instance a slightly different position, and that one may move the
            // bus.
            if (host.Malformed != malformed) Assert.Equal(before, Picture(host));
        }
        // Guards against a test that passes because nothing was rejected. Three of the five
        // mutation kinds are random, cut or lengthened, about 30,000 packets; of the 20,000 with
        // flipped bits about half come from the wrong peer, which makes some 40,000 and leaves a
        // margin.
        Assert.True(host.Malformed > 37_000, $"only {host.Malformed} of the mutations were caught");
        foreach (RemoteBusTrack t in host.Buses.Values)
        {
            Assert.True(float.IsFinite(t.Newest.Position.X) && t.Newest.Position.Length() < 200_000);
            Assert.InRange(t.Player, 2, 3);
        }
        // The host itself and the two joiners: no packet added or removed a player.
        Assert.Equal(3, host.Players.Count);
    }

    /// <summary>
    /// The client's counterpart, picked by argument type. It covers what the host may change:
    /// roster, pings, buses, phrases, traffic, trains, sky and signals. Signal timers are cut to
    /// SignalCount, so unused slots do not take part.
    /// </summary>
    private static string Picture(ConvoyClient c)
    {
        var s = new System.Text.StringBuilder($"me {c.PlayerId} {c.State};");
        foreach (ConvoyPlayer p in c.Players) s.Append($"{p.Id}:{p.Name}:{p.PingMs};");
        foreach (RemoteBusTrack t in c.Buses.Values) s.Append($"bus {t.Player} #{t.Newest.Sequence} {t.Newest.Position};");
        foreach ((int player, int message) in c.Heard) s.Append($"said {player} {message};");
        foreach (RemoteBusTrack t in c.Traffic.Values) s.Append($"car {t.Player} m{t.Model} #{t.Newest.Sequence} {t.Newest.Position};");
        s.Append($"trains {c.Shared.TrainCount} {c.Shared.TrainPositions[0]} {c.Trains.Count};");
        s.Append($"sky {c.Shared.TimeOfDayHours} {c.Shared.HostTime} {string.Join(",", c.Shared.SignalTimers[..c.Shared.SignalCount])}");
        return s.ToString();
    }

    [Fact]
    public void Random_and_mutated_packets_against_a_client_never_throw_and_a_refused_one_changes_nothing()
    {
        using var client = new ConvoyClient(ConvoyRig.Clock, ConvoyRig.Join("Saya"));
        INetLinkListener door = client;
        door.OnConnected(HostPeer, []);
        // The first byte after the kind is the player id the client takes on, checked below as 2.
        byte[] welcome = Bytes(w => w.Begin(ConvoyMessageKind.Welcome).Byte(2).Byte(8));
        byte[] roster = Bytes(w =>
        {
            w.Begin(ConvoyMessageKind.Roster).Byte(3);
            foreach (int id in new[] { 1, 2, 3 }) w.Byte((byte)id).UShort(20).Byte(1).Byte(0).Text("P" + id, ConvoyLimits.MaxNameBytes);
        });
        var world = new SharedWorldState { TimeOfDayHours = 6.5f, SignalCount = 2 };
        world.SignalTimers[1] = 20f;
        (world.TrainCount, world.TrainPositions[0], world.TrainVelocities[0]) = (1, new Vector3(10, 2, 10), new Vector3(0, 0, 15));
        byte[] shared = Bytes(world.Write);
        byte[] bus = State(3, 500, new Vector3(1, 2, 3));
        // Two entries of id and ping: player 1 with 0 and player 3 with 45. Players[2] below is
        // the third roster entry, so it is the one that must show 45.
        byte[] pings = Bytes(w => w.Begin(ConvoyMessageKind.Pings).Byte(2).Byte(1).UShort(0).Byte(3).UShort(45));
        byte[] traffic = Traffic(1, (1, new Vector3(5, 0, 5)), (2, new Vector3(-8, 0, 40)));
        // The welcome and roster go first so that the later messages arrive at a client that knows
        // its own id and the players they speak of.
        foreach (byte[] m in new[] { welcome, roster, shared, bus, pings, traffic }) door.OnReceived(HostPeer, m, NetDelivery.Reliable);
        // If one of these were refused, the fuzzing below would start from a bad template and its
        // results would say little.
        Assert.Equal(0, client.Malformed);
        Assert.Equal(2, client.PlayerId);
        Assert.Equal(45, client.Players[2].PingMs);
        Assert.Equal(2, client.Traffic.Count);

        // One template per kind of message, some with newer sequences than the client has seen, so
        // that the mutations reach the different readers and not just one.
        byte[][] goods = [welcome, roster, shared, bus, pings, State(2, 600, Vector3.Zero), Traffic(2, (3, Vector3.One)), Bytes(w => QuickMessages.Write(w, 3, 1))];
        var random = new Random(77);
        for (int n = 0; n < 50_000; n++)
        {
            byte[] packet = Mutate(random, goods[random.Next(goods.Length)]);
            string before = Picture(client);
            int malformed = client.Malformed;
            door.OnReceived(HostPeer, packet, NetDelivery.Unreliable);
            if (client.Malformed != malformed) Assert.Equal(before, Picture(client));
        }
        // A message from someone who is not our host is never read.
        string still = Picture(client);
        door.OnReceived(HostPeer + 1, roster, NetDelivery.Reliable);
        Assert.Equal(still, Picture(client));
        Assert.Equal(2, client.PlayerId);
        // About 30,000 packets are random, cut or lengthened, so the threshold sits a little below
        // what those alone should yield.
        Assert.True(client.Malformed > 25_000, $"only {client.Malformed} of the mutations were caught");
    }

    /// <summary>
    /// The time runs at 0.1 per sequence. The origin (3, 0, 4) is deliberately not zero, so the
    /// cars' stored offsets differ from their world positions.
    /// </summary>
    private static byte[] Traffic(uint sequence, params (ushort Id, Vector3 At)[] cars) => Bytes(w =>
    {
        var list = Array.ConvertAll(cars, c => new TrafficCar { Id = c.Id, Model = 3, Position = c.At, Yaw = 1f, Speed = 10f });
        TrafficSnapshot.Write(w, sequence, sequence * 0.1f, new Vector3(3, 0, 4), list);
    });

    // Offsets in a snapshot: kind 0, sequence 1, time 5, origin 9, count 21, then each vehicle: id +0, model +2, offset +3, heading +9, speed +11.
    public static TheoryData<string, byte[]> BadTrafficSnapshots()
    {
        byte[] good = Traffic(9, (1, new Vector3(5, 0, 5)), (2, new Vector3(-8, 0, 40)));
        // The header takes 22 bytes (1 + 4 + 4 + 12 + 1) and a vehicle 13 (2 + 1 + 6 + 2 + 2), so
        // the second vehicle starts at 35. Patching the second one shows that checking goes beyond
        // the first, and that the valid first vehicle is not applied on its own.
        const int second = 22 + 13;
        return new TheoryData<string, byte[]>
        {
            { "cut inside a vehicle", good[..^5] },
            { "a vehicle too many for its count", Patch(good, 21, (b, i) => b[i] = 3) },
            { "more vehicles than a snapshot holds", Patch(good, 21, (b, i) => b[i] = TrafficSnapshot.MaxCars + 1) },
            { "a vehicle with no id", Patch(good, second, (b, i) => (b[i], b[i + 1]) = (0, 0)) },
            { "one vehicle in two places", Patch(good, second, (b, i) => (b[i], b[i + 1]) = (1, 0)) },
            { "an unknown model", Patch(good, second + 2, (b, i) => b[i] = TrafficSnapshot.MaxModel + 1) },
            { "off the world", Patch(good, 9, (b, i) => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i), 1e9f)) },
            { "a place that is not a number", Patch(good, 13, (b, i) => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i), float.NaN)) },
            { "faster than anything on the road", Patch(good, second + 11, (b, i) => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i), 30000)) },
        };
    }

    [Theory]
    [MemberData(nameof(BadTrafficSnapshots))]
    public void A_bad_traffic_snapshot_is_dropped_counted_and_the_traffic_drawn_stays_as_it_was(string what, byte[] packet)
    {
        using var client = new ConvoyClient(ConvoyRig.Clock, ConvoyRig.Join("Saya"));
        INetLinkListener door = client;
        door.OnConnected(HostPeer, []);
        door.OnReceived(HostPeer, Bytes(w => w.Begin(ConvoyMessageKind.Welcome).Byte(2).Byte(8)), NetDelivery.Reliable);
        // Puts car 7 on the road first, so that a bad snapshot has something to disturb. Its
        // sequence 1 is older than the 9 of the bad ones, which therefore cannot be skipped as
        // late.
        door.OnReceived(HostPeer, Traffic(1, (7, new Vector3(1, 0, 1))), NetDelivery.Unreliable);
        string before = Picture(client);
        door.OnReceived(HostPeer, packet, NetDelivery.Unreliable);
        Assert.True(client.Malformed == 1, what);
        Assert.Equal(before, Picture(client));
        // Shows the client still works after the refusal: sequence 10 is accepted and replaces the
        // whole set, so car 7 disappears and only 1 and 2 remain.
        door.OnReceived(HostPeer, Traffic(10, (1, new Vector3(5, 0, 5)), (2, new Vector3(-8, 0, 40))), NetDelivery.Unreliable);
        Assert.Equal([1, 2], client.Traffic.Keys.Order());
    }

    /// <summary>Random bytes, or a good message with flipped, overwritten, cut or added bytes.</summary>
    private static byte[] Mutate(Random r, byte[] good)
    {
        // Kinds 0, 1 and 2 come up once in five each, and bit flips take the remaining two fifths.
        // The minimum counts in the tests rest on these shares.
        switch (r.Next(5))
        {
            case 0:
            {
                var b = new byte[r.Next(0, 200)];
                r.NextBytes(b);
                return b;
            }
            // The upper bound is exclusive, so the result is at least one byte short and may be
            // empty.
            case 1: return good[..r.Next(good.Length)];
            case 2: return [.. good, (byte)r.Next(256)];
            default:
            {
                byte[] b = (byte[])good.Clone();
                // Flips one bit, one to three times. The same bit can be hit twice, which restores
                // it, so the result may equal the good packet; callers cannot assume damage.
                for (int k = r.Next(1, 4); k > 0; k--) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return b;
            }
        }
    }

    /// <summary>A peer that joins properly and then sends what a test gives it.</summary>
    private sealed class Rogue : INetLinkListener, IDisposable
    {
        public readonly NetLink Link;
        /// <summary>
        /// Stays at -1 until the connection is up, which is what the tests wait for before sending.
        /// </summary>
        public int Host = -1;
        public string? LeftWith;

        public Rogue() => Link = new NetLink(this, ConvoyRig.Clock);

        public string? OnJoinRequest(ReadOnlySpan<byte> joinData) => "no";
        public void OnConnected(int peer, ReadOnlySpan<byte> joinData) => Host = peer;
        public readonly List<byte[]> Heard = [];
        /// <summary>
        /// The span cannot be kept in a list, so the bytes are copied.
        /// </summary>
        public void OnReceived(int peer, ReadOnlySpan<byte> data, NetDelivery delivery) => Heard.Add(data.ToArray());
        public void OnDisconnected(int peer, NetLeaveReason reason, string text) => LeftWith = text;
        public void Dispose() => Link.Dispose();
    }

    [Theory]
    [InlineData(false, ConvoyHost.FloodText)]
    [InlineData(true, ConvoyHost.GarbageText)]
    public void A_client_that_floods_or_keeps_sending_garbage_is_disconnected_with_a_reason(bool garbage, string reason)
    {
        using var rig = new ConvoyRig();
        ConvoyClient honest = rig.Add(ConvoyRig.Join("Jujur"));
        using var rogue = new Rogue();
        Assert.True(rogue.Link.Connect(IPAddress.Loopback, rig.Host.Port, JoinBytes("Nakal")));
        Assert.True(rig.PumpUntil(() =>
        {
            // The rig pumps only its host and its own clients, so without this the rogue would
            // never connect or learn that it was dropped.
            rogue.Link.Poll();
            return rogue.Host >= 0 && honest.State == ConvoyClientState.Joined && rig.Host.Players.Count == 3;
        }));

        // Garbage comes slowly enough not to count as a flood; a flood is of well-formed states.
        int sent = 0;
        // The next moment a garbage packet may go out. With 0.02 s between them it sends at most
        // about 50 a second, and no more than 200 in total.
        double nextGarbage = 0;
        Assert.True(rig.PumpUntil(() =>
        {
            rogue.Link.Poll();
            if (garbage && ConvoyRig.Clock.MonotonicSeconds >= nextGarbage && sent < 200)
            {
                nextGarbage = ConvoyRig.Clock.MonotonicSeconds + 0.02;
                rogue.Link.Send(rogue.Host, [0xFF, 1, 2], NetDelivery.Reliable);
                sent++;
            }
            else if (!garbage && sent < 400)
            {
                // Forty per round up to 400. The increment comes before the use, so sequences
                // start at 1 and keep rising, and player 3 is the id of the second joiner; nothing
                // but the rate is wrong with them.
                for (int i = 0; i < 40; i++) rogue.Link.Send(rogue.Host, State(3, (uint)++sent, Vector3.Zero), NetDelivery.Reliable);
            }
            // Waits for both ends: the rogue has its reason, and the honest client's list has
            // shrunk to the host and itself.
            return rogue.LeftWith != null && honest.Players.Count == 2;
        }, seconds: 15));
        Assert.Equal(reason, rogue.LeftWith);
        Assert.Equal(1, rig.Host.Kicked);
        Assert.Equal(ConvoyClientState.Joined, honest.State);
    }

    [Theory]
    [InlineData("a proof of the wrong password", true)]
    [InlineData("a bus state instead of an answer", false)]
    public void A_joiner_of_a_room_with_a_password_hears_only_the_challenge_until_it_answers_and_a_wrong_answer_ends_its_try(string what, bool proof)
    {
        using var rig = new ConvoyRig("rahasia");
        ConvoyClient honest = rig.Add(ConvoyRig.Join("Jujur", "rahasia"));
        Assert.True(rig.PumpUntil(() => honest.State == ConvoyClientState.Joined));
        using var rogue = new Rogue();
        Assert.True(rogue.Link.Connect(IPAddress.Loopback, rig.Host.Port, JoinBytes("Nakal")));
        // A fixed wait rather than a condition, because the point is what does not arrive in that
        // time.
        rig.PumpFor(0.6, () => rogue.Link.Poll());
        // The honest player drives meanwhile; none of it reaches the joiner that has not answered.
        Assert.True(rogue.Host >= 0);
        byte[] challenge = Assert.Single(rogue.Heard);
        Assert.Equal((byte)ConvoyMessageKind.Challenge, challenge[0]);
        // Fixes the layout that the slices below depend on: one kind byte, then the salt, then the
        // nonce.
        Assert.Equal(1 + RoomKey.SaltBytes + RoomKey.NonceBytes, challenge.Length);
        // The joiner that has not answered is not yet a player, so only the host and the honest
        // client count.
        Assert.Equal(2, rig.Host.Players.Count);

        byte[] answer = new byte[RoomKey.ProofBytes];
        // Follows the proper steps, deriving a key from the salt and proving it over the nonce,
        // but with a different password. The answer has the right size and form and can fail only
        // on its value.
        RoomKey.Proof(RoomKey.Derive("salah", challenge.AsSpan(1, RoomKey.SaltBytes)), challenge.AsSpan(1 + RoomKey.SaltBytes), answer);
        rogue.Link.Send(rogue.Host, proof ? Bytes(w => w.Begin(ConvoyMessageKind.Proof).Bytes(answer)) : State(3, 1, Vector3.Zero), NetDelivery.Reliable);
        Assert.True(rig.PumpUntil(() =>
        {
            rogue.Link.Poll();
            return rogue.LeftWith != null;
        }), what);
        Assert.Equal(ConvoyHost.WrongPasswordText, rogue.LeftWith);
        // Still just the challenge: the refusal comes as the disconnect text and no room data was
        // sent along the way.
        Assert.Single(rogue.Heard);
        Assert.Equal(2, rig.Host.Players.Count);
        // A failed password try is kept apart from the kicks counted for floods and garbage.
        Assert.Equal(0, rig.Host.Kicked);
        Assert.Equal(ConvoyClientState.Joined, honest.State);
    }
}
