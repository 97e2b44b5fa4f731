namespace SopirNusantara.Game.Career;

/// <summary>One finished trip as the history keeps it.</summary>
public sealed record TripRecord(string RouteNumber, string RouteName, string BusId, int Passengers, long Income, long Costs, int Score, int Day)
{
    public long Net => Income - Costs;
}
