/*
 * Drives and measures a fully built world to check its level crossings, traffic signals and sea
 * zones. Crossings are found by pairing each train manager with the nearest group of flashing
 * lamps, and sea zones are read as flat boxes from the trigger colliders; the tests compare both
 * with the road graph, the ground heights and the ferry's way. Tests that only read use the shared
 * fixture world. The timed train run and the drive into the sea each build their own, because they
 * advance time or move the bus and would disturb the others.
 */
using System.Numerics;
using SopirNusantara.Content.Rail;
using SopirNusantara.Content.Sea;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

public class WorldRailTests(BuiltWorld w) : IClassFixture<BuiltWorld>
{
    /// <summary>A level crossing of the world as the scene has it: its train, its group, the road it closes.</summary>
    private sealed record Crossing(SceneObject Train, SceneObject Group, SceneObject Warning, RoadEdge Road, float Reach);

    private static List<Crossing> Crossings(GameEngine engine)
    {
        // Objects are matched by position alone, so this relies on each run's two end waypoints
        // lying evenly either side of its crossing.
        RoadGraph g = engine.FindFirst<RoadNetwork>()!.Graph!;
        var list = new List<Crossing>();
        foreach (KAManager k in engine.FindAll<KAManager>())
        {
            // Its own crossing: the one on its run, halfway between its turning points.
            List<Waypoint> route = k.GetComponent<WaypointMover>()!.waypointsHolder!.waypoints;
            // Only the first and last waypoints count: ends at x = -200 and x = 240 put the
            // crossing near x = 20.
            Vector3 mid = (route[0].Position + route[^1].Position) / 2f;
            // Inactive pairs are searched too, because a crossing's warning is switched off while
            // it is open and would otherwise be missed. Several pairs under one parent simply
            // yield the same group.
            SceneObject group = engine.FindAll<FlashingPair>(includeInactive: true).Select(f => f.Owner.Parent!)
                .MinBy(o => Vector3.Distance(o.Position, mid))!;
            Assert.True(g.TryNearest(group.Position.X, group.Position.Z, 20f, out RoadPoint rp));
            // How far along the track from the crossing's centre any of the train reaches the paving: half its
            // length, the paving's reach along a skew track, and the train's side meeting the road's edge first.
            float sin = MathF.Abs(group.Forward.X * rp.Direction.Z - group.Forward.Z * rp.Direction.X);
            // The cross product of the two flat directions gives the sine of the angle between
            // track and road, whichever way either points; the cosine follows from it.
            float cos = MathF.Sqrt(1f - sin * sin);
            // On a road square to the track sin is 1 and cos 0, leaving half the train plus half
            // the road. At 45 degrees a half width of 3.5 m counts as 4.95 m and half the train's
            // width is added in full. The reach grows without limit as road and track become
            // parallel.
            float reach = TrainBuilder.LengthOf(WorldRail.TrainCarriages) / 2f + rp.Edge.HalfWidth / sin + TrainBuilder.Width / 2f * cos / sin;
            list.Add(new Crossing(k.Owner, group, group.Find("LampuPeringatan")!, rp.Edge, reach));
        }
        return list;
    }

