using System.Numerics;

namespace SopirNusantara.Engine;

/// <summary>
/// A tile of ground: a height field spread from its object's position (the origin corner) over
/// <see cref="Size"/> (x width along X, y height range, z length along Z), with trees drawn instanced. Two
/// switches turn the drawing of the height field and of the trees and foliage on and off. Owns its height-field
/// mesh; refers to its materials and tree mesh.
/// </summary>
public sealed class Terrain : Component
{
    private float[] _heights = [0f, 0f, 0f, 0f];
    private Vector4[]? _colors;
    private int _resolution = 2;
    private Mesh? _mesh;
    private bool _meshDirty = true;
    private readonly List<TreeInstance> _trees = [];
    private Matrix4x4[] _treeMatrices = [];
    private bool _treesDirty = true;
    private Matrix4x4 _treeBasis;
    private Vector3 _size = new(100f, 50f, 100f);

    internal int SystemIndex = -1;

    /// <summary>x width, y height (a sample of 1 stands this high), z length; world units.</summary>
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

    public Material? Material { get; set; }

    /// <summary>Repeats of the ground picture over the tile.</summary>
    public float TextureRepeat { get; set; } = 8f;

    public Mesh? TreeMesh { get; set; }
    public Material? TreeMaterial { get; set; }

    public IReadOnlyList<TreeInstance> Trees => _trees;

    /// <summary>The heights as set: resolution × resolution samples 0..1, row by row along +Z.</summary>
    public ReadOnlySpan<float> Heights => _heights;

    /// <summary>Samples per side (at least 2).</summary>
    public int Resolution => _resolution;

    /// <summary>Sets the heights: resolution × resolution samples 0..1, row by row along +Z.</summary>
    public void SetHeights(float[] heights01, int resolution)
    {
        ArgumentNullException.ThrowIfNull(heights01);
        if (resolution < 2 || heights01.Length != resolution * resolution)
            throw new ArgumentException($"terrain '{Owner?.Name}': {heights01.Length} heights do not make {resolution} × {resolution}");
        _heights = (float[])heights01.Clone();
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
        return h * _size.Y;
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
                var world = new float[_heights.Length];
                for (int i = 0; i < world.Length; i++) world[i] = _heights[i] * _size.Y;
                Mesh built = MeshBuilder.HeightField(world, _resolution, _resolution, new Vector2(_size.X, _size.Z), TextureRepeat, null, "terrain " + Owner?.Name);
                Vector4[] colors = _colors != null && _colors.Length == built.VertexCount ? _colors : built.Colors;
                if (_mesh == null) _mesh = built;
                if (_mesh != built || colors != built.Colors) _mesh.Set(built.Positions, built.Indices, built.Normals, built.TexCoords, colors);
                _meshDirty = false;
            }
            return _mesh;
        }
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
    }
}
