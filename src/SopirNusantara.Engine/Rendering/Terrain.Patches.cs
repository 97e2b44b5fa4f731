using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

// The tile cut into square patches of PatchCells cells, each drawable at its own detail, so that the ground under
// the camera is fine and the rest of the same tile coarse. Every patch hangs an outward skirt from its rim, deep
// enough to cover the step between its edge and any neighbour's at any detail: neighbours at different details
// meet without a crack, and no mesh needs to know its neighbours.
public sealed partial class Terrain
{
    /// <summary>Cells along a side of one patch.</summary>
    public const int PatchCells = 16;

    /// <summary>The details a patch is drawn at: every sample, every 2nd or every 4th.</summary>
    public static ReadOnlySpan<int> PatchSteps => [1, 2, 4];

    private Mesh?[] _patches = [];
    // The frame each patch mesh was last drawn in, so that the ones far behind can be let go of.
    private long[] _patchUsed = [];
    private Bounds[] _patchBounds = [];
    private float[] _skirtDepth = [];

    /// <summary>Patches along a side; 0 where the cells do not divide into patches (the tile is drawn whole).</summary>
    public int PatchesPerSide
    {
        get
        {
            int cells = _resolution - 1;
            return cells % PatchCells == 0 && cells / PatchCells >= 2 ? cells / PatchCells : 0;
        }
    }

    private void ForgetPatches()
    {
        _patches = [];
        _patchUsed = [];
        _patchBounds = [];
        _skirtDepth = [];
    }

    private void EnsurePatchTables()
    {
        // New heights rebuild the tile's mesh, and that forgets the patches.
        _ = HeightMesh;
        int p = PatchesPerSide;
        if (_patchBounds.Length == p * p && (p == 0 || _patches.Length > 0)) return;
        _patches = new Mesh?[p * p * PatchSteps.Length];
        _patchUsed = new long[_patches.Length];
        _patchBounds = new Bounds[p * p];
        _skirtDepth = new float[p * p];
        Vector3[] pos = HeightMesh.Positions;
        int n = _resolution;
        for (int pz = 0; pz < p; pz++)
            for (int px = 0; px < p; px++)
            {
                float lo = float.MaxValue, hi = float.MinValue;
                for (int j = 0; j <= PatchCells; j++)
                    for (int i = 0; i <= PatchCells; i++)
                    {
                        float h = pos[(pz * PatchCells + j) * n + px * PatchCells + i].Y;
                        lo = MathF.Min(lo, h);
                        hi = MathF.Max(hi, h);
                    }
                float depth = SkirtDepth(px, pz);
                _skirtDepth[pz * p + px] = depth;
                Vector3 a = pos[pz * PatchCells * n + px * PatchCells], b = pos[((pz + 1) * PatchCells) * n + (px + 1) * PatchCells];
                _patchBounds[pz * p + px] = Bounds.FromMinMax(new Vector3(a.X, lo - depth, a.Z), new Vector3(b.X, hi, b.Z));
            }
    }

    /// <summary>The box round a patch and its skirt, from the tile's origin corner.</summary>
    public Bounds PatchBounds(int px, int pz)
    {
        EnsurePatchTables();
        return _patchBounds[pz * PatchesPerSide + px];
    }

    /// <summary>
    /// How far a patch's skirt hangs: twice the farthest any rim sample lies from the straight line through the
    /// samples a coarser edge keeps (an edge at one detail and its neighbour's at another are each within that of
    /// the true edge), and at least a metre.
    /// </summary>
    private float SkirtDepth(int px, int pz)
    {
        Vector3[] pos = HeightMesh.Positions;
        int n = _resolution, x0 = px * PatchCells, z0 = pz * PatchCells;
        float worst = 0f;
        for (int side = 0; side < 4; side++)
        {
            for (int s = 1; s < PatchSteps.Length; s++)
            {
                int step = PatchSteps[s];
                for (int k = 0; k < PatchCells; k++)
                {
                    int a = k / step * step, b = a + step;
                    float t = (k - a) / (float)step;
                    float h = EdgeHeight(pos, n, x0, z0, side, k);
                    float line = EdgeHeight(pos, n, x0, z0, side, a) * (1f - t) + EdgeHeight(pos, n, x0, z0, side, b) * t;
                    worst = MathF.Max(worst, MathF.Abs(h - line));
                }
            }
        }
        return MathF.Max(1f, 2f * worst + 0.25f);
    }

    // The k-th sample along a patch's side: 0 the near row (along +X), 1 the far row, 2 the left column (along +Z),
    // 3 the right column.
    private static float EdgeHeight(Vector3[] pos, int n, int x0, int z0, int side, int k) => side switch
    {
        0 => pos[z0 * n + x0 + k].Y,
        1 => pos[(z0 + PatchCells) * n + x0 + k].Y,
        2 => pos[(z0 + k) * n + x0].Y,
        _ => pos[(z0 + k) * n + x0 + PatchCells].Y,
    };