    [Fact]
    public void Every_crossing_closes_before_its_train_reaches_the_road_and_opens_after_it_has_left_both_ways()
    {
        // A world of its own, since the run below moves its clock on by up to 150 s.
        var world = new BuiltWorld();
        List<Crossing> crossings = Crossings(world.Engine);
        Assert.Equal(world.Places.LevelCrossings.Count, crossings.Count);
        Assert.True(crossings.Count >= 3, $"{crossings.Count} crossings");
        int n = crossings.Count;
        var passes = new int[n];
        var closedSince = new double[n];
        var wasOn = new bool[n];
        var wasClosed = new bool[n];
        // Holds pairs of crossing index and direction, 1 for a train moving along the group's
        // forward and -1 for one coming back.
        var ways = new HashSet<(int, int)>();
        // The limit keeps a stuck train from hanging the test. The loop otherwise ends when the
        // least used crossing has three passes, and the checks after it report any shortfall.
        double until = world.Engine.Time.ElapsedExact + 150.0;
        while (passes.Min() < 3 && world.Engine.Time.ElapsedExact < until)
        {
            world.Host.RunFrames(1);
            double t = world.Engine.Time.ElapsedExact;
            for (int i = 0; i < n; i++)
            {
                Crossing c = crossings[i];
                // Signed distance from the crossing's centre measured along the track. The forward
                // is flattened so that height differences do not count.
                float along = Vector3.Dot(c.Train.Position - c.Group.Position, c.Group.Forward with { Y = 0f });
                bool on = MathF.Abs(along) < c.Reach, closed = c.Warning.ActiveSelf;
                // Stamped only on the frame the warning comes on, so later frames of the same
                // closure do not shorten the measured warning time.
                if (closed && !wasClosed[i]) closedSince[i] = t;
                // The first barrier's sound must play exactly while the warning is on. A manager
                // without that barrier counts as silent, which fails as soon as its crossing
                // closes.
                Assert.Equal(closed, c.Train.GetComponent<KAManager>()!.Palang1?.GetComponent<AudioSource>()!.IsPlaying ?? false);
                if (on)
                {
                    Assert.True(closed, $"crossing {i + 1} on {c.Road.Id}: the train is on the road {along:F1} m from the centre with the crossing open");
                    // The barriers take 3 s to come down: they must have had them before the train arrives.
                    if (!wasOn[i]) Assert.True(t - closedSince[i] >= 3.0, $"crossing {i + 1}: only {t - closedSince[i]:F1} s of warning");
                }
                // A pass is counted on the frame the train arrives, not on each frame it stands on
                // the road.
                if (on && !wasOn[i])
                {
                    passes[i]++;
                    // A train that arrives on the negative side must be travelling forward, so the
                    // sign of its position gives its direction.
                    ways.Add((i, along < 0f ? 1 : -1));
                    Assert.Equal("KAclose", c.Train.GetComponent<KAManager>()!.Palang2!.GetComponent<Animator>()!.CurrentState);
                }
                (wasOn[i], wasClosed[i]) = (on, closed);
            }
        }
        for (int i = 0; i < n; i++)
        {
            Assert.True(passes[i] >= 3, $"crossing {i + 1} on {crossings[i].Road.Id}: the train crossed {passes[i]} times");
            Assert.Contains((i, 1), ways);
            Assert.Contains((i, -1), ways);
            // Each train works its own crossing and no other.
            Assert.Same(crossings[i].Group, crossings[i].Train.GetComponent<KAManager>()!.Tanda!.Parent);
        }
    }

    [Fact]
    public void Every_crossing_has_its_barriers_on_the_ground_at_the_road_edges_clear_of_the_track_even_where_the_road_runs_skew()
    {
        List<Vector3> rail = w.Places.Railway;
        // Shortest distance in plan to the track taken as a chain of segments; n points make n - 1
        // segments, hence the range.
        float FromRail(Vector3 p) => Enumerable.Range(0, rail.Count - 1).Min(i => Segment(new Vector2(p.X, p.Z), rail[i], rail[i + 1]));
        foreach (Crossing c in Crossings(w.Engine))
        {
            foreach (string name in (string[])["Palang1", "Palang2"])
            {
                SceneObject barrier = c.Group.Find(name)!;
                Vector3 at = barrier.Position;
                Assert.True(w.Graph.TryNearest(at.X, at.Z, 30f, out RoadPoint rp));
                // The road nearest the barrier must be the very edge found from the group's
                // centre, so a barrier placed beside a neighbouring road fails.
                Assert.Same(c.Road, rp.Edge);
                // Distance is taken from the road's centre line, so subtracting the half width
                // leaves the gap to the paving: 0.3 to 2 m outside it.
                Assert.InRange(rp.Distance - rp.Edge.HalfWidth, 0.3f, 2f);
                Assert.True(FromRail(at) > 2.5f, $"{name} on {c.Road.Id} stands {FromRail(at):F1} m from the rails");
                Assert.True(w.Places.Ground.TryGetHeight(at.X, at.Z, out float h) && MathF.Abs(h - at.Y) < 0.2f, $"{name} on {c.Road.Id} stands {at.Y - h:F2} m off the ground");
                // The lowered arm reaches across the road, square to it: the arm's length along the road's width.
                Vector3 arm = Vector3.Normalize(RoadEdge.Flat(Vector3.Transform(Vector3.UnitX, barrier.Rotation)));
                // Both are directions of length one, so 0.05 allows about 3 degrees off square.
                Assert.True(MathF.Abs(Vector3.Dot(arm, rp.Direction)) < 0.05f, $"{name} on {c.Road.Id} reaches along the road");
                Vector3 across = RoadEdge.Flat(rp.Point - at);
                // The check above passes equally for an arm swung out over the field; the sign
                // here settles which side it points to.
                Assert.True(Vector3.Dot(arm, across) > 0f, $"{name} on {c.Road.Id} reaches away from the road");
            }
        }
    }

