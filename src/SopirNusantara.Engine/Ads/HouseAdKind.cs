namespace SopirNusantara.Engine;

/// <summary>What a house advert shows.</summary>
public enum HouseAdKind
{
    Bus,
    Destination,
    Tip,
}
