using System.Net;

namespace SopirNusantara.Game.Convoy;

/// <summary>A convoy that answered a probe: where it is and what it says of itself.</summary>
public sealed class ConvoyRoom
{
    public required IPEndPoint At { get; init; }
    public required string HostName { get; init; }
    public required string GameVersion { get; init; }
    public int Players { get; init; }
    public int MaxPlayers { get; init; }
    public bool NeedsPassword { get; init; }

    internal const byte Magic0 = (byte)'K', ProbeMagic1 = (byte)'C', ReplyMagic1 = (byte)'R';

    /// <summary>Reads a host's answer; null for anything that is not a well-formed one.</summary>
    public static ConvoyRoom? TryRead(IPEndPoint from, ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        if (r.Byte() != Magic0 || r.Byte() != ReplyMagic1 || r.Byte() != ConvoyLimits.ProtocolVersion) return null;
        string version = r.Text(ConvoyLimits.MaxVersionLength);
        string name = r.Text(ConvoyLimits.MaxNameBytes);
        int players = r.Byte(ConvoyLimits.MaxPlayersDedicated);
        int max = r.Byte(ConvoyLimits.MaxPlayersDedicated);
        int password = r.Byte(1);
        if (!r.CompleteAndGood || max == 0) return null;
        return new ConvoyRoom
        {
            At = from, HostName = PlayerNames.Clean(name), GameVersion = version, Players = players, MaxPlayers = max, NeedsPassword = password == 1,
        };
    }
}
