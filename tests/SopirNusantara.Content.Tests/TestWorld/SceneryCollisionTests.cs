using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.TestWorld;

public class SceneryCollisionTests
{
    /// <summary>The test world with a city bus 15 m short of something, heading at it, full throttle for a while.</summary>
    private static (VehicleDynamics Bus, Vector3 Target) DriveAt(Func<Scene, (Vector3 At, Func<float, float> GroundAtZ)> target, float seconds)
    {
        VehicleDynamics? dyn = null;
        Vector3 at = default;
        var world = new TestKit.TestWorld(scene =>
        {
            foreach (float _ in new Content.TestWorld.TestWorldBuilder().Build(scene)) { }
            (at, Func<float, float> ground) = target(scene);
            BusDesign design = BusCatalogue.All[0];
            DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(design, BusMaterials.For(design));
            scene.Add(d.Model.Root);
            Vector3 start = at - new Vector3(0f, 0f, 15f + design.Length / 2f);
            d.Model.Root.Position = start with { Y = ground(start.Z) + 0.6f };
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

    public static TheoryData<string> Things => ["tree", "post", "street lamp"];

    [Theory]
    [MemberData(nameof(Things))]
    public void A_tree_a_post_or_a_lamp_stops_the_bus(string thing)
    {
        var (bus, at) = DriveAt(scene =>
        {
            if (thing == "post")
            {
                // The second finish: on the flat, past the street lamps.
                SceneObject marker = scene.Roots.First(o => o.Name == "FinishDua");
                marker.SetActive(true);
                return (marker.GetChild(0).Position, z => Content.TestWorld.TrackLayout.HillProfile(z) + 0.05f);
            }
            if (thing == "street lamp")
            {
                // One on the flat before the hill; the lamps stand on the shoulder.
                SceneObject? lamp = null;
                scene.Walk(o => { if (lamp == null && o.Name == "LampuKota" && o.Position.Z is > 40f and < 130f) lamp = o; });
                return (lamp!.Position, _ => lamp.Position.Y + 0.05f);
            }
            // A tree well out in a field, on fairly level ground.
            Terrain terrain = scene.Roots.First(o => o.GetComponent<Terrain>() != null).GetComponent<Terrain>()!;
            Vector3 origin = terrain.Owner.Position;
            foreach (TreeInstance t in terrain.Trees)
            {
                Vector3 p = origin + t.LocalPosition;
                if (p.X > 300f && p.X < 380f && p.Z > 100f && p.Z < 600f && t.Scale > 1.1f)
                    return (p, z => origin.Y + terrain.HeightAt(p.X - origin.X, z - origin.Z));
            }
            throw new InvalidOperationException("no tree in the field");
        }, 15f);
        float front = bus.Owner.Position.Z + BusCatalogue.All[0].Length / 2f;
        Assert.True(front < at.Z + 0.5f, $"the bus's front is at z = {front:F1}, the {thing} at {at.Z:F1}");
        Assert.True(front > at.Z - 4f, $"the bus's front stopped at z = {front:F1}, short of the {thing} at {at.Z:F1}");
        Assert.True(MathF.Abs(bus.Speed) < 0.5f, $"still moving at {bus.Speed:F1} m/s");
    }

    [Fact]
    public void Flat_out_across_the_rolling_grass_the_gearbox_does_not_hunt()
    {
        VehicleDynamics? dyn = null;
        var world = new TestKit.TestWorld(scene =>
        {
            foreach (float _ in new Content.TestWorld.TestWorldBuilder().Build(scene)) { }
            Terrain terrain = scene.Roots.First(o => o.GetComponent<Terrain>() != null).GetComponent<Terrain>()!;
            Vector3 origin = terrain.Owner.Position;
            // A lane of grass east of the loop, heading south, with no tree within 5 m of it for 200 m.
            const float fromZ = 600f, toZ = 400f;
            float x = 280f;
            while (terrain.Trees.Any(t => MathF.Abs(origin.X + t.LocalPosition.X - x) < 5f && origin.Z + t.LocalPosition.Z is > toZ - 10f and < fromZ + 10f)) x += 1f;
            Assert.True(x < 420f, "no clear lane across the field");
            BusDesign design = BusCatalogue.All[0];
            DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(design, BusMaterials.For(design));
            scene.Add(d.Model.Root);
            d.Model.Root.Position = new Vector3(x, origin.Y + terrain.HeightAt(x - origin.X, fromZ - origin.Z) + 0.5f, fromZ);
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
