/*
 * Checks finding a convoy by probing an address over sockets on the loopback address. A ConvoyRig
 * hosts a password room with one guest, a ConvoyFinder asks the host's port, and the room it lists
 * is compared with what the host runs. A bare NetLink then sends probes with a changed prefix or
 * version beside a correct one, and exactly one reply may come back. Replies are taken in by the
 * Update and Poll calls made while the rig pumps.
 */
using System.Net;
using SopirNusantara.Game.Convoy;

namespace SopirNusantara.Game.Tests.Convoy;

/// <summary>Finding convoys by asking an address: on the loopback address only.</summary>
public class ConvoyFinderTests
{
    [Fact]
    public void A_probe_to_a_host_on_this_machine_finds_its_room_and_a_wrong_probe_goes_unanswered()
    {
        using var rig = new ConvoyRig("rahasia");
        ConvoyClient guest = rig.Add(ConvoyRig.Join("Tamu", "rahasia"));
        // The guest must be in before the finder asks, because the room is expected to report 2
        // players: host and guest.
        Assert.True(rig.PumpUntil(() => guest.State == ConvoyClientState.Joined));

        using var finder = new ConvoyFinder(ConvoyRig.Clock);
        Assert.True(finder.Start(IPAddress.Loopback));
        var at = new IPEndPoint(IPAddress.Loopback, rig.Host.Port);
        Assert.True(finder.Ask(at));
        Assert.True(rig.PumpUntil(() =>
        {
            finder.Update();
            return finder.Rooms.Count == 1;
        }));
        ConvoyRoom room = finder.Rooms[0];
        Assert.Equal(at, room.At);
        Assert.Equal("1.0-test", room.GameVersion);
        Assert.Equal((2, ConvoyLimits.MaxPlayersFromMenu, true), (room.Players, room.MaxPlayers, room.NeedsPassword));

        // The same socket asking in a tongue the host does not speak hears nothing back.
        using var stranger = new Engine.Net.NetLink(new NoPeers(), ConvoyRig.Clock);
        int heard = 0;
        stranger.HeardReply = (_, _) => heard++;
        Assert.True(stranger.StartFinder(IPAddress.Loopback));
        const byte ours = ConvoyLimits.ProtocolVersion;
        Assert.True(stranger.Probe(at, [.. "KX"u8, ours]));
        Assert.True(stranger.Probe(at, [.. "KC"u8, ours - 1]));
        // One byte over the limit has to be turned down by Probe itself, which returns false.
        Assert.True(stranger.Probe(at, new byte[Engine.Net.NetLink.MaxProbeBytes + 1]) == false);
        Assert.True(stranger.Probe(at, [.. "KC"u8, ours]));
        Assert.True(rig.PumpUntil(() =>
        {
            stranger.Poll();
            return heard == 1;
        }));
        // Polling goes on for 0.3 s after the first reply, so a late answer to a wrong probe would
        // still raise the count.
        rig.PumpFor(0.3, stranger.Poll);
        Assert.Equal(1, heard);
    }

    private sealed class NoPeers : Engine.Net.INetLinkListener
    {
        public string? OnJoinRequest(ReadOnlySpan<byte> joinData) => "no";
        public void OnConnected(int peer, ReadOnlySpan<byte> joinData) { }
        public void OnReceived(int peer, ReadOnlySpan<byte> data, Engine.Net.NetDelivery delivery) { }
        public void OnDisconnected(int peer, Engine.Net.NetLeaveReason reason, string text) { }
    }
}
