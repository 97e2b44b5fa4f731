namespace SopirNusantara.Engine.Net;

/// <summary>How a message travels: the newest of a stream (a late one is dropped), or every one in order.</summary>
public enum NetDelivery
{
    Unreliable,
    Reliable,
}
