using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.World;

/// <summary>
/// The ground as it is drawn and driven on: the natural land with every road cut in flat across its width (and a
/// little beyond, so the drawn road lies on it wherever it crosses a cell), eased back into the land on either
/// side, and the land under bridges cut below the deck; one sample every cell. Also the ground's tint per sample:
/// sea floor, beach, grass, rice fields, red earth at the verges, volcanic rock.
/// <para>Computed a tile at a time, never for the whole world at once: an index made at load lists, per tile, the
/// road segments and bridge samples whose reach touches it, in the order of the roads, so a tile's samples come out
/// exactly as they would over the whole world (the nearest segment wins, the first of equals). A few recently used
/// tiles are kept. Safe on any thread.</para>
/// </summary>
public sealed class WorldGround : IHeightFieldSource
{
    /// <summary>Beyond the paved edge the ground stays flat this far, plus one cell.</summary>
    public const float FlatShoulder = 1.5f;

    /// <summary>Then it eases back into the land over this distance.</summary>
    public const float Blend = 16f;

    /// <summary>Tiles kept after use while driving (each about 50 KB), so heights asked for one by one cost a lookup.</summary>
    public const int KeptPatches = 96;

    /// <summary>Kept while the world is built: its stages ask for heights road by road, town by town, all over it.</summary>
    public const int KeptWhileBuilding = 320;

    private int _keep = KeptPatches;

    // A road segment's reach, as the cut tests it: the box of cells around its first sample, and how far it flattens.
    private readonly record struct RoadReach(int Edge, int Segment, int Cx, int Cz, int R, float Flat, float Reach);

    private readonly record struct BridgeReach(int Edge, int Sample, int Cx, int Cz, int R, float Inner, float Outer);

    private readonly RoadEdge[] _edges;
    private readonly List<RoadReach>[] _roads;
    private readonly List<BridgeReach>[] _bridges;
    private readonly Dictionary<int, LinkedListNode<Patch>> _kept = [];
    private readonly LinkedList<Patch> _recent = new();
    private long _computed;

    /// <summary>One tile's samples: (TileCells + 1)² along +X, then +Z; past the last column or row they repeat it.</summary>
    public sealed class Patch
    {
        internal Patch(int tx, int tz, float[] heights, float[] roadDistance)
        {
            Tx = tx;
            Tz = tz;
            Heights = heights;
            RoadDistance = roadDistance;
        }

        public int Tx { get; }
        public int Tz { get; }

        /// <summary>Final heights in metres.</summary>
        public float[] Heights { get; }

        /// <summary>Distance from each sample to the nearest road's centre line (float.MaxValue beyond every road's reach).</summary>
        public float[] RoadDistance { get; }
    }

    public WorldGround(WorldLayout layout)
    {
        WorldMap.TerrainData t = layout.Map.Terrain!;
        Cell = t.CellSize;
        Origin = new Vector2(t.Origin[0], t.Origin[1]);
        Columns = (int)MathF.Round(t.Size[0] / Cell) + 1;
        Rows = (int)MathF.Round(t.Size[1] / Cell) + 1;
        TileCells = Math.Max(1, (int)MathF.Round(t.TileSize / Cell));
        TilesX = Math.Max(1, (int)MathF.Ceiling((Columns - 1) / (float)TileCells));
        TilesZ = Math.Max(1, (int)MathF.Ceiling((Rows - 1) / (float)TileCells));
        Layout = layout;
        _edges = [.. layout.Graph.Edges];
        _roads = new List<RoadReach>[TilesX * TilesZ];
        _bridges = new List<BridgeReach>[TilesX * TilesZ];
        for (int i = 0; i < _roads.Length; i++)
        {
            _roads[i] = [];
            _bridges[i] = [];
        }
        IndexRoads();
    }

    public WorldLayout Layout { get; }
    public float Cell { get; }
    public Vector2 Origin { get; }
    public int Columns { get; }
    public int Rows { get; }

    /// <summary>Cells per side of a tile (and of a block of the wheels' ground).</summary>
    public int TileCells { get; }

    public int TilesX { get; }
    public int TilesZ { get; }

    int IHeightFieldSource.BlockCells => TileCells;

    /// <summary>How many tiles have been computed so far (a tile let go and asked for again counts again).</summary>
    public long PatchesComputed => Interlocked.Read(ref _computed);

    public Vector2 SamplePosition(int x, int z) => new(Origin.X + x * Cell, Origin.Y + z * Cell);

    // Tiles whose samples lie in the range lo..hi of one axis: a sample on a tile's edge belongs to both tiles.
    private static (int From, int To) TilesOver(int lo, int hi, int cellsPerTile, int tiles) =>
        (Math.Clamp(lo <= 0 ? 0 : (lo - 1) / cellsPerTile, 0, tiles - 1), Math.Clamp(hi / cellsPerTile, 0, tiles - 1));

