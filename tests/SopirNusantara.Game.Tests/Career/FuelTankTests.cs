using SopirNusantara.Game.Career;

namespace SopirNusantara.Game.Tests.Career;

public class FuelTankTests
{
    // Litres per 100 km over 10 km at a steady speed and throttle, for a bus rated 30 L/100 km.
    [Theory]
    [InlineData(50f, 0.5f, 0f, 27f, 33f)] // the rating's cruise
    [InlineData(50f, 1f, 0f, 43f, 50f)] // pulling hard all the way
    [InlineData(50f, 0f, 0f, 12f, 15f)] // coasting
    [InlineData(50f, 0.5f, 1f, 34f, 41f)] // a full bus
    [InlineData(80f, 0.5f, 0f, 27f, 33f)] // the same load at another speed: litres follow the distance
    public void UseFollowsTheEngineLoadInARealisticRange(float kmh, float throttle, float load, float least, float most)
    {
        var tank = new FuelTank(300f, 300f, 30f);
        float speed = kmh / 3.6f, seconds = 10_000f / speed;
        for (float t = 0f; t < seconds; t += 0.02f) tank.Run(speed, throttle, load, 0.02f);
        float per100 = tank.Burnt * 10f;
        Assert.InRange(per100, least, most);
        Assert.Equal(300f - tank.Burnt, tank.Litres, 2);
    }

    [Fact]
    public void AnHourIdlingBurnsTheIdleRate()
    {
        var tank = new FuelTank(100f, 100f, 20f);
        for (int i = 0; i < 3600 * 50; i++) tank.Run(0f, 0f, 0f, 0.02f);
        Assert.Equal(FuelTank.IdleLitresPerHour, tank.Burnt, 1);
    }

    [Fact]
    public void AnEmptyTankBurnsNothingAndStaysEmpty()
    {
        var tank = new FuelTank(100f, 0.01f, 20f);
        for (int i = 0; i < 500; i++) tank.Run(15f, 1f, 0f, 0.02f);
        Assert.True(tank.Empty);
        Assert.Equal(0f, tank.Litres);
        Assert.Equal(0.01f, tank.Burnt, 4);
    }

    [Theory]
    [InlineData(40f, 10_000_000L, 60f)] // filled to the brim
    [InlineData(40f, 68_000L, 10f)] // ten litres' worth of money
    [InlineData(40f, 6_000L, 0f)] // not a litre's worth
    [InlineData(100f, 10_000_000L, 0f)] // already full
    public void RefuellingFillsAsFarAsTheMoneyGoes(float before, long money, float litres)
    {
        var tank = new FuelTank(100f, before, 20f);
        (float taken, long cost) = tank.Fill(money);
        Assert.Equal(litres, taken, 3);
        Assert.Equal((long)MathF.Ceiling(litres * FuelTank.DieselPerLitre), cost);
        Assert.True(cost <= money);
        Assert.Equal(before + litres, tank.Litres, 3);
    }

    [Theory]
    [InlineData(0, 0, 0L)]
    [InlineData(2, 0, 2 * Charges.RepairPerKnock)]
    [InlineData(3, 1, 2 * Charges.RepairPerKnock + Charges.RepairPerSevereKnock)]
    [InlineData(1, 5, Charges.RepairPerSevereKnock)] // never more severe knocks than knocks
    public void RepairsAreBilledByTheKnocks(int knocks, int severe, long bill) => Assert.Equal(bill, Charges.Repairs(knocks, severe));

    [Theory]
    [InlineData(0.02f, 5_000_000L, false, 0L)] // hardly worn: no service offered
    [InlineData(0.4f, 5_000_000L, true, 600_000L)]
    [InlineData(0.4f, 100_000L, false, 0L)] // not the money for it: left as it is
    [InlineData(1f, 1_500_000L, true, Charges.ServiceWornOut)]
    public void AServiceTakesTheWearBackForMoney(float wear, long money, bool done, long paid)
    {
        var s = new CareerState { Money = money };
        var bus = new OwnedBus { BusId = "mini", Wear = wear };
        s.Fleet.Add(bus);
        Assert.Equal(done, s.TryService(bus, out long cost, out string problem));
        Assert.Equal(paid, cost);
        Assert.Equal(money - paid, s.Money);
        Assert.Equal(done ? 0f : wear, bus.Wear);
        Assert.Equal(done, problem.Length == 0);
    }
}