    [Fact]
    public void Every_signalled_junction_has_four_heads_beside_its_approaches_on_their_left_facing_the_traffic()
    {
        RoadGraph g = w.Graph;
        List<Perempatan> signals = w.Engine.FindAll<Perempatan>();
        Assert.Equal(w.Places.Signals.Count, signals.Count);
        foreach (Vector3 junction in w.Places.Signals)
        {
            // Exactly one signal controller may stand at each junction; a missing or doubled one
            // fails here.
            Perempatan p = Assert.Single(signals, s => Vector3.Distance(s.Owner.Position, junction) < 0.5f);
            // Three lamps for each of four heads. The lamps of one head hang under one parent, so
            // the twelve parents must come down to four poles.
            SceneObject?[] lamps = [p.Lampu1, p.Merah1, p.Hijau1, p.Lampu2, p.Merah2, p.Hijau2, p.Lampu3, p.Merah3, p.Hijau3, p.Lampu4, p.Merah4, p.Hijau4];
            Assert.All(lamps, Assert.NotNull);
            var poles = new HashSet<SceneObject>();
            foreach (SceneObject? lamp in lamps) poles.Add(lamp!.Parent!);
            Assert.Equal(4, poles.Count);
            // Single throws when no node, or more than one, lies within half a metre of the
            // junction.
            int node = Enumerable.Range(0, g.NodeCount).Single(i => Vector3.Distance(g.NodePosition(i), junction) < 0.5f);
            var served = new HashSet<RoadEdge>();
            foreach (SceneObject pole in poles)
            {
                Vector3 at = pole.Position;
                // Clear of every road's paving.
                Assert.True(g.TryNearest(at.X, at.Z, 30f, out RoadPoint near));
                Assert.True(near.Distance - near.Edge.HalfWidth > 0.3f, $"the head at {at} stands on {near.Edge.Id}");
                Assert.True(w.Places.Ground.TryGetHeight(at.X, at.Z, out float h) && MathF.Abs(h - at.Y) < 0.2f, $"the head at {at} floats or sinks");
                // Its approach: a road into the junction whose traffic, coming in, has the head just off its paving on
                // the left, level with it, looking back at them.
                RoadEdge? own = null;
                foreach (RoadEdge e in g.Edges)
                {
                    if (e.From != node && e.To != node) continue;
                    // Walks outwards from the junction for up to 50 m, whichever end of the edge
                    // lies there. Once an approach is found, the condition also ends the search on
                    // the remaining edges.
                    for (float s = 0f; s < 50f && own == null; s += 0.5f)
                    {
                        (Vector3 c, Vector3 d) = e.Sample(e.From == node ? s : e.Length - s);
                        // Edge directions run from From to To, so traffic coming in moves against
                        // the edge when it starts at this node.
                        Vector3 heading = e.From == node ? -d : d;
                        // Heading along +Z, left comes out as -X.
                        Vector3 left = new(-heading.Z, 0f, heading.X), off = RoadEdge.Flat(at - c);
                        float lateral = Vector3.Dot(off, left) - e.HalfWidth;
                        // The half metre of tolerance along the road matches the step of the walk,
                        // so no head can fall between two samples on a straight approach. A facing
                        // above 0.9 means within about 26 degrees of looking straight back.
                        if (MathF.Abs(Vector3.Dot(off, heading)) < 0.5f && lateral > 0.3f && lateral < 2f && Vector3.Dot(pole.Forward, -heading) > 0.9f) own = e;
                    }
                }
                Assert.True(own != null, $"the head at {at} stands on the left of no approach, facing it");
                served.Add(own);
            }
            // Four different edges are needed, so two heads serving the same approach fail even if
            // each is well placed.
            Assert.Equal(4, served.Count);
        }
    }

