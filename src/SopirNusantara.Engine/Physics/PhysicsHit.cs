using System.Numerics;

namespace SopirNusantara.Engine.Physics;

/// <summary>The result of a ray or shape cast: where, how far along the cast, and what was hit.</summary>
public readonly record struct PhysicsHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, SurfaceMaterial? Surface = null)
{
    /// <summary>The surface at the point hit: the ground's own there (road or verge of a height field), else the collider's.</summary>
    public SurfaceMaterial Material => Surface ?? Collider.SharedMaterial;

    /// <summary>The rigid body the hit collider belongs to; null for static colliders.</summary>
    public RigidBody? Body => Collider.AttachedBody;
}
