using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>
/// Drives the player's bus through the world with the player's own keys: W and S for the pedals, A and D tapped
/// towards the steering it wants (the buttons steering mode), along the road network's way to a target. It keeps to
/// the left lane with a look-ahead point, slows for bends and brakes for a vehicle close ahead in its lane. One
/// <see cref="Step"/> a frame, before the frame runs. Shared by the playthrough tests and the bench's soak.
/// </summary>
public sealed class WorldAutopilot
{
    private readonly GameEngine _engine;
    private readonly SceneObject _bus;
    private readonly VehicleDynamics _dyn;
    private readonly IReadOnlyList<Vector3> _pts;
    private readonly float[] _along;
    private readonly RoadGraph _graph;
    private readonly List<Perempatan> _signals;
    private readonly List<KAManager> _crossings;
    private int _near;
    private Turning _turning;
    private bool _blocked;
    private float _waitedSeconds;
    private float _lockSide;
    private float _holdAt = float.MaxValue;
    private float _stuckSeconds;
    private float _phaseSeconds;

    // A way that starts behind the bus is taken with a turn in the road: forward on full lock to the far edge,
    // back on the other lock to the near one, until the bus faces the way.
    private enum Turning { No, Forward, Back }

    public WorldAutopilot(GameEngine engine, Vector3 target)
    {
        _engine = engine;
        _bus = engine.FindWithTag(Tags.Player) ?? throw new InvalidOperationException("no bus in the scene");
        _dyn = _bus.GetComponent<VehicleDynamics>()!;
        RoadNetwork roads = engine.FindFirst<RoadNetwork>() ?? throw new InvalidOperationException("no road network in the scene");
        _graph = roads.Graph!;
        _signals = engine.FindAll<Perempatan>();
        _crossings = engine.FindAll<KAManager>();
        Route = roads.FindRoute(_bus.Position, target) ?? throw new InvalidOperationException($"no way by road from {_bus.Position} to {target}");
        _pts = Route.Points;
        _along = new float[_pts.Count];
        for (int i = 1; i < _pts.Count; i++) _along[i] = _along[i - 1] + RoadEdge.Flat(_pts[i] - _pts[i - 1]).Length();
    }

    public RoadRoute Route { get; }

    /// <summary>The map's destination buttons, first to seventh.</summary>
    public static readonly string[] Destinations = ["KeSatu", "KeDua", "KeTiga", "KeEmpat", "KeLima", "KeEnam", "KeTujuh"];

    /// <summary>Metres of the way still ahead of the bus.</summary>
    public float Remaining => _along[^1] - _along[_near];

    /// <summary>What it is doing, for a failure's message.</summary>
    public string State => $"{_turning} turn, {_dyn.Speed * 3.6f:F0} km/h, steering {_dyn.SteeringInput:F2}, blocked {_blocked}, hold {(_holdAt < float.MaxValue ? _holdAt.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " m" : "none")}, point {_near} of {_pts.Count}";

    /// <summary>Time spent standing at a red lamp or a closed crossing.</summary>
    public float HeldSeconds { get; private set; }

    /// <summary>The highest speed it drives at, km/h; bends take less.</summary>
    public float CruiseKmh { get; set; } = 45f;

