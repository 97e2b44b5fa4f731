using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Traffic;

/// <summary>
/// Flat-shaded hulls in vertex colours, so that a whole vehicle body is one mesh under one material: blocks,
/// tapered blocks (a cabin whose roof is shorter and narrower than its waist) and tanks lying along Z.
/// </summary>
internal sealed class HullBuilder
{
    private readonly MeshBuilder _b = new();

    public static Vector4 Shade(Vector4 c, float f) => new(MathF.Min(1f, c.X * f), MathF.Min(1f, c.Y * f), MathF.Min(1f, c.Z * f), c.W);

    public void Block(Vector3 min, Vector3 max, Vector4 colour) =>
        Tapered(min.Y, max.Y, min.X, max.X, min.Z, max.Z, min.X, max.X, min.Z, max.Z, colour);

    /// <summary>A box whose bottom spans x0..x1, z0..z1 and whose top spans tx0..tx1, tz0..tz1.</summary>
    public void Tapered(float y0, float y1, float x0, float x1, float z0, float z1, float tx0, float tx1, float tz0, float tz1, Vector4 colour)
    {
        Span<Vector3> c =
        [
            new(x0, y0, z0), new(x1, y0, z0), new(tx0, y1, tz0), new(tx1, y1, tz0),
            new(x0, y0, z1), new(x1, y0, z1), new(tx0, y1, tz1), new(tx1, y1, tz1),
        ];
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in c) centre += p / 8f;
        _b.Color = colour;
        Face(c[0], c[2], c[6], c[4], centre);
        Face(c[1], c[5], c[7], c[3], centre);
        Face(c[0], c[4], c[5], c[1], centre);
        Face(c[2], c[3], c[7], c[6], centre);
        Face(c[0], c[1], c[3], c[2], centre);
        Face(c[4], c[6], c[7], c[5], centre);
    }

    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre)
    {
        Vector3 mid = (a + b + c + d) / 4f;
        Vector3 n = Vector3.Cross(c - a, b - d);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, mid - centre) < 0f) n = -n;
        int i0 = _b.AddVertex(a, n, Vector2.Zero), i1 = _b.AddVertex(b, n, Vector2.UnitX);
        int i2 = _b.AddVertex(c, n, Vector2.One), i3 = _b.AddVertex(d, n, Vector2.UnitY);
        _b.AddQuad(i0, i1, i2, i3, n);
    }

    /// <summary>A tank: a cylinder lying along Z between z0 and z1, its axis at height y, with flat ends.</summary>
    public void Tank(float y, float radius, float z0, float z1, Vector4 colour, int segments = 14)
    {
        _b.Color = colour;
        int first = _b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            _b.AddVertex(new Vector3(0f, y, z0) + radial * radius, radial, Vector2.Zero);
            _b.AddVertex(new Vector3(0f, y, z1) + radial * radius, radial, Vector2.One);
        }
        for (int i = 0; i < segments; i++)
        {
            int k = first + i * 2;
            float mid = (i + 0.5f) / segments * MathF.Tau;
            _b.AddQuad(k, k + 2, k + 3, k + 1, new Vector3(MathF.Cos(mid), MathF.Sin(mid), 0f));
        }
        foreach (float z in (ReadOnlySpan<float>)[z0, z1])
        {
            var n = new Vector3(0f, 0f, z > z0 ? 1f : -1f);
            int centre = _b.AddVertex(new Vector3(0f, y, z), n, Vector2.Zero);
            int ring = _b.VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                _b.AddVertex(new Vector3(MathF.Cos(a) * radius, y + MathF.Sin(a) * radius, z), n, Vector2.Zero);
            }
            for (int i = 0; i < segments; i++) _b.AddTriangle(centre, ring + i, ring + i + 1, n);
        }
    }

    public Mesh ToMesh(string name) => _b.ToMesh(name);
}
