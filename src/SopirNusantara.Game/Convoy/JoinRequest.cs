namespace SopirNusantara.Game.Convoy;

/// <summary>What a player sends with its request to join: who it is, the game it runs and the room's password.</summary>
public sealed class JoinRequest
{
    private const byte Magic0 = (byte)'K', Magic1 = (byte)'V';

    public string GameVersion { get; init; } = "";
    public string Password { get; init; } = "";
    public string Name { get; init; } = "";
    public int Bus { get; init; }
    public int Livery { get; init; }

    /// <summary>The protocol it speaks; only a test sets another.</summary>
    public int Protocol { get; init; } = ConvoyLimits.ProtocolVersion;

    public void Write(PacketWriter w)
    {
        w.Reset().Byte(Magic0).Byte(Magic1).Byte((byte)Protocol)
            .Text(PacketWriter.Fit(GameVersion, ConvoyLimits.MaxVersionLength), ConvoyLimits.MaxVersionLength)
            .Text(PacketWriter.Fit(Password, ConvoyLimits.MaxPasswordLength * 4), ConvoyLimits.MaxPasswordLength * 4)
            .Text(PacketWriter.Fit(PlayerNames.Clean(Name), ConvoyLimits.MaxNameBytes), ConvoyLimits.MaxNameBytes)
            .Byte((byte)Bus).Byte((byte)Livery);
    }

    /// <summary>Reads join data; null when it is not a well-formed request of any protocol we can name.</summary>
    public static JoinRequest? TryRead(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        if (r.Byte() != Magic0 || r.Byte() != Magic1) return null;
        int protocol = r.Byte();
        string version = r.Text(ConvoyLimits.MaxVersionLength);
        string password = r.Text(ConvoyLimits.MaxPasswordLength * 4);
        string name = r.Text(ConvoyLimits.MaxNameBytes);
        int bus = r.Byte(ConvoyLimits.MaxBusIndex);
        int livery = r.Byte(ConvoyLimits.MaxLivery);
        if (!r.CompleteAndGood) return null;
        return new JoinRequest { Protocol = protocol, GameVersion = version, Password = password, Name = PlayerNames.Clean(name), Bus = bus, Livery = livery };
    }
}
