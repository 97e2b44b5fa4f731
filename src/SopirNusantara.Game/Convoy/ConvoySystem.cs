namespace SopirNusantara.Game.Convoy;

/// <summary>
/// The convoy this game is in, if any: a host or a client, heard at the start of every frame and kept across
/// scene loads (the menu starts it, the gameplay scene drives in it). Owns the connection; stops it at shutdown.
/// </summary>
public sealed class ConvoySystem : EngineSystem
{
    public ConvoyHost? Host { get; private set; }

    public ConvoyClient? Client { get; private set; }

    public bool IsActive => Host != null || Client is { State: not ConvoyClientState.Ended };

    /// <summary>Why the last convoy ended, for the menu to show; empty when none did.</summary>
    public string LastEnd { get; set; } = "";

    /// <summary>The other buses as this side draws them.</summary>
    public IReadOnlyDictionary<int, RemoteBusTrack>? Buses => Host?.Buses ?? Client?.Buses;

    /// <summary>Everyone in the convoy as this side knows them, the host first when it plays; empty outside one.</summary>
    public IReadOnlyList<ConvoyPlayer> Players => Host?.Players ?? Client?.Players ?? [];

    /// <summary>Our own player id: the host's when hosting, the one we were given when joined, 0 otherwise.</summary>
    public int OwnId => Host != null ? ConvoyHost.HostPlayerId : Client?.PlayerId ?? 0;

    /// <summary>The host's shared world: the host writes it, a client reads it once heard.</summary>
    public SharedWorldState? Shared => Host?.Shared ?? (Client is { HasShared: true } c ? c.Shared : null);

    public double Now => Host?.Now ?? Client?.Now ?? 0;

    public bool StartHost(ConvoyHostOptions options)
    {
        Leave();
        var host = new ConvoyHost(Engine.Clock, options);
        if (!host.Start())
        {
            Engine.Log.Error($"The convoy cannot listen on port {options.Port}.");
            return false;
        }
        Host = host;
        Engine.Log.Info($"Convoy hosted on port {host.Port}, up to {options.MaxPlayers} players.");
        return true;
    }

    public bool Join(System.Net.IPAddress address, int port, JoinRequest join)
    {
        Leave();
        Client = new ConvoyClient(Engine.Clock, join);
        if (Client.Connect(address, port)) return true;
        LastEnd = Client.EndText;
        return false;
    }

    /// <summary>Says a quick message as our own player, host or client.</summary>
    public bool Say(int message) => Host?.Say(message) ?? Client?.Say(message) ?? false;

    /// <summary>Quick messages heard and not yet shown; empty outside a convoy.</summary>
    public Queue<(int Player, int Message)>? Heard => Host?.Heard ?? Client?.Heard;

    public void SetLocalBus(in BusState state)
    {
        Host?.SetLocalBus(state);
        Client?.SetLocalBus(state);
    }

    public void Leave()
    {
        Host?.Stop();
        Host = null;
        Client?.Leave();
        Client = null;
    }

    private int _players;

    public override void OnInput()
    {
        if (Host != null)
        {
            Host.Update();
            if (Host.Players.Count != _players)
            {
                _players = Host.Players.Count;
                Engine.Log.Info($"Convoy: {_players} player(s) in.");
            }
        }
        if (Client == null) return;
        ConvoyClientState before = Client.State;
        Client.Update();
        if (before != ConvoyClientState.Ended && Client.State == ConvoyClientState.Ended)
        {
            LastEnd = Client.EndText;
            Engine.Log.Info($"The convoy ended: {Client.EndText}");
        }
    }

    public override void OnShutdown() => Leave();
}
