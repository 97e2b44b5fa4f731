/*
 * Checks the career's rules for timetable, passengers, fares, goods, bus buying and scoring with
 * small worked cases, without a scene or a save file. Many of them share one route, Line, which is
 * only read. Punctuality, PassengerLoad and Fares are tested alone first; TripRun then combines
 * such rules over a whole trip. A TripRun needs one Arrive call per stop in order, the departure
 * stop included, before it is finished and its report is read.
 */
using SopirNusantara.Game.Career;

namespace SopirNusantara.Game.Tests.Career;

public class CareerRulesTests
{
    // Three stops 2 km and 3 km apart; departure 07:00, due 07:04 and 07:10.
    private static readonly CareerRoute Line = new()
    {
        Number = "1", Name = "Uji", MinimumClass = 1, DepartureMinute = 7 * 60,
        Stops = [new RouteStop("A", 0f, 0f, 0), new RouteStop("B", 2000f, 0f, 4), new RouteStop("C", 2000f, 3000f, 10)],
    };

    /// <summary>
    /// Times are minutes since midnight: departure is 420, so B is due at 424 and C at 430. Minutes
    /// are rounded, not cut off: 427.4 is 3.4 late and gives 3, while 445.5 is 15.5 late and gives
    /// 16. Early arrivals are negative.
    /// </summary>
    [Theory]
    [InlineData(1, 424.0, 0, "tepat waktu")]
    [InlineData(1, 427.4, 3, "terlambat 3 mnt")]
    [InlineData(1, 422.0, -2, "lebih awal 2 mnt")]
    [InlineData(2, 430.0, 0, "tepat waktu")]
    [InlineData(2, 445.5, 16, "terlambat 16 mnt")]
    public void EarlyAndLateAtEachStopAgainstTheTimetable(int stop, double arrival, int late, string said)
    {
        Assert.Equal(late, Punctuality.MinutesLate(Line, stop, arrival));
        Assert.Equal(said, Punctuality.Describe(late));
    }

    [Fact]
    public void TheTimetableReadsAsClockTimes()
    {
        Assert.Equal("07:04", Punctuality.Clock(Line.DueMinute(1)));
        // A minute count past midnight wraps to the next day: 1450 - 1440 = 10.
        Assert.Equal("00:10", Punctuality.Clock(24 * 60 + 10));
        Assert.Equal(5f, Line.LengthKm, 3);
    }

    [Fact]
    public void PassengersPayByDistanceAndGetOffAtTheirOwnStop()
    {
        var load = new PassengerLoad(Line, capacity: 10);
        Assert.True(load.Board(0, 1));
        Assert.True(load.Board(0, 2));
        Assert.True(load.Board(0, 2));

        // The fare is taken on getting off: after this stop only the 2 km ride has been paid,
        // though two more passengers are aboard.
        Assert.Equal(1, load.AlightAt(1));
        Assert.Equal(Fares.Fare(2f), load.FaresTaken);
        Assert.Equal(2, load.Aboard);
        Assert.Equal(0, load.AlightAt(1)); // nobody else was going there

        Assert.Equal(2, load.AlightAt(2));
        Assert.Equal(Fares.Fare(2f) + 2 * Fares.Fare(5f), load.FaresTaken);
        Assert.Equal(0, load.Aboard);
        // Carried does not fall when passengers leave, unlike Aboard.
        Assert.Equal(3, load.Carried);
        Assert.True(Fares.Fare(5f) > Fares.Fare(2f));
    }

    [Theory]
    [InlineData(0, 0)] // no ride to where one already is
    [InlineData(2, 1)] // no ride backwards
    [InlineData(1, 3)] // no stop past the end
    public void NonsenseRidesAreNotTaken(int from, int to) => Assert.False(new PassengerLoad(Line, 10).Board(from, to));

    [Fact]
    public void ABusTakesNoMoreThanItsSeatsAndStandingRoom()
    {
        // Capacity is seats plus standing room, here 3. The two who board at the first stop ride
        // to the last, so at the second stop only one place is left.
        var offer = new BusOffer("mini", 1, 0, Seats: 2, Standing: 1);
        var load = new PassengerLoad(Line, offer.Capacity);
        Assert.True(load.Board(0, 2));
        Assert.True(load.Board(0, 2));
        Assert.True(load.Board(1, 2));
        Assert.False(load.Board(1, 2));
        Assert.Equal(3, load.Aboard);
    }

    /// <summary>
    /// The same draw of 0.5 gives twice as many in the rush as at midday. A draw of 0 still leaves
    /// two people waiting, so the draw picks from a range that does not begin at zero.
    /// </summary>
    [Theory]
    [InlineData(true, 8 * 60, 0.5f, 18)]  // town, morning rush
    [InlineData(true, 12 * 60, 0.5f, 9)]  // town, midday
    [InlineData(false, 12 * 60, 0f, 2)]   // country stop, midday
    [InlineData(false, 17 * 60, 0.99f, 7)] // country stop, evening rush
    public void MoreWaitInTownsAndAtRushHours(bool town, int minute, float draw, int expected) =>
        Assert.Equal(expected, PassengerLoad.Waiting(town, 0, 3, minute, draw));

    /// <summary>
    /// Stop 2 is the last of 3. A town, the rush hour and a high draw would otherwise give a large
    /// crowd, so the position alone decides.
    /// </summary>
    [Fact]
    public void NobodyWaitsAtTheLastStop() => Assert.Equal(0, PassengerLoad.Waiting(true, 2, 3, 8 * 60, 0.9f));

