namespace SopirNusantara.Game.Career;

/// <summary>
/// Points off a trip's score: what happened, where (a place's name and the map point, metres), the points and the
/// fine it drew (0 for most).
/// </summary>
public sealed record Deduction(string What, string Where, float X, float Z, int Points, long Fine);
