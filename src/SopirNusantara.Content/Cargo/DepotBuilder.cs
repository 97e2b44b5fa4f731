using System.Numerics;
using SopirNusantara.Content.Drawing;
using SopirNusantara.Content.Life;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Cargo;

/// <summary>What a depot hands out.</summary>
public enum GoodsKind { Peti, Karung }

/// <summary>
/// A goods depot by the road: the zone the bus stops in (tagged "Pickup", first child), the goods waiting on a
/// pallet at the kerb (second child), then a shed with its "GUDANG" board. The goods are built standing on their
/// own origin, to sit on the bus's carrying point once loaded; they have no colliders, so on the bus they are
/// only seen.
/// </summary>
public static class DepotBuilder
{
    /// <summary>How far the shed reaches back from the kerb point, and half its width along the road.</summary>
    public const float ShedDepth = 8f, ShedHalfWidth = 5.3f;

    /// <summary>
    /// A depot whose kerb point is kerb (on the ground) facing the road at yawDegrees (the shed behind, the road
    /// in front along local +X), with its zone at zoneCentre sized zoneSize, turned as the depot.
    /// </summary>
    public static SceneObject Depot(Scene scene, LifeParts parts, string name, Vector3 kerb, float yawDegrees, Vector3 zoneCentre, Vector3 zoneSize, GoodsKind kind)
    {
        SceneObject depot = scene.CreateObject(name);
        depot.Position = kerb;
        depot.Rotation = GameMath.FromEuler(0f, yawDegrees, 0f);

        // Turned as the depot: no turn of its own.
        SceneParts.Zone(depot, "ZonaGudang", Tags.Pickup, Vector3.Zero, zoneSize).Position = zoneCentre;

        SceneObject goods = Goods(parts, kind);
        scene.Add(goods, depot);
        goods.LocalPosition = new Vector3(-0.8f, 0.15f, 0f);
        parts.Part(depot, "Palet", parts.Box, new Vector3(-0.8f, 0.07f, 0f), new Vector3(2.2f, 0.14f, 2.8f), LifeParts.Rgb(0xA0522D));

        // The shed: walls on three sides, an open front and a corrugated roof.
        Vector4 wall = LifeParts.Rgb(kind == GoodsKind.Peti ? 0xF5EBD0u : 0xD5F5E3u), roof = LifeParts.Rgb(0x2E86C1), post = LifeParts.Rgb(0x566573);
        parts.Part(depot, "DindingBelakang", parts.Box, new Vector3(-7.8f, 2f, 0f), new Vector3(0.2f, 4f, 10f), wall);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            parts.Part(depot, "DindingSamping", parts.Box, new Vector3(-5.4f, 2f, side * 5f), new Vector3(4.8f, 4f, 0.2f), wall);
            parts.Part(depot, "Tiang", parts.Box, new Vector3(-3f, 2f, side * 4.9f), new Vector3(0.2f, 4f, 0.2f), post);
        }
        parts.Part(depot, "Atap", parts.Box, new Vector3(-5.3f, 4.15f, 0f), new Vector3(5.6f, 0.12f, 10.6f), roof, new Vector3(0f, 0f, -6f));
        SceneParts.Drawn(depot, "Papan", MeshBuilder.Box(new Vector3(0.1f, 0.9f, 4f)), new Material("papan gudang", Shader.Unlit) { MainTexture = Board() }, new Vector3(-3f, 4.7f, 0f));
        // Sacks and crates stacked inside, for the look of a busy depot.
        for (int i = 0; i < 3; i++)
        {
            SceneObject stock = Goods(parts, i % 2 == 0 ? GoodsKind.Peti : GoodsKind.Karung);
            scene.Add(stock, depot);
            stock.LocalPosition = new Vector3(-6.3f, 0f, -3f + i * 3f);
        }
        return depot;
    }

    /// <summary>A load of goods standing on its origin, about the size of a bus's roof rack.</summary>
    public static SceneObject Goods(LifeParts parts, GoodsKind kind)
    {
        var load = new SceneObject(kind == GoodsKind.Peti ? "BarangPeti" : "BarangKarung");
        if (kind == GoodsKind.Peti)
        {
            Vector4 wood = LifeParts.Rgb(0xB9770E), dark = LifeParts.Rgb(0x7E5109);
            for (int i = 0; i < 4; i++)
            {
                float x = (i % 2 - 0.5f) * 0.95f, z = (i / 2 - 0.5f) * 1.25f;
                parts.Part(load, "Peti", parts.Box, new Vector3(x, 0.4f, z), new Vector3(0.85f, 0.8f, 1.1f), i % 2 == 0 ? wood : dark);
            }
            parts.Part(load, "PetiAtas", parts.Box, new Vector3(0f, 1.1f, 0f), new Vector3(0.9f, 0.6f, 1.2f), wood);
        }
        else
        {
            Vector4 sack = LifeParts.Rgb(0xE5D3B3), rope = LifeParts.Rgb(0xA04000);
            for (int i = 0; i < 6; i++)
            {
                float x = (i % 2 - 0.5f) * 0.8f, z = (i / 2 - 1f) * 0.8f;
                parts.Part(load, "Karung", parts.Ball, new Vector3(x, 0.28f, z), new Vector3(0.75f, 0.55f, 0.75f), sack);
            }
            parts.Part(load, "KarungAtas", parts.Ball, new Vector3(0f, 0.72f, 0f), new Vector3(0.8f, 0.5f, 1.3f), sack);
            parts.Part(load, "Tali", parts.Box, new Vector3(0f, 0.5f, 0f), new Vector3(1.7f, 0.05f, 0.08f), rope);
        }
        return load;
    }

    private static Texture Board()
    {
        var t = new Texture(256, 64, null, "gudang");
        var p = new Painter(t);
        p.Fill(0x1E8449);
        p.TextCentred("GUDANG", 128, 13, 230, 6, 0xFFFFFF);
        return t;
    }
}
