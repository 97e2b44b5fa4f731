using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.World;

/// <summary>
/// The smaller plants, each as a near mesh and a plain far one in vertex colours: banana plants with their broad
/// drooping leaves and a hanging bunch, bamboo clumps of leaning culms with leafy tops, and roadside shrubs.
/// </summary>
internal static class PlantMeshes
{
    private static Vector4 C(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static readonly Mesh s_leaf = MeshBuilder.Box(Vector3.One);

    public static Mesh Banana(bool plain)
    {
        var b = new PropBuilder { Plain = plain };
        Vector4 stem = C(110, 130, 60), leaf = C(70, 150, 50), torn = C(150, 150, 60);
        // The plant and, beside it, a younger one from the same root.
        foreach (var (at, size) in (ReadOnlySpan<(Vector3, float)>)[(Vector3.Zero, 1f), (new Vector3(0.55f, 0f, 0.35f), 0.65f)])
        {
            if (plain && size < 1f) continue;
            b.Cylinder(at, 0.16f * size, 2.4f * size, stem);
            int leaves = plain ? 5 : (size < 1f ? 5 : 8);
            var top = at + new Vector3(0f, 2.5f * size, 0f);
            for (int k = 0; k < leaves; k++)
            {
                float a = k * MathF.Tau / leaves + (k % 2) * 0.35f + size;
                Matrix4x4 turn = Matrix4x4.CreateRotationY(MathF.PI / 2f - a);
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                Vector4 colour = k % 4 == 3 ? torn : leaf;
                // A broad paddle rising from the crown, its outer half bending down.
                float rise = -0.75f + (k % 3) * 0.15f;
                b.Add(s_leaf, Matrix4x4.CreateScale(0.7f * size, 0.03f, 1.4f * size) * Matrix4x4.CreateRotationX(rise) * turn * Matrix4x4.CreateTranslation(top + dir * 0.55f * size + new Vector3(0f, 0.5f * size, 0f)), colour);
                b.Add(s_leaf, Matrix4x4.CreateScale(0.65f * size, 0.03f, 1.3f * size) * Matrix4x4.CreateRotationX(0.5f) * turn * Matrix4x4.CreateTranslation(top + dir * 1.7f * size + new Vector3(0f, 0.62f * size, 0f)), colour);
            }
        }
        if (!plain)
        {
            // The bunch and its purple heart hanging on one side.
            b.Plain = true;
            b.Sphere(new Vector3(0.35f, 2.0f, 0.1f), new Vector3(0.22f, 0.32f, 0.22f), C(120, 160, 60));
            b.Sphere(new Vector3(0.42f, 1.55f, 0.12f), new Vector3(0.1f, 0.16f, 0.1f), C(120, 40, 70));
            b.Plain = false;
        }
        return b.ToMesh(plain ? "pisang jauh" : "pisang");
    }

    public static Mesh Bamboo(bool plain)
    {
        var b = new PropBuilder { Plain = true };
        Vector4 culm = C(140, 160, 70), old = C(170, 160, 90), leaves = C(80, 140, 55);
        var random = new GameRandom(5);
        int culms = plain ? 3 : 8;
        for (int i = 0; i < culms; i++)
        {
            float a = random.Range(0f, MathF.Tau), r = random.Range(0.1f, 0.7f), lean = random.Range(0.08f, 0.28f), height = random.Range(6.5f, 9f);
            var foot = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // Each culm leans out from the clump: a tilted thin cylinder.
            Matrix4x4 tilt = Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), lean);
            b.Add(s_culm, Matrix4x4.CreateScale(0.05f, height, 0.05f) * Matrix4x4.CreateTranslation(0f, height / 2f, 0f) * tilt * Matrix4x4.CreateTranslation(foot), i % 4 == 0 ? old : culm);
            // Leaves thick towards the tops, on every other culm (far off, on one: the clump's crown as one mass).
            if (plain ? i == 0 : i % 2 == 0)
            {
                Vector3 tip = foot + Vector3.Transform(new Vector3(0f, height * 0.78f, 0f), tilt);
                b.Sphere(plain ? new Vector3(0f, tip.Y, 0f) : tip, plain ? new Vector3(2.4f, 2.2f, 2.4f) : new Vector3(1.9f, 1.6f, 1.9f), i % 4 == 0 ? leaves * new Vector4(0.85f, 0.85f, 0.85f, 1f) : leaves);
            }
        }
        return b.ToMesh(plain ? "bambu jauh" : "bambu");
    }

    private static readonly Mesh s_culm = MeshBuilder.Cylinder(1f, 1f, 5);

    public static Mesh Shrub(bool plain)
    {
        var b = new PropBuilder { Plain = true };
        Vector4 green = C(60, 125, 45), light = C(90, 150, 55);
        b.Sphere(new Vector3(0f, 0.5f, 0f), new Vector3(0.9f, 0.65f, 0.9f), green);
        if (!plain)
        {
            b.Sphere(new Vector3(0.55f, 0.4f, 0.25f), new Vector3(0.6f, 0.45f, 0.6f), light);
            b.Sphere(new Vector3(-0.45f, 0.45f, -0.3f), new Vector3(0.65f, 0.5f, 0.6f), green * new Vector4(0.85f, 0.9f, 0.85f, 1f));
            // A few red flowers on top, as hibiscus hedges carry them.
            foreach (float a in (ReadOnlySpan<float>)[0.4f, 2.3f, 4.2f])
                b.Box(new Vector3(MathF.Cos(a) * 0.5f, 0.95f, MathF.Sin(a) * 0.5f), new Vector3(0.12f, 0.08f, 0.12f), C(210, 40, 50), a * 50f);
        }
        return b.ToMesh(plain ? "semak jauh" : "semak");
    }
}
