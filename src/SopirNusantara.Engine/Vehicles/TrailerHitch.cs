using System.Numerics;

namespace SopirNusantara.Engine;

/// <summary>
/// Marks a vehicle that pulls a trailer; traffic driving reads its presence to brake more gently. It refers to the
/// trailer object (may be none) and names the hitch point in the vehicle's frame; it does not own the trailer.
/// </summary>
public sealed class TrailerHitch : Component
{
    public SceneObject? Trailer { get; set; }

    public Vector3 HitchPoint { get; set; } = new(0f, 0.5f, -2.5f);
}
