using System.Numerics;
using SopirNusantara.Content.Rendering;
using SopirNusantara.Content.Scenery;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// The tiles stage: one object per tile of the world, open sea too, since whatever stands in the world hangs under
/// the tile it stands on. The ground drawn on a tile (tinted per sample, shade trees and, by the sea, palms on a
/// tree layer of their own) and the roads on it (<see cref="WorldRoads"/>) are made when the bus comes near and let go behind it (<see cref="WorldStreamer"/>):
/// <see cref="Prepare"/> reads only data and may run on any thread, <see cref="Attach"/> makes the objects.
/// </summary>
internal static class WorldTiles
{
    private const float TextureRepeat = 16f;

    /// <summary>What a tile's ground is made of, ready to attach.</summary>
    internal sealed class Content
    {
        public required int Tx, Tz;
        public required float Low, High;
        public float[]? Heights;
        public Vector4[]? Colors;
        public Mesh? Mesh;
        public readonly List<Vector4> Trees = [];
        public readonly List<Vector4> Palms = [];

        /// <summary>The roads, junctions and kerbs drawn on the tile (a bridge's over open sea too).</summary>
        public List<WorldRoads.Drawn>? Roads;

        /// <summary>Open sea: the water covers it, nothing to draw.</summary>
        public bool Empty => Heights == null;
    }

    /// <summary>The materials every tile's ground shares.</summary>
    internal sealed class Look
    {
        public readonly Material Ground = new("tanah") { Color = Vector4.One, MainTexture = PaintedTextures.Ground() };
        public readonly Material Trees = new("pohon") { Color = Vector4.One };
    }

    /// <summary>The objects of one row of tiles, at their corners at height 0 (what stands on them keeps its own height).</summary>
    public static void CreateAnchors(Scene scene, SceneObject root, WorldBuilder world, SceneObject[,] tiles, int tz)
    {
        WorldGround g = world.Grid;
        for (int tx = 0; tx < g.TilesX; tx++)
        {
            SceneObject tile = scene.CreateObject($"Petak {tx},{tz}", root);
            tile.Position = new Vector3(g.Origin.X + tx * g.TileCells * g.Cell, 0f, g.Origin.Y + tz * g.TileCells * g.Cell);
            tiles[tx, tz] = tile;
        }
    }

    /// <summary>A tile's ground from the world's data alone; safe off the game thread.</summary>
    public static Content Prepare(WorldBuilder world, int tx, int tz)
    {
        WorldGround g = world.Grid;
        WorldGround.Patch patch = g.PatchAt(tx, tz);
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (float v in patch.Heights)
        {
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        var c = new Content { Tx = tx, Tz = tz, Low = lo, High = hi, Roads = world.Roads.Prepare(tx, tz) };
        TerrainShape shape = world.Layout.Shape;
        if (hi < shape.SeaLevel - 1.5f) return c;
        // Metres above the tile's lowest sample, where its ground stands.
        c.Heights = new float[patch.Heights.Length];
        for (int k = 0; k < c.Heights.Length; k++) c.Heights[k] = patch.Heights[k] - lo;
        c.Colors = g.Tints(patch);
        float side = g.TileCells * g.Cell;
        c.Mesh = Terrain.BuildHeightMesh(c.Heights, g.TileCells + 1, new Vector2(side, side), TextureRepeat, c.Colors, $"terrain {tx},{tz}");

        // Palms by the sea, shade trees inland; none on roads, in towns or in the paddies. Each tile draws from a
        // stream of its own, so it looks the same whenever it is made.
        float size = g.TileCells * g.Cell;
        float ox = g.Origin.X + tx * size, oz = g.Origin.Y + tz * size;
        var random = new GameRandom(world.Layout.Map.Terrain!.Seed + 5 + (tz * g.TilesX + tx) * 7919);
        for (int k = 0; k < 70; k++)
        {
            float lx = random.Range(2f, size - 2f), lz = random.Range(2f, size - 2f);
            float wx = ox + lx, wz = oz + lz;
            float gh = (g.TryGetHeight(wx, wz, out float h) ? h : shape.SeaLevel) - shape.SeaLevel;
            if (gh < 1.2f || gh > 160f || world.InTown(wx, wz, 0f) || shape.InRiceField(wx, wz)) continue;
            if (world.Layout.Graph.TryNearest(wx, wz, 16f, out _)) continue;
            float inland = shape.Inland(wx, wz);
            if (inland < 0.1f) c.Palms.Add(new Vector4(lx, lz, random.Range(0.8f, 1.2f), random.Range(0f, 360f)));
            else if (random.Value < 0.6f) c.Trees.Add(new Vector4(lx, lz, random.Range(0.7f, 1.3f), random.Range(0f, 360f)));
        }
        WorldPlants.Prepare(world, c, ox, oz, size);
        return c;
    }

    /// <summary>Makes a prepared tile's ground under its tile object; returns the object made (null for open sea).</summary>
    public static SceneObject? Attach(Scene scene, SceneObject tile, WorldBuilder world, Look look, Content c)
    {
        if (c.Empty) return null;
        WorldGround g = world.Grid;
        int res = g.TileCells + 1;
        float size = g.TileCells * g.Cell;
        SceneObject ground = scene.CreateObject("Tanah", tile);
        ground.Position = new Vector3(tile.Position.X, c.Low, tile.Position.Z);
        Terrain terrain = ground.AddComponent<Terrain>();
        terrain.Size = new Vector3(size, MathF.Max(c.High - c.Low, 0.01f), size);
        terrain.TextureRepeat = TextureRepeat;
        terrain.SetHeights(c.Heights!, res);
        terrain.SetColors(c.Colors);
        // Made on the worker with the tile: the game thread only hands it to the card.
        terrain.SetPreparedMesh(c.Mesh!);
        terrain.Material = look.Ground;
        terrain.TreeMesh = world.Props.BroadTree;
        terrain.FarTreeMesh = world.Props.FarBroadTree;
        terrain.TreeMaterial = look.Trees;
        SceneStartHooks.CullTile(terrain);
        foreach (Vector4 t in c.Trees) terrain.AddTree(t.X, t.Y, t.Z, t.W);

        SceneObject palms = scene.CreateObject("Kelapa", ground);
        palms.LocalPosition = Vector3.Zero;
        Terrain palmTerrain = palms.AddComponent<Terrain>();
        palmTerrain.Size = terrain.Size;
        // The same heights as the ground under it, not a copy.
        palmTerrain.SetHeights(c.Heights!, res);
        palmTerrain.DrawHeightField = false;
        palmTerrain.TreeMesh = world.Props.Palm;
        palmTerrain.FarTreeMesh = world.Props.FarPalm;
        palmTerrain.TreeMaterial = look.Trees;
        foreach (Vector4 t in c.Palms) palmTerrain.AddTree(t.X, t.Y, t.Z, t.W);
        WorldPlants.Attach(scene, ground, c, terrain);
        return ground;
    }
}
