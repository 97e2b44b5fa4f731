using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// Draws the guide's route as a bright band on the two maps: one on the minimap's layer, a fixed width, just above
/// the road; one on the large map's layer, its width following the large map's zoom so it reads at every scale.
/// Remade only when the route or (for the large map) the zoom changes. Owns the two band meshes; refers to the guide
/// and the large map's camera.
/// </summary>
public sealed class RouteLine : Component
{
    public RouteGuide? Guide;
    public Camera? LargeCamera;

    /// <summary>The band on the minimap, metres wide.</summary>
    public float MiniWidth = 6f;

    /// <summary>The band on the large map, as a share of the map's shown height.</summary>
    public float LargeWidthShare = 1f / 90f;

    public int MiniLayer;
    public int LargeLayer;
    public float LargeHeight;
    public Material? Material;

    private MeshFilter? _mini, _large;
    private int _version = -1;
    private float _largeWidth;

    /// <summary>Start step: the two band objects, empty until there is a route.</summary>
    protected override void OnStart()
    {
        _mini = Band("RuteMini", MiniLayer);
        _large = Band("RuteBesar", LargeLayer);
    }

    private MeshFilter Band(string name, int layer)
    {
        SceneObject o = Owner.AddChild(name);
        o.Layer = layer;
        MeshFilter f = o.AddComponent<MeshFilter>();
        o.AddComponent<Renderer>().SharedMaterial = Material;
        return f;
    }

    /// <summary>Frame step: remakes a band when its route or width is out of date.</summary>
    protected override void OnFrame()
    {
        if (Guide == null || _mini == null || _large == null) return;
        bool changed = Guide.RouteVersion != _version;
        _version = Guide.RouteVersion;
        RoadRoute? route = Guide.Route;
        if (changed) _mini.SharedMesh = route == null ? null : Make(route.Points, MiniWidth, 4f, lift: 1.5f, flatAt: null);
        if (LargeCamera == null || !LargeCamera.Owner.ActiveInHierarchy && !changed) return;
        float width = LargeCamera.OrthographicSize * 2f * LargeWidthShare;
        if (!changed && MathF.Abs(width - _largeWidth) < _largeWidth * 0.2f) return;
        _largeWidth = width;
        _large.SharedMesh = route == null ? null : Make(route.Points, width, width * 0.5f, lift: 0f, flatAt: LargeHeight);
    }

    // The band along the points, thinned to about the given spacing (a long route has a point every two metres).
    private static Mesh? Make(IReadOnlyList<Vector3> points, float width, float spacing, float lift, float? flatAt)
    {
        var kept = new List<Vector3>();
        for (int i = 0; i < points.Count; i++)
        {
            Vector3 p = points[i];
            if (flatAt is { } y) p.Y = y;
            bool last = i == points.Count - 1;
            if (kept.Count > 0 && !last && RoadEdge.Flat(p - kept[^1]).Length() < spacing) continue;
            if (kept.Count > 0 && RoadEdge.Flat(p - kept[^1]).LengthSquared() < 1e-6f) continue;
            kept.Add(p);
        }
        if (kept.Count < 2) return null;
        return MeshBuilder.Ribbon(kept, width, lift: lift, name: "rute");
    }
}
