/*
 * Measures each catalogue bus at full throttle and holds the results against its design and fixed
 * limits. One helper times a run on a flat road, the other drives over the test loop's hill, and
 * the theory calls both for one bus. Each helper builds its own world, lets the bus settle and
 * then steps frame by frame, setting the throttle before each step. The flat run and the list of
 * ids are also open to other tests in the assembly.
 */
using System.Numerics;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;
using SopirNusantara.TestKit;
using Xunit.Abstractions;

namespace SopirNusantara.Content.Tests.Buses;

public class BusPerformanceTests(ITestOutputHelper output)
{
    /// <summary>
    /// Seconds per frame, 50 frames to a simulated second. It is both the host's frame length and
    /// the amount the loops add to their clocks; the two must agree or the measured times are
    /// wrong.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>One catalogue bus, full throttle from rest on a long flat road: (top speed km/h, seconds to 50 km/h).</summary>
    internal static (float TopKmh, float ZeroTo50) OnTheFlat(BusDesign design)
    {
        VehicleDynamics? dyn = null;
        var world = new TestKit.TestWorld(scene =>
        {
            SceneObject road = scene.CreateObject("Jalan");
            // Centred at 2900 and 6000 long, the road runs from z = -100 to 5900, with its top at
            // y = 0.
            road.Position = new Vector3(0f, -0.5f, 2900f);
            road.AddComponent<BlockCollider>().Size = new Vector3(40f, 1f, 6000f);
            DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(design, BusMaterials.For(design));
            scene.Add(d.Model.Root);
            d.Model.Root.Position = new Vector3(0f, 0.3f, 0f);
            dyn = d.Dynamics;
        });
        world.Host.FrameSeconds = Step;
        // Lets the bus drop onto its wheels before the timing starts; the clock below begins at
        // zero after this.
        world.Host.RunSeconds(1.5f);
        // NaN means 50 km/h was never reached, and it fails the range check in the theory, so a
        // bus that is too slow cannot pass unnoticed.
        float zeroTo50 = float.NaN, top = 0f, t = 0f, lastGain = 0f;
        while (t < 150f)
        {
            dyn!.ThrottleInput = 1f;
            world.Frames(1);
            t += Step;
            float kmh = dyn.Speed * 3.6f;
            if (float.IsNaN(zeroTo50) && kmh >= 50f) zeroTo50 = t;
            // Gains of 0.05 km/h or less do not restart the ten-second wait, but they add up: the
            // next one past the margin over the stored top counts.
            if (kmh > top + 0.05f) { top = kmh; lastGain = t; }
            // Settled: no gain worth the name for ten seconds.
            if (t - lastGain > 10f) break;
        }
        return (top, zeroTo50);
    }

    /// <summary>The same bus from a standing start 90 m before the test loop's hill: its lowest speed on the climb, km/h.</summary>
    private static float OverTheHill(BusDesign design)
    {
        VehicleDynamics? dyn = null;
        var world = new TestKit.TestWorld(scene =>
        {
            // The builder works while it is enumerated, so the empty loop is what puts the world
            // into the scene. It must finish before the bus is placed.
            foreach (float _ in new Content.World.WorldBuilder(Content.World.WorldFile.LoadTestLoop()).Build(scene)) { }
            DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(design, BusMaterials.For(design));
            scene.Add(d.Model.Root);
            (Vector3 at, Vector3 heading) = TrackLayout.Sample(TrackLayout.HillStart - 90f);
            // Moves the bus off the sampled line, against its right-hand direction, into the lane,
            // and a little above the road.
            d.Model.Root.Position = at - TrackLayout.RightOf(heading) * TrackLayout.LaneOffset + new Vector3(0f, 0.3f, 0f);
            d.Model.Root.Rotation = GameMath.LookRotation(heading, Vector3.UnitY);
            dyn = d.Dynamics;
        });
        world.Host.FrameSeconds = Step;
        world.Host.RunSeconds(1.5f);
        float lowest = float.MaxValue;
        float Along() => TrackLayout.NearestDistance(dyn!.Owner.Position);
        for (float t = 0f; t < 90f && Along() < TrackLayout.HillEnd; t += Step)
        {
            dyn!.ThrottleInput = 1f;
            world.Frames(1);
            float s = Along();
            // Samples only from 30 m into the hill to its midpoint, leaving out the approach and
            // the far side. For a hill from 100 to 500 that is 130 to 300.
            if (s > TrackLayout.HillStart + 30f && s < 0.5f * (TrackLayout.HillStart + TrackLayout.HillEnd)) lowest = MathF.Min(lowest, dyn.Speed * 3.6f);
        }
        // The loop also ends after 90 s, so this tells a bus that cleared the hill from one that
        // ran out of time.
        Assert.True(Along() >= TrackLayout.HillEnd, $"stuck on the hill {Along():F0} m along the loop");
        return lowest;
    }

    public static TheoryData<string> Buses => [.. BusCatalogue.All.Select(b => b.Id)];

    [Theory]
    [MemberData(nameof(Buses))]
    public void Every_bus_reaches_its_catalogue_top_speed_on_the_flat_and_pulls_away_like_a_bus(string id)
    {
        BusDesign design = BusCatalogue.All.Single(b => b.Id == id);
        var (top, zeroTo50) = OnTheFlat(design);
        float hill = OverTheHill(design);
        output.WriteLine($"{id}: top {top:F1} km/h (catalogue {design.TopSpeedKmh}), 0-50 {zeroTo50:F1} s, lowest on the 12 % hill {hill:F1} km/h");
        // A loaded bus slows on the steep side of the hill but keeps going in a low gear.
        Assert.InRange(hill, 12f, 60f);
        // Five per cent either way: a catalogue speed of 100 allows 95 to 105.
        Assert.InRange(top, design.TopSpeedKmh * 0.95f, design.TopSpeedKmh * 1.05f);
        Assert.InRange(zeroTo50, 12f, 28f);
        // This bus must also meet a narrower band inside the general one.
        if (id == "kota") Assert.InRange(zeroTo50, 15f, 25f);
    }
}
