using System.Numerics;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The roadside stage, placed by rule from the road graph and the towns so it dresses any world: a petrol station
/// on a main road just outside each town, a market near each town's centre and a school further out, power poles
/// with sagging wires along every road, and kilometre posts on the country roads naming the town ahead. Runs after
/// the towns, stops and lamps, keeps off whatever they took, and hangs everything under the tile it stands on.
/// </summary>
public static class WorldRoadside
{
    /// <summary>Roads this fast or faster are main roads, where the petrol stations stand.</summary>
    public const float MainRoadKmh = 60f;

    /// <summary>Power poles stand this far apart along a road, and this far outside its paved edge, m.</summary>
    public const float PoleSpacing = 40f, PoleSetback = 2.6f;

    /// <summary>Kilometre posts stand this far outside the paved edge, m.</summary>
    public const float PostSetback = 0.9f;

    // Beyond these the small things are not drawn.
    private const float WireDrawDistance = 110f, PoleDrawDistance = 400f, PostDrawDistance = 140f;

    internal static void Build(Scene scene, WorldBuilder world)
    {
        var names = new List<string>();
        foreach (WorldMap.TownData t in world.Layout.Map.Towns) names.Add(t.Name);
        var props = new RoadsideProps(names);
        BuildStations(scene, world, props);
        for (int i = 0; i < world.Layout.Map.Towns.Count; i++) BuildTownPlaces(scene, world, props, world.Layout.Map.Towns[i]);
        var poles = BuildPowerLines(scene, world, props);
        BuildKilometrePosts(scene, world, props, poles);
    }

    private static Material[] Materials(WorldBuilder world, RoadsideProps props) => [world.Props.Lit, world.Props.Glow, props.Boards];

    // A place beside a road at sample i of an edge, side +1 on the edge's left, its front (−z) towards the road.
    private static (Vector3 At, float Yaw) Beside(RoadEdge e, int i, float side, float setback)
    {
        Vector3 d = WorldBuilder.Direction(e, i);
        var away = new Vector3(-d.Z, 0f, d.X) * side;
        Vector3 p = e.CentreLine[i] + away * (e.HalfWidth + setback);
        return (p, MathF.Atan2(away.X, away.Z) * GameMath.Rad2Deg);
    }