    private void IndexRoads()
    {
        for (int ei = 0; ei < _edges.Length; ei++)
        {
            RoadEdge e = _edges[ei];
            if (e.Kind == RoadKind.Road)
            {
                float flat = e.HalfWidth + FlatShoulder + Cell;
                float reach = flat + Blend;
                int r = (int)MathF.Ceiling(reach / Cell);
                Vector3[] line = e.CentreLine;
                for (int si = 0; si + 1 < line.Length; si++)
                {
                    int cx = (int)MathF.Round((line[si].X - Origin.X) / Cell), cz = (int)MathF.Round((line[si].Z - Origin.Y) / Cell);
                    File(_roads, new RoadReach(ei, si, cx, cz, r, flat, reach), cx, cz, r);
                }
            }
            else if (e.Kind == RoadKind.Bridge)
            {
                float inner = e.HalfWidth + 2f, outer = inner + 14f;
                int r = (int)MathF.Ceiling(outer / Cell);
                Vector3[] line = e.CentreLine;
                for (int si = 0; si < line.Length; si++)
                {
                    if (MathF.Min(e.AlongAt(si), e.Length - e.AlongAt(si)) < 6f) continue;
                    int cx = (int)MathF.Round((line[si].X - Origin.X) / Cell), cz = (int)MathF.Round((line[si].Z - Origin.Y) / Cell);
                    File(_bridges, new BridgeReach(ei, si, cx, cz, r, inner, outer), cx, cz, r);
                }
            }
        }
    }

    private void File<T>(List<T>[] into, T item, int cx, int cz, int r)
    {
        int x0 = Math.Max(0, cx - r), x1 = Math.Min(Columns - 1, cx + r), z0 = Math.Max(0, cz - r), z1 = Math.Min(Rows - 1, cz + r);
        if (x0 > x1 || z0 > z1) return;
        (int txFrom, int txTo) = TilesOver(x0, x1, TileCells, TilesX);
        (int tzFrom, int tzTo) = TilesOver(z0, z1, TileCells, TilesZ);
        for (int tz = tzFrom; tz <= tzTo; tz++) for (int tx = txFrom; tx <= txTo; tx++) into[tz * TilesX + tx].Add(item);
    }

    float[] IHeightFieldSource.Block(int bx, int bz) => PatchAt(bx, bz).Heights;

    /// <summary>The samples of tile (tx, tz), kept or computed now.</summary>
    public Patch PatchAt(int tx, int tz)
    {
        if ((uint)tx >= (uint)TilesX || (uint)tz >= (uint)TilesZ) throw new ArgumentOutOfRangeException(nameof(tx), $"tile {tx},{tz} outside {TilesX} × {TilesZ}");
        int key = tz * TilesX + tx;
        lock (_kept)
        {
            if (_kept.TryGetValue(key, out LinkedListNode<Patch>? node))
            {
                _recent.Remove(node);
                _recent.AddFirst(node);
                return node.Value;
            }
        }
        Patch p = Compute(tx, tz);
        lock (_kept)
        {
            // Another thread may have made the same tile meanwhile: the same samples, keep the first.
            if (_kept.TryGetValue(key, out LinkedListNode<Patch>? node)) return node.Value;
            _kept[key] = _recent.AddFirst(p);
            Trim();
        }
        return p;
    }

    /// <summary>How many recently used tiles are kept; fewer at once lets the oldest go.</summary>
    public int Keep
    {
        get => _keep;
        set
        {
            lock (_kept)
            {
                _keep = Math.Max(1, value);
                Trim();
            }
        }
    }

    private void Trim()
    {
        while (_recent.Count > _keep)
        {
            Patch old = _recent.Last!.Value;
            _recent.RemoveLast();
            _kept.Remove(old.Tz * TilesX + old.Tx);
        }
    }

    /// <summary>The final height of sample (x, z) of the whole grid (clamped into it).</summary>
    public float SampleHeight(int x, int z)
    {
        x = Math.Clamp(x, 0, Columns - 1);
        z = Math.Clamp(z, 0, Rows - 1);
        int tx = Math.Min(x / TileCells, TilesX - 1), tz = Math.Min(z / TileCells, TilesZ - 1);
        return PatchAt(tx, tz).Heights[(z - tz * TileCells) * (TileCells + 1) + (x - tx * TileCells)];
    }

