/*
 * Derives a box's volume, half extents and Jitter shape from one edge-length vector, multiplied
 * per axis by the object's absolute scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SopirNusantara.Engine.Physics;

/// <summary>A box-shaped collider: <see cref="Size"/> is the full edge length along each local axis.</summary>
public sealed class BlockCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Each axis is clamped on its own: (2, 0, -1) becomes (2, 0.001, 0.001).
            _size = Vector3.Max(value, new Vector3(0.001f));
            ShapeChanged();
        }
    }

    internal override float Volume(Vector3 scale)
    {
        Vector3 s = _size * Vector3.Abs(scale);
        return s.X * s.Y * s.Z;
    }

    internal override Vector3 HalfExtents(Vector3 scale) => _size * Vector3.Abs(scale) * 0.5f;

    internal override RigidBodyShape CreateConvex(Vector3 scale)
    {
        Vector3 s = _size * Vector3.Abs(scale);
        // BoxShape takes full side lengths, so nothing is halved here as it is in HalfExtents.
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
