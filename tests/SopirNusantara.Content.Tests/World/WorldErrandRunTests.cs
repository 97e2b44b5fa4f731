using System.Numerics;
using SopirNusantara.Content.Cargo;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>
/// One drive that uses what the world offers on the way, from the menu as a player goes at Low traffic: the first
/// stop on the way (the door opened, the passengers walk aboard), over the level crossing, the ferry across the
/// strait, the depot down a street of Sumber Rejo (goods loaded, then out of the street in reverse), and that town's
/// finish, whose trip report counts it all.
/// </summary>
public class WorldErrandRunTests
{
    [Fact]
    public void A_drive_with_a_stop_a_level_crossing_the_ferry_and_a_depot_ends_at_the_far_islands_finish_with_all_of_it_in_the_report()
    {
        const int destination = 4;
        (GameEngine engine, HeadlessHost host, MemoryLogSink log) = WorldPlaythrough.FromTheMenu(destination, SettingValues.SetirTombol, SettingValues.Low);

        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        GameManager game = engine.FindFirst<GameManager>()!;
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        VehicleManager vehicle = bus.GetComponent<VehicleManager>()!;
        SceneObject finish = places.Finishes[destination];
        // The far island's depot nearest the finish.
        SceneObject depot = WorldCargo.Of(engine).Depots.MinBy(d => Vector3.Distance(d.Position, finish.Position))!;
        var pilot = new WorldAutopilot(engine, [depot.GetChild(0).Position, finish.Position], stops: 1, depots: 1);
        Assert.True(pilot.UsesFerry);
        Vector3 rail = places.LevelCrossings.MinBy(c => Distance(c, pilot))!;
        Assert.True(Distance(rail, pilot) < 5f, "the way does not cross the railway");

        pilot.KeepTrace = true;
        float length = pilot.Remaining, closestToRail = float.MaxValue;
        int frames = 60 * (int)(400f + length / 4f);
        for (int f = 0; !vehicle.Finish; f++)
        {
            Assert.True(f < frames + 60f * (pilot.GapWaitSeconds + pilot.HeldSeconds), $"no finish after {f / 60} s: {pilot.Remaining:F0} of {length:F0} m to go, at {bus.Position}; {pilot.State}; {pilot.StopsMade} stops, {pilot.LoadsTaken} loads, {pilot.FerriesTaken} ferries (meant: {pilot.Planned})\n{pilot.Trace}");
            pilot.Step();
            host.RunFrames(1);
            closestToRail = MathF.Min(closestToRail, RoadEdge.Flat(bus.Position - rail).Length());
        }
        pilot.Release();
        host.RunFrames(1);

        Assert.Equal((1, 1, 1), (pilot.StopsMade, pilot.LoadsTaken, pilot.FerriesTaken));
        Assert.True(closestToRail < 4f, $"the bus came no nearer the level crossing than {closestToRail:F1} m");
        Assert.True(game.PanelFinish!.ActiveSelf);
        TripSummary trip = engine.FindFirst<TripReport>()!.Summary;
        Assert.True(trip.Passengers > 0 && trip.Stops == 1 && trip.Goods == 1, $"the report says {trip}");
        Assert.Equal(GameManager.LoadedMass, bus.GetComponent<RigidBody>()!.Mass);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning || l.Message.Contains("put back on the road", StringComparison.Ordinal));
    }

    // How near the way passes a point.
    private static float Distance(Vector3 at, WorldAutopilot pilot)
    {
        float best = float.MaxValue;
        foreach (Vector3 p in pilot.Points) best = MathF.Min(best, RoadEdge.Flat(p - at).Length());
        return best;
    }
}
