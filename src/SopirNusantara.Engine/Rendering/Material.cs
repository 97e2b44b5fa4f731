using System.Numerics;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// How a surface looks: a main picture, a colour that tints it, a shader, and a glow for emissive surfaces.
/// Shared by every renderer that refers to it unless a renderer asks for its own copy.
/// </summary>
public sealed class Material
{
    public Material(string name = "material", Shader? shader = null)
    {
        Name = name;
        Shader = shader ?? Shader.Lit;
    }

    /// <summary>A copy with the same picture, colour and shader (the picture itself is shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        MainTexture = source.MainTexture;
        Color = source.Color;
        Emission = source.Emission;
        TextureScale = source.TextureScale;
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    /// <summary>The main picture; none draws the colour alone. Only referred to: many materials may share one.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>RGBA 0..1; an alpha below 1 draws the surface see-through after the solid ones.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Light the surface gives off by itself, added after lighting (RGB, may exceed 1).</summary>
    public Vector3 Emission { get; set; }

    /// <summary>Repeats of the picture across the texture coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public bool IsTransparent => Color.W < 0.999f;

    public override string ToString() => Name;
}
