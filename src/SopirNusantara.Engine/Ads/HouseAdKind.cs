namespace SopirNusantara.Engine.Ads;

/// <summary>What a house advert shows.</summary>
public enum HouseAdKind
{
    Bus,
    Destination,
    Tip,
}
