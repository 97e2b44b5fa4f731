/*
 * Edits the "bus" part of the exported mod's mod.json, reads the mod back and checks the result.
 * Some tests look at the BusDesign in the report; others go on to build the bus with
 * DrivableBusBuilder and look at its meshes, wheels and dynamics, or drive it in a small physics
 * world. Each starts from a fresh copy by way of Read, so that no edit is carried over into the
 * next.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Mods;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.Mods;

/// <summary>What a bus mod's descriptor sets reaches the built bus; what it leaves out is the catalogue's.</summary>
public sealed class BusDescriptorTests(ExampleMods examples) : IClassFixture<ExampleMods>
{
    /// <summary>
    /// Applies the edit to a fresh copy and returns the report of a mod that must load, with or
    /// without warnings. The folder is deleted before the check, so a refused mod leaves nothing
    /// behind, and callers build the bus from the report alone.
    /// </summary>
    private ModReport Read(Action<JsonObject> edit)
    {
        string mods = examples.NewModsFolder();
        string file = Path.Combine(mods, "kota-ekspor", "mod.json");
        JsonObject o = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        edit(o["bus"]!.AsObject());
        File.WriteAllText(file, o.ToJsonString());
        ModReport r = ModLoader.Read(Path.Combine(mods, "kota-ekspor"));
        Directory.Delete(mods, recursive: true);
        Assert.True(r.State == ModState.Loaded, string.Join("; ", r.Problems));
        return r;
    }

    [Fact]
    public void Axles_track_power_curve_and_places_given_reach_the_drivable_bus()
    {
        ModReport r = Read(bus =>
        {
            bus["rearAxles"] = 2;
            bus["trackM"] = 2.0;
            bus["engine"] = new JsonObject { ["powerKw"] = 220, ["torqueCurve"] = new JsonArray(new JsonArray(600, 0.7), new JsonArray(1400, 1.0), new JsonArray(2400, 0.5)) };
            bus["headLamps"] = new JsonArray(0, 1.1, 6.02);
            bus["mirror"] = new JsonArray(-1.6, 2.0, 6.1);
            bus["seats"] = 40;
            bus["frontIndicator"] = new JsonArray(-1.1, 0.9, 6.02);
        });
        // Seats were given and standing places were not, so the latter stay null and are not
        // filled with a guess.
        Assert.Equal((40, null), (r.Bus!.Seats, r.Bus.Standing));
        Assert.Empty(r.Warnings);
        DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(r.Bus!, BusMaterials.For(r.Bus!));
        // The indicator given for one side, the other its image: each front lens is centred 1.1 m out, 0.9 m up.
        foreach ((string name, float side) in new[] { ("RetingKanan", 1f), ("RetingKiri", -1f) })
        {
            // Keeps just the vertices at the very front and low down, which leaves out whatever
            // else the mesh holds. The centre is then the middle of their bounding box, so uneven
            // vertex density does not shift it.
            Vector3[] front = [.. d.Model.Root.Find(name)!.GetComponent<Renderer>()!.Mesh!.Positions.Where(p => p.Z > 5.98f && p.Y < 1.5f)];
            Vector3 centre = (front.Aggregate(Vector3.Min) + front.Aggregate(Vector3.Max)) / 2f;
            Assert.Equal(side * 1.1f, centre.X, 0.01f);
            Assert.Equal(0.9f, centre.Y, 0.01f);
        }
        // Two wheels on the front axle and two on each of the two rear ones.
        Assert.Equal(6, d.Wheels.Length);
        // A track of 2.0 m puts each wheel 1.0 m from the middle.
        Assert.All(d.Model.Wheels, w => Assert.Equal(1.0f, MathF.Abs(w.LocalPosition.X), 1e-5f));
        // 220 kW where the curve gives most power: 1400 rpm at the full peak torque.
        Assert.Equal(220_000f / (1400f * 2f * MathF.PI / 60f), d.Dynamics.MaxEngineTorque, 0.5f);
        Assert.Equal(new Vector2(2400f, 0.5f), d.Dynamics.TorqueCurve[^1]);
        Assert.Equal(new Vector3(0f, 1.1f, 6.02f), d.Model.LampuDepan.Owner.LocalPosition);
        // One mirror given: the other is its image across the bus, whichever side was given.
        Assert.Equal(new Vector3(1.6f, 2.0f, 6.1f), d.Model.Root.Find("SpionKanan")!.LocalPosition);
        Assert.Equal(new Vector3(-1.6f, 2.0f, 6.1f), d.Model.Root.Find("SpionKiri")!.LocalPosition);
    }

    [Fact]
    public void A_bus_that_gives_only_its_model_is_the_catalogue_s_first_bus_in_its_own_body()
    {
        ModReport r = Read(bus =>
        {
            // The keys are copied to a list first, since removing from the object while walking
            // through it would throw.
            foreach (string key in bus.Select(p => p.Key).Where(k => k != "model").ToList()) bus.Remove(key);
        });
        BusDesign d = r.Bus!, first = BusCatalogue.All[0];
        Assert.Equal((first.Mass, first.Length, first.Width, first.Height, first.Wheelbase, first.WheelRadius, first.TopSpeedKmh),
            (d.Mass, d.Length, d.Width, d.Height, d.Wheelbase, d.WheelRadius, d.TopSpeedKmh));
        Assert.Equal(r.Name, d.DisplayName);
        Assert.Null(d.EyePoint);
        // With no eye point of its own, the bus gets one worked out from the design, which comes
        // out the same as the first bus's.
        Assert.Equal(BusCabBuilder.EyePoint(first), BusCabBuilder.EyePoint(d));
    }

    [Theory]
    [InlineData("rear", false, true)]
    [InlineData("front", true, false)]
    [InlineData("all", true, true)]
    public void The_wheels_the_descriptor_names_are_the_ones_the_engine_turns(string drive, bool frontDriven, bool rearDriven)
    {
        ModReport r = Read(bus => bus["drive"] = drive);
        RoadWheel[] wheels = [];
        VehicleDynamics? dyn = null;
        var world = new TestKit.TestWorld(scene =>
        {
            SceneObject yard = scene.CreateObject("Lapangan");
            yard.Position = new Vector3(0f, -0.5f, 0f);
            yard.AddComponent<BlockCollider>().Size = new Vector3(60f, 1f, 60f);
            DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(r.Bus!, BusMaterials.For(r.Bus!));
            scene.Add(d.Model.Root);
            d.Model.Root.Position = new Vector3(0f, 0.3f, 0f);
            (wheels, dyn) = (d.Wheels, d.Dynamics);
        });
        world.Host.FrameSeconds = 0.02f;
        // Lets the bus drop from 0.3 m and settle on its wheels before the throttle opens; at 0.02
        // s a frame this is 50 frames.
        world.Host.RunSeconds(1f);
        dyn!.ThrottleInput = 1f;
        world.Frames(5);
        // Wheels ahead of the bus's origin count as front ones. Those not named must get no
        // torque, so a drive that always turned all of them would fail.
        Assert.All(wheels, w => Assert.Equal(w.LocalPosition.Z > 0f ? frontDriven : rearDriven, w.MotorTorque > 0f));
        Assert.True(dyn.Speed > 0.05f, "the bus did not move off");
    }

    [Fact]
    public void A_steered_tag_axle_turns_against_the_front_wheels_and_tightens_the_turn_and_needs_two_rear_axles()
    {
        // This one has two rear axles as well, so the steering is the only difference between the
        // two circles.
        BusDesign plain = Read(bus => bus["rearAxles"] = 2).Bus!;
        ModReport tagged = Read(bus =>
        {
            bus["rearAxles"] = 2;
            bus["rearSteer"] = 0.5;
        });
        Assert.Equal(0.5f, tagged.Bus!.RearSteer);
        float wide = ModRoundTripTests.TurningCircle(plain), tight = ModRoundTripTests.TurningCircle(tagged.Bus!);
        // At least 5 per cent tighter: against 20 m without steering, 19 m would not yet do.
        Assert.True(tight < wide * 0.95f, $"turning circle {tight:F1} m with the tag axle steered, {wide:F1} m without");

        // One rear axle: nothing to steer, and the maker is told.
        ModReport single = Read(bus =>
        {
            bus["rearAxles"] = 1;
            bus["rearSteer"] = 0.5;
        });
        // The value given is dropped with a warning, and the mod still loads, as Read has checked.
        Assert.Null(single.Bus!.RearSteer);
        Assert.Contains(single.Warnings, w => w.Contains("butuh dua gandar belakang", StringComparison.Ordinal));
    }
}
