using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// A light on its object: directional (shines along the object's forward), point or spot (lamps: head lights,
/// street lights). Only the lamps nearest to each camera are used, as many as the quality level allows.
/// </summary>
public sealed class Light : Component
{
    internal int SystemIndex = -1;

    public LightKind Kind { get; set; } = LightKind.Point;

    /// <summary>RGB 0..1.</summary>
    public Vector3 Color { get; set; } = Vector3.One;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a lamp in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot's cone in degrees.</summary>
    public float SpotAngle { get; set; } = 60f;

    /// <summary>Picked before every lamp that is not, whatever the distance (the player's own head lamps).</summary>
    public bool Important { get; set; }

    /// <summary>
    /// Throws light only as the sky darkens (scaled by its darkness, none by day): a tail or brake lamp's glow on the
    /// road shows at dusk and at night, not in the sun. Without a sky it shines as set.
    /// </summary>
    public bool DarkOnly { get; set; }

    /// <summary>Registers with the render system while enabled on an active object.</summary>
    protected override void OnEnabled() => Engine.GetSystem<RenderSystem>().AddLight(this);

    protected override void OnDisabled() => Owner.Engine?.FindSystem<RenderSystem>()?.RemoveLight(this);

    protected override void OnCopied() => SystemIndex = -1;
}
