namespace SopirNusantara.Engine.Physics;

/// <summary>A physics shape that knows the collider it was made for (filters and casts find it without a lookup).</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
