using System.Numerics;
using SopirNusantara.Content.Rail;
using SopirNusantara.Content.Sea;
using SopirNusantara.Content.Signals;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// What the world gets once the driving screen exists: at every level crossing a shuttle train on the world's own
/// rails with barriers, lamps and bell; at every signalled junction the signals of its four main approaches; and
/// the sea zones over all the water, which show the failure panel. The ferry's landings and its way across stay
/// out of the sea zones, so the ferry can carry the bus. Everything hangs under the tile it stands on.
/// </summary>
public static class WorldRail
{
    public const float TrainSpeed = 12f;
    public const int TrainCarriages = 1;

    /// <summary>Seconds a train stands at an end of its run; each crossing's train waits a little longer at its start, so they run out of step.</summary>
    public const float TrainWait = 10f;

    /// <summary>Size of the squares the water is found in before they are merged into sea zones.</summary>
    public const float SeaCell = 80f;

    /// <summary>How far the sea zones keep from a ferry landing and from the ferry's way across.</summary>
    public const float LandingClearance = 100f, FerryClearance = 50f;

    /// <summary>How deep below the surface the sea zones reach: any bus falling in passes through them.</summary>
    public const float ZoneDepth = 6f;

    /// <summary>One level crossing with its own train: where it is, the track's way, how much of the track the road covers.</summary>
    public sealed record RailCrossing(CrossingBuilder.Crossing Crossing, SceneObject Train, Vector3 At, Vector3 RailForward, float RoadSpan, float TrainLength);

    public sealed record Built(List<RailCrossing> Crossings, List<Perempatan> Signals, SceneObject? Sea, List<(Vector2 Min, Vector2 Max)> SeaAreas);

    public static Built Build(WorldBuilder world, SceneObject panelFailed, SceneObject panelKontrol)
    {
        WorldPlaces places = world.Places;
        var crossings = new List<RailCrossing>();
        if (places.Railway.Count >= 2)
        {
            for (int i = 0; i < places.LevelCrossings.Count; i++) crossings.Add(Crossing(world, places.LevelCrossings[i], i, panelFailed, panelKontrol));
        }
        var signals = new List<Perempatan>();
        foreach (WorldMap.SignalData s in places.Layout.Map.Signals)
        {
            if (Signals(world, s.Node) is { } p) signals.Add(p);
        }
        List<(Vector2 Min, Vector2 Max)> areas = SeaAreas(world);
        SceneObject? sea = null;
        if (areas.Count > 0)
        {
            float level = places.Layout.Shape.SeaLevel;
            sea = SeaBuilder.Build(places.Owner, [.. areas], level, level - ZoneDepth, panelFailed, panelKontrol, drawSurface: false);
            sea.Name = "SensorLaut";
        }
        return new Built(crossings, signals, sea, areas);
    }

    // ----- level crossings -----

    private static RailCrossing Crossing(WorldBuilder world, Vector3 at, int index, SceneObject panelFailed, SceneObject panelKontrol)
    {
        WorldPlaces places = world.Places;
        List<Vector3> rail = places.Railway;
        (float sAt, Vector3 railForward) = AlongRail(rail, at);
        if (!places.Layout.Graph.TryNearest(at.X, at.Z, 20f, out RoadPoint road)) throw new InvalidOperationException($"the level crossing at {at} has no road");
        float roadWidth = road.Edge.HalfWidth * 2f;
        // A skew road covers more of the track than its width.
        float sin = MathF.Max(0.2f, MathF.Abs(railForward.X * road.Direction.Z - railForward.Z * road.Direction.X));
        float span = roadWidth / sin;
        float length = TrainBuilder.LengthOf(TrainCarriages);
        float zones = CrossingBuilder.ZoneDistanceFor(length, span);
        float turn = zones + length / 2f + 5f;

        SceneObject tile = world.TileAt(at.X, at.Z);
        float Ground(Vector3 p) => world.GroundHeight(p.X, p.Z);
        var centre = at with { Y = Ground(at) + 0.02f };
        CrossingBuilder.Crossing crossing = CrossingBuilder.Build(tile, centre, railForward, roadWidth, zones, road.Direction, Ground);
        RailsAcrossRoad(world, crossing.Group, centre, railForward, span / 2f + 2f);

        // The train's run: from one turning point to the other over the crossing, along the rails on the ground.
        float railLength = RailLength(rail);
        var points = new List<Vector3>();
        float from = MathF.Max(0f, sAt - turn), to = MathF.Min(railLength, sAt + turn);
        for (float s = from; s < to; s += 10f) points.Add(OnRail(world, rail, s));
        points.Add(OnRail(world, rail, to));
        WaypointsHolder route = RailwayBuilder.Route(tile, points, "JalurKereta " + (index + 1));
        route.waypoints[0].delay = TrainWait + 4f * index;
        route.waypoints[^1].delay = TrainWait;
        SceneObject train = TrainBuilder.Build(tile, route, TrainSpeed, TrainCarriages);
        TrainBuilder.EndsDriveOnStrike(train, panelFailed, panelKontrol);
        TrainAlign align = train.GetComponent<TrainAlign>()!;
        align.Slope = route;
        align.SlopeHalfSpan = length * 0.4f;
        return new RailCrossing(crossing, train, centre, railForward, span, length);
    }

