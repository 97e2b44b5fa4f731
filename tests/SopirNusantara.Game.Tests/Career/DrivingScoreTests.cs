using SopirNusantara.Game.Career;

namespace SopirNusantara.Game.Tests.Career;

public class DrivingScoreTests
{
    private const float Dt = 1f / 60f;

    // A drive as a list of legs: seconds, speed at the leg's end (km/h, changing evenly), side acceleration,
    // the posted limit, the door, and the knocks counted by then.
    public readonly record struct Leg(float Seconds, float EndKmh, float Side = 0f, float Limit = 50f, bool Door = false, int Hits = 0, int Severe = 0,
        int Road = 0, float Heading = 0f, int Indicator = 0, bool Moved = false, bool Boarding = false);

    private static DrivingScore Drive(float startKmh, params Leg[] legs)
    {
        var score = new DrivingScore();
        float kmh = startKmh, heading = 0f;
        foreach (Leg leg in legs)
        {
            int frames = (int)MathF.Round(leg.Seconds / Dt);
            if (leg.Moved)
            {
                score.Moved();
                (heading, kmh) = (leg.Heading, leg.EndKmh);
            }
            float step = (leg.EndKmh - kmh) / Math.Max(1, frames), turn = (leg.Heading - heading) / Math.Max(1, frames);
            for (int f = 0; f < frames; f++)
            {
                kmh += step;
                heading += turn;
                score.Sample(new DriveSample(kmh / 3.6f, leg.Side, leg.Limit, leg.Door, leg.Hits, leg.Severe, 10f, 20f, "dekat Halte 1", leg.Road, heading, leg.Indicator, leg.Boarding), Dt);
            }
        }
        return score;
    }

