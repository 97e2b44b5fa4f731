using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.World;

/// <summary>
/// A toll gate's barrier arm: it lies down across its lanes and swings up when the bus comes within reach of the
/// gate, staying up until the bus has gone by. Turns the object it sits on between its two local rotations; finds
/// the bus by its tag; owns nothing.
/// </summary>
public sealed class TollBarrier : Component
{
    /// <summary>The arm's local rotation lowered across the lanes, and raised.</summary>
    public Quaternion Closed = Quaternion.Identity;
    public Quaternion Open = Quaternion.Identity;

    /// <summary>Within this many metres of the arm's pivot the bus has the arm up.</summary>
    public float Reach = 35f;

    /// <summary>Seconds a full swing takes.</summary>
    public float SwingSeconds = 1.5f;

    private SceneObject? _bus;
    private float _raised;

    /// <summary>How far up the arm is: 0 down across the lanes, 1 up.</summary>
    public float Raised => _raised;

    /// <summary>Frame step: the arm follows the bus's distance, a swing at a time.</summary>
    protected override void OnFrame()
    {
        _bus ??= Engine.FindWithTag(Tags.Player);
        bool near = _bus != null && Vector3.DistanceSquared(_bus.Position, Owner.Position) < Reach * Reach;
        float target = near ? 1f : 0f;
        if (_raised == target) return;
        _raised = GameMath.MoveTowards(_raised, target, Time.FrameDelta / SwingSeconds);
        Owner.LocalRotation = Quaternion.Slerp(Closed, Open, _raised * _raised * (3f - 2f * _raised));
    }
}
