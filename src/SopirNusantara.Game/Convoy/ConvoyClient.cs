using System.Net;
using System.Numerics;
using SopirNusantara.Engine.Net;

namespace SopirNusantara.Game.Convoy;

/// <summary>
/// One player's end of a convoy: sends its own bus 20 times a second, keeps a <see cref="RemoteBusTrack"/> for every
/// other bus it hears of, and follows the host's shared world. Everything from the host is checked too; a
/// malformed message is dropped and counted and changes nothing.
/// </summary>
public sealed class ConvoyClient : INetLinkListener, IDisposable
{
    public const string LostText = "Sambungan ke tuan rumah terputus.";

    private readonly IDeviceClock _clock;
    private readonly JoinRequest _join;
    private readonly NetLink _link;
    private readonly PacketWriter _writer = new();
    private readonly Dictionary<int, RemoteBusTrack> _tracks = [];
    private readonly List<ConvoyPlayer> _players = [];
    private readonly List<int> _gone = [];
    private readonly Dictionary<int, RemoteBusTrack> _traffic = [];
    private readonly Stack<RemoteBusTrack> _spareTraffic = new();
    private readonly TrafficCar[] _snapshot = new TrafficCar[TrafficSnapshot.MaxCars];
    private uint _trafficSequence;
    private readonly SharedWorldState _incoming = new();
    private readonly double _start;
    private int _hostPeer = -1;
    private BusState _local;
    private bool _hasLocal;
    private uint _sequence;
    private double _nextSend;
    private bool _answered;

    public ConvoyClient(IDeviceClock clock, JoinRequest join, LinkConditions? conditions = null)
    {
        _clock = clock;
        _join = join;
        _link = new NetLink(this, clock, conditions);
        _start = clock.MonotonicSeconds;
    }

    public ConvoyClientState State { get; private set; } = ConvoyClientState.Connecting;

    /// <summary>Why the convoy ended for us, fit to show.</summary>
    public string EndText { get; private set; } = "";

    /// <summary>Our player id, given by the host (0 until welcomed).</summary>
    public int PlayerId { get; private set; }

    public IReadOnlyList<ConvoyPlayer> Players => _players;

    /// <summary>Every other bus heard of, by player id.</summary>
    public IReadOnlyDictionary<int, RemoteBusTrack> Buses => _tracks;

    public SharedWorldState Shared { get; } = new();

    /// <summary>The host's traffic near our bus, by the host's id of each vehicle: we drive none of our own.</summary>
    public IReadOnlyDictionary<int, RemoteBusTrack> Traffic => _traffic;

    /// <summary>Whether the host's shared world was heard yet.</summary>
    public bool HasShared { get; private set; }

    public int Malformed { get; private set; }

    public long BytesReceived => _link.BytesReceived;

    public long BytesSent => _link.BytesSent;

    public double Now => _clock.MonotonicSeconds - _start;

    /// <summary>Quick messages heard from the convoy, our own among them, not yet shown: (player, phrase).</summary>
    public Queue<(int Player, int Message)> Heard { get; } = new();

    private double _lastSaid = double.NegativeInfinity;

    /// <summary>Says a quick message to everyone; false before we are in or while the last one is too recent.</summary>
    public bool Say(int message)
    {
        if (State != ConvoyClientState.Joined || message < 0 || message >= QuickMessages.Texts.Count || Now - _lastSaid < QuickMessages.MinInterval) return false;
        _lastSaid = Now;
        QuickMessages.Write(_writer, 0, message);
        return _link.Send(_hostPeer, _writer.Written, NetDelivery.Reliable);
    }

    public bool Connect(IPAddress address, int port)
    {
        _join.Write(_writer);
        if (_link.Connect(address, port, _writer.Written)) return true;
        End("Tidak bisa membuka sambungan.");
        return false;
    }

    /// <summary>Our own bus this frame (player id and sequence are filled in when it is sent; the time is now).</summary>
    public void SetLocalBus(in BusState state)
    {
        // The time is the pose's own: stamped when it was taken, not when it leaves.
        _local = state;
        _local.Time = (float)Now;
        _hasLocal = true;
    }

    public void Update()
    {
        if (State == ConvoyClientState.Ended) return;
        _link.Poll();
        double now = Now;
        if (State == ConvoyClientState.Joined && _hasLocal && now >= _nextSend)
        {
            _nextSend = Math.Max(_nextSend + 1.0 / ConvoyLimits.BusStateRate, now - 0.5 / ConvoyLimits.BusStateRate);
            _local.Player = (byte)PlayerId;
            _local.Sequence = ++_sequence;
            _local.Write(_writer);
            _link.Send(_hostPeer, _writer.Written, NetDelivery.Unreliable);
        }
    }

