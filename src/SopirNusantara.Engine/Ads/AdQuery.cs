namespace SopirNusantara.Engine.Ads;

/// <summary>
/// What a slot asks the network for. It is always built empty: the local network takes no targeting, keywords
/// or device data, because it collects nothing.
/// </summary>
public sealed class AdQuery
{
    private AdQuery() { }

    /// <summary>A new empty query.</summary>
    public static AdQuery BuildEmpty() => new();
}
