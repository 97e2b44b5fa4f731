using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// Bounding spheres tested every frame (in the rendering phase, after the cameras) against a target camera's
/// view, and sorted into distance bands from a reference point. A sphere's visibility or band change calls
/// <see cref="StateChanged"/>. The sphere array belongs to the caller and is read in place, so moving a sphere
/// is writing to the array. Lives until <see cref="Release"/>.
/// </summary>
public sealed class CullingGroup
{
    private readonly RenderSystem _system;
    private BoundingSphere[] _spheres = [];
    private int _count;
    private bool[] _visible = [];
    private int[] _band = [];
    private bool[] _evaluated = [];
    private float[] _bounds = [];

    internal int SystemIndex = -1;

    public CullingGroup(GameEngine engine, Camera? targetCamera = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _system = engine.GetSystem<RenderSystem>();
        TargetCamera = targetCamera;
        _system.AddCullingGroup(this);
    }

    /// <summary>The camera whose view decides visibility; none (or not drawing): every sphere is hidden.</summary>
    public Camera? TargetCamera { get; set; }

    /// <summary>Called on each change, in sphere order; the handler may read and change the group.</summary>
    public Action<CullingGroupEvent>? StateChanged { get; set; }

    /// <summary>A fixed point distances are measured from, used when <see cref="DistanceReferenceObject"/> is none.</summary>
    public Vector3 DistanceReferencePoint { get; set; }

    /// <summary>An object whose current position is the distance reference.</summary>
    public SceneObject? DistanceReferenceObject { get; set; }

    public int Count => _count;

    public bool IsReleased { get; private set; }

    /// <summary>Hands over the sphere array; the first count spheres are in use.</summary>
    public void SetSpheres(BoundingSphere[] spheres, int count)
    {
        ArgumentNullException.ThrowIfNull(spheres);
        _spheres = spheres;
        if (_visible.Length < spheres.Length)
        {
            Array.Resize(ref _visible, spheres.Length);
            Array.Resize(ref _band, spheres.Length);
            Array.Resize(ref _evaluated, spheres.Length);
        }
        SetCount(count);
    }

    public void SetCount(int count) => _count = Math.Clamp(count, 0, _spheres.Length);

    /// <summary>Distance boundaries in ascending order; band i holds spheres between boundary i−1 and i, the last band beyond all.</summary>
    public void SetDistanceBands(params float[] boundaries)
    {
        ArgumentNullException.ThrowIfNull(boundaries);
        _bounds = (float[])boundaries.Clone();
        Array.Sort(_bounds);
    }

    /// <summary>Inside the target camera's view at the last test.</summary>
    public bool IsVisible(int index) => (uint)index < (uint)_count && _visible[index];

    /// <summary>The distance band at the last test.</summary>
    public int DistanceBand(int index) => (uint)index < (uint)_count ? _band[index] : 0;

    /// <summary>Stops the tests and forgets the spheres and the callback.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        _system.RemoveCullingGroup(this);
        StateChanged = null;
        _spheres = [];
        _count = 0;
    }

    internal void Evaluate(bool haveView, in Frustum frustum, GameEngine engine)
    {
        Vector3 reference = DistanceReferenceObject is { IsRemoved: false } o ? o.Position : DistanceReferencePoint;
        for (int i = 0; i < _count && !IsReleased; i++)
        {
            BoundingSphere s = _spheres[i];
            bool vis = haveView && frustum.Intersects(s.Center, s.Radius);
            float d = MathF.Max(0f, Vector3.Distance(reference, s.Center) - s.Radius);
            int band = 0;
            while (band < _bounds.Length && d >= _bounds[band]) band++;
            bool wasVis = _visible[i];
            int wasBand = _evaluated[i] ? _band[i] : 0;
            _visible[i] = vis;
            _band[i] = band;
            _evaluated[i] = true;
            if ((vis != wasVis || band != wasBand) && StateChanged is { } cb)
            {
                try
                {
                    cb(new CullingGroupEvent(i, vis, wasVis, band, wasBand));
                }
                catch (Exception e)
                {
                    engine.Log.Error($"Culling group callback (sphere {i}): {e.GetType().Name}: {e.Message}");
                }
            }
        }
    }
}