    /// <summary>Leaves the convoy ourselves.</summary>
    public void Leave()
    {
        _link.Stop("Pemain keluar.");
        End("Kamu keluar dari konvoi.");
    }

    /// <summary>Goes silent without a word to the host, as a crash or a pulled cable would.</summary>
    public void Abandon()
    {
        _link.Abandon();
        End(LostText);
    }

    public void Dispose()
    {
        _link.Stop("");
        if (State != ConvoyClientState.Ended) End("");
    }

    string? INetLinkListener.OnJoinRequest(ReadOnlySpan<byte> joinData) => "Ini bukan tuan rumah konvoi.";

    void INetLinkListener.OnConnected(int peer, ReadOnlySpan<byte> joinData) => _hostPeer = peer;

    void INetLinkListener.OnDisconnected(int peer, NetLeaveReason reason, string text)
    {
        string why = reason switch
        {
            NetLeaveReason.Refused => text.Length > 0 ? text : "Tuan rumah menolak.",
            NetLeaveReason.Closed => text.Length > 0 ? text : ConvoyHost.ClosedText,
            NetLeaveReason.Unreachable => "Tuan rumah tidak ditemukan.",
            _ => LostText,
        };
        _link.Stop("");
        End(why);
    }

    void INetLinkListener.OnReceived(int peer, ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        if (peer != _hostPeer || data.Length == 0 || !Handle(data)) Malformed++;
    }

    private bool Handle(ReadOnlySpan<byte> data)
    {
        switch ((ConvoyMessageKind)data[0])
        {
            case ConvoyMessageKind.Welcome:
            {
                var r = new PacketReader(data);
                r.Byte();
                int id = r.Byte(ConvoyLimits.MaxPlayerId);
                r.Byte(ConvoyLimits.MaxPlayersDedicated);
                if (!r.CompleteAndGood || id == 0 || PlayerId != 0) return false;
                PlayerId = id;
                State = ConvoyClientState.Joined;
                return true;
            }
            case ConvoyMessageKind.Challenge:
                return Answer(data);
            case ConvoyMessageKind.BusState:
            {
                if (!BusState.TryRead(data, out BusState s) || s.Player == PlayerId || PlayerId == 0) return false;
                if (!_tracks.TryGetValue(s.Player, out RemoteBusTrack? track))
                {
                    // Only players the roster names get a bus; a newcomer's first states may beat the roster here.
                    if (!Named(s.Player) && _players.Count > 0) return true;
                    _tracks[s.Player] = track = new RemoteBusTrack(s.Player);
                }
                track.Push(s, Now);
                return true;
            }
            case ConvoyMessageKind.SharedWorld:
                if (!_incoming.TryRead(data)) return false;
                // A late one is older than what we have: the trains would step back.
                if (HasShared && _incoming.HostTime <= Shared.HostTime) return true;
                Shared.TryRead(data);
                HasShared = true;
                FollowTrains();
                return true;
            case ConvoyMessageKind.Traffic:
                return ReadTraffic(data);
            case ConvoyMessageKind.QuickMessage:
            {
                if (!QuickMessages.TryRead(data, out int player, out int message) || !Named(player)) return false;
                QuickMessages.Keep(Heard, player, message);
                return true;
            }
            case ConvoyMessageKind.Roster:
                return ReadRoster(data);
            case ConvoyMessageKind.Pings:
                return ReadPings(data);
            default:
                return false;
        }
    }

    /// <summary>The room's challenge, answered once with our password stretched under its salt; the password itself never leaves.</summary>
    private bool Answer(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        Span<byte> salt = stackalloc byte[RoomKey.SaltBytes], nonce = stackalloc byte[RoomKey.NonceBytes], proof = stackalloc byte[RoomKey.ProofBytes];
        r.Byte();
        r.Bytes(RoomKey.SaltBytes, salt);
        r.Bytes(RoomKey.NonceBytes, nonce);
        if (!r.CompleteAndGood || _answered || PlayerId != 0) return false;
        _answered = true;
        byte[] key = RoomKey.Derive(_join.Password, salt);
        RoomKey.Proof(key, nonce, proof);
        System.Security.Cryptography.CryptographicOperations.ZeroMemory(key);
        _link.Send(_hostPeer, _writer.Begin(ConvoyMessageKind.Proof).Bytes(proof).Written, NetDelivery.Reliable);
        return true;
    }

    /// <summary>The host's trains, in the world's train order, followed as buses are.</summary>
    public IReadOnlyList<RemoteBusTrack> Trains => _trains;

