using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// A tile of ground: a height field in metres above its object's position (the origin corner), spread over
/// <see cref="Size"/> (x width along X, y how high the ground rises, z length along Z), with trees drawn instanced.
/// Two switches turn the drawing of the height field and of the trees and foliage on and off. Owns its height-field
/// mesh; refers to its heights (which a tree layer over the same ground may share), materials and tree mesh.
/// </summary>
public sealed partial class Terrain : Component
{
    private float[] _heights = [0f, 0f, 0f, 0f];
    private Vector4[]? _colors;
    private int _resolution = 2;
    private Mesh? _mesh;
    private bool _meshDirty = true;
    // Coarser copies of the height field for far tiles, every 2nd, 4th and 8th sample; built when first asked.
    private Mesh?[] _coarse = new Mesh?[3];
    private readonly List<TreeInstance> _trees = [];
    private Matrix4x4[] _treeMatrices = [];
    private bool _treesDirty = true;
    private Matrix4x4 _treeBasis;
    private Vector3 _size = new(100f, 50f, 100f);

    internal int SystemIndex = -1;

    /// <summary>x width, y the height the ground rises to above the origin (what culling covers), z length; world units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _meshDirty = true;
            _treesDirty = true;
        }
    }

    public bool DrawHeightField { get; set; } = true;

    public bool DrawTreesAndFoliage { get; set; } = true;

    /// <summary>
    /// The view whose culling works the switches (a tile culled for the main camera), or none. The switches it turns
    /// off hold for that view alone: every other view (a mirror, a map, the sun's shadows) culls the tile for itself,
    /// so what the main camera cannot see still shows behind the bus in the mirror.
    /// </summary>
    public Camera? CullingView { get; set; }

    /// <summary>The culling view works the trees' switch too (else that switch holds for every view).</summary>
    public bool CullingViewSwitchesTrees { get; set; }

    /// <summary>Whether the given view draws the height field (the shadows' pass: null).</summary>
    public bool DrawsHeightFieldFor(Camera? view) => DrawHeightField || (CullingView != null && view != CullingView);

    /// <summary>Whether the given view draws the trees and foliage (the shadows' pass: null).</summary>
    public bool DrawsTreesFor(Camera? view) => DrawTreesAndFoliage || (CullingView != null && CullingViewSwitchesTrees && view != CullingView);

    public Material? Material { get; set; }

    /// <summary>Repeats of the ground picture over the tile.</summary>
    public float TextureRepeat { get; set; } = 8f;

    public Mesh? TreeMesh { get; set; }

    /// <summary>A lighter tree drawn instead beyond <see cref="FarTreeDistance"/> (as a 60° view sees it), or none.</summary>
    public Mesh? FarTreeMesh { get; set; }

    public float FarTreeDistance { get; set; } = 140f;
    public Material? TreeMaterial { get; set; }

    public IReadOnlyList<TreeInstance> Trees => _trees;

    /// <summary>The heights as set: resolution × resolution samples in metres above the origin, row by row along +Z.</summary>
    public ReadOnlySpan<float> Heights => _heights;

    /// <summary>Samples per side (at least 2).</summary>
    public int Resolution => _resolution;

    /// <summary>
    /// Sets the heights: resolution × resolution samples in metres above the origin, row by row along +Z. The array
    /// is kept, not copied, so a tile and the tree layers over it share one; set it again after changing it.
    /// </summary>
    public void SetHeights(float[] metres, int resolution)
    {
        ArgumentNullException.ThrowIfNull(metres);
        if (resolution < 2 || metres.Length != resolution * resolution)
            throw new ArgumentException($"terrain '{Owner?.Name}': {metres.Length} heights do not make {resolution} × {resolution}");
        _heights = metres;
        _resolution = resolution;
        _meshDirty = true;
        _treesDirty = true;
    }

    /// <summary>Tints per sample (rice field, beach, verge), in the order of the heights; null: white.</summary>
    public void SetColors(Vector4[]? colors)
    {
        if (colors != null && colors.Length != _resolution * _resolution)
            throw new ArgumentException($"terrain '{Owner?.Name}': {colors.Length} colours for {_resolution} × {_resolution} samples");
        _colors = colors;
        _meshDirty = true;
    }

    /// <summary>
    /// The height-field mesh made beforehand (off the game thread) from the heights, size, texture repeat and
    /// colours given now, as <see cref="BuildHeightMesh"/> makes it; used as it is until one of them changes.
    /// </summary>
    public void SetPreparedMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.VertexCount != _resolution * _resolution)
            throw new ArgumentException($"terrain '{Owner?.Name}': a mesh of {mesh.VertexCount} vertices for {_resolution} × {_resolution} samples");
        _mesh = mesh;
        _meshDirty = false;
        Array.Clear(_coarse);
    }

    /// <summary>The height-field mesh of these heights and colours over a tile of this size; safe on any thread.</summary>
    public static Mesh BuildHeightMesh(float[] heights, int resolution, Vector2 size, float textureRepeat, Vector4[]? colors, string name)
    {
        Mesh built = MeshBuilder.HeightField(heights, resolution, resolution, size, textureRepeat, null, name);
        if (colors != null && colors.Length == built.VertexCount) built.Set(built.Positions, built.Indices, built.Normals, built.TexCoords, colors);
        return built;
    }

    /// <summary>Ground height (world units above the tile's origin) at a point given from the origin corner; bilinear.</summary>
    public float HeightAt(float localX, float localZ)
    {
        int n = _resolution;
        float fx = GameMath.Clamp(localX / MathF.Max(_size.X, 1e-6f), 0f, 1f) * (n - 1);
        float fz = GameMath.Clamp(localZ / MathF.Max(_size.Z, 1e-6f), 0f, 1f) * (n - 1);
        int x0 = Math.Min((int)fx, n - 2), z0 = Math.Min((int)fz, n - 2);
        float tx = fx - x0, tz = fz - z0;
        float h00 = _heights[z0 * n + x0], h10 = _heights[z0 * n + x0 + 1];
        float h01 = _heights[(z0 + 1) * n + x0], h11 = _heights[(z0 + 1) * n + x0 + 1];
        float h = GameMath.LerpUnclamped(GameMath.LerpUnclamped(h00, h10, tx), GameMath.LerpUnclamped(h01, h11, tx), tz);
        return h;
    }

    /// <summary>Plants a tree standing on the ground at (x, z) from the origin corner.</summary>
    public void AddTree(float localX, float localZ, float scale = 1f, float yawDegrees = 0f)
    {
        _trees.Add(new TreeInstance(new Vector3(localX, HeightAt(localX, localZ), localZ), scale, yawDegrees));
        _treesDirty = true;
    }

    public void ClearTrees()
    {
        _trees.Clear();
        _treesDirty = true;
    }

    /// <summary>The height-field mesh, rebuilt after a change of heights or size.</summary>
    public Mesh HeightMesh
    {
        get
        {
            if (_meshDirty || _mesh == null)
            {
                Mesh built = BuildHeightMesh(_heights, _resolution, new Vector2(_size.X, _size.Z), TextureRepeat, _colors, "terrain " + Owner?.Name);
                if (_mesh == null) _mesh = built;
                else _mesh.Set(built.Positions, built.Indices, built.Normals, built.TexCoords, built.Colors);
                _meshDirty = false;
                Array.Clear(_coarse);
                ForgetPatches();
            }
            return _mesh;
        }
    }

    /// <summary>
    /// The height field through every <paramref name="step"/>-th sample (1, 2, 4 or 8) for tiles far enough away that
    /// the finer one's triangles would be smaller than a pixel or two. Its edges hang a skirt a little way down, so
    /// where it meets a finer neighbour whose edge bends between the shared samples the gap shows ground, not sky.
    /// The full mesh when the step does not divide the samples evenly.
    /// </summary>
    public Mesh HeightMeshAtStep(int step)
    {
        Mesh full = HeightMesh;
        int slot = step switch { 2 => 0, 4 => 1, 8 => 2, _ => -1 };
        int n = _resolution;
        if (slot < 0 || (n - 1) % step != 0 || (n - 1) / step < 2) return full;
        return _coarse[slot] ??= BuildCoarse(step);
    }

    private Mesh BuildCoarse(int step)
    {
        int n = _resolution, m = (n - 1) / step + 1;
        var h = new float[m * m];
        var col = new Vector4[m * m];
        for (int j = 0; j < m; j++)
            for (int i = 0; i < m; i++)
            {
                int src = j * step * n + i * step;
                h[j * m + i] = _heights[src];
                col[j * m + i] = _colors?[src] ?? Vector4.One;
            }
        Mesh grid = MeshBuilder.HeightField(h, m, m, new Vector2(_size.X, _size.Z), TextureRepeat, null, $"terrain {Owner?.Name} /{step}");

        // The rim, walked once round, each sample with a copy below it.
        int rim = 4 * (m - 1), v = m * m;
        var ring = new int[rim];
        int k = 0;
        for (int i = 0; i < m - 1; i++) ring[k++] = i;
        for (int j = 0; j < m - 1; j++) ring[k++] = j * m + m - 1;
        for (int i = m - 1; i > 0; i--) ring[k++] = (m - 1) * m + i;
        for (int j = m - 1; j > 0; j--) ring[k++] = j * m;
        float depth = MathF.Max(1f, _size.X / (m - 1) * 0.5f);
        var pos = new Vector3[v + rim];
        var nor = new Vector3[v + rim];
        var uv = new Vector2[v + rim];
        var tint = new Vector4[v + rim];
        Array.Copy(grid.Positions, pos, v);
        Array.Copy(grid.Normals, nor, v);
        Array.Copy(grid.TexCoords, uv, v);
        Array.Copy(col, tint, v);
        for (int r = 0; r < rim; r++)
        {
            int top = ring[r];
            pos[v + r] = pos[top] - new Vector3(0f, depth, 0f);
            nor[v + r] = nor[top];
            uv[v + r] = uv[top];
            tint[v + r] = tint[top];
        }
        int[] gridIdx = grid.Indices;
        var idx = new int[gridIdx.Length + rim * 12];
        Array.Copy(gridIdx, idx, gridIdx.Length);
        k = gridIdx.Length;
        for (int r = 0; r < rim; r++)
        {
            int a = ring[r], b = ring[(r + 1) % rim], a2 = v + r, b2 = v + (r + 1) % rim;
            // Both faces: which one looks out depends on the side, and the skirt is a few triangles.
            ReadOnlySpan<int> quad = [a, b, b2, a, b2, a2, a, b2, b, a, a2, b2];
            quad.CopyTo(idx.AsSpan(k));
            k += quad.Length;
        }
        var mesh = new Mesh(grid.Name);
        mesh.Set(pos, idx, nor, uv, tint);
        return mesh;
    }

    /// <summary>World matrices of the trees, kept until the tile moves or its trees change.</summary>
    internal ReadOnlySpan<Matrix4x4> TreeMatrices()
    {
        Matrix4x4 basis = Owner.LocalToWorld;
        if (_treesDirty || basis != _treeBasis)
        {
            if (_treeMatrices.Length != _trees.Count) _treeMatrices = new Matrix4x4[_trees.Count];
            for (int i = 0; i < _trees.Count; i++)
            {
                TreeInstance t = _trees[i];
                _treeMatrices[i] = Matrix4x4.CreateScale(t.Scale) * Matrix4x4.CreateRotationY(t.YawDegrees * GameMath.Deg2Rad) *
                                   Matrix4x4.CreateTranslation(t.LocalPosition) * basis;
            }
            _treeBasis = basis;
            _treesDirty = false;
        }
        return _treeMatrices;
    }

    /// <summary>Registers with the render system while enabled on an active object.</summary>
    protected override void OnEnabled() => Engine.GetSystem<RenderSystem>().AddTerrain(this);

    protected override void OnDisabled() => Owner.Engine?.FindSystem<RenderSystem>()?.RemoveTerrain(this);

    protected override void OnCopied()
    {
        SystemIndex = -1;
        _mesh = null;
        _meshDirty = true;
        _treesDirty = true;
        _treeMatrices = [];
        _coarse = new Mesh?[3];
        ForgetPatches();
    }
}
