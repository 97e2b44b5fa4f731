using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The plants stage: over every tile that has ground, a layer each of banana plants (round the edges of the towns,
/// where the yards are), bamboo clumps (in the countryside, away from the roads) and shrubs (along the verges), drawn
/// as a tile's trees are, on the heights of the ground beneath. Keeps off roads, buildings, paddies and the beach.
/// </summary>
internal static class WorldPlants
{
    public static void Build(WorldBuilder world)
    {
        WorldMap.TerrainData t = world.Layout.Map.Terrain!;
        var material = new Material("tanaman") { Color = Vector4.One };
        var kinds = new (string Name, Mesh Near, Mesh Far)[]
        {
            ("Pisang", PlantMeshes.Banana(false), PlantMeshes.Banana(true)),
            ("Bambu", PlantMeshes.Bamboo(false), PlantMeshes.Bamboo(true)),
            ("Semak", PlantMeshes.Shrub(false), PlantMeshes.Shrub(true)),
        };
        var random = new GameRandom(t.Seed + 11);
        var done = new HashSet<SceneObject>();
        for (float z = t.Origin![1] + t.TileSize / 2f; z < t.Origin[1] + t.Size![1]; z += t.TileSize)
        {
            for (float x = t.Origin[0] + t.TileSize / 2f; x < t.Origin[0] + t.Size[0]; x += t.TileSize)
            {
                SceneObject tile = world.TileAt(x, z);
                Terrain? ground = tile.GetComponent<Terrain>();
                if (ground == null || !done.Add(tile)) continue;
                var planted = new List<(float X, float Z, float Scale, float Yaw)>[kinds.Length];
                for (int k = 0; k < kinds.Length; k++) planted[k] = [];
                Plant(world, tile, ground.Size, random, planted);
                // One coarser copy of the ground's heights under all of this tile's plant layers.
                float[]? heights = null;
                for (int k = 0; k < kinds.Length; k++)
                {
                    if (planted[k].Count == 0) continue;
                    heights ??= Heights(ground);
                    SceneObject o = tile.AddChild(kinds[k].Name);
                    Terrain layer = o.AddComponent<Terrain>();
                    layer.Size = ground.Size;
                    layer.SetHeights(heights, LayerResolution);
                    layer.DrawHeightField = false;
                    layer.TreeMesh = kinds[k].Near;
                    layer.FarTreeMesh = kinds[k].Far;
                    layer.TreeMaterial = material;
                    foreach (var (px, pz, scale, yaw) in planted[k]) layer.AddTree(px, pz, scale, yaw);
                }
            }
        }
    }

    private const int LayerResolution = 41;

    private static float[] Heights(Terrain ground)
    {
        var h = new float[LayerResolution * LayerResolution];
        for (int j = 0; j < LayerResolution; j++)
            for (int i = 0; i < LayerResolution; i++)
                h[j * LayerResolution + i] = ground.HeightAt(ground.Size.X * i / (LayerResolution - 1), ground.Size.Z * j / (LayerResolution - 1));
        return h;
    }

    private static void Plant(WorldBuilder world, SceneObject tile, Vector3 size, GameRandom random, List<(float, float, float, float)>[] planted)
    {
        TerrainShape shape = world.Layout.Shape;
        for (int k = 0; k < 160; k++)
        {
            float lx = random.Range(2f, size.X - 2f), lz = random.Range(2f, size.Z - 2f);
            float wx = tile.Position.X + lx, wz = tile.Position.Z + lz;
            float above = world.GroundHeight(wx, wz) - shape.SeaLevel;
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
            planted[kind].Add((lx, lz, random.Range(0.8f, 1.2f), random.Range(0f, 360f)));
        }
    }
}
