namespace SopirNusantara.Game.Convoy;

/// <summary>
/// What a player sends with its request to join: who it is and the game it runs. The room's password stays on the
/// player's side and only answers the host's challenge (<see cref="RoomKey"/>).
/// </summary>
public sealed class JoinRequest
{
    private const byte Magic0 = (byte)'K', Magic1 = (byte)'V';

    public string GameVersion { get; init; } = "";
    /// <summary>Never written: the challenge is answered with it.</summary>
    public string Password { get; init; } = "";
    public string Name { get; init; } = "";

    /// <summary>The world the player would drive in: a mod world's name, empty for the game's own.</summary>
    public string World { get; init; } = "";
    public int Bus { get; init; }
    public int Livery { get; init; }

    /// <summary>The protocol it speaks; only a test sets another.</summary>
    public int Protocol { get; init; } = ConvoyLimits.ProtocolVersion;

    public void Write(PacketWriter w)
    {
        w.Reset().Byte(Magic0).Byte(Magic1).Byte((byte)Protocol)
            .Text(PacketWriter.Fit(GameVersion, ConvoyLimits.MaxVersionLength), ConvoyLimits.MaxVersionLength)
            .Text(PacketWriter.Fit(PlayerNames.Clean(Name), ConvoyLimits.MaxNameBytes), ConvoyLimits.MaxNameBytes)
            .Text(PacketWriter.Fit(World, ConvoyLimits.MaxWorldBytes), ConvoyLimits.MaxWorldBytes)
            .Byte((byte)Bus).Byte((byte)Livery);
    }

    /// <summary>Reads join data; null when it is not a well-formed request of any protocol we can name.</summary>
    public static JoinRequest? TryRead(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        if (r.Byte() != Magic0 || r.Byte() != Magic1) return null;
        int protocol = r.Byte();
        string version = r.Text(ConvoyLimits.MaxVersionLength);
        string name = r.Text(ConvoyLimits.MaxNameBytes);
        string world = r.Text(ConvoyLimits.MaxWorldBytes);
        int bus = r.Byte(ConvoyLimits.MaxBusIndex);
        int livery = r.Byte(ConvoyLimits.MaxLivery);
        if (!r.CompleteAndGood) return null;
        return new JoinRequest { Protocol = protocol, GameVersion = version, Name = PlayerNames.Clean(name), World = world, Bus = bus, Livery = livery };
    }
}
