using System.Numerics;
using SopirNusantara.Content.Menu;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>The gameplay scene in the whole world, built once for the checks of this class.</summary>
public sealed class BuiltWorld
{
    /// <summary>
    /// The order matters: content is registered before a scene is loaded by name, and the lookups
    /// come after the load because they search the scene it builds.
    /// </summary>
    public BuiltWorld()
    {
        Log = new MemoryLogSink();
        Engine = new GameEngine(new MemorySettingsStore(), new GameLog(Log));
        Host = new HeadlessHost(Engine);
        GameContent.Register(Engine);
        Engine.Scenes.Load(SceneNames.GamePlay);
        Host.RunFrames(3);
        Places = Engine.FindFirst<WorldPlaces>()!;
        Roads = Engine.FindFirst<RoadNetwork>()!;
    }

    public GameEngine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }
    public WorldPlaces Places { get; }
    public RoadNetwork Roads { get; }
    public RoadGraph Graph => Roads.Graph!;
}

public class WorldSceneTests(BuiltWorld w) : IClassFixture<BuiltWorld>
{
    private static float FromPavedEdge(RoadGraph g, Vector3 p)
    {
        Assert.True(g.TryNearest(p.X, p.Z, 200f, out RoadPoint rp), $"no road near {p}");
        return rp.Distance - rp.Edge.HalfWidth;
    }

    [Fact]
    public void Every_finish_is_reachable_by_road_from_the_start_the_eastern_ones_by_ferry()
    {
        Vector3 start = w.Places.StartPosition;
        Assert.True(FromPavedEdge(w.Graph, start) < 0f, "the bus does not start on a road");
        for (int i = 0; i < 7; i++)
        {
            SceneObject marker = w.Places.Finishes[i];
            Assert.False(marker.ActiveSelf && i != 0, $"finish {i + 1} is active but the destination is the first");
            RoadRoute? route = w.Roads.FindRoute(start, marker.Position);
            Assert.NotNull(route);
            bool east = Destinations.All[i].MapX > 0.5f;
            Assert.Equal(east, route.UsesFerry);
            Assert.True(FromPavedEdge(w.Graph, marker.Position) < 0f, $"finish {i + 1} does not stand on its road");
        }
    }

    [Fact]
    public void Stops_depots_and_landings_lie_beside_a_road_and_the_places_are_all_there()
    {
        Assert.True(w.Places.Stops.Count >= 12);
        Assert.True(w.Places.Depots.Count >= 4);
        Assert.Equal(2, w.Places.FerryLandings.Count);
        foreach (SceneObject s in w.Places.Stops.Concat(w.Places.Depots))
        {
            Assert.InRange(FromPavedEdge(w.Graph, s.Position), 0f, WorldValidator.Beside);
        }
        foreach (SceneObject l in w.Places.FerryLandings) Assert.InRange(FromPavedEdge(w.Graph, l.Position), -1f, 30f);
        Assert.True(w.Places.LevelCrossings.Count >= 2, $"{w.Places.LevelCrossings.Count} level crossings");
        Assert.True(w.Places.Signals.Count >= 4);
        Assert.True(w.Places.Mosques.Count >= 1);
        Assert.True(w.Places.TownSigns.Count >= 8, $"{w.Places.TownSigns.Count} town signs");
        Assert.True(w.Places.Lamps.Count >= 50);
        Assert.All(w.Places.Bridges, b => Assert.NotNull(b.GetComponent<BlockCollider>()));
        Assert.NotEmpty(w.Places.Bridges);
    }

    [Fact]
    public void Every_welcome_sign_stands_left_of_the_way_in_and_faces_those_arriving()
    {
        Assert.NotEmpty(w.Places.TownSigns);
        foreach (SceneObject sign in w.Places.TownSigns)
        {
            Vector3 centre = w.Places.TownCentres.Single(t => sign.Name == "Gapura " + t.Name).Centre;
            Vector3 outward = Vector3.Normalize((sign.Position - centre) with { Y = 0f });
            Vector3 facing = sign.Forward with { Y = 0f };
            // Those coming in drive towards the town: the board's face looks back along their way at them.
            Assert.True(Vector3.Dot(Vector3.Normalize(facing), outward) > 0.3f, $"{sign.Name} at {sign.Position} faces {facing}, away from those arriving");
            Assert.True(w.Graph.TryNearest(sign.Position.X, sign.Position.Z, 20f, out RoadPoint rp), $"{sign.Name} is not by a road");
            Vector3 along = RoadEdge.Flat(rp.Point - sign.Position);
            // Keeping left, the sign is on the arriving driver's left: the road lies to the driver's right of it.
            Vector3 driversLeft = Vector3.Cross(Vector3.UnitY, facing);
            Assert.True(Vector3.Dot(driversLeft, along) < 0f, $"{sign.Name} stands on the far side of the road");
        }
    }

