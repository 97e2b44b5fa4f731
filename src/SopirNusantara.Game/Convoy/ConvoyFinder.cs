using System.Net;
using SopirNusantara.Engine.Net;

namespace SopirNusantara.Game.Convoy;

/// <summary>
/// Finds convoys by asking the addresses it is given (a network's broadcast address, or the loopback address in
/// tests) and lists the hosts that answer, one per address and port. Answers are checked like every message.
/// </summary>
public sealed class ConvoyFinder : INetLinkListener, IDisposable
{
    private const int MaxRooms = 32;

    private readonly NetLink _link;
    private readonly List<ConvoyRoom> _rooms = [];
    private readonly byte[] _probe = [ConvoyRoom.Magic0, ConvoyRoom.ProbeMagic1, ConvoyLimits.ProtocolVersion];

    public ConvoyFinder(IDeviceClock clock)
    {
        _link = new NetLink(this, clock) { HeardReply = Heard };
    }

    public IReadOnlyList<ConvoyRoom> Rooms => _rooms;

    /// <summary>Answers that were not a host's well-formed reply.</summary>
    public int Malformed { get; private set; }

    public bool Start(IPAddress bind) => _link.StartFinder(bind);

    /// <summary>Asks one address and port; answers arrive through <see cref="Update"/>.</summary>
    public bool Ask(IPEndPoint target) => _link.Probe(target, _probe);

    /// <summary>Asks every machine on the local network at one port; answers arrive through <see cref="Update"/>.</summary>
    public bool AskEveryone(int port) => _link.Broadcast(port, _probe);

    public void Update() => _link.Poll();

    public void Dispose() => _link.Stop("");

    private void Heard(IPEndPoint from, ReadOnlySpan<byte> reply)
    {
        ConvoyRoom? room = ConvoyRoom.TryRead(from, reply);
        if (room == null)
        {
            Malformed++;
            return;
        }
        for (int i = 0; i < _rooms.Count; i++)
        {
            if (!_rooms[i].At.Equals(from)) continue;
            _rooms[i] = room;
            return;
        }
        if (_rooms.Count < MaxRooms) _rooms.Add(room);
    }

    string? INetLinkListener.OnJoinRequest(ReadOnlySpan<byte> joinData) => "Ini bukan tuan rumah konvoi.";
    void INetLinkListener.OnConnected(int peer, ReadOnlySpan<byte> joinData) { }
    void INetLinkListener.OnReceived(int peer, ReadOnlySpan<byte> data, NetDelivery delivery) { }
    void INetLinkListener.OnDisconnected(int peer, NetLeaveReason reason, string text) { }
}
