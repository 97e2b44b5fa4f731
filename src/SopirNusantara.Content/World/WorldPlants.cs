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
                // One coarser copy of the ground's heights under all of this tile's plant layers.
                float[] heights = Heights(ground);
                Plant(world, tile, ground.Size, random, planted, heights);
                for (int k = 0; k < kinds.Length; k++)
                {
                    if (planted[k].Count == 0) continue;
                    SceneObject o = tile.AddChild(kinds[k].Name);
                    Terrain layer = o.AddComponent<Terrain>();
                    layer.Size = ground.Size;
                    layer.SetHeights(heights, LayerResolution);
                    layer.DrawHeightField = false;
                    layer.TreeMesh = kinds[k].Near;
                    layer.FarTreeMesh = kinds[k].Far;
                    layer.FarTreeDistance = FarDistance;
                    layer.TreeMaterial = material;
                    foreach (var (px, pz, scale, yaw) in planted[k]) layer.AddTree(px, pz, scale, yaw);
                }
            }
        }
    }

    private const int LayerResolution = 41;

    /// <summary>Beyond this the plants are drawn plain: they are small and many.</summary>
    public const float FarDistance = 40f;

    private static float[] Heights(Terrain ground)
    {
        var h = new float[LayerResolution * LayerResolution];
        for (int j = 0; j < LayerResolution; j++)
            for (int i = 0; i < LayerResolution; i++)
                h[j * LayerResolution + i] = ground.HeightAt(ground.Size.X * i / (LayerResolution - 1), ground.Size.Z * j / (LayerResolution - 1));
        return h;
    }

    // The coarse heights at a point from the tile's corner, as the layer will stand a plant there.
    private static float Coarse(float[] h, Vector3 size, float lx, float lz)
    {
        const int n = LayerResolution;
        float fx = Math.Clamp(lx / size.X, 0f, 1f) * (n - 1), fz = Math.Clamp(lz / size.Z, 0f, 1f) * (n - 1);
        int x0 = Math.Min((int)fx, n - 2), z0 = Math.Min((int)fz, n - 2);
        float tx = fx - x0, tz = fz - z0;
        float a = h[z0 * n + x0] + (h[z0 * n + x0 + 1] - h[z0 * n + x0]) * tx;
        float b = h[(z0 + 1) * n + x0] + (h[(z0 + 1) * n + x0 + 1] - h[(z0 + 1) * n + x0]) * tx;
        return a + (b - a) * tz;
    }

    private static void Plant(WorldBuilder world, SceneObject tile, Vector3 size, GameRandom random, List<(float, float, float, float)>[] planted, float[] heights)
    {
        TerrainShape shape = world.Layout.Shape;
        for (int k = 0; k < 85; k++)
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
            // Where the coarse heights stray from the ground (a bank, a cutting) the plant would float or sink.
            if (MathF.Abs(tile.Position.Y + Coarse(heights, size, lx, lz) - world.GroundHeight(wx, wz)) > 0.2f) continue;
            planted[kind].Add((lx, lz, random.Range(0.8f, 1.2f), random.Range(0f, 360f)));
        }
    }
}
