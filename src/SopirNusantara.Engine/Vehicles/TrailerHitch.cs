using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Vehicles;

/// <summary>
/// A trailer attachment: a vehicle that carries one pulls a trailer (traffic driving also reads its presence to
/// brake more gently). The trailer's origin is its axle; its tow eye sits <see cref="TowBarLength"/> ahead of it
/// on the vehicle's <see cref="HitchPoint"/>, and each frame the trailer swings towards the hitch as a towed
/// axle does: it follows the hitch's path and cuts inside it in bends. Refers to the trailer (may be none);
/// owns only where the axle is.
/// </summary>
public sealed class TrailerHitch : Component
{
    private Vector3 _axle;
    private bool _placed;

    public SceneObject? Trailer { get; set; }

    /// <summary>The hitch in the vehicle's frame.</summary>
    public Vector3 HitchPoint { get; set; } = new(0f, 0.5f, -2.5f);

    /// <summary>Metres from the trailer's axle forward to its tow eye.</summary>
    public float TowBarLength { get; set; } = 4f;

    /// <summary>Where the trailer's axle is now (world).</summary>
    public Vector3 Axle => _axle;

    /// <summary>Puts the trailer straight behind the vehicle again (after a teleport or when it is handed out).</summary>
    public void Straighten() => _placed = false;

    /// <summary>Enable: the trailer starts straight behind.</summary>
    protected override void OnEnabled() => _placed = false;

    /// <summary>After-frame step: the vehicle's pose of this frame (as drawn) is final here, so the trailer follows it.</summary>
    protected override void OnAfterFrame() => Follow();

    /// <summary>Swings the trailer towards where the hitch is now.</summary>
    public void Follow()
    {
        if (Trailer == null || !(TowBarLength > 0f)) return;
        Vector3 hitch = Owner.TransformPoint(HitchPoint);
        if (!_placed)
        {
            _axle = hitch - Owner.Forward * TowBarLength;
            _placed = true;
        }
        Vector3 bar = hitch - _axle;
        float length = bar.Length();
        // The axle is dragged along the bar, never pushed sideways: that is what makes it cut inside a bend.
        bar = length > 1e-5f ? bar * (TowBarLength / length) : Owner.Forward * TowBarLength;
        _axle = hitch - bar;
        Trailer.Rotation = GameMath.LookRotation(bar, Owner.Up);
        Trailer.Position = _axle;
    }
}
