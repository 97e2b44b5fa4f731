using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.TestWorld;

public class SceneryCollisionTests
{
    /// <summary>The test world with a city bus 15 m short of something, heading at it, full throttle for a while.</summary>
    private static (VehicleDynamics Bus, Vector3 Target) DriveAt(Func<Scene, Vector3> target, float seconds)
    {
        VehicleDynamics? dyn = null;
        Vector3 at = default;
        var world = new TestKit.TestWorld(scene =>
        {
            var builder = new WorldBuilder(WorldFile.LoadTestLoop());
            foreach (float _ in builder.Build(scene)) { }
            at = target(scene);
            BusDesign design = BusCatalogue.All[0];
            DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(design, BusMaterials.For(design));
            scene.Add(d.Model.Root);
            Vector3 start = at - new Vector3(0f, 0f, 15f + design.Length / 2f);
            d.Model.Root.Position = start with { Y = builder.GroundHeight(start.X, start.Z) + 0.6f };
            dyn = d.Dynamics;
        });
        world.Host.FrameSeconds = 0.02f;
        world.Host.RunSeconds(1f);
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            dyn!.ThrottleInput = 1f;
            world.Frames(1);
        }
        return (dyn!, at);
    }

    // Every tree of every tile, in world coordinates (the tiles lie under the world's root, built but not yet live): the
    // shade trees and palms, not the plants' layers of shrubs, bananas and bamboo that grow between them.
    private static List<Vector3> Trees(Scene scene)
    {
        var trees = new List<Vector3>();
        scene.Walk(o =>
        {
            if (o.GetComponent<Terrain>() is { } terrain && (terrain.DrawHeightField || o.Name == "Kelapa"))
                foreach (TreeInstance t in terrain.Trees) trees.Add(o.Position + t.LocalPosition);
        });
        return trees;
    }

    [Fact]
    public void A_street_lamp_stops_the_bus()
    {
        var (bus, at) = DriveAt(scene =>
        {
            // One on the flat before the hill; the lamps stand on the shoulder.
            SceneObject? lamp = null;
            scene.Walk(o => { if (lamp == null && o.Name == "LampuKota" && o.Position.Z is > 40f and < 130f) lamp = o; });
            return lamp!.Position;
        }, 15f);
        float front = bus.Owner.Position.Z + BusCatalogue.All[0].Length / 2f;
        Assert.True(front < at.Z + 0.5f, $"the bus's front is at z = {front:F1}, the lamp at {at.Z:F1}");
        Assert.True(front > at.Z - 4f, $"the bus's front stopped at z = {front:F1}, short of the lamp at {at.Z:F1}");
        Assert.True(MathF.Abs(bus.Speed) < 0.5f, $"still moving at {bus.Speed:F1} m/s");
    }

    [Fact]
    public void Flat_out_across_the_rolling_grass_the_gearbox_does_not_hunt()
    {
        VehicleDynamics? dyn = null;
        var world = new TestKit.TestWorld(scene =>
        {
            var builder = new WorldBuilder(WorldFile.LoadTestLoop());
            foreach (float _ in builder.Build(scene)) { }
            List<Vector3> trees = Trees(scene);
            // A lane of grass east of the loop, heading south, with no tree within 5 m of it for 200 m.
            const float fromZ = 600f, toZ = 400f;
            float x = 280f;
            while (trees.Any(t => MathF.Abs(t.X - x) < 5f && t.Z is > toZ - 10f and < fromZ + 10f)) x += 1f;
            Assert.True(x < 420f, "no clear lane across the field");
            BusDesign design = BusCatalogue.All[0];
            DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(design, BusMaterials.For(design));
            scene.Add(d.Model.Root);
            d.Model.Root.Position = new Vector3(x, builder.GroundHeight(x, fromZ) + 0.5f, fromZ);
            d.Model.Root.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            dyn = d.Dynamics;
        });
        world.Host.FrameSeconds = 0.02f;
        world.Host.RunSeconds(1f);
        int changes = 0, downs = 0, gear = dyn!.Gear;
        // Grass holds a bus back: it takes longer than on a road.
        for (float t = 0f; t < 35f && dyn.Owner.Position.Z > 410f; t += 0.02f)
        {
            dyn.ThrottleInput = 1f;
            world.Frames(1);
            if (dyn.Gear == gear) continue;
            changes++;
            if (dyn.Gear < gear) downs++;
            gear = dyn.Gear;
        }
        Assert.True(dyn.Owner.Position.Z < 450f, $"the bus only got to z = {dyn.Owner.Position.Z:F0}");
        // Over the bumps the wheels slip and the engine speed jumps, but each gear comes once, in order.
        Assert.True(downs == 0 && changes == gear - 1, $"{changes} changes, {downs} of them down, ending in {gear}");
    }
}
