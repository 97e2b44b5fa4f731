using System.Numerics;
using System.Runtime.CompilerServices;
using SopirNusantara.Content.Cargo;
using SopirNusantara.Content.Life;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The world's goods and ferry: a working depot (zone in the lane, goods at the kerb, shed) at each of the world's
/// depots, a quay at each ferry landing level with the landing's road, and a ferry lying at each landing to cross
/// the strait along the ferry route, one each way.
/// </summary>
public static class WorldCargo
{
    /// <summary>How far out from the landing's road end the quay's sea edge lies.</summary>
    public const float QuayReach = 20f;

    /// <summary>How far either side of the route the two berths lie; the ferries pass 2 × this apart.</summary>
    public const float BerthOffset = 9f;

    public const float QuayWidth = 46f;
    public const float FerrySpeed = 8f;

    /// <summary>The depot's zone: across the lane, along the road.</summary>
    public static readonly Vector3 ZoneSize = new(5f, 3f, 14f);

    /// <summary>What was built, kept with its scene (several engines build worlds side by side) and gone with it.</summary>
    public sealed class Built
    {
        public SceneObject[] Depots { get; set; } = [];
        public SceneObject[] Quays { get; set; } = [];
        public SceneObject[] Ferries { get; set; } = [];
    }

    private static readonly ConditionalWeakTable<Scene, Built> s_built = [];

    /// <summary>What the engine's running scene built (nothing outside the world).</summary>
    public static Built Of(GameEngine engine) => s_built.GetOrCreateValue(engine.ActiveScene);

    public static void Build(Scene scene, WorldBuilder world)
    {
        var parts = new LifeParts();
        Built built = s_built.GetOrCreateValue(scene);
        built.Depots = Depots(scene, world, parts);
        (built.Quays, built.Ferries) = Ferries(scene, world, parts);
    }

    private static SceneObject[] Depots(Scene scene, WorldBuilder world, LifeParts parts)
    {
        WorldLayout layout = world.Places.Layout;
        var depots = new List<SceneObject>();
        int i = 0;
        foreach (WorldMap.PlaceData d in layout.Map.Depots)
        {
            if (!Kerb(layout, d, out RoadPoint rp, out Vector3 across, out Vector3 kerb)) continue;
            Vector3 road = rp.Point;
            kerb.Y = world.GroundHeight(kerb.X, kerb.Z);
            Vector3 zone = road + across * (rp.Edge.LaneWidth * 0.5f);
            zone.Y = world.GroundHeight(zone.X, zone.Z) + ZoneSize.Y / 2f;
            // The depot's local +X faces the road, against across.
            float yaw = MathF.Atan2(across.Z, -across.X) * GameMath.Rad2Deg;
            SceneObject depot = DepotBuilder.Depot(scene, parts, d.Name, kerb, yaw, zone, ZoneSize, i++ % 2 == 0 ? GoodsKind.Peti : GoodsKind.Karung);
            depot.SetParent(world.TileAt(kerb.X, kerb.Z));
            depots.Add(depot);
        }
        return [.. depots];
    }

    /// <summary>
    /// Where a depot's kerb point is (its height left at the road's): beside the road nearest the depot's place, on
    /// the place's side; across points from the road to the place. The zone goes in the lane nearest it.
    /// </summary>
    internal static bool Kerb(WorldLayout layout, WorldMap.PlaceData depot, out RoadPoint rp, out Vector3 across, out Vector3 kerb)
    {
        float x = depot.At![0], z = depot.At[1];
        across = kerb = default;
        if (!layout.Graph.TryNearest(x, z, 60f, out rp)) return false;
        Vector3 toDepot = new(x - rp.Point.X, 0f, z - rp.Point.Z);
        across = new Vector3(-rp.Direction.Z, 0f, rp.Direction.X);
        if (Vector3.Dot(toDepot, across) < 0f) across = -across;
        kerb = rp.Point + across * (rp.Edge.HalfWidth + 0.6f);
        return true;
    }

