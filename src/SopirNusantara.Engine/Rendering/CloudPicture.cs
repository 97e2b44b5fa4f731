using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// The sky's clouds as one small picture of soft noise that repeats seamlessly both ways (every octave's period
/// divides the side), sampled twice at two scales by the sky so that no repeat shows. Made once, shared.
/// </summary>
public static class CloudPicture
{
    public const int Side = 256;

    private static Texture? s_shared;

    public static Texture Shared => s_shared ??= Make(Side, 7);

    /// <summary>Four octaves of smoothed value noise, brightness 0..255 in every channel.</summary>
    public static Texture Make(int side, int seed)
    {
        var t = new Texture(side, side, null, "awan");
        var sum = new float[side * side];
        float weight = 0.5f, total = 0f;
        for (int period = side / 4; period >= side / 32 && period >= 2; period /= 2)
        {
            int cells = side / period;
            var lattice = new float[cells * cells];
            var random = new GameRandom(seed * 977 + period);
            for (int i = 0; i < lattice.Length; i++) lattice[i] = random.Value;
            for (int y = 0; y < side; y++)
            {
                float fy = y / (float)period;
                int y0 = (int)fy % cells, y1 = (y0 + 1) % cells;
                float ty = Smooth(fy - MathF.Floor(fy));
                for (int x = 0; x < side; x++)
                {
                    float fx = x / (float)period;
                    int x0 = (int)fx % cells, x1 = (x0 + 1) % cells;
                    float tx = Smooth(fx - MathF.Floor(fx));
                    float a = lattice[y0 * cells + x0] + (lattice[y0 * cells + x1] - lattice[y0 * cells + x0]) * tx;
                    float b = lattice[y1 * cells + x0] + (lattice[y1 * cells + x1] - lattice[y1 * cells + x0]) * tx;
                    sum[y * side + x] += (a + (b - a) * ty) * weight;
                }
            }
            total += weight;
            weight *= 0.5f;
        }
        for (int i = 0; i < sum.Length; i++)
        {
            byte v = (byte)Math.Clamp((int)(sum[i] / total * 255f), 0, 255);
            t.SetPixel(i % side, i / side, v, v, v);
        }
        return t;
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
