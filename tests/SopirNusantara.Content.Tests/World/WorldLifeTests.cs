/*
 * Checks what was placed in the built world, such as lamps, stops, walkers, animals, flags and
 * coins, against its road graph, its towns and the ground. The tests share one BuiltWorld, so the
 * sky's hour, the simulated time and the bus's place carry over from one to the next, and a test
 * sets whatever hour it depends on. Most placement checks rest on two signed distances,
 * FromPavedEdge and NearestTown, both negative on the inside. The night test also swaps the render
 * backend and quality level, and must put them back for the tests that follow.
 */
using System.Numerics;
using SopirNusantara.Content.Life;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>The towns' street lamps and the world's ambient life, checked on one built world.</summary>
public class WorldLifeTests(BuiltWorld w) : IClassFixture<BuiltWorld>
{
    /// <summary>
    /// Metres from the edge of the paving, below zero on the road itself: a verge gives a positive
    /// value, a passenger zone over the near lane a negative one.
    /// </summary>
    private float FromPavedEdge(Vector3 p) => WorldChecks.FromPavedEdge(w.Graph, p);

    /// <summary>
    /// Measures on the ground plane to the town's rim, not its centre, so the result is negative
    /// inside. With a radius of 200 m, a point 250 m from the centre gives 50 and one 150 m away
    /// gives -50. Centre holds X and then Z.
    /// </summary>
    private (string Name, float Distance) NearestTown(Vector3 p)
    {
        (string, float) best = ("", float.MaxValue);
        foreach (WorldMap.TownData t in w.Places.Layout.Map.Towns)
        {
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(t.Centre![0], t.Centre[1])) - t.Radius;
            if (d < best.Item2) best = (t.Name, d);
        }
        return best;
    }

    // The street lamps alone: signal heads, crossing lamps and the petrol stations' canopies carry the same night
    // light, switched with their lamps.
    private List<LampuKota> StreetLamps(bool includeInactive = true) =>
        w.Engine.FindAll<LampuKota>(includeInactive).Where(l => l.Owner.GetComponentInParent<Perempatan>() == null && l.Owner.GetComponentInParent<SopirNusantara.Content.Rail.FlashingPair>() == null && l.Owner.Parent?.Name != "SPBU").ToList();

    private void AssertOnItsTile(SceneObject o, SceneObject tile) => WorldChecks.AssertOnItsTile(w.Places, o, tile);

    [Fact]
    public void Street_lamps_stand_on_the_verges_of_town_roads_under_their_tiles_their_arms_over_the_road()
    {
        List<LampuKota> lamps = StreetLamps();
        Assert.True(lamps.Count >= 100, $"{lamps.Count} lamps");
        // The list kept by the world's places must agree in number with what the filtered search
        // of the scene finds, so a new kind of lamp that is not a street lamp needs its own
        // exclusion in StreetLamps.
        Assert.Equal(lamps.Count, w.Places.Lamps.Count);
        var towns = new HashSet<string>();
        foreach (LampuKota lamp in lamps)
        {
            SceneObject o = lamp.Owner;
            AssertOnItsTile(o, o.Parent!);
            Assert.InRange(FromPavedEdge(o.Position), 0.5f, 2f);
            (string town, float outside) = NearestTown(o.Position);
            // Lamps may run on along the road up to 40 m past the town's rim.
            Assert.True(outside < 40f, $"a lamp {outside:F0} m outside {town}");
            towns.Add(town);
            Assert.True(w.Graph.TryNearest(o.Position.X, o.Position.Z, 30f, out RoadPoint rp));
            Vector3 toRoad = Vector3.Normalize(RoadEdge.Flat(rp.Point - o.Position));
            // Both vectors have length 1, so 0.95 lets the arm turn about 18° from the straight
            // line to the road.
            Assert.True(Vector3.Dot(o.Forward, toRoad) > 0.95f, $"{o.Path} points its arm away from the road");
            // The light hangs under Shape, which is inactive by day, so the search has to include
            // inactive objects.
            Assert.NotNull(lamp.Shape!.GetComponentInChildren<Light>(includeInactive: true));
        }
        // The set holds only names from the map's town list, so equal counts mean that no town is
        // without a lamp.
        Assert.Equal(w.Places.Layout.Map.Towns.Count, towns.Count);
    }

    /// <summary>
    /// The rows stand on both sides of each switch: still lit at 5:59 and dark at 6:00, still dark
    /// at 15:59 and lit at 16:00.
    /// </summary>
    [Theory]
    [InlineData(5, 59, true)]
    [InlineData(6, 0, false)]
    [InlineData(12, 0, false)]
    [InlineData(15, 59, false)]
    [InlineData(16, 0, true)]
    [InlineData(21, 0, true)]
    public void Every_street_lamp_follows_the_skys_hour(int hour, int minute, bool lit)
    {
        TimeOfDaySky sky = w.Engine.FindFirst<TimeOfDaySky>()!;
        sky.SetTime(2026, 200, hour, minute, 0);
        // The lamps follow the sky while a frame runs, so one has to pass before their state is
        // read.
        w.Host.RunFrames(1);
        foreach (LampuKota lamp in StreetLamps())
        {
            Assert.Equal(lit, lamp.Shape!.ActiveSelf);
        }
    }

    [Fact]
    public void At_night_in_a_town_the_nearest_street_lamps_light_the_view_within_the_quality_budget()
    {
        RenderSystem render = w.Engine.FindSystem<RenderSystem>()!;
        var probe = new LampProbe();
        IRenderBackend? before = render.Backend;
        int level0 = render.Quality.LevelIndex;
        // The probe draws nothing and records the lamps each camera is handed, which makes the
        // renderer's choice visible without a screen.
        render.Backend = probe;
        try
        {
            w.Engine.FindFirst<TimeOfDaySky>()!.SetTime(2026, 200, 21, 0, 0);
            w.Engine.ScriptVerbs["goto"](["kota"]);
            w.Host.RunFrames(30);
            var streetLights = new HashSet<Vector3>();
            // Only lamps that are lit now are gathered, by the position of their light. The
            // probe's records are matched to these by exact equality, so both sides must come from
            // the same unmoved light.
            foreach (LampuKota lamp in StreetLamps(includeInactive: false)) streetLights.Add(lamp.Shape!.GetComponentInChildren<Light>()!.Owner.Position);
            foreach (int level in (ReadOnlySpan<int>)[0, 3])
            {
                render.Quality.SetLevel(level);
                // The list grows over frames and cameras, so it is emptied for each level;
                // MaxPerCamera starts again by itself in BeginFrame.
                probe.Lamps.Clear();
                w.Host.RunFrames(1);
                int street = probe.Lamps.Count(streetLights.Contains);
                Assert.True(street >= 1, $"quality {level}: no street lamp lights the town at night");
                Assert.True(probe.MaxPerCamera <= render.Quality.Current.MaxLamps, $"quality {level}: {probe.MaxPerCamera} lamps");
            }
        }
        finally
        {
            // Runs even when an assertion fails, since the engine is shared with the other tests
            // of the class.
            render.Backend = before;
            render.Quality.SetLevel(level0);
        }
    }

    private sealed class LampProbe : IRenderBackend
    {
        public List<Vector3> Lamps { get; } = [];
        public int MaxPerCamera;
        public int WarmUpShaders() => 0;
        public void BeginFrame(RenderSystem system) => MaxPerCamera = 0;
        public void EndFrame(RenderSystem system) { }

        public void DrawCamera(CameraFrame frame)
        {
            // Keeps the largest count of any one camera in the frame, not their sum, because the
            // quality budget is compared per camera.
            MaxPerCamera = Math.Max(MaxPerCamera, frame.Lamps.Length);
            foreach (LampData l in frame.Lamps) Lamps.Add(l.Position);
        }
    }

    [Fact]
    public void Every_stop_has_its_zone_first_and_its_passengers_second_waiting_at_the_kerb_facing_the_road()
    {
        var zones = new List<SceneObject>();
        // A zone is known by its tag on the object that owns the collider, and inactive ones count
        // too.
        foreach (BlockCollider c in w.Engine.FindAll<BlockCollider>(includeInactive: true)) if (c.Owner.Tag == Tags.Penumpang) zones.Add(c.Owner);
        Assert.Equal(w.Places.Stops.Count, zones.Count);
        foreach (SceneObject shelter in w.Places.Stops)
        {
            SceneObject zone = zones.MinBy(z => Vector3.Distance(z.Position, shelter.Position))!;
            Assert.True(Vector3.Distance(zone.Position, shelter.Position) < WorldValidator.Beside + 12f, $"no zone by {shelter.Name}");
            SceneObject group = zone.Parent!;
            // The order of the children is a rule: the zone is child 0 and the leading passenger
            // child 1, and both are fetched by index.
            Assert.Same(zone, group.GetChild(0));
            AssertOnItsTile(group, group.Parent!);
            SceneObject lead = group.GetChild(1);
            WaypointMover mover = lead.GetComponent<WaypointMover>()!;
            Assert.True(mover.penumpang);
            // The mover is present but switched off, so the passengers stand waiting until
            // something enables it.
            Assert.False(mover.Enabled);
            Assert.Equal(Tags.People, lead.Tag);
            Assert.InRange(FromPavedEdge(lead.Position), 0.5f, 2.5f);
            // The zone covers the near lane, so a bus pulling up at the kerb stands in it.
            Assert.True(FromPavedEdge(zone.Position) < -0.5f, $"the zone of {shelter.Name} is off the road");
            Assert.True(w.Graph.TryNearest(lead.Position.X, lead.Position.Z, 30f, out RoadPoint rp));
            Assert.True(Vector3.Dot(lead.Forward, Vector3.Normalize(RoadEdge.Flat(rp.Point - lead.Position))) > 0.9f, $"the passengers at {shelter.Name} look away from the road");
            // The lead's other children are skipped; those with an AnimatorEcho are fellow
            // passengers, who may stand farther back than the lead, up to 5 m from the paving.
            foreach (SceneObject mate in lead.Children) if (mate.GetComponent<AnimatorEcho>() != null) Assert.InRange(FromPavedEdge(mate.Position), 0.5f, 5f);
        }
    }

    [Fact]
    public void The_world_has_its_crowd_cows_and_cyclists_in_their_places_and_flags_and_coins()
    {
        List<WaypointMover> movers = w.Engine.FindAll<WaypointMover>(includeInactive: true);
        int pedestrians = 0, crossers = 0, cows = 0, crossingCows = 0, cyclists = 0;
        // Movers are sorted by the component they carry: CharacterWalk, SapiWalk or BicycleRun.
        // One with none of these still has its tile and route checked but is not counted.
        foreach (WaypointMover m in movers)
        {
            // Passengers walk the bus's own path; trains run on the rails; ferries sail the strait.
            if (m.penumpang || m.GetComponent<KAManager>() != null || m.GetComponent<SopirNusantara.Content.Cargo.KapalSandar>() != null) continue;
            SceneObject o = m.Owner;
            AssertOnItsTile(o, o.Parent!);
            List<Waypoint> route = m.waypointsHolder!.waypoints;
            Assert.True(route.Count >= 2, $"{o.Path} has no route");
            // The smallest and largest distance over the whole route, so that the range checks
            // below hold for each waypoint and not just for where the mover stands now.
            float nearest = float.MaxValue, farthest = float.MinValue;
            foreach (Waypoint p in route)
            {
                float d = FromPavedEdge(p.Owner.Position);
                nearest = MathF.Min(nearest, d);
                farthest = MathF.Max(farthest, d);
            }
            (string town, float outside) = NearestTown(o.Position);
            if (o.GetComponent<CharacterWalk>() != null)
            {
                Assert.True(outside < 0f, $"{o.Path} walks {outside:F0} m outside {town}");
                // A collision distance above zero marks a walker who crosses the road; the others
                // must keep to a strip 2 to 4.5 m from the paving along their whole route.
                if (m.preventCollisionDistance > 0f) { crossers++; Assert.True(Crosses(route), $"{o.Path} does not cross"); }
                else { pedestrians++; Assert.InRange(nearest, 2f, 4.5f); Assert.True(farthest < 4.5f, $"{o.Path} leaves the pavement"); }
            }
            else if (o.GetComponent<SapiWalk>() != null)
            {
                cows++;
                Assert.True(outside > 0f, $"{o.Path} grazes in {town}");
                // A cow's route either crosses a road or stays more than 8 m clear of the paving;
                // nothing between the two is accepted.
                if (Crosses(route)) crossingCows++;
                else Assert.True(nearest > 8f, $"{o.Path} grazes {nearest:F1} m from the road");
            }
            else if (o.GetComponent<BicycleRun>() != null)
            {
                cyclists++;
                Assert.True(outside > 0f, $"{o.Path} rides in {town}");
                // Together with the next check this keeps each waypoint between 0.2 m inside the
                // paved edge and 1 m outside it.
                Assert.InRange(nearest, -0.2f, 1f);
                Assert.True(farthest < 1f, $"{o.Path} leaves the road");
            }
        }
        Assert.True(pedestrians + crossers >= 40, $"{pedestrians} + {crossers} pedestrians");
        // This compares totals, at least as many crossers as towns, and does not look at which
        // town each one is in.
        Assert.True(crossers >= w.Places.Layout.Map.Towns.Count, $"{crossers} crossing");
        Assert.True(cows >= 8 && crossingCows >= 1, $"{cows} cows, {crossingCows} crossing");
        Assert.True(cyclists >= 6, $"{cyclists} cyclists");

        List<FlagAnimatedMesh> flags = w.Engine.FindAll<FlagAnimatedMesh>(includeInactive: true);
        Assert.True(flags.Count >= 20, $"{flags.Count} flags");
        foreach (FlagAnimatedMesh f in flags) Assert.True(NearestTown(f.Owner.Position).Distance < 0f);
        List<coinRotate> coins = w.Engine.FindAll<coinRotate>(includeInactive: true);
        Assert.True(coins.Count >= 10);
        foreach (coinRotate c in coins) AssertOnItsTile(c.Owner, c.Owner.Parent!);
    }

    // Two waypoints in a row on either side of the same road.
    private bool Crosses(List<Waypoint> route)
    {
        // Each waypoint looked at must have a road within 60 m, or the test fails here, so this
        // also limits how far off the cows may graze.
        for (int i = 1; i < route.Count; i++)
        {
            Vector3 a = route[i - 1].Owner.Position, b = route[i].Owner.Position;
            Assert.True(w.Graph.TryNearest(a.X, a.Z, 60f, out RoadPoint ra));
            Assert.True(w.Graph.TryNearest(b.X, b.Z, 60f, out RoadPoint rb));
            var left = new Vector3(-ra.Direction.Z, 0f, ra.Direction.X);
            // The sign of each product tells the side of the road, so a negative result means
            // opposite sides. On a road along +Z at X = 0, left is (-1, 0, 0); waypoints at X = -5
            // and X = 5 give 5 and -5, and the product is -25. The edges must be the same, because
            // sides of two different roads cannot be compared.
            if (ra.Edge == rb.Edge && Vector3.Dot(a - ra.Point, left) * Vector3.Dot(b - rb.Point, left) < 0f) return true;
        }
        return false;
    }

    [Fact]
    public void A_while_on_people_walk_cows_and_cyclists_move_and_nothing_sinks_or_flies_off()
    {
        var start = new Dictionary<WaypointMover, Vector3>();
        // Ferries float at their quays, not on the ground.
        foreach (WaypointMover m in w.Engine.FindAll<WaypointMover>()) if (m.GetComponent<SopirNusantara.Content.Cargo.KapalSandar>() == null) start[m] = m.Owner.Position;
        // The log is shared with the other tests, so only warnings added during these eight
        // seconds count.
        int warnings = w.Log.Count(LogLevel.Warning, "");
        w.Host.RunSeconds(8f);
        int moved = 0;
        foreach ((WaypointMover m, Vector3 from) in start)
        {
            Vector3 p = m.Owner.Position;
            Assert.True(w.Places.Ground.TryGetHeight(p.X, p.Z, out float h));
            Assert.True(MathF.Abs(p.Y - h) < 0.6f, $"{m.Owner.Path} at {p}, ground {h:F2}");
            // Straight-line distance from the start, so a mover that has walked its route and come
            // back counts as still.
            if (Vector3.Distance(p, from) > 1f) moved++;
        }
        // More than half must have moved, which leaves room for those that are waiting. Of 61
        // movers, 61 / 2 is 30, so at least 31 are needed.
        Assert.True(moved > start.Count / 2, $"{moved} of {start.Count} moved");
        Assert.Equal(warnings, w.Log.Count(LogLevel.Warning, ""));
    }
}
