using System.Numerics;
using SopirNusantara.Engine.Net;

namespace SopirNusantara.Game.Convoy;

/// <summary>
/// The convoy's host: takes players in (game version and password checked at the door), relays each player's own
/// bus to the players near it, and owns what everyone shares (<see cref="Shared"/>). Every message from a client is
/// checked before anything is done with it; a client may speak only for its own bus, and one that floods or keeps
/// sending garbage is disconnected. A room with a password challenges each joiner (<see cref="RoomKey"/>): until it
/// answers it is no player, hears nothing and counts against the room's places.
/// </summary>
public sealed class ConvoyHost : INetLinkListener, IDisposable
{
    public const int HostPlayerId = 1;
    public const string ClosedText = "Tuan rumah menutup konvoi.";
    public const string FloodText = "Terlalu banyak pesan.";
    public const string GarbageText = "Terlalu banyak pesan yang rusak.";
    public const string WrongPasswordText = "Kata sandi salah.";
    public const string SlowAnswerText = "Waktu masuk habis.";

    /// <summary>A joiner that has not answered the challenge within this many seconds is sent away.</summary>
    public const double AnswerSeconds = 10;

    // The shared world carries the trains too: often enough to draw them smoothly.
    private const double SharedInterval = 0.1, RosterInterval = 1.0, TrafficInterval = 0.1;

    /// <summary>Traffic vehicles the host hands out at most; more are not sent.</summary>
    public const int MaxTraffic = 512;

    /// <summary>A player is sent the traffic within this many metres of its bus, the nearest first.</summary>
    public const float TrafficRadius = 250f;

    private readonly ConvoyHostOptions _options;
    private readonly IDeviceClock _clock;
    private readonly NetLink _link;
    private readonly PacketWriter _writer = new(), _answer = new();
    private readonly Dictionary<int, Client> _clients = [];
    private readonly Dictionary<int, RemoteBusTrack> _tracks = [];
    private readonly List<ConvoyPlayer> _roster = [];
    private readonly List<(int Peer, string Reason)> _kick = [];
    private readonly double _start;
    private readonly byte[]? _roomKey, _salt;
    private BusState _local;
    private bool _hasLocal;
    private uint _localSequence;
    private double _nextLocal, _nextShared, _nextRoster, _nextTraffic;
    private readonly TrafficCar[] _traffic = new TrafficCar[MaxTraffic], _near = new TrafficCar[MaxTraffic];
    private readonly float[] _distance = new float[MaxTraffic];
    private int _trafficCount;
    private uint _trafficSequence;

    private sealed class Client
    {
        public required int Peer;
        public required ConvoyPlayer Player;

        /// <summary>Set while the joiner owes the answer to this nonce; it is no player yet.</summary>
        public byte[]? Nonce;
        public double ChallengedAt;
        public BusState State;
        public bool HasState;
        public double WindowStart;
        public int InWindow;
        public int Malformed;
        public double LastSaid = double.NegativeInfinity;
    }

    private double _lastSaid = double.NegativeInfinity;

    /// <summary>Quick messages said in the convoy, the host's own among them, not yet shown: (player, phrase).</summary>
    public Queue<(int Player, int Message)> Heard { get; } = new();

    /// <summary>The host's own player says a quick message; false while the last one is too recent.</summary>
    public bool Say(int message)
    {
        if (!_options.HostPlays || message < 0 || message >= QuickMessages.Texts.Count || Now - _lastSaid < QuickMessages.MinInterval) return false;
        _lastSaid = Now;
        Relay(HostPlayerId, message);
        return true;
    }

    private void Relay(int player, int message)
    {
        QuickMessages.Keep(Heard, player, message);
        QuickMessages.Write(_writer, player, message);
        foreach (Client c in _clients.Values) if (c.Nonce == null) _link.Send(c.Peer, _writer.Written, NetDelivery.Reliable);
    }

    public ConvoyHost(IDeviceClock clock, ConvoyHostOptions options, LinkConditions? conditions = null)
    {
        _clock = clock;
        _options = options;
        _link = new NetLink(this, clock, conditions) { AnswerProbe = Answer };
        _start = clock.MonotonicSeconds;
        // Only the stretched key is kept to check answers with.
        if (options.Password.Length > 0)
        {
            _salt = RoomKey.NewSalt();
            _roomKey = RoomKey.Derive(options.Password, _salt);
        }
        if (options.HostPlays) _roster.Add(new ConvoyPlayer { Id = HostPlayerId, Name = PlayerNames.Clean(options.HostName), Bus = Math.Clamp(options.HostBus, 0, ConvoyLimits.MaxBusIndex) });
    }

    public int Port => _link.LocalPort;

