namespace SopirNusantara.Engine.Ads;

/// <summary>Where an ad slot is in its life.</summary>
public enum AdSlotState
{
    /// <summary>Made, nothing asked for yet.</summary>
    Empty,
    /// <summary>Asked for; the network answers after its load latency.</summary>
    Loading,
    /// <summary>An advert is ready (a banner is on screen unless hidden).</summary>
    Ready,
    /// <summary>The network had no advert to give.</summary>
    NoFill,
    /// <summary>A full-screen advert is covering the screen.</summary>
    Showing,
    /// <summary>A full-screen advert has been shown and closed; it is not shown again.</summary>
    Spent,
    /// <summary>A banner taken off the screen for good.</summary>
    Removed,
}
