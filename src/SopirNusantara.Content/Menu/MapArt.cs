/*
 * Produces the menu's map picture, either from a loaded world or as a fixed sketch when loading
 * fails. The world's version colours each pixel from the terrain first, then lays roads, railway
 * and town dots over it; that order decides what stays visible. The finished pixels are cached per
 * world and copied for each caller. The drawing helpers take positions as fractions of the
 * picture, but thicknesses and radii in pixels.
 */
using System.Numerics;
using SopirNusantara.Content.Drawing;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Menu;

/// <summary>
/// The destination map drawn in code from the world file, so that map and world agree: the sea, the islands'
/// coasts and hills, the roads (the four-lane road wider), the railway, the ferry's dashed crossing and the towns.
/// Without a usable world it falls back to a sketch of the two islands.
/// </summary>
public static class MapArt
{
    public const int Width = 1024;
    public const int Height = 576;

    /// <summary>The map of the world that ships with the game, or the sketch when that world cannot be read.</summary>
    public static Texture Paint()
    {
        try
        {
            return Paint(WorldFile.LoadDefault());
        }
        catch (WorldFileException)
        {
            return Sketch();
        }
    }

    /// <summary>
    /// Keyed by the world object itself, not by its contents: a world changed after its first
    /// painting keeps its old map. The weak key lets an unused world be collected together with its
    /// pixels.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<WorldLayout, byte[]> s_painted = [];

    /// <summary>The map of a world; painted once per world, each call gets its own picture.</summary>
    public static Texture Paint(WorldLayout world)
    {
        byte[] pixels = s_painted.GetValue(world, w => PaintPixels(w).Pixels);
        // The clone keeps the cached array apart from whatever is later drawn into the returned
        // texture.
        return new Texture(Width, Height, (byte[])pixels.Clone(), "peta");
    }

    /// <summary>
    /// Needs terrain data and a centre for every town; both are taken as present without a check.
    /// </summary>
    private static Texture PaintPixels(WorldLayout world)
    {
        var tex = new Texture(Width, Height, null, "peta");
        var p = new Painter(tex);
        WorldMap.TerrainData t = world.Map.Terrain!;
        float ox = t.Origin[0], oz = t.Origin[1], w = t.Size[0], l = t.Size[1];
        TerrainShape shape = world.Shape;
        // Land and sea, a pixel at a time: deep and shallow water, beach, lowland green, hills browner.
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Samples the pixel's centre. Rows count downwards while Z grows upwards on the
                // map, so row 0 lies at the far Z edge.
                float wx = ox + (x + 0.5f) / Width * w, wz = oz + (1f - (y + 0.5f) / Height) * l;
                float inland = shape.Inland(wx, wz);
                uint rgb;
                // Negative inland values are sea. The blend is fully deep at -0.25 and beyond, 0.4
                // of the way to the lighter blue at -0.15, and 0.8 at -0.05, where the shallow
                // band takes over.
                if (inland < -0.05f) rgb = Mix(0x1B4F72, 0x2E86C1, Math.Clamp(1f + inland * 4f, 0f, 1f));
                else if (inland < 0f) rgb = 0x48C9B0;
                else if (inland < 0.025f) rgb = 0xF0E0B0;
                else
                {
                    float h = shape.Height(wx, wz);
                    // Inland ground lower than 0.5 is painted as water. Above that, green holds up
                    // to height 20, is half brown at 80 and fully brown from 140.
                    rgb = h < 0.5f ? 0x2E86C1 : Mix(0x7DBE5A, 0x8D6E4A, Math.Clamp((h - 20f) / 120f, 0f, 1f));
                }
                tex.SetPixel(x, y, (byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            }
        }
        // Inverse of the pixel-to-world step above, ignoring height. It gives pixels, so the calls
        // to Line and Dot divide by the size again.
        Vector2 ToMap(Vector3 v) => new((v.X - ox) / w * Width, (1f - (v.Z - oz) / l) * Height);
        foreach (RoadEdge e in world.Graph.Edges)
        {
            uint colour = e.Kind == RoadKind.Ferry ? 0xFFFFFFu : e.Lanes >= 4 ? 0xF5B041u : 0x5D4037u;
            int thick = e.Kind == RoadKind.Ferry ? 2 : e.Lanes >= 4 ? 6 : 4;
            // Draws every fourth point, each piece starting where the last ended: ten points give
            // 0-4, 4-8 and 8-9, the clamp keeping the true end.
            for (int i = 1; i < e.CentreLine.Length; i += 4)
            {
                Vector2 a = ToMap(e.CentreLine[i - 1]), b = ToMap(e.CentreLine[Math.Min(e.CentreLine.Length - 1, i + 3)]);
                // Dashes are counted in line points, about 24 drawn and 24 skipped. Line's own
                // dashing restarts at each call, so short pieces would come out solid.
                if (e.Kind == RoadKind.Ferry && i / 24 % 2 == 1) continue;
                Line(p, a.X / Width, a.Y / Height, b.X / Width, b.Y / Height, colour, thick, false);
            }
        }
        if (world.Map.Railway is { Points.Count: >= 2 } rail)
        {
            for (int i = 1; i < rail.Points.Count; i++)
            {
                Vector2 a = ToMap(new Vector3(rail.Points[i - 1][0], 0f, rail.Points[i - 1][1])), b = ToMap(new Vector3(rail.Points[i][0], 0f, rail.Points[i][1]));
                Line(p, a.X / Width, a.Y / Height, b.X / Width, b.Y / Height, 0x212121, 2, true);
            }
        }
        foreach (WorldMap.TownData town in world.Map.Towns)
        {
            Vector2 c = ToMap(new Vector3(town.Centre![0], 0f, town.Centre[1]));
            bool destination = false;
            // Only the name links a town to a destination, by exact match; the dot's place comes
            // from the world, not from MapX and MapY.
            foreach (Destinations.Town d in Destinations.All) if (d.Name == town.Name) destination = true;
            Dot(p, c.X / Width, c.Y / Height, destination ? 14 : 11, destination ? 0xC0392Bu : 0x263238u);
        }
        return tex;
    }

