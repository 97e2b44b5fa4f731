using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;
using SopirNusantara.Engine.Clock;

namespace SopirNusantara.Engine.Net;

/// <summary>
/// One end of a convoy's connections over LiteNetLib: a host that peers join, or a client joined to one host.
/// Everything it hears comes out of <see cref="Poll"/> on the caller's thread; a message larger than
/// <see cref="MaxMessageBytes"/> or join data larger than <see cref="MaxJoinBytes"/> never reaches the owner.
/// </summary>
public sealed class NetLink : IDisposable
{
    public const int MaxMessageBytes = 1024;
    public const int MaxJoinBytes = 256;
    public const int MaxReasonBytes = 200;

    /// <summary>Nothing heard from a peer for this long and it is gone.</summary>
    public const int TimeoutMilliseconds = 2500;

    private readonly INetLinkListener _listener;
    private readonly IDeviceClock _clock;
    private readonly LinkConditions? _conditions;
    private readonly Random? _random;
    private readonly EventBasedNetListener _events = new();
    private readonly NetManager _manager;
    private readonly Dictionary<int, NetPeer> _peers = [];
    private readonly List<Held> _held = [];
    private readonly Stack<byte[]> _spare = new();
    private readonly Dictionary<int, double> _lastReliableRelease = [];
    private readonly byte[] _joinCopy = new byte[MaxJoinBytes];
    private bool _stopped;
    private readonly byte[] _reply = new byte[MaxProbeReplyBytes];
    private double _probeWindow;
    private int _probesInWindow;

    /// <summary>A question from outside any connection ("is there a convoy here?") and the longest answer we give.</summary>
    public const int MaxProbeBytes = 64, MaxProbeReplyBytes = 160;

    /// <summary>Probes answered per second at most, all senders together: a host is no amplifier.</summary>
    public const int MaxProbesPerSecond = 20;

    /// <summary>Writes the answer to a probe into the span and returns its length; 0 leaves the probe unanswered.</summary>
    public delegate int ProbeAnswer(ReadOnlySpan<byte> probe, Span<byte> reply);

    /// <summary>Hears an answer to one of our probes.</summary>
    public delegate void ProbeReply(IPEndPoint from, ReadOnlySpan<byte> reply);

    /// <summary>Set before starting to answer probes (a host) or to hear answers (a finder).</summary>
    public ProbeAnswer? AnswerProbe { get; set; }

    public ProbeReply? HeardReply { get; set; }

    private struct Held
    {
        public int Peer;
        public byte[] Buffer;
        public int Length;
        public NetDelivery Delivery;
        public double ReleaseAt;
    }

    public NetLink(INetLinkListener listener, IDeviceClock clock, LinkConditions? conditions = null)
    {
        _listener = listener;
        _clock = clock;
        if (conditions is { IsPerfect: false })
        {
            _conditions = conditions;
            _random = new Random(conditions.Seed);
        }
        _manager = new NetManager(_events)
        {
            DisconnectTimeout = TimeoutMilliseconds,
            EnableStatistics = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
        };
        _events.ConnectionRequestEvent += OnRequest;
        _events.PeerConnectedEvent += OnPeerConnected;
        _events.PeerDisconnectedEvent += OnPeerDisconnected;
        _events.NetworkReceiveEvent += OnReceive;
        _events.NetworkReceiveUnconnectedEvent += OnUnconnected;
    }

    /// <summary>The UDP port this end listens on (a host's chosen one, or the one the system gave).</summary>
    public int LocalPort => _manager.LocalPort;

    public bool IsRunning => _manager.IsRunning && !_stopped;

    public int PeerCount => _peers.Count;

    /// <summary>Messages dropped here for their size.</summary>
    public int OversizeDropped { get; private set; }

    public long BytesSent => _manager.Statistics.BytesSent;

    public long BytesReceived => _manager.Statistics.BytesReceived;

    /// <summary>Listens on <paramref name="bind"/> (the loopback address in tests) at <paramref name="port"/> (0: any free one).</summary>
    public bool StartHost(IPAddress bind, int port)
    {
        _manager.UnconnectedMessagesEnabled = AnswerProbe != null;
        // Finders on the local network ask everyone at once.
        _manager.BroadcastReceiveEnabled = AnswerProbe != null;
        return _manager.Start(bind, IPAddress.IPv6None, port);
    }

