using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// Asks for a soft dark patch on the ground under its object (a vehicle) where the quality level draws blobs
/// instead of sun shadows. The patch lies in the object's own ground plane at <see cref="Offset"/>, turns and
/// tilts with it, and fades out towards its edges. Owns nothing.
/// </summary>
public sealed class ShadowBlob : Component
{
    internal int SystemIndex = -1;

    /// <summary>The footprint it darkens, width (x) by length (z), in metres.</summary>
    public Vector2 Size { get; set; } = new(2f, 4f);

    /// <summary>How far around the footprint the darkness fades out, in metres: the part that shows.</summary>
    public float Spread { get; set; } = 0.7f;

    /// <summary>Where its centre lies on the ground, in the object's own space (a few centimetres up, over the road).</summary>
    public Vector3 Offset { get; set; } = new(0f, 0.05f, 0f);

    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity { get; set; } = 0.6f;

    /// <summary>Registers with the render system while enabled on an active object.</summary>
    protected override void OnEnabled() => Engine.GetSystem<RenderSystem>().AddBlob(this);

    protected override void OnDisabled() => Owner.Engine?.FindSystem<RenderSystem>()?.RemoveBlob(this);

    protected override void OnCopied() => SystemIndex = -1;
}
