using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// Triangles in the object's own space: positions, normals, texture coordinates, vertex colours and indices.
/// A triangle's front is the side from which its corners run counter-clockwise as the player sees it (the
/// left-handed world: +X right, +Y up, +Z forward). Shared by every mesh filter that shows it; the window
/// uploads it on first use and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    private readonly List<(int Start, int Count)> _subMeshes = [];

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Positions { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] TexCoords { get; private set; } = [];

    /// <summary>RGBA per vertex, 0..1; white when the mesh was given none.</summary>
    public Vector4[] Colors { get; private set; } = [];

    public int[] Indices { get; private set; } = [];

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around every position, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped by <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Index ranges drawn with a renderer's materials, one material each; one range covers the whole mesh by default.</summary>
    public int SubMeshCount => Math.Max(1, _subMeshes.Count);

    public (int Start, int Count) GetSubMesh(int i) => _subMeshes.Count == 0 ? (0, Indices.Length) : _subMeshes[i];

    /// <summary>Replaces the geometry. Missing normals are computed from the triangles; missing colours are white.</summary>
    public void Set(Vector3[] positions, int[] indices, Vector3[]? normals = null, Vector2[]? texCoords = null, Vector4[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': index count {indices.Length} is not a multiple of 3", nameof(indices));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"mesh '{Name}': index {i} outside {positions.Length} vertices", nameof(indices));
        }
        CheckLength(normals, positions.Length, nameof(normals));
        CheckLength(texCoords, positions.Length, nameof(texCoords));
        CheckLength(colors, positions.Length, nameof(colors));
        Positions = positions;
        Indices = indices;
        Normals = normals ?? ComputeNormals(positions, indices);
        TexCoords = texCoords ?? new Vector2[positions.Length];
        if (colors == null)
        {
            colors = new Vector4[positions.Length];
            Array.Fill(colors, Vector4.One);
        }
        Colors = colors;
        _subMeshes.Clear();
        RecalculateBounds();
        MarkChanged();
    }

    /// <summary>Splits the indices into ranges, one per material (each a multiple of 3 indices, in order, covering all).</summary>
    public void SetSubMeshes(params (int Start, int Count)[] ranges)
    {
        int next = 0;
        foreach (var (start, count) in ranges)
        {
            if (start != next || count % 3 != 0 || count <= 0) throw new ArgumentException($"mesh '{Name}': sub-mesh ranges must follow each other in whole triangles");
            next = start + count;
        }
        if (next != Indices.Length) throw new ArgumentException($"mesh '{Name}': sub-mesh ranges cover {next} of {Indices.Length} indices");
        _subMeshes.Clear();
        _subMeshes.AddRange(ranges);
        MarkChanged();
    }

    /// <summary>Sets every vertex colour.</summary>
    public void SetColor(Vector4 color)
    {
        Array.Fill(Colors, color);
        MarkChanged();
    }

    public void MarkChanged() => Version++;

    private Mesh? _depthCopy;
    private int _depthCopyVersion = -1;

    /// <summary>
    /// The mesh for the sun's depth picture: positions only, corners that lie on the same spot shared, the sub-meshes
    /// kept. A flat-shaded box has a vertex per face corner (24) where depth needs its 8 corners; a software
    /// renderer pays per vertex. The mesh itself when welding saves little.
    /// </summary>
    internal Mesh DepthCopy()
    {
        if (_depthCopyVersion == Version && _depthCopy != null) return _depthCopy;
        // Changed since it was welded (a waving flag): a mesh that moves its vertices is drawn as it is, rather than
        // welded, and sent to the card, anew every frame.
        if (_depthCopy != null)
        {
            _depthCopy = this;
            _depthCopyVersion = -2;
            return this;
        }
        if (_depthCopyVersion == -2) return this;
        var shared = new Dictionary<Vector3, int>();
        var positions = new List<Vector3>();
        var indices = new int[Indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            Vector3 p = Positions[Indices[i]];
            if (!shared.TryGetValue(p, out int k))
            {
                k = positions.Count;
                shared[p] = k;
                positions.Add(p);
            }
            indices[i] = k;
        }
        Mesh copy = this;
        if (positions.Count < Positions.Length * 0.8f)
        {
            copy = new Mesh(Name);
            copy.Set([.. positions], indices, new Vector3[positions.Count]);
            if (_subMeshes.Count > 0) copy.SetSubMeshes([.. _subMeshes]);
        }
        _depthCopy = copy;
        _depthCopyVersion = Version;
        return copy;
    }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = Positions[0], max = Positions[0];
        foreach (Vector3 p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>The face normal of a front-facing triangle a, b, c (counter-clockwise as seen in our left-handed world).</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(c - a, b - a);

    private static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var n = new Vector3[positions.Length];
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 f = FaceNormal(positions[indices[i]], positions[indices[i + 1]], positions[indices[i + 2]]);
            n[indices[i]] += f;
            n[indices[i + 1]] += f;
            n[indices[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private void CheckLength<T>(T[]? array, int count, string what)
    {
        if (array != null && array.Length != count) throw new ArgumentException($"mesh '{Name}': {what} has {array.Length} entries for {count} vertices", what);
    }
}
