using System.Numerics;
using SopirNusantara.Content.Rendering;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// The tiles stage: the ground drawn as a grid of terrain tiles cut from the one height field the wheels roll on,
/// tinted per sample, with shade trees and, by the sea, palms on a tree layer of their own over the same tile. Every
/// tile object is made, open sea too, since whatever stands in the world hangs under the tile it stands on.
/// </summary>
internal static class WorldTiles
{
    public static IEnumerable<float> Build(Scene scene, SceneObject root, WorldBuilder world, Vector4[] tints)
    {
        WorldMap.TerrainData t = world.Layout.Map.Terrain!;
        int cellsPerTile = (int)MathF.Round(t.TileSize / world.Grid.Cell);
        int tilesX = (int)MathF.Ceiling((world.Grid.Columns - 1) / (float)cellsPerTile);
        int tilesZ = (int)MathF.Ceiling((world.Grid.Rows - 1) / (float)cellsPerTile);
        var tiles = new SceneObject[tilesX, tilesZ];
        world.SetTiles(tiles, t.TileSize);
        var ground = new Material("tanah") { Color = Vector4.One, MainTexture = PaintedTextures.Ground() };
        var trees = new Material("pohon") { Color = Vector4.One };
        var random = new GameRandom(t.Seed + 5);
        int res = cellsPerTile + 1;
        for (int tz = 0; tz < tilesZ; tz++)
        {
            for (int tx = 0; tx < tilesX; tx++)
            {
                SceneObject tile = scene.CreateObject($"Petak {tx},{tz}", root);
                tiles[tx, tz] = tile;
                int x0 = tx * cellsPerTile, z0 = tz * cellsPerTile;
                var h = new float[res * res];
                var c = new Vector4[res * res];
                float lo = float.MaxValue, hi = float.MinValue;
                for (int j = 0; j < res; j++)
                {
                    for (int i = 0; i < res; i++)
                    {
                        int gx = Math.Min(x0 + i, world.Grid.Columns - 1), gz = Math.Min(z0 + j, world.Grid.Rows - 1);
                        float v = world.Grid.Heights[gz * world.Grid.Columns + gx];
                        h[j * res + i] = v;
                        c[j * res + i] = tints[gz * world.Grid.Columns + gx];
                        lo = MathF.Min(lo, v);
                        hi = MathF.Max(hi, v);
                    }
                }
                tile.Position = new Vector3(world.Grid.Origin.X + x0 * world.Grid.Cell, lo, world.Grid.Origin.Y + z0 * world.Grid.Cell);
                // Open sea: the water covers it, nothing to draw.
                if (hi < world.Layout.Shape.SeaLevel - 1.5f) continue;
                // Metres above the tile's lowest sample, where the tile stands.
                for (int k = 0; k < h.Length; k++) h[k] -= lo;
                Terrain terrain = tile.AddComponent<Terrain>();
                terrain.Size = new Vector3(cellsPerTile * world.Grid.Cell, MathF.Max(hi - lo, 0.01f), cellsPerTile * world.Grid.Cell);
                terrain.TextureRepeat = 16f;
                terrain.SetHeights(h, res);
                terrain.SetColors(c);
                terrain.Material = ground;
                terrain.TreeMesh = world.Props.BroadTree;
                terrain.FarTreeMesh = world.Props.FarBroadTree;
                terrain.TreeMaterial = trees;
                SceneStartHooks.CullTile(terrain);

                // Palms by the sea, shade trees inland; none on roads, in towns or in the paddies.
                SceneObject palms = scene.CreateObject("Kelapa", tile);
                palms.LocalPosition = Vector3.Zero;
                Terrain palmTerrain = palms.AddComponent<Terrain>();
                palmTerrain.Size = terrain.Size;
                // The same heights as the ground under it, not a copy.
                palmTerrain.SetHeights(h, res);
                palmTerrain.DrawHeightField = false;
                palmTerrain.TreeMesh = world.Props.Palm;
                palmTerrain.FarTreeMesh = world.Props.FarPalm;
                palmTerrain.TreeMaterial = trees;
                for (int k = 0; k < 70; k++)
                {
                    float lx = random.Range(2f, terrain.Size.X - 2f), lz = random.Range(2f, terrain.Size.Z - 2f);
                    float wx = tile.Position.X + lx, wz = tile.Position.Z + lz;
                    float gh = world.GroundHeight(wx, wz) - world.Layout.Shape.SeaLevel;
                    if (gh < 1.2f || gh > 160f || world.InTown(wx, wz, 0f) || world.Layout.Shape.InRiceField(wx, wz)) continue;
                    if (world.Layout.Graph.TryNearest(wx, wz, 16f, out _)) continue;
                    float inland = world.Layout.Shape.Inland(wx, wz);
                    if (inland < 0.1f)
                    {
                        float scale = random.Range(0.8f, 1.2f);
                        palmTerrain.AddTree(lx, lz, scale, random.Range(0f, 360f));
                        Trunk(tile, terrain, lx, lz, 0.5f * scale, 3.6f * scale);
                    }
                    else if (random.Value < 0.6f)
                    {
                        float scale = random.Range(0.7f, 1.3f);
                        terrain.AddTree(lx, lz, scale, random.Range(0f, 360f));
                        Trunk(tile, terrain, lx, lz, 0.7f * scale, 3.2f * scale);
                    }
                }
            }
            yield return (tz + 1) / (float)tilesZ;
        }
    }

    // A tree is drawn with its tile's instances; its trunk is a solid post of its own, so a bus hits it.
    private static void Trunk(SceneObject tile, Terrain ground, float lx, float lz, float width, float height)
    {
        SceneObject trunk = tile.AddChild("Batang");
        trunk.LocalPosition = new Vector3(lx, ground.HeightAt(lx, lz) + height / 2f, lz);
        trunk.AddComponent<BlockCollider>().Size = new Vector3(width, height, width);
    }
}
