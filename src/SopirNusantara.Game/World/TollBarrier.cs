using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.World;

/// <summary>
/// A toll gate's barrier arm for one way's lanes: it lies down across them and swings up while any vehicle (the bus
/// or traffic) is in the zone it sits on, which covers those lanes from before the gate to just past it, and comes
/// down again a little after the last one has left. Sits on the zone's object; turns the arm it refers to; owns
/// nothing else.
/// </summary>
public sealed class TollBarrier : ZoneListener
{
    /// <summary>The arm that swings, between its two local rotations: lowered across the lanes, and raised.</summary>
    public SceneObject? Arm;

    public Quaternion Closed = Quaternion.Identity;
    public Quaternion Open = Quaternion.Identity;

    /// <summary>Seconds a full swing takes.</summary>
    public float SwingSeconds = 1.2f;

    /// <summary>Seconds the arm stays up after a vehicle was last in the zone.</summary>
    public float HoldSeconds = 1f;

    /// <summary>What the player's bus pays going through, in rupiah (0: nothing, as at an exit's booth).</summary>
    public long Charge;

    // Within this many seconds the bus is still going through the same time: it enters the lanes once per passage.
    private const double SamePassage = 20.0;

    private double _lastSeen = double.NegativeInfinity, _lastCharged = double.NegativeInfinity;
    private float _raised;

    /// <summary>How far up the arm is: 0 down across the lanes, 1 up.</summary>
    public float Raised => _raised;

    /// <summary>A vehicle came into the lanes before the gate.</summary>
    protected override void OnZoneEnter(Collider other)
    {
        Seen(other);
        // The bus's parts each have a collider: one charge a passage, for the body that carries the player's tag.
        if ((other.AttachedBody?.Owner ?? other.Owner).Tag != Tags.Player || Time.ElapsedExact - _lastCharged < SamePassage) return;
        _lastCharged = Time.ElapsedExact;
        Engine.GetShared<TollCharges>().Pass(Charge);
    }

    /// <summary>A vehicle is still in them: each physics step keeps the arm up (a car taken back to its pool says no goodbye).</summary>
    protected override void OnZoneStay(Collider other) => Seen(other);

    private void Seen(Collider other)
    {
        if (other.AttachedBody != null) _lastSeen = Time.ElapsedExact;
    }

    /// <summary>Frame step: the arm swings towards up while a vehicle was there lately, down otherwise.</summary>
    protected override void OnFrame()
    {
        if (Arm == null) return;
        float target = Time.ElapsedExact - _lastSeen <= HoldSeconds ? 1f : 0f;
        if (_raised == target) return;
        _raised = GameMath.MoveTowards(_raised, target, Time.FrameDelta / SwingSeconds);
        float eased = _raised * _raised * (3f - 2f * _raised);
        Arm.LocalRotation = Quaternion.Slerp(Closed, Open, eased);
    }
}
