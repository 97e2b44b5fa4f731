using System.Numerics;
using SopirNusantara.Content.Gameplay;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>
/// The generated world at its smallest size, played as the game plays it (its file given as the game's --world
/// gives it): what its new places build into (toll gates with their arms, the terminal's bays, rest area, stations,
/// both ferries, the fishing villages' boats, the speed signs of every class), the limit beside the speedometer
/// on each class of road, and the bus driven along the toll road through a gate whose arm lifts for it.
/// </summary>
public class GeneratedWorldTests
{
    /// <summary>The game headless in the generated world from the garage, to a destination's drive.</summary>
    internal static (GameEngine Engine, HeadlessHost Host, MemoryLogSink Log) Drive(int destination, string traffic = SettingValues.Low)
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        store.SetText(SettingKeys.Traffic, traffic);
        var log = new MemoryLogSink();
        var engine = new GameEngine(store, new GameLog(log));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine, worldText: WorldGeneratorTests.Generated(1));
        engine.Scenes.Load(SceneNames.GameMenu);
        host.RunFrames(2);
        foreach (string control in (string[])["SelectCar", WorldAutopilot.Destinations[destination]])
        {
            engine.ScriptVerbs["click"]([control]);
            host.RunFrames(1);
        }
        Assert.True(host.RunUntil(() => engine.ActiveScene.Name == SceneNames.GamePlay, 30f), "the drive never loaded");
        host.RunFrames(2);
        return (engine, host, log);
    }

    [Fact]
    public void The_new_places_stand_and_the_speed_limit_beside_the_speedometer_follows_the_road_class()
    {
        (GameEngine engine, HeadlessHost host, MemoryLogSink log) = Drive(1);
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        WorldMap map = places.Layout.Map;

        Assert.Equal(map.TollGates.Count, places.TollGates.Count);
        Assert.All(places.TollGates, g => Assert.Equal(2, g.GetComponentsInChildren<TollBarrier>().Count));
        Assert.Equal(map.RestAreas.Count, places.RestAreas.Count);
        Assert.Equal(map.Railway!.Stations.Count, places.Stations.Count);
        Assert.Equal(map.Terminals.Sum(t => t.Bays.Count), places.TerminalBays.Count);
        Assert.Equal(4, WorldCargo.Of(engine).Ferries.Length);
        Assert.Equal(4, WorldCargo.Of(engine).Quays.Length);
        Assert.True(places.Boats.Count >= 3 * map.Towns.Count(t => t.Kind == "fishing"), $"{places.Boats.Count} boats");
        SceneObject[] masts = [.. Everything(engine.ActiveScene).Where(o => o.Name == "Menara")];
        Assert.All(map.Towns.Where(t => t.Kind == "hill"), t =>
            Assert.Contains(masts, m => Vector2.Distance(new Vector2(m.Position.X, m.Position.Z), new Vector2(t.Centre![0], t.Centre[1])) < t.Radius));
        // A sign of each class's limit stands beside a road of that class.
        RoadGraph graph = places.Layout.Graph;
        foreach ((RoadClass c, int limit) in (ReadOnlySpan<(RoadClass, int)>)[(RoadClass.Toll, 100), (RoadClass.National, 60), (RoadClass.Street, 40), (RoadClass.Pass, 40)])
        {
            Assert.Contains(Everything(engine.ActiveScene).Where(o => o.Name == $"Rambu {limit}"), o =>
                graph.TryNearest(o.Position.X, o.Position.Z, 10f, out RoadPoint rp) && rp.Edge.Class == c);
        }

        // The bus put on a road of each class: the sign beside the speedometer shows its limit.
        SpeedLimitDisplay shown = engine.FindFirst<SpeedLimitDisplay>()!;
        foreach ((string edge, int limit) in (ReadOnlySpan<(string, int)>)[("tol-1-2", 100), ("KA-TW", 40), ("G-KA", 80), ("G-CW", 60), ("KA-ujung1-jalan", 40)])
        {
            engine.ScriptVerbs["goto"]([edge, "60"]);
            host.RunFrames(30);
            Assert.True(limit == shown.Limit, $"on {edge} the sign shows {shown.Limit}, not {limit}");
            Assert.True(shown.Sign!.ActiveSelf);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }

    private static IEnumerable<SceneObject> Everything(Scene scene)
    {
        var stack = new Stack<SceneObject>(scene.Roots);
        while (stack.Count > 0)
        {
            SceneObject o = stack.Pop();
            yield return o;
            for (int i = 0; i < o.ChildCount; i++) stack.Push(o.GetChild(i));
        }
    }

    [Fact]
    public void On_the_toll_road_the_bus_drives_through_a_gate_whose_arm_lifts_for_it_and_comes_down_behind()
    {
        (GameEngine engine, HeadlessHost host, MemoryLogSink log) = Drive(1);
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        RoadGraph graph = places.Layout.Graph;
        RoadEdge toll = graph.Edges.First(e => e.Id == "tol-1-2");
        float[] at = places.Layout.Map.TollGates[0].At!;
        var gate = new Vector3(at[0], 0f, at[1]);
        // The arm of the bus's way: its zone lies over the lanes on the road's left, seen going along the edge.
        SceneObject gateObject = places.TollGates.OrderBy(g => RoadEdge.Flat(g.Position - gate).Length()).First();
        (_, Vector3 way) = toll.Sample(toll.Length * 0.1f);
        TollBarrier arm = gateObject.GetComponentsInChildren<TollBarrier>()
            .OrderBy(b => Vector3.Dot(b.Owner.Position - gateObject.Position, new Vector3(way.Z, 0f, -way.X))).First();

        // From the start of the toll road to 600 m along it: through the gate at some 300 m.
        engine.ScriptVerbs["goto"](["tol-1-2", "20"]);
        host.RunFrames(60);
        var pilot = new WorldAutopilot(engine, toll.Sample(600f).Point) { CruiseKmh = 60f };
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        VehicleManager vehicle = bus.GetComponent<VehicleManager>()!;
        float nearest = float.MaxValue, raisedThere = 0f;
        var charged = new List<long>();
        engine.GetShared<TollCharges>().Passed += charged.Add;
        for (int f = 0; pilot.Remaining > 15f; f++)
        {
            Assert.True(f < 60 * 120, $"not through the gate after {f / 60} s: {pilot.Remaining:F0} m to go; {pilot.State}");
            pilot.Step();
            host.RunFrames(1);
            float d = RoadEdge.Flat(bus.Position - gate).Length();
            if (d < nearest) (nearest, raisedThere) = (d, arm.Raised);
        }
        pilot.Release();
        Assert.True(nearest < toll.HalfWidth, $"the bus passed {nearest:F1} m from the gate");
        Assert.Equal(1f, raisedThere);
        // One charge for the one passage, however many of the bus's colliders went through the lanes.
        Assert.Equal([TollCharges.BusCharge], charged);
        // Behind the bus the arm comes down again (a car of the traffic may lift it once more on its way through).
        Assert.True(host.RunUntil(() => arm.Raised == 0f, 20f), "the arm stayed up behind the bus");
        Assert.False(vehicle.Finish);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning || l.Message.Contains("put back on the road", StringComparison.Ordinal));
    }
}
