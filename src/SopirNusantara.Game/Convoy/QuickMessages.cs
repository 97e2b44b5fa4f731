namespace SopirNusantara.Game.Convoy;

/// <summary>
/// What players can say to each other on the road: a few fixed phrases, sent by their number, so that nothing a
/// peer sends is ever shown as text of its own. At most one every <see cref="MinInterval"/> seconds a player.
/// </summary>
public static class QuickMessages
{
    public static readonly IReadOnlyList<string> Texts = ["Halo!", "Ayo jalan!", "Tunggu!", "Terima kasih!"];

    public const double MinInterval = 1.5;

    /// <summary>Messages heard and not yet shown, kept at most; older ones make room.</summary>
    public const int MaxWaiting = 8;

    public static void Write(PacketWriter w, int player, int message) =>
        w.Begin(ConvoyMessageKind.QuickMessage).Byte((byte)player).Byte((byte)message);

    /// <summary>Reads one: the speaker (0 from a client, who speaks only for itself) and the phrase's number.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out int player, out int message)
    {
        var r = new PacketReader(data);
        bool kind = r.Byte() == (byte)ConvoyMessageKind.QuickMessage;
        player = r.Byte(ConvoyLimits.MaxPlayerId);
        message = r.Byte(Texts.Count - 1);
        return kind && r.CompleteAndGood;
    }

    internal static void Keep(Queue<(int Player, int Message)> heard, int player, int message)
    {
        if (heard.Count >= MaxWaiting) heard.Dequeue();
        heard.Enqueue((player, message));
    }
}
