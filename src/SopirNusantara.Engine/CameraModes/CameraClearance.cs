using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Physics;
using SopirNusantara.Engine.Rendering;
using System.Numerics;

namespace SopirNusantara.Engine.CameraModes;

/// <summary>
/// Keeps a chase or orbit camera where it can see: out of the followed body (its block colliders as one box), in
/// front of whatever collider of the mask lies between the focus and the camera, out of tree crowns, and above the
/// ground. One per camera mode: it remembers the followed body's box so a frame measures nothing again. It only
/// looks: its casts leave what joins the physics world, and when, as it was.
/// </summary>
public sealed class CameraClearance
{
    private readonly List<BlockCollider> _blocks = [];
    private SceneObject? _boxOf;
    private Vector3 _boxMin, _boxMax;

    /// <summary>Radius of the sphere the camera counts as, and the gap it keeps to what it backs onto, metres.</summary>
    public float Radius { get; set; } = 0.3f;

    /// <summary>Height the camera keeps above the ground under it, metres.</summary>
    public float GroundClearance { get; set; } = 0.8f;

    /// <summary>Only what stands still pulls the camera in (not a car passing behind the bus).</summary>
    public bool StaticOnly { get; set; }

    /// <summary>
    /// Whether colliders are asked at all. Without, the camera keeps to the bus, the trees and the ground's height
    /// field, which it reads itself: a physics query runs the same solvers the simulation steps with, and a chase
    /// camera that is always on must leave a scripted drive exactly as it was.
    /// </summary>
    public bool UsePhysics { get; set; } = true;

    /// <summary>A tree's crown as a ball: its centre at this share of the tree's height, its radius this share of it.</summary>
    public float CrownCentre { get; set; } = 0.72f;
    public float CrownRadius { get; set; } = 0.32f;

    /// <summary>
    /// Where the camera may stand on the way from focus towards wanted: pulled in before an obstacle, but never
    /// inside the target's own box, then raised to the ground clearance.
    /// </summary>
    public Vector3 Resolve(SceneObject target, Vector3 focus, Vector3 wanted, int mask, GameEngine engine)
    {
        Vector3 way = wanted - focus;
        float length = way.Length();
        if (!(length > 1e-4f)) return wanted;
        Vector3 dir = way / length;
        float distance = length;
        PhysicsSystem physics = engine.GetSystem<PhysicsSystem>();
        RigidBody? own = target.GetComponentInParent<RigidBody>();
        if (UsePhysics && physics.SphereCast(focus, Radius, dir, distance, out PhysicsHit hit, mask, false, own, syncFirst: false) && !(StaticOnly && hit.Collider?.AttachedBody != null))
        {
            distance = MathF.Max(hit.Distance, 0.1f);
        }
        distance = MathF.Min(distance, CrownHit(engine.GetSystem<RenderSystem>(), focus, dir, distance));
        float outOfBody = ExitOfBody(target, focus, dir);
        if (outOfBody > 0f) distance = MathF.Max(distance, outOfBody + Radius);
        Vector3 at = focus + dir * distance;

        RenderSystem render = engine.GetSystem<RenderSystem>();
        if (GroundAt(render, at.X, at.Z) is { } field) at.Y = MathF.Max(at.Y, field + GroundClearance);
        // The ground under the camera, found from above so a camera already under it still finds it.
        float top = MathF.Max(at.Y, focus.Y) + 30f;
        if (UsePhysics && physics.Raycast(new Vector3(at.X, top, at.Z), -Vector3.UnitY, 60f, out PhysicsHit ground, mask, false, own, syncFirst: false))
        {
            at.Y = MathF.Max(at.Y, ground.Point.Y + GroundClearance);
        }
        return at;
    }

    // The height of the terrain tile under (x, z), if one lies there.
    private static float? GroundAt(RenderSystem render, float x, float z)
    {
        IReadOnlyList<Terrain> terrains = render.Terrains;
        float? best = null;
        for (int t = 0; t < terrains.Count; t++)
        {
            Terrain tile = terrains[t];
            Vector3 o = tile.Owner.Position;
            float lx = x - o.X, lz = z - o.Z;
            if (lx < 0f || lz < 0f || lx > tile.Size.X || lz > tile.Size.Z || tile.Resolution < 2) continue;
            float h = o.Y + tile.HeightAt(lx, lz);
            if (best is not { } b || h > b) best = h;
        }
        return best;
    }

