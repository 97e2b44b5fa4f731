namespace SopirNusantara.Engine.Rendering;

/// <summary>The shading programs the window has.</summary>
public enum ShaderKind
{
    /// <summary>Lit by the sun, the ambient light and nearby lamps, with fog.</summary>
    Lit,

    /// <summary>Shines by itself (lamp lenses, signals), with fog.</summary>
    Emissive,

    /// <summary>The picture times the colour, no light and no fog (pictures, map markers).</summary>
    Unlit,
}
