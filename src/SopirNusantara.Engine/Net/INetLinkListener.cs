namespace SopirNusantara.Engine.Net;

/// <summary>What a <see cref="NetLink"/> tells its owner, all from inside <see cref="NetLink.Poll"/> on the caller's thread.</summary>
public interface INetLinkListener
{
    /// <summary>A peer asks to join with its join data (already capped in size); null accepts, a text refuses with that reason.</summary>
    string? OnJoinRequest(ReadOnlySpan<byte> joinData);

    /// <summary>A peer is connected: on a host an accepted joiner with the join data it was accepted on; on a client the host, with no data.</summary>
    void OnConnected(int peer, ReadOnlySpan<byte> joinData);

    /// <summary>A message arrived; the span is only valid during the call.</summary>
    void OnReceived(int peer, ReadOnlySpan<byte> data, NetDelivery delivery);

    /// <summary>A peer left, timed out or refused us; the reason is the other side's text where it sent one.</summary>
    void OnDisconnected(int peer, NetLeaveReason reason, string text);
}
