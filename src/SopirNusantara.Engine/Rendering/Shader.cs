namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// A named shading program a material uses. Shaders of the same kind share one compiled program in the window,
/// so scenes may make as many named ones as they like.
/// </summary>
public sealed class Shader(string name, ShaderKind kind)
{
    public static readonly Shader Lit = new("Lit", ShaderKind.Lit);
    public static readonly Shader Emissive = new("Emissive", ShaderKind.Emissive);
    public static readonly Shader Unlit = new("Unlit", ShaderKind.Unlit);

    public string Name { get; } = name;
    public ShaderKind Kind { get; } = kind;

    public override string ToString() => Name;
}
