using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SopirNusantara.Engine.Physics;

/// <summary>
/// One block of cells of a <see cref="HeightFieldCollider"/> as the physics world sees it: a box in the dynamic
/// tree that answers rays and sweeps on its triangles, and makes contacts with the bodies whose boxes overlap it
/// (the physics system's pair filter hands those pairs over).
/// </summary>
internal sealed class HeightFieldTile : IDynamicTreeProxy, IRayCastable, ISweepTestable, IColliderShape
{
    // A sweep over more cells than this (a camera swept across half the map) is cut to its start.
    private const int MaxSweepCells = 4096;

    /// <summary>
    /// How far the sweep under way may reach, in metres: the tree hands a tile only the sweep's direction, so without
    /// this a short look ahead over flat ground would test every cell to the tile's far edge. Set around one cast.
    /// </summary>
    [ThreadStatic] internal static float SweepReach;

    private readonly HeightFieldCollider _field;
    private readonly int _x0, _z0, _x1, _z1;
    private readonly JVector _origin;
    private readonly float _cell;

    public HeightFieldTile(HeightFieldCollider field, int x0, int z0, int x1, int z1)
    {
        _field = field;
        (_x0, _z0, _x1, _z1) = (x0, z0, x1, z1);
        _origin = field.Origin.ToJ();
        _cell = field.CellSize;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float h = field.H(x, z);
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        }
        WorldBoundingBox = new JBoundingBox(
            new JVector(_origin.X + x0 * _cell, _origin.Y + lo - 0.05f, _origin.Z + z0 * _cell),
            new JVector(_origin.X + x1 * _cell, _origin.Y + hi + 0.05f, _origin.Z + z1 * _cell));
    }

    public Collider Collider => _field;

    public HeightFieldCollider Field => _field;

    public int SetIndex { get; set; } = -1;

    public int NodePtr { get; set; }

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; }

    private void CellTriangle(int x, int z, int k, out TriangleSupport t) => _field.CellTriangle(_origin, x, z, k, out t);

    // ----- rays -----

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        // Clip the ray to the tile's box, then walk the cells it crosses in order.
        JBoundingBox box = WorldBoundingBox;
        float t0 = 0f, t1 = float.MaxValue;
        if (!Slab(origin.X, direction.X, box.Min.X, box.Max.X, ref t0, ref t1) ||
            !Slab(origin.Y, direction.Y, box.Min.Y, box.Max.Y, ref t0, ref t1) ||
            !Slab(origin.Z, direction.Z, box.Min.Z, box.Max.Z, ref t0, ref t1)) return false;

        float px = (origin.X + direction.X * t0 - _origin.X) / _cell, pz = (origin.Z + direction.Z * t0 - _origin.Z) / _cell;
        int cx = Math.Clamp((int)MathF.Floor(px), _x0, _x1 - 1), cz = Math.Clamp((int)MathF.Floor(pz), _z0, _z1 - 1);
        float dx = direction.X / _cell, dz = direction.Z / _cell;
        int sx = dx > 0f ? 1 : -1, sz = dz > 0f ? 1 : -1;
        float nextX = dx != 0f ? ((sx > 0 ? cx + 1 : cx) - px) / dx + t0 : float.PositiveInfinity;
        float nextZ = dz != 0f ? ((sz > 0 ? cz + 1 : cz) - pz) / dz + t0 : float.PositiveInfinity;
        float stepX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float stepZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;

        while (true)
        {
            if (_field.CellRay(_origin, cx, cz, origin, direction, out normal, out lambda)) return true;
            float exit = MathF.Min(nextX, nextZ);
            if (exit > t1) return false;
            if (nextX < nextZ)
            {
                cx += sx;
                nextX += stepX;
                if (cx < _x0 || cx >= _x1) return false;
            }
            else
            {
                cz += sz;
                nextZ += stepZ;
                if (cz < _z0 || cz >= _z1) return false;
            }
        }
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    // ----- sweeps (camera collision) -----

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        pointA = pointB = normal = JVector.Zero;
        lambda = 0f;
        // The sweep is a direction without end (the caller cuts its length): find where the shape's box, carried
        // along it, overlaps this tile, and test the cells of that stretch only.
        JBoundingBox start = SupportBox(support, orientation, position);
        JVector half = (start.Max - start.Min) * 0.5f, centre = (start.Max + start.Min) * 0.5f;
        JBoundingBox tile = WorldBoundingBox;
        var grown = new JBoundingBox(tile.Min - half, tile.Max + half);
        float t0 = 0f, t1 = float.MaxValue;
        if (!Slab(centre.X, sweep.X, grown.Min.X, grown.Max.X, ref t0, ref t1) ||
            !Slab(centre.Y, sweep.Y, grown.Min.Y, grown.Max.Y, ref t0, ref t1) ||
            !Slab(centre.Z, sweep.Z, grown.Min.Z, grown.Max.Z, ref t0, ref t1)) return false;
        float sweepLength = sweep.Length();
        if (SweepReach > 0f && sweepLength > 1e-9f) t1 = MathF.Min(t1, SweepReach / sweepLength);
        if (t0 > t1) return false;
        var swept = new JBoundingBox(centre + sweep * t0 - half, centre + sweep * t0 + half);
        JBoundingBox end = new(centre + sweep * t1 - half, centre + sweep * t1 + half);
        JBoundingBox.CreateMerged(swept, end, out swept);
        if (!Range(swept, out int x0, out int z0, out int x1, out int z1)) return false;
        if ((x1 - x0) * (z1 - z0) > MaxSweepCells) return false;

        bool found = false;
        float best = float.MaxValue;
        JQuaternion identity = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                // A walker's look ahead is lifted off its feet: the whole sweep stays above most cells it crosses.
                float top = _origin.Y + MathF.Max(MathF.Max(_field.H(x, z), _field.H(x + 1, z)), MathF.Max(_field.H(x, z + 1), _field.H(x + 1, z + 1)));
                if (swept.Min.Y > top + 0.02f) continue;
                for (int k = 0; k < 2; k++)
                {
                    CellTriangle(x, z, k, out TriangleSupport t);
                    if (!NarrowPhase.Sweep(support, t, orientation, identity, position, zero, sweep, zero,
                            out JVector pa, out JVector pb, out JVector n, out float l)) continue;
                    if (l >= best) continue;
                    best = l;
                    (pointA, pointB, normal, lambda) = (pa, pb, n, l);
                    found = true;
                }
            }
        }
        return found;
    }

    private static JBoundingBox SupportBox<T>(in T support, in JQuaternion q, in JVector p) where T : ISupportMappable
    {
        JVector min = default, max = default;
        JMatrix m = JMatrix.CreateFromQuaternion(q);
        for (int axis = 0; axis < 3; axis++)
        {
            JVector d = axis == 0 ? JVector.UnitX : axis == 1 ? JVector.UnitY : JVector.UnitZ;
            JVector local = JVector.TransposedTransform(d, m);
            support.SupportMap(local, out JVector hi);
            JVector neg = -local;
            support.SupportMap(neg, out JVector lo);
            float h = JVector.Dot(JVector.Transform(hi, m), d), l = JVector.Dot(JVector.Transform(lo, m), d);
            if (axis == 0) { min.X = l; max.X = h; }
            else if (axis == 1) { min.Y = l; max.Y = h; }
            else { min.Z = l; max.Z = h; }
        }
        return new JBoundingBox(min + p, max + p);
    }

    /// <summary>The cells of this tile under a world box, as [x0, x1) × [z0, z1).</summary>
    private bool Range(in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(_x0, (int)MathF.Floor((box.Min.X - _origin.X) / _cell));
        z0 = Math.Max(_z0, (int)MathF.Floor((box.Min.Z - _origin.Z) / _cell));
        x1 = Math.Min(_x1, (int)MathF.Floor((box.Max.X - _origin.X) / _cell) + 1);
        z1 = Math.Min(_z1, (int)MathF.Floor((box.Max.Z - _origin.Z) / _cell) + 1);
        return x0 < x1 && z0 < z1 && box.Min.Y <= WorldBoundingBox.Max.Y;
    }

    // ----- contacts -----

    /// <summary>Contacts between this tile's triangles and a body's shape; called from the pair filter.</summary>
    public void Collide(World world, RigidBodyShape shape)
    {
        JBody body = shape.RigidBody;
        if (body == null || body.MotionType != MotionType.Dynamic || !body.IsActive) return;
        JBoundingBox box = shape.WorldBoundingBox;
        if (!Range(box, out int x0, out int z0, out int x1, out int z1)) return;
        JQuaternion q = body.Orientation;
        JVector p = body.Position;
        JQuaternion identity = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        ulong first = _field.FirstTriangleId;
        int cellsX = _field.Columns - 1;
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                // Most bodies ride on wheels well above the cells under them: no triangle test for those.
                float top = _origin.Y + MathF.Max(MathF.Max(_field.H(x, z), _field.H(x + 1, z)), MathF.Max(_field.H(x, z + 1), _field.H(x + 1, z + 1)));
                if (box.Min.Y > top + 0.02f) continue;
                for (int k = 0; k < 2; k++)
                {
                    CellTriangle(x, z, k, out TriangleSupport t);
                    if (!NarrowPhase.MprEpa(t, shape, identity, q, zero, p, out JVector pa, out JVector pb, out JVector n, out _, 0.05f)) continue;
                    // A shape that has sunk through a cell is pushed back up, never further down.
                    if (n.Y < 0f) continue;
                    var manifold = new CollisionManifold();
                    manifold.BuildManifold(t, shape, identity, q, zero, p, pa, pb, n);
                    ulong id = first + (ulong)((z * cellsX + x) * 2 + k);
                    world.RegisterContact(shape.ShapeId, id, world.NullBody, body, n, ref manifold);
                }
            }
        }
    }
}
