using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>A sphere in world space, as culling groups test it.</summary>
public struct BoundingSphere(Vector3 center, float radius)
{
    public Vector3 Center = center;
    public float Radius = radius;
}
