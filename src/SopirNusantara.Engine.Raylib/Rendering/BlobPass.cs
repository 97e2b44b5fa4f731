using System.Numerics;
using Raylib_cs;
using EngineTexture = SopirNusantara.Engine.Rendering.Texture;

namespace SopirNusantara.Engine.Raylib;

/// <summary>
/// Soft dark patches on the ground under vehicles: one textured quad each, tested against the depth of what is
/// already drawn but not writing it, so the ground shows through their soft edges and nothing stands behind
/// them. Only touch it from the window's thread.
/// </summary>
internal sealed class BlobPass
{
    private readonly EngineTexture _patch = MakePatch();

    public void Draw(IReadOnlyList<BlobDraw> blobs, ref int drawCalls)
    {
        if (blobs.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(RaylibTextureCache.Shared.Get(_patch).Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < blobs.Count; i++)
        {
            BlobDraw b = blobs[i];
            Rlgl.Color4ub(0, 0, 0, (byte)(GameMath.Clamp01(b.Opacity) * 255f));
            // Three by three pieces: the middle one dark all over, the border fading out over the same number
            // of metres on every side whatever the vehicle's size; the texture's middle half is flat.
            float lr = b.Right.Length(), lf = b.Forward.Length();
            Vector3 ur = lr > 1e-6f ? b.Right / lr : Vector3.UnitX, uf = lf > 1e-6f ? b.Forward / lf : Vector3.UnitZ;
            Span<float> xs = [-lr - b.Spread, -lr, lr, lr + b.Spread];
            Span<float> zs = [-lf - b.Spread, -lf, lf, lf + b.Spread];
            ReadOnlySpan<float> uv = [0f, 0.25f, 0.75f, 1f];
            for (int x = 0; x < 3; x++)
            {
                for (int z = 0; z < 3; z++)
                {
                    Vertex(b.Center + ur * xs[x] + uf * zs[z], uv[x], uv[z]);
                    Vertex(b.Center + ur * xs[x] + uf * zs[z + 1], uv[x], uv[z + 1]);
                    Vertex(b.Center + ur * xs[x + 1] + uf * zs[z + 1], uv[x + 1], uv[z + 1]);
                    Vertex(b.Center + ur * xs[x + 1] + uf * zs[z], uv[x + 1], uv[z]);
                }
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        drawCalls++;
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // Flat in the middle half, fading with rounded corners over the outer quarter on each side.
    private static EngineTexture MakePatch()
    {
        const int n = 64;
        var t = new EngineTexture(n, n, null, "blob shadow") { Repeat = false };
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                float dx = MathF.Max(0f, MathF.Abs((x + 0.5f) / n * 2f - 1f) * 2f - 1f);
                float dy = MathF.Max(0f, MathF.Abs((y + 0.5f) / n * 2f - 1f) * 2f - 1f);
                float a = 1f - GameMath.Clamp01(MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, 255, 255, 255, (byte)(a * a * (3f - 2f * a) * 255f));
            }
        }
        return t;
    }
}