    private static (SceneObject[] Quays, SceneObject[] Ferries) Ferries(Scene scene, WorldBuilder world, LifeParts parts)
    {
        WorldLayout layout = world.Places.Layout;
        var quays = new List<SceneObject>();
        var boats = new List<SceneObject>();
        int ramp = 0;
        List<WorldMap.FerryData> all = layout.Map.EveryFerry();
        for (int f = 0; f < all.Count; f++)
        {
            WorldMap.FerryData ferry = all[f];
            if (ferry.Landings.Count < 2) continue;
            // The first crossing keeps the names it always had; the others are told apart by their number.
            string suffix = f == 0 ? "" : " " + (f + 1);
            Vector3 west = layout.Graph.NodePosition(layout.NodeIndex(ferry.Landings[0].Node));
            Vector3 east = layout.Graph.NodePosition(layout.NodeIndex(ferry.Landings[^1].Node));
            Vector3 across = Vector3.Normalize(RoadEdge.Flat(east - west));
            var side = new Vector3(-across.Z, 0f, across.X);
            SinkUnderRoad(world.Places.FerryLandings[ramp], west);
            SinkUnderRoad(world.Places.FerryLandings[ramp + 1], east);
            ramp += ferry.Landings.Count;
            // The quay tops lie level with the road where it ends at the landing.
            Vector3 edgeWest = west + across * QuayReach, edgeEast = east - across * QuayReach;
            quays.Add(FerryBuilder.Quay(scene, parts, "DermagaPelabuhanBarat" + suffix, edgeWest, across, QuayWidth, QuayReach + 6f));
            quays.Add(FerryBuilder.Quay(scene, parts, "DermagaPelabuhanTimur" + suffix, edgeEast, -across, QuayWidth, QuayReach + 6f));
            // One berth each side of the route, so the two ferries pass each other clear; the eastbound one lies on the
            // side the straightest road comes in from, so the bus coming along it drives nearly straight on.
            Vector3 berth = side * (Vector3.Dot(StraightestRoadIn(layout, west, ferry.Landings[0].Node, across), side) > 0f ? BerthOffset : -BerthOffset);
            boats.Add(FerryBuilder.Ferry(scene, parts, "KapalKeTimur" + suffix, edgeWest + berth, edgeEast + berth, FerrySpeed));
            boats.Add(FerryBuilder.Ferry(scene, parts, "KapalKeBarat" + suffix, edgeEast - berth, edgeWest - berth, FerrySpeed));
        }
        return ([.. quays], [.. boats]);
    }

    /// <summary>
    /// From the landing back along the road that ends there most nearly in line with the crossing (flat, unit
    /// length; zero when no road does).
    /// </summary>
    public static Vector3 StraightestRoadIn(WorldLayout layout, Vector3 landing, string node, Vector3 across)
    {
        int n = layout.NodeIndex(node);
        Vector3 best = Vector3.Zero;
        float straightest = float.MaxValue;
        foreach (RoadEdge e in layout.Graph.Edges)
        {
            if (e.Kind == RoadKind.Ferry || (e.From != n && e.To != n) || e.Length < 40f) continue;
            (Vector3 p, _) = e.Sample(e.From == n ? 30f : e.Length - 30f);
            Vector3 back = Vector3.Normalize(RoadEdge.Flat(p - landing));
            float d = Vector3.Dot(back, across);
            if (d < straightest) (straightest, best) = (d, back);
        }
        return best;
    }

    /// <summary>
    /// The landing's slipway slopes down to the sea from its inland end, which stands above the road's end; lowered
    /// so that end meets the road, it lies under the quay and the bus meets no kerb where the road runs onto it.
    /// </summary>
    private static void SinkUnderRoad(SceneObject ramp, Vector3 roadEnd)
    {
        if (ramp.GetComponent<BlockCollider>() is not { } block) return;
        Vector3 half = block.Size / 2f;
        float top = MathF.Max(ramp.TransformPoint(new Vector3(0f, half.Y, -half.Z)).Y, ramp.TransformPoint(new Vector3(0f, half.Y, half.Z)).Y);
        float over = top - (roadEnd.Y - 0.02f);
        if (over > 0f) ramp.Position -= new Vector3(0f, over, 0f);
    }
}
