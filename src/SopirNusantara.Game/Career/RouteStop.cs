namespace SopirNusantara.Game.Career;

/// <summary>One stop of a line: where it stands on the map (metres) and when the bus is due, in minutes after departure.</summary>
public sealed record RouteStop(string Name, float X, float Z, int DueAfterMinutes);
