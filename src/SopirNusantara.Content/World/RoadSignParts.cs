using System.Numerics;
using SopirNusantara.Content.Drawing;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// The faces of the road signs, painted here and shared by every sign of a build: the round speed limit (a red ring
/// and its number), the yellow warning boards of the passes, the chevrons on the outside of a hairpin, and plain
/// lettered boards (toll gate, terminal, station, rest area). Meshes face local +z, towards those who read them.
/// </summary>
internal sealed class RoadSignParts
{
    private readonly Dictionary<int, Material> _limits = [];
    private readonly Dictionary<string, Material> _boards = new(StringComparer.Ordinal);

    /// <summary>The round face, 0.8 m across; its back is the plain grey of the plate.</summary>
    public Mesh Disc { get; } = DiscMesh(0.4f, 28);

    /// <summary>A board 1 × 1 m facing +z, its picture the whole texture; the plate's back is grey.</summary>
    public Mesh Board { get; } = BoardMesh();

    /// <summary>The pole, 2.4 m.</summary>
    public Mesh Pole { get; } = new PropBuilder().Cylinder(Vector3.Zero, 0.045f, 2.4f, new Vector4(0.62f, 0.63f, 0.64f, 1f)).ToMesh("tiang rambu");

    public Material Limit(int kmh)
    {
        if (_limits.TryGetValue(kmh, out Material? m)) return m;
        var t = new Texture(128, 128, null, $"batas {kmh}");
        var p = new Painter(t);
        p.Fill(0x8A8C8E);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                float d = MathF.Sqrt((x - 63.5f) * (x - 63.5f) + (y - 63.5f) * (y - 63.5f));
                if (d <= 63.5f) p.Rect(x, y, 1, 1, d > 50f ? 0xD21E1Eu : 0xFFFFFFu);
            }
        }
        p.TextCentred(kmh.ToString(System.Globalization.CultureInfo.InvariantCulture), 64, 46, 84, 6, 0x141414);
        m = new Material($"rambu batas {kmh}", Shader.Unlit) { MainTexture = t };
        _limits[kmh] = m;
        return m;
    }

    /// <summary>A yellow warning board with a black rim and up to two lines of text.</summary>
    public Material Warning(string top, string bottom) => Lettered($"peringatan {top} {bottom}", 0xF2C81E, 0x141414, top, bottom, rim: 0x141414);

    /// <summary>Black chevrons on yellow, pointing the way the road bends.</summary>
    public Material Chevron(bool right)
    {
        string key = right ? "chevron kanan" : "chevron kiri";
        if (_boards.TryGetValue(key, out Material? m)) return m;
        var t = new Texture(128, 128, null, key);
        var p = new Painter(t);
        p.Fill(0xF2C81E);
        for (int k = 0; k < 3; k++)
        {
            for (int y = 16; y < 112; y++)
            {
                int reach = 28 - Math.Abs(y - 64) * 28 / 48;
                int x0 = 14 + k * 36 + reach;
                int x = right ? x0 : 127 - x0 - 12;
                p.Rect(x, y, 12, 1, 0x141414);
            }
        }
        m = new Material(key, Shader.Unlit) { MainTexture = t };
        _boards[key] = m;
        return m;
    }

    /// <summary>A board of one colour with lettering of another, one line or two.</summary>
    public Material Lettered(string key, uint board, uint ink, string top, string bottom = "", uint? rim = null)
    {
        if (_boards.TryGetValue(key, out Material? m)) return m;
        var t = new Texture(256, 128, null, key);
        var p = new Painter(t);
        p.Fill(rim ?? board);
        p.Rect(6, 6, 244, 116, board);
        if (bottom.Length == 0) p.TextCentred(top, 128, 46, 228, 6, ink);
        else
        {
            p.TextCentred(top, 128, 22, 228, 5, ink);
            p.TextCentred(bottom, 128, 70, 228, 5, ink);
        }
        m = new Material(key, Shader.Unlit) { MainTexture = t };
        _boards[key] = m;
        return m;
    }

    /// <summary>A signpost standing at a point, its face towards the way `facing` points (flat, unit).</summary>
    public SceneObject Post(Scene scene, WorldBuilder world, string name, Vector3 foot, Vector3 facing, Mesh face, Material material, Vector3 faceScale)
    {
        float yaw = MathF.Atan2(facing.X, facing.Z) * GameMath.Rad2Deg;
        SceneObject post = world.Place(scene, name, Pole, foot, yaw);
        SceneObject f = Scenery.SceneParts.Drawn(post, "Muka", face, material, new Vector3(0f, 2.4f - faceScale.Y / 2f + 0.1f, 0.06f));
        f.LocalScale = faceScale;
        return post;
    }

    private static Mesh DiscMesh(float radius, int segments)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Front, then back: each a fan round its centre.
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            int centre = pos.Count;
            pos.Add(new Vector3(0f, 0f, side * 0.01f));
            nrm.Add(new Vector3(0f, 0f, side));
            uv.Add(side > 0f ? new Vector2(0.5f, 0.5f) : new Vector2(0.02f, 0.02f));
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                pos.Add(new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, side * 0.01f));
                nrm.Add(new Vector3(0f, 0f, side));
                // Read from +z, the picture's left is at +x (as the boards' are).
                uv.Add(side > 0f ? new Vector2(0.5f - 0.5f * MathF.Cos(a), 0.5f - 0.5f * MathF.Sin(a)) : new Vector2(0.02f, 0.02f));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = centre + 1 + s, b = centre + 2 + s;
                if (side > 0f) idx.AddRange([centre, b, a]);
                else idx.AddRange([centre, a, b]);
            }
        }
        var m = new Mesh("rambu bundar");
        m.Set([.. pos], [.. idx], [.. nrm], [.. uv]);
        FaceTowards(m, Vector3.UnitZ, 0, segments * 3);
        return m;
    }

    private static Mesh BoardMesh()
    {
        Vector3[] pos =
        [
            new(0.5f, 0.5f, 0.01f), new(-0.5f, 0.5f, 0.01f), new(-0.5f, -0.5f, 0.01f), new(0.5f, -0.5f, 0.01f),
            new(0.5f, 0.5f, -0.01f), new(-0.5f, 0.5f, -0.01f), new(-0.5f, -0.5f, -0.01f), new(0.5f, -0.5f, -0.01f),
        ];
        Vector3[] nrm = [.. Enumerable.Repeat(Vector3.UnitZ, 4), .. Enumerable.Repeat(-Vector3.UnitZ, 4)];
        // Read from +z, the picture's left edge is at +x (as the shops' signs are).
        Vector2[] uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0.01f, 0.01f), new(0.01f, 0.01f), new(0.01f, 0.01f), new(0.01f, 0.01f)];
        var m = new Mesh("papan rambu");
        m.Set(pos, [0, 1, 2, 0, 2, 3, 4, 6, 5, 4, 7, 6], nrm, uv);
        FaceTowards(m, Vector3.UnitZ, 0, 6);
        return m;
    }

    // The front's triangles wound to face `towards`, whichever way the engine counts its winding.
    private static void FaceTowards(Mesh m, Vector3 towards, int first, int count)
    {
        int[] idx = m.Indices.ToArray();
        Vector3[] pos = m.Positions.ToArray();
        bool flip = Vector3.Dot(Mesh.FaceNormal(pos[idx[first]], pos[idx[first + 1]], pos[idx[first + 2]]), towards) < 0f;
        if (!flip) return;
        for (int i = 0; i + 2 < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        m.Set(pos, idx, m.Normals.ToArray(), m.TexCoords.ToArray());
    }
}
