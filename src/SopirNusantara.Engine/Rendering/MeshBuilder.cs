using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// Meshes built in code: box, cylinder, sphere, plane, a ribbon along a polyline (roads) and height fields.
/// Every face is wound so that it is front-facing from outside (see <see cref="Mesh"/>).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = [];
    private readonly List<Vector3> _nrm = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Vector4> _col = [];
    private readonly List<int> _idx = [];

    /// <summary>Colour given to vertices added from now on.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    public int VertexCount => _pos.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _pos.Add(position);
        _nrm.Add(normal);
        _uv.Add(uv);
        _col.Add(Color);
        return _pos.Count - 1;
    }

    /// <summary>Gives an existing vertex another picture coordinate.</summary>
    public void SetUv(int vertex, Vector2 uv) => _uv[vertex] = uv;

    /// <summary>A triangle of existing vertices, reordered if needed so that its front faces outward.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        if (Vector3.Dot(Mesh.FaceNormal(_pos[a], _pos[b], _pos[c]), outward) < 0f) (b, c) = (c, b);
        _idx.Add(a);
        _idx.Add(b);
        _idx.Add(c);
    }

    /// <summary>A quad of existing vertices given in order around its edge, front facing outward.</summary>
    public void AddQuad(int a, int b, int c, int d, Vector3 outward)
    {
        // The diagonals give the facing even when two corners meet (sphere poles).
        Vector3 n = Vector3.Cross(_pos[c] - _pos[a], _pos[b] - _pos[d]);
        if (Vector3.Dot(n, outward) < 0f) (b, d) = (d, b);
        _idx.Add(a); _idx.Add(b); _idx.Add(c);
        _idx.Add(a); _idx.Add(c); _idx.Add(d);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.Set([.. _pos], [.. _idx], [.. _nrm], [.. _uv], [.. _col]);
        return mesh;
    }

    // ----- ready-made shapes -----

    /// <summary>A box of the given size centred on the origin; each face maps the whole picture.</summary>
    public static Mesh Box(Vector3 size, Vector4? color = null, string name = "box")
    {
        var b = new MeshBuilder { Color = color ?? Vector4.One };
        Vector3 h = size * 0.5f;
        ReadOnlySpan<(Vector3 N, Vector3 Up)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (n, up) in faces)
        {
            Vector3 right = Vector3.Cross(up, -n); // the right hand of someone looking at the face
            Vector3 c = n * h, r = right * h, u = up * h;
            int i0 = b.AddVertex(c - r - u, n, new Vector2(0, 1));
            int i1 = b.AddVertex(c + r - u, n, new Vector2(1, 1));
            int i2 = b.AddVertex(c + r + u, n, new Vector2(1, 0));
            int i3 = b.AddVertex(c - r + u, n, new Vector2(0, 0));
            b.AddQuad(i0, i1, i2, i3, n);
        }
        return b.ToMesh(name);
    }

    /// <summary>An upright cylinder (axis +Y) centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Vector4? color = null, string name = "cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder { Color = color ?? Vector4.One };
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        int first = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments, a = t * MathF.Tau;
            var radial = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            b.AddVertex(radial * radius + new Vector3(0, y0, 0), radial, new Vector2(t, 1));
            b.AddVertex(radial * radius + new Vector3(0, y1, 0), radial, new Vector2(t, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = first + i * 2;
            float mid = (i + 0.5f) / segments * MathF.Tau;
            b.AddQuad(a0, a0 + 2, a0 + 3, a0 + 1, new Vector3(MathF.Sin(mid), 0, MathF.Cos(mid)));
        }
        foreach (float y in (ReadOnlySpan<float>)[y0, y1])
        {
            Vector3 n = y > 0 ? Vector3.UnitY : -Vector3.UnitY;
            int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            int ring = b.VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float a = (float)i / segments * MathF.Tau;
                float s = MathF.Sin(a), c = MathF.Cos(a);
                b.AddVertex(new Vector3(s * radius, y, c * radius), n, new Vector2(0.5f + s * 0.5f, 0.5f - c * 0.5f));
            }
            for (int i = 0; i < segments; i++) b.AddTriangle(centre, ring + i, ring + i + 1, n);
        }
        return b.ToMesh(name);
    }

    /// <summary>A sphere centred on the origin made of rings and segments.</summary>
    public static Mesh Sphere(float radius, int rings = 8, int segments = 12, Vector4? color = null, string name = "sphere")
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var b = new MeshBuilder { Color = color ?? Vector4.One };
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings, polar = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments, a = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(polar) * MathF.Sin(a), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(a));
                b.AddVertex(n * radius, n, new Vector2(u, v));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s;
                float polar = (r + 0.5f) / rings * MathF.PI, az = (s + 0.5f) / segments * MathF.Tau;
                var outward = new Vector3(MathF.Sin(polar) * MathF.Sin(az), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(az));
                b.AddQuad(a, a + 1, a + row + 1, a + row, outward);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A flat plane facing up, width along X and length along Z, centred on the origin; the picture repeats uvRepeat times.</summary>
    public static Mesh Plane(float width, float length, int divisions = 1, float uvRepeat = 1f, Vector4? color = null, string name = "plane")
    {
        divisions = Math.Max(1, divisions);
        var b = new MeshBuilder { Color = color ?? Vector4.One };
        for (int z = 0; z <= divisions; z++)
        {
            for (int x = 0; x <= divisions; x++)
            {
                float fx = (float)x / divisions, fz = (float)z / divisions;
                b.AddVertex(new Vector3((fx - 0.5f) * width, 0f, (fz - 0.5f) * length), Vector3.UnitY, new Vector2(fx * uvRepeat, fz * uvRepeat));
            }
        }
        int row = divisions + 1;
        for (int z = 0; z < divisions; z++)
            for (int x = 0; x < divisions; x++)
            {
                int a = z * row + x;
                b.AddQuad(a, a + 1, a + row + 1, a + row, Vector3.UnitY);
            }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A flat strip of the given width along a polyline (a road), facing up, lifted by lift. Texture u runs
    /// across (0 left, 1 right), v along the line, one repeat every uvLength units.
    /// </summary>
    public static Mesh Ribbon(IReadOnlyList<Vector3> points, float width, float uvLength = 10f, float lift = 0f, Vector4? color = null, string name = "ribbon")
    {
        if (points.Count < 2) throw new ArgumentException($"ribbon '{name}' needs at least two points, got {points.Count}", nameof(points));
        var b = new MeshBuilder { Color = color ?? Vector4.One };
        float along = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            Vector3 prev = points[Math.Max(0, i - 1)], next = points[Math.Min(points.Count - 1, i + 1)];
            Vector3 t = next - prev;
            t.Y = 0f;
            if (t.LengthSquared() < 1e-12f) t = Vector3.UnitZ;
            Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(t)));
            if (i > 0) along += Vector3.Distance(points[i - 1], points[i]);
            Vector3 p = points[i] + new Vector3(0, lift, 0);
            float v = along / MathF.Max(uvLength, 1e-3f);
            b.AddVertex(p - right * (width * 0.5f), Vector3.UnitY, new Vector2(0, v));
            b.AddVertex(p + right * (width * 0.5f), Vector3.UnitY, new Vector2(1, v));
        }
        for (int i = 0; i < points.Count - 1; i++)
        {
            int a = i * 2;
            b.AddQuad(a, a + 1, a + 3, a + 2, Vector3.UnitY);
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A height field of columns × rows samples (heights in world units, row by row along +Z) spread over size
    /// (x along X, y along Z) from the origin corner. The picture repeats uvRepeat times over the field.
    /// </summary>
    public static Mesh HeightField(float[] heights, int columns, int rows, Vector2 size, float uvRepeat = 1f, Vector4? color = null, string name = "heightfield")
    {
        if (columns < 2 || rows < 2 || heights.Length != columns * rows)
            throw new ArgumentException($"height field '{name}': {heights.Length} samples do not make {columns} × {rows} (at least 2 × 2)");
        var b = new MeshBuilder { Color = color ?? Vector4.One };
        float dx = size.X / (columns - 1), dz = size.Y / (rows - 1);
        float H(int x, int z) => heights[Math.Clamp(z, 0, rows - 1) * columns + Math.Clamp(x, 0, columns - 1)];
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < columns; x++)
            {
                var n = Vector3.Normalize(new Vector3((H(x - 1, z) - H(x + 1, z)) / (2 * dx), 1f, (H(x, z - 1) - H(x, z + 1)) / (2 * dz)));
                b.AddVertex(new Vector3(x * dx, H(x, z), z * dz), n,
                    new Vector2((float)x / (columns - 1) * uvRepeat, (float)z / (rows - 1) * uvRepeat));
            }
        }
        for (int z = 0; z < rows - 1; z++)
            for (int x = 0; x < columns - 1; x++)
            {
                int a = z * columns + x;
                b.AddQuad(a, a + 1, a + columns + 1, a + columns, Vector3.UnitY);
            }
        return b.ToMesh(name);
    }
}
