using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

// Culling through the grid of renderers: boxes measured when a renderer joins or moves, cameras visiting only
// the cells around them, and visibility kept by the renderers seen rather than by a walk of every renderer.
public sealed partial class RenderSystem
{
    private readonly RendererGrid _grid = new();
    private readonly List<Renderer> _moved = [];
    private readonly List<Renderer> _collected = [];
    private List<Renderer> _seenNow = [];
    private List<Renderer> _seenLast = [];
    private int _visibilityStamp;

    /// <summary>
    /// Off: every camera tests every renderer's box, measured again every frame, as a check on the grid and a
    /// floor for the bench. The same renderers are seen either way.
    /// </summary>
    internal bool UseCullingIndex { get; set; } = true;

    internal RendererGrid Grid => _grid;

    private void IndexRenderer(Renderer r)
    {
        r.MovePending = false;
        _grid.Add(r);
    }

    private void UnindexRenderer(Renderer r) => _grid.Remove(r);

    /// <summary>The renderer's object moved or it got a new mesh: measure its box before the next cameras draw.</summary>
    internal void RendererMoved(Renderer r) => _moved.Add(r);

    private void BeginVisibility()
    {
        _visibilityStamp++;
        for (int i = 0; i < _moved.Count; i++)
        {
            Renderer r = _moved[i];
            r.MovePending = false;
            _grid.Update(r, _visibilityStamp);
        }
        _moved.Clear();
        _grid.Settle(_visibilityStamp);
        if (UseCullingIndex) return;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            r.CachedBounds = r.WorldBounds;
        }
    }

    /// <summary>Every renderer whose box meets the view within the draw distance, layers not yet tested.</summary>
    private List<Renderer> CollectVisible(in Frustum frustum, in Matrix4x4 viewProjection, Vector3 camPos, float drawDistance)
    {
        _collected.Clear();
        if (UseCullingIndex)
        {
            _grid.Collect(frustum, camPos, drawDistance, Reach(viewProjection), _collected);
            return _collected;
        }
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            ref readonly Bounds b = ref r.CachedBounds;
            if (frustum.Intersects(b) && b.DistanceTo(camPos) <= drawDistance) _collected.Add(r);
        }
        return _collected;
    }

    /// <summary>The world box around a view volume, from its eight corners.</summary>
    private static Bounds Reach(in Matrix4x4 viewProjection)
    {
        var all = new Bounds(Vector3.Zero, new Vector3(float.PositiveInfinity));
        if (!Matrix4x4.Invert(viewProjection, out Matrix4x4 inv)) return all;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var ndc = new Vector4((i & 1) == 0 ? -1f : 1f, (i & 2) == 0 ? -1f : 1f, (i & 4) == 0 ? -1f : 1f, 1f);
            Vector4 w = Vector4.Transform(ndc, inv);
            if (!(MathF.Abs(w.W) > 1e-12f)) return all;
            var p = new Vector3(w.X, w.Y, w.Z) / w.W;
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        if (!float.IsFinite(lo.X + lo.Y + lo.Z + hi.X + hi.Y + hi.Z)) return all;
        return Bounds.FromMinMax(lo, hi);
    }

    private void MarkSeen(Renderer r)
    {
        if (r.SeenStamp == _visibilityStamp) return;
        r.SeenStamp = _visibilityStamp;
        _seenNow.Add(r);
    }

    private void EndVisibility()
    {
        for (int i = 0; i < _seenLast.Count; i++)
        {
            Renderer r = _seenLast[i];
            if (r.SeenStamp != _visibilityStamp) r.IsVisible = false;
        }
        for (int i = 0; i < _seenNow.Count; i++)
        {
            Renderer r = _seenNow[i];
            r.IsVisible = r.SystemIndex >= 0;
        }
        Stats.VisibleRenderers = _seenNow.Count;
        (_seenLast, _seenNow) = (_seenNow, _seenLast);
        _seenNow.Clear();
    }
}
