using System.Numerics;
using System.Text.Json.Nodes;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Mods;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.Mods;

/// <summary>What a bus mod's descriptor sets reaches the built bus; what it leaves out is the catalogue's.</summary>
public sealed class BusDescriptorTests(ExampleMods examples) : IClassFixture<ExampleMods>
{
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
        });
        Assert.Contains(r.Warnings, w => w.Contains("\"bus.seats\" is not a field", StringComparison.Ordinal));
        DrivableBusBuilder.Drivable d = DrivableBusBuilder.Build(r.Bus!, BusMaterials.For(r.Bus!));
        Assert.Equal(6, d.Wheels.Length);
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
            foreach (string key in bus.Select(p => p.Key).Where(k => k != "model").ToList()) bus.Remove(key);
        });
        BusDesign d = r.Bus!, first = BusCatalogue.All[0];
        Assert.Equal((first.Mass, first.Length, first.Width, first.Height, first.Wheelbase, first.WheelRadius, first.TopSpeedKmh),
            (d.Mass, d.Length, d.Width, d.Height, d.Wheelbase, d.WheelRadius, d.TopSpeedKmh));
        Assert.Equal(r.Name, d.DisplayName);
        Assert.Null(d.EyePoint);
        Assert.Equal(BusCabBuilder.EyePoint(first), BusCabBuilder.EyePoint(d));
    }
}