    // The world's track bed runs under the road's surface: the two rails show across the paving, set into it.
    private static void RailsAcrossRoad(WorldBuilder world, SceneObject group, Vector3 centre, Vector3 forward, float reach)
    {
        var side = new Vector3(forward.Z, 0f, -forward.X);
        foreach (float offset in (ReadOnlySpan<float>)[-RailwayBuilder.Gauge / 2f, RailwayBuilder.Gauge / 2f])
        {
            var line = new List<Vector3>();
            for (float s = -reach; s <= reach + 0.01f; s += 1f)
            {
                Vector3 p = centre + forward * s + side * offset;
                line.Add(p with { Y = world.GroundHeight(p.X, p.Z) + WorldBuilder.RoadLift + 0.015f });
            }
            SceneObject rail = group.AddChild("RelJalan");
            rail.Position = Vector3.Zero;
            rail.Rotation = Quaternion.Identity;
            rail.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Ribbon(line, 0.09f, 4f, 0f, null, "rel jalan");
            rail.AddComponent<Renderer>().SharedMaterial = RailParts.Steel;
        }
    }

    /// <summary>How far along the line the point nearest p lies, and the line's heading there.</summary>
    public static (float Along, Vector3 Forward) AlongRail(IReadOnlyList<Vector3> rail, Vector3 p)
    {
        float best = float.MaxValue, along = 0f, s = 0f;
        Vector3 forward = Vector3.UnitZ;
        for (int i = 0; i + 1 < rail.Count; i++)
        {
            Vector2 a = new(rail[i].X, rail[i].Z), b = new(rail[i + 1].X, rail[i + 1].Z), q = new(p.X, p.Z);
            Vector2 ab = b - a;
            float len = ab.Length();
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / (len * len), 0f, 1f);
            float d = Vector2.DistanceSquared(q, a + ab * t);
            if (d < best)
            {
                best = d;
                along = s + t * len;
                forward = new Vector3(ab.X / len, 0f, ab.Y / len);
            }
            s += len;
        }
        return (along, forward);
    }

    private static float RailLength(IReadOnlyList<Vector3> rail)
    {
        float s = 0f;
        for (int i = 0; i + 1 < rail.Count; i++) s += Vector2.Distance(new(rail[i].X, rail[i].Z), new(rail[i + 1].X, rail[i + 1].Z));
        return s;
    }

    // The point s metres along the line, a little below the ground so the wheels sit on the drawn rails.
    private static Vector3 OnRail(WorldBuilder world, IReadOnlyList<Vector3> rail, float s)
    {
        for (int i = 0; i + 1 < rail.Count; i++)
        {
            Vector2 a = new(rail[i].X, rail[i].Z), b = new(rail[i + 1].X, rail[i + 1].Z);
            float len = Vector2.Distance(a, b);
            if (s <= len || i + 2 == rail.Count)
            {
                Vector2 q = Vector2.Lerp(a, b, Math.Clamp(s / len, 0f, 1f));
                return new Vector3(q.X, world.GroundHeight(q.X, q.Y) - 0.15f, q.Y);
            }
            s -= len;
        }
        return rail[0];
    }

    // ----- signals -----

    private static Perempatan? Signals(WorldBuilder world, string nodeId)
    {
        WorldLayout layout = world.Places.Layout;
        RoadGraph g = layout.Graph;
        int node = layout.NodeIndex(nodeId);
        Vector3 centre = g.NodePosition(node);
        int[] degree = new int[g.NodeCount];
        foreach (RoadEdge e in g.Edges) { degree[e.From]++; degree[e.To]++; }
        // The four main approaches: roads that lead on before dead-end streets, longer before shorter.
        var approaches = new List<RoadEdge>();
        foreach (RoadEdge e in g.Edges)
        {
            if (e.Kind == RoadKind.Road && (e.From == node || e.To == node) && e.From != e.To) approaches.Add(e);
        }
        if (approaches.Count < 4)
        {
            world.Places.Log.Warning($"junction {nodeId} has {approaches.Count} roads, too few for its four signals");
            return null;
        }
        approaches.Sort((a, b) =>
        {
            bool aOn = degree[a.From == node ? a.To : a.From] > 1, bOn = degree[b.From == node ? b.To : b.From] > 1;
            return aOn != bOn ? (aOn ? -1 : 1) : b.Length.CompareTo(a.Length);
        });
        approaches.RemoveRange(4, approaches.Count - 4);

        var poles = new (Vector3 At, Vector3 Heading, float Bearing)[4];
        for (int n = 0; n < 4; n++)
        {
            RoadEdge e = approaches[n];
            bool outFrom = e.From == node;
            // Back along the road until the pole stands clear of every road's paving and the junction's patch.
            Vector3 at = default, heading = default;
            for (float back = e.HalfWidth + 6f; back < 45f; back += 1f)
            {
                (Vector3 p, Vector3 d) = e.Sample(outFrom ? back : e.Length - back);
                heading = outFrom ? -d : d;
                at = p + new Vector3(-heading.Z, 0f, heading.X) * (e.HalfWidth + 0.7f);
                if (!g.TryNearest(at.X, at.Z, 20f, out RoadPoint rp) || rp.Distance - rp.Edge.HalfWidth > 0.5f) break;
            }
            at.Y = world.GroundHeight(at.X, at.Z);
            poles[n] = (at, heading, MathF.Atan2(-heading.X, -heading.Z));
        }
        // Green goes round the junction in turn.
        Array.Sort(poles, (a, b) => a.Bearing.CompareTo(b.Bearing));
        Span<(Vector3 At, Vector3 Heading)> heads = stackalloc (Vector3, Vector3)[4];
        for (int n = 0; n < 4; n++) heads[n] = (poles[n].At, poles[n].Heading);
        return SignalBuilder.Build(world.TileAt(centre.X, centre.Z), centre, heads);
    }

    // ----- the sea -----

    /// <summary>
    /// The water of the world as rectangles (x and z ranges): every square of <see cref="SeaCell"/> with ground under
    /// the water, merged along rows and then between rows, less the squares near the ferry's landings and its way.
    /// The zones reach only a little under the surface, so where one overlaps the shore nothing on land is in it.
    /// </summary>
    public static List<(Vector2 Min, Vector2 Max)> SeaAreas(WorldBuilder world)
    {
        WorldPlaces places = world.Places;
        WorldMap.TerrainData t = places.Layout.Map.Terrain!;
        var origin = new Vector2(t.Origin[0], t.Origin[1]);
        int nx = (int)MathF.Ceiling(t.Size[0] / SeaCell), nz = (int)MathF.Ceiling(t.Size[1] / SeaCell);
        bool[,] wet = WetCells(world, origin, nx, nz);

        // Runs along each row, then runs of the same extent in neighbouring rows into one rectangle.
        var areas = new List<(Vector2 Min, Vector2 Max)>();
        var open = new Dictionary<(int, int), int>();
        for (int j = 0; j < nz; j++)
        {
            var next = new Dictionary<(int, int), int>();
            for (int i = 0; i < nx; i++)
            {
                if (!wet[i, j]) continue;
                int i0 = i;
                while (i + 1 < nx && wet[i + 1, j]) i++;
                Vector2 max = origin + new Vector2(i + 1, j + 1) * SeaCell;
                if (open.TryGetValue((i0, i), out int k))
                {
                    areas[k] = (areas[k].Min, max);
                    next[(i0, i)] = k;
                }
                else
                {
                    next[(i0, i)] = areas.Count;
                    areas.Add((origin + new Vector2(i0, j) * SeaCell, max));
                }
            }
            open = next;
        }
        return areas;
    }

    /// <summary>
    /// Which squares have ground under the water anywhere on an 8 m lattice, away from the ferry. This reads the
    /// ground of the whole world, tile by tile: rows of tiles on all cores at once, each tile's squares together so
    /// its ground is computed about once; every square's answer depends on the ground alone, not on the order.
    /// </summary>
    internal static bool[,] WetCells(WorldBuilder world, Vector2 origin, int nx, int nz)
    {
        WorldPlaces places = world.Places;
        float level = places.Layout.Shape.SeaLevel;
        var ferry = new FerryClear(places);
        var wet = new bool[nx, nz];
        WorldGround g = world.Grid;
        float tileSize = g.TileCells * g.Cell;
        // The squares whose lower edge lies in each row of tiles.
        var bands = new List<int>[g.TilesZ];
        for (int b = 0; b < bands.Length; b++) bands[b] = [];
        for (int j = 0; j < nz; j++) bands[Math.Clamp((int)MathF.Floor((origin.Y + j * SeaCell - g.Origin.Y) / tileSize), 0, g.TilesZ - 1)].Add(j);
        int keep = g.Keep;
        // A row of tiles and the next one for every core, so a tile's neighbour is still there when its edge is read.
        g.Keep = Math.Max(keep, g.TilesX * (Environment.ProcessorCount + 3));
        try
        {
            HeightFieldCollider field = world.Ground;
            float outside = level + places.Layout.Map.Terrain!.SeaDepth;
            Parallel.For(0, bands.Length, b =>
            {
                List<int> rows = bands[b];
                if (rows.Count == 0) return;
                // This row of tiles and the next, read once each.
                var blocks = new Dictionary<int, float[]>();
                for (int i = 0; i < nx; i++)
                {
                    foreach (int j in rows)
                    {
                        Vector2 min = origin + new Vector2(i, j) * SeaCell, max = min + new Vector2(SeaCell);
                        if (ferry.Near(min, max)) continue;
                        bool w = false;
                        for (float z = min.Y; z <= max.Y && !w; z += 8f)
                            for (float x = min.X; x <= max.X && !w; x += 8f)
                                w = (field.TryGetHeight(x, z, blocks, out float h) ? h : outside) < level;
                        wet[i, j] = w;
                    }
                }
            });
        }
        finally
        {
            g.Keep = keep;
        }
        return wet;
    }

    // The ferry's landings and the points along its ways, 10 m apart, with the box round them all: a square farther
    // than either clearance from that box is clear without looking at each point.
    private sealed class FerryClear
    {
        private readonly List<Vector2> _landings = [], _way = [];
        private readonly Vector2 _low = new(float.MaxValue), _high = new(float.MinValue);

        public FerryClear(WorldPlaces places)
        {
            foreach (SceneObject l in places.FerryLandings) _landings.Add(new Vector2(l.Position.X, l.Position.Z));
            foreach (List<Vector3> route in places.FerryRoutes)
            {
                for (int i = 0; i + 1 < route.Count; i++)
                {
                    Vector2 a = new(route[i].X, route[i].Z), b = new(route[i + 1].X, route[i + 1].Z);
                    float len = Vector2.Distance(a, b);
                    for (float s = 0f; s <= len; s += 10f) _way.Add(Vector2.Lerp(a, b, s / len));
                }
            }
            foreach (Vector2 p in _landings.Concat(_way))
            {
                _low = Vector2.Min(_low, p);
                _high = Vector2.Max(_high, p);
            }
        }

        public bool Near(Vector2 min, Vector2 max)
        {
            if (_landings.Count + _way.Count == 0) return false;
            // The gap between the square and the box, a metre short for rounding.
            float gx = MathF.Max(MathF.Max(_low.X - max.X, min.X - _high.X), 0f), gz = MathF.Max(MathF.Max(_low.Y - max.Y, min.Y - _high.Y), 0f);
            if (MathF.Sqrt(gx * gx + gz * gz) > MathF.Max(LandingClearance, FerryClearance) + 1f) return false;
            foreach (Vector2 l in _landings) if (FromBox(l, min, max) < LandingClearance) return true;
            foreach (Vector2 p in _way) if (FromBox(p, min, max) < FerryClearance) return true;
            return false;
        }
    }

    private static float FromBox(Vector2 p, Vector2 min, Vector2 max)
    {
        float dx = MathF.Max(MathF.Max(min.X - p.X, p.X - max.X), 0f), dz = MathF.Max(MathF.Max(min.Y - p.Y, p.Y - max.Y), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
