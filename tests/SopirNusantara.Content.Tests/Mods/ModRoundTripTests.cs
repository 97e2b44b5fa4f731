/*
 * Exports a catalogue bus as mods, loads them back and compares the copy with the bus it came
 * from. The comparison goes from the report states to the model's named nodes, then the design's
 * values, the livery and horn, and last the driving figures. Top speed and acceleration come from
 * BusPerformanceTests, and TurningCircle measures the turn in a world of its own. Each test
 * instance works in a temporary folder that Dispose deletes.
 */
using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Mods;
using SopirNusantara.Content.Tests.Buses;
using SopirNusantara.Engine;
using Xunit.Abstractions;

namespace SopirNusantara.Content.Tests.Mods;

public sealed class ModRoundTripTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mod-ekspor-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Full lock at a walking pace on a wide yard until the bus has come round: the kerb-to-kerb circle's diameter, m.</summary>
    internal static float TurningCircle(BusDesign design)
    {
        VehicleDynamics? dyn = null;
        var world = new TestKit.TestWorld(scene =>
        {
            SceneObject yard = scene.CreateObject("Lapangan");
            yard.Position = new Vector3(0f, -0.5f, 0f);
            // The slab is 1 m thick and centred at y = -0.5, so its top lies at y = 0 and the bus
            // is dropped onto it from 0.3 m.
            yard.AddComponent<BlockCollider>().Size = new Vector3(200f, 1f, 200f);
            DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(design, BusMaterials.For(design));
            scene.Add(d.Model.Root);
            d.Model.Root.Position = new Vector3(0f, 0.3f, 0f);
            dyn = d.Dynamics;
        });
        // Must equal the step of t in the loop below, or t no longer counts simulated seconds.
        world.Host.FrameSeconds = 0.02f;
        // Lets the bus drop and settle before it is steered.
        world.Host.RunSeconds(1.5f);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (float t = 0f; t < 120f; t += 0.02f)
        {
            dyn!.SteeringInput = 1f;
            // Switches the throttle on and off around 2.5 m/s, which holds a steady 9 km/h.
            dyn.ThrottleInput = dyn.Speed < 2.5f ? 0.5f : 0f;
            world.Frames(1);
            // The first 20 s are left out so that the run-up does not widen the box. The other 100
            // s at about 2.5 m/s cover some 250 m, over two laps of a 30 m circle.
            if (t > 20f)
            {
                min = Vector3.Min(min, dyn.Owner.Position);
                max = Vector3.Max(max, dyn.Owner.Position);
            }
        }
        // The path of the Owner's position fills a box as wide as the circle; averaging both sides
        // evens out sampling, so 20.2 and 19.8 give 20.0.
        return ((max.X - min.X) + (max.Z - min.Z)) / 2f;
    }

    [Fact]
    public void The_exported_example_loads_back_and_drives_as_the_bus_it_came_from()
    {
        BusDesign original = BusCatalogue.All[0];
        string[] folders = BusModExporter.Export(original, _dir);
        List<ModReport> mods = ModLoader.Scan(_dir, new HashSet<string>(), BusCatalogue.All);
        // Comes before the count so that a refused mod is reported with its name and problems.
        Assert.All(mods, m => Assert.True(m.State == ModState.Loaded, $"{m.Name}: {string.Join("; ", m.Problems)}"));
        Assert.Equal(3, mods.Count);
        Assert.All(mods, m => Assert.Empty(m.Warnings));
        BusDesign copy = mods.Single(m => m.Kind == ModKind.Bus).Bus!;
        Assert.Equal(Path.GetFileName(folders[0]), Path.GetFileName(mods.Single(m => m.Kind == ModKind.Bus).Folder));

        // The model comes back where it was: body and windows, the driver's eye and the door's hinge from its named nodes.
        BusModel built = BusModelBuilder.Build(original, BusMaterials.For(original)), rebuilt = BusModelBuilder.Build(copy, BusMaterials.For(copy));
        Assert.Equal(BusCabBuilder.EyePoint(original), copy.EyePoint!.Value);
        Assert.Equal(built.Pintu.LocalPosition, copy.DoorHinge!.Value);
        foreach (string part in (ReadOnlySpan<string>)["Pintu", "BagasiEngsel", "LampuDepan", "LampuBelakang", "Papan", "SpionKiri", "SpionKanan", "RodaKiri", "RodaKanan"])
        {
            Assert.Equal(built.Root.Find(part)!.LocalPosition, rebuilt.Root.Find(part)!.LocalPosition);
        }
        // Sorted, so the order of the parts in the model does not matter.
        Assert.Equal([ModPartRole.Body, ModPartRole.Glass], copy.ModModel!.Parts.Select(p => p.Role).Order());
        // The members listed are taken from the copy and so drop out of the comparison; every
        // other member that takes part in equality must match. A member added to BusDesign is
        // therefore compared unless it is listed here too.
        Assert.Equal(original with { Id = copy.Id, DisplayName = copy.DisplayName, ModAuthor = copy.ModAuthor, ModModel = copy.ModModel, EyePoint = copy.EyePoint,
            DoorHinge = copy.DoorHinge, GearRatios = copy.GearRatios, HatchHinge = copy.HatchHinge, HeadLamps = copy.HeadLamps, TailLamps = copy.TailLamps,
            BoardAt = copy.BoardAt, MirrorAt = copy.MirrorAt }, copy);
        ModReport livery = mods.Single(m => m.Kind == ModKind.Livery);
        Assert.True(ModLoader.Matches(copy, livery.LiveryFor!));
        ModReport horn = mods.Single(m => m.Kind == ModKind.Horn);
        Assert.Equal(ClipLibrary.Shared.HornLoop.SampleCount, horn.Horn!.SampleCount);
        Assert.Equal(ClipLibrary.Shared.TeloletHorn.Length, horn.Telolet!.Length, 1e-3f);

        var (top, zeroTo50) = BusPerformanceTests.OnTheFlat(original);
        var (modTop, modZeroTo50) = BusPerformanceTests.OnTheFlat(copy);
        float circle = TurningCircle(original), modCircle = TurningCircle(copy);
        output.WriteLine($"top {top:F2} / {modTop:F2} km/h, 0-50 {zeroTo50:F2} / {modZeroTo50:F2} s, turning circle {circle:F2} / {modCircle:F2} m");
        // Two percent either way: an original reaching 100 km/h allows 98 to 102.
        Assert.InRange(modTop, top * 0.98f, top * 1.02f);
        Assert.InRange(modZeroTo50, zeroTo50 * 0.98f, zeroTo50 * 1.02f);
        Assert.InRange(modCircle, circle * 0.98f, circle * 1.02f);
        // Bounds the original itself, since two equally wrong circles would pass the relative
        // check above.
        Assert.InRange(circle, 12f, 30f);
    }
}
