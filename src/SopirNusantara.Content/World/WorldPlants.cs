using System.Numerics;
using System.Runtime.CompilerServices;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The plants of a tile, made with its ground as the bus comes near: a layer each of banana plants (round the edges
/// of the towns, where the yards are), bamboo clumps (in the countryside, away from the roads) and shrubs (along the
/// verges), drawn as the tile's trees are, on the same heights. <see cref="Prepare"/> reads only data and runs with the
/// tile's own preparation on any thread; it also keeps the tile's trees and palms off whatever is built there (the
/// petrol stations, markets and schools stand outside the towns' tree-free ground). <see cref="Attach"/> makes the
/// layers under the tile's ground.
/// </summary>
internal static class WorldPlants
{
    /// <summary>Beyond this the plants are drawn plain: they are small and many.</summary>
    public const float FarDistance = 40f;

    private static readonly (string Name, Mesh Near, Mesh Far)[] s_kinds =
    [
        ("Pisang", PlantMeshes.Banana(false), PlantMeshes.Banana(true)),
        ("Bambu", PlantMeshes.Bamboo(false), PlantMeshes.Bamboo(true)),
        ("Semak", PlantMeshes.Shrub(false), PlantMeshes.Shrub(true)),
    ];

    private static readonly Material s_material = new("tanaman") { Color = Vector4.One };

    private sealed class Planted
    {
        public readonly List<Vector4>[] Kinds = [[], [], []];
    }

    // What each prepared tile is to grow, kept beside its content until it is attached.
    private static readonly ConditionalWeakTable<WorldTiles.Content, Planted> s_planted = new();

    /// <summary>Chooses the tile's plants from the world's data; safe off the game thread.</summary>
    public static void Prepare(WorldBuilder world, WorldTiles.Content c, float ox, float oz, float size)
    {
        if (c.Empty) return;
        // Trees and palms are solid: none where something is built.
        c.Trees.RemoveAll(t => !world.Free(ox + t.X, oz + t.Y, 0.5f));
        c.Palms.RemoveAll(t => !world.Free(ox + t.X, oz + t.Y, 0.5f));
        var planted = new Planted();
        WorldGround g = world.Grid;
        TerrainShape shape = world.Layout.Shape;
        var random = new GameRandom(world.Layout.Map.Terrain!.Seed + 11 + (c.Tz * g.TilesX + c.Tx) * 7919);
        for (int k = 0; k < 85; k++)
        {
            float lx = random.Range(2f, size - 2f), lz = random.Range(2f, size - 2f);
            float wx = ox + lx, wz = oz + lz;
            float above = (g.TryGetHeight(wx, wz, out float h) ? h : shape.SeaLevel) - shape.SeaLevel;
            if (above < 1.5f || above > 160f || shape.InRiceField(wx, wz) || shape.Inland(wx, wz) < 0.1f) continue;
            bool nearRoad = world.Layout.Graph.TryNearest(wx, wz, 20f, out RoadPoint rp);
            float fromEdge = nearRoad ? rp.Distance - rp.Edge.HalfWidth : 99f;
            if (fromEdge < 3.5f) continue;
            int kind;
            if (world.InTown(wx, wz, 40f) && !world.InTown(wx, wz, -60f)) kind = 0;
            else if (fromEdge < 9f) kind = 2;
            else if (!world.InTown(wx, wz, 60f) && fromEdge > 18f && random.Value < 0.25f) kind = 1;
            else continue;
            if (!world.Free(wx, wz, kind == 1 ? 2f : 0.8f)) continue;
            planted.Kinds[kind].Add(new Vector4(lx, lz, random.Range(0.8f, 1.2f), random.Range(0f, 360f)));
        }
        s_planted.AddOrUpdate(c, planted);
    }

    /// <summary>Makes the prepared plants' layers under the tile's ground, on its heights.</summary>
    public static void Attach(Scene scene, SceneObject ground, WorldTiles.Content c, Terrain groundTerrain)
    {
        if (c.Empty || !s_planted.TryGetValue(c, out Planted? planted)) return;
        s_planted.Remove(c);
        for (int k = 0; k < s_kinds.Length; k++)
        {
            if (planted.Kinds[k].Count == 0) continue;
            SceneObject o = scene.CreateObject(s_kinds[k].Name, ground);
            o.LocalPosition = Vector3.Zero;
            Terrain layer = o.AddComponent<Terrain>();
            layer.Size = groundTerrain.Size;
            // The same heights as the ground under it, not a copy.
            layer.SetHeights(c.Heights!, groundTerrain.Resolution);
            layer.DrawHeightField = false;
            layer.TreeMesh = s_kinds[k].Near;
            layer.FarTreeMesh = s_kinds[k].Far;
            layer.FarTreeDistance = FarDistance;
            layer.TreeMaterial = s_material;
            foreach (Vector4 t in planted.Kinds[k]) layer.AddTree(t.X, t.Y, t.Z, t.W);
        }
    }
}