    public bool IsRunning => _link.IsRunning;

    /// <summary>Time of day and signal phases: set them on the host, every client follows.</summary>
    public SharedWorldState Shared { get; } = new();

    /// <summary>The players, the host first when it plays.</summary>
    public IReadOnlyList<ConvoyPlayer> Players => _roster;

    /// <summary>The clients' buses as the host draws them, by player id.</summary>
    public IReadOnlyDictionary<int, RemoteBusTrack> Buses => _tracks;

    /// <summary>Messages dropped for being malformed, out of range or speaking for another bus.</summary>
    public int Malformed { get; private set; }

    /// <summary>Clients disconnected for flooding or garbage.</summary>
    public int Kicked { get; private set; }

    public long BytesSent => _link.BytesSent;

    public double Now => _clock.MonotonicSeconds - _start;

    public bool Start() => _link.StartHost(_options.Bind, _options.Port);

    /// <summary>The host's own bus this frame (its player id and sequence are filled in when it is sent; the time is now).</summary>
    public void SetLocalBus(in BusState state)
    {
        // The time is the pose's own: stamped when it was taken, not when it leaves.
        _local = state;
        _local.Time = (float)Now;
        _hasLocal = _options.HostPlays;
    }

    /// <summary>The host's traffic this frame, every vehicle near any player; each player is sent the part near it.</summary>
    public void SetTraffic(ReadOnlySpan<TrafficCar> cars)
    {
        _trafficCount = Math.Min(cars.Length, MaxTraffic);
        cars[.._trafficCount].CopyTo(_traffic);
    }

    /// <summary>Hears the clients and sends what is due; once per frame.</summary>
    public void Update()
    {
        _link.Poll();
        foreach ((int peer, string reason) in _kick) Kick(peer, reason);
        _kick.Clear();
        double now = Now;
        if (_hasLocal && now >= _nextLocal)
        {
            _nextLocal = Math.Max(_nextLocal + 1.0 / ConvoyLimits.BusStateRate, now - 0.5 / ConvoyLimits.BusStateRate);
            _local.Player = HostPlayerId;
            _local.Sequence = ++_localSequence;
            _local.Write(_writer);
            foreach (Client c in _clients.Values) if (c.Nonce == null && Near(c, _local.Position)) _link.Send(c.Peer, _writer.Written, NetDelivery.Unreliable);
        }
        if (now >= _nextShared)
        {
            // Kept on its beat, as the traffic's is, so frame times do not stretch the interval.
            _nextShared = Math.Max(_nextShared + SharedInterval, now - SharedInterval / 2);
            Shared.HostTime = (float)now;
            Shared.Write(_writer);
            foreach (Client c in _clients.Values) if (c.Nonce == null) _link.Send(c.Peer, _writer.Written, NetDelivery.Unreliable);
        }
        if (now >= _nextTraffic)
        {
            _nextTraffic = Math.Max(_nextTraffic + TrafficInterval, now - TrafficInterval / 2);
            _trafficSequence++;
            foreach (Client c in _clients.Values) if (c.Nonce == null && c.HasState) SendTraffic(c, (float)now);
        }
        if (now >= _nextRoster)
        {
            _nextRoster = now + RosterInterval;
            SendPings();
            foreach (Client c in _clients.Values) if (c.Nonce != null && now - c.ChallengedAt > AnswerSeconds) _kick.Add((c.Peer, SlowAnswerText));
        }
    }

    public void Stop(string reason = ClosedText)
    {
        _link.Stop(reason);
        _clients.Clear();
        _tracks.Clear();
    }

    public void Dispose() => Stop();

    string? INetLinkListener.OnJoinRequest(ReadOnlySpan<byte> joinData)
    {
        JoinRequest? join = JoinRequest.TryRead(joinData);
        if (join == null) return "Permintaan bergabung tidak dikenal.";
        if (join.Protocol != ConvoyLimits.ProtocolVersion || join.GameVersion != _options.GameVersion)
        {
            return $"Versi permainan berbeda: tuan rumah {_options.GameVersion}, kamu {PacketWriter.Fit(join.GameVersion, ConvoyLimits.MaxVersionLength)}.";
        }
        if (join.World != _options.World) return $"Dunia berbeda: tuan rumah {WorldName(_options.World)}, kamu {WorldName(join.World)}.";
        int waiting = 0;
        foreach (Client c in _clients.Values) waiting += c.Nonce != null ? 1 : 0;
        if (_roster.Count + waiting >= _options.MaxPlayers || FreeId() == 0) return "Konvoi penuh.";
        return null;
    }

