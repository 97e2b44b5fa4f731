using Jitter2.Collision.Shapes;

namespace SopirNusantara.Engine.Physics;

/// <summary>One triangle of a static mesh collider, tagged with its collider.</summary>
internal sealed class ColliderTriangle(TriangleMesh mesh, int index, Collider collider) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Collider { get; } = collider;
}
