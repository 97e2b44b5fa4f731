using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.TestWorld;

/// <summary>
/// Drives the bus round the test loop in the left lane for long headless runs (soaks, benches): looks down the road,
/// holds a cruising speed, and brakes for a vehicle close ahead in its lane and for a closed level crossing (a train
/// that strikes the bus ends the drive). Added to the bus after its input
/// mapping, it overrides the player's controls. Refers to the bus's vehicle physics; owns where it is on the loop.
/// </summary>
public sealed class LoopAutopilot : Component
{
    public float CruiseKmh = 50f;
    public float LookAhead = 16f;
    private float _s;
    private VehicleDynamics? _bus;
    private List<KAManager> _crossings = [];

    /// <summary>Metres driven along the loop.</summary>
    public float Along => _s;

    /// <summary>Start step: finds the bus's physics and where on the loop it stands.</summary>
    protected override void OnStart()
    {
        _bus = GetComponent<VehicleDynamics>();
        _crossings = Engine.FindAll<KAManager>();
        _s = Nearest(Owner.Position, -20f, 40f);
    }

    private float Nearest(Vector3 p, float from, float to)
    {
        float best = float.MaxValue, bestS = _s;
        for (float s = _s + from; s < _s + to; s += 0.5f)
        {
            Vector3 q = TrackLayout.Sample(s).Position;
            float d = (q.X - p.X) * (q.X - p.X) + (q.Z - p.Z) * (q.Z - p.Z);
            if (d < best) { best = d; bestS = s; }
        }
        return bestS;
    }

    /// <summary>Physics step, after the input mapping: steering, throttle and brake.</summary>
    protected override void OnPhysicsStep()
    {
        if (_bus == null) return;
        Vector3 p = Owner.Position;
        _s = MathF.Max(_s, Nearest(p, -2f, 8f));
        (Vector3 c, Vector3 h) = TrackLayout.Sample(_s + LookAhead);
        Vector3 target = c - TrackLayout.RightOf(h) * (TrackLayout.LaneOffset);
        Vector3 to = target - p;
        to.Y = 0f;
        Vector3 fwd = Owner.Forward;
        fwd.Y = 0f;
        float steer = GameMath.Clamp(GameMath.SignedAngle(fwd, to, Vector3.UnitY) / 25f, -1f, 1f);
        float kmh = _bus.Speed * 3.6f;
        bool blocked = Blocked(p, Vector3.Normalize(fwd), 8f + _bus.Speed * 1.2f) || CrossingClosed(p, Vector3.Normalize(fwd));
        _bus.SteeringInput = steer;
        _bus.ThrottleInput = blocked || kmh > CruiseKmh ? 0f : kmh < CruiseKmh - 3f ? 1f : 0.35f;
        _bus.BrakeInput = blocked ? 1f : kmh > CruiseKmh + 4f ? 0.3f : 0f;
    }

    // A closed crossing ahead, from where the bus can still stop short of it; once at the barrier it goes on over.
    private bool CrossingClosed(Vector3 p, Vector3 fwd)
    {
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        foreach (KAManager crossing in _crossings)
        {
            // The controller rides the train; the crossing it closed is the group it captured last.
            if (crossing.Sensor is not { ActiveInHierarchy: true } || crossing.CapturedParent is not { } closed) continue;
            Vector3 d = closed.Position - p;
            float ahead = Vector3.Dot(d, fwd) - 15f;
            if (ahead > -2f && ahead < 40f && MathF.Abs(Vector3.Dot(d, right)) < 10f) return true;
        }
        return false;
    }

    private bool Blocked(Vector3 p, Vector3 fwd, float reach)
    {
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        IReadOnlyList<TrafficCarSense> cars = Engine.GetShared<TrafficRegistry>().Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            Vector3 d = cars[i].Owner.Position - p;
            float ahead = Vector3.Dot(d, fwd);
            if (ahead > 0f && ahead - 6f - cars[i].HalfLength < reach && MathF.Abs(Vector3.Dot(d, right)) < 2f) return true;
        }
        return false;
    }
}