    // The nearest crown the camera's sphere would run into, or the distance unchanged.
    private float CrownHit(RenderSystem render, Vector3 focus, Vector3 dir, float distance)
    {
        Vector3 end = focus + dir * distance;
        Vector3 lo = Vector3.Min(focus, end), hi = Vector3.Max(focus, end);
        float best = distance;
        IReadOnlyList<Terrain> terrains = render.Terrains;
        for (int t = 0; t < terrains.Count; t++)
        {
            Terrain tile = terrains[t];
            if (tile.TreeMesh is not { } mesh || !tile.IsActiveAndEnabled) continue;
            Vector3 origin = tile.Owner.Position;
            Bounds b = mesh.Bounds;
            float height = b.Max.Y, reach = MathF.Max(b.Extents.X, b.Extents.Z);
            // Tiles that the segment, widened by the largest crown, does not touch are skipped whole.
            float margin = height * 1.5f;
            if (hi.X < origin.X - margin || lo.X > origin.X + tile.Size.X + margin || hi.Z < origin.Z - margin || lo.Z > origin.Z + tile.Size.Z + margin) continue;
            IReadOnlyList<TreeInstance> trees = tile.Trees;
            for (int i = 0; i < trees.Count; i++)
            {
                TreeInstance tree = trees[i];
                float s = tree.Scale;
                float r = MathF.Max(reach, height * CrownRadius) * s + Radius;
                Vector3 c = origin + tree.LocalPosition + new Vector3(0f, height * CrownCentre * s, 0f);
                if (c.X + r < lo.X || c.X - r > hi.X || c.Z + r < lo.Z || c.Z - r > hi.Z) continue;
                // Ray against the ball: the first meeting, if it comes before the best so far.
                Vector3 m = focus - c;
                float bq = Vector3.Dot(m, dir), cq = Vector3.Dot(m, m) - r * r;
                float disc = bq * bq - cq;
                if (disc < 0f) continue;
                float hitAt = -bq - MathF.Sqrt(disc);
                // A focus inside a crown (the bus under a tree): nothing to pull in before.
                if (hitAt <= 0f) continue;
                if (hitAt < best) best = MathF.Max(hitAt, 0.1f);
            }
        }
        return best;
    }

    // How far along dir the ray from focus leaves the target's box; 0 when the focus is outside it or it has none.
    private float ExitOfBody(SceneObject target, Vector3 focus, Vector3 dir)
    {
        if (target != _boxOf) MeasureBody(target);
        if (_boxMin.X > _boxMax.X) return 0f;
        Vector3 p = target.InverseTransformPoint(focus);
        Vector3 d = target.InverseTransformDirection(dir);
        if (p.X < _boxMin.X || p.Y < _boxMin.Y || p.Z < _boxMin.Z || p.X > _boxMax.X || p.Y > _boxMax.Y || p.Z > _boxMax.Z) return 0f;
        float exit = float.MaxValue;
        exit = MathF.Min(exit, Leave(p.X, d.X, _boxMin.X, _boxMax.X));
        exit = MathF.Min(exit, Leave(p.Y, d.Y, _boxMin.Y, _boxMax.Y));
        exit = MathF.Min(exit, Leave(p.Z, d.Z, _boxMin.Z, _boxMax.Z));
        return exit == float.MaxValue ? 0f : exit;
    }

    private static float Leave(float p, float d, float min, float max) =>
        d > 1e-6f ? (max - p) / d : d < -1e-6f ? (min - p) / d : float.MaxValue;

    // The union of the target's solid block colliders, in its own frame; measured once per target.
    private void MeasureBody(SceneObject target)
    {
        _boxOf = target;
        _boxMin = new Vector3(float.MaxValue);
        _boxMax = new Vector3(float.MinValue);
        _blocks.Clear();
        target.GetComponentsInChildren(_blocks);
        foreach (BlockCollider c in _blocks)
        {
            if (c.IsTrigger) continue;
            Vector3 h = c.Size * 0.5f;
            for (int i = 0; i < 8; i++)
            {
                Vector3 corner = c.Center + new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
                Vector3 local = target.InverseTransformPoint(c.Owner.TransformPoint(corner));
                _boxMin = Vector3.Min(_boxMin, local);
                _boxMax = Vector3.Max(_boxMax, local);
            }
        }
        _blocks.Clear();
    }
}
