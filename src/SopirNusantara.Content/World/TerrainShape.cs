using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// The lie of the land before the roads are cut in: the sea floor, islands with beaches, gentle country, hills, the
/// volcano, river beds and lakes, from the world file's height sources. Deterministic: the same file always gives
/// the same ground.
/// </summary>
public sealed class TerrainShape
{
    private readonly WorldMap.TerrainData _t;
    private readonly float _sea;
    private readonly uint _seed;

    public TerrainShape(WorldMap.TerrainData terrain, float seaLevel)
    {
        _t = terrain;
        _sea = seaLevel;
        _seed = (uint)terrain.Seed * 2654435761u + 1013904223u;
    }

    public float SeaLevel => _sea;

    /// <summary>How far inland a point is, 0 at the coast line and 1 at an island's heart; negative out at sea.</summary>
    public float Inland(float x, float z)
    {
        float best = -10f;
        foreach (WorldMap.IslandData i in _t.Islands)
        {
            float dx = (x - i.Centre[0]) / MathF.Max(1f, i.Radii[0]), dz = (z - i.Centre[1]) / MathF.Max(1f, i.Radii[1]);
            float r = MathF.Sqrt(dx * dx + dz * dz);
            float a = MathF.Atan2(dz, dx);
            // A ragged coast: a few bays and capes instead of an ellipse.
            float wobble = 1f + 0.045f * MathF.Sin(5f * a + 1.3f) + 0.03f * MathF.Cos(9f * a + 2f) + 0.012f * MathF.Sin(17f * a);
            best = MathF.Max(best, 1f - r / wobble);
        }
        return best;
    }

    /// <summary>The natural ground height at (x, z), metres above the sea.</summary>
    public float Height(float x, float z)
    {
        float h = _sea + _t.SeaDepth;
        foreach (WorldMap.IslandData i in _t.Islands)
        {
            float dx = (x - i.Centre[0]) / MathF.Max(1f, i.Radii[0]), dz = (z - i.Centre[1]) / MathF.Max(1f, i.Radii[1]);
            float r = MathF.Sqrt(dx * dx + dz * dz);
            float a = MathF.Atan2(dz, dx);
            float wobble = 1f + 0.045f * MathF.Sin(5f * a + 1.3f) + 0.03f * MathF.Cos(9f * a + 2f) + 0.012f * MathF.Sin(17f * a);
            float rr = r / wobble;
            float hi;
            if (rr > 1.04f) hi = _t.SeaDepth;
            else if (rr > 1f) hi = GameMath.LerpUnclamped(-1.2f, _t.SeaDepth, Smooth((rr - 1f) / 0.04f));
            else if (rr > 0.975f) hi = GameMath.LerpUnclamped(0.9f, -1.2f, (rr - 0.975f) / 0.025f); // the beach
            else
            {
                float land = Smooth((0.975f - rr) / 0.125f);
                float rough = Noise(x / 420f, z / 420f) * 7f + Noise(x / 130f + 7.1f, z / 130f - 3.3f) * 1.8f;
                hi = 0.9f + land * (i.Height + rough);
            }
            h = MathF.Max(h, _sea + hi);
        }

        bool land0 = h > _sea + 0.5f;
        foreach (WorldMap.HillData hill in _t.Hills)
        {
            float d = Vector2.Distance(new Vector2(x, z), new Vector2(hill.Centre[0], hill.Centre[1]));
            if (d < hill.Radius && land0) h += hill.Height * 0.5f * (1f + MathF.Cos(MathF.PI * d / hill.Radius));
        }
        if (_t.Volcano is { } v)
        {
            float d = Vector2.Distance(new Vector2(x, z), new Vector2(v.Centre[0], v.Centre[1]));
            if (d < v.Radius)
            {
                float cone = v.Height * MathF.Pow(1f - d / v.Radius, 1.5f);
                if (d < v.Crater) cone -= (v.Crater - d) * 1.2f;
                h = MathF.Max(h, _sea + cone + 0.5f);
            }
        }
        foreach (WorldMap.RiverData river in _t.Rivers)
        {
            float d = DistanceToLine(river.Points, x, z);
            float half = river.Width * 0.5f, bank = 22f;
            if (d < half + bank) h = MathF.Min(h, GameMath.LerpUnclamped(_sea + river.Depth, h, Smooth((d - half) / bank)));
        }
        foreach (WorldMap.LakeData lake in _t.Lakes)
        {
            float d = Vector2.Distance(new Vector2(x, z), new Vector2(lake.Centre[0], lake.Centre[1]));
            if (d < lake.Radius + 30f) h = MathF.Min(h, GameMath.LerpUnclamped(_sea + lake.Depth, h, Smooth((d - lake.Radius) / 30f)));
        }
        return h;
    }

    /// <summary>Whether (x, z) lies in one of the rice-field areas.</summary>
    public bool InRiceField(float x, float z)
    {
        foreach (WorldMap.AreaData a in _t.RiceFields)
        {
            float dx = x - a.Centre[0], dz = z - a.Centre[1];
            if (dx * dx + dz * dz < a.Radius * a.Radius) return true;
        }
        return false;
    }

    public static float DistanceToLine(List<float[]> points, float x, float z)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Count; i++)
        {
            float ax = points[i][0], az = points[i][1], bx = points[i + 1][0], bz = points[i + 1][1];
            float abx = bx - ax, abz = bz - az, len2 = abx * abx + abz * abz;
            float t = len2 > 0f ? Math.Clamp(((x - ax) * abx + (z - az) * abz) / len2, 0f, 1f) : 0f;
            float px = ax + abx * t - x, pz = az + abz * t - z;
            best = MathF.Min(best, px * px + pz * pz);
        }
        return MathF.Sqrt(best);
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Value noise in −0.5..0.5 from a hash of the lattice corners.</summary>
    private float Noise(float x, float z)
    {
        int ix = (int)MathF.Floor(x), iz = (int)MathF.Floor(z);
        float fx = x - ix, fz = z - iz;
        float u = fx * fx * (3f - 2f * fx), w = fz * fz * (3f - 2f * fz);
        float a = Hash(ix, iz), b = Hash(ix + 1, iz), c = Hash(ix, iz + 1), d = Hash(ix + 1, iz + 1);
        return GameMath.LerpUnclamped(GameMath.LerpUnclamped(a, b, u), GameMath.LerpUnclamped(c, d, u), w) - 0.5f;
    }

    /// <summary>A deterministic 0..1 value for a lattice point.</summary>
    public float Hash(int x, int z)
    {
        uint h = (uint)x * 374761393u + (uint)z * 668265263u + _seed;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }
}