    /// <summary>Sets the keys for the coming frame; false (and the bus braking) once within 8 m of the way's end.</summary>
    public bool Step()
    {
        Vector3 p = _bus.Position;
        int end = Math.Min(_pts.Count, _near + 40);
        for (int i = _near; i < end; i++)
        {
            if (RoadEdge.Flat(_pts[i] - p).LengthSquared() < RoadEdge.Flat(_pts[_near] - p).LengthSquared()) _near = i;
        }
        if (Remaining < 8f)
        {
            Hands(steer: 0f, throttle: false, brake: true);
            return false;
        }

        float s = _along[_near];
        float speed = _dyn.Speed;
        // Slow down where the way turns within the next 50 m; round a hairpin at walking pace, on the middle of
        // the road so the long body clears the posts on the verge.
        Vector3 a = LanePoint(s + 5f, 0f), b = LanePoint(s + 25f, 0f), c = LanePoint(s + 50f, 0f);
        float turn = MathF.Abs(GameMath.SignedAngle(RoadEdge.Flat(b - a), RoadEdge.Flat(c - b), Vector3.UnitY));
        float cruise = turn > 60f ? MathF.Min(CruiseKmh, 12f) : turn > 25f ? MathF.Min(CruiseKmh, 22f) : turn > 10f ? MathF.Min(CruiseKmh, 32f) : CruiseKmh;
        Vector3 aim = LanePoint(s + 10f + MathF.Abs(speed) * 0.6f, turn > 60f ? 0f : LaneOffset);
        Vector3 fwd = _bus.Forward with { Y = 0f };
        float angle = GameMath.SignedAngle(fwd, RoadEdge.Flat(aim - p), Vector3.UnitY);
        if (TurnInTheRoad(p, fwd, angle, speed)) return true;
        float kmh = speed * 3.6f;
        // The keys lean the steering over in a few tenths of a second, so at speed it asks for less at once.
        float steer = GameMath.Clamp(angle / (30f + MathF.Abs(kmh) * 0.5f), -1f, 1f);
        // A red lamp or a closed crossing ahead: come down to a speed it can stop from before the line.
        float hold = _holdAt = HoldAhead(p, fwd);
        if (hold < float.MaxValue) cruise = MathF.Min(cruise, 3.6f * MathF.Sqrt(2f * 2f * MathF.Max(0f, hold - 3f)));
        // A vehicle that will not move (one waiting for the bus at a junction, say) is passed at a crawl after a
        // while, as a driver edges round it.
        bool traffic = TrafficAhead(fwd, 10f + speed * 1.5f);
        _waitedSeconds = traffic ? _waitedSeconds + 1f / 60f : 0f;
        if (_waitedSeconds > 6f)
        {
            traffic = _waitedSeconds > 9f && (_waitedSeconds = 0f) > 0f;
            cruise = MathF.Min(cruise, 8f);
        }
        bool blocked = _blocked = traffic || hold < 3f;
        if (hold < 3f && MathF.Abs(speed) < 0.3f) HeldSeconds += 1f / 60f;
        bool throttle = !blocked && kmh < cruise;
        // S at a standstill reverses, so the brake is only pressed while rolling.
        bool brake = (blocked || kmh > cruise + 6f) && speed > 0.3f;
        Hands(steer, throttle, brake);
        return true;
    }

    private bool TurnInTheRoad(Vector3 p, Vector3 fwd, float angle, float speed)
    {
        const float dt = 1f / 60f;
        if (_turning == Turning.No)
        {
            // Pressed against something it did not see (a post at a tight corner): back off and try again.
            _stuckSeconds = MathF.Abs(speed) < 0.3f && !_blocked ? _stuckSeconds + dt : 0f;
            if (_stuckSeconds > 1.5f)
            {
                _stuckSeconds = 0f;
                _turning = Turning.Back;
                _phaseSeconds = 0f;
            }
            else if (MathF.Abs(angle) < 75f) return false;
            else
            {
                _turning = Turning.Forward;
                _phaseSeconds = 0f;
            }
        }
        if (MathF.Abs(angle) < 30f && _turning == Turning.Forward)
        {
            _turning = Turning.No;
            _lockSide = 0f;
            return false;
        }
        _phaseSeconds += dt;
        // The side is chosen once for the whole turn: past facing straight back the angle's sign flips, and
        // following it would undo the turn.
        if (_lockSide == 0f) _lockSide = angle > 0f ? 1f : -1f;
        float lockSide = _lockSide;
        float kmh = speed * 3.6f;
        Vector3 dir = Vector3.Normalize(fwd);
        if (_turning == Turning.Forward)
        {
            bool atEdge = OffRoad(p + dir * 6f);
            _stuckSeconds = MathF.Abs(speed) < 0.3f ? _stuckSeconds + dt : 0f;
            if ((atEdge || _stuckSeconds > 1f || _phaseSeconds > 12f) && _phaseSeconds > 1.5f)
            {
                _turning = Turning.Back;
                _phaseSeconds = 0f;
                _stuckSeconds = 0f;
            }
            // Steer first, then creep.
            bool locked = MathF.Abs(_dyn.SteeringInput - lockSide) < 0.2f;
            Hands(lockSide, throttle: locked && kmh < 8f && !atEdge, brake: (atEdge || kmh > 12f) && speed > 0.3f);
        }
        else
        {
            bool atEdge = OffRoad(p - dir * 6f);
            _stuckSeconds = MathF.Abs(speed) < 0.3f ? _stuckSeconds + dt : 0f;
            if ((atEdge || _stuckSeconds > 1f || _phaseSeconds > 5f) && _phaseSeconds > 2f)
            {
                _turning = Turning.Forward;
                _phaseSeconds = 0f;
                _stuckSeconds = 0f;
            }
            // Stop, then back on the other lock: S brakes while rolling forward and reverses from a standstill.
            bool locked = MathF.Abs(_dyn.SteeringInput + lockSide) < 0.2f;
            Hands(-lockSide, throttle: false, brake: (speed > 0.1f || locked) && kmh > -8f && !atEdge);
        }
        return true;
    }

