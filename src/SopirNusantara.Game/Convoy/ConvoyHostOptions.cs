using System.Net;

namespace SopirNusantara.Game.Convoy;

/// <summary>How a convoy is hosted.</summary>
public sealed class ConvoyHostOptions
{
    /// <summary>The address to listen on; tests keep to the loopback address.</summary>
    public IPAddress Bind { get; init; } = IPAddress.Loopback;

    /// <summary>The UDP port (0: any free one, read back from <see cref="ConvoyHost.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>Empty: no password.</summary>
    public string Password { get; init; } = "";

    public int MaxPlayers { get; init; } = ConvoyLimits.MaxPlayersFromMenu;

    public string GameVersion { get; init; } = AppInfo.Version;

    /// <summary>A host started from the menu drives a bus of its own (player 1); a dedicated one does not.</summary>
    public bool HostPlays { get; init; } = true;

    public string HostName { get; init; } = PlayerNames.Default;

    /// <summary>The world the convoy drives in (a mod world's name, empty for the game's own); a joiner in another is refused.</summary>
    public string World { get; init; } = "";

    /// <summary>The hour the convoy's day starts at (0–23); null keeps the host's own clock.</summary>
    public int? StartHour { get; init; }

    /// <summary>The bus the host drives, as the others draw it.</summary>
    public int HostBus { get; init; }

    /// <summary>A bus farther than this from a player is not sent to them, in metres.</summary>
    public float NearRadius { get; init; } = 600f;

    /// <summary>More messages in one second from one client and it is disconnected.</summary>
    public int MaxMessagesPerSecond { get; init; } = ConvoyLimits.MaxMessagesPerSecond;

    /// <summary>Malformed messages from one client before it is disconnected.</summary>
    public int MaxMalformedPerClient { get; init; } = ConvoyLimits.MaxMalformedPerClient;
}
