using System.Numerics;
using SopirNusantara.Game.World;

using SopirNusantara.Content.World;

namespace SopirNusantara.Content.Tests.Streaming;

/// <summary>
/// The ground cut over the whole world at once, road after road, as it was before the ground came tile by tile: the
/// measure the tiles are held to, sample for sample.
/// </summary>
internal sealed class WholeWorldGround
{
    /// <summary>Beyond the paved edge the ground stays flat this far, plus one cell.</summary>
    public const float FlatShoulder = WorldGround.FlatShoulder;

    /// <summary>Then it eases back into the land over this distance.</summary>
    public const float Blend = WorldGround.Blend;

    public WholeWorldGround(WorldLayout layout)
    {
        WorldMap.TerrainData t = layout.Map.Terrain!;
        Cell = t.CellSize;
        Origin = new Vector2(t.Origin[0], t.Origin[1]);
        Columns = (int)MathF.Round(t.Size[0] / Cell) + 1;
        Rows = (int)MathF.Round(t.Size[1] / Cell) + 1;
        Heights = new float[Columns * Rows];
        Natural = new float[Columns * Rows];
        RoadDistance = new float[Columns * Rows];
        Layout = layout;
    }

    public WorldLayout Layout { get; }
    public float Cell { get; }
    public Vector2 Origin { get; }
    public int Columns { get; }
    public int Rows { get; }

    /// <summary>Final heights, row by row along +Z.</summary>
    public float[] Heights { get; }

    /// <summary>The land before the roads.</summary>
    public float[] Natural { get; }

    /// <summary>Distance from each sample to the nearest road's centre line (capped), for tints and placing things.</summary>
    public float[] RoadDistance { get; }

    public Vector2 SamplePosition(int x, int z) => new(Origin.X + x * Cell, Origin.Y + z * Cell);

    /// <summary>The land's shape, in rows; the work is split over rows so a loading screen can move between them.</summary>
    public void ComputeNatural(int rowFrom, int rowTo)
    {
        TerrainShape shape = Layout.Shape;
        Parallel.For(rowFrom, rowTo, z =>
        {
            for (int x = 0; x < Columns; x++)
            {
                Vector2 p = SamplePosition(x, z);
                Natural[z * Columns + x] = shape.Height(p.X, p.Y);
            }
        });
    }

    /// <summary>Cuts the roads in (bridge decks and the ferry's way leave the land as it is).</summary>
    public void CutRoads()
    {
        var roadY = new float[Heights.Length];
        Array.Fill(RoadDistance, float.MaxValue);
        var flatOf = new float[Heights.Length];
        foreach (RoadEdge e in Layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Road) continue;
            float flat = e.HalfWidth + FlatShoulder + Cell;
            float reach = flat + Blend;
            int r = (int)MathF.Ceiling(reach / Cell);
            Vector3[] line = e.CentreLine;
            for (int si = 0; si + 1 < line.Length; si++)
            {
                Vector3 a = line[si], b = line[si + 1];
                // Heights come from the closest point on the centre line itself, so the cut follows the road's grade
                // exactly between its samples.
                float abx = b.X - a.X, abz = b.Z - a.Z, len2 = abx * abx + abz * abz;
                int cx = (int)MathF.Round((a.X - Origin.X) / Cell), cz = (int)MathF.Round((a.Z - Origin.Y) / Cell);
                for (int z = Math.Max(0, cz - r); z <= Math.Min(Rows - 1, cz + r); z++)
                {
                    for (int x = Math.Max(0, cx - r); x <= Math.Min(Columns - 1, cx + r); x++)
                    {
                        float px = Origin.X + x * Cell, pz = Origin.Y + z * Cell;
                        float t = len2 > 1e-9f ? Math.Clamp(((px - a.X) * abx + (pz - a.Z) * abz) / len2, 0f, 1f) : 0f;
                        float dx = px - (a.X + abx * t), dz = pz - (a.Z + abz * t);
                        float d = MathF.Sqrt(dx * dx + dz * dz);
                        int i = z * Columns + x;
                        if (d >= RoadDistance[i] || d > reach) continue;
                        RoadDistance[i] = d;
                        roadY[i] = a.Y + (b.Y - a.Y) * t;
                        flatOf[i] = flat;
                    }
                }
            }
        }
        for (int i = 0; i < Heights.Length; i++)
        {
            float d = RoadDistance[i];
            if (d == float.MaxValue) { Heights[i] = Natural[i]; continue; }
            if (d <= flatOf[i]) Heights[i] = roadY[i];
            else
            {
                float t = Math.Clamp((d - flatOf[i]) / Blend, 0f, 1f);
                t = t * t * (3f - 2f * t);
                Heights[i] = roadY[i] + (Natural[i] - roadY[i]) * t;
            }
        }
    }

    /// <summary>
    /// Under a bridge the land is cut down to below the deck (banks that would stand above it become slopes), except
    /// at the ends, where the approach roads meet the deck on level ground.
    /// </summary>
    public void ClearUnderBridges()
    {
        foreach (RoadEdge e in Layout.Graph.Edges)
        {
            if (e.Kind != RoadKind.Bridge) continue;
            float inner = e.HalfWidth + 2f, outer = inner + 14f;
            int r = (int)MathF.Ceiling(outer / Cell);
            Vector3[] line = e.CentreLine;
            for (int si = 0; si < line.Length; si++)
            {
                if (MathF.Min(e.AlongAt(si), e.Length - e.AlongAt(si)) < 6f) continue;
                Vector3 c = line[si];
                int cx = (int)MathF.Round((c.X - Origin.X) / Cell), cz = (int)MathF.Round((c.Z - Origin.Y) / Cell);
                for (int z = Math.Max(0, cz - r); z <= Math.Min(Rows - 1, cz + r); z++)
                {
                    for (int x = Math.Max(0, cx - r); x <= Math.Min(Columns - 1, cx + r); x++)
                    {
                        float dx = Origin.X + x * Cell - c.X, dz = Origin.Y + z * Cell - c.Z;
                        float d = MathF.Sqrt(dx * dx + dz * dz);
                        if (d > outer) continue;
                        // Only beside the span itself: the ends stay as their approach roads left them.
                        float ax = Origin.X + x * Cell - line[0].X, az = Origin.Y + z * Cell - line[0].Z;
                        float proj = (ax * (line[^1].X - line[0].X) + az * (line[^1].Z - line[0].Z)) / MathF.Max(e.Length, 1e-3f);
                        if (proj < 6f || proj > e.Length - 6f) continue;
                        float cap = c.Y - 1.5f + MathF.Max(0f, d - inner);
                        int i = z * Columns + x;
                        if (Heights[i] > cap) Heights[i] = cap;
                    }
                }
            }
        }
    }

}
