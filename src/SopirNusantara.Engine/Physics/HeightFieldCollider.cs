using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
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
/// <para>A streamed field (<see cref="SetStreamed"/>) holds samples only in blocks near the bodies that need ground:
/// every physics step, before the wheels look, each dynamic body gets the blocks within <see cref="NeedRadius"/>
/// of it (asked of the source at once when missing), and blocks no dynamic body has come within
/// <see cref="KeepRadius"/> of are let go. Which blocks the physics world holds thus follows the bodies alone, never
/// a loader's timing; a height asked for outside them is answered from the source without holding it.</para>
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

    // Streamed: the source, blocks across and down, each block's samples (null: not held) and its tiles.
    private IHeightFieldSource? _source;
    private int _blockCells, _blocksX, _blocksZ;
    private float[]?[] _blocks = [];
    private List<HeightFieldTile>?[] _blockTiles = [];
    private bool[] _needed = [];
    private List<int> _held = [];
    private int _stepsSinceRelease;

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

    /// <summary>The samples, row by row along +Z (heights in world units above the object's position); empty when streamed.</summary>
    public ReadOnlySpan<float> Heights => _source == null ? _heights : [];

    /// <summary>Whether the samples come in blocks from a source (<see cref="SetStreamed"/>).</summary>
    public bool IsStreamed => _source != null;

    /// <summary>Streamed: every dynamic body has the ground this far around it (plus half a second of its motion).</summary>
    public float NeedRadius { get; set; } = 60f;

    /// <summary>Streamed: a block is let go once no dynamic body is within this distance of it.</summary>
    public float KeepRadius { get; set; } = 240f;

    /// <summary>Streamed: the blocks held now.</summary>
    public int HeldBlockCount => _held.Count;

    /// <summary>Streamed: how many blocks the source was asked for since the field was set (each time it was held).</summary>
    public int BlocksTaken { get; private set; }

    /// <summary>Streamed: whether block (bx, bz) is held (and in the physics world when registered).</summary>
    public bool HoldsBlock(int bx, int bz) => _source != null && bx >= 0 && bz >= 0 && bx < _blocksX && bz < _blocksZ && _blocks[bz * _blocksX + bx] != null;

    /// <summary>The tiles in the physics world now (none before registration).</summary>
    public int TileCount => _tiles.Count;

    /// <summary>Replaces the samples. The array is copied.</summary>
    public void SetHeights(ReadOnlySpan<float> heights, int columns, int rows, float cellSize)
    {
        if (columns < 2 || rows < 2 || heights.Length != columns * rows)
            throw new ArgumentException($"height field on '{Owner?.Name}': {heights.Length} samples do not make {columns} × {rows} (at least 2 × 2)");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentException($"height field on '{Owner?.Name}': cell size {cellSize} is not positive");
        _source = null;
        _blocks = [];
        _blockTiles = [];
        _held.Clear();
        _heights = heights.ToArray();
        _columns = columns;
        _rows = rows;
        _cell = cellSize;
        ShapeChanged();
    }

    /// <summary>
    /// Makes the field streamed: columns × rows samples spaced cellSize apart, held in blocks of the source's
    /// size that the bodies ask for; none held yet.
    /// </summary>
    public void SetStreamed(IHeightFieldSource source, int columns, int rows, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (columns < 2 || rows < 2) throw new ArgumentException($"height field on '{Owner?.Name}': {columns} × {rows} samples (at least 2 × 2)");
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentException($"height field on '{Owner?.Name}': cell size {cellSize} is not positive");
        if (source.BlockCells < 1) throw new ArgumentException($"height field on '{Owner?.Name}': blocks of {source.BlockCells} cells");
        RemoveFromWorld();
        _heights = [];
        _columns = columns;
        _rows = rows;
        _cell = cellSize;
        _source = source;
        _blockCells = source.BlockCells;
        _blocksX = (columns - 2) / _blockCells + 1;
        _blocksZ = (rows - 2) / _blockCells + 1;
        _blocks = new float[]?[_blocksX * _blocksZ];
        _blockTiles = new List<HeightFieldTile>?[_blocksX * _blocksZ];
        _needed = new bool[_blocksX * _blocksZ];
        _held.Clear();
        BlocksTaken = 0;
        ShapeChanged();
    }

    /// <summary>Streamed: holds every block within radius of (x, z) now (a body placed there before its first step).</summary>
    public void HoldAround(float x, float z, float radius)
    {
        if (_source == null) return;
        BlockRange(x, z, radius, out int bx0, out int bz0, out int bx1, out int bz1);
        for (int bz = bz0; bz <= bz1; bz++) for (int bx = bx0; bx <= bx1; bx++) Hold(bz * _blocksX + bx);
    }

    private void BlockRange(float x, float z, float radius, out int bx0, out int bz0, out int bx1, out int bz1)
    {
        Vector3 o = Origin;
        float span = _blockCells * _cell;
        bx0 = Math.Clamp((int)MathF.Floor((x - radius - o.X) / span), 0, _blocksX - 1);
        bx1 = Math.Clamp((int)MathF.Floor((x + radius - o.X) / span), 0, _blocksX - 1);
        bz0 = Math.Clamp((int)MathF.Floor((z - radius - o.Z) / span), 0, _blocksZ - 1);
        bz1 = Math.Clamp((int)MathF.Floor((z + radius - o.Z) / span), 0, _blocksZ - 1);
    }

    private void Hold(int b)
    {
        if (_blocks[b] != null) return;
        _blocks[b] = _source!.Block(b % _blocksX, b / _blocksX);
        BlocksTaken++;
        _held.Add(b);
        if (_world != null) AddBlockTiles(b);
    }

    private void Release(int b)
    {
        if (_blockTiles[b] is { } tiles)
        {
            if (_world != null && !_world.IsDisposed) foreach (HeightFieldTile t in tiles) _world.DynamicTree.RemoveProxy(t);
            foreach (HeightFieldTile t in tiles) _tiles.Remove(t);
            _blockTiles[b] = null;
        }
        _blocks[b] = null;
        _held.Remove(b);
    }

    private void AddBlockTiles(int b)
    {
        int bx = b % _blocksX, bz = b / _blocksX;
        int cx0 = bx * _blockCells, cz0 = bz * _blockCells;
        int cx1 = Math.Min(_columns - 1, cx0 + _blockCells), cz1 = Math.Min(_rows - 1, cz0 + _blockCells);
        var list = new List<HeightFieldTile>();
        for (int z0 = cz0; z0 < cz1; z0 += _tileCells)
        {
            for (int x0 = cx0; x0 < cx1; x0 += _tileCells)
            {
                var tile = new HeightFieldTile(this, x0, z0, Math.Min(cx1, x0 + _tileCells), Math.Min(cz1, z0 + _tileCells));
                list.Add(tile);
                _tiles.Add(tile);
                _world!.DynamicTree.AddProxy(tile, false);
            }
        }
        _blockTiles[b] = list;
    }

    /// <summary>
    /// Streamed, each physics step after the bodies are synced and before the wheels look: the ground under every
    /// dynamic body held, and now and then the blocks no body is near let go.
    /// </summary>
    internal void KeepGroundUnder(List<RigidBody> bodies, float dt)
    {
        if (_source == null) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body is not { MotionType: MotionType.Dynamic } jb) continue;
            JVector p = jb.Position, v = jb.Velocity;
            float reach = NeedRadius + MathF.Sqrt(v.X * v.X + v.Z * v.Z) * 0.5f;
            HoldAround(p.X, p.Z, reach);
        }
        if (++_stepsSinceRelease < 25 || _held.Count == 0) return;
        _stepsSinceRelease = 0;
        Array.Clear(_needed);
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body is not { MotionType: MotionType.Dynamic } jb) continue;
            BlockRange(jb.Position.X, jb.Position.Z, KeepRadius, out int bx0, out int bz0, out int bx1, out int bz1);
            for (int bz = bz0; bz <= bz1; bz++) for (int bx = bx0; bx <= bx1; bx++) _needed[bz * _blocksX + bx] = true;
        }
        for (int k = _held.Count - 1; k >= 0; k--)
        {
            int b = _held[k];
            if (!_needed[b]) Release(b);
        }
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

    /// <summary>
    /// The height at (x, z) as <see cref="TryGetHeight(float, float, out float)"/> gives it, a streamed field's
    /// blocks taken from <paramref name="blocks"/> and added to it from the source when missing: one thread reading
    /// much of the field keeps its own blocks instead of asking the shared source for every sample.
    /// </summary>
    public bool TryGetHeight(float x, float z, Dictionary<int, float[]> blocks, out float height)
    {
        if (_source == null) return TryGetHeight(x, z, out height);
        Vector3 o = Origin;
        float fx = (x - o.X) / _cell, fz = (z - o.Z) / _cell;
        height = 0f;
        if (!(fx >= 0f && fz >= 0f && fx <= _columns - 1 && fz <= _rows - 1)) return false;
        int cx = Math.Min((int)fx, _columns - 2), cz = Math.Min((int)fz, _rows - 2);
        float tx = fx - cx, tz = fz - cz;
        float h00 = Own(cx, cz, blocks), h11 = Own(cx + 1, cz + 1, blocks);
        height = tx >= tz
            ? h00 + (Own(cx + 1, cz, blocks) - h00) * tx + (h11 - Own(cx + 1, cz, blocks)) * tz
            : h00 + (Own(cx, cz + 1, blocks) - h00) * tz + (h11 - Own(cx, cz + 1, blocks)) * tx;
        height += o.Y;
        return true;
    }

    // A sample from the caller's blocks; a sample on a block's edge is the same in every block holding it.
    private float Own(int x, int z, Dictionary<int, float[]> blocks)
    {
        int bx = Math.Min(x / _blockCells, _blocksX - 1), bz = Math.Min(z / _blockCells, _blocksZ - 1);
        int key = bz * _blocksX + bx;
        if (!blocks.TryGetValue(key, out float[]? block)) blocks[key] = block = _source!.Block(bx, bz);
        return block[(z - bz * _blockCells) * (_blockCells + 1) + (x - bx * _blockCells)];
    }

    /// <summary>The material at a world point on the field.</summary>
    public SurfaceMaterial SurfaceAt(float x, float z) => Surfaces?.SurfaceAt(x, z) ?? SharedMaterial;

    internal float H(int x, int z)
    {
        if (_source == null) return _heights[z * _columns + x];
        int bx = Math.Min(x / _blockCells, _blocksX - 1), bz = Math.Min(z / _blockCells, _blocksZ - 1);
        // A sample on a block's edge belongs to both blocks (and a corner to four): take it from one that is held.
        bool edgeX = bx > 0 && x == bx * _blockCells, edgeZ = bz > 0 && z == bz * _blockCells;
        if (Sample(bx, bz, x, z, out float h)) return h;
        if (edgeX && Sample(bx - 1, bz, x, z, out h)) return h;
        if (edgeZ && Sample(bx, bz - 1, x, z, out h)) return h;
        if (edgeX && edgeZ && Sample(bx - 1, bz - 1, x, z, out h)) return h;
        // Not held: from the source, without holding it (heights asked for far from every body).
        return _source.Block(bx, bz)[(z - bz * _blockCells) * (_blockCells + 1) + (x - bx * _blockCells)];
    }

    private bool Sample(int bx, int bz, int x, int z, out float h)
    {
        float[]? block = _blocks[bz * _blocksX + bx];
        h = block == null ? 0f : block[(z - bz * _blockCells) * (_blockCells + 1) + (x - bx * _blockCells)];
        return block != null;
    }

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
                int b = -1;
                if (_source != null)
                {
                    // Streamed: only the held blocks' tiles, in the same order as a whole field's.
                    b = Math.Min(z0 / _blockCells, _blocksZ - 1) * _blocksX + Math.Min(x0 / _blockCells, _blocksX - 1);
                    if (_blocks[b] == null) continue;
                }
                var tile = new HeightFieldTile(this, x0, z0, x1, z1);
                _tiles.Add(tile);
                world.DynamicTree.AddProxy(tile, false);
                if (b >= 0) (_blockTiles[b] ??= []).Add(tile);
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
        Array.Clear(_blockTiles);
        _world = null;
    }

    // A copy starts outside any world.
    internal override void OnColliderCopied()
    {
        _tiles = [];
        _world = null;
        _blocks = (float[]?[])_blocks.Clone();
        _blockTiles = new List<HeightFieldTile>?[_blockTiles.Length];
        _needed = new bool[_needed.Length];
        _held = [.. _held];
    }

    /// <summary>Whether the field is in a physics world now.</summary>
    internal bool InWorld => _world != null;
}
