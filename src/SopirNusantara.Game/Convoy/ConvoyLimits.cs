namespace SopirNusantara.Game.Convoy;

/// <summary>The bounds every convoy message is checked against.</summary>
public static class ConvoyLimits
{
    /// <summary>Raised whenever a message changes shape: peers of another protocol are refused at the door.</summary>
    public const int ProtocolVersion = 2;

    public const int MaxPlayersFromMenu = 8;
    public const int MaxPlayersDedicated = 32;

    /// <summary>Player ids run 1..MaxPlayerId; 0 is nobody.</summary>
    public const int MaxPlayerId = 64;

    public const int MaxNameLength = 16;

    /// <summary>A name's UTF-8 bytes, so that a roster of a full dedicated host fits one message.</summary>
    public const int MaxNameBytes = 24;
    public const int MaxPasswordLength = 32;
    public const int MaxVersionLength = 32;

    /// <summary>A world's name in UTF-8 bytes (a mod folder's name; empty for the game's own world).</summary>
    public const int MaxWorldBytes = 64;
    public const int MaxSignals = 64;
    public const int MaxBusIndex = 63;
    public const int MaxLivery = 15;

    /// <summary>A world's coordinates stay within this many metres of the origin.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>Faster than any bus can go, in metres per second.</summary>
    public const float MaxSpeed = 120f;
    public const float MaxAngularSpeed = 50f;

    /// <summary>A wheel's steering angle in degrees and spin in radians per second.</summary>
    public const float MaxSteerDegrees = 90f;
    public const float MaxWheelSpin = 1000f;

    /// <summary>How often each player's own bus is sent, per second.</summary>
    public const int BusStateRate = 20;

    /// <summary>More messages than this in one second from one client and it is disconnected.</summary>
    public const int MaxMessagesPerSecond = 80;

    /// <summary>Malformed messages from one client before it is disconnected.</summary>
    public const int MaxMalformedPerClient = 40;
}
