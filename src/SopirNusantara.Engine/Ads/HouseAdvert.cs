namespace SopirNusantara.Engine.Ads;

/// <summary>
/// One of the game's own adverts: a picture the platform draws (a vehicle, a landscape, a road sign) with a title
/// and a line of text. Colours are RGB.
/// </summary>
public sealed record HouseAdvert(HouseAdPicture Picture, string Title, string Line, uint TopColor, uint BottomColor, uint AccentColor);