    /// <summary>Opens a socket on <paramref name="bind"/> that only sends probes and hears their answers.</summary>
    public bool StartFinder(IPAddress bind)
    {
        _manager.UnconnectedMessagesEnabled = true;
        return _manager.Start(bind, IPAddress.IPv6None, 0);
    }

    /// <summary>Asks <paramref name="target"/> whether a convoy is there.</summary>
    public bool Probe(IPEndPoint target, ReadOnlySpan<byte> probe) =>
        !_stopped && probe.Length <= MaxProbeBytes && _manager.SendUnconnectedMessage(probe, target);

    /// <summary>Asks every machine on the local network, at <paramref name="port"/>, whether a convoy is there.</summary>
    public bool Broadcast(int port, ReadOnlySpan<byte> probe) =>
        !_stopped && probe.Length <= MaxProbeBytes && _manager.SendBroadcast(probe.ToArray(), port);

    /// <summary>Opens a socket and asks the host at <paramref name="address"/>:<paramref name="port"/> to let us join.</summary>
    public bool Connect(IPAddress address, int port, ReadOnlySpan<byte> joinData)
    {
        if (joinData.Length > MaxJoinBytes) return false;
        // A convoy on this machine keeps its client socket on the loopback address too.
        IPAddress local = IPAddress.IsLoopback(address) ? IPAddress.Loopback : IPAddress.Any;
        if (!_manager.Start(local, IPAddress.IPv6None, 0)) return false;
        return _manager.Connect(new IPEndPoint(address, port), joinData) != null;
    }

    /// <summary>Hands what arrived (and what the conditions held back that is now due) to the listener.</summary>
    public void Poll()
    {
        if (_stopped) return;
        _manager.PollEvents();
        if (_held.Count == 0) return;
        double now = _clock.MonotonicSeconds;
        for (int i = 0; i < _held.Count; i++)
        {
            Held h = _held[i];
            if (h.ReleaseAt > now) continue;
            _held.RemoveAt(i--);
            if (_peers.ContainsKey(h.Peer)) _listener.OnReceived(h.Peer, h.Buffer.AsSpan(0, h.Length), h.Delivery);
            _spare.Push(h.Buffer);
        }
    }

