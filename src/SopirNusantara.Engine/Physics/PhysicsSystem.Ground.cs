using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace SopirNusantara.Engine.Physics;

// Wheel rays that can only meet the height-field ground: one look into the tree per vehicle instead of one tree ray
// cast per wheel, then each ray goes straight to the cells under it, testing the same triangles as a tree ray cast.
public sealed partial class PhysicsSystem
{
    private readonly List<IDynamicTreeProxy> _groundQuery = new(16);
    private readonly List<HeightFieldTile> _groundTiles = new(4);

    // Height fields in the world now: without one, wheels go by the tree and skip the look.
    private int _groundFields;

    internal bool HasHeightFieldGround => _groundFields > 0;

    // Streamed height fields in the world: each step they hold the ground under the dynamic bodies.
    private readonly List<HeightFieldCollider> _streamedFields = [];

    // At a scene change: the tiles of the last look would keep the old scene's ground, and with it the scene, alive.
    private void ForgetGroundLook()
    {
        _groundTiles.Clear();
        _groundQuery.Clear();
    }

    /// <summary>
    /// True when nothing but height-field ground lies in the box for a ray cast with layerMask (triggers and ignore's
    /// own colliders left out); the tiles found are kept for <see cref="RaycastGround"/>.
    /// </summary>
    internal bool OnlyGroundIn(Vector3 min, Vector3 max, int layerMask, RigidBody? ignore)
    {
        _groundTiles.Clear();
        Sync();
        if (_world == null) return false;
        _groundQuery.Clear();
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _world.DynamicTree.Query(_groundQuery, box);
        _castMask = layerMask;
        _castTriggers = false;
        _castIgnore = ignore;
        bool only = true;
        for (int i = 0; i < _groundQuery.Count; i++)
        {
            IDynamicTreeProxy p = _groundQuery[i];
            if (!AcceptProxy(p)) continue;
            if (p is HeightFieldTile t) _groundTiles.Add(t);
            else
            {
                only = false;
                break;
            }
        }
        _castIgnore = null;
        _groundQuery.Clear();
        if (!only) _groundTiles.Clear();
        return only;
    }

    /// <summary>
    /// A ray against the ground <see cref="OnlyGroundIn"/> found; direction must be of unit length. Over a field the ray
    /// goes straight to the cells under it; the tiles' own rays answer only where it starts beside the field.
    /// </summary>
    internal bool RaycastGround(Vector3 origin, Vector3 direction, float maxDistance, out PhysicsHit hit)
    {
        hit = default;
        HeightFieldCollider? best = null;
        float bestLambda = float.MaxValue;
        JVector bestNormal = JVector.Zero;
        JVector o = origin.ToJ(), d = direction.ToJ();
        for (int i = 0; i < _groundTiles.Count; i++)
        {
            HeightFieldTile t = _groundTiles[i];
            HeightFieldCollider field = t.Field;
            bool over = field.IsOver(origin.X, origin.Z);
            if (over && SeenBefore(i, field)) continue;
            JVector n;
            float l;
            bool found = over ? field.RayCastCells(o, d, maxDistance, out n, out l) : t.RayCast(o, d, out n, out l);
            if (found && l <= maxDistance && l < bestLambda)
            {
                best = field;
                bestLambda = l;
                bestNormal = n;
            }
        }
        if (best == null) return false;
        Vector3 point = origin + direction * bestLambda;
        hit = new PhysicsHit(point, bestNormal.ToV(), bestLambda, best, best.SurfaceAt(point.X, point.Z));
        return true;
    }

    // A field's cells are walked once for all of its tiles found.
    private bool SeenBefore(int index, HeightFieldCollider field)
    {
        for (int i = 0; i < index; i++) if (_groundTiles[i].Field == field) return true;
        return false;
    }
}
