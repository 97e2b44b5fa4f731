using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// The renderers at rest filed in square cells of the ground plane by the centre of their boxes, so that a camera
/// visits only the cells within its reach. A cell keeps the box around all of its members: a cell outside the view
/// is passed over whole and one wholly inside it is taken whole. A box wider than a cell, or one that is not
/// finite, goes on a short list that every camera tests one by one, and so does a renderer while it moves (a
/// vehicle would otherwise hop from cell to cell, and open new ones, all the time); it is filed in a cell again
/// once it has stood still for a while. Boxes are measured when a renderer joins and when its object moves,
/// never every frame.
/// </summary>
internal sealed class RendererGrid
{
    public const float CellSize = 64f;

    /// <summary>Frames a moving renderer stands still before it is filed in a cell again.</summary>
    public const int SettleFrames = 120;

    internal sealed class Cell(int x, int z)
    {
        public readonly int X = x, Z = z;
        public Renderer[] Items = new Renderer[8];
        public Bounds[] Boxes = new Bounds[8];
        public int Count;
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
        // A member left or shrank: the box is measured again before the next camera uses it.
        public bool Stale;

        public void Add(Renderer r, in Bounds b)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
                Array.Resize(ref Boxes, Count * 2);
            }
            r.GridCell = this;
            r.GridSlot = Count;
            Items[Count] = r;
            Boxes[Count++] = b;
            Grow(b);
        }

        public void Remove(Renderer r)
        {
            int i = r.GridSlot, last = --Count;
            if (i != last)
            {
                Items[i] = Items[last];
                Boxes[i] = Boxes[last];
                Items[i].GridSlot = i;
            }
            Items[last] = null!;
            r.GridCell = null;
            r.GridSlot = -1;
            Stale = true;
        }

        public void Grow(in Bounds b)
        {
            Min = Vector3.Min(Min, b.Min);
            Max = Vector3.Max(Max, b.Max);
        }

        public void Measure()
        {
            Min = new Vector3(float.MaxValue);
            Max = new Vector3(float.MinValue);
            for (int i = 0; i < Count; i++) Grow(Boxes[i]);
            Stale = false;
        }
    }

    private readonly Dictionary<long, Cell> _cells = [];
    private readonly List<Cell> _cellList = [];
    private readonly Cell _large = new(0, 0);
    private readonly Cell _moving = new(0, 0);
    private int _minX = int.MaxValue, _maxX = int.MinValue, _minZ = int.MaxValue, _maxZ = int.MinValue;

    public int CellCount => _cellList.Count;

    public int LargeCount => _large.Count;

    public int MovingCount => _moving.Count;

    public void Add(Renderer r)
    {
        Bounds b = r.WorldBounds;
        r.CachedBounds = b;
        CellFor(b).Add(r, b);
    }

    public void Remove(Renderer r)
    {
        r.GridCell?.Remove(r);
    }

    /// <summary>Measures a renderer's box again after its object moved; it joins the moving ones.</summary>
    public void Update(Renderer r, int frame)
    {
        Cell? cell = r.GridCell;
        if (cell == null) return;
        Bounds b = r.WorldBounds;
        r.CachedBounds = b;
        r.LastMoved = frame;
        if (cell == _moving)
        {
            cell.Boxes[r.GridSlot] = b;
            return;
        }
        cell.Remove(r);
        _moving.Add(r, b);
    }

    /// <summary>Files the moving renderers that have stood still long enough in their cells.</summary>
    public void Settle(int frame)
    {
        for (int i = _moving.Count - 1; i >= 0; i--)
        {
            Renderer r = _moving.Items[i];
            if (frame - r.LastMoved < SettleFrames) continue;
            Bounds b = _moving.Boxes[i];
            _moving.Remove(r);
            CellFor(b).Add(r, b);
        }
    }

    private Cell CellFor(in Bounds b)
    {
        Vector3 c = b.Center, e = b.Extents;
        if (!float.IsFinite(c.X) || !float.IsFinite(c.Z) || !float.IsFinite(e.X + e.Y + e.Z) || e.X > CellSize || e.Z > CellSize
            || MathF.Abs(c.X) > 1e8f || MathF.Abs(c.Z) > 1e8f)
            return _large;
        int x = (int)MathF.Floor(c.X / CellSize), z = (int)MathF.Floor(c.Z / CellSize);
        long key = (long)x << 32 | (uint)z;
        if (_cells.TryGetValue(key, out Cell? cell)) return cell;
        cell = new Cell(x, z);
        _cells[key] = cell;
        _cellList.Add(cell);
        _minX = Math.Min(_minX, x);
        _maxX = Math.Max(_maxX, x);
        _minZ = Math.Min(_minZ, z);
        _maxZ = Math.Max(_maxZ, z);
        return cell;
    }

    /// <summary>
    /// Adds to <paramref name="seen"/> every renderer whose box meets the view and lies within the draw distance of
    /// the camera, exactly those a test of every box would find. <paramref name="reach"/> is the box (in world
    /// space) that holds the view; only cells within it, widened by a cell, are visited.
    /// </summary>
    public void Collect(in Frustum frustum, Vector3 camPos, float drawDistance, in Bounds reach, List<Renderer> seen)
    {
        CollectEach(_large, frustum, camPos, drawDistance, seen);
        CollectEach(_moving, frustum, camPos, drawDistance, seen);
        if (_cellList.Count == 0) return;

        Vector3 lo = reach.Min, hi = reach.Max;
        if (float.IsFinite(drawDistance))
        {
            lo = Vector3.Max(lo, camPos - new Vector3(drawDistance));
            hi = Vector3.Min(hi, camPos + new Vector3(drawDistance));
        }
        // Members stick out of their cells by up to a cell.
        int x0 = Math.Max(_minX, ToCell(lo.X) - 1), x1 = Math.Min(_maxX, ToCell(hi.X) + 1);
        int z0 = Math.Max(_minZ, ToCell(lo.Z) - 1), z1 = Math.Min(_maxZ, ToCell(hi.Z) + 1);
        if (x0 > x1 || z0 > z1) return;

        long span = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (span > _cellList.Count)
        {
            for (int i = 0; i < _cellList.Count; i++)
            {
                Cell c = _cellList[i];
                if (c.X >= x0 && c.X <= x1 && c.Z >= z0 && c.Z <= z1) CollectCell(c, frustum, camPos, drawDistance, seen);
            }
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (_cells.TryGetValue((long)x << 32 | (uint)z, out Cell? c)) CollectCell(c, frustum, camPos, drawDistance, seen);
            }
        }
    }

    private static int ToCell(float v) => (int)Math.Clamp(MathF.Floor(v / CellSize), -2e9f, 2e9f);

    private static void CollectCell(Cell c, in Frustum frustum, Vector3 camPos, float drawDistance, List<Renderer> seen)
    {
        if (c.Count == 0) return;
        if (c.Stale) c.Measure();
        Bounds box = Bounds.FromMinMax(c.Min, c.Max);
        int side = frustum.Classify(box);
        if (side == 0 || box.DistanceTo(camPos) > drawDistance) return;
        if (side == 2 && FarthestDistance(box, camPos) <= drawDistance)
        {
            Renderer[] items = c.Items;
            for (int i = 0; i < c.Count; i++) seen.Add(items[i]);
            return;
        }
        CollectEach(c, frustum, camPos, drawDistance, seen);
    }

    private static void CollectEach(Cell c, in Frustum frustum, Vector3 camPos, float drawDistance, List<Renderer> seen)
    {
        Renderer[] items = c.Items;
        Bounds[] boxes = c.Boxes;
        for (int i = 0; i < c.Count; i++)
        {
            ref readonly Bounds b = ref boxes[i];
            if (frustum.Intersects(b) && b.DistanceTo(camPos) <= drawDistance) seen.Add(items[i]);
        }
    }

    private static float FarthestDistance(in Bounds b, Vector3 p) => (Vector3.Abs(p - b.Center) + b.Extents).Length();
}
