using System.Numerics;
using SopirNusantara.Content.Cargo;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The stage of the named places: the stops' shelters, the depots' places for the maps (their sheds and goods are
/// <see cref="WorldCargo"/>'s), the ferry landings with their ramps and bollards, and the seven finish markers, each
/// inactive until its destination is chosen, with a zone tagged "Finish" across the road.
/// </summary>
internal static class WorldStops
{
    private static (Vector3 At, float Yaw) BesideRoad(WorldBuilder world, float[] at)
    {
        Vector3 p = world.OnGround(at[0], at[1]);
        if (!world.Layout.Graph.TryNearest(at[0], at[1], 60f, out RoadPoint rp)) return (p, 0f);
        // Faces the road, its back to the land.
        Vector3 toRoad = rp.Point - p;
        return (p, MathF.Atan2(-toRoad.X, -toRoad.Z) * GameMath.Rad2Deg);
    }

    public static void BuildStops(Scene scene, WorldBuilder world)
    {
        var sign = new Material("halte", Shader.Unlit) { MainTexture = PaintedTextures.Label("HALTE", 0x1F5FAF) };
        foreach (WorldMap.PlaceData s in world.Layout.Map.Stops)
        {
            (Vector3 at, float yaw) = BesideRoad(world, s.At!);
            SceneObject o = world.Place(scene, s.Name, world.Props.Shelter, at, yaw);
            SceneParts.Drawn(o, "Papan", s_smallBoard, sign, new Vector3(2.9f, 2.6f, -0.6f));
            world.Occupy(at.X, at.Z, 3f);
            world.Places.Stops.Add(o);
        }
    }

    private static readonly Mesh s_smallBoard = MeshBuilder.Box(new Vector3(1.4f, 0.5f, 0.08f));

    /// <summary>Keeps the towns' houses and flag poles off the ground the depots' sheds will stand on.</summary>
    /// <remarks>Before the towns, so their houses leave the ground free.</remarks>
    public static void ReserveDepotGround(WorldBuilder world)
    {
        float radius = MathF.Sqrt(DepotBuilder.ShedDepth * DepotBuilder.ShedDepth / 4f + DepotBuilder.ShedHalfWidth * DepotBuilder.ShedHalfWidth);
        foreach (WorldMap.PlaceData d in world.Layout.Map.Depots)
        {
            if (!WorldCargo.Kerb(world.Layout, d, out _, out Vector3 across, out Vector3 kerb)) continue;
            Vector3 shed = kerb + across * (DepotBuilder.ShedDepth / 2f);
            world.Occupy(shed.X, shed.Z, radius);
        }
    }

    public static void BuildDepots(Scene scene, WorldBuilder world)
    {
        // Only the place, for the maps: its shed, goods and zone are the working depot's at the kerb (WorldCargo);
        // a building of its own here stood in that shed.
        foreach (WorldMap.PlaceData d in world.Layout.Map.Depots)
        {
            (Vector3 at, float yaw) = BesideRoad(world, d.At!);
            SceneObject o = scene.CreateObject(d.Name, world.TileAt(at.X, at.Z));
            o.Position = at with { Y = world.MinGround(at.X, at.Z, 8f) };
            o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * GameMath.Deg2Rad);
            world.Places.Depots.Add(o);
        }
    }

    public static void BuildLandings(Scene scene, WorldBuilder world)
    {
        foreach (WorldMap.FerryData ferry in world.Layout.Map.EveryFerry())
        {
            var route = new List<Vector3>(ferry.Route.Count);
            foreach (float[] p in ferry.Route) route.Add(new Vector3(p[0], world.Layout.Shape.SeaLevel, p[1]));
            world.Places.FerryRoutes.Add(route);
            if (world.Places.FerryRoute.Count == 0) world.Places.FerryRoute.AddRange(route);
            BuildLandings(scene, world, ferry);
        }
    }

    private static void BuildLandings(Scene scene, WorldBuilder world, WorldMap.FerryData ferry)
    {
        foreach (WorldMap.LandingData l in ferry.Landings)
        {
            int n = world.Layout.NodeIndex(l.Node);
            Vector3 at = world.Layout.Graph.NodePosition(n);
            RoadEdge? boat = null;
            foreach (RoadEdge e in world.Layout.Graph.Edges) if (e.Kind == RoadKind.Ferry && (e.From == n || e.To == n)) boat = e;
            Vector3 seaward = boat == null ? Vector3.UnitX
                : Vector3.Normalize(RoadEdge.Flat((boat.From == n ? boat.CentreLine[Math.Min(20, boat.CentreLine.Length - 1)] : boat.CentreLine[Math.Max(0, boat.CentreLine.Length - 21)]) - at));
            float yaw = MathF.Atan2(seaward.X, seaward.Z) * GameMath.Rad2Deg;
            // A concrete ramp from the road down into the water, with bollards.
            SceneObject ramp = scene.CreateObject(l.Name, world.TileAt(at.X, at.Z));
            ramp.Position = at + seaward * 14f + new Vector3(0f, -0.9f, 0f);
            ramp.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * GameMath.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 5f * GameMath.Deg2Rad);
            var pb = new PropBuilder().Box(Vector3.Zero, new Vector3(12f, 1.2f, 30f), new Vector4(0.66f, 0.66f, 0.64f, 1f));
            ramp.AddComponent<MeshFilter>().SharedMesh = pb.ToMesh("dermaga");
            ramp.AddComponent<Renderer>().SharedMaterial = world.Props.Lit;
            BlockCollider c = ramp.AddComponent<BlockCollider>();
            c.Size = new Vector3(12f, 1.2f, 30f);
            c.Material = WorldBuilder.Concrete;
            var side = new Vector3(-seaward.Z, 0f, seaward.X);
            foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Vector3 p = at + seaward * 20f + side * s * 7f;
                world.Place(scene, "Bolder", world.Props.Bollard, p with { Y = MathF.Max(world.GroundHeight(p.X, p.Z), world.Layout.Shape.SeaLevel) }, 0f);
            }
            world.Places.FerryLandings.Add(ramp);
        }
    }

    public static void BuildFinishes(Scene scene, WorldBuilder world)
    {
        for (int i = 0; i < world.Layout.Map.Finishes.Count && i < FinishMarker.Names.Length; i++)
        {
            WorldMap.FinishData f = world.Layout.Map.Finishes[i];
            world.Layout.Graph.TryNearest(f.At![0], f.At[1], 50f, out RoadPoint rp);
            Vector3 at = world.OnGround(f.At[0], f.At[1]);
            Quaternion facing = GameMath.LookRotation(rp.Direction.LengthSquared() > 0.5f ? rp.Direction : Vector3.UnitZ, Vector3.UnitY);
            // Across the whole road: the banner spans it wherever in the road's width the finish point lies.
            float span = (rp.Edge?.HalfWidth ?? 3.5f) * 2f + 2f + 2f * (rp.Distance);
            world.Places.Finishes[i] = FinishMarker.Build(scene, world.TileAt(at.X, at.Z), i, f.Town, at, facing, span, solidPoles: false);
        }
    }
}
