namespace SopirNusantara.Engine.Rendering;

/// <summary>How a quality level shows what stands between the sun and the ground.</summary>
public enum ShadowKind
{
    None,

    /// <summary>A soft dark patch under each vehicle that asks for one (<see cref="ShadowBlob"/>).</summary>
    Blob,

    /// <summary>A depth picture seen from the sun around the main camera: every caster darkens every receiver.</summary>
    SunMap,
}
