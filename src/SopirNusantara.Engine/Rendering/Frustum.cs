using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// The six planes of a camera's view volume, taken from its view × projection matrix (row vectors, clip depth
/// −w..w). A point p is inside a plane (n, d) when n·p + d ≥ 0.
/// </summary>
public struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Clip = p × M, so clip component j is p · (column j of M).
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalize(c3 + c0),
            _right = Normalize(c3 - c0),
            _bottom = Normalize(c3 + c1),
            _top = Normalize(c3 - c1),
            _near = Normalize(c3 + c2),
            _far = Normalize(c3 - c2),
        };
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-20f ? p / len : p;
    }

    public readonly bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    public readonly bool Intersects(Vector3 center, float radius) =>
        Dist(_left, center) >= -radius && Dist(_right, center) >= -radius && Dist(_bottom, center) >= -radius &&
        Dist(_top, center) >= -radius && Dist(_near, center) >= -radius && Dist(_far, center) >= -radius;

    /// <summary>0 when the box lies wholly outside, 1 when it crosses a plane, 2 when it lies wholly inside.</summary>
    public readonly int Classify(in Bounds b)
    {
        int result = 2;
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = i switch { 0 => _left, 1 => _right, 2 => _bottom, 3 => _top, 4 => _near, _ => _far };
            Vector3 c = b.Center, e = b.Extents;
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            float d = Dist(p, c);
            if (!(d >= -r)) return 0;
            if (d < r) result = 1;
        }
        return result;
    }

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    private static bool Inside(Vector4 p, in Bounds b)
    {
        Vector3 c = b.Center, e = b.Extents;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return Dist(p, c) >= -r;
    }
}
