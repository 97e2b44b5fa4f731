namespace SopirNusantara.Game.Career;

/// <summary>
/// A line between towns on a timetable: its number and name, the bus class it needs, the departure time and the
/// stops in order, each with its time due. A goods line carries loads of one cargo from the depot at its first
/// stop to the depot at its last, paid per load and distance, and takes no passengers. Distances run stop to stop in a straight line, which is what the fares
/// and the pay are reckoned on.
/// </summary>
public sealed class CareerRoute
{
    public required string Number { get; init; }
    public required string Name { get; init; }

    /// <summary>The smallest bus class that may run it (1 small, 2 city, 3 coach); see <see cref="BusOffer.Class"/>.</summary>
    public required int MinimumClass { get; init; }

    /// <summary>Departure from the first stop, minutes after midnight.</summary>
    public required int DepartureMinute { get; init; }

    public required IReadOnlyList<RouteStop> Stops { get; init; }

    /// <summary>What a goods line carries ("Semen"); empty on a passenger line.</summary>
    public string Cargo { get; init; } = "";

    /// <summary>The loads a goods line carries; 0 on a passenger line.</summary>
    public int Loads { get; init; }

    public bool IsGoods => Loads > 0;

    /// <summary>The time due at a stop, minutes after midnight (may run past 24 h on a late line).</summary>
    public int DueMinute(int stop) => DepartureMinute + Stops[stop].DueAfterMinutes;

    /// <summary>Kilometres from one stop to a later one along the line.</summary>
    public float KilometresBetween(int from, int to)
    {
        float m = 0f;
        for (int i = from; i < to; i++)
        {
            float dx = Stops[i + 1].X - Stops[i].X, dz = Stops[i + 1].Z - Stops[i].Z;
            m += MathF.Sqrt(dx * dx + dz * dz);
        }
        return m / 1000f;
    }

    public float LengthKm => KilometresBetween(0, Stops.Count - 1);

    /// <summary>What the driver is paid for running a passenger line, on top of the fares; a goods line pays by its loads instead.</summary>
    public long DriverPay => IsGoods ? 0 : Fares.RoundToFiveHundred(25_000 + LengthKm * 4_000);

    /// <summary>What a goods line pays on delivery: its loads by the distance from depot to depot.</summary>
    public long GoodsPay => Fares.Goods(Loads, LengthKm);
}