    [Fact]
    public void GoodsPayPerLoadAndDistance()
    {
        Assert.Equal(0, Fares.Goods(0, 10f));
        Assert.Equal(2 * Fares.Goods(1, 10f), Fares.Goods(2, 10f));
        Assert.True(Fares.Goods(1, 20f) > Fares.Goods(1, 10f));
    }

    [Fact]
    public void AGoodsLineLoadsAtItsFirstDepotTakesNobodyAndIsPaidOnDelivery()
    {
        var goods = new CareerRoute { Number = "B1", Name = "Uji", MinimumClass = 1, DepartureMinute = 7 * 60, Stops = Line.Stops, Cargo = "Semen", Loads = 3 };
        var run = new TripRun(goods, 0, _ => true, () => 0.9f);
        Assert.Equal(0, run.LoadsAboard);
        // Goods are loaded by the first Arrive, not when the run is made.
        run.Arrive(420.0);
        Assert.Equal(3, run.LoadsAboard);
        run.Arrive(424.0);
        Assert.Equal((3, 0L), (run.LoadsAboard, run.GoodsPay)); // still aboard at a stop on the way
        run.Arrive(430.0);
        Assert.True(run.Finished);
        Assert.Equal((0, 0, 0L), (run.LoadsAboard, run.Load.Carried, run.Pay));
        // Paid per load by the distance from the first depot to the last, and nothing besides.
        Assert.Equal(Fares.Goods(3, 5f), run.GoodsPay);
        // The distance is the whole line, 2 + 3 = 5 km, and the report's income is the goods pay
        // alone, without the driver's pay that a passenger trip adds.
        Assert.Equal(Fares.Goods(3, 5f), run.Report("mini", 1, 0).Income);
    }

    [Fact]
    public void BuyingABusTakesItsPriceOnceAndNeedsTheMoney()
    {
        var small = new BusOffer("mini", 1, 0, 20, 10);
        var coach = new BusOffer("antarkota", 3, 1_500_000, 45, 0);
        var grand = new BusOffer("tidur", 3, 5_000_000, 30, 0);
        CareerState s = CareerState.StartWith(small, 80f);

        Assert.True(s.TryBuy(coach, 300f, out _));
        Assert.Equal(CareerState.StartingMoney - 1_500_000, s.Money);
        Assert.Equal(["mini", "antarkota"], s.Fleet.ConvertAll(b => b.BusId));
        Assert.Equal(300f, s.Fleet[1].FuelLitres);

        Assert.False(s.TryBuy(coach, 300f, out string twice));
        Assert.Equal("Bus ini sudah dimiliki.", twice);
        Assert.False(s.TryBuy(grand, 300f, out string broke));
        Assert.Equal("Uang tidak cukup.", broke);
        // Neither refusal may change anything: money and fleet are as they were after the one
        // purchase.
        Assert.Equal(CareerState.StartingMoney - 1_500_000, s.Money);
        Assert.Equal(2, s.Fleet.Count);
    }

    [Fact]
    public void TheHistoryKeepsTheLastFiftyTripsAndTheirMoney()
    {
        CareerState s = CareerState.StartWith(new BusOffer("mini", 1, 0, 20, 10), 80f);
        // Each trip brings 10,000 and costs 4,000, so it adds 6,000.
        for (int i = 1; i <= 60; i++) s.Record(new TripRecord(i.ToString(System.Globalization.CultureInfo.InvariantCulture), "Uji", "mini", 3, 10_000, 4_000, 90, 1));
        Assert.Equal(CareerState.HistoryLength, s.Trips.Count);
        // Of 60 trips the oldest ten are dropped, so the list starts at 11 and ends at 60. The
        // money still counts all 60, including those no longer listed.
        Assert.Equal("11", s.Trips[0].RouteNumber);
        Assert.Equal("60", s.Trips[^1].RouteNumber);
        Assert.Equal(CareerState.StartingMoney + 60 * 6_000, s.Money);
    }

    /// <summary>
    /// Each minute beyond the forgiven one costs two points, early or late. The last case loses 3 ×
    /// 2 = 6 at B and 14 × 2 = 28 at C, leaving 66.
    /// </summary>
    [Theory]
    [InlineData(424.0, 430.0, 100, 0)]  // both on time
    [InlineData(425.0, 431.0, 100, 0)]  // a minute off is forgiven
    [InlineData(428.0, 430.0, 94, 1)]   // 4 late at B: 3 minutes past the forgiven one
    [InlineData(420.0, 445.0, 66, 2)]   // 4 early at B, 15 late at C
    public void TheScoreLosesPointsAtEachStopOffTheTimetable(double atB, double atC, int score, int deductions)
    {
        var run = new TripRun(Line, 10, _ => true, () => 0.5f);
        // The departure stop counts as an arrival too; at 420 it is on time and costs nothing.
        run.Arrive(420.0);
        run.Arrive(atB);
        run.Arrive(atC);
        Assert.True(run.Finished);
        Assert.Equal(score, run.Score);
        Assert.Equal(deductions, run.Deductions.Count);
        TripRecord t = run.Report("mini", 1, 5_000);
        // Income is fares plus the route's driver pay; the 5,000 handed to Report is not taken off
        // it.
        Assert.Equal(run.Load.FaresTaken + Line.DriverPay, t.Income);
        Assert.True(run.Load.Carried > 0);
        Assert.Equal(0, run.Load.Aboard);
    }
}
