using System.Numerics;

namespace SopirNusantara.Content.Scenery;

/// <summary>
/// Triangles of a strip along a centre line, between offsets across it (negative: left). Every triangle faces up:
/// cross(b − a, c − a) has a positive Y. Shared by the roads' drawing and, where a road is driven on its own mesh,
/// its collider.
/// </summary>
public sealed class StripMesh
{
    /// <summary>One row of a strip: a point of the centre line, the flat unit direction to its right, metres along.</summary>
    public readonly record struct Row(Vector3 Centre, Vector3 Right, float Along);

    public required Vector3[] Vertices { get; init; }
    /// <summary>U across the strip (0 at the first offset, 1 at the last), V in metres along it.</summary>
    public required Vector2[] TexCoords { get; init; }
    public required int[] Indices { get; init; }

    /// <summary>
    /// A strip through the rows, one vertex per offset in each (metres to the right of the centre line, in order
    /// across), standing at height(point), where point is the centre line's point moved across.
    /// </summary>
    public static StripMesh Build(IReadOnlyList<Row> rows, ReadOnlySpan<float> offsets, Func<Vector3, float> height)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(height);
        if (rows.Count < 2 || offsets.Length < 2) throw new ArgumentException($"a strip needs two rows and two offsets, not {rows.Count} and {offsets.Length}");
        int w = offsets.Length;
        var vertices = new Vector3[rows.Count * w];
        var uvs = new Vector2[rows.Count * w];
        var indices = new int[(rows.Count - 1) * (w - 1) * 6];
        int t = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            Row r = rows[i];
            for (int k = 0; k < w; k++)
            {
                Vector3 p = r.Centre + r.Right * offsets[k];
                vertices[i * w + k] = p with { Y = height(p) };
                uvs[i * w + k] = new Vector2(k / (float)(w - 1), r.Along);
            }
            if (i == 0) continue;
            for (int k = 0; k + 1 < w; k++)
            {
                // a, b across the row behind; c, d across this one: (a, c, b) and (b, c, d).
                int a = (i - 1) * w + k, b = a + 1, c = i * w + k, d = c + 1;
                Up(vertices, indices, ref t, a, c, b);
                Up(vertices, indices, ref t, b, c, d);
            }
        }
        return new StripMesh { Vertices = vertices, TexCoords = uvs, Indices = indices };
    }

    // Whichever way the offsets run, every triangle faces up.
    private static void Up(Vector3[] v, int[] idx, ref int t, int a, int b, int c)
    {
        if (Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y < 0f) (b, c) = (c, b);
        idx[t++] = a;
        idx[t++] = b;
        idx[t++] = c;
    }
}
