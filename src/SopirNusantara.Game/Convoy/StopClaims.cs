using System.Numerics;

namespace SopirNusantara.Game.Convoy;

/// <summary>
/// Which player's bus took the passengers waiting at each stop, as the host decided: the first to open its door
/// there. A stop is named by where it stands, the same on every machine of one world, streamed in or not.
/// </summary>
public sealed class StopClaims
{
    /// <summary>Claims the host keeps at most; a stop past them is not shared.</summary>
    public const int MaxClaims = 200;

    /// <summary>Two stops nearer than this are one.</summary>
    public const float SameStop = 2f;

    /// <summary>A bus opening its door farther than this from a stop does not board its passengers.</summary>
    public const float BoardingReach = 40f;

    private readonly List<(Vector3 At, int Player)> _claims = [];

    public IReadOnlyList<(Vector3 At, int Player)> All => _claims;

    /// <summary>Raised whenever the claims change, so the scene knows to apply them again.</summary>
    public int Version { get; private set; }

    /// <summary>The player whose bus took this stop's passengers; 0 while they still wait.</summary>
    public int OwnerOf(Vector3 stop)
    {
        foreach ((Vector3 at, int player) in _claims) if (Vector3.DistanceSquared(at, stop) < SameStop * SameStop) return player;
        return 0;
    }

    /// <summary>The host gives a stop to the first who claims it; false when it is taken or no room is left.</summary>
    public bool TryClaim(Vector3 stop, int player)
    {
        if (OwnerOf(stop) != 0 || _claims.Count >= MaxClaims) return false;
        _claims.Add((stop, player));
        Version++;
        return true;
    }

    public void Write(PacketWriter w)
    {
        w.Begin(ConvoyMessageKind.Stops).Byte((byte)_claims.Count);
        foreach ((Vector3 at, int player) in _claims) w.Vector(at).Byte((byte)player);
    }

    /// <summary>Reads the host's whole table; a malformed one leaves the claims as they were.</summary>
    public bool TryRead(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        if (r.Byte() != (byte)ConvoyMessageKind.Stops) return false;
        int count = r.Byte(MaxClaims);
        var read = new List<(Vector3, int)>(count);
        for (int i = 0; i < count && !r.Failed; i++)
        {
            Vector3 at = r.Vector(ConvoyLimits.MaxCoordinate);
            int player = r.Byte(ConvoyLimits.MaxPlayerId);
            if (player == 0) return false;
            read.Add((at, player));
        }
        if (!r.CompleteAndGood) return false;
        _claims.Clear();
        _claims.AddRange(read);
        Version++;
        return true;
    }

    public static void WriteClaim(PacketWriter w, Vector3 stop) => w.Begin(ConvoyMessageKind.StopClaim).Vector(stop);

    public static bool TryReadClaim(ReadOnlySpan<byte> data, out Vector3 stop)
    {
        var r = new PacketReader(data);
        bool kind = r.Byte() == (byte)ConvoyMessageKind.StopClaim;
        stop = r.Vector(ConvoyLimits.MaxCoordinate);
        return kind && r.CompleteAndGood;
    }
}
