using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object with one material per sub-mesh (several
/// materials on a one-piece mesh draw it once per material). The materials are shared and only referred to,
/// except the private copies made by <see cref="OwnMaterial"/>, which this renderer owns. The component's
/// enable switch turns the drawing on and off.
/// </summary>
public sealed class Renderer : Component, ITransformListener
{
    private Material?[] _materials = [null];
    private bool[] _own = [false];
    private MeshFilter? _filter;

    internal int SystemIndex = -1;
    internal Bounds CachedBounds;
    internal int SeenStamp;
    internal RendererGrid.Cell? GridCell;
    internal int GridSlot = -1;
    internal bool MovePending;
    internal int LastMoved;
    private RenderSystem? _system;

    /// <summary>Darkens what lies behind it from the sun, where the quality level draws sun shadows.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Shows the sun's shadows of other things on it, where the quality level draws them.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>
    /// Small parts: farther than this from a view (as a 60° view sees it; a narrower view counts it nearer) the
    /// renderer is not drawn, and a view from above leaves it out. 0: only the view's own draw distance counts.
    /// </summary>
    public float DrawDistance { get; set; }

    /// <summary>
    /// A lighter mesh drawn instead beyond <see cref="FarDistance"/> (measured as for <see cref="DrawDistance"/>), and
    /// in views from above. One without triangles leaves the renderer out there.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Where <see cref="FarMesh"/> takes over; infinite: only in views from above (a map's own mesh).</summary>
    public float FarDistance { get; set; }

    /// <summary>Inside the view of at least one camera when the cameras last drew; false while disabled.</summary>
    public bool IsVisible { get; internal set; }

    public int MaterialCount => _materials.Length;

    /// <summary>The first material, shared with whoever else uses it. Setting it replaces this renderer's first material.</summary>
    public Material? SharedMaterial
    {
        get => _materials[0];
        set => SetSharedMaterial(0, value);
    }

    /// <summary>A copy of the material list; setting it replaces every material.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = value.Length == 0 ? [null] : (Material?[])value.Clone();
            _own = new bool[_materials.Length];
        }
    }

    public Material? GetSharedMaterial(int index) => _materials[index];

    public void SetSharedMaterial(int index, Material? material)
    {
        _materials[index] = material;
        _own[index] = false;
    }

    /// <summary>
    /// This renderer's private copy of its first material, made from the shared one on first use, so that changes
    /// touch this renderer alone. Setting it makes the given material this renderer's own.
    /// </summary>
    public Material OwnMaterial
    {
        get => GetOwnMaterial(0);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials[0] = value;
            _own[0] = true;
        }
    }

    public Material GetOwnMaterial(int index)
    {
        if (!_own[index] || _materials[index] == null)
        {
            Material? shared = _materials[index];
            _materials[index] = shared != null ? new Material(shared) { Name = shared.Name + " (own)" } : new Material("own");
            _own[index] = true;
        }
        return _materials[index]!;
    }

    /// <summary>The mesh filter on the same object, looked up once it exists.</summary>
    public MeshFilter? MeshFilter => _filter is { IsRemoved: false } ? _filter : _filter = Owner.GetComponent<MeshFilter>();

    public Mesh? Mesh => MeshFilter?.SharedMesh;

    /// <summary>The world-space box around the mesh as it stands now.</summary>
    public Bounds WorldBounds => Mesh is { } m ? m.Bounds.Transform(Owner.LocalToWorld) : new Bounds(Owner.Position, default);

    /// <summary>Registers with the render system while enabled on an active object.</summary>
    protected override void OnEnabled()
    {
        _system = Engine.GetSystem<RenderSystem>();
        _system.AddRenderer(this);
        Owner.AddTransformListener(this);
    }

    protected override void OnDisabled()
    {
        IsVisible = false;
        Owner.RemoveTransformListener(this);
        _system?.RemoveRenderer(this);
        _system = null;
    }

    void ITransformListener.OnTransformChanged()
    {
        if (MovePending || _system == null) return;
        MovePending = true;
        _system.RendererMoved(this);
    }

    protected override void OnCopied()
    {
        SystemIndex = -1;
        IsVisible = false;
        _filter = null;
        _system = null;
        GridCell = null;
        GridSlot = -1;
        MovePending = false;
        SeenStamp = 0;
        _own = (bool[])_own.Clone();
        // The copy owns copies of the template's own materials, never the template's.
        for (int i = 0; i < _materials.Length; i++)
        {
            if (_own[i] && _materials[i] is { } m) _materials[i] = new Material(m);
        }
    }
}
