using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// "Back on the road": on its key, or by itself when the player's bus has fallen below the ground or has lain on its
/// side (or roof) for <see cref="StuckSeconds"/>, the screen fades out, the bus is put upright and stopped on the
/// nearest lane of the nearest road, heading the way that lane runs, and the screen fades in again. The roads come
/// from the <see cref="IRoadFinder"/> the scene sets. Finds the bus by its tag; refers to the fade picture; owns only
/// its timers.
/// </summary>
public sealed class RoadRecovery : Component
{
    /// <summary>Where the roads are; set by the scene. Without it nothing is put back.</summary>
    public IRoadFinder? Roads;

    /// <summary>The full-screen picture whose alpha fades; none means the bus is put back without a fade.</summary>
    public UiImage? Fade;

    public Key Shortcut = Key.R;

    /// <summary>How long the bus may lie on its side or roof before it is put back, seconds.</summary>
    public float StuckSeconds = 5f;

    /// <summary>Tilt from upright beyond which the bus counts as lying on its side, degrees.</summary>
    public float SideTilt = 65f;

    /// <summary>How far below the road the bus may drop before it counts as fallen out of the world, metres.</summary>
    public float FallDepth = 25f;

    /// <summary>Length of the fade out and of the fade in, seconds.</summary>
    public float FadeSeconds = 0.3f;

    /// <summary>Height above the lane at which the bus is set down, metres.</summary>
    public float DropHeight = 0.3f;

    private SceneObject? _bus;
    private float _stuckFor;
    private bool _busy;
    private bool _placePending;
    private Vector3 _placeAt, _placeHeading;
    private int _recoveries;

    /// <summary>True from the start of a recovery to the end of its fade in.</summary>
    public bool IsRecovering => _busy;

    /// <summary>How many times the bus has been put back in this scene.</summary>
    public int Recoveries => _recoveries;

    /// <summary>Frame step: the key, the checks for a bus in trouble.</summary>
    protected override void OnFrame()
    {
        SceneObject? bus = Bus();
        if (bus == null || Roads == null || _busy) return;
        if (Engine.Input.GetKeyDown(Shortcut))
        {
            Recover();
            return;
        }
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(bus.Up, Vector3.UnitY), -1f, 1f)) * GameMath.Rad2Deg;
        _stuckFor = tilt > SideTilt ? _stuckFor + Time.Delta : 0f;
        bool fallen = Roads.TryFindNearestLane(bus.Position, out Vector3 lane, out _) && bus.Position.Y < lane.Y - FallDepth;
        if (fallen || !float.IsFinite(bus.Position.Y) || _stuckFor >= StuckSeconds) Recover();
    }

    /// <summary>Puts the bus back on the nearest lane, with a short fade; nothing while a recovery runs.</summary>
    public void Recover()
    {
        if (_busy || Bus() == null || Roads == null) return;
        _busy = true;
        _stuckFor = 0f;
        StartSequence(Sequence());
    }

    private IEnumerator<Wait> Sequence()
    {
        for (float t = 0f; t < FadeSeconds && Fade != null; t += Time.Delta)
        {
            SetFade(t / FadeSeconds);
            yield return Wait.NextFrame;
        }
        SetFade(1f);
        SceneObject? bus = Bus();
        if (bus != null && Roads!.TryFindNearestLane(Finite(bus.Position), out Vector3 lane, out Vector3 heading))
        {
            heading.Y = 0f;
            _placeHeading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
            _placeAt = lane + new Vector3(0f, DropHeight, 0f);
            _placePending = true;
            // The move is made in the physics step, where the body takes over a pose set from outside.
            while (_placePending) yield return Wait.NextFrame;
            _recoveries++;
            Log.Info($"Bus put back on the road at ({_placeAt.X:F1}, {_placeAt.Y:F1}, {_placeAt.Z:F1}).");
        }
        for (float t = 0f; t < FadeSeconds && Fade != null; t += Time.Delta)
        {
            SetFade(1f - t / FadeSeconds);
            yield return Wait.NextFrame;
        }
        SetFade(0f);
        _busy = false;
    }

    /// <summary>Physics step: the pending move, the bus's motion stopped.</summary>
    protected override void OnPhysicsStep()
    {
        if (!_placePending) return;
        _placePending = false;
        SceneObject? bus = Bus();
        if (bus == null) return;
        bus.Position = _placeAt;
        bus.Rotation = GameMath.LookRotation(_placeHeading, Vector3.UnitY);
        if (bus.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.WakeUp();
        }
    }

    private void SetFade(float alpha)
    {
        if (Fade == null) return;
        Vector4 c = Fade.Color;
        c.W = Math.Clamp(alpha, 0f, 1f);
        Fade.Color = c;
    }

    private SceneObject? Bus()
    {
        if (_bus == null || _bus.IsRemoved || !_bus.ActiveInHierarchy) _bus = Engine.FindWithTag(Tags.Player);
        return _bus;
    }

    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;
}