    private readonly List<RemoteBusTrack> _trains = [];
    private uint _sharedSequence;

    private void FollowTrains()
    {
        _sharedSequence++;
        while (_trains.Count < Shared.TrainCount) _trains.Add(new RemoteBusTrack(_trains.Count) { Delay = RemoteBusTrack.SlowStreamDelay });
        double now = Now;
        for (int i = 0; i < Shared.TrainCount; i++)
        {
            var s = new BusState
            {
                Sequence = _sharedSequence, Time = Shared.HostTime, Position = Shared.TrainPositions[i], Rotation = Quaternion.Identity,
                Velocity = Shared.TrainVelocities[i],
            };
            _trains[i].Push(s, now);
        }
    }

    /// <summary>
    /// The newest snapshot of the traffic near us: each vehicle's track goes on, a new one gets a track, and one the
    /// snapshot no longer holds has gone out of reach or off the road.
    /// </summary>
    private bool ReadTraffic(ReadOnlySpan<byte> data)
    {
        if (!TrafficSnapshot.TryRead(data, out uint sequence, out float hostTime, _snapshot, out int count) || PlayerId == 0) return false;
        if (sequence <= _trafficSequence) return true;
        _trafficSequence = sequence;
        double now = Now;
        for (int i = 0; i < count; i++)
        {
            ref TrafficCar car = ref _snapshot[i];
            if (!_traffic.TryGetValue(car.Id, out RemoteBusTrack? track))
            {
                track = _spareTraffic.Count > 0 ? _spareTraffic.Pop() : new RemoteBusTrack(car.Id) { Delay = RemoteBusTrack.SlowStreamDelay };
                track.Reset(car.Id);
                _traffic[car.Id] = track;
            }
            track.Model = car.Model;
            Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, car.Yaw);
            var s = new BusState
            {
                Sequence = sequence, Time = hostTime, Position = car.Position, Rotation = heading,
                Velocity = Vector3.Transform(Vector3.UnitZ, heading) * car.Speed,
            };
            track.Push(s, now);
        }
        foreach (RemoteBusTrack t in _traffic.Values) if (t.Newest.Sequence != sequence) _gone.Add(t.Player);
        foreach (int id in _gone)
        {
            _spareTraffic.Push(_traffic[id]);
            _traffic.Remove(id);
        }
        _gone.Clear();
        return true;
    }

    private bool ReadRoster(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        r.Byte();
        int count = r.Byte(ConvoyLimits.MaxPlayersDedicated);
        var read = new List<ConvoyPlayer>(count);
        for (int i = 0; i < count && !r.Failed; i++)
        {
            int id = r.Byte(ConvoyLimits.MaxPlayerId);
            int ping = r.UShort();
            int bus = r.Byte(ConvoyLimits.MaxBusIndex);
            int livery = r.Byte(ConvoyLimits.MaxLivery);
            string name = r.Text(ConvoyLimits.MaxNameBytes);
            if (id == 0) return false;
            foreach (ConvoyPlayer p in read) if (p.Id == id) return false;
            read.Add(new ConvoyPlayer { Id = id, PingMs = ping, Bus = bus, Livery = livery, Name = PlayerNames.Clean(name) });
        }
        if (!r.CompleteAndGood) return false;
        _players.Clear();
        _players.AddRange(read);
        foreach (int id in _tracks.Keys) if (!Named(id)) _gone.Add(id);
        foreach (int id in _gone) _tracks.Remove(id);
        _gone.Clear();
        return true;
    }

    /// <summary>Pings of the players the roster names, read twice so that a bad message changes none of them.</summary>
    private bool ReadPings(ReadOnlySpan<byte> data)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            var r = new PacketReader(data);
            r.Byte();
            int count = r.Byte(ConvoyLimits.MaxPlayersDedicated);
            for (int i = 0; i < count && !r.Failed; i++)
            {
                int id = r.Byte(ConvoyLimits.MaxPlayerId);
                int ping = r.UShort();
                ConvoyPlayer? p = Find(id);
                if (p == null) return false;
                if (pass == 1) p.PingMs = ping;
            }
            if (!r.CompleteAndGood) return false;
        }
        return true;
    }

    private ConvoyPlayer? Find(int id)
    {
        foreach (ConvoyPlayer p in _players) if (p.Id == id) return p;
        return null;
    }

    private bool Named(int id)
    {
        foreach (ConvoyPlayer p in _players) if (p.Id == id) return true;
        return false;
    }

    private void End(string text)
    {
        State = ConvoyClientState.Ended;
        EndText = text;
        _tracks.Clear();
        _traffic.Clear();
    }
}