    // Whether a point of the bus is well beyond the paved edge (the verge is fine to swing over; ditches, walls
    // and the sea are not).
    private bool OffRoad(Vector3 at) =>
        !_graph.TryNearest(at.X, at.Z, 60f, out RoadPoint rp) || rp.Distance > rp.Edge.HalfWidth + 2f;

    /// <summary>Lets go of every key it holds.</summary>
    public void Release() => Hands(0f, false, false, steering: false);

    private void Hands(float steer, bool throttle, bool brake, bool steering = true)
    {
        InputState input = _engine.Input;
        input.SetKey(Key.W, throttle);
        input.SetKey(Key.S, brake);
        // The steering keys lean the steering over gradually and it comes back when both are up: press towards what
        // is wanted, let go near the middle.
        float now = _dyn.SteeringInput;
        bool right = steering && steer > now + 0.02f && steer > -0.02f;
        bool left = steering && steer < now - 0.02f && steer < 0.02f;
        // Near the wanted lean, hold the key while the steering has not yet leaned as far, so it does not sag back.
        if (steering && !right && !left && MathF.Abs(steer) > 0.05f && MathF.Abs(now) < MathF.Abs(steer))
        {
            right = steer > 0f;
            left = steer < 0f;
        }
        input.SetKey(Key.D, right);
        input.SetKey(Key.A, left);
    }

    // A point of the left lane (traffic keeps left), at a distance along the way.
    private const float LaneOffset = 1.75f;

    private Vector3 LanePoint(float s, float offset)
    {
        int i = Array.BinarySearch(_along, s);
        if (i < 0) i = ~i;
        i = Math.Clamp(i, 1, _pts.Count - 1);
        Vector3 dir = RoadEdge.Flat(_pts[i] - _pts[i - 1]);
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitZ;
        float t = _along[i] > _along[i - 1] ? Math.Clamp((s - _along[i - 1]) / (_along[i] - _along[i - 1]), 0f, 1f) : 0f;
        return Vector3.Lerp(_pts[i - 1], _pts[i], t) + new Vector3(-dir.Z, 0f, dir.X) * offset;
    }

    /// <summary>Metres from the front of the bus to where it must stop, for a red lamp or a closed crossing ahead.</summary>
    private float HoldAhead(Vector3 p, Vector3 fwd)
    {
        if (GameMath.IsZero(fwd)) return float.MaxValue;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        const float front = 6f;
        float best = float.MaxValue;
        foreach (Perempatan junction in _signals)
        {
            for (int n = 1; n <= 4; n++)
            {
                SceneObject? pole = n switch { 1 => junction.Lampu1, 2 => junction.Lampu2, 3 => junction.Lampu3, _ => junction.Lampu4 };
                if (pole == null || !junction.IsRed(n)) continue;
                // A head looks back at the drivers it is for.
                if (Vector3.Dot(pole.Forward with { Y = 0f }, fwd) > -0.7f) continue;
                Vector3 d = pole.Position - p;
                float ahead = Vector3.Dot(d, fwd) - front;
                // Already at or past the line: go on rather than stop in the junction.
                if (ahead > 1f && ahead < 45f && MathF.Abs(Vector3.Dot(d, right)) < 10f) best = MathF.Min(best, ahead);
            }
        }
        foreach (KAManager crossing in _crossings)
        {
            if (crossing.Tanda is not { ActiveInHierarchy: true }) continue;
            Vector3 d = crossing.Owner.Position - p;
            float ahead = Vector3.Dot(d, fwd) - front - 9f;
            if (ahead > -2f && ahead < 50f && MathF.Abs(Vector3.Dot(d, right)) < 10f) best = MathF.Min(best, MathF.Max(ahead, 0f));
        }
        return best;
    }

    /// <summary>The vehicle it last braked for, for a failure's message.</summary>
    public string Ahead { get; private set; } = "";

    private bool TrafficAhead(Vector3 fwd, float reach)
    {
        if (GameMath.IsZero(fwd)) return false;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        foreach (TrafficCarSense car in _engine.GetShared<TrafficRegistry>().Cars)
        {
            Vector3 d = car.Owner.Position - _bus.Position;
            float ahead = Vector3.Dot(d, fwd);
            if (ahead > 0f && ahead - 6f - car.HalfLength < reach && MathF.Abs(Vector3.Dot(d, right)) < 2.2f)
            {
                Ahead = $"{car.Owner.Name} {ahead:F0} m ahead, {Vector3.Dot(d, right):F1} m right, facing {Vector3.Dot(car.Owner.Forward, fwd):F2}";
                return true;
            }
        }
        return false;
    }
}
