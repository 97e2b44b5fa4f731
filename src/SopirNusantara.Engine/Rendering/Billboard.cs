using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>A camera-facing picture for one frame (a particle): centre, size in world units, tint, optional picture.</summary>
public struct Billboard
{
    public Vector3 Position;

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size;

    /// <summary>RGBA 0..1, multiplies the picture.</summary>
    public Vector4 Color;

    /// <summary>The picture; none: a soft round spot.</summary>
    public Texture? Texture;

    /// <summary>Turn about the view direction, degrees.</summary>
    public float Rotation;

    /// <summary>Layer 0..31 tested against each camera's layer mask.</summary>
    public int Layer;

    public Billboard(Vector3 position, Vector2 size, Vector4 color, Texture? texture = null)
    {
        Position = position;
        Size = size;
        Color = color;
        Texture = texture;
        Rotation = 0f;
        Layer = 0;
    }
}
