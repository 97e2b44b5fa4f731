using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>A lamp as handed to the drawing: world position, shining direction, colour × intensity, range, cone.</summary>
public struct LampData
{
    public Vector3 Position;
    public Vector3 Direction;
    public Vector3 Color;
    public float Range;

    /// <summary>Cosine of half the cone angle; −2 for a lamp shining all around.</summary>
    public float CosCutoff;
}
