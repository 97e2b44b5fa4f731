namespace SopirNusantara.Engine.Net;

/// <summary>Why a connection ended.</summary>
public enum NetLeaveReason
{
    /// <summary>The other side closed it (its text says why).</summary>
    Closed,

    /// <summary>The host refused the join (its text says why).</summary>
    Refused,

    /// <summary>Nothing heard within the timeout.</summary>
    TimedOut,

    /// <summary>No host answered, or the socket failed.</summary>
    Unreachable,

    /// <summary>This side closed it.</summary>
    Local,
}