    [Fact]
    public void The_network_has_the_roads_asked_for_and_the_ground_under_every_road_is_the_road()
    {
        RoadGraph g = w.Graph;
        Assert.True(g.RoadLength >= 25000f, $"only {g.RoadLength:F0} m of road");
        Assert.Contains(g.Edges, e => e.Lanes == 4 && e.Length > 1000f);
        Assert.Contains(g.Edges, e => e.Kind == RoadKind.Bridge);
        Assert.Single(g.Edges, e => e.Kind == RoadKind.Ferry);
        // A climb over the pass: some road runs 40 m above the sea.
        Assert.Contains(g.Edges, e => e.Kind == RoadKind.Road && e.CentreLine.Max(p => p.Y) > 40f);

        HeightFieldCollider ground = w.Places.Ground;
        foreach (RoadEdge e in g.Edges)
        {
            if (e.Kind != RoadKind.Road) continue;
            for (int i = 0; i < e.CentreLine.Length; i++)
            {
                Vector3 p = e.CentreLine[i];
                // Where roads meet, the junction's own patch lies over them.
                if (MathF.Min(e.AlongAt(i), e.Length - e.AlongAt(i)) < e.HalfWidth + 8f) continue;
                Assert.True(ground.TryGetHeight(p.X, p.Z, out float h));
                Assert.True(MathF.Abs(h - p.Y) < 0.03f, $"road {e.Id} at ({p.X:F0}, {p.Z:F0}): the ground is {h - p.Y:F2} m off the road");
            }
        }
    }

    /// <summary>
    /// Seen from above (the minimap) each road chunk put up draws a ribbon of its two edges instead, a small part of its
    /// triangles: every point of the road lies under the ribbon, and the ribbon over it, so the map's ground cannot
    /// rise through it more than through the road itself. Kerbs are left off the maps.
    /// </summary>
    [Fact]
    public void From_above_every_road_is_a_light_ribbon_over_the_road_and_kerbs_are_left_off()
    {
        int roads = 0, kerbs = 0;
        float worstOutside = 0f, worstBelow = 0f;
        string worstAt = "";
        foreach (Renderer r in w.Engine.FindAll<Renderer>(includeInactive: true))
        {
            string name = r.Owner.Name;
            if (!name.StartsWith("Jalan ", StringComparison.Ordinal) && !name.StartsWith("Trotoar ", StringComparison.Ordinal)) continue;
            Assert.True(r.FarMesh != null && float.IsPositiveInfinity(r.FarDistance), $"{name} has no mesh of its own for the maps");
            if (name.StartsWith("Trotoar ", StringComparison.Ordinal))
            {
                Assert.Equal(0, r.FarMesh.TriangleCount);
                kerbs++;
                continue;
            }
            roads++;
            Mesh road = r.Mesh!, ribbon = r.FarMesh;
            Assert.True(ribbon.TriangleCount * 8 <= road.TriangleCount, $"{name}: {ribbon.TriangleCount} triangles on the map for {road.TriangleCount} on the road");
            foreach (Vector3 p in road.Positions)
            {
                (float outside, float below) = Under(ribbon, p);
                if (outside > worstOutside || below > worstBelow) worstAt = $"{name} at ({p.X:F1}, {p.Y:F1}, {p.Z:F1})";
                worstOutside = MathF.Max(worstOutside, outside);
                worstBelow = MathF.Max(worstBelow, below);
            }
        }
        // The tiles round the start, put up as the bus stands there: the start town's roads and kerbs.
        Assert.True(roads > 0, "no road chunks round the start");
        Assert.True(kerbs > 0, "no kerbs in the towns");
        Assert.True(worstOutside < 0.35f, $"the road reaches {worstOutside:F2} m past its map ribbon, {worstAt}");
        Assert.True(worstBelow < 0.05f, $"the map ribbon lies {worstBelow:F2} m under the road, {worstAt}");
    }

