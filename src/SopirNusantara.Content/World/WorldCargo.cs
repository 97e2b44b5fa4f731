using System.Numerics;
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

    /// <summary>What was built, kept per engine: several engines build worlds side by side.</summary>
    public sealed class Built
    {
        public SceneObject[] Depots { get; set; } = [];
        public SceneObject[] Quays { get; set; } = [];
        public SceneObject[] Ferries { get; set; } = [];
    }

    public static Built Of(GameEngine engine) => engine.GetShared<Built>();

    public static void Build(Scene scene, WorldBuilder world)
    {
        var parts = new LifeParts();
        Built built = Of(scene.Engine);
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
            float x = d.At![0], z = d.At[1];
            if (!layout.Graph.TryNearest(x, z, 60f, out RoadPoint rp)) continue;
            Vector3 road = rp.Point;
            Vector3 toDepot = new(x - road.X, 0f, z - road.Z);
            Vector3 across = new(-rp.Direction.Z, 0f, rp.Direction.X);
            if (Vector3.Dot(toDepot, across) < 0f) across = -across;
            // The kerb on the depot's side, the zone in the lane nearest it: the lane whose left the depot is on.
            float half = rp.Edge.HalfWidth;
            Vector3 kerb = road + across * (half + 0.6f);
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

    private static (SceneObject[] Quays, SceneObject[] Ferries) Ferries(Scene scene, WorldBuilder world, LifeParts parts)
    {
        WorldLayout layout = world.Places.Layout;
        if (layout.Map.Ferry is not { } ferry || ferry.Landings.Count < 2) return ([], []);
        Vector3 west = layout.Graph.NodePosition(layout.NodeIndex(ferry.Landings[0].Node));
        Vector3 east = layout.Graph.NodePosition(layout.NodeIndex(ferry.Landings[^1].Node));
        Vector3 across = Vector3.Normalize(RoadEdge.Flat(east - west));
        Vector3 side = new(-across.Z, 0f, across.X);
        // The quay tops lie level with the road where it ends at the landing.
        Vector3 edgeWest = west + across * QuayReach, edgeEast = east - across * QuayReach;
        SceneObject quayWest = FerryBuilder.Quay(scene, parts, "DermagaPelabuhanBarat", edgeWest, across, QuayWidth, QuayReach + 6f);
        SceneObject quayEast = FerryBuilder.Quay(scene, parts, "DermagaPelabuhanTimur", edgeEast, -across, QuayWidth, QuayReach + 6f);
        // One berth each side of the route, so the two ferries pass each other clear.
        SceneObject outbound = FerryBuilder.Ferry(scene, parts, "KapalKeTimur", edgeWest + side * BerthOffset, edgeEast + side * BerthOffset, FerrySpeed);
        SceneObject back = FerryBuilder.Ferry(scene, parts, "KapalKeBarat", edgeEast - side * BerthOffset, edgeWest - side * BerthOffset, FerrySpeed);
        return ([quayWest, quayEast], [outbound, back]);
    }
}
