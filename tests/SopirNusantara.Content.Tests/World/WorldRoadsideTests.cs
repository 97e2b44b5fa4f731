/*
 * Gathers objects from the shared world's tree by their exact names and measures them against the
 * road graph, the ground heights and the town circles. Most tests pair a count, which stops an
 * empty world from passing, with a check on each object found, so renaming an object in the
 * builder makes its test fail. The tests only read the world, except the last, which moves the
 * shared sky's clock; the others must therefore not depend on the hour.
 */
using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Traffic;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>
/// The look of the built world, on one build of it: the roadside stage (petrol stations, markets, schools, power lines,
/// kilometre posts), which way the buildings face, the plants, and the traffic buses' lit windows.
/// </summary>
public class WorldRoadsideTests(BuiltWorld w) : IClassFixture<BuiltWorld>
{
    private float FromPavedEdge(Vector3 p) => WorldChecks.FromPavedEdge(w.Graph, p);

    /// <summary>
    /// NaN where there is no ground. It fails range checks and comparisons, so an object off the
    /// terrain cannot pass unnoticed.
    /// </summary>
    private float GroundAt(Vector3 p) => w.Places.Ground.TryGetHeight(p.X, p.Z, out float h) ? h : float.NaN;

    /// <summary>
    /// Yields the object itself first, then its descendants depth first.
    /// </summary>
    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        yield return o;
        for (int i = 0; i < o.ChildCount; i++) foreach (SceneObject c in Walk(o.GetChild(i))) yield return c;
    }

    /// <summary>
    /// The whole tree is walked on each call and names must match in full, including case.
    /// </summary>
    private List<SceneObject> Named(string name) => [.. Walk(w.Places.Owner).Where(o => o.Name == name)];

    /// <summary>
    /// Uses only the object's own mesh, not its children's, and needs a mesh filter with a mesh on
    /// it. The matrix brings position, rotation and scale into the result.
    /// </summary>
    private static IEnumerable<Vector3> WorldVertices(SceneObject o)
    {
        Mesh mesh = o.GetComponent<MeshFilter>()!.SharedMesh!;
        Matrix4x4 m = o.LocalToWorld;
        foreach (Vector3 v in mesh.Positions) yield return Vector3.Transform(v, m);
    }

    private void AssertOnItsTile(SceneObject o) => WorldChecks.AssertOnItsTile(w.Places, o);

    [Fact]
    public void Petrol_stations_stand_on_main_roads_just_outside_the_towns_with_four_tagged_pumps_each()
    {
        List<SceneObject> stations = Named("SPBU");
        // Whole-number division: seven towns ask for at least three stations.
        Assert.True(stations.Count >= w.Places.Layout.Map.Towns.Count / 2, $"{stations.Count} stations");
        // The pump list must hold exactly one entry per pump spot of each station, so a station
        // missing a pump shows up here.
        Assert.Equal(stations.Count * RoadsideProps.PumpSpots.Length, w.Places.FuelPumps.Count);
        foreach (SceneObject s in stations)
        {
            AssertOnItsTile(s);
            Assert.True(w.Graph.TryNearest(s.Position.X, s.Position.Z, 60f, out RoadPoint rp), $"a station {s.Position} far from any road");
            Assert.True(rp.Edge.SpeedKmh >= WorldRoadside.MainRoadKmh, $"a station on {rp.Edge.Id} at {rp.Edge.SpeedKmh} km/h");
            // Outside the circle of every town, not only the nearest, as circles of neighbouring
            // towns may lie close together.
            bool outsideTheirTown = w.Places.Layout.Map.Towns.All(t => Vector2.Distance(new(s.Position.X, s.Position.Z), new(t.Centre![0], t.Centre[1])) > t.Radius);
            Assert.True(outsideTheirTown, $"a station {s.Position} inside a town");
        }
        foreach (SceneObject pump in w.Places.FuelPumps)
        {
            Assert.Equal(Tags.PompaBensin, pump.Tag);
            Assert.NotNull(pump.GetComponent<BlockCollider>());
            Assert.True(FromPavedEdge(pump.Position) > 4f, $"a pump {FromPavedEdge(pump.Position):F1} m from the paved edge");
        }
        // The tag finds them, as the fuel stop looks for them.
        Assert.Contains(w.Engine.FindWithTag(Tags.PompaBensin), w.Places.FuelPumps);
    }

    [Theory]
    [InlineData("SPBU")]
    [InlineData("Pasar")]
    [InlineData("Sekolah")]
    public void Roadside_buildings_stay_off_every_carriageway_and_sit_on_the_ground(string name)
    {
        List<SceneObject> buildings = Named(name);
        Assert.NotEmpty(buildings);
        foreach (SceneObject b in buildings)
        {
            AssertOnItsTile(b);
            // Each corner of the mesh is measured, because a building whose centre is well back
            // can still push a corner over the road.
            foreach (Vector3 v in WorldVertices(b))
                Assert.True(FromPavedEdge(v) > 0.5f, $"{name} at {b.Position} reaches {FromPavedEdge(v):F2} m from a paved edge at {v}");
            // Its floor neither floats nor sinks where it stands.
            Assert.InRange(b.Position.Y - GroundAt(b.Position), -0.8f, 0.3f);
        }
    }

    [Fact]
    public void Markets_and_schools_stand_in_towns_one_of_each_at_most()
    {
        foreach (string name in (string[])["Pasar", "Sekolah"])
        {
            List<SceneObject> all = Named(name);
            Assert.True(all.Count >= w.Places.Layout.Map.Towns.Count / 2, $"{all.Count} of {name}");
            // A building belongs to a town when it lies within the town's radius, so one standing
            // outside all circles is not counted here.
            foreach (WorldMap.TownData t in w.Places.Layout.Map.Towns)
                Assert.True(all.Count(b => Vector2.Distance(new(b.Position.X, b.Position.Z), new(t.Centre![0], t.Centre[1])) < t.Radius) <= 1, $"{t.Name}: more than one {name}");
        }
    }

    [Fact]
    public void Power_poles_line_the_roads_and_their_wires_hang_clear_of_a_double_decker()
    {
        List<SceneObject> poles = Named("Tiang listrik");
        // One pole per spacing would be a full line along one side; a third of that is enough.
        // With 60 km of road and a spacing of 50 m, 1200 would fit and more than 400 are needed.
        Assert.True(poles.Count > w.Graph.RoadLength / WorldRoadside.PoleSpacing / 3f, $"{poles.Count} poles");
        foreach (SceneObject p in poles)
        {
            AssertOnItsTile(p);
            Assert.InRange(FromPavedEdge(p.Position), 1.5f, WorldRoadside.PoleSetback + 0.6f);
        }
        List<SceneObject> wires = Named("Kabel listrik");
        Assert.NotEmpty(wires);
        float lowest = float.MaxValue;
        foreach (SceneObject wire in wires)
        {
            // All vertices are taken, not just the ends, since a hanging wire is lowest somewhere
            // between its poles.
            foreach (Vector3 v in WorldVertices(wire))
            {
                // Over a road the wire must clear the highest bus; off it, the ground under it.
                float over = v.Y - GroundAt(v);
                // A vertex with no ground beneath it gives NaN, which the minimum carries on to
                // the end, where the comparison then fails.
                lowest = MathF.Min(lowest, over);
            }
        }
        Assert.True(lowest > 5f, $"a wire hangs {lowest:F2} m over the ground");
    }

    [Fact]
    public void Kilometre_posts_stand_at_the_kerb_facing_the_traffic_and_never_count_less_than_the_straight_line()
    {
        Assert.NotEmpty(w.Places.KilometrePosts);
        foreach (var (post, town, km) in w.Places.KilometrePosts)
        {
            AssertOnItsTile(post);
            Assert.InRange(FromPavedEdge(post.Position), 0.4f, WorldRoadside.PostSetback + 0.6f);
            WorldMap.TownData t = w.Places.Layout.Map.Towns.Single(x => x.Name == town);
            float straight = Vector2.Distance(new(post.Position.X, post.Position.Z), new(t.Centre![0], t.Centre[1]));
            // The extra 500 m allows for rounding to whole kilometres: a post 7.4 km away may show
            // 7, as 7000 + 500 is still at least 7400. Roads are never shorter than the straight
            // line, so a smaller figure must be wrong.
            Assert.True(km * 1000f + 500f >= straight, $"a post shows {km} km to {town}, {straight:F0} m away as the crow flies");
            // The face (−z) looks at those coming: traffic keeps left, so for them the post is on the left of the road.
            Vector3 travel = Vector3.Transform(Vector3.UnitZ, post.Rotation);
            // Travel along +Z gives a left of -X, the same rule the signal heads are checked by.
            var left = new Vector3(-travel.Z, 0f, travel.X);
            Assert.True(w.Graph.TryNearest(post.Position.X, post.Position.Z, 30f, out RoadPoint rp));
            Assert.True(Vector3.Dot(post.Position - rp.Point, left) > 0f, $"the post at {post.Position} stands on the right of its lane");
            // The absolute value is needed because the edge may run against the traffic this post
            // serves. Above 0.9 means within about 26 degrees of the road's line.
            Assert.True(MathF.Abs(Vector3.Dot(travel, rp.Direction)) > 0.9f, $"the post at {post.Position} is turned across the road");
        }
    }

    [Theory]
    [InlineData("rumah")]
    [InlineData("ruko")]
    [InlineData("masjid")]
    [InlineData("SPBU")]
    [InlineData("Pasar")]
    [InlineData("Sekolah")]
    public void Buildings_turn_their_fronts_to_the_road(string kind)
    {
        int toward = 0, all = 0;
        // An explicit stack visits the whole tree in one loop; the order does not matter, as only
        // totals are kept.
        var stack = new Stack<SceneObject>([w.Places.Owner]);
        while (stack.Count > 0)
        {
            SceneObject o = stack.Pop();
            for (int i = 0; i < o.ChildCount; i++) stack.Push(o.GetChild(i));
            if (o.Name != kind) continue;
            Assert.True(w.Graph.TryNearest(o.Position.X, o.Position.Z, 80f, out RoadPoint rp));
            // The front is −z, where the doors, shop fronts and signs are.
            Vector3 front = Vector3.Transform(-Vector3.UnitZ, o.Rotation);
            // Positive for a front turned less than 90 degrees away from the nearest point of the
            // road, so a building set at a slant still counts.
            if (Vector3.Dot(front, rp.Point - o.Position) > 0f) toward++;
            all++;
        }
        Assert.True(all > 0, $"no {kind}");
        // By a junction the nearest road can be the one that crosses the building's own: most, not all, face it.
        Assert.True(toward >= all * 0.85f, $"{toward} of {all} {kind} face the road");
    }

    [Theory]
    [InlineData("Pisang")]
    [InlineData("Bambu")]
    [InlineData("Semak")]
    public void Each_kind_grows_off_the_roads_out_of_the_paddies_and_on_the_ground_of_its_tile(string kind)
    {
        int plants = 0;
        float size = w.Places.Layout.Map.Terrain!.TileSize;
        // Only direct children of the world's owner are looked at, and the name's beginning picks
        // out the tiles.
        foreach (SceneObject tile in Enumerable.Range(0, w.Places.Owner.ChildCount).Select(w.Places.Owner.GetChild).Where(o => o.Name.StartsWith("Petak", StringComparison.Ordinal)))
        {
            // Only the tiles the bus is near have their ground, and their plants, made.
            SceneObject? layer = tile.Find("Tanah/" + kind);
            // A tile without this layer is skipped, not failed; the count at the end makes sure
            // that some were examined.
            if (layer == null) continue;
            Terrain t = layer.GetComponent<Terrain>()!;
            // The layer exists to carry plants. Were it to draw its height field, a second ground
            // would appear over the tile's own.
            Assert.False(t.DrawHeightField, $"{tile.Name}/{kind} draws a ground of its own");
            foreach (TreeInstance tree in t.Trees)
            {
                // Tree positions are offsets from the layer's corner, which is why they must also
                // lie between 0 and the tile size.
                Vector3 p = layer.Position + tree.LocalPosition;
                Assert.InRange(tree.LocalPosition.X, 0f, size);
                Assert.InRange(tree.LocalPosition.Z, 0f, size);
                Assert.True(w.Places.Ground.TryGetHeight(p.X, p.Z, out float ground));
                Assert.True(MathF.Abs(p.Y - ground) < 0.6f, $"a {kind} at {p} stands {p.Y - ground:F2} m off the ground");
                // No road within 30 m means the plant is far enough away, so nothing is checked in
                // that case.
                if (w.Graph.TryNearest(p.X, p.Z, 30f, out RoadPoint rp))
                    Assert.True(rp.Distance - rp.Edge.HalfWidth > 3f, $"a {kind} at {p} grows {rp.Distance - rp.Edge.HalfWidth:F1} m from the paved edge of {rp.Edge.Id}");
                Assert.False(w.Places.Layout.Shape.InRiceField(p.X, p.Z), $"a {kind} at {p} grows in a paddy");
                plants++;
            }
        }
        Assert.True(plants > 3, $"{plants} of {kind}");
    }

    // The traffic's small buses: one window material, lit inside at night by the world.
    [Fact]
    public void The_small_buses_show_their_passengers_and_the_world_lights_them_at_night()
    {
        TrafficPools.Templates templates = w.Engine.GetShared<TrafficPools.Templates>();
        // The templates are taken to be in the same order as the catalogue, so an index found in
        // one serves for the other.
        int small = TrafficCatalogue.All.ToList().FindIndex(d => d.Kind == TrafficVehicleKind.SmallBus);
        Renderer band = templates.All[small].Find("Kaca")!.GetComponent<Renderer>()!;
        // It must be the very same material object, not an equal one: the world changes that one
        // material, and a bus with a copy would stay dark.
        Assert.Same(templates.BusWindows, band.SharedMaterial);
        Assert.Contains(w.Engine.FindAll<CabinLights>(), c => c.Glass == templates.BusWindows);
        TimeOfDaySky sky = w.Engine.FindFirst<TimeOfDaySky>()!;
        // Night comes first and day second, so the second round also proves that the lights go out
        // again.
        foreach (var (hour, lit) in (ReadOnlySpan<(int, bool)>)[(21, true), (11, false)])
        {
            sky.SetTime(2026, 200, hour, 0, 0);
            // Frames have to run after the clock is set, because the material changes only when
            // the world updates.
            w.Host.RunFrames(2);
            // Compares both ways: emissive at 21 hours and not emissive at 11.
            Assert.Equal(lit, templates.BusWindows.Shader == Shader.Emissive);
        }
    }
}
