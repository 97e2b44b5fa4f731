namespace SopirNusantara.Game.Career;

/// <summary>
/// The player's career: money, the fleet (the bus in use first chosen by index), the day, and the last trips.
/// Owns its lists; what is on sale comes from outside (<see cref="BusOffer"/>).
/// </summary>
public sealed class CareerState
{
    /// <summary>How many trip reports the history keeps; the oldest go first.</summary>
    public const int HistoryLength = 50;

    public const long StartingMoney = 2_000_000;

    public long Money { get; set; }
    public int Day { get; set; } = 1;
    public int ActiveBus { get; set; }
    public List<OwnedBus> Fleet { get; } = [];
    public List<TripRecord> Trips { get; } = [];

    /// <summary>A new career: starting money and one small bus with a full tank.</summary>
    public static CareerState StartWith(BusOffer first, float tankLitres)
    {
        var s = new CareerState { Money = StartingMoney };
        s.Fleet.Add(new OwnedBus { BusId = first.BusId, FuelLitres = tankLitres });
        return s;
    }

    public bool Owns(string busId)
    {
        foreach (OwnedBus b in Fleet)
        {
            if (b.BusId == busId) return true;
        }
        return false;
    }

    /// <summary>Buys a bus if there is money for it and the fleet has none of that kind yet; the new bus comes fuelled.</summary>
    public bool TryBuy(BusOffer offer, float tankLitres, out string problem)
    {
        if (Owns(offer.BusId)) return No("Bus ini sudah dimiliki.", out problem);
        if (Money < offer.Price) return No("Uang tidak cukup.", out problem);
        Money -= offer.Price;
        Fleet.Add(new OwnedBus { BusId = offer.BusId, FuelLitres = tankLitres });
        problem = "";
        return true;
    }

    /// <summary>Services a bus of the fleet back to new if there is money for it; the cost is what was paid.</summary>
    public bool TryService(OwnedBus bus, out long cost, out string problem)
    {
        cost = Charges.Service(bus.Wear);
        if (!Charges.NeedsService(bus.Wear))
        {
            cost = 0;
            return No("Bus ini tidak perlu diservis.", out problem);
        }
        if (Money < cost)
        {
            cost = 0;
            return No("Uang tidak cukup untuk servis.", out problem);
        }
        Money -= cost;
        bus.Wear = 0f;
        problem = "";
        return true;
    }

    /// <summary>Books a finished trip: its net goes to the money, the report to the history (the last 50 kept).</summary>
    public void Record(TripRecord trip)
    {
        Money += trip.Net;
        Trips.Add(trip);
        if (Trips.Count > HistoryLength) Trips.RemoveRange(0, Trips.Count - HistoryLength);
    }

    private static bool No(string why, out string problem)
    {
        problem = why;
        return false;
    }
}
