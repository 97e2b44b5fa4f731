using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SopirNusantara.Engine.Physics;

/// <summary>
/// A capsule-shaped collider (a cylinder with round ends) standing along the object's local Y axis.
/// <see cref="Height"/> is the whole length, end caps included; it is never less than twice the radius.
/// </summary>
public sealed class PillCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(value, 0.001f);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(value, 0f);
            ShapeChanged();
        }
    }

    private (float Radius, float Cylinder) Scaled(Vector3 scale)
    {
        Vector3 a = Vector3.Abs(scale);
        float r = _radius * MathF.Max(a.X, a.Z);
        float h = _height * a.Y;
        return (r, MathF.Max(0f, h - 2f * r));
    }

    internal override float Volume(Vector3 scale)
    {
        (float r, float c) = Scaled(scale);
        return MathF.PI * r * r * (c + 4f / 3f * r);
    }

    internal override Vector3 HalfExtents(Vector3 scale)
    {
        (float r, float c) = Scaled(scale);
        return new Vector3(r, r + c * 0.5f, r);
    }

    internal override RigidBodyShape CreateConvex(Vector3 scale)
    {
        (float r, float c) = Scaled(scale);
        return new CapsuleShape(r, c);
    }
}
