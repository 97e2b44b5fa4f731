using System.Numerics;

namespace SopirNusantara.Engine.Particles;

/// <summary>One live billboard particle, in world space. Colour is RGBA in 0..1.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Vector4 Color;
    public float Age;
    public float Lifetime;
}