    public bool Send(int peer, ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        if (data.Length > MaxMessageBytes || !_peers.TryGetValue(peer, out NetPeer? p)) return false;
        p.Send(data, 0, delivery == NetDelivery.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
        return true;
    }

    /// <summary>The round trip to a peer halved, in milliseconds; -1 for an unknown peer.</summary>
    public int Ping(int peer) => _peers.TryGetValue(peer, out NetPeer? p) ? p.Ping : -1;

    /// <summary>Closes one peer's connection with a reason it is shown.</summary>
    public void Kick(int peer, string reason)
    {
        if (!_peers.Remove(peer, out NetPeer? p)) return;
        p.Disconnect(ReasonBytes(reason));
    }

    /// <summary>Closes every connection with a reason each peer is shown, then the socket.</summary>
    public void Stop(string reason)
    {
        if (_stopped) return;
        byte[] why = ReasonBytes(reason);
        foreach (NetPeer p in _peers.Values) p.Disconnect(why);
        _peers.Clear();
        _manager.Stop(true);
        _stopped = true;
    }

    /// <summary>Closes the socket without telling anyone, as a crash would: the others find out by the timeout.</summary>
    public void Abandon()
    {
        if (_stopped) return;
        _peers.Clear();
        _manager.Stop(false);
        _stopped = true;
    }

    public void Dispose() => Stop("");

    private static byte[] ReasonBytes(string reason)
    {
        byte[] b = Encoding.UTF8.GetBytes(reason);
        return b.Length <= MaxReasonBytes ? b : b[..MaxReasonBytes];
    }

    private void OnRequest(ConnectionRequest request)
    {
        int n = request.Data.AvailableBytes;
        if (n > MaxJoinBytes)
        {
            request.Reject(ReasonBytes("Permintaan bergabung terlalu besar."));
            return;
        }
        // The owner reads the data twice (to decide, then to take the player in): keep our own copy.
        request.Data.RawData.AsSpan(request.Data.Position, n).CopyTo(_joinCopy);
        ReadOnlySpan<byte> join = _joinCopy.AsSpan(0, n);
        string? refusal = _listener.OnJoinRequest(join);
        if (refusal != null)
        {
            request.Reject(ReasonBytes(refusal));
            return;
        }
        NetPeer peer = request.Accept();
        _peers[peer.Id] = peer;
        _listener.OnConnected(peer.Id, join);
    }

    private void OnPeerConnected(NetPeer peer)
    {
        // On a host the peer was already taken in when it was accepted.
        if (!_peers.TryAdd(peer.Id, peer)) return;
        _listener.OnConnected(peer.Id, []);
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        bool known = _peers.Remove(peer.Id);
        string text = "";
        NetPacketReader? extra = info.AdditionalData;
        if (extra != null && extra.AvailableBytes > 0)
        {
            int n = Math.Min(extra.AvailableBytes, MaxReasonBytes);
            text = CleanText(Encoding.UTF8.GetString(extra.RawData, extra.Position, n));
        }
        NetLeaveReason reason = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => NetLeaveReason.Refused,
            DisconnectReason.RemoteConnectionClose => NetLeaveReason.Closed,
            DisconnectReason.Timeout => NetLeaveReason.TimedOut,
            DisconnectReason.DisconnectPeerCalled => NetLeaveReason.Local,
            _ => NetLeaveReason.Unreachable,
        };
        // A refusal comes before the peer was ever ours; a kick we made ourselves was already taken out.
        if (known || reason is NetLeaveReason.Refused or NetLeaveReason.Unreachable or NetLeaveReason.TimedOut)
        {
            _listener.OnDisconnected(peer.Id, reason, text);
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        int n = reader.AvailableBytes;
        if (n > MaxMessageBytes || !_peers.ContainsKey(peer.Id))
        {
            OversizeDropped += n > MaxMessageBytes ? 1 : 0;
            reader.Recycle();
            return;
        }
        NetDelivery delivery = method == DeliveryMethod.ReliableOrdered || method == DeliveryMethod.ReliableUnordered
            ? NetDelivery.Reliable : NetDelivery.Unreliable;
        ReadOnlySpan<byte> data = reader.RawData.AsSpan(reader.Position, n);
        if (_conditions == null)
        {
            _listener.OnReceived(peer.Id, data, delivery);
        }
        else
        {
            Hold(peer.Id, data, delivery);
        }
        reader.Recycle();
    }

    private void OnUnconnected(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        int n = reader.AvailableBytes;
        ReadOnlySpan<byte> data = reader.RawData.AsSpan(reader.Position, n);
        if (type is UnconnectedMessageType.BasicMessage or UnconnectedMessageType.Broadcast && AnswerProbe != null && n <= MaxProbeBytes)
        {
            double now = _clock.MonotonicSeconds;
            if (now - _probeWindow >= 1)
            {
                _probeWindow = now;
                _probesInWindow = 0;
            }
            if (++_probesInWindow <= MaxProbesPerSecond)
            {
                int length = AnswerProbe(data, _reply);
                if (length > 0 && length <= MaxProbeReplyBytes) _manager.SendUnconnectedMessage(_reply.AsSpan(0, length), from);
            }
        }
        else if (type == UnconnectedMessageType.BasicMessage && HeardReply != null && n <= MaxProbeReplyBytes)
        {
            HeardReply(from, data);
        }
        reader.Recycle();
    }

    private void Hold(int peer, ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        LinkConditions c = _conditions!;
        if (delivery == NetDelivery.Unreliable && _random!.NextDouble() * 100 < c.LossPercent) return;
        double now = _clock.MonotonicSeconds;
        double release = now + c.MinLatencySeconds + _random!.NextDouble() * Math.Max(0, c.MaxLatencySeconds - c.MinLatencySeconds);
        if (delivery == NetDelivery.Reliable)
        {
            // Reliable messages stay in order behind each other.
            if (_lastReliableRelease.TryGetValue(peer, out double last) && release < last) release = last;
            _lastReliableRelease[peer] = release;
        }
        byte[] buffer = _spare.Count > 0 ? _spare.Pop() : new byte[MaxMessageBytes];
        data.CopyTo(buffer);
        _held.Add(new Held { Peer = peer, Buffer = buffer, Length = data.Length, Delivery = delivery, ReleaseAt = release });
    }

    /// <summary>A reason from the other side, fit to show: no control characters.</summary>
    private static string CleanText(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (char ch in s) if (!char.IsControl(ch)) b.Append(ch);
        return b.ToString().Trim();
    }
}