    // How far (across, metres) a point lies outside the ribbon, and how far under the point the ribbon's surface is
    // (negative: above), from the nearest of its triangles.
    private static (float Outside, float Below) Under(Mesh ribbon, Vector3 p)
    {
        Vector3[] v = ribbon.Positions;
        int[] idx = ribbon.Indices;
        float bestOut = float.MaxValue, below = 0f;
        for (int k = 0; k < idx.Length; k += 3)
        {
            Vector3 a = v[idx[k]], b = v[idx[k + 1]], c = v[idx[k + 2]];
            if (MathF.Abs(a.X - p.X) > 40f || MathF.Abs(a.Z - p.Z) > 40f) continue;
            // Barycentric weights in the ground plane.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-6f) continue;
            float wa = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Z - c.Z)) / d;
            float wb = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Z - c.Z)) / d;
            float wc = 1f - wa - wb;
            bool inside = wa >= 0f && wb >= 0f && wc >= 0f;
            float outside = inside ? 0f : MathF.Min(Apart(p, a, b), MathF.Min(Apart(p, b, c), Apart(p, c, a)));
            if (outside >= bestOut) continue;
            bestOut = outside;
            below = p.Y - (wa * a.Y + wb * b.Y + wc * c.Y);
        }
        return (bestOut, below);
    }

    // Distance in the ground plane from a point to a segment.
    private static float Apart(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector2 q = new(p.X, p.Z), s = new(a.X, a.Z), e = new(b.X, b.Z);
        Vector2 d = e - s;
        float t = d.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(q - s, d) / d.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(q, s + d * t);
    }

    /// <summary>The wheels find sand on the beaches, asphalt on the roads and grass on the land between.</summary>
    [Fact]
    public void Off_the_road_the_wheels_find_sand_at_the_sea_and_grass_inland()
    {
        HeightFieldCollider ground = w.Places.Ground;
        Vector3 o = ground.Origin;
        float sea = w.Places.Layout.Shape.SeaLevel;
        int sand = 0, grass = 0;
        for (int z = 0; z < ground.Rows; z += 7)
        {
            for (int x = 0; x < ground.Columns; x += 7)
            {
                float px = o.X + x * ground.CellSize, pz = o.Z + z * ground.CellSize;
                if (!ground.TryGetHeight(px, pz, out float h) || h < sea - 0.4f) continue;
                SurfaceMaterial s = ground.SurfaceAt(px, pz);
                if (s == WorldBuilder.Sand) sand++;
                else if (s == WorldBuilder.Grass) grass++;
                // The beach lies low: nothing a few metres up the hills is sand.
                if (h > sea + 5f) Assert.NotSame(WorldBuilder.Sand, s);
            }
        }
        Assert.True(sand > 50 && grass > 10 * sand, $"{sand} samples of sand, {grass} of grass");
    }

    [Fact]
    public void The_ground_is_a_grid_of_terrain_tiles_made_around_the_bus_and_the_menu_map_agrees_with_the_world()
    {
        var tiles = new List<Terrain>();
        w.Engine.ActiveScene.Walk(o => { if (o.GetComponent<Terrain>() is { DrawHeightField: true } t) tiles.Add(t); });
        WorldStreamer streamer = w.Engine.FindFirst<WorldStreamer>()!;
        Assert.True(tiles.Count >= 9 && tiles.Count < streamer.TilesX * streamer.TilesZ, $"{tiles.Count} terrain tiles of {streamer.TilesX * streamer.TilesZ}");
        // Every tile in sight of the bus has its ground (or is open sea), from the first frame.
        Vector3 bus = w.Engine.FindWithTag(Tags.Player)!.Position;
        for (int tz = 0; tz < streamer.TilesZ; tz++)
            for (int tx = 0; tx < streamer.TilesX; tx++)
            {
                Vector3 m = streamer.MiddleOf(tx, tz);
                if (Vector2.Distance(new Vector2(m.X, m.Z), new Vector2(bus.X, bus.Z)) < streamer.SightRadius - 230f) Assert.True(streamer.IsBuilt(tx, tz), $"tile {tx},{tz} in sight has no ground");
            }
        // The wheels' ground: the blocks under the bodies, not the whole world.
        (int bx, int bz) = streamer.TileAt(bus);
        Assert.True(w.Places.Ground.IsStreamed && w.Places.Ground.HoldsBlock(bx, bz));
        Assert.InRange(w.Places.Ground.HeldBlockCount, 1, streamer.TilesX * streamer.TilesZ / 2);

        WorldMap map = w.Places.Layout.Map;
        float width = map.Terrain!.Size[0], length = map.Terrain.Size[1];
        for (int i = 0; i < 7; i++)
        {
            (string name, Vector3 c) = w.Places.TownCentres.Single(t => t.Name == Destinations.All[i].Name);
            Assert.Equal(Destinations.All[i].MapX, c.X / width, 0.02f);
            Assert.Equal(Destinations.All[i].MapY, 1f - c.Z / length, 0.02f);
            Assert.Equal(name, map.Finishes[i].Town);
        }
    }

    [Fact]
    public void The_bus_starts_at_the_depot_in_the_start_town_with_the_chosen_finish_active_and_the_chosen_traffic_group_on()
    {
        SceneObject bus = w.Engine.FindWithTag(Tags.Player)!;
        Assert.True(Vector3.Distance(bus.Position with { Y = 0f }, w.Places.StartPosition with { Y = 0f }) < 1.5f);
        Vector3 depot = w.Places.Depots[0].Position;
        Assert.True(Vector3.Distance(bus.Position, depot) < 250f, $"the bus is {Vector3.Distance(bus.Position, depot):F0} m from the start depot");
        GameManager gm = w.Engine.FindFirst<GameManager>()!;
        Assert.True(gm.FinishSatu!.ActiveSelf);
        Assert.True(gm.TrafficMedium!.ActiveSelf);
        Assert.False(gm.TrafficLow!.ActiveSelf || gm.TrafficHight!.ActiveSelf);
        Assert.Equal(0, w.Log.Count(LogLevel.Error, ""));
    }
}