    private static uint Mix(uint a, uint b, float t)
    {
        // Blends one colour channel; t must lie in 0..1 to stay within a byte. The cast to float
        // comes before the subtraction because unsigned values would wrap where b's channel is the
        // lower one.
        uint C(int shift) => (uint)MathF.Round(((a >> shift) & 0xFF) + ((((b >> shift) & 0xFF) - (float)((a >> shift) & 0xFF)) * t));
        return (C(16) << 16) | (C(8) << 8) | C(0);
    }

    private static Texture Sketch()
    {
        var tex = new Texture(Width, Height, null, "peta");
        var p = new Painter(tex);
        p.Gradient(0, 0, Width, Height, 0x2E86C1, 0x1B4F72);
        // Land: soft-edged blobs, a western island and an eastern one.
        Blob(p, 0.27f, 0.47f, 0.22f, 0.40f, 0x7DBE5A);
        Blob(p, 0.77f, 0.46f, 0.19f, 0.38f, 0x7DBE5A);
        Blob(p, 0.28f, 0.50f, 0.15f, 0.28f, 0x6AAE4C);
        Blob(p, 0.77f, 0.50f, 0.12f, 0.26f, 0x6AAE4C);
        // Painted after the land, which would otherwise cover it.
        Blob(p, 0.86f, 0.26f, 0.04f, 0.06f, 0x3A78B5); // a lake by Danau Indah

        Destinations.Town prev = Destinations.Start;
        foreach (Destinations.Town t in Destinations.All)
        {
            // The route follows the list's order, so the crossing is the leg that passes the
            // middle eastwards, here Tanjung Biru (0.42) to Batu Jaya (0.63).
            bool ferry = prev.MapX < 0.5f && t.MapX >= 0.5f;
            Line(p, prev.MapX, prev.MapY, t.MapX, t.MapY, ferry ? 0xFFFFFFu : 0x5D4037u, ferry ? 2 : 5, ferry);
            prev = t;
        }
        Dot(p, Destinations.Start.MapX, Destinations.Start.MapY, 12, 0x263238);
        foreach (Destinations.Town t in Destinations.All) Dot(p, t.MapX, t.MapY, 14, 0xC0392B);
        return tex;
    }

    private static void Blob(Painter p, float cx, float cy, float rx, float ry, uint rgb)
    {
        int x0 = (int)((cx - rx) * Width), x1 = (int)((cx + rx) * Width);
        int y0 = (int)((cy - ry) * Height), y1 = (int)((cy + ry) * Height);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                float dx = (x / (float)Width - cx) / rx, dy = (y / (float)Height - cy) / ry;
                // A wobbly coastline instead of a perfect ellipse.
                float wobble = 0.08f * MathF.Sin(x * 0.05f) + 0.06f * MathF.Cos(y * 0.07f);
                // The limit varies between 0.86 and 1.14, depending only on pixel position, so the
                // coast is the same at each painting.
                if (dx * dx + dy * dy < 1f + wobble) p.Rect(x, y, 1, 1, rgb);
            }
        }
    }

    private static void Line(Painter p, float ax, float ay, float bx, float by, uint rgb, int thickness, bool dashed)
    {
        float x0 = ax * Width, y0 = ay * Height, x1 = bx * Width, y1 = by * Height;
        // One step per pixel along the longer axis leaves no gaps. Equal ends give zero steps and
        // a single square, and the check on t avoids dividing by zero.
        int steps = (int)MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        for (int i = 0; i <= steps; i++)
        {
            // Ten steps drawn, ten skipped, counted from this line's start.
            if (dashed && i / 10 % 2 == 1) continue;
            float t = steps == 0 ? 0f : i / (float)steps;
            p.Rect((int)(x0 + (x1 - x0) * t) - thickness / 2, (int)(y0 + (y1 - y0) * t) - thickness / 2, thickness, thickness, rgb);
        }
    }

    private static void Dot(Painter p, float fx, float fy, int radius, uint rgb)
    {
        int cx = (int)(fx * Width), cy = (int)(fy * Height);
        for (int y = -radius; y <= radius; y++)
        {
            for (int x = -radius; x <= radius; x++)
            {
                int d = x * x + y * y;
                // Squared distances avoid a root. The outer three pixels form a white rim: with
                // radius 14, d from 121 to 196 is white and anything less takes the colour.
                if (d <= radius * radius) p.Rect(cx + x, cy + y, 1, 1, d >= (radius - 3) * (radius - 3) ? 0xFFFFFF : rgb);
            }
        }
    }
}
