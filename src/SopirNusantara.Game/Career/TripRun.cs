namespace SopirNusantara.Game.Career;

/// <summary>
/// One run of a line, stop by stop: at each stop those bound for it get off and pay, those waiting board for a
/// stop further on, and the minutes early or late are noted. The score starts at 100 and loses points for each
/// minute off the timetable beyond the first and for the driving (every deduction is kept with its place). On a
/// goods line the loads go aboard at the first stop and are paid for at the last; nobody boards.
/// </summary>
public sealed class TripRun
{
    private readonly Func<float> _draw;
    private readonly Func<int, bool> _inTown;
    private readonly int[] _late;

    public TripRun(CareerRoute route, int capacity, Func<int, bool> inTown, Func<float> draw)
    {
        Route = route;
        Load = new PassengerLoad(route, capacity);
        _inTown = inTown;
        _draw = draw;
        _late = new int[route.Stops.Count];
    }

    public CareerRoute Route { get; }
    public PassengerLoad Load { get; }

    /// <summary>The stop the bus is heading for; equal to the stop count when the line is done.</summary>
    public int NextStop { get; private set; }

    public bool Finished => NextStop >= Route.Stops.Count;

    public int LateAt(int stop) => _late[stop];

    /// <summary>The driving judged along the way; the timetable's deductions go into it too.</summary>
    public DrivingScore Driving { get; } = new();

    public IReadOnlyList<Deduction> Deductions => Driving.Deductions;

    public int Score => Math.Max(0, 100 - Driving.Points);

    /// <summary>The bus has stopped at the next stop at the given game time: people get off, people board. Returns (off, on).</summary>
    public (int Off, int On) Arrive(double minuteOfDay)
    {
        if (Finished) return (0, 0);
        int stop = NextStop;
        int late = Punctuality.MinutesLate(Route, stop, minuteOfDay);
        _late[stop] = late;
        int off = Math.Abs(late) - 1;
        RouteStop here = Route.Stops[stop];
        if (stop > 0 && off > 0) Driving.Add(new Deduction("Tidak tepat waktu: " + Punctuality.Describe(late), here.Name, here.X, here.Z, 2 * off, 0));
        int gotOff = Load.AlightAt(stop);
        int boarded = 0;
        int last = Route.Stops.Count - 1;
        if (Route.IsGoods)
        {
            if (stop == 0) LoadsAboard = Route.Loads;
            if (stop == last)
            {
                GoodsPay += Route.GoodsPay;
                LoadsAboard = 0;
            }
            NextStop++;
            return (0, 0);
        }
        int waiting = PassengerLoad.Waiting(_inTown(stop), stop, Route.Stops.Count, (int)minuteOfDay, _draw());
        for (int i = 0; i < waiting; i++)
        {
            // Each rides to a stop further on, the end of the line as likely as any other.
            int to = stop + 1 + (int)(_draw() * (last - stop));
            if (!Load.Board(stop, Math.Min(to, last))) break;
            boarded++;
        }
        NextStop++;
        return (gotOff, boarded);
    }

    /// <summary>What the driver is paid on top of the fares: the line's pay for a finished line, none otherwise.</summary>
    public long Pay => Finished ? Route.DriverPay : 0;

    /// <summary>The goods line's loads aboard: taken on at its first stop, handed over at its last.</summary>
    public int LoadsAboard { get; private set; }

    /// <summary>What the goods carried on this run have earned: each load by the distance it rode.</summary>
    public long GoodsPay { get; private set; }

    /// <summary>A load of goods taken on at one place and carried km kilometres to where it was handed over.</summary>
    public void Deliver(float km) => GoodsPay += Fares.Goods(1, km);

    /// <summary>The finished trip for the history: fares, goods and the line's pay as income (the pay only for a finished line).</summary>
    public TripRecord Report(string busId, int day, long costs) =>
        new(Route.Number, Route.Name, busId, Load.Carried, Load.FaresTaken + GoodsPay + Pay, costs, Score, day);
}
