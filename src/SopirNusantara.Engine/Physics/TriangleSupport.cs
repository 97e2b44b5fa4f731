using Jitter2.Collision;
using Jitter2.LinearMath;

namespace SopirNusantara.Engine.Physics;

/// <summary>A triangle in world space as a convex shape for the narrow phase (ground cells test bodies with it).</summary>
internal readonly struct TriangleSupport : ISupportMappable
{
    public readonly JVector A, B, C;

    public TriangleSupport(JVector a, JVector b, JVector c)
    {
        A = a;
        B = b;
        C = c;
    }

    /// <summary>Unit normal of the face, pointing up for a ground triangle wound a → b → c.</summary>
    public JVector Normal
    {
        get
        {
            JVector n = JVector.Cross(C - A, B - A);
            if (n.Y < 0f) n = -n;
            return JVector.Normalize(n);
        }
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float a = JVector.Dot(A, direction), b = JVector.Dot(B, direction), c = JVector.Dot(C, direction);
        result = a >= b ? (a >= c ? A : C) : (b >= c ? B : C);
    }

    public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}
