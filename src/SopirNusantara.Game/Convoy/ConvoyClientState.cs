namespace SopirNusantara.Game.Convoy;

/// <summary>Where a client's stay in a convoy is.</summary>
public enum ConvoyClientState
{
    Connecting,
    Joined,

    /// <summary>Over: refused, the host left, or the host was lost; <see cref="ConvoyClient.EndText"/> says which.</summary>
    Ended,
}
