using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SopirNusantara.Engine.Physics;

/// <summary>
/// Static ground as a height field: columns × rows samples spaced <see cref="CellSize"/> apart, spread along +X and
/// +Z from the object's position (the origin corner), each cell split into two triangles along the same diagonal as
/// the drawn height fields (corner (x, z) to corner (x + 1, z + 1)), so the ground the wheels roll on is the ground
/// that is drawn. The physics world sees it as a few tiles of <see cref="TileCells"/> cells, not a proxy per
/// triangle, so its cost does not grow with its size. A surface map may name the material per point (road or verge);
/// without one every point has the collider's material. It takes its position when it is registered and never moves.
/// Owns its samples; refers to its surface map.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    private float[] _heights = [0f, 0f, 0f, 0f];
    private int _columns = 2, _rows = 2;
    private float _cell = 1f;
    private int _tileCells = 32;
    private Vector3 _origin;
    private List<HeightFieldTile> _tiles = [];
    private World? _world;
    private ulong _firstId;

    /// <summary>Distance between samples, world units.</summary>
    public float CellSize => _cell;

    public int Columns => _columns;

    public int Rows => _rows;

    /// <summary>Cells per side of one tile of the physics world.</summary>
    public int TileCells
    {
        get => _tileCells;
        set
        {
            _tileCells = Math.Max(4, value);
            ShapeChanged();
        }
    }

    /// <summary>Where each point's surface comes from; null: the collider's material everywhere.</summary>
    public IGroundSurfaces? Surfaces { get; set; }

    /// <summary>The samples, row by row along +Z (heights in world units above the object's position).</summary>
    public ReadOnlySpan<float> Heights => _heights;

    /// <summary>The tiles in the physics world now (none before registration).</summary>
    public int TileCount => _tiles.Count;

    /// <summary>Replaces the samples. The array is copied.</summary>
    public void SetHeights(ReadOnlySpan<float> heights, int columns, int rows, float cellSize)
    {
        if (columns < 2 || rows < 2 || heights.Length != columns * rows)
            throw new ArgumentException($"height field on '{Owner?.Name}': {heights.Length} samples do not make {columns} × {rows} (at least 2 × 2)");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentException($"height field on '{Owner?.Name}': cell size {cellSize} is not positive");
        _heights = heights.ToArray();
        _columns = columns;
        _rows = rows;
        _cell = cellSize;
        ShapeChanged();
    }

    /// <summary>The world-space corner the field was placed at when it was registered (its object's position).</summary>
    public Vector3 Origin => _tiles.Count > 0 ? _origin : Owner.Position;

    /// <summary>
    /// The ground height under (x, z) on the triangles themselves (exact, not bilinear), world units; false outside.
    /// </summary>
    public bool TryGetHeight(float x, float z, out float height)
    {
        Vector3 o = Origin;
        float fx = (x - o.X) / _cell, fz = (z - o.Z) / _cell;
        height = 0f;
        if (!(fx >= 0f && fz >= 0f && fx <= _columns - 1 && fz <= _rows - 1)) return false;
        int cx = Math.Min((int)fx, _columns - 2), cz = Math.Min((int)fz, _rows - 2);
        float tx = fx - cx, tz = fz - cz;
        float h00 = H(cx, cz), h11 = H(cx + 1, cz + 1);
        // Below the diagonal (tx ≥ tz): corners 00, 10, 11; above: 00, 11, 01.
        height = tx >= tz
            ? h00 + (H(cx + 1, cz) - h00) * tx + (h11 - H(cx + 1, cz)) * tz
            : h00 + (H(cx, cz + 1) - h00) * tz + (h11 - H(cx, cz + 1)) * tx;
        height += o.Y;
        return true;
    }

    /// <summary>The material at a world point on the field.</summary>
    public SurfaceMaterial SurfaceAt(float x, float z) => Surfaces?.SurfaceAt(x, z) ?? SharedMaterial;

    internal float H(int x, int z) => _heights[z * _columns + x];

    /// <summary>
    /// A ray against the cells themselves, without the physics world's tree: from the cell under the origin along the
    /// cells the ray crosses, the first cell whose triangles it meets (the same triangles and the same test as the
    /// tiles' rays, so the same hit). False when nothing is met within maxDistance, and when the origin is not over
    /// the field: see <see cref="IsOver"/>.
    /// </summary>
    internal bool RayCastCells(in JVector origin, in JVector direction, float maxDistance, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        JVector o = _origin.ToJ();
        float px = (origin.X - o.X) / _cell, pz = (origin.Z - o.Z) / _cell;
        if (!(px >= 0f && pz >= 0f && px < _columns - 1 && pz < _rows - 1)) return false;
        int cx = (int)px, cz = (int)pz;
        float dx = direction.X / _cell, dz = direction.Z / _cell;
        int sx = dx > 0f ? 1 : -1, sz = dz > 0f ? 1 : -1;
        float nextX = dx != 0f ? ((sx > 0 ? cx + 1 : cx) - px) / dx : float.PositiveInfinity;
        float nextZ = dz != 0f ? ((sz > 0 ? cz + 1 : cz) - pz) / dz : float.PositiveInfinity;
        float stepX = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float stepZ = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        // A ray that starts on the line between two tiles is met by the cells on both sides of it, as each tile's ray.
        bool onX = cx > 0 && cx == px && cx % _tileCells == 0, onZ = cz > 0 && cz == pz && cz % _tileCells == 0;
        if (onX || onZ)
        {
            bool found = CellRay(o, cx, cz, origin, direction, out normal, out lambda);
            if (onX) Nearer(o, cx - 1, cz, origin, direction, ref found, ref normal, ref lambda);
            if (onZ) Nearer(o, cx, cz - 1, origin, direction, ref found, ref normal, ref lambda);
            if (onX && onZ) Nearer(o, cx - 1, cz - 1, origin, direction, ref found, ref normal, ref lambda);
            if (found) return lambda <= maxDistance;
        }
        while (true)
        {
            if (CellRay(o, cx, cz, origin, direction, out normal, out lambda)) return lambda <= maxDistance;
            // Every point of the ray over a later cell is farther than where it leaves this one.
            float exit = MathF.Min(nextX, nextZ);
            if (exit > maxDistance) return false;
            if (nextX < nextZ)
            {
                cx += sx;
                nextX += stepX;
                if (cx < 0 || cx >= _columns - 1) return false;
            }
            else
            {
                cz += sz;
                nextZ += stepZ;
                if (cz < 0 || cz >= _rows - 1) return false;
            }
        }
    }

    private void Nearer(in JVector o, int cx, int cz, in JVector origin, in JVector direction, ref bool found, ref JVector normal, ref float lambda)
    {
        if (!CellRay(o, cx, cz, origin, direction, out JVector n, out float l) || (found && l >= lambda)) return;
        found = true;
        normal = n;
        lambda = l;
    }

    /// <summary>Whether a world point lies over the field's cells (in x and z), as <see cref="RayCastCells"/> needs.</summary>
    internal bool IsOver(float x, float z)
    {
        float px = (x - _origin.X) / _cell, pz = (z - _origin.Z) / _cell;
        return px >= 0f && pz >= 0f && px < _columns - 1 && pz < _rows - 1;
    }

    private JVector Corner(in JVector o, int x, int z) => new(o.X + x * _cell, o.Y + H(x, z), o.Z + z * _cell);

    /// <summary>The two triangles of a cell, wound to face up; k = 0 below the diagonal, 1 above.</summary>
    internal void CellTriangle(in JVector o, int x, int z, int k, out TriangleSupport t)
    {
        // Wound so that cross(B − A, C − A) points up.
        JVector a = Corner(o, x, z), c = Corner(o, x + 1, z + 1);
        t = k == 0 ? new TriangleSupport(a, c, Corner(o, x + 1, z)) : new TriangleSupport(a, Corner(o, x, z + 1), c);
    }

    /// <summary>The nearer of the ray's hits on the two triangles of a cell, its normal facing up.</summary>
    internal bool CellRay(in JVector o, int cx, int cz, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        float best = float.MaxValue;
        JVector bestNormal = JVector.Zero;
        for (int k = 0; k < 2; k++)
        {
            CellTriangle(o, cx, cz, k, out TriangleSupport t);
            var tri = new JTriangle(t.A, t.B, t.C);
            if (tri.RayIntersect(origin, direction, JTriangle.CullMode.None, out JVector n, out float l) && l < best)
            {
                best = l;
                bestNormal = n.Y < 0f ? -n : n;
            }
        }
        normal = JVector.Zero;
        lambda = 0f;
        if (best == float.MaxValue) return false;
        normal = JVector.Normalize(bestNormal);
        lambda = best;
        return true;
    }

    internal override bool StaticOnly => true;

    internal override float Volume(Vector3 scale) => 0f;

    internal override Vector3 HalfExtents(Vector3 scale) => Vector3.Zero;

    // The field lives in the world as tiles of its own, never as body shapes.
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale) { }

    internal ulong FirstTriangleId => _firstId;

    internal void AddToWorld(World world)
    {
        RemoveFromWorld();
        _world = world;
        _origin = Owner.Position;
        (_firstId, _) = World.RequestId(Math.Max(1, (_columns - 1) * (_rows - 1) * 2));
        for (int z0 = 0; z0 < _rows - 1; z0 += _tileCells)
        {
            for (int x0 = 0; x0 < _columns - 1; x0 += _tileCells)
            {
                int x1 = Math.Min(_columns - 1, x0 + _tileCells), z1 = Math.Min(_rows - 1, z0 + _tileCells);
                var tile = new HeightFieldTile(this, x0, z0, x1, z1);
                _tiles.Add(tile);
                world.DynamicTree.AddProxy(tile, false);
            }
        }
    }

    internal void RemoveFromWorld()
    {
        if (_world != null && !_world.IsDisposed)
        {
            foreach (HeightFieldTile t in _tiles) _world.DynamicTree.RemoveProxy(t);
        }
        _tiles.Clear();
        _world = null;
    }

    // A copy starts outside any world.
    internal override void OnColliderCopied()
    {
        _tiles = [];
        _world = null;
    }
}