    void INetLinkListener.OnConnected(int peer, ReadOnlySpan<byte> joinData)
    {
        JoinRequest join = JoinRequest.TryRead(joinData)!;
        var c = new Client { Peer = peer, Player = new ConvoyPlayer { Name = join.Name, Bus = join.Bus, Livery = join.Livery }, WindowStart = Now };
        _clients[peer] = c;
        if (_roomKey == null)
        {
            Admit(c);
            return;
        }
        c.Nonce = RoomKey.NewNonce();
        c.ChallengedAt = Now;
        _link.Send(peer, _writer.Begin(ConvoyMessageKind.Challenge).Bytes(_salt).Bytes(c.Nonce).Written, NetDelivery.Reliable);
    }

    /// <summary>A world as players know it: the game's own, or a mod world by its name.</summary>
    public static string WorldName(string world) => world.Length == 0 ? "Nusantara" : world;

    /// <summary>The options the host was started with.</summary>
    public ConvoyHostOptions Options => _options;

    private void Admit(Client c)
    {
        c.Nonce = null;
        c.Player = new ConvoyPlayer { Id = FreeId(), Name = c.Player.Name, Bus = c.Player.Bus, Livery = c.Player.Livery };
        _roster.Add(c.Player);
        _link.Send(c.Peer, _writer.Begin(ConvoyMessageKind.Welcome).Byte((byte)c.Player.Id).Byte((byte)_options.MaxPlayers).Written, NetDelivery.Reliable);
        SendRoster();
    }

    /// <summary>A joiner's answer to its challenge: right, and it is a player; anything else, and it is sent away.</summary>
    private void Answered(Client c, ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        Span<byte> proof = stackalloc byte[RoomKey.ProofBytes];
        bool proofKind = r.Byte() == (byte)ConvoyMessageKind.Proof;
        r.Bytes(RoomKey.ProofBytes, proof);
        if (proofKind && r.CompleteAndGood && RoomKey.Check(_roomKey, c.Nonce, proof))
        {
            Admit(c);
            return;
        }
        if (!proofKind || !r.CompleteAndGood) Malformed++;
        // One answer per challenge: a wrong one ends the try, so guesses cost a whole join each.
        c.Nonce = [];
        _kick.Add((c.Peer, WrongPasswordText));
    }

    void INetLinkListener.OnDisconnected(int peer, NetLeaveReason reason, string text) => Remove(peer);

    void INetLinkListener.OnReceived(int peer, ReadOnlySpan<byte> data, NetDelivery delivery)
    {
        if (!_clients.TryGetValue(peer, out Client? c)) return;
        double now = Now;
        if (now - c.WindowStart >= 1.0)
        {
            c.WindowStart = now;
            c.InWindow = 0;
        }
        if (++c.InWindow > _options.MaxMessagesPerSecond)
        {
            if (c.InWindow == _options.MaxMessagesPerSecond + 1) _kick.Add((peer, FloodText));
            return;
        }
        if (c.Nonce != null)
        {
            if (c.Nonce.Length > 0) Answered(c, data);
            return;
        }
        // A client says a phrase only as itself; one said too soon after its last is let go unheard.
        if (data.Length > 0 && data[0] == (byte)ConvoyMessageKind.QuickMessage)
        {
            if (!QuickMessages.TryRead(data, out int speaker, out int message) || speaker != 0)
            {
                Malformed++;
                if (++c.Malformed == _options.MaxMalformedPerClient + 1) _kick.Add((peer, GarbageText));
                return;
            }
            if (now - c.LastSaid < QuickMessages.MinInterval) return;
            c.LastSaid = now;
            Relay(c.Player.Id, message);
            return;
        }
        // A client sends only its own bus; anything else, or a bus of another player, is garbage.
        if (!BusState.TryRead(data, out BusState s) || s.Player != c.Player.Id)
        {
            Malformed++;
            if (++c.Malformed == _options.MaxMalformedPerClient + 1) _kick.Add((peer, GarbageText));
            return;
        }
        if (c.HasState && s.Sequence <= c.State.Sequence) return;
        c.State = s;
        c.HasState = true;
        if (!_tracks.TryGetValue(s.Player, out RemoteBusTrack? track)) _tracks[s.Player] = track = new RemoteBusTrack(s.Player);
        track.Push(s, now);
        // Relay what we read, not the bytes we were sent.
        s.Write(_writer);
        foreach (Client other in _clients.Values)
        {
            if (other != c && other.Nonce == null && Near(other, s.Position)) _link.Send(other.Peer, _writer.Written, NetDelivery.Unreliable);
        }
    }

