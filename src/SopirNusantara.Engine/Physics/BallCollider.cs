/*
 * Computes a sphere's volume, half extents and Jitter shape from one scaled radius, so that the
 * three agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SopirNusantara.Engine.Physics;

/// <summary>A sphere-shaped collider; the radius grows with the largest scale of its object.</summary>
public sealed class BallCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(value, 0.001f);
            // Without this call the base would keep reusing the convex shape built from the old
            // radius.
            ShapeChanged();
        }
    }

    private float ScaledRadius(Vector3 scale)
    {
        Vector3 a = Vector3.Abs(scale);
        // The largest absolute axis wins: radius 0.5 at scale (1, -3, 2) gives 1.5.
        return _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
    }

    internal override float Volume(Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    internal override Vector3 HalfExtents(Vector3 scale) => new(ScaledRadius(scale));

    internal override RigidBodyShape CreateConvex(Vector3 scale) => new SphereShape(ScaledRadius(scale));
}