    /// <summary>
    /// Turns each sensor's trigger box into its footprint and top height. The Y of the flat vectors
    /// holds the world's Z, and rotation is ignored, so the boxes must lie square to the axes. A
    /// box of size 40 centred at 100 spans 80 to 120.
    /// </summary>
    private static IEnumerable<(Vector2 Min, Vector2 Max, float Top)> SeaZones(GameEngine engine)
    {
        foreach (SensorLaut s in engine.FindAll<SensorLaut>())
        {
            BlockCollider box = s.Owner.GetComponent<BlockCollider>()!;
            Assert.True(box.IsTrigger);
            Vector3 c = s.Owner.Position, half = box.Size / 2f;
            yield return (new Vector2(c.X - half.X, c.Z - half.Z), new Vector2(c.X + half.X, c.Z + half.Z), c.Y + half.Y);
        }
    }

    [Fact]
    public void The_sea_zones_cover_the_water_and_keep_clear_of_the_ferry_landings_and_its_way_across()
    {
        // Made into a list because the zones are gone through again for thousands of points.
        var zones = SeaZones(w.Engine).ToList();
        Assert.NotEmpty(zones);
        static bool Inside(Vector2 p, (Vector2 Min, Vector2 Max, float Top) z) => p.X >= z.Min.X && p.X <= z.Max.X && p.Y >= z.Min.Y && p.Y <= z.Max.Y;
        // Distance in plan to the nearest edge, zero inside. For a box from 0 to 10 on both axes
        // the point (13, 14) is 3 and 4 outside, so 5 away.
        static float FromBox(Vector2 p, (Vector2 Min, Vector2 Max, float Top) z)
        {
            float dx = MathF.Max(MathF.Max(z.Min.X - p.X, p.X - z.Max.X), 0f), dz = MathF.Max(MathF.Max(z.Min.Y - p.Y, p.Y - z.Max.Y), 0f);
            return MathF.Sqrt(dx * dx + dz * dz);
        }
        // Heights are measured from a water surface at 0, so the top must lie the set depth below
        // it, give or take one per cent.
        Assert.All(zones, z => Assert.InRange(z.Top, SeaBuilder.ZoneBelowSurface * -1.01f, SeaBuilder.ZoneBelowSurface * -0.99f));

        Assert.Equal(2, w.Places.FerryLandings.Count);
        foreach (SceneObject landing in w.Places.FerryLandings)
        {
            var p = new Vector2(landing.Position.X, landing.Position.Z);
            // The ramp is 30 m long and reaches into the water: well clear of it.
            Assert.All(zones, z => Assert.True(FromBox(p, z) > 60f, $"a sea zone comes within {FromBox(p, z):F0} m of {landing.Name}"));
        }
        List<Vector3> way = w.Places.FerryRoute;
        for (int i = 0; i + 1 < way.Count; i++)
        {
            // Each leg is sampled at about fifty points, so a 500 m leg is checked every 10 m.
            for (float t = 0f; t <= 1f; t += 0.02f)
            {
                Vector3 q = Vector3.Lerp(way[i], way[i + 1], t);
                Assert.All(zones, z => Assert.True(FromBox(new Vector2(q.X, q.Z), z) > 25f, $"the ferry's way at {q} runs through a sea zone"));
            }
        }

        // Away from the ferry, every point with water a metre deep lies in a sea zone.
        var random = new Random(3);
        // The fixed seed draws the same points on each run, so a failure can be repeated.
        WorldMap.TerrainData terrain = w.Places.Layout.Map.Terrain!;
        int wet = 0;
        for (int k = 0; k < 4000; k++)
        {
            var p = new Vector2(random.NextSingle() * terrain.Size[0], random.NextSingle() * terrain.Size[1]);
            if (!w.Places.Ground.TryGetHeight(p.X, p.Y, out float h) || h > -1f) continue;
            if (w.Places.FerryLandings.Any(l => Vector2.Distance(p, new Vector2(l.Position.X, l.Position.Z)) < 250f)) continue;
            // Water near the landings or the ferry's way is left out, because zones are meant to
            // be absent there.
            if (Enumerable.Range(0, way.Count - 1).Any(i => Segment(p, way[i], way[i + 1]) < 200f)) continue;
            wet++;
            Assert.True(zones.Any(z => Inside(p, z)), $"water {-h:F1} m deep at {p} lies in no sea zone");
        }
        // Guards against a pass with nothing tested, should the filters above discard nearly all
        // points.
        Assert.True(wet > 1000, $"only {wet} points of water sampled");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_sea_zones_found_on_all_cores_hold_exactly_the_squares_a_plain_scan_finds_wet(bool generated)
    {
        GameEngine engine = w.Engine;
        // The second case repeats the comparison on a world made by the generator, in an engine of
        // its own, so that the result does not hang on one map's coastline.
        if (generated)
        {
            engine = new GameEngine(new MemorySettingsStore(), new GameLog(new MemoryLogSink()));
            GameContent.Register(engine, worldText: WorldGeneratorTests.Generated(1));
            engine.Scenes.Load(SceneNames.GamePlay);
            new HeadlessHost(engine).RunFrames(2);
        }
        WorldPlaces places = engine.FindFirst<WorldPlaces>()!;
        var zones = SeaZones(engine).ToList();
        WorldMap.TerrainData t = places.Layout.Map.Terrain!;
        float level = places.Layout.Shape.SeaLevel, cell = WorldRail.SeaCell;
        var near = places.FerryLandings.Select(l => new Vector2(l.Position.X, l.Position.Z)).ToList();
        // The ferry's ways become closely spaced points, so one distance test covers landings and
        // routes alike.
        foreach (List<Vector3> route in places.FerryRoutes)
            for (int i = 0; i + 1 < route.Count; i++)
                for (float f = 0f; f <= 1f; f += 0.01f) near.Add(new Vector2(float.Lerp(route[i].X, route[i + 1].X, f), float.Lerp(route[i].Z, route[i + 1].Z, f)));
        // Rounded up so that a part square at the far edge is compared too: 1000 m in squares of
        // 300 m gives 4, not 3.
        int nx = (int)MathF.Ceiling(t.Size[0] / cell), nz = (int)MathF.Ceiling(t.Size[1] / cell);
        int wet = 0, dry = 0;
        // Row by row on one thread, the ground asked point by point; the squares by the ferry are left out.
        for (int j = 0; j < nz; j++)
        {
            for (int i = 0; i < nx; i++)
            {
                var min = new Vector2(t.Origin[0] + i * cell, t.Origin[1] + j * cell);
                Vector2 centre = min + new Vector2(cell / 2f);
                if (near.Any(p => Vector2.Distance(p, centre) < 250f)) continue;
                bool isWet = false;
                // Probes every 8 m and stops at the first point under sea level, so one wet corner
                // makes the whole square wet. Where there is no ground, the sea level plus the sea
                // depth takes its place.
                for (float z = min.Y; z <= min.Y + cell && !isWet; z += 8f)
                    for (float x = min.X; x <= min.X + cell && !isWet; x += 8f)
                        isWet = (places.Ground.TryGetHeight(x, z, out float h) ? h : level + t.SeaDepth) < level;
                // Looking up only the centre lets a zone span any number of squares and still
                // match.
                bool covered = zones.Any(zn => centre.X > zn.Min.X && centre.X < zn.Max.X && centre.Y > zn.Min.Y && centre.Y < zn.Max.Y);
                // Fails both ways: for a wet square left uncovered and for a dry one that a zone
                // covers.
                Assert.True(isWet == covered, $"the square at {min} is {(isWet ? "wet" : "dry")} but {(covered ? "lies" : "does not lie")} in a sea zone");
                if (isWet) wet++;
                else dry++;
            }
        }
        Assert.True(wet > 100 && dry > 100, $"{wet} wet and {dry} dry squares compared");
    }

    private static float Segment(Vector2 p, Vector3 a3, Vector3 b3)
    {
        // Distance in plan from a point to a segment, clamped to its ends. From (0, 0) to (10, 0),
        // the point (13, 4) projects to 1.3, is held at 1 and gives 5. The two ends must differ in
        // plan, or the division yields NaN.
        Vector2 a = new(a3.X, a3.Z), b = new(b3.X, b3.Z), ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void The_bus_driven_off_a_beach_into_the_sea_shows_the_failure_panel_and_the_menu_comes_back_three_seconds_later()
    {
        var world = new BuiltWorld();
        (Vector3 at, Vector3 toSea) = Beach(world);
        SceneObject bus = world.Engine.FindWithTag(Tags.Player)!;
        bus.Position = at + new Vector3(0f, 0.3f, 0f);
        bus.Rotation = GameMath.LookRotation(toSea, Vector3.UnitY);
        world.Host.RunFrames(2);
        // The bus may fall into a different zone from this first one, so the check holds only if
        // the sensors share one panel.
        SensorLaut sea = world.Engine.FindFirst<SensorLaut>()!;
        world.Engine.Input.SetKey(Key.W, true);
        Assert.True(world.Host.RunUntil(() => sea.PanelFailed!.ActiveSelf, 40f), $"never fell in; the bus is at {bus.Position}");
        double fell = world.Engine.Time.ElapsedExact;
        Assert.False(sea.PanelKontrol!.ActiveSelf);
        Assert.True(bus.Position.Y < 0f, $"the panel showed with the bus at {bus.Position}, not in the water");
        world.Engine.Input.SetKey(Key.W, false);
        world.Host.RunSeconds(2.9f);
        Assert.Equal(SceneNames.GamePlay, world.Engine.ActiveScene.Name);
        Assert.True(world.Host.RunUntil(() => world.Engine.ActiveScene.Name == SceneNames.GameMenu, 0.3f));
        // Compared after rounding to one decimal, so 2.95 to 3.05 s pass. The earlier check at 2.9
        // s rules out a menu that comes too soon.
        Assert.Equal(3.0, world.Engine.Time.ElapsedExact - fell, 1);
    }

    /// <summary>
    /// A place on a country road from where open ground runs gently down into the sea on one side: a point of the road
    /// outside the towns and away from the ferry, and the way to the water square to the road.
    /// </summary>
    private static (Vector3 At, Vector3 ToSea) Beach(BuiltWorld world)
    {
        // Tries points every 20 m along each two-lane country road, on both sides, and returns the
        // first that fits.
        WorldPlaces places = world.Places;
        foreach (RoadEdge e in world.Graph.Edges)
        {
            if (e.Kind != RoadKind.Road || e.Lanes != 2) continue;
            for (float s = 60f; s < e.Length - 60f; s += 20f)
            {
                (Vector3 p, Vector3 d) = e.Sample(s);
                if (places.Layout.Map.Towns.Any(t => Vector2.Distance(new(p.X, p.Z), new(t.Centre![0], t.Centre[1])) < t.Radius + 50f)) continue;
                if (places.FerryLandings.Any(l => Vector3.Distance(l.Position, p) < 400f)) continue;
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var across = new Vector3(-d.Z, 0f, d.X) * side;
                    // Downhill all the way, no steeper than a beach, the sea deep within 160 m, no other road on the way.
                    float last = p.Y;
                    bool ok = true, deep = false;
                    // Starts 2 m outside the paving and goes on in steps of 2 m until the slope
                    // breaks a rule or the water is deep enough.
                    for (float r = e.HalfWidth + 2f; r < 160f && ok && !deep; r += 2f)
                    {
                        Vector3 q = p + across * r;
                        if (!places.Ground.TryGetHeight(q.X, q.Z, out float h)) { ok = false; break; }
                        // A drop under 0.5 m in 2 m keeps the slope below one in four, and 5 cm of
                        // rise is let through as roughness. Another road within 15 m rejects the
                        // side, as the bus would have to cross it.
                        ok = h <= last + 0.05f && last - h < 0.5f && (!world.Graph.TryNearest(q.X, q.Z, 15f, out RoadPoint rp) || rp.Edge == e);
                        last = h;
                        deep = h < -3.5f; // deeper than the river and the lake: the sea
                    }
                    // The start is moved 1 m from the road's centre towards the sea, and the
                    // direction returned points the same way.
                    if (ok && deep) return (p with { Y = p.Y } + new Vector3(-d.Z, 0f, d.X) * side * 1f, across);
                }
            }
        }
        // Fails loudly, so a map without such a place is not mistaken for a fault in the sea
        // zones.
        throw new InvalidOperationException("no beach beside a road in the world");
    }
}
