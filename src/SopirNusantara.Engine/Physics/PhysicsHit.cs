using System.Numerics;

namespace SopirNusantara.Engine;

/// <summary>The result of a ray or shape cast: where, how far along the cast, and what was hit.</summary>
public readonly record struct PhysicsHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The rigid body the hit collider belongs to; null for static colliders.</summary>
    public RigidBody? Body => Collider.AttachedBody;
}