    /// <summary>
    /// The ground height under (x, z) on the triangles the wheels roll on (the same split and sums as the wheels'
    /// ground), or false outside the grid.
    /// </summary>
    public bool TryGetHeight(float x, float z, out float height)
    {
        float fx = (x - Origin.X) / Cell, fz = (z - Origin.Y) / Cell;
        height = 0f;
        if (!(fx >= 0f && fz >= 0f && fx <= Columns - 1 && fz <= Rows - 1)) return false;
        int cx = Math.Min((int)fx, Columns - 2), cz = Math.Min((int)fz, Rows - 2);
        float tx = fx - cx, tz = fz - cz;
        float h00 = SampleHeight(cx, cz), h11 = SampleHeight(cx + 1, cz + 1);
        height = tx >= tz
            ? h00 + (SampleHeight(cx + 1, cz) - h00) * tx + (h11 - SampleHeight(cx + 1, cz)) * tz
            : h00 + (SampleHeight(cx, cz + 1) - h00) * tz + (h11 - SampleHeight(cx, cz + 1)) * tx;
        return true;
    }

    private Patch Compute(int tx, int tz)
    {
        int res = TileCells + 1;
        int x0 = tx * TileCells, z0 = tz * TileCells;
        // The grid's own samples of this tile; the copies past its last column or row are filled in at the end.
        int xEnd = Math.Min(x0 + TileCells, Columns - 1), zEnd = Math.Min(z0 + TileCells, Rows - 1);
        var natural = new float[res * res];
        var heights = new float[res * res];
        var roadDistance = new float[res * res];
        var roadY = new float[res * res];
        var flatOf = new float[res * res];
        Array.Fill(roadDistance, float.MaxValue);
        TerrainShape shape = Layout.Shape;
        for (int z = z0; z <= zEnd; z++)
        {
            for (int x = x0; x <= xEnd; x++)
            {
                Vector2 p = SamplePosition(x, z);
                natural[(z - z0) * res + (x - x0)] = shape.Height(p.X, p.Y);
            }
        }

        // The cut, road segment by road segment in the roads' order, over the cells of this tile each one reaches.
        foreach (RoadReach rr in _roads[tz * TilesX + tx])
        {
            Vector3[] line = _edges[rr.Edge].CentreLine;
            Vector3 a = line[rr.Segment], b = line[rr.Segment + 1];
            // Heights come from the closest point on the centre line itself, so the cut follows the road's grade
            // exactly between its samples.
            float abx = b.X - a.X, abz = b.Z - a.Z, len2 = abx * abx + abz * abz;
            for (int z = Math.Max(z0, rr.Cz - rr.R); z <= Math.Min(zEnd, rr.Cz + rr.R); z++)
            {
                for (int x = Math.Max(x0, rr.Cx - rr.R); x <= Math.Min(xEnd, rr.Cx + rr.R); x++)
                {
                    float px = Origin.X + x * Cell, pz = Origin.Y + z * Cell;
                    float t = len2 > 1e-9f ? Math.Clamp(((px - a.X) * abx + (pz - a.Z) * abz) / len2, 0f, 1f) : 0f;
                    float dx = px - (a.X + abx * t), dz = pz - (a.Z + abz * t);
                    float d = MathF.Sqrt(dx * dx + dz * dz);
                    int i = (z - z0) * res + (x - x0);
                    if (d >= roadDistance[i] || d > rr.Reach) continue;
                    roadDistance[i] = d;
                    roadY[i] = a.Y + (b.Y - a.Y) * t;
                    flatOf[i] = rr.Flat;
                }
            }
        }
        for (int z = z0; z <= zEnd; z++)
        {
            for (int x = x0; x <= xEnd; x++)
            {
                int i = (z - z0) * res + (x - x0);
                float d = roadDistance[i];
                if (d == float.MaxValue) { heights[i] = natural[i]; continue; }
                if (d <= flatOf[i]) heights[i] = roadY[i];
                else
                {
                    float t = Math.Clamp((d - flatOf[i]) / Blend, 0f, 1f);
                    t = t * t * (3f - 2f * t);
                    heights[i] = roadY[i] + (natural[i] - roadY[i]) * t;
                }
            }
        }

        // Under a bridge the land is cut down to below the deck (banks that would stand above it become slopes),
        // except at the ends, where the approach roads meet the deck on level ground.
        foreach (BridgeReach br in _bridges[tz * TilesX + tx])
        {
            RoadEdge e = _edges[br.Edge];
            Vector3[] line = e.CentreLine;
            Vector3 c = line[br.Sample];
            for (int z = Math.Max(z0, br.Cz - br.R); z <= Math.Min(zEnd, br.Cz + br.R); z++)
            {
                for (int x = Math.Max(x0, br.Cx - br.R); x <= Math.Min(xEnd, br.Cx + br.R); x++)
                {
                    float dx = Origin.X + x * Cell - c.X, dz = Origin.Y + z * Cell - c.Z;
                    float d = MathF.Sqrt(dx * dx + dz * dz);
                    if (d > br.Outer) continue;
                    // Only beside the span itself: the ends stay as their approach roads left them.
                    float ax = Origin.X + x * Cell - line[0].X, az = Origin.Y + z * Cell - line[0].Z;
                    float proj = (ax * (line[^1].X - line[0].X) + az * (line[^1].Z - line[0].Z)) / MathF.Max(e.Length, 1e-3f);
                    if (proj < 6f || proj > e.Length - 6f) continue;
                    float cap = c.Y - 1.5f + MathF.Max(0f, d - br.Inner);
                    int i = (z - z0) * res + (x - x0);
                    if (heights[i] > cap) heights[i] = cap;
                }
            }
        }

        // Past the grid's last column or row the samples repeat it.
        for (int j = 0; j < res; j++)
        {
            for (int i = 0; i < res; i++)
            {
                int si = Math.Min(i, xEnd - x0), sj = Math.Min(j, zEnd - z0);
                if (si == i && sj == j) continue;
                heights[j * res + i] = heights[sj * res + si];
                roadDistance[j * res + i] = roadDistance[sj * res + si];
            }
        }
        Interlocked.Increment(ref _computed);
        return new Patch(tx, tz, heights, roadDistance);
    }