    private static Vector3 Local(Vector3 at, float yaw, Vector3 local) =>
        at + Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * GameMath.Deg2Rad));

    // The footprint (x0..x1 across, z0..z1 front to back) is clear of roads and everything built, above the sea, and
    // flat within maxRise; gives the highest ground under it.
    private static bool Clear(WorldBuilder world, Vector3 at, float yaw, Vector4 footprint, float maxRise, out float top)
    {
        float lo = float.MaxValue;
        top = float.MinValue;
        for (float z = footprint.Z; z <= footprint.W + 0.01f; z += 3f)
        {
            for (float x = footprint.X; x <= footprint.Y + 0.01f; x += 3f)
            {
                Vector3 p = Local(at, yaw, new Vector3(x, 0f, z));
                if (!world.Free(p.X, p.Z, 1.2f)) return false;
                float h = world.GroundHeight(p.X, p.Z);
                lo = MathF.Min(lo, h);
                top = MathF.Max(top, h);
            }
        }
        return lo > world.Layout.Shape.SeaLevel + 1f && top - lo <= maxRise;
    }

    private static void BuildStations(Scene scene, WorldBuilder world, RoadsideProps props)
    {
        var stations = new List<Vector3>();
        var footprint = new Vector4(-12f, 12f, -5.5f, 10f);
        foreach (WorldMap.TownData town in world.Layout.Map.Towns)
        {
            var centre = new Vector2(town.Centre![0], town.Centre[1]);
            // Candidates on the main roads leaving the town, the nearest to just past its edge first.
            var candidates = new List<(float Score, RoadEdge Edge, int I)>();
            foreach (RoadEdge e in world.Layout.Graph.Edges)
            {
                if (e.Kind != RoadKind.Road || e.SpeedKmh < MainRoadKmh) continue;
                for (int i = 0; i < e.CentreLine.Length; i++)
                {
                    float d = Vector2.Distance(new Vector2(e.CentreLine[i].X, e.CentreLine[i].Z), centre) - town.Radius;
                    if (d > 20f && d < 450f) candidates.Add((MathF.Abs(d - 70f), e, i));
                }
            }
            candidates.Sort((a, b) => a.Score.CompareTo(b.Score));
            foreach (var (_, e, i) in candidates)
            {
                bool placed = false;
                foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    var (at, yaw) = Beside(e, i, side, 8.5f);
                    if (world.InTown(at.X, at.Z, 0f) || Near(stations, at, 1500f)) continue;
                    if (!Clear(world, at, yaw, footprint, 0.6f, out float top)) continue;
                    at.Y = top - RoadsideProps.ForecourtTop + 0.04f;
                    PlaceStation(scene, world, props, at, yaw);
                    stations.Add(at);
                    placed = true;
                    break;
                }
                if (placed) break;
            }
        }
    }

    private static void PlaceStation(Scene scene, WorldBuilder world, RoadsideProps props, Vector3 at, float yaw)
    {
        SceneObject s = world.Place(scene, "SPBU", props.Station, at, yaw);
        Renderer r = s.GetComponent<Renderer>()!;
        r.SharedMaterials = Materials(world, props);
        r.FarMesh = props.FarStation;
        r.FarDistance = WorldProps.BuildingFarDistance;
        // The columns, the shop and the totem are solid; the forecourt is driven over on the ground beneath it.
        foreach (float x in (ReadOnlySpan<float>)[-4.6f, 4.6f])
            foreach (float z in (ReadOnlySpan<float>)[-0.2f, 4.4f]) Solid(s, new Vector3(x, 2.8f, z), new Vector3(0.45f, 5.6f, 0.45f));
        Solid(s, new Vector3(0f, 1.8f, 8f), new Vector3(10f, 3.6f, 4.4f));
        Solid(s, new Vector3(-10.5f, 3f, -6.5f), new Vector3(0.5f, 6f, 0.5f));
        foreach (Vector3 spot in RoadsideProps.PumpSpots)
        {
            SceneObject pump = s.AddChild("Pompa");
            pump.Tag = Tags.PompaBensin;
            pump.LocalPosition = spot + new Vector3(0f, RoadsideProps.ForecourtTop, 0f);
            pump.AddComponent<MeshFilter>().SharedMesh = props.Pump;
            pump.AddComponent<Renderer>().SharedMaterials = [world.Props.Lit, world.Props.Glow];
            pump.AddComponent<BlockCollider>().Size = RoadsideProps.PumpSize;
            pump.GetComponent<BlockCollider>()!.Center = new Vector3(0f, RoadsideProps.PumpSize.Y / 2f, 0f);
            world.Places.FuelPumps.Add(pump);
        }
        // Under the canopy at night: the lit panels and a wide light over the forecourt, on the lamps' hours.
        SceneObject lamp = s.AddChild("LampuSPBU");
        SceneObject shape = lamp.AddChild("Cahaya");
        SceneObject light = shape.AddChild("Sorot");
        light.LocalPosition = new Vector3(0f, 5.3f, 2.1f);
        light.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        SceneParts.Spot(light, new Vector3(0.95f, 0.97f, 1f), 3f, 16f, 150f);
        shape.SetActive(false);
        lamp.AddComponent<LampuKota>().Shape = shape;
        world.Occupy(at.X, at.Z, RoadsideProps.StationPlot);
        Vector3 back = Local(at, yaw, new Vector3(0f, 0f, 6f));
        world.Occupy(back.X, back.Z, 6f);
    }

    private static void Solid(SceneObject parent, Vector3 centre, Vector3 size)
    {
        SceneObject o = parent.AddChild("Padat");
        o.LocalPosition = centre;
        o.AddComponent<BlockCollider>().Size = size;
    }

    private static bool Near(List<Vector3> points, Vector3 p, float distance)
    {
        foreach (Vector3 q in points) if (Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(p.X, p.Z)) < distance) return true;
        return false;
    }

    // The market near the centre, the school about halfway out, each on the first clear lot along the town's roads.
    private static void BuildTownPlaces(Scene scene, WorldBuilder world, RoadsideProps props, WorldMap.TownData town)
    {
        var centre = new Vector2(town.Centre![0], town.Centre[1]);
        foreach (var (mesh, far, plot, solid, prefer, name) in (ReadOnlySpan<(Mesh, Mesh, float, Vector3, float, string)>)[
            (props.Market, props.FarMarket, RoadsideProps.MarketPlot, new Vector3(17.6f, 4f, 11.6f), 0f, "Pasar"),
            (props.School, props.FarSchool, RoadsideProps.SchoolPlot, new Vector3(20.4f, 4f, 10.4f), 0.55f, "Sekolah")])
        {
            var lots = new List<(float Score, RoadEdge Edge, int I)>();
            foreach (RoadEdge e in world.Layout.Graph.Edges)
            {
                if (e.Kind != RoadKind.Road) continue;
                for (int i = 0; i < e.CentreLine.Length; i += 2)
                {
                    float d = Vector2.Distance(new Vector2(e.CentreLine[i].X, e.CentreLine[i].Z), centre);
                    if (d > 25f && d < town.Radius * 0.85f) lots.Add((MathF.Abs(d - town.Radius * prefer), e, i));
                }
            }
            lots.Sort((a, b) => a.Score.CompareTo(b.Score));
            foreach (var (_, e, i) in lots)
            {
                bool placed = false;
                foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
                {
                    var (at, yaw) = Beside(e, i, side, plot + 2f);
                    if (!world.Free(at.X, at.Z, plot)) continue;
                    if (!Clear(world, at, yaw, new Vector4(-plot * 0.7f, plot * 0.7f, -plot * 0.6f, plot * 0.6f), 1.6f, out float top)) continue;
                    at.Y = top - 0.1f;
                    SceneObject b = world.Place(scene, name, mesh, at, yaw);
                    Renderer look = b.GetComponent<Renderer>()!;
                    look.SharedMaterials = Materials(world, props);
                    look.FarMesh = far;
                    look.FarDistance = WorldProps.BuildingFarDistance;
                    BlockCollider col = b.AddComponent<BlockCollider>();
                    col.Size = solid;
                    col.Center = new Vector3(0f, solid.Y / 2f, name == "Sekolah" ? 2.5f : 0f);
                    world.Occupy(at.X, at.Z, plot);
                    placed = true;
                    break;
                }
                if (placed) break;
            }
        }
    }

    // Poles on the right of each road's drawn direction; wires between neighbours, a few spans to a mesh.
    private static List<Vector3> BuildPowerLines(Scene scene, WorldBuilder world, RoadsideProps props)
    {
        var poles = new List<Vector3>();
        var avoid = new List<Vector3>(world.Places.Lamps);
        avoid.AddRange(world.FlagSpots);
        foreach (RoadEdge e in world.Layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Road || e.Length < PoleSpacing) continue;
            var line = new List<(Vector3 Foot, float Yaw)?>();
            for (float along = PoleSpacing / 2f; along < e.Length - 8f; along += PoleSpacing)
            {
                (Vector3 p, Vector3 d) = e.Sample(along);
                var right = new Vector3(d.Z, 0f, -d.X);
                Vector3 foot = p + right * (e.HalfWidth + PoleSetback);
                bool ok = world.Free(foot.X, foot.Z, 0.3f) && !Near(avoid, foot, 2.5f);
                foot.Y = world.GroundHeight(foot.X, foot.Z);
                ok &= foot.Y > world.Layout.Shape.SeaLevel + 0.5f;
                if (!ok)
                {
                    line.Add(null);
                    continue;
                }
                float yaw = MathF.Atan2(d.X, d.Z) * GameMath.Rad2Deg;
                SceneObject pole = world.Place(scene, "Tiang listrik", props.Pole, foot, yaw);
                pole.GetComponent<Renderer>()!.DrawDistance = PoleDrawDistance;
                SceneParts.SolidPost(pole, Vector3.Zero, 0.16f, 9f);
                poles.Add(foot);
                line.Add((foot, yaw));
            }
            Wires(scene, world, line);
        }
        return poles;
    }

    private static void Wires(Scene scene, WorldBuilder world, List<(Vector3 Foot, float Yaw)?> line)
    {
        const int spansPerMesh = 3;
        var b = new MeshBuilder { Color = new Vector4(0.12f, 0.12f, 0.13f, 1f) };
        int spans = 0;
        Vector3 middle = Vector3.Zero;
        for (int k = 0; k + 1 < line.Count; k++)
        {
            if (line[k] is not { } a || line[k + 1] is not { } c) continue;
            foreach (Vector3 f in RoadsideProps.WireFixings)
            {
                Vector3 from = Local(a.Foot, a.Yaw, f), to = Local(c.Foot, c.Yaw, f);
                Wire(b, from, to, 0.25f + 0.012f * Vector3.Distance(from, to));
            }
            middle += (a.Foot + c.Foot) / 2f;
            if (++spans == spansPerMesh)
            {
                Flush(scene, world, b, middle / spans);
                b = new MeshBuilder { Color = b.Color };
                spans = 0;
                middle = Vector3.Zero;
            }
        }
        if (spans > 0) Flush(scene, world, b, middle / spans);
    }

    private static void Flush(Scene scene, WorldBuilder world, MeshBuilder b, Vector3 middle)
    {
        SceneObject o = world.DrawnInWorld(scene, "Kabel listrik", middle, b.ToMesh("kabel listrik"), world.Props.Lit);
        Renderer r = o.GetComponent<Renderer>()!;
        r.CastShadows = false;
        r.DrawDistance = WireDrawDistance;
    }

    /// <summary>The lowest point of a wire hanging between two fixings with the given sag, at t (0..1) along it.</summary>
    public static Vector3 WireAt(Vector3 from, Vector3 to, float sag, float t) => Vector3.Lerp(from, to, t) - new Vector3(0f, 4f * sag * t * (1f - t), 0f);

    // A wire as a thin three-sided tube hanging in a curve.
    private static void Wire(MeshBuilder b, Vector3 from, Vector3 to, float sag)
    {
        const int segments = 6;
        const float r = 0.025f;
        Vector3 along = Vector3.Normalize(to - from);
        Vector3 side = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY));
        ReadOnlySpan<Vector3> ring = [Vector3.UnitY * r, (-Vector3.UnitY * 0.5f + side * 0.866f) * r, (-Vector3.UnitY * 0.5f - side * 0.866f) * r];
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            Vector3 c = WireAt(from, to, sag, s / (float)segments);
            foreach (Vector3 o in ring) b.AddVertex(c + o, Vector3.Normalize(o), Vector2.Zero);
        }
        for (int s = 0; s < segments; s++)
        {
            for (int k = 0; k < 3; k++)
            {
                int i0 = first + s * 3 + k, i1 = first + s * 3 + (k + 1) % 3;
                Vector3 outward = Vector3.Normalize(ring[k] + ring[(k + 1) % 3]);
                b.AddQuad(i0, i1, i1 + 3, i0 + 3, outward);
            }
        }
    }

    // Every kilometre of country road, for each way along it: a post on that way's kerb side naming the town ahead.
    private static void BuildKilometrePosts(Scene scene, WorldBuilder world, RoadsideProps props, List<Vector3> poles)
    {
        RoadGraph graph = world.Layout.Graph;
        var towns = world.Layout.Map.Towns;
        if (towns.Count == 0) return;
        foreach (RoadEdge e in graph.Edges)
        {
            if (e.Kind != RoadKind.Road) continue;
            foreach (bool forward in (ReadOnlySpan<bool>)[true, false])
            {
                Vector3 end = graph.NodePosition(forward ? e.To : e.From);
                int town = NearestTown(towns, end);
                float beyond = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(towns[town].Centre![0], towns[town].Centre![1]));
                for (float k = 1000f; k < e.Length - 50f; k += 1000f)
                {
                    float along = forward ? k : e.Length - k;
                    (Vector3 p, Vector3 d) = e.Sample(along);
                    if (!forward) d = -d;
                    Vector3 left = new(-d.Z, 0f, d.X);
                    Vector3 at = p + left * (e.HalfWidth + PostSetback);
                    if (world.InTown(at.X, at.Z, 20f) || Near(poles, at, 1.5f)) continue;
                    if (graph.TryNearest(at.X, at.Z, 30f, out RoadPoint rp) && rp.Edge != e && rp.Distance < rp.Edge.HalfWidth + 1f) continue;
                    at.Y = world.GroundHeight(at.X, at.Z);
                    if (at.Y < world.Layout.Shape.SeaLevel + 0.3f) continue;
                    int km = (int)MathF.Round((e.Length - k + beyond) / 1000f);
                    float yaw = MathF.Atan2(d.X, d.Z) * GameMath.Rad2Deg;
                    SceneObject post = world.Place(scene, "Patok km", props.KilometrePost(town, km), at, yaw);
                    Renderer r = post.GetComponent<Renderer>()!;
                    r.SharedMaterials = Materials(world, props);
                    r.DrawDistance = PostDrawDistance;
                    r.CastShadows = false;
                    SceneParts.Breakaway(post, new Vector3(0.6f, 1.1f, 0.4f));
                    world.Places.KilometrePosts.Add((post, towns[town].Name, km));
                }
            }
        }
    }

    private static int NearestTown(IReadOnlyList<WorldMap.TownData> towns, Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < towns.Count; i++)
        {
            float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(towns[i].Centre![0], towns[i].Centre![1]));
            if (d < bestD) (best, bestD) = (i, d);
        }
        return best;
    }
}
