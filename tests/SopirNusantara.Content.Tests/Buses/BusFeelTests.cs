using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using Xunit.Abstractions;

namespace SopirNusantara.Content.Tests.Buses;

/// <summary>Each catalogue bus against what a bus does: coasting, reversing, off the road.</summary>
public class BusFeelTests(ITestOutputHelper output)
{
    private const float Step = 0.02f;

    public static TheoryData<string> Buses => BusPerformanceTests.Buses;

    /// <summary>Off the pedal at 60 km/h on the level the bus slows at 0.3–0.5 m/s² (engine braking in gear, drivetrain, tyres, air).</summary>
    [Theory]
    [MemberData(nameof(Buses))]
    public void Lifting_off_at_60_kmh_on_the_level_slows_the_bus_as_a_bus(string id)
    {
        (TestKit.TestWorld world, VehicleDynamics dyn) = OnGround(id, WorldBuilder.Asphalt);
        Assert.True(Run(world, dyn, 40f, 1f, () => dyn.Speed * 3.6f >= 61f), "never reached 61 km/h");
        Run(world, dyn, 5f, 0f, () => dyn.Speed * 3.6f <= 60f);
        float from = dyn.Speed;
        Run(world, dyn, 3f, 0f);
        float decel = (from - dyn.Speed) / 3f;
        output.WriteLine($"{id}: {decel:F2} m/s² off the pedal from 60 km/h, gear {dyn.Gear}");
        Assert.InRange(decel, 0.3f, 0.5f);
    }

    /// <summary>Full reverse throttle from rest: the bus backs at walking pace, 8–10 km/h at most.</summary>
    [Theory]
    [MemberData(nameof(Buses))]
    public void Reverse_tops_out_at_a_walking_pace(string id)
    {
        (TestKit.TestWorld world, VehicleDynamics dyn) = OnGround(id, WorldBuilder.Asphalt);
        float top = 0f;
        Run(world, dyn, 20f, -1f, () => { top = MathF.Max(top, -dyn.Speed * 3.6f); return false; });
        output.WriteLine($"{id}: reverses at up to {top:F1} km/h");
        Assert.InRange(top, 8f, 10f);
    }

    /// <summary>Full throttle for a minute on grass and on sand: both well short of the road's speed, sand the slowest.</summary>
    [Theory]
    [MemberData(nameof(Buses))]
    public void Grass_and_sand_hold_the_bus_well_below_its_road_speed(string id)
    {
        float road = BusCatalogue.All.Single(b => b.Id == id).TopSpeedKmh;
        float grass = TopOn(id, WorldBuilder.Grass), sand = TopOn(id, WorldBuilder.Sand);
        output.WriteLine($"{id}: road {road:F0} km/h, grass {grass:F1}, sand {sand:F1}");
        Assert.InRange(grass, 15f, road * 0.7f);
        Assert.InRange(sand, 5f, grass * 0.7f);
    }

    private float TopOn(string id, SurfaceMaterial ground)
    {
        (TestKit.TestWorld world, VehicleDynamics dyn) = OnGround(id, ground);
        float top = 0f;
        Run(world, dyn, 60f, 1f, () => { top = MathF.Max(top, dyn.Speed * 3.6f); return false; });
        return top;
    }

    /// <summary>Throttle held for up to seconds, or until done says so; whether it did.</summary>
    private static bool Run(TestKit.TestWorld world, VehicleDynamics dyn, float seconds, float throttle, Func<bool>? done = null)
    {
        for (float t = 0f; t < seconds; t += Step)
        {
            if (done != null && done()) return true;
            dyn.ThrottleInput = throttle;
            world.Frames(1);
        }
        return false;
    }

    /// <summary>The catalogue bus on a long flat block of the ground's material, settled.</summary>
    private static (TestKit.TestWorld, VehicleDynamics) OnGround(string id, SurfaceMaterial ground)
    {
        BusDesign design = BusCatalogue.All.Single(b => b.Id == id);
        VehicleDynamics? dyn = null;
        var world = new TestKit.TestWorld(scene =>
        {
            SceneObject flat = scene.CreateObject("Datar");
            flat.Position = new Vector3(0f, -0.5f, 1400f);
            BlockCollider block = flat.AddComponent<BlockCollider>();
            block.Size = new Vector3(40f, 1f, 3000f);
            block.Material = ground;
            DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(design, BusMaterials.For(design));
            scene.Add(d.Model.Root);
            d.Model.Root.Position = new Vector3(0f, 0.3f, 0f);
            dyn = d.Dynamics;
        });
        world.Host.FrameSeconds = Step;
        world.Host.RunSeconds(1.5f);
        return (world, dyn!);
    }
}
