using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The toll road's gates and rest areas. A gate: a booth with its barrier arm at each outer edge of the road (the
/// arm down across its way's lanes, lifted while a vehicle is in the lanes before it), a canopy on columns across
/// the whole road and the "GERBANG TOL" board on it. A rest area: a paved lay-by beside the road with
/// stalls, a prayer room and its board. Everything stands under its tile; columns and booths stand off the lanes.
/// </summary>
internal static class WorldTollGates
{
    public const float CanopyHeight = 6.2f;

    /// <summary>How far before the gate a vehicle lifts its way's arm, and how far past it the arm stays up.</summary>
    public const float ZoneBefore = 30f, ZonePast = 8f;

    /// <summary>The rest area's apron: along the road, and out from its paved edge.</summary>
    public static readonly Vector2 RestApron = new(90f, 34f);

    private static readonly Vector4 Concrete = new(0.72f, 0.72f, 0.70f, 1f);
    private static readonly Vector4 Roof = new(0.14f, 0.36f, 0.62f, 1f);
    private static readonly Vector4 Booth = new(0.93f, 0.93f, 0.90f, 1f);

    /// <summary>Keeps houses and flags off the rest areas' aprons.</summary>
    public static void Reserve(WorldBuilder world)
    {
        foreach (WorldMap.PlaceData r in world.Layout.Map.RestAreas)
        {
            if (!world.Layout.Graph.TryNearest(r.At![0], r.At[1], 80f, out RoadPoint rp)) continue;
            Vector3 across = Across(rp, r.At);
            Vector3 c = rp.Point + across * (rp.Edge.HalfWidth + RestApron.Y / 2f);
            world.Occupy(c.X, c.Z, RestApron.X / 2f);
        }
    }

    public static void Build(Scene scene, WorldBuilder world, RoadSignParts signs)
    {
        foreach (WorldMap.PlaceData g in world.Layout.Map.TollGates)
        {
            if (!world.Layout.Graph.TryNearest(g.At![0], g.At[1], 40f, out RoadPoint rp)) continue;
            Gate(scene, world, signs, g.Name, rp);
        }
        foreach (WorldMap.PlaceData r in world.Layout.Map.RestAreas)
        {
            if (!world.Layout.Graph.TryNearest(r.At![0], r.At[1], 80f, out RoadPoint rp)) continue;
            RestArea(scene, world, signs, r.Name, rp, Across(rp, r.At));
        }
    }

    private static Vector3 Across(RoadPoint rp, float[] at)
    {
        var across = new Vector3(-rp.Direction.Z, 0f, rp.Direction.X);
        return Vector3.Dot(new Vector3(at[0] - rp.Point.X, 0f, at[1] - rp.Point.Z), across) < 0f ? -across : across;
    }

    private static void Gate(Scene scene, WorldBuilder world, RoadSignParts signs, string name, RoadPoint rp)
    {
        Vector3 d = rp.Direction, side = new(-d.Z, 0f, d.X);
        float half = rp.Edge.HalfWidth;
        float yaw = MathF.Atan2(d.X, d.Z) * GameMath.Rad2Deg;
        SceneObject gate = scene.CreateObject(name, world.TileAt(rp.Point.X, rp.Point.Z));
        gate.Position = rp.Point;
        gate.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * GameMath.Deg2Rad);

