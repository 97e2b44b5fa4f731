namespace SopirNusantara.Engine.Ads;

/// <summary>
/// One of the game's own adverts: a picture the game draws (a bus, a destination, a road sign) with a title and
/// a line of text. Colours are RGB.
/// </summary>
public sealed record HouseAdvert(HouseAdKind Kind, string Title, string Line, uint TopColor, uint BottomColor, uint AccentColor);