    /// <summary>
    /// Whether ground this high above the sea at (x, z) is beach: the wet strip at the water and the low ground at the
    /// coast line. The tint and the tyres' surface read it alike; the height is tested first, the coast only when low.
    /// </summary>
    public static bool IsBeach(TerrainShape shape, float x, float z, float aboveSea) =>
        aboveSea >= -0.4f && (aboveSea < 0.6f || (aboveSea < 2.2f && shape.Inland(x, z) < 0.06f));

    /// <summary>The tint of each sample of a tile, in the patch's order.</summary>
    public Vector4[] Tints(Patch patch)
    {
        int res = TileCells + 1;
        int x0 = patch.Tx * TileCells, z0 = patch.Tz * TileCells;
        TerrainShape shape = Layout.Shape;
        float sea = shape.SeaLevel;
        var c = new Vector4[res * res];
        var sand = new Vector4(0.93f, 0.86f, 0.66f, 1f);
        var wetSand = new Vector4(0.78f, 0.72f, 0.55f, 1f);
        var grass = new Vector4(0.46f, 0.66f, 0.30f, 1f);
        var darkGrass = new Vector4(0.36f, 0.56f, 0.24f, 1f);
        var young = new Vector4(0.55f, 0.85f, 0.30f, 1f);
        var ripe = new Vector4(0.76f, 0.80f, 0.36f, 1f);
        var dike = new Vector4(0.50f, 0.42f, 0.28f, 1f);
        var earth = new Vector4(0.66f, 0.42f, 0.28f, 1f);
        var rock = new Vector4(0.36f, 0.32f, 0.30f, 1f);
        var seabed = new Vector4(0.55f, 0.62f, 0.55f, 1f);
        for (int j = 0; j < res; j++)
        {
            for (int k = 0; k < res; k++)
            {
                int i = j * res + k;
                Vector2 p = SamplePosition(Math.Min(x0 + k, Columns - 1), Math.Min(z0 + j, Rows - 1));
                float h = patch.Heights[i] - sea;
                Vector4 col;
                if (h < -0.4f) col = seabed;
                else if (IsBeach(shape, p.X, p.Y, h)) col = h < 0.6f ? wetSand : sand;
                else
                {
                    float n = shape.Hash((int)(p.X / 24f), (int)(p.Y / 24f));
                    col = Vector4.Lerp(grass, darkGrass, n);
                    if (shape.InRiceField(p.X, p.Y) && patch.RoadDistance[i] > 14f)
                    {
                        // Paddies of about 40 × 28 m between earthen dikes, young and ripe side by side.
                        float fx = (p.X % 40f + 40f) % 40f, fz = (p.Y % 28f + 28f) % 28f;
                        bool bund = fx < 4f || fz < 4f;
                        col = bund ? dike : shape.Hash((int)(p.X / 40f) + 91, (int)(p.Y / 28f) - 17) < 0.6f ? young : ripe;
                    }
                    if (h > 140f) col = Vector4.Lerp(col, rock, Math.Clamp((h - 140f) / 60f, 0f, 1f));
                }
                if (patch.RoadDistance[i] < 9f && h > 0.6f) col = Vector4.Lerp(earth, col, Math.Clamp((patch.RoadDistance[i] - 5.5f) / 3.5f, 0f, 1f));
                c[i] = col;
            }
        }
        return c;
    }
}
