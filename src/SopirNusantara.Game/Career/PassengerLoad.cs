namespace SopirNusantara.Game.Career;

/// <summary>
/// The people aboard on a line: how many ride to each stop, up to the bus's seats and standing room. Fares are
/// paid as they get off, by the distance they rode. Fixed arrays sized once per trip: boarding and alighting
/// allocate nothing.
/// </summary>
public sealed class PassengerLoad
{
    private readonly CareerRoute _route;
    private readonly int[] _boardedAt; // per destination stop: count aboard
    private readonly long[] _farePending; // per destination stop: what they will pay

    public PassengerLoad(CareerRoute route, int capacity)
    {
        _route = route;
        Capacity = capacity;
        _boardedAt = new int[route.Stops.Count];
        _farePending = new long[route.Stops.Count];
    }

    public int Capacity { get; }
    public int Aboard { get; private set; }
    public long FaresTaken { get; private set; }
    public int Carried { get; private set; }

    /// <summary>One passenger boards at stop from for stop to (later on the line); false when the bus is full or the trip makes no sense.</summary>
    public bool Board(int from, int to)
    {
        if (Aboard >= Capacity || from < 0 || to <= from || to >= _boardedAt.Length) return false;
        _boardedAt[to]++;
        _farePending[to] += Fares.Fare(_route.KilometresBetween(from, to));
        Aboard++;
        return true;
    }

    /// <summary>Everyone for this stop gets off and pays; returns how many got off.</summary>
    public int AlightAt(int stop)
    {
        if (stop < 0 || stop >= _boardedAt.Length) return 0;
        int n = _boardedAt[stop];
        _boardedAt[stop] = 0;
        FaresTaken += _farePending[stop];
        _farePending[stop] = 0;
        Aboard -= n;
        Carried += n;
        return n;
    }

    public int BoundFor(int stop) => stop >= 0 && stop < _boardedAt.Length ? _boardedAt[stop] : 0;

    /// <summary>
    /// How many wait at a stop: more in towns, more at the morning and evening rush (6–9 and 16–19), none at the
    /// last stop. The draw is a number in [0,1) from the game's seeded random source.
    /// </summary>
    public static int Waiting(bool inTown, int stop, int stopCount, int minuteOfDay, float draw)
    {
        if (stop >= stopCount - 1) return 0;
        int hour = (minuteOfDay / 60) % 24;
        bool rush = hour is >= 6 and < 9 or >= 16 and < 19;
        int baseCount = inTown ? 6 : 2;
        if (rush) baseCount *= 2;
        return baseCount + (int)(draw * baseCount);
    }
}