        // In the gate's own frame: x across the road (+x the road's left), z along it.
        float reach = half + 3.2f;
        var pb = new PropBuilder();
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = -s * reach;
            // An island with the booth on it, and the canopy's columns at its ends.
            pb.Box(new Vector3(x, -0.6f + 0.1f, 0f), new Vector3(2.6f, 1.2f, 16f), Concrete);
            pb.Box(new Vector3(x, 1.3f, 0f), new Vector3(2.0f, 2.6f, 3.2f), Booth);
            pb.Box(new Vector3(x - s * 1.01f, 1.6f, 0f), new Vector3(0.05f, 1.0f, 2.4f), new Vector4(0.25f, 0.45f, 0.6f, 1f));
            pb.Box(new Vector3(x, 2.75f, 0f), new Vector3(2.4f, 0.3f, 3.6f), Roof);
            foreach (float z in (ReadOnlySpan<float>)[-6f, 6f]) pb.Box(new Vector3(x, CanopyHeight / 2f, z), new Vector3(0.6f, CanopyHeight, 0.6f), Concrete);
        }
        // The canopy across the whole road, its fascia in the toll road's blue.
        pb.Box(new Vector3(0f, CanopyHeight + 0.3f, 0f), new Vector3(2f * reach + 3f, 0.6f, 14f), Roof);
        pb.Box(new Vector3(0f, CanopyHeight - 0.1f, 0f), new Vector3(2f * reach + 2.6f, 0.2f, 13.6f), new Vector4(0.9f, 0.9f, 0.88f, 1f));
        gate.AddComponent<MeshFilter>().SharedMesh = pb.ToMesh("gerbang tol");
        gate.AddComponent<Renderer>().SharedMaterial = world.Props.Lit;
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            float x = -s * reach;
            var block = gate.AddComponent<BlockCollider>();
            block.Size = new Vector3(2.6f, 2.8f, 16f);
            block.Center = new Vector3(x, 0.8f, 0f);
        }

        // The board on the canopy's face, for each way in.
        Material board = signs.Lettered("gerbang tol", 0x1C4F9C, 0xFFFFFF, "GERBANG TOL", name.Replace("Gerbang Tol ", "", StringComparison.Ordinal).ToUpperInvariant());
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SceneObject face = Scenery.SceneParts.Drawn(gate, "Papan", signs.Board, board, new Vector3(0f, CanopyHeight + 0.3f, s * 7.05f));
            face.LocalScale = new Vector3(7f, 1.1f, 1f);
            if (s < 0f) face.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }

        // A barrier arm at the booth of each way, across its lanes (those going forward keep to the road's left), and
        // the zone over those lanes from before the gate to just past it that lifts it.
        foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            SceneObject pivot = scene.CreateObject("Palang", gate);
            pivot.LocalPosition = new Vector3(s * (half + 1.6f), 1.1f, s * -2.2f);
            pivot.AddComponent<MeshFilter>().SharedMesh = ArmMesh(half);
            pivot.AddComponent<Renderer>().SharedMaterial = world.Props.Lit;
            SceneObject lanes = Scenery.SceneParts.Zone(gate, "Lajur Gerbang", "", new Vector3(s * half / 2f, 2f, s * (ZoneBefore - ZonePast) / 2f), new Vector3(half - 0.4f, 4f, ZoneBefore + ZonePast));
            TollBarrier arm = lanes.AddComponent<TollBarrier>();
            arm.Arm = pivot;
            arm.Charge = TollCharges.BusCharge;
            // The arm lies along local −x from the pivot: turned to reach over this way's lanes.
            arm.Closed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s > 0f ? 0f : MathF.PI);
            arm.Open = arm.Closed * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -80f * GameMath.Deg2Rad);
            pivot.LocalRotation = arm.Closed;
        }
        world.Places.TollGates.Add(gate);
    }

    // Red and white bands along local −x, as long as one way's lanes.
    private static Mesh ArmMesh(float half)
    {
        var pb = new PropBuilder();
        float length = half - 0.4f;
        int bands = 8;
        for (int i = 0; i < bands; i++)
        {
            float x0 = -length * i / bands, x1 = -length * (i + 1) / bands;
            pb.Box(new Vector3((x0 + x1) / 2f, 0f, 0f), new Vector3(x0 - x1, 0.14f, 0.1f), i % 2 == 0 ? new Vector4(0.85f, 0.12f, 0.1f, 1f) : new Vector4(0.95f, 0.95f, 0.95f, 1f));
        }
        pb.Box(new Vector3(0.2f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.4f), new Vector4(0.3f, 0.3f, 0.32f, 1f));
        return pb.ToMesh("palang tol");
    }

    private static void RestArea(Scene scene, WorldBuilder world, RoadSignParts signs, string name, RoadPoint rp, Vector3 across)
    {
        Vector3 d = rp.Direction;
        float y = rp.Point.Y;
        Vector3 centre = rp.Point + across * (rp.Edge.HalfWidth + RestApron.Y / 2f);
        float yaw = MathF.Atan2(d.X, d.Z) * GameMath.Rad2Deg;
        SceneObject area = scene.CreateObject(name, world.TileAt(centre.X, centre.Z));
        area.Position = centre with { Y = y };
        area.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * GameMath.Deg2Rad);
        // Local x points away from the road when across is the road's left; mirror it when not.
        float outward = Vector3.Dot(across, new Vector3(-d.Z, 0f, d.X)) > 0f ? -1f : 1f;
        var pb = new PropBuilder();
        // The apron: its top level with the road where they meet, deep enough underneath for the slope.
        pb.Box(new Vector3(0f, -1.5f + 0.03f, 0f), new Vector3(RestApron.Y, 3f, RestApron.X), new Vector4(0.36f, 0.36f, 0.37f, 1f));
        for (int i = -5; i <= 5; i++) pb.Box(new Vector3(outward * -2f, 0.04f, i * 4f), new Vector3(5f, 0.02f, 0.15f), new Vector4(0.95f, 0.95f, 0.95f, 1f));
        // Stalls, the prayer room (mint walls, a little dome) and the toilets along the far side.
        float back = outward * (RestApron.Y / 2f - 5f);
        for (int i = 0; i < 4; i++)
        {
            float z = -30f + i * 9f;
            pb.Box(new Vector3(back, 1.4f, z), new Vector3(6f, 2.8f, 7.5f), new Vector4(0.95f, 0.88f, 0.7f, 1f));
            pb.Box(new Vector3(back, 3.0f, z), new Vector3(7f, 0.3f, 8.5f), i % 2 == 0 ? new Vector4(0.2f, 0.5f, 0.8f, 1f) : new Vector4(0.2f, 0.65f, 0.4f, 1f));
        }
        pb.Box(new Vector3(back, 2f, 22f), new Vector3(8f, 4f, 10f), new Vector4(0.68f, 0.9f, 0.82f, 1f));
        pb.Sphere(new Vector3(back, 4.6f, 22f), new Vector3(2.4f, 2.2f, 2.4f), new Vector4(0.2f, 0.55f, 0.4f, 1f));
        area.AddComponent<MeshFilter>().SharedMesh = pb.ToMesh("rest area");
        area.AddComponent<Renderer>().SharedMaterial = world.Props.Lit;
        var slab = area.AddComponent<BlockCollider>();
        slab.Size = new Vector3(RestApron.Y, 3f, RestApron.X);
        slab.Center = new Vector3(0f, -1.5f + 0.03f, 0f);
        slab.Material = WorldBuilder.Concrete;
        // Its board at the way in, facing the road's traffic on this side.
        Vector3 travel = Vector3.Dot(across, new Vector3(-d.Z, 0f, d.X)) > 0f ? d : -d;
        Vector3 boardAt = rp.Point + across * (rp.Edge.HalfWidth + 2f) - travel * (RestApron.X / 2f + 15f);
        signs.Post(scene, world, "Papan " + name, world.OnGround(boardAt.X, boardAt.Z), -travel, signs.Board,
            signs.Lettered(name, 0x1E6B3A, 0xFFFFFF, "REST AREA", name.Replace("Rest Area ", "", StringComparison.Ordinal)), new Vector3(2.4f, 1.2f, 1f));
        world.Places.RestAreas.Add(area);
    }
}
