using System.Numerics;
using SopirNusantara.Content.Cargo;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>
/// Drives the player's bus through the world with the player's own controls: W and S for the pedals and the
/// steering hand of the stored steering mode, along the road network's way to a target (or through several). It
/// keeps to the left lane with a look-ahead point, slows for bends, brakes for a vehicle close ahead in its lane,
/// waits at red lamps and closed crossings, and turns in the road only when the road is clear. Where the way crosses
/// the strait it boards the ferry as a player does, with the ferry's own buttons; asked to, it stops at the stops and
/// depots on its way and uses them. One <see cref="Step"/> a frame, before the frame runs. Shared by the playthrough
/// tests and the bench.
/// </summary>
public sealed class WorldAutopilot
{
    private readonly GameEngine _engine;
    private readonly SceneObject _bus;
    private readonly VehicleDynamics _dyn;
    private readonly GameManager? _game;
    private readonly SteeringHand _hand;
    private readonly List<Vector3> _pts = [];
    private readonly float[] _along;
    private readonly RoadGraph _graph;
    private readonly List<Perempatan> _signals;
    private readonly List<KAManager> _crossings;
    private readonly List<FerryLeg> _ferryLegs = [];
    private readonly List<Errand> _errands = [];
    private readonly List<float> _doublesBack = [];
    private int _near;
    private Turning _turning;
    private bool _blocked;
    private float _waitedSeconds;
    private float _lockSide;
    private float _holdAt = float.MaxValue;
    private float _stuckSeconds;
    private float _reverseWaitSeconds;
    private float _faceOffSeconds;
    private bool _blockerOncoming;
    private float _phaseSeconds;
    private float _reverseFrom;
    private Vector3 _phaseFrom;
    private float _reverseFailedAt = float.MinValue;
    private Leg _leg;
    private int _ferryLeg;
    private SceneObject? _ferry;
    private bool _onLine;
    private float _legSeconds;
    private int _errand;

    // A way that starts behind the bus is taken with a turn in the road: forward on full lock to the far edge,
    // back on the other lock to the near one, until the bus faces the way. A street too narrow for that (a town
    // street with a depot at its end) is left in reverse, back along the way, until the way lies ahead.
    private enum Turning { No, Forward, Back, Reverse }

    // What it is doing besides following the road.
    private enum Leg { Road, ToFerry, StopAtDoor, DoorOpening, Aboard, StopOnDeck, Crossing, OffFerry, StopAtErrand, Errand }

    // A crossing by ferry: the route's points at the two landings.
    private readonly record struct FerryLeg(int Board, int Land);

    // A stop's or a depot's zone in the bus's lane, where along the way it is, and the button that uses it.
    private sealed record Errand(float Along, SceneObject Zone, bool Passengers);

    public WorldAutopilot(GameEngine engine, Vector3 target) : this(engine, [target]) { }

