namespace SopirNusantara.Engine.Ads;

/// <summary>
/// Which of the platform's drawings a house advert shows; what the adverts are about, and which drawing each gets,
/// is the catalogue's choice.
/// </summary>
public enum HouseAdPicture
{
    Vehicle,
    Landscape,
    Sign,
}