    /// <summary>
    /// One patch through every <paramref name="step"/>-th of its samples (one of <see cref="PatchSteps"/>), with its
    /// skirt; built when first asked and kept until the heights change.
    /// </summary>
    public Mesh PatchMesh(int px, int pz, int step)
    {
        int p = PatchesPerSide;
        if (p == 0 || (uint)px >= (uint)p || (uint)pz >= (uint)p) throw new ArgumentOutOfRangeException(nameof(px), $"terrain '{Owner?.Name}' has no patch {px},{pz}");
        int slot = PatchSteps.IndexOf(step);
        if (slot < 0) throw new ArgumentOutOfRangeException(nameof(step), $"no patch detail of every {step}th sample");
        EnsurePatchTables();
        return _patches[(pz * p + px) * PatchSteps.Length + slot] ??= BuildPatch(px, pz, step, _skirtDepth[pz * p + px]);
    }

    /// <summary>The patch mesh a view draws in the given frame.</summary>
    internal Mesh DrawnPatch(int px, int pz, int step, long frame)
    {
        Mesh mesh = PatchMesh(px, pz, step);
        _patchUsed[(pz * PatchesPerSide + px) * PatchSteps.Length + PatchSteps.IndexOf(step)] = frame;
        return mesh;
    }

    /// <summary>
    /// Lets go of the patch meshes no view drew since the given frame, adding them to the list: a long drive would
    /// otherwise keep the fine ground of every place it passed.
    /// </summary>
    internal void ReleasePatches(long drawnBefore, List<Mesh> released)
    {
        for (int i = 0; i < _patches.Length; i++)
        {
            if (_patches[i] is not { } mesh || _patchUsed[i] >= drawnBefore) continue;
            released.Add(mesh);
            _patches[i] = null;
        }
    }

    private Mesh BuildPatch(int px, int pz, int step, float depth)
    {
        Mesh full = HeightMesh;
        int n = _resolution, m = PatchCells / step + 1, x0 = px * PatchCells, z0 = pz * PatchCells;
        int grid = m * m, rim = 4 * (m - 1);
        var pos = new Vector3[grid + rim];
        var nor = new Vector3[grid + rim];
        var uv = new Vector2[grid + rim];
        var tint = new Vector4[grid + rim];
        for (int j = 0; j < m; j++)
            for (int i = 0; i < m; i++)
            {
                int src = (z0 + j * step) * n + x0 + i * step;
                pos[j * m + i] = full.Positions[src];
                nor[j * m + i] = full.Normals[src];
                uv[j * m + i] = full.TexCoords[src];
                tint[j * m + i] = full.Colors[src];
            }
        var idx = new int[(m - 1) * (m - 1) * 6 + rim * 6];
        int k = 0;
        for (int j = 0; j < m - 1; j++)
            for (int i = 0; i < m - 1; i++)
            {
                int a = j * m + i;
                // As the whole tile's mesh winds its cells: counter-clockwise seen from above.
                idx[k++] = a; idx[k++] = a + 1; idx[k++] = a + m + 1;
                idx[k++] = a; idx[k++] = a + m + 1; idx[k++] = a + m;
            }

        // The rim walked once round, each sample with a copy below it, the skirt's faces turned outwards.
        Vector3 centre = (pos[0] + pos[grid - 1]) * 0.5f;
        for (int r = 0; r < rim; r++)
        {
            int top = RimSample(m, r);
            pos[grid + r] = pos[top] - new Vector3(0f, depth, 0f);
            nor[grid + r] = nor[top];
            uv[grid + r] = uv[top];
            tint[grid + r] = tint[top];
        }
        for (int r = 0; r < rim; r++)
        {
            int a = RimSample(m, r), b = RimSample(m, (r + 1) % rim), a2 = grid + r, b2 = grid + (r + 1) % rim;
            Vector3 mid = (pos[a] + pos[b]) * 0.5f, outward = new(mid.X - centre.X, 0f, mid.Z - centre.Z);
            // Of the quad a, b, b2, a2: the winding whose face looks outward (the same test the mesh builder uses).
            Vector3 facing = Vector3.Cross(pos[b2] - pos[a], pos[b] - pos[a2]);
            if (Vector3.Dot(facing, outward) < 0f) (b, a2) = (a2, b);
            idx[k++] = a; idx[k++] = b; idx[k++] = b2;
            idx[k++] = a; idx[k++] = b2; idx[k++] = a2;
        }
        var mesh = new Mesh($"terrain {Owner?.Name} patch {px},{pz} /{step}");
        mesh.Set(pos, idx, nor, uv, tint);
        return mesh;
    }

    // The r-th sample of the rim of an m × m grid, walked along the near row, up the right column, back along the far
    // row and down the left column.
    private static int RimSample(int m, int r)
    {
        int side = m - 1;
        if (r < side) return r;
        if (r < 2 * side) return (r - side) * m + side;
        if (r < 3 * side) return side * m + (3 * side - r);
        return (4 * side - r) * m;
    }
}
