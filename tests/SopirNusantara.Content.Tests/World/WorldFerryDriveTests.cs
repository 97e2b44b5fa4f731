using System.Numerics;
using SopirNusantara.Content.Cargo;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;
using RoadKind = SopirNusantara.Game.World.RoadKind;

namespace SopirNusantara.Content.Tests.World;

public class WorldFerryDriveTests
{
    [Theory]
    [InlineData(0)] // from the western landing, east
    [InlineData(1)] // and back
    public void From_a_landing_road_the_bus_boards_the_ferry_crosses_the_strait_hands_off_and_drives_off_on_the_far_side(int from)
    {
        // An empty road: this drive is about the ferry, not the traffic.
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var log = new MemoryLogSink();
        var engine = new GameEngine(store, new GameLog(log));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(3);
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        WorldLayout layout = places.Layout;
        GameManager game = engine.FindFirst<GameManager>()!;
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        VehicleDynamics dyn = bus.GetComponent<VehicleDynamics>()!;
        bus.GetComponent<VehiclelInput>()!.Enabled = false;
        void Click(string control) { engine.ScriptVerbs["click"]([control]); host.RunFrames(1); }

        WorldCargo.Built built = WorldCargo.Of(engine);
        SceneObject ferry = built.Ferries[from];
        string node = layout.Map.Ferry!.Landings[from].Node;
        // Named for the first crossing; "west" is where this drive starts.
        Vector3 west = layout.Graph.NodePosition(layout.NodeIndex(node));
        Vector3 east = layout.Graph.NodePosition(layout.NodeIndex(layout.Map.Ferry.Landings[1 - from].Node));
        Vector3 across = Vector3.Normalize(RoadEdge.Flat(east - west));
        Assert.True(Vector3.Dot(ferry.Forward, across) > 0.99f, "the ferry at this landing does not head for the other");

        // On the landing road that comes in straightest, 40 m short of its end in the left lane: the player arriving at the port.
        int landing = layout.NodeIndex(node);
        RoadEdge road = null!;
        Vector3 roadBack = WorldCargo.StraightestRoadIn(layout, west, node, across);
        foreach (RoadEdge e in layout.Graph.Edges)
        {
            if (e.Kind == RoadKind.Ferry || (e.From != landing && e.To != landing) || e.Length < 40f) continue;
            (Vector3 p, _) = e.Sample(e.From == landing ? 30f : e.Length - 30f);
            if (Vector3.Dot(Vector3.Normalize(RoadEdge.Flat(p - west)), roadBack) > 0.999f) road = e;
        }
        Assert.NotNull(road);
        bool fromEnd = road.To == landing;
        // Along the road towards the landing, in metres from its start; and the left lane's point there.
        (Vector3 Point, Vector3 Dir) Lane(float toGo)
        {
            (Vector3 p, Vector3 d) = road.Sample(fromEnd ? road.Length - toGo : toGo);
            if (!fromEnd) d = -d;
            return (p + new Vector3(-d.Z, 0f, d.X) * road.LaneWidth * 0.5f, d);
        }
        (Vector3 start, Vector3 heading) = Lane(40f);
        Assert.True(places.Ground.TryGetHeight(start.X, start.Z, out float h));
        bus.Position = start with { Y = h + 0.3f };
        bus.Rotation = GameMath.LookRotation(heading, Vector3.UnitY);
        host.RunSeconds(1f);

        // Keeps to the lane until close to the road's end, then steers onto the ferry's line (through its centre
        // along its heading); holds about kmh until done.
        Vector3 line = ferry.Position;
        bool onRoad = true;
        void Drive(Func<bool> done, float kmh, float seconds, string what)
        {
            dyn.BrakeInput = 0f;
            int frames = 0;
            while (!done())
            {
                Assert.True(frames++ < seconds * 60f, $"{what}: not after {seconds} s; bus at {bus.Position}, {dyn.Speed * 3.6f:F1} km/h");
                float toGo = Vector3.Distance(RoadEdge.Flat(bus.Position), RoadEdge.Flat(west));
                onRoad &= toGo > 16f;
                float along = Vector3.Dot(RoadEdge.Flat(bus.Position - line), across);
                Vector3 aim = onRoad ? Lane(MathF.Max(0f, toGo - 12f)).Point : line + across * (along + 12f);
                float angle = GameMath.SignedAngle(bus.Forward with { Y = 0f }, RoadEdge.Flat(aim - bus.Position), Vector3.UnitY);
                dyn.SteeringInput = GameMath.Clamp(angle / 30f, -1f, 1f);
                dyn.ThrottleInput = dyn.Speed * 3.6f < kmh ? 0.5f : 0f;
                host.RunFrames(1);
            }
            dyn.ThrottleInput = 0f;
            dyn.SteeringInput = 0f;
            dyn.BrakeInput = 1f;
            Assert.True(host.RunUntil(() => MathF.Abs(dyn.Speed) < 0.05f, 10f), "the bus does not stop");
            dyn.BrakeInput = 0f;
        }

        float lowest = float.MaxValue;
        Drive(() => { lowest = MathF.Min(lowest, bus.Position.Y); return game.ButtonPintuKapal!.ActiveSelf; }, 12f, 30f, "the ferry-door button");
        // Road to quay with no step: the bus never dipped below the road's level at the landing.
        Assert.True(lowest > west.Y - 0.2f, $"the bus dipped to {lowest:F2} on the way, road end at {west.Y:F2}");
        Click("ButtonPintuKapal");
        Animator door = ferry.GetChild(1).GetComponent<Animator>()!;
        Assert.True(host.RunUntil(() => door.CurrentState == "Buka" && !door.IsPlaying, 6f), "the door does not open");

        Drive(() => game.KapalMaju, 10f, 30f, "the deck's marked place");
        // Stopped there, the go button shows.
        Assert.True(host.RunUntil(() => game.ButtonKapal!.ActiveSelf, 1f), "no ferry-go button at a standstill on the deck");
        host.RunSeconds(1f);
        Click("ButtonKapal");
        Assert.Same(ferry, bus.Parent);
        Vector3 aboard = ferry.InverseTransformPoint(bus.Position);

        // About a kilometre over, hands off.
        KapalSandar dock = ferry.GetComponent<KapalSandar>()!;
        float crossing = Vector3.Distance(west, east);
        Assert.True(host.RunUntil(() => dock.Sandar, crossing / WorldCargo.FerrySpeed + 20f), $"the ferry never docks; it is at {ferry.Position}");
        Assert.Null(bus.Parent);
        Assert.True(Vector3.Distance(aboard, ferry.InverseTransformPoint(bus.Position)) < 0.5f, "the bus moved on the deck");
        Animator farRamp = ferry.GetChild(4).GetComponent<Animator>()!;
        Assert.True(host.RunUntil(() => farRamp.CurrentState == "Buka" && !farRamp.IsPlaying, 6f), "the far ramp does not come down");

        // Off the ramp, over the quay and onto the island's road.
        line = ferry.Position;
        Drive(() => Vector3.Dot(RoadEdge.Flat(bus.Position - east), across) > 25f, 15f, 40f, "driving off at the far side");
        Assert.True(places.Ground.TryGetHeight(bus.Position.X, bus.Position.Z, out float there));
        Assert.InRange(bus.Position.Y - there, -0.3f, 1.2f);
        Assert.Equal(0, log.Count(LogLevel.Error, ""));
    }
    [Theory]
    [InlineData(4)] // the longest bus
    [InlineData(3)] // the shortest
    public void Wherever_the_ferry_door_button_shows_the_door_comes_down_clear_of_the_waiting_bus(int car)
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        store.SetInt(SettingKeys.CarID, car);
        var engine = new GameEngine(store, new GameLog(new MemoryLogSink()));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(3);
        GameManager game = engine.FindFirst<GameManager>()!;
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        VehicleDynamics dyn = bus.GetComponent<VehicleDynamics>()!;
        bus.GetComponent<VehiclelInput>()!.Enabled = false;
        SceneObject ferry = WorldCargo.Of(engine).Ferries[0];
        Vector3 along = ferry.Forward with { Y = 0f };

