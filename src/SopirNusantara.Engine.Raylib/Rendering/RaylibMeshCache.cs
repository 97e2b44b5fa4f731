using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EngineMesh = SopirNusantara.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// Graphics-card copies of the engine's meshes, cut into pieces of at most 65,535 vertices (16-bit indices), one
/// set per sub-mesh. A mesh drawn instanced gets a second copy: once raylib has drawn a mesh instanced it no
/// longer draws with the plain call.
/// </summary>
internal sealed class RaylibMeshCache : IDisposable
{
    private const int MaxVertices = 65535;

    private sealed class Entry
    {
        public int Version;
        public int LastUsed;
        public bool Pinned;
        public long Bytes;
        public GpuMesh[][]? Plain;
        public GpuMesh[][]? Instanced;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = [];

    /// <summary>The window's frame number; what is drawn is stamped with it.</summary>
    public int Frame { get; set; }

    public int Count => _entries.Count;

    /// <summary>Bytes of vertex and index data held on the card now.</summary>
    public long Bytes { get; private set; }

    /// <summary>Like <see cref="Get"/>, for a mesh whose card copy is held and drawn without asking again: never swept.</summary>
    public GpuMesh[] GetPinned(EngineMesh mesh, int subMesh, bool instanced)
    {
        GpuMesh[] pieces = Get(mesh, subMesh, instanced);
        _entries[mesh].Pinned = true;
        return pieces;
    }

    public GpuMesh[] Get(EngineMesh mesh, int subMesh, bool instanced)
    {
        if (!_entries.TryGetValue(mesh, out Entry? e))
        {
            e = new Entry { Version = mesh.Version };
            _entries[mesh] = e;
        }
        else if (e.Version != mesh.Version)
        {
            Unload(e);
            e.Version = mesh.Version;
        }
        e.LastUsed = Frame;
        GpuMesh[][]? set = instanced ? e.Instanced : e.Plain;
        if (set == null)
        {
            set = Upload(mesh);
            if (instanced) e.Instanced = set;
            else e.Plain = set;
            long bytes = SizeOf(set);
            e.Bytes += bytes;
            Bytes += bytes;
        }
        return set[Math.Min(subMesh, set.Length - 1)];
    }

    // Positions, normals, texture coordinates, colours and 16-bit indices, as uploaded.
    private static long SizeOf(GpuMesh[][] set)
    {
        long bytes = 0;
        foreach (GpuMesh[] pieces in set)
            foreach (GpuMesh m in pieces) bytes += m.VertexCount * (12L + 12 + 8 + 4) + m.TriangleCount * 6L;
        return bytes;
    }

    private GpuMesh[][] Upload(EngineMesh mesh)
    {
        var result = new GpuMesh[mesh.SubMeshCount][];
        for (int s = 0; s < result.Length; s++)
        {
            var (start, count) = mesh.GetSubMesh(s);
            Chunks(mesh, start, count);
            result[s] = [.. _pieces];
        }
        _pieces.Clear();
        return result;
    }

    // Scratch of the cutting, kept: a world's warm-up cuts and uploads a thousand meshes at once, and fresh tables for
    // each were as much garbage as the meshes themselves.
    private int[] _remap = [];
    private readonly List<int> _verts = [];
    private readonly List<int> _idx = [];
    private readonly List<GpuMesh> _pieces = [];

    // Triangles go into the current piece until its vertices would pass the 16-bit limit. _remap maps a vertex of
    // the mesh to its place in the piece (-1: not in it).
    private void Chunks(EngineMesh mesh, int start, int count)
    {
        _pieces.Clear();
        int vertexCount = mesh.VertexCount;
        if (_remap.Length < vertexCount)
        {
            _remap = new int[Math.Max(vertexCount, _remap.Length * 2)];
            Array.Fill(_remap, -1);
        }
        int[] remap = _remap;
        for (int i = start; i < start + count; i += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (remap[mesh.Indices[i + k]] < 0) fresh++;
            if (_verts.Count + fresh > MaxVertices) EndPiece(mesh);
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Indices[i + k];
                int local = remap[v];
                if (local < 0)
                {
                    local = _verts.Count;
                    remap[v] = local;
                    _verts.Add(v);
                }
                _idx.Add(local);
            }
        }
        if (_idx.Count > 0) EndPiece(mesh);
    }

    private void EndPiece(EngineMesh mesh)
    {
        _pieces.Add(Build(mesh, _verts, _idx));
        foreach (int v in _verts) _remap[v] = -1;
        _verts.Clear();
        _idx.Clear();
    }

    private static GpuMesh Build(EngineMesh src, List<int> verts, List<int> idx)
    {
        var m = new GpuMesh(verts.Count, idx.Count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        Span<Vector3> p = m.VerticesAs<Vector3>();
        Span<Vector3> n = m.NormalsAs<Vector3>();
        Span<Vector2> t = m.TexCoordsAs<Vector2>();
        Span<Color> c = m.ColorsAs<Color>();
        Span<ushort> ix = m.IndicesAs<ushort>();
        for (int i = 0; i < verts.Count; i++)
        {
            int v = verts[i];
            p[i] = src.Positions[v];
            n[i] = src.Normals[v];
            t[i] = src.TexCoords[v];
            Vector4 col = Vector4.Clamp(src.Colors[v], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            c[i] = new Color((byte)col.X, (byte)col.Y, (byte)col.Z, (byte)col.W);
        }
        for (int i = 0; i < idx.Count; i++) ix[i] = (ushort)idx[i];
        Rl.UploadMesh(ref m, false);
        FreeArrays(ref m);
        return m;
    }

    // Drawing reads the card's buffers: the arrays they were filled from would double the mesh's memory (under a
    // software renderer the card's copy is in the process too). raylib draws a mesh indexed only while its index
    // pointer is set, so a two-byte stand-in of its own replaces the index array (freed with the mesh).
    private static unsafe void FreeArrays(ref GpuMesh m)
    {
        Rl.MemFree(m.Vertices);
        Rl.MemFree(m.Normals);
        Rl.MemFree(m.TexCoords);
        Rl.MemFree(m.Colors);
        Rl.MemFree(m.Indices);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
        m.Indices = (ushort*)Rl.MemAlloc(sizeof(ushort));
    }

    private void Unload(Entry e)
    {
        Bytes -= e.Bytes;
        e.Bytes = 0;
        foreach (GpuMesh[][]? set in (ReadOnlySpan<GpuMesh[][]?>)[e.Plain, e.Instanced])
        {
            if (set == null) continue;
            foreach (GpuMesh[] pieces in set) foreach (GpuMesh m in pieces) Rl.UnloadMesh(m);
        }
        e.Plain = null;
        e.Instanced = null;
    }

    /// <summary>Frees the card's copies of one mesh, if it has any.</summary>
    public void Release(EngineMesh mesh)
    {
        if (!_entries.Remove(mesh, out Entry? e)) return;
        Unload(e);
    }

    /// <summary>Frees the card's copies of every mesh not drawn since frame olderThan.</summary>
    public void Sweep(int olderThan)
    {
        _stale.Clear();
        foreach (var (mesh, e) in _entries) if (e.LastUsed < olderThan && !e.Pinned) _stale.Add(mesh);
        foreach (EngineMesh mesh in _stale)
        {
            Unload(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
