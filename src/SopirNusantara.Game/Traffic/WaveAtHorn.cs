using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;

namespace SopirNusantara.Game.Traffic;

/// <summary>
/// A walker who hears the bus's horn nearby turns the head towards the bus and waves the right arm, for a moment
/// after a plain horn and for as long as the melody horn plays, then goes back to the walk. Runs after the
/// animator has posed the joints and puts them back as it found them, so the walk goes on as before. Refers to the
/// walker's "Head" and "ArmR" joints; owns nothing.
/// </summary>
public sealed class WaveAtHorn : Component
{
    /// <summary>How far the horn is heard, metres.</summary>
    public float HearingDistance = 40f;

    /// <summary>How long the wave lasts after the last horn, seconds.</summary>
    public float WaveSeconds = 1.5f;

    private SceneObject? _head, _arm;
    private Quaternion _headRest, _armRest;
    private bool _waving;

    /// <summary>True while the walker waves.</summary>
    public bool IsWaving => _waving;

    /// <summary>Start step: finds the joints.</summary>
    protected override void OnStart()
    {
        _head = Owner.FindDeep("Head");
        _arm = Owner.FindDeep("ArmR");
    }

    /// <summary>After-frame step (the animator has posed the body): wave while the horn is fresh.</summary>
    protected override void OnAfterFrame()
    {
        HornBroadcast horn = Engine.GetShared<HornBroadcast>();
        double now = Time.ElapsedExact;
        double until = Math.Max(horn.LastTime, horn.MelodyUntil) + WaveSeconds;
        bool hears = now <= until && Vector3.DistanceSquared(horn.Position, Owner.Position) <= HearingDistance * HearingDistance;
        if (!hears)
        {
            if (_waving) Rest();
            return;
        }
        if (!_waving)
        {
            _waving = true;
            _headRest = _head?.LocalRotation ?? Quaternion.Identity;
            _armRest = _arm?.LocalRotation ?? Quaternion.Identity;
        }
        if (_head != null)
        {
            // Turn the head (not the body: the mover steers that) towards the bus, as far as a neck goes.
            Vector3 local = Vector3.Transform(horn.Position - Owner.Position, Quaternion.Inverse(Owner.Rotation));
            float yaw = GameMath.Clamp(MathF.Atan2(local.X, local.Z), -1.2f, 1.2f);
            _head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        }
        if (_arm != null)
        {
            // Arm up beside the head, swinging to and fro twice a second.
            float swing = 0.35f * MathF.Sin((float)(now * Math.PI * 4.0));
            _arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.6f + swing);
        }
    }

    /// <summary>Disable: joints back to where the walk had them.</summary>
    protected override void OnDisabled()
    {
        if (_waving) Rest();
    }

    private void Rest()
    {
        _waving = false;
        if (_head != null) _head.LocalRotation = _headRest;
        if (_arm != null) _arm.LocalRotation = _armRest;
    }
}