    /// <summary>
    /// Drives through each of the targets in turn, and uses the first stops stops and the first depots depots that
    /// lie in its lane on the way.
    /// </summary>
    public WorldAutopilot(GameEngine engine, IReadOnlyList<Vector3> targets, int stops = 0, int depots = 0)
    {
        _engine = engine;
        _bus = engine.FindWithTag(Tags.Player) ?? throw new InvalidOperationException("no bus in the scene");
        _dyn = _bus.GetComponent<VehicleDynamics>()!;
        _game = engine.FindFirst<GameManager>();
        _hand = SteeringHand.For(engine);
        RoadNetwork roads = engine.FindFirst<RoadNetwork>() ?? throw new InvalidOperationException("no road network in the scene");
        _graph = roads.Graph!;
        _signals = engine.FindAll<Perempatan>();
        _crossings = engine.FindAll<KAManager>();
        Vector3 from = _bus.Position;
        foreach (Vector3 target in targets)
        {
            RoadRoute leg = roads.FindRoute(from, target) ?? throw new InvalidOperationException($"no way by road from {from} to {target}");
            foreach (Vector3 p in leg.Points)
            {
                if (_pts.Count == 0 || RoadEdge.Flat(p - _pts[^1]).LengthSquared() > 0.01f) _pts.Add(p);
            }
            foreach (RoadEdge e in leg.Edges)
            {
                Edges.Add(e);
                if (e.Kind != RoadKind.Ferry) continue;
                int a = NearestPoint(_graph.NodePosition(e.From)), b = NearestPoint(_graph.NodePosition(e.To));
                _ferryLegs.Add(new FerryLeg(Math.Min(a, b), Math.Max(a, b)));
            }
            from = target;
        }
        _along = new float[_pts.Count];
        for (int i = 1; i < _pts.Count; i++) _along[i] = _along[i - 1] + RoadEdge.Flat(_pts[i] - _pts[i - 1]).Length();
        if (stops > 0 || depots > 0) FindErrands(stops, depots);
        for (int i = 1; i < _pts.Count - 1; i++)
        {
            Vector3 inward = RoadEdge.Flat(_pts[i] - _pts[i - 1]), outward = RoadEdge.Flat(_pts[i + 1] - _pts[i]);
            if (inward.LengthSquared() > 1e-4f && outward.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(inward), Vector3.Normalize(outward)) < -0.9f) _doublesBack.Add(_along[i]);
        }
    }

    /// <summary>The points of the whole way, in order.</summary>
    public IReadOnlyList<Vector3> Points => _pts;

    /// <summary>The roads of the whole way, in order.</summary>
    public List<RoadEdge> Edges { get; } = [];

    /// <summary>True when the way crosses the strait.</summary>
    public bool UsesFerry => _ferryLegs.Count > 0;

    /// <summary>How many ferry crossings the way takes.</summary>
    public int FerryLegs => _ferryLegs.Count;

    /// <summary>Crossings by ferry, stops where passengers came aboard and depots where goods were loaded.</summary>
    public int FerriesTaken { get; private set; }
    public int StopsMade { get; private set; }
    public int LoadsTaken { get; private set; }

    /// <summary>The stops and depots it means to use, where along the way.</summary>
    public string Planned => string.Join(", ", _errands.ConvertAll(e => $"{e.Zone.Parent!.Name} at {e.Along:F0} m"));

    /// <summary>Stops and depots it halted for but found out of reach once it stood.</summary>
    public int Missed { get; private set; }

    /// <summary>Seconds spent waiting for a gap in the traffic before and during a turn in the road.</summary>
    public float GapWaitSeconds { get; private set; }

    private int NearestPoint(Vector3 at)
    {
        int best = 0;
        for (int i = 1; i < _pts.Count; i++)
        {
            if (RoadEdge.Flat(_pts[i] - at).LengthSquared() < RoadEdge.Flat(_pts[best] - at).LengthSquared()) best = i;
        }
        return best;
    }

    // The zones of the stops and depots that lie in the bus's own lane along the way, in the order it meets them.
    private void FindErrands(int stops, int depots)
    {
        var found = new List<Errand>();
        // The zones themselves: a stop's zone and its waiting passengers are children of one group, as a depot's are.
        foreach (BlockCollider zone in _engine.FindAll<BlockCollider>())
        {
            SceneObject o = zone.Owner;
            if (zone.IsTrigger && o.Tag is Tags.Penumpang or Tags.Pickup && o.Parent is { ChildCount: > 1 }) InLane(o, o.Tag == Tags.Penumpang, found);
        }
        found.Sort((x, y) => x.Along.CompareTo(y.Along));
        foreach (Errand e in found)
        {
            if (e.Passengers ? stops-- > 0 : depots-- > 0) _errands.Add(e);
        }
    }

    private void InLane(SceneObject zone, bool passengers, List<Errand> found)
    {
        Vector3 z = RoadEdge.Flat(zone.Position);
        for (int i = 1; i < _pts.Count; i++)
        {
            Vector3 a = RoadEdge.Flat(_pts[i - 1]), ab = RoadEdge.Flat(_pts[i]) - a;
            float len = ab.Length();
            if (len < 1e-3f) continue;
            float t = Math.Clamp(Vector3.Dot(z - a, ab) / (len * len), 0f, 1f);
            if (Vector3.DistanceSquared(a + ab * t, z) > 36f) continue;
            float along = _along[i - 1] + t * len;
            // Beside the way's own lane, not across the road in the other one.
            if (RoadEdge.Flat(LanePoint(along, LaneOffset) - z).Length() < 1.5f)
            {
                found.Add(new Errand(along, zone, passengers));
                return;
            }
        }
    }

    /// <summary>The map's destination buttons, first to seventh.</summary>
    public static readonly string[] Destinations = ["KeSatu", "KeDua", "KeTiga", "KeEmpat", "KeLima", "KeEnam", "KeTujuh"];

    /// <summary>Metres of the way still ahead of the bus.</summary>
    public float Remaining => _along[^1] - _along[_near];

    /// <summary>What it is doing, for a failure's message.</summary>
    public string State => $"{_leg} (missed {Missed}), {_turning} turn, {_hand.Mode}, {_dyn.Speed * 3.6f:F0} km/h, steering {_dyn.SteeringInput:F2}, blocked {_blocked}, hold {(_holdAt < float.MaxValue ? _holdAt.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " m" : "none")}, point {_near} of {_pts.Count}";

    /// <summary>Time spent standing at a red lamp or a closed crossing.</summary>
    public float HeldSeconds { get; private set; }

    /// <summary>The highest speed it drives at, km/h; bends take less.</summary>
    public float CruiseKmh { get; set; } = 45f;

    private const float Dt = 1f / 60f;

    /// <summary>When set, a line a second of what it did, the last half minute of it, for a failure's message.</summary>
    public bool KeepTrace { get; set; }

    public string Trace => string.Join('\n', _trace);

    private readonly Queue<string> _trace = new();
    private int _steps;

    /// <summary>Sets the controls for the coming frame; false (and the bus braking) once within 8 m of the way's end.</summary>
    public bool Step()
    {
        if (KeepTrace && _steps++ % 60 == 0)
        {
            if (_trace.Count == 30) _trace.Dequeue();
            _trace.Enqueue($"{_steps / 60} s {_bus.Position} {State} {Ahead}");
        }
        Vector3 p = _bus.Position;
        float speed = _dyn.Speed;
        if (_leg is not (Leg.Road or Leg.ToFerry)) return OffTheRoad(p, speed);

        // Along the road only as far as the landing while a crossing is still to come: the way over the water is the ferry's.
        int limit = _ferryLeg < _ferryLegs.Count ? _ferryLegs[_ferryLeg].Board + 1 : _pts.Count;
        int end = Math.Min(limit, _near + 40);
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
        if (_leg == Leg.Road && _ferryLeg < _ferryLegs.Count && _along[_ferryLegs[_ferryLeg].Board] - s < 60f)
        {
            _ferry = FerryAt(_ferryLegs[_ferryLeg]);
            _leg = Leg.ToFerry;
            _onLine = false;
        }
        if (_leg == Leg.ToFerry) return ToFerry(p, speed, s);

        // Slow down where the way turns within the next 50 m; round a hairpin at walking pace, on the middle of
        // the road so the long body clears the posts on the verge.
        Vector3 a = LanePoint(s + 5f, 0f), b = LanePoint(s + 25f, 0f), c = LanePoint(s + 50f, 0f);
        float turn = MathF.Abs(GameMath.SignedAngle(RoadEdge.Flat(b - a), RoadEdge.Flat(c - b), Vector3.UnitY));
        float cruise = turn > 60f ? MathF.Min(CruiseKmh, 12f) : turn > 25f ? MathF.Min(CruiseKmh, 22f) : turn > 10f ? MathF.Min(CruiseKmh, 32f) : CruiseKmh;
        Vector3 aim = LanePoint(s + 10f + MathF.Abs(speed) * 0.6f, turn > 60f ? 0f : LaneOffset);
        Vector3 fwd = _bus.Forward with { Y = 0f };
        float angle = GameMath.SignedAngle(fwd, RoadEdge.Flat(aim - p), Vector3.UnitY);
        if (TurnInTheRoad(p, fwd, angle, speed, s)) return true;
        float kmh = speed * 3.6f;
        // The steering leans over in a few tenths of a second, so at speed it asks for less at once.
        float steer = GameMath.Clamp(angle / (30f + MathF.Abs(kmh) * 0.5f), -1f, 1f);
        // A red lamp or a closed crossing ahead: come down to a speed it can stop from before the line.
        float hold = _holdAt = HoldAhead(p, fwd);
        if (hold < float.MaxValue) cruise = MathF.Min(cruise, 3.6f * MathF.Sqrt(2f * 2f * MathF.Max(0f, hold - 3f)));
        if (Errands(s, speed, ref cruise)) return true;
        // A vehicle that will not move (one waiting for the bus at a junction, say) is passed at a crawl after a
        // while, as a driver edges round it.
        bool traffic = TrafficAhead(fwd, 10f + speed * 1.5f);
        // Time stood with an oncoming vehicle in the way (seen on and off as the two edge about); moving ends it.
        if (MathF.Abs(speed) >= 0.3f) _faceOffSeconds = 0f;
        else if (traffic && _blockerOncoming) _faceOffSeconds += Dt;
        _waitedSeconds = traffic ? _waitedSeconds + Dt : 0f;
        if (_waitedSeconds > 6f)
        {
            traffic = _waitedSeconds > 9f && (_waitedSeconds = 0f) > 0f;
            cruise = MathF.Min(cruise, 8f);
        }
        bool blocked = _blocked = traffic || hold < 3f;
        if (hold < 3f && MathF.Abs(speed) < 0.3f) HeldSeconds += Dt;
        bool throttle = !blocked && kmh < cruise;
        // S at a standstill reverses, so the brake is only pressed while rolling.
        bool brake = (blocked || kmh > cruise + 6f) && speed > 0.3f;
        Hands(steer, throttle, brake);
        return true;
    }

    // A stop or depot coming up in the lane: slow to a crawl so the bus halts inside its zone, and stop once the game
    // offers its button.
    private bool Errands(float s, float speed, ref float cruise)
    {
        while (_errand < _errands.Count && _errands[_errand].Along - s < -15f) _errand++;
        if (_errand >= _errands.Count) return false;
        Errand e = _errands[_errand];
        if (e.Along - s < 60f) cruise = MathF.Min(cruise, 15f);
        SceneObject? button = e.Passengers ? _game?.ButtonBukaPintu : _game?.ButtonPickup;
        if (button is not { ActiveInHierarchy: true } || _game!.Tanda != e.Zone) return false;
        Begin(Leg.StopAtErrand);
        return OffTheRoad(_bus.Position, speed);
    }

    private void Begin(Leg leg)
    {
        _leg = leg;
        _legSeconds = 0f;
    }

    // The ferry lying at this leg's landing, bound for the other one, not yet gone.
    private SceneObject? FerryAt(FerryLeg leg)
    {
        Vector3 board = _pts[leg.Board], across = RoadEdge.Flat(_pts[leg.Land] - board);
        foreach (SceneObject ferry in WorldCargo.Of(_engine).Ferries)
        {
            if (ferry.GetComponent<KapalSandar>() is not { Sandar: false } || ferry.GetComponent<WaypointMover>() is { Enabled: true }) continue;
            if (RoadEdge.Flat(ferry.Position - board).Length() > 80f) continue;
            if (Vector3.Dot(Vector3.Normalize(RoadEdge.Flat(ferry.Forward)), Vector3.Normalize(across)) > 0.9f) return ferry;
        }
        return null;
    }

    // Up the landing road in the lane, then onto the ferry's line (through its middle along its heading) to the door.
    private bool ToFerry(Vector3 p, float speed, float s)
    {
        if (_ferry == null)
        {
            // Nobody to take the bus over: wait at the landing.
            Hands(0f, throttle: false, brake: speed > 0.3f);
            return true;
        }
        float toGo = RoadEdge.Flat(p - _pts[_ferryLegs[_ferryLeg].Board]).Length();
        _onLine |= toGo < 16f;
        Vector3 aim = _onLine ? OnLine(p, 12f) : LanePoint(s + 12f, LaneOffset);
        float cruise = toGo < 45f ? 12f : 25f;
        if (_game?.ButtonPintuKapal is { ActiveInHierarchy: true } && _onLine)
        {
            Begin(Leg.StopAtDoor);
            return OffTheRoad(p, speed);
        }
        DriveAt(p, aim, speed, cruise);
        return true;
    }

    // The ferry's line a distance ahead of the bus: the bus's place along it, plus ahead.
    private Vector3 OnLine(Vector3 p, float ahead)
    {
        Vector3 across = Vector3.Normalize(RoadEdge.Flat(_ferry!.Forward));
        float along = Vector3.Dot(RoadEdge.Flat(p - _ferry.Position), across);
        return _ferry.Position + across * (along + ahead);
    }

    private void DriveAt(Vector3 p, Vector3 aim, float speed, float cruiseKmh)
    {
        float angle = GameMath.SignedAngle(_bus.Forward with { Y = 0f }, RoadEdge.Flat(aim - p), Vector3.UnitY);
        float kmh = speed * 3.6f;
        Hands(GameMath.Clamp(angle / (30f + MathF.Abs(kmh) * 0.5f), -1f, 1f), throttle: kmh < cruiseKmh, brake: kmh > cruiseKmh + 4f && speed > 0.3f);
    }

    // Brakes to a standstill and holds it on the handbrake (the pedal would reverse, and a slope rolls the bus on);
    // true once the bus stands.
    private bool StopHere(float speed)
    {
        Hands(0f, throttle: false, brake: speed > 0.3f, handbrake: MathF.Abs(speed) < 1f);
        return MathF.Abs(speed) < 0.1f;
    }

    // The ferry and the stops: every leg that is not following the road.
    private bool OffTheRoad(Vector3 p, float speed)
    {
        _legSeconds += Dt;
        switch (_leg)
        {
            case Leg.StopAtDoor:
                if (!StopHere(speed)) return true;
                if (_game!.ButtonPintuKapal is not { ActiveInHierarchy: true })
                {
                    // Rolled past the door's zone: on again at a crawl.
                    Begin(Leg.ToFerry);
                    return true;
                }
                if (Press(_game.ButtonPintuKapal, "ButtonPintuKapal")) Begin(Leg.DoorOpening);
                return true;
            case Leg.DoorOpening:
                // The ramp comes down in front of the bus: wait until it lies on the quay.
                StopHere(speed);
                if (_ferry!.GetChild(1).GetComponent<Animator>() is { CurrentState: "Buka", IsPlaying: false }) Begin(Leg.Aboard);
                return true;
            case Leg.Aboard:
                // In the deck's marked place: stop there, and the go button shows.
                if (_game!.KapalMaju)
                {
                    Begin(Leg.StopOnDeck);
                    return true;
                }
                DriveAt(p, OnLine(p, 12f), speed, 10f);
                return true;
            case Leg.StopOnDeck:
                if (!StopHere(speed) || _legSeconds < 1f) return true;
                if (_game!.ButtonKapal is not { ActiveInHierarchy: true })
                {
                    Begin(Leg.Aboard);
                    return true;
                }
                if (Press(_game.ButtonKapal, "ButtonKapal")) Begin(Leg.Crossing);
                return true;
            case Leg.Crossing:
                Release();
                if (_ferry!.GetComponent<KapalSandar>() is { Sandar: true } && _bus.Parent == null &&
                    _ferry.GetChild(4).GetComponent<Animator>() is { CurrentState: "Buka", IsPlaying: false })
                {
                    FerriesTaken++;
                    Begin(Leg.OffFerry);
                }
                return true;
            case Leg.OffFerry:
            {
                FerryLeg leg = _ferryLegs[_ferryLeg];
                Vector3 across = Vector3.Normalize(RoadEdge.Flat(_ferry!.Forward));
                Vector3 land = _pts[leg.Land];
                float past = Vector3.Dot(RoadEdge.Flat(p - land), across);
                Vector3 roadAim = LanePoint(_along[leg.Land] + 20f, LaneOffset);
                bool facing = MathF.Abs(GameMath.SignedAngle(_bus.Forward with { Y = 0f }, RoadEdge.Flat(roadAim - p), Vector3.UnitY)) < 60f;
                if ((past > 4f || RoadEdge.Flat(p - land).Length() < 10f) && facing)
                {
                    // On the island's road: the way goes on from the landing.
                    _near = leg.Land;
                    _ferryLeg++;
                    _ferry = null;
                    Begin(Leg.Road);
                    return true;
                }
                // Straight down the ramp; once clear of it, over the quay towards where the island's road leaves.
                Vector3 aim = past < -WorldCargo.QuayReach + 4f ? OnLine(p, 12f) : roadAim;
                DriveAt(p, aim, speed, 12f);
                return true;
            }
            case Leg.StopAtErrand:
            {
                if (!StopHere(speed)) return true;
                Errand e = _errands[_errand];
                SceneObject? button = e.Passengers ? _game!.ButtonBukaPintu : _game!.ButtonPickup;
                if (button is not { ActiveInHierarchy: true } || _game.Tanda != e.Zone)
                {
                    // Stopped beyond the zone: that one is missed.
                    Missed++;
                    _errand++;
                    Begin(Leg.Road);
                    return true;
                }
                if (Press(button, e.Passengers ? "ButtonBukaPintu" : "ButtonPickup")) Begin(Leg.Errand);
                return true;
            }
            case Leg.Errand:
            {
                StopHere(speed);
                Errand e = _errands[_errand];
                if (e.Passengers)
                {
                    // The passengers walk to the door and aboard; it closes behind them a little later.
                    SceneObject group = e.Zone.Parent!.GetChild(1);
                    if (group.ActiveSelf && _legSeconds < 40f) return true;
                    if (_legSeconds < 3f) return true;
                    if (!group.ActiveSelf) StopsMade++;
                }
                else
                {
                    if (_legSeconds < 1f) return true;
                    LoadsTaken++;
                }
                _errand++;
                _legSeconds = 0f;
                Begin(Leg.Road);
                return true;
            }
            default:
                return true;
        }
    }

    // A button a player can press now: shown, not under the large map, not on the hidden controls. Anything else
    // waits for the next frame.
    private bool Press(SceneObject button, string name)
    {
        if (_game!.PanelMap is { ActiveSelf: true }) return false;
        if (_game.PanelSembunyi is { Alpha: < 0.5f } hidden)
        {
            for (SceneObject? o = button; o != null; o = o.Parent) if (o == hidden.Owner) return false;
        }
        Release();
        _engine.ScriptVerbs["click"]([name]);
        return true;
    }

    private bool TurnInTheRoad(Vector3 p, Vector3 fwd, float angle, float speed, float s)
    {
        const float dt = Dt;
        bool standing = MathF.Abs(speed) < 0.3f;
        if (_turning == Turning.No)
        {
            // Pressed against something it did not see (a post at a tight corner): back off and try again. So too
            // nose to nose with an oncoming vehicle that has stopped for the bus as the bus stopped for it.
            _stuckSeconds = standing && !_blocked ? _stuckSeconds + dt : 0f;
            if (MathF.Abs(angle) >= 75f)
            {
                // Backing is also the way to a finish just behind the bus in a street.
                _turning = Narrow(p) && (DoublesBackNear(s) || Remaining < 150f) && MathF.Abs(s - _reverseFailedAt) > 30f ? Turning.Reverse : Turning.Forward;
                _phaseSeconds = 0f;
                _stuckSeconds = 0f;
            }
            else if (_stuckSeconds > 1.5f || _faceOffSeconds > 12f)
            {
                _stuckSeconds = 0f;
                _faceOffSeconds = 0f;
                _turning = Turning.Back;
                _phaseSeconds = 0f;
            }
            else return false;
        }
        if (_turning == Turning.Reverse)
        {
            if (_phaseSeconds == 0f) _reverseFrom = s;
            _phaseSeconds += dt;
            return Reverse(p, fwd, angle, speed, s);
        }
        if (_lockSide == 0f) _lockSide = angle > 0f ? 1f : -1f;
        if (MathF.Abs(angle) < 30f && _turning == Turning.Forward)
        {
            _turning = Turning.No;
            _lockSide = 0f;
            return false;
        }
        // The side is chosen once for the whole turn: past facing straight back the angle's sign flips, and
        // following it would undo the turn.
        if (_lockSide == 0f) _lockSide = angle > 0f ? 1f : -1f;
        float lockSide = _lockSide;
        float kmh = speed * 3.6f;
        Vector3 dir = Vector3.Normalize(fwd);
        // Across the road the bus stands in every lane: from a standstill it moves only when nothing is coming, as a
        // careful driver waits for a gap; the wheel is turned meanwhile.
        // Where no gap comes (the four-lane road at High), it noses out after a minute, as drivers do: the cars it
        // stands in front of stop for it.
        _gapWait = standing ? _gapWait : 0f;
        if (standing && _gapWait < MaxGapWaitSeconds && !RoadClear(p, GapSeconds))
        {
            _gapWait += dt;
            GapWaitSeconds += dt;
            _stuckSeconds = 0f;
            Hands(_turning == Turning.Forward ? lockSide : -lockSide, throttle: false, brake: false);
            return true;
        }
        _phaseSeconds += dt;
        // Each move may go a metre or so whatever the edge says: a move that starts at the edge would never start,
        // and the verge takes that much.
        if (_phaseSeconds <= dt) _phaseFrom = p;
        bool moved = RoadEdge.Flat(p - _phaseFrom).LengthSquared() > 1.5f * 1.5f;
        if (_turning == Turning.Forward)
        {
            bool atEdge = OffRoad(p + dir * 6f) && moved;
            _stuckSeconds = standing ? _stuckSeconds + dt : 0f;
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
            bool atEdge = OffRoad(p - dir * 6f) && moved;
            _stuckSeconds = standing ? _stuckSeconds + dt : 0f;
            if ((atEdge || _stuckSeconds > 1f || _phaseSeconds > 5f) && _phaseSeconds > 2f)
            {
                _turning = Turning.Forward;
                _phaseSeconds = 0f;
                _stuckSeconds = 0f;
            }
            // Stop, then back on the other lock: S brakes while rolling forward and reverses from a standstill. A
            // brake held down to the stop keeps the bus standing, so at the stop the foot comes off S and goes back.
            bool locked = MathF.Abs(_dyn.SteeringInput + lockSide) < 0.2f;
            bool pressAgain = _brakeSinceRolling && standing;
            Hands(-lockSide, throttle: false, brake: !pressAgain && (speed > 0.1f || locked) && kmh > -8f && !atEdge);
        }
        return true;
    }

    // Where the way itself goes back the way it came (a stop on the way in a street that ends): within 25 m.
    private bool DoublesBackNear(float s)
    {
        foreach (float at in _doublesBack) if (MathF.Abs(at - s) < 25f) return true;
        return false;
    }

    // Two lanes or fewer: no room to turn a bus round in three moves.
    private bool Narrow(Vector3 p) => _graph.TryNearest(p.X, p.Z, 60f, out RoadPoint rp) && rp.Edge.Lanes <= 2 && rp.Edge.Kind != RoadKind.Ferry;

    // Backs along the way in the lane it came by, looking behind for traffic, until the way ahead lies in front; where
    // the way turns off (the junction at the street's mouth) it swings the nose round there as in a turn in the road.
    private bool Reverse(Vector3 p, Vector3 fwd, float angle, float speed, float s)
    {
        float kmh = speed * 3.6f;
        if (MathF.Abs(angle) < 70f)
        {
            _turning = Turning.No;
            return false;
        }
        Vector3 here = LanePoint(s + 1f, 0f) - LanePoint(s, 0f), on = LanePoint(s + 16f, 0f) - LanePoint(s + 15f, 0f);
        // Clear of where the way doubles back first: that is the turn it is reversing out of.
        if (s > _reverseFrom + 12f && MathF.Abs(GameMath.SignedAngle(RoadEdge.Flat(here), RoadEdge.Flat(on), Vector3.UnitY)) > 45f)
        {
            _turning = Turning.Back;
            _phaseSeconds = 0f;
            _lockSide = 0f;
            return TurnInTheRoad(p, fwd, angle, speed, s);
        }
        Vector3 aim = LanePoint(s + 8f + MathF.Abs(speed) * 0.6f, -LaneOffset);
        float back = GameMath.SignedAngle(-fwd, RoadEdge.Flat(aim - p), Vector3.UnitY);
        // Going backwards the steering turns the tail the other way.
        float steer = GameMath.Clamp(-back / 25f, -1f, 1f);
        bool traffic = _blocked = TrafficAhead(-fwd, 8f - speed * 1.5f);
        // Backed against something it cannot see: turn in the road here after all. So too behind a vehicle that has
        // stopped for the bus: it waits for the bus as the bus waits for it.
        _stuckSeconds = MathF.Abs(speed) < 0.3f && !traffic ? _stuckSeconds + Dt : 0f;
        _reverseWaitSeconds = MathF.Abs(speed) < 0.3f && traffic ? _reverseWaitSeconds + Dt : 0f;
        if (_stuckSeconds > 3f || _reverseWaitSeconds > 8f)
        {
            _stuckSeconds = 0f;
            _reverseWaitSeconds = 0f;
            _reverseFailedAt = s;
            _turning = Turning.Forward;
            _phaseSeconds = 0f;
            return true;
        }
        // Still rolling forward: S brakes first, the wheel straight. Then S reverses and keeps reversing; W brakes the
        // way back.
        if (speed > 0.3f) Hands(0f, throttle: false, brake: true);
        else Hands(steer, throttle: (traffic || kmh < -9f) && speed < -0.3f, brake: !traffic && kmh > -6f);
        return true;
    }

    /// <summary>The longest it waits at a standstill for a gap before it moves across anyway, seconds.</summary>
    public float MaxGapWaitSeconds { get; set; } = 60f;

    private float _gapWait;

    // S has been held since the bus last rolled forward: the keys keep such a bus standing on the brake.
    private bool _brakeSinceRolling;

    /// <summary>How long the road must stay clear before the bus moves across it, seconds.</summary>
    public float GapSeconds { get; set; } = 5f;

    // No vehicle on its way that could reach the bus within the time: one standing still is waiting (for the bus,
    // or at a lamp) and lets it go; one going away is no matter. Speeds are what the eye sees, the ground covered since
    // the last look.
    private bool RoadClear(Vector3 p, float seconds)
    {
        bool clear = true;
        long frame = _engine.Time.FrameCount;
        foreach (TrafficCarSense car in _engine.GetShared<TrafficRegistry>().Cars)
        {
            Vector3 at = car.Owner.Position;
            bool seen = _lastSeen.TryGetValue(car, out (Vector3 At, long Frame) last) && frame - last.Frame is > 0 and < 5;
            _lastSeen[car] = (at, frame);
            Vector3 d = RoadEdge.Flat(p - at);
            if (!clear || !seen || d.LengthSquared() > 200f * 200f) continue;
            Vector3 v = RoadEdge.Flat(at - last.At) / ((frame - last.Frame) * Dt);
            float speed = v.Length();
            if (speed < 1f) continue;
            Vector3 u = v / speed;
            float along = Vector3.Dot(d, u);
            float beside = MathF.Abs(d.X * u.Z - d.Z * u.X);
            if (along < -8f || beside > 12f) continue;
            if ((along - 10f) / speed < seconds)
            {
                Ahead = $"waiting for {car.Owner.Name} at {at}, {speed * 3.6f:F0} km/h, {along:F0} m off, {beside:F0} m beside";
                clear = false;
            }
        }
        // A first look after a while sees no movement yet.
        bool looking = _lastLook == frame - 1;
        _lastLook = frame;
        return clear && looking;
    }

    private readonly Dictionary<TrafficCarSense, (Vector3 At, long Frame)> _lastSeen = [];
    private long _lastLook = -10;

    // Whether a point of the bus is well beyond the paved edge (the verge is fine to swing over; ditches, walls
    // and the sea are not).
    private bool OffRoad(Vector3 at) =>
        (!_graph.TryNearest(at.X, at.Z, 60f, out RoadPoint rp) || rp.Distance > rp.Edge.HalfWidth + 2f) && !OnQuay(at);

    // The quays beyond the landings' road ends are paved too, short of their sea edge.
    private bool OnQuay(Vector3 at)
    {
        foreach (FerryLeg leg in _ferryLegs)
        {
            Vector3 a = _pts[leg.Board], b = _pts[leg.Land], t = Vector3.Normalize(RoadEdge.Flat(b - a));
            if (Within(at - a, t) || Within(at - b, -t)) return true;
        }
        return false;

        static bool Within(Vector3 d, Vector3 toSea)
        {
            d = RoadEdge.Flat(d);
            float out_ = Vector3.Dot(d, toSea), beside = MathF.Abs(d.X * toSea.Z - d.Z * toSea.X);
            return out_ > -6f && out_ < WorldCargo.QuayReach - 2f && beside < WorldCargo.QuayWidth / 2f - 2f;
        }
    }

    /// <summary>Lets go of every control it holds.</summary>
    public void Release() => Hands(0f, false, false, steering: false);

    private void Hands(float steer, bool throttle, bool brake, bool steering = true, bool handbrake = false)
    {
        InputState input = _engine.Input;
        if (!brake) _brakeSinceRolling = false;
        else if (_dyn.Speed > KeyPedalGate.Pressed) _brakeSinceRolling = true;
        input.SetKey(Key.W, throttle);
        input.SetKey(Key.S, brake);
        input.SetKey(Key.Space, handbrake);
        if (steering) _hand.Steer(steer, _dyn.SteeringInput);
        else _hand.LetGo();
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
                _blockerOncoming = Vector3.Dot(car.Owner.Forward, fwd) < -0.5f;
                return true;
            }
        }
        return false;
    }
}