    public static TheoryData<string, float, Leg[], string[], long> Drives => new()
    {
        // A clean drive: pulling away, a steady 45 in a 50, a gentle stop, the door opened at a standstill.
        { "clean", 0f, [new(10f, 45f), new(20f, 45f), new(12f, 0f), new(5f, 0f, Door: true)], [], 0 },
        // Braking from 50 to 0 in 2 s (7 m/s²), held all the way: one deduction, not one per frame.
        { "hard stop", 50f, [new(2f, 50f), new(2f, 0f), new(3f, 0f)], ["Pengereman mendadak"], 0 },
        // Two hard stops with calm driving between: two deductions.
        { "two hard stops", 50f, [new(2f, 0f), new(8f, 40f), new(4f, 40f), new(1.5f, 0f), new(2f, 0f)], ["Pengereman mendadak", "Pengereman mendadak"], 0 },
        // A steady 4 m/s² sideways through a bend.
        { "hard corner", 40f, [new(3f, 40f, Side: 4.5f), new(3f, 40f)], ["Menikung terlalu keras"], 0 },
        // 62 in a 50 for 5 s: speeding, but less than 20 over: no fine.
        { "speeding", 62f, [new(5f, 62f), new(3f, 45f)], ["Melebihi batas 50 km/j"], 0 },
        // 58 in a 50 is within the margin? No: 8 over, but only 2 s of it.
        { "short burst", 58f, [new(2f, 58f), new(3f, 45f)], [], 0 },
        // 75 in a 50: speeding with a fine, once for the episode.
        { "far over", 75f, [new(8f, 75f), new(3f, 45f)], ["Melebihi batas 50 km/j"], DrivingScore.SpeedingFine },
        // No limit known there (off the road): nothing to break.
        { "no limit", 90f, [new(6f, 90f, Limit: 0f)], [], 0 },
        // Door open while rolling at 10 km/h; not while creeping at 3.
        { "door open moving", 10f, [new(3f, 10f, Door: true)], ["Pintu terbuka saat berjalan"], 0 },
        { "door open creeping", 3f, [new(3f, 3f, Door: true)], [], 0 },
        // Pulling away while people still walk to the door; waiting for them first.
        { "left while boarding", 0f, [new(3f, 0f, Boarding: true), new(4f, 15f, Boarding: true)], ["Berangkat saat penumpang naik"], 0 },
        { "waited for boarding", 0f, [new(5f, 0f, Boarding: true), new(4f, 15f)], [], 0 },
        // Two knocks, one of them severe.
        // Off one road onto another at a junction, turning a quarter left: without the indicator, with it, and with
        // the wrong one; then across a junction straight on, and a bend of one road (no change of road).
        { "left turn unsignalled", 20f, [new(5f, 20f), new(4f, 20f, Road: 1, Heading: -90f), new(4f, 20f, Road: 1, Heading: -90f)], ["Belok kiri tanpa lampu sein"], 0 },
        { "left turn signalled", 20f, [new(5f, 20f, Indicator: -1), new(4f, 20f, Road: 1, Heading: -90f), new(4f, 20f, Road: 1, Heading: -90f)], [], 0 },
        { "right turn, left indicator", 20f, [new(5f, 20f, Indicator: -1), new(4f, 20f, Road: 1, Heading: 90f), new(4f, 20f, Road: 1, Heading: 90f)], ["Belok kanan tanpa lampu sein"], 0 },
        { "indicator long before", 20f, [new(2f, 20f, Indicator: 1), new(10f, 20f), new(4f, 20f, Road: 1, Heading: 90f), new(4f, 20f, Road: 1, Heading: 90f)], ["Belok kanan tanpa lampu sein"], 0 },
        { "straight across", 20f, [new(5f, 20f), new(4f, 20f, Road: 1), new(4f, 20f, Road: 2)], [], 0 },
        // Put down on another road facing another way (back on the road, a tow): no turn, and no hard stop from
        // the speed it had before.
        { "put elsewhere", 40f, [new(5f, 40f), new(1f, 0f, Road: 1, Heading: 90f, Moved: true), new(4f, 0f, Road: 1, Heading: 90f)], [], 0 },
        { "bend of one road", 20f, [new(5f, 20f), new(6f, 20f, Heading: 90f), new(4f, 20f, Heading: 90f)], [], 0 },
        { "knocks", 30f, [new(1f, 30f), new(1f, 30f, Hits: 2, Severe: 1), new(1f, 30f, Hits: 2, Severe: 1)], ["Tabrakan keras", "Benturan"], 0 },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void EachFaultIsDeductedOncePerEpisodeAndNoneOnACleanDrive(string drive, float startKmh, Leg[] legs, string[] expected, long fines)
    {
        DrivingScore score = Drive(startKmh, legs);
        Assert.True(expected.SequenceEqual(score.Deductions.Select(d => d.What)), $"{drive}: {string.Join(", ", score.Deductions.Select(d => d.What))}");
        Assert.Equal(fines, score.Fines);
        Assert.All(score.Deductions, d => Assert.Equal("dekat Halte 1", d.Where));
    }

    [Fact]
    public void KnocksBeforeTheTripAreNotItsOwn()
    {
        var score = new DrivingScore();
        score.StartFrom(3, 1);
        score.Sample(new DriveSample(5f, 0f, 50f, false, 3, 1, 0f, 0f, ""), Dt);
        Assert.Empty(score.Deductions);
        score.Sample(new DriveSample(5f, 0f, 50f, false, 4, 1, 0f, 0f, ""), Dt);
        Assert.Equal(DrivingScore.KnockPoints, score.Points);
        Assert.Equal((1, 0), (score.Knocks, score.SevereKnocks));
    }

    [Theory]
    [InlineData(false, "Menerobos lampu merah", DrivingScore.RedLightPoints, DrivingScore.RedLightFine)]
    [InlineData(true, "Menerobos perlintasan kereta tertutup", DrivingScore.CrossingPoints, DrivingScore.CrossingFine)]
    public void RunningAClosedStopLineIsFined(bool crossing, string what, int points, long fine)
    {
        var score = new DrivingScore();
        score.RanStopLine(crossing, 1f, 2f, "dekat Halte 3");
        Deduction d = Assert.Single(score.Deductions);
        Assert.Equal((what, points, fine, "dekat Halte 3"), (d.What, d.Points, d.Fine, d.Where));
        Assert.Equal(fine, score.Fines);
    }

    [Fact]
    public void NonsenseFramesAreIgnored()
    {
        var score = new DrivingScore();
        score.Sample(new DriveSample(float.NaN, 0f, 50f, true, 0, 0, 0f, 0f, ""), Dt);
        score.Sample(new DriveSample(30f, 0f, 50f, true, 0, 0, 0f, 0f, ""), 0f);
        score.Sample(new DriveSample(30f, 0f, 50f, true, 0, 0, 0f, 0f, ""), float.NaN);
        Assert.Empty(score.Deductions);
    }
}
