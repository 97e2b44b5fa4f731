using System.Numerics;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Content.Tests.Gameplay;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.TestWorld;

public class AmbientLifeTests
{
    [Fact]
    public void The_drive_has_its_crowd_cows_cyclists_flags_and_passengers_waiting_at_arranged_stops()
    {
        var w = new PlayWorld();
        w.GoFromMenu(0, "KeSatu");
        List<CharacterWalk> people = w.Engine.FindAll<CharacterWalk>();
        List<WaypointMover> passengers = w.Engine.FindAll<WaypointMover>(includeInactive: true).FindAll(m => m.penumpang);
        // As many as the world's life puts in each town of the loop's file and along its roads.
        int towns = SopirNusantara.Content.World.WorldFile.LoadTestLoop().Map.Towns.Count;
        Assert.True(people.Count - passengers.Count >= SopirNusantara.Content.World.WorldLife.PedestriansPerTown * towns, $"{people.Count} people");
        Assert.True(w.Engine.FindAll<SapiWalk>().Count >= SopirNusantara.Content.World.WorldLife.Cows);
        Assert.True(w.Engine.FindAll<BicycleRun>().Count >= SopirNusantara.Content.World.WorldLife.Cyclists);
        Assert.NotEmpty(w.Engine.FindAll<FlagAnimatedMesh>());
        Assert.NotEmpty(w.Engine.FindAll<coinRotate>());
        Assert.True(passengers.Count >= 2);
        foreach (WaypointMover p in passengers)
        {
            // As the bus's sensor captures a stop: the zone first, the waiting passengers second.
            SceneObject stop = p.Owner.Parent!;
            Assert.Equal(Tags.Penumpang, stop.GetChild(0).Tag);
            Assert.Same(p.Owner, stop.GetChild(1));
            Assert.False(p.Enabled);
        }

        // Ten seconds on: people walk, nothing has sunk or flown off, nothing was logged as wrong.
        var start = new Dictionary<WaypointMover, Vector3>();
        foreach (WaypointMover m in w.Engine.FindAll<WaypointMover>()) start[m] = m.Owner.Position;
        w.Host.RunSeconds(10f);
        HeightFieldCollider ground = w.Engine.FindFirst<SopirNusantara.Content.World.WorldPlaces>()!.Ground;
        int moved = 0, walkers = 0;
        foreach ((WaypointMover m, Vector3 from) in start)
        {
            Vector3 p = m.Owner.Position;
            Assert.True(float.IsFinite(p.X + p.Y + p.Z) && ground.TryGetHeight(p.X, p.Z, out float h) && p.Y > h - 2f && p.Y < MathF.Max(h, 0f) + 6f, $"{m.Owner.Path} at {p}");
            // The people, that is: cows graze, trains and ferries wait their turn.
            if (m.GetComponent<CharacterWalk>() == null) continue;
            walkers++;
            if (Vector3.Distance(p, from) > 1f) moved++;
        }
        Assert.True(moved > walkers / 2, $"{moved} of {walkers} people moved");
        Assert.DoesNotContain(w.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Stops_and_depots_stand_on_the_left_with_their_zones_in_the_lane_the_bus_keeps_to()
    {
        var w = new PlayWorld();
        w.GoFromMenu(0, "KeSatu");
        var places = new List<(string What, Vector3 Zone, Vector3 Kerbside)>();
        foreach (WaypointMover p in w.Engine.FindAll<WaypointMover>(includeInactive: true).FindAll(m => m.penumpang))
        {
            SceneObject stop = p.Owner.Parent!;
            // The passengers wait outside the paved edge.
            places.Add(($"stop at {stop.Position}", stop.GetChild(0).Position, p.Owner.Position));
        }
        foreach (SceneObject depot in SopirNusantara.Content.World.WorldCargo.Of(w.Engine).Depots)
        {
            places.Add((depot.Name, depot.GetChild(0).Position, depot.Find("DindingBelakang")!.Position));
        }
        Assert.Equal(4, places.Count);
        foreach ((string what, Vector3 zone, Vector3 kerbside) in places)
        {
            // Left of the way the loop is driven, the bus's own lane for the zone, beyond the road's edge for the rest.
            (Vector3 c, Vector3 heading) = TrackLayout.Sample(TrackLayout.NearestDistance(zone));
            Vector3 left = -TrackLayout.RightOf(heading);
            float zoneLeft = Vector3.Dot(zone - c, left), sideLeft = Vector3.Dot(kerbside - c, left);
            Assert.True(zoneLeft > 0.5f && zoneLeft < TrackLayout.RoadWidth / 2f, $"{what}: zone {zoneLeft:F1} m left of the centre line");
            Assert.True(sideLeft > TrackLayout.RoadWidth / 2f, $"{what}: shelter or shed {sideLeft:F1} m left of the centre line");
        }
    }

    [Fact]
    public void Passengers_set_going_at_the_stop_walk_to_the_door_touch_the_bus_and_take_their_seats()
    {
        var w = new PlayWorld();
        w.GoFromMenu(0, "KeSatu");
        SceneObject bus = w.Bus;
        // The bus pulls up at the first stop, beside the waiting passengers.
        (Vector3 at, Vector3 heading) = CargoPlayTests.InLane(TrackLayout.DistanceOf(CargoPlayTests.Loop.Stops[0].At!));
        Assert.True(w.Engine.FindFirst<SopirNusantara.Content.World.WorldPlaces>()!.Ground.TryGetHeight(at.X, at.Z, out float ground));
        bus.Position = at with { Y = ground + 0.3f };
        bus.Rotation = GameMath.LookRotation(heading, Vector3.UnitY);
        bus.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        w.Host.RunSeconds(1.5f);
        FeaturedManager sensor = bus.GetComponent<FeaturedManager>()!;
        Assert.True(sensor.Penumpang);
        WaypointMover group = sensor.Barang!.GetComponent<WaypointMover>()!;

        group.Enabled = true; // what opening the door does
        bool touched = false;
        Assert.True(w.Host.RunUntil(() => (touched |= sensor.TutupPintu) && !group.Owner.ActiveSelf, 20f),
            $"passengers at {group.Owner.Position}, bus at {bus.Position}, touched {touched}");
        Assert.Same(sensor.waypoint, group.waypointsHolder);
    }
}
