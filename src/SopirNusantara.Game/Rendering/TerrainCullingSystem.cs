using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Rendering;

/// <summary>
/// Stops the drawing of its terrain tile (and, when asked, of its trees) while no part of the tile can be seen from
/// the main camera, with a culling group of spheres stacked over the centre of the tile's base. The switches hold for
/// the main camera's view: other views (mirror, minimap, the sun's shadows) cull the tile for themselves. Owns its culling
/// group and sphere array; refers to the tile and the cameras.
/// </summary>
public sealed class TerrainCullingSystem : Component
{
    public const int MaxSpheres = 1000;

    /// <summary>The one distance boundary handed to the culling group.</summary>
    public float renderingDistance = 10000f;

    /// <summary>Also switch the tile's trees and foliage.</summary>
    public bool disableTrees;

    private float sphereSize = 0.5f;
    private Terrain? terrain;
    private CullingGroup? group;
    private BoundingSphere[] spheres = new BoundingSphere[MaxSpheres];
    private Vector3 offsetVector;
    private Vector3 offsetVectorUp;
    private Camera? mainCamera;
    private int heightSphereNumber;
    private Action<CullingGroupEvent>? _callback;

    public float SphereSize => sphereSize;
    public int HeightSphereNumber => heightSphereNumber;
    public ReadOnlySpan<BoundingSphere> Spheres => spheres.AsSpan(0, heightSphereNumber);
    public CullingGroup? Group => group;

    protected override void OnStart()
    {
        terrain = GetComponent<Terrain>();
        if (terrain == null)
        {
            Log.Error("TerrainCullingSystem: no terrain on game object " + Owner.Name);
            return;
        }
        Vector3 size = terrain.Size;
        sphereSize = 0.75f * (size.X > size.Z ? size.X : size.Z);
        offsetVector = new Vector3(size.X, 0f, size.Z) * 0.5f;
        RenderSystem render = Engine.GetSystem<RenderSystem>();
        group = new CullingGroup(Engine, render.MainCamera);
        // A tile taller than the array can hold keeps the array's size: the top of the stack is left out.
        heightSphereNumber = Math.Clamp(2 * (int)(size.Y / sphereSize), 1, spheres.Length);
        offsetVectorUp = new Vector3(0f, sphereSize * 0.5f, 0f);
        PlaceSpheres();
        group.SetSpheres(spheres, heightSphereNumber);
        _callback = StateChangedMethod;
        group.StateChanged = _callback;
        group.SetDistanceBands(renderingDistance);
        mainCamera = render.MainCamera;
        group.DistanceReferenceObject = mainCamera?.Owner;
        // The switches follow the main camera's view; the mirror and the maps cull the tile for themselves.
        terrain.CullingView = group.TargetCamera;
        terrain.CullingViewSwitchesTrees = disableTrees;
        Schedule(CheckVisibility, 0.1f);
    }

    /// <summary>Once after start: a tile out of sight from the first test on is switched off.</summary>
    public void CheckVisibility()
    {
        if (group == null || terrain == null || AnyVisible()) return;
        terrain.DrawHeightField = false;
        if (disableTrees) terrain.DrawTreesAndFoliage = false;
    }

    /// <summary>The culling group's callback: the tile is drawn exactly while a sphere is visible.</summary>
    public void StateChangedMethod(CullingGroupEvent evt)
    {
        if (group == null || terrain == null) return;
        bool visible = AnyVisible();
        terrain.DrawHeightField = visible;
        if (disableTrees) terrain.DrawTreesAndFoliage = visible;
    }

    /// <summary>Frame step: the spheres follow the tile, the distance reference follows the main camera.</summary>
    protected override void OnFrame()
    {
        if (group == null) return;
        PlaceSpheres();
        Camera? main = Engine.GetSystem<RenderSystem>().MainCamera;
        if (main != mainCamera)
        {
            mainCamera = main;
            group.DistanceReferenceObject = main?.Owner;
        }
    }

    protected override void OnDisabled()
    {
        group?.Release();
        group = null;
        // The switches keep their last values, now for every view.
        if (terrain != null) terrain.CullingView = null;
    }

    private bool AnyVisible()
    {
        for (int i = 0; i < heightSphereNumber; i++) if (group!.IsVisible(i)) return true;
        return false;
    }

    private void PlaceSpheres()
    {
        Vector3 basis = Owner.Position + offsetVector;
        for (int i = 0; i < heightSphereNumber; i++) spheres[i] = new BoundingSphere(basis + i * offsetVectorUp, sphereSize);
    }
}