    /// <summary>The traffic within reach of one player's bus, the nearest first, as much as one message holds.</summary>
    private void SendTraffic(Client c, float now)
    {
        int n = 0;
        const float reach = TrafficRadius * TrafficRadius;
        for (int i = 0; i < _trafficCount; i++)
        {
            float d = Vector3.DistanceSquared(_traffic[i].Position, c.State.Position);
            if (d > reach) continue;
            _distance[n] = d;
            _near[n++] = _traffic[i];
        }
        _distance.AsSpan(0, n).Sort(_near.AsSpan(0, n));
        // Places are sent from a point near the player, rounded so that it reads back the same.
        Vector3 origin = new(MathF.Round(c.State.Position.X), MathF.Round(c.State.Position.Y), MathF.Round(c.State.Position.Z));
        TrafficSnapshot.Write(_writer, _trafficSequence, now, origin, _near.AsSpan(0, Math.Min(n, TrafficSnapshot.MaxCars)));
        _link.Send(c.Peer, _writer.Written, NetDelivery.Unreliable);
    }

    /// <summary>A player with no bus yet hears everyone; otherwise only the buses within the radius.</summary>
    private bool Near(Client c, Vector3 at)
        => !c.HasState || Vector3.DistanceSquared(c.State.Position, at) <= _options.NearRadius * _options.NearRadius;

    private void Kick(int peer, string reason)
    {
        if (!_clients.ContainsKey(peer)) return;
        if (reason is FloodText or GarbageText) Kicked++;
        _link.Kick(peer, reason);
        Remove(peer);
    }

    private void Remove(int peer)
    {
        if (!_clients.Remove(peer, out Client? c)) return;
        if (c.Nonce != null) return;
        _roster.Remove(c.Player);
        _tracks.Remove(c.Player.Id);
        SendRoster();
    }

    private int FreeId()
    {
        for (int id = HostPlayerId + 1; id <= ConvoyLimits.MaxPlayerId; id++)
        {
            bool taken = false;
            foreach (ConvoyPlayer p in _roster) taken |= p.Id == id;
            if (!taken) return id;
        }
        return 0;
    }

    private void SendRoster()
    {
        foreach (Client c in _clients.Values) if (c.Nonce == null) c.Player.PingMs = Math.Max(0, _link.Ping(c.Peer));
        _writer.Begin(ConvoyMessageKind.Roster).Byte((byte)_roster.Count);
        foreach (ConvoyPlayer p in _roster)
        {
            _writer.Byte((byte)p.Id).UShort((ushort)Math.Min(p.PingMs, ushort.MaxValue)).Byte((byte)p.Bus).Byte((byte)p.Livery)
                .Text(p.Name, ConvoyLimits.MaxNameBytes);
        }
        foreach (Client c in _clients.Values) if (c.Nonce == null) _link.Send(c.Peer, _writer.Written, NetDelivery.Reliable);
    }

    /// <summary>Tells a finder who we are; anything but a probe of our protocol goes unanswered.</summary>
    private int Answer(ReadOnlySpan<byte> probe, Span<byte> reply)
    {
        if (probe.Length != 3 || probe[0] != ConvoyRoom.Magic0 || probe[1] != ConvoyRoom.ProbeMagic1 || probe[2] != ConvoyLimits.ProtocolVersion) return 0;
        _answer.Reset().Byte(ConvoyRoom.Magic0).Byte(ConvoyRoom.ReplyMagic1).Byte(ConvoyLimits.ProtocolVersion)
            .Text(PacketWriter.Fit(_options.GameVersion, ConvoyLimits.MaxVersionLength), ConvoyLimits.MaxVersionLength)
            .Text(PlayerNames.Clean(_options.HostName), ConvoyLimits.MaxNameBytes)
            .Byte((byte)Math.Min(_roster.Count, ConvoyLimits.MaxPlayersDedicated)).Byte((byte)Math.Min(_options.MaxPlayers, ConvoyLimits.MaxPlayersDedicated))
            .Byte(_roomKey != null ? (byte)1 : (byte)0);
        if (_answer.Length > reply.Length) return 0;
        _answer.Written.CopyTo(reply);
        return _answer.Length;
    }

    private void SendPings()
    {
        _writer.Begin(ConvoyMessageKind.Pings).Byte((byte)_roster.Count);
        foreach (ConvoyPlayer p in _roster)
        {
            foreach (Client c in _clients.Values) if (c.Player == p) p.PingMs = Math.Max(0, _link.Ping(c.Peer));
            _writer.Byte((byte)p.Id).UShort((ushort)Math.Min(p.PingMs, ushort.MaxValue));
        }
        foreach (Client c in _clients.Values) if (c.Nonce == null) _link.Send(c.Peer, _writer.Written, NetDelivery.Reliable);
    }
}
