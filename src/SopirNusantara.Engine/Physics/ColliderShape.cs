using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace SopirNusantara.Engine.Physics;

/// <summary>A convex shape placed in its body's frame, tagged with its collider.</summary>
internal sealed class ColliderShape(RigidBodyShape shape, JVector translation, JMatrix rotation, Collider collider)
    : TransformedShape(shape, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}
