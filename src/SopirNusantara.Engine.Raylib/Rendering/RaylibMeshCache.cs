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
        public GpuMesh[][]? Plain;
        public GpuMesh[][]? Instanced;
    }

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = [];

    /// <summary>The window's frame number; what is drawn is stamped with it.</summary>
    public int Frame { get; set; }

    public int Count => _entries.Count;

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
        GpuMesh[][] set = instanced ? e.Instanced ??= Upload(mesh) : e.Plain ??= Upload(mesh);
        return set[Math.Min(subMesh, set.Length - 1)];
    }

    private static GpuMesh[][] Upload(EngineMesh mesh)
    {
        var result = new GpuMesh[mesh.SubMeshCount][];
        for (int s = 0; s < result.Length; s++)
        {
            var (start, count) = mesh.GetSubMesh(s);
            result[s] = [.. Chunks(mesh, start, count)];
        }
        return result;
    }

    // Triangles go into the current piece until its vertices would pass the 16-bit limit.
    private static List<GpuMesh> Chunks(EngineMesh mesh, int start, int count)
    {
        var pieces = new List<GpuMesh>();
        var remap = new Dictionary<int, int>();
        var verts = new List<int>();
        var idx = new List<int>();
        for (int i = start; i < start + count; i += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (!remap.ContainsKey(mesh.Indices[i + k])) fresh++;
            if (verts.Count + fresh > MaxVertices)
            {
                pieces.Add(Build(mesh, verts, idx));
                remap.Clear();
                verts.Clear();
                idx.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Indices[i + k];
                if (!remap.TryGetValue(v, out int local))
                {
                    local = verts.Count;
                    remap[v] = local;
                    verts.Add(v);
                }
                idx.Add(local);
            }
        }
        if (idx.Count > 0) pieces.Add(Build(mesh, verts, idx));
        return pieces;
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
        return m;
    }

    private static void Unload(Entry e)
    {
        foreach (GpuMesh[][]? set in (ReadOnlySpan<GpuMesh[][]?>)[e.Plain, e.Instanced])
        {
            if (set == null) continue;
            foreach (GpuMesh[] pieces in set) foreach (GpuMesh m in pieces) Rl.UnloadMesh(m);
        }
        e.Plain = null;
        e.Instanced = null;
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
