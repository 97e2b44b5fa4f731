using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// Builds one mesh out of simple coloured pieces (boxes, cylinders, domes, roofs), so that a whole house or tree is
/// one mesh drawn with one shared material: the world's props then cost a draw call per kind, not per piece.
/// </summary>
public sealed class PropBuilder
{
    private readonly List<Vector3> _pos = [];
    private readonly List<Vector3> _nrm = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Vector4> _col = [];
    private readonly List<int> _idx = [];
    private readonly List<int> _glassIdx = [];
    private readonly List<int> _signIdx = [];

    /// <summary>Pieces added while set are panes (windows, lamp heads): a second part of the mesh, drawn with its own material.</summary>
    public bool Glass { get; set; }

    private List<int> Indices => Glass ? _glassIdx : _idx;

    public int VertexCount => _pos.Count;

    /// <summary>Adds a copy of a mesh placed by a matrix, every vertex tinted.</summary>
    public PropBuilder Add(Mesh mesh, Matrix4x4 place, Vector4 colour)
    {
        int first = _pos.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            _pos.Add(Vector3.Transform(mesh.Positions[i], place));
            _nrm.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], place)));
            _uv.Add(mesh.TexCoords[i]);
            _col.Add(mesh.Colors[i] * colour);
        }
        foreach (int i in mesh.Indices) Indices.Add(first + i);
        return this;
    }

    public PropBuilder Box(Vector3 centre, Vector3 size, Vector4 colour, float yawDegrees = 0f) =>
        Add(s_box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(yawDegrees * GameMath.Deg2Rad) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>Round parts with few sides, for the copies drawn far away.</summary>
    public bool Plain { get; set; }

    public PropBuilder Cylinder(Vector3 baseCentre, float radius, float height, Vector4 colour) =>
        Add(Plain ? s_plainCylinder : s_cylinder, Matrix4x4.CreateScale(radius, height, radius) * Matrix4x4.CreateTranslation(baseCentre + new Vector3(0f, height / 2f, 0f)), colour);

    public PropBuilder Sphere(Vector3 centre, Vector3 radii, Vector4 colour) =>
        Add(Plain ? s_plainSphere : s_sphere, Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(centre), colour);

    /// <summary>A four-sided roof rising to a point (or a ridge when ridge &gt; 0) over a width × depth base.</summary>
    public PropBuilder Roof(Vector3 baseCentre, float width, float depth, float height, float ridge, Vector4 colour)
    {
        float w = width / 2f, d = depth / 2f, r = Math.Min(ridge, depth) / 2f;
        Vector3 b = baseCentre;
        Vector3 c00 = b + new Vector3(-w, 0f, -d), c10 = b + new Vector3(w, 0f, -d), c11 = b + new Vector3(w, 0f, d), c01 = b + new Vector3(-w, 0f, d);
        Vector3 t0 = b + new Vector3(0f, height, -r), t1 = b + new Vector3(0f, height, r);
        Vector3 inside = b + new Vector3(0f, height * 0.3f, 0f);
        Face(c00, c10, t0, colour, inside);
        Face(c11, c01, t1, colour, inside);
        Face(c10, c11, t1, colour, inside);
        Face(c10, t1, t0, colour, inside);
        Face(c01, c00, t0, colour, inside);
        Face(c01, t0, t1, colour, inside);
        return this;
    }

    // A flat-shaded triangle whose front faces away from a point inside the shape.
    private void Face(Vector3 a, Vector3 b, Vector3 c, Vector4 colour, Vector3 inside)
    {
        Vector3 outward = (a + b + c) / 3f - inside;
        Vector3 n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        if (Vector3.Dot(Mesh.FaceNormal(a, b, c), n) < 0f) (b, c) = (c, b);
        int first = _pos.Count;
        foreach (Vector3 p in (ReadOnlySpan<Vector3>)[a, b, c])
        {
            _pos.Add(p);
            _nrm.Add(n);
            _uv.Add(Vector2.Zero);
            _col.Add(colour);
        }
        Indices.Add(first); Indices.Add(first + 1); Indices.Add(first + 2);
    }

    /// <summary>
    /// A sign's face looking towards −z: a third part of the mesh showing the given rectangle of the signs picture.
    /// </summary>
    public PropBuilder SignQuad(Vector3 centre, float width, float height, Vector2 uvMin, Vector2 uvMax)
    {
        float w = width / 2f, h = height / 2f;
        int first = _pos.Count;
        // Seen from the front (−z) the picture's left is at +x.
        foreach (var (p, uv) in (ReadOnlySpan<(Vector3, Vector2)>)[
            (new(w, h, 0f), uvMin), (new(-w, h, 0f), new(uvMax.X, uvMin.Y)), (new(-w, -h, 0f), uvMax), (new(w, -h, 0f), new(uvMin.X, uvMax.Y))])
        {
            _pos.Add(centre + p);
            _nrm.Add(-Vector3.UnitZ);
            _uv.Add(uv);
            _col.Add(Vector4.One);
        }
        if (Vector3.Dot(Mesh.FaceNormal(_pos[first], _pos[first + 1], _pos[first + 2]), -Vector3.UnitZ) > 0f)
            _signIdx.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        else _signIdx.AddRange([first, first + 2, first + 1, first, first + 3, first + 2]);
        return this;
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name);
        m.Set([.. _pos], [.. _idx, .. _glassIdx, .. _signIdx], [.. _nrm], [.. _uv], [.. _col]);
        if (_signIdx.Count > 0) m.SetSubMeshes((0, _idx.Count), (_idx.Count, _glassIdx.Count), (_idx.Count + _glassIdx.Count, _signIdx.Count));
        else if (_glassIdx.Count > 0 && _idx.Count > 0) m.SetSubMeshes((0, _idx.Count), (_idx.Count, _glassIdx.Count));
        return m;
    }

    private static readonly Mesh s_box = MeshBuilder.Box(Vector3.One);
    private static readonly Mesh s_cylinder = MeshBuilder.Cylinder(1f, 1f, 10);
    private static readonly Mesh s_sphere = MeshBuilder.Sphere(1f, 8, 12);
    private static readonly Mesh s_plainCylinder = MeshBuilder.Cylinder(1f, 1f, 5);
    private static readonly Mesh s_plainSphere = MeshBuilder.Sphere(1f, 4, 6);
}
