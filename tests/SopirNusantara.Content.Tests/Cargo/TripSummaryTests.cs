/*
 * Pins the figures a TripSummary works out from a finished trip: fare, rating, and the texts for
 * money, distance and time. Each case builds a summary from plain numbers or calls a static
 * formatter, so no game has to run.
 */
using SopirNusantara.Content.Cargo;

namespace SopirNusantara.Content.Tests.Cargo;

public class TripSummaryTests
{
    /// <summary>
    /// The row with one of each: 3 000 + 1 500 for the passenger and 25 000 for the load make 29
    /// 500, less 10 000 for the knock is 19 500.
    /// </summary>
    [Theory]
    // passengers, goods, metres, knocks → fare
    [InlineData(0, 0, 5000f, 0, 0L)]
    [InlineData(3, 0, 0f, 0, 9_000L)]
    [InlineData(3, 0, 2000f, 0, 18_000L)] // 3 × (3.000 + 2 × 1.500)
    [InlineData(2, 2, 1333f, 0, 59_500L)] // 2 × 4.999,5 + 50.000 = 59.999, rounded down to Rp 500
    [InlineData(1, 1, 1000f, 1, 19_500L)]
    [InlineData(0, 0, 1000f, 4, 0L)] // knocks never make the fare negative
    public void The_fare_pays_passengers_by_the_kilometre_and_loads_less_the_knocks(int passengers, int goods, float metres, int knocks, long fare)
    {
        // One stop and 600 seconds stay fixed, as the rows vary only what the fare is worked out
        // from.
        Assert.Equal(fare, new TripSummary(passengers, 1, goods, metres, 600f, knocks).Fare);
    }

    /// <summary>
    /// With no stop served and nine knocks, 5 − 1 − 3 leaves 1, the lowest rating here.
    /// </summary>
    [Theory]
    // stops served, hard knocks → the finish panel's rating
    [InlineData(3, 0, "Nilai 5/5 · Sempurna")]
    [InlineData(3, 1, "Nilai 4/5 · Bagus")]
    [InlineData(0, 0, "Nilai 4/5 · Bagus")]  // a clean drive that served no stop
    [InlineData(1, 2, "Nilai 3/5 · Cukup")]
    [InlineData(1, 9, "Nilai 2/5 · Kurang")] // knocks take three at most
    [InlineData(0, 9, "Nilai 1/5 · Buruk")]
    public void The_rating_starts_from_five_and_loses_for_knocks_and_for_no_stop_served(int stops, int knocks, string rating)
    {
        Assert.Equal(rating, new TripSummary(0, stops, 0, 1000f, 600f, knocks).Rating);
    }

    [Theory]
    [InlineData(0L, "Rp 0")]
    [InlineData(9_500L, "Rp 9.500")]
    [InlineData(1_234_500L, "Rp 1.234.500")]
    public void Rupiah_are_written_with_dots_between_thousands(long amount, string text) => Assert.Equal(text, TripSummary.Rupiah(amount));

    [Fact]
    public void Distance_time_and_speed_read_as_Indonesian_figures()
    {
        var t = new TripSummary(0, 0, 0, 1950f, 3725f, 0);
        Assert.Equal("1,9 km", TripSummary.Km(1949f));
        Assert.Equal("1:02:05", TripSummary.Clock(t.Seconds));
        // Part seconds are dropped, not rounded up, and the hour is left out below one hour.
        Assert.Equal("02:05", TripSummary.Clock(125.9f));
        Assert.Equal(1950f / 3725f * 3.6f, t.AverageKmh, 4);
        // A trip of zero seconds gives zero instead of a division by zero.
        Assert.Equal(0f, new TripSummary(0, 0, 0, 100f, 0f, 0).AverageKmh);
    }
}
