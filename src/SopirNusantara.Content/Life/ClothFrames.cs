using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Life;

/// <summary>
/// The frames of a waving cloth, made once and shared by every flag of that kind: a grid hanging from its pole
/// edge (x = 0) with a wave running out along it, stronger towards the free edge, one mesh per frame, two-sided.
/// </summary>
public static class ClothFrames
{
    /// <summary>colour(u, v) gives the cloth's colour across (u, 0 at the pole) and up (v, 0 at the bottom).</summary>
    public static Mesh[] Build(string name, int frames, float width, float height, Func<float, float, Vector4> colour,
        float amplitude = 0.12f, int columns = 12, int rows = 6)
    {
        var result = new Mesh[frames];
        for (int f = 0; f < frames; f++)
        {
            float phase = 2f * MathF.PI * f / frames;
            var b = new MeshBuilder();
            // Front and back as separate sheets: each lit from its own side.
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                int first = b.VertexCount;
                for (int j = 0; j <= rows; j++)
                {
                    for (int i = 0; i <= columns; i++)
                    {
                        float u = (float)i / columns, v = (float)j / rows;
                        float wave = MathF.Sin(u * 2.2f * MathF.PI - phase);
                        float z = amplitude * width * u * wave;
                        // The slope of the wave tilts the normal, so the folds catch the light.
                        float slope = amplitude * (wave + u * 2.2f * MathF.PI * MathF.Cos(u * 2.2f * MathF.PI - phase));
                        Vector3 n = Vector3.Normalize(new Vector3(-slope, 0f, 1f)) * side;
                        b.Color = colour(u, v);
                        b.AddVertex(new Vector3(u * width, v * height - u * 0.06f * height * (1f + wave) * 0.5f, z), n, new Vector2(u, 1f - v));
                    }
                }
                for (int j = 0; j < rows; j++)
                {
                    for (int i = 0; i < columns; i++)
                    {
                        int a = first + j * (columns + 1) + i;
                        b.AddQuad(a, a + 1, a + columns + 2, a + columns + 1, new Vector3(0f, 0f, side));
                    }
                }
            }
            result[f] = b.ToMesh($"{name} {f}");
        }
        return result;
    }

    /// <summary>Red over white.</summary>
    public static Vector4 MerahPutih(float u, float v) => v >= 0.5f ? new Vector4(0.85f, 0.1f, 0.12f, 1f) : new Vector4(0.97f, 0.97f, 0.95f, 1f);
}
