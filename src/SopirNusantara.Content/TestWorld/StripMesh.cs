using System.Numerics;

namespace SopirNusantara.Content.TestWorld;

/// <summary>
/// Triangles of a strip along the loop between two offsets from the centre line (negative: left). Every triangle
/// faces up: cross(b − a, c − a) has a positive Y. Shared by the road's drawing and its collider.
/// </summary>
public sealed class StripMesh
{
    public required Vector3[] Vertices { get; init; }
    /// <summary>U across the strip (0 left, 1 right), V in metres along it from its start.</summary>
    public required Vector2[] TexCoords { get; init; }
    public required int[] Indices { get; init; }

    /// <summary>A strip from distance 'from' to 'to', sampled every 'step' metres, between offsets left and right.</summary>
    public static StripMesh Build(float from, float to, float step, float left, float right, float lift = 0f)
    {
        int rows = Math.Max(1, (int)MathF.Ceiling((to - from) / step));
        var vertices = new Vector3[(rows + 1) * 2];
        var uvs = new Vector2[(rows + 1) * 2];
        var indices = new int[rows * 6];
        for (int i = 0; i <= rows; i++)
        {
            float s = MathF.Min(to, from + i * step);
            var (p, h) = TrackLayout.Sample(s);
            Vector3 r = TrackLayout.RightOf(h);
            vertices[i * 2] = p + r * left + new Vector3(0f, lift, 0f);
            vertices[i * 2 + 1] = p + r * right + new Vector3(0f, lift, 0f);
            float v = s - from;
            uvs[i * 2] = new Vector2(0f, v);
            uvs[i * 2 + 1] = new Vector2(1f, v);
        }
        for (int i = 0; i < rows; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            // Left edge a→c runs forward, right edge b→d; (a, c, b) and (b, c, d) face up.
            indices[i * 6] = a;
            indices[i * 6 + 1] = c;
            indices[i * 6 + 2] = b;
            indices[i * 6 + 3] = b;
            indices[i * 6 + 4] = c;
            indices[i * 6 + 5] = d;
        }
        var mesh = new StripMesh { Vertices = vertices, TexCoords = uvs, Indices = indices };
        mesh.FixWinding();
        return mesh;
    }

    // Guard against a sign slip in the right-hand direction: make every triangle face up.
    private void FixWinding()
    {
        for (int t = 0; t < Indices.Length; t += 3)
        {
            Vector3 a = Vertices[Indices[t]], b = Vertices[Indices[t + 1]], c = Vertices[Indices[t + 2]];
            if (Vector3.Cross(b - a, c - a).Y < 0f) (Indices[t + 1], Indices[t + 2]) = (Indices[t + 2], Indices[t + 1]);
        }
    }
}