        // Creeps along the ferry's line from the quay until the button is about to go: the last place a player
        // waiting at the door can stand.
        bus.Position = ferry.Position - along * 50f + Vector3.UnitY * 0.6f;
        bus.Rotation = GameMath.LookRotation(along, Vector3.UnitY);
        host.RunSeconds(1f);
        bool seen = false;
        for (int f = 0; f < 60 * 60; f++)
        {
            bool shown = game.ButtonPintuKapal!.ActiveSelf;
            seen |= shown;
            if (seen && !shown) break;
            dyn.ThrottleInput = dyn.Speed < 0.8f ? 0.3f : 0f;
            dyn.BrakeInput = dyn.Speed > 1f ? 0.5f : 0f;
            host.RunFrames(1);
        }
        Assert.True(seen, "the door button never showed");
        // Back to the last place it showed, stopped there on the brakes.
        dyn.ThrottleInput = 0f;
        dyn.BrakeInput = 1f;
        dyn.HandbrakeInput = 1f;
        bus.Position -= along * 0.6f;
        host.RunSeconds(2f);
        Assert.True(game.ButtonPintuKapal!.ActiveSelf, "the door button does not show where the bus stands");
        Vector3 before = bus.Position;
        Vector3 facing = bus.Forward;
        engine.ScriptVerbs["click"](["ButtonPintuKapal"]);
        host.RunSeconds(6f);
        Assert.True(Vector3.Distance(before, bus.Position) < 0.05f, $"the door moved the bus {Vector3.Distance(before, bus.Position):F2} m");
        Assert.True(Vector3.Dot(facing, bus.Forward) > 0.9999f, "the door turned the bus");
    }
}
