using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Career;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Career;

/// <summary>
/// A career drive: the route guide leads the bus stop to stop along the line taken from the job board; the HUD
/// shows the next stop, its time due, early or late in minutes, the score and the diesel (the cab's gauge too); the driving is judged as
/// it goes (the indicator too, on a turn from one road onto another); the tank burns by the engine's load and fills at a depot or a pump; a bus run dry is towed to the
/// nearest depot for a fee. At the last stop the trip is booked (money, history, save) and its report shown. The
/// clock starts at the line's departure when the drive begins. Refers to the bus, its damage, the controller, the
/// route guide and the world's places; owns the run, the tank and the guide's target. Without a job taken it is
/// not added, so a free drive is as it always was.
/// </summary>
public sealed class CareerTrip : Component
{
    /// <summary>How near the stop's mark the bus must halt, and for how long, to count as stopped there.</summary>
    public const float StopRadius = 18f, DwellSeconds = 2f;

    /// <summary>How near a pump or a depot's yard a halted bus must stand to fill up.</summary>
    public const float PumpRadius = 8f, DepotRadius = 25f;

    /// <summary>How long a bus run dry stands before the tow comes.</summary>
    public const float TowWait = 4f;

    /// <summary>The script action "tank LITRES": leaves that much in the tank, for scripted drives.</summary>
    public const string TankVerb = "tank";

    public UiText? Line;
    public UiText? FuelText;
    public UiImage? FuelBar;
    public CareerReport? Report;
    public CareerRoute? Route;
    public TripRun? Run;
    public FuelTank? Tank;

    private CareerBook? _book;
    private SceneObject? _bus, _target;
    private VehicleDynamics? _dynamics;
    private RigidBody? _body;
    private BusDamage? _damage;
    private Buses.CabGauges? _gauges;
    private GameManager? _game;
    private RouteGuide? _guide;
    private World.WorldPlaces? _places;
    private float _startTime, _dwell, _fuelDwell, _emptyFor, _engineTorque, _noticeUntil;
    private double _driven;
    private Vector3? _lastAt;
    private bool _booked, _dry;
    private long _fuelBought, _towFees, _tolls;
    private string[] _near = [];
    private string _notice = "";
    private readonly Dictionary<TrafficStopLine, float> _lineAhead = [];
    private readonly List<SceneObject> _pumps = [];
    private Action<string[]>? _tankVerb;
    private (int, int, int, bool, int, int) _shown = (-1, 0, 0, false, -1, 0);
    private int _fuelShown = -1;

    public TripRecord? Booked { get; private set; }

    /// <summary>The trip's costs as booked: diesel bought, fines, repairs, tows and tolls.</summary>
    public (long Fuel, long Fines, long Repairs, long Tow, long Tolls) Costs { get; private set; }

    /// <summary>What the diesel bought on this trip has cost so far.</summary>
    public long FuelBought => _fuelBought;

    /// <summary>Times the bus was towed on this trip.</summary>
    public int Tows { get; private set; }

    /// <summary>Adds the trip, its HUD and its report panel when a job was taken; returns null on a free drive.</summary>
    public static CareerTrip? AddTo(Gameplay.GamePlayUi ui, SceneObject game)
    {
        CareerBook book = game.Engine!.GetShared<CareerBook>();
        if (book.Job == null) return null;
        var top = new Vector2(0.5f, 1f);
        UiRect r = UiBuilder.Element(ui.Canvas, "KarierHud", top, top, new Vector2(0f, -215f), new Vector2(760f, 132f));
        UiBuilder.Image(r, UiBuilder.Rgba(14, 22, 36, 190));
        UiText line = UiBuilder.Text(UiBuilder.Element(r.Owner, "Teks", top, top, new Vector2(0f, -8f), new Vector2(744f, 80f)), "", 26f, TextAlign.Center, UiBuilder.Rgba(250, 200, 60));
        var left = new Vector2(0f, 0f);
        UiText fuel = UiBuilder.Text(UiBuilder.Element(r.Owner, "Solar", left, left, new Vector2(16f, 8f), new Vector2(200f, 34f)), "", 24f, TextAlign.Left);
        UiRect gauge = UiBuilder.Element(r.Owner, "Jarum", left, left, new Vector2(220f, 14f), new Vector2(520f, 22f));
        UiBuilder.Image(gauge, UiBuilder.Rgba(50, 58, 72, 230));
        UiImage bar = UiBuilder.Image(UiBuilder.Fill(gauge.Owner, "Isi", 3f), UiBuilder.Rgba(80, 200, 120));
        bar.Fill = ImageFill.Horizontal;
        CareerTrip t = game.AddComponent<CareerTrip>();
        t.Line = line;
        t.FuelText = fuel;
        t.FuelBar = bar;
        t.Report = CareerReport.Build(ui, game);
        return t;
    }

    /// <summary>Start step: the job is taken off the board, the run begins at the departure time, the guide points at the first stop.</summary>
    protected override void OnStart()
    {
        _book = Engine.GetShared<CareerBook>();
        _book.Log ??= Engine.Log;
        Route = _book.Job;
        _book.Job = null;
        if (Route == null)
        {
            Enabled = false;
            return;
        }
        OwnedBus owned = _book.ActiveBus;
        int i = CareerBuses.IndexOf(owned.BusId);
        // A goods line's bus is full of its cargo: nobody boards.
        int capacity = Route.IsGoods ? 0 : i >= 0 ? CareerBuses.Offer(i).Capacity : 20;
        var rng = new Random(Route.Number.GetHashCode(StringComparison.Ordinal) ^ _book.State.Day);
        _places = Engine.FindFirst<World.WorldPlaces>();
        Run = new TripRun(Route, capacity, InTown, () => (float)rng.NextDouble());
        Tank = new FuelTank(CareerBuses.Tank(owned.BusId), owned.FuelLitres, CareerBuses.LitresPer100Km(owned.BusId) * (1f + 0.2f * owned.Wear));
        _near = new string[Route.Stops.Count];
        for (int s = 0; s < _near.Length; s++) _near[s] = "dekat " + Route.Stops[s].Name;
        _startTime = Time.Elapsed;
        _game = Owner.GetComponent<GameManager>();
        PutAwayTheFreeDrivesFinish();
        _target = Engine.CreateObject("TujuanKarier");
        _guide = Engine.FindFirst<RouteGuide>();
        if (_guide != null) _guide.Destination = _target;
        AimGuide();
        _tankVerb = SetTankFromScript;
        Engine.ScriptVerbs[TankVerb] = _tankVerb;
        _tollGates = Engine.GetShared<Game.World.TollCharges>();
        _tollGates.Passed += PayToll;
    }

    // A career line ends at its last stop: the free drive's finish (the garage's destination) is not in play, on the
    // road or on the maps. The controller's start step, before this one, switched it on.
    private void PutAwayTheFreeDrivesFinish()
    {
        if (_game == null) return;
        foreach (SceneObject? f in (SceneObject?[])[_game.FinishSatu, _game.FinishDua, _game.FinishTiga, _game.FinishEmpat, _game.FinishLima, _game.FinishEnam, _game.FinishTujuh])
            f?.SetActive(false);
        foreach (MapMarkers m in Engine.FindAll<MapMarkers>(includeInactive: true))
        {
            for (int i = m.Symbols.Count - 1; i >= 0; i--)
            {
                if (m.Symbols[i].Kind != MapSymbolKind.Destination) continue;
                m.Symbols[i].Element.Owner.SetActive(false);
                m.Symbols.RemoveAt(i);
            }
        }
    }

    protected override void OnRemoved()
    {
        if (_tollGates != null) _tollGates.Passed -= PayToll;
        if (_tankVerb != null && Engine.ScriptVerbs.TryGetValue(TankVerb, out var verb) && verb == _tankVerb) Engine.ScriptVerbs.Remove(TankVerb);
    }

    /// <summary>The game clock on the timetable: minutes after midnight.</summary>
    public double Minute => Route!.DepartureMinute + (Time.Elapsed - _startTime) / 60.0;

    /// <summary>Frame step: the bus is judged and burns diesel; a halt at the next stop counts after a short dwell; the HUD follows.</summary>
    protected override void OnFrame()
    {
        if (Run == null || Route == null || Tank == null) return;
        if (_bus == null || _bus.IsRemoved)
        {
            _bus = Engine.FindWithTag(Tags.Player);
            _dynamics = _bus?.GetComponent<VehicleDynamics>();
            _body = _bus?.GetComponent<RigidBody>();
            _damage = _bus?.GetComponent<BusDamage>();
            _gauges = _bus?.GetComponent<Buses.CabGauges>();
            if (_damage != null) Run.Driving.StartFrom(_damage.TotalHits, _damage.SevereHits);
            if (_dynamics != null) _engineTorque = _dynamics.MaxEngineTorque;
        }
        if (!_booked && _bus != null && _dynamics != null)
        {
            float dt = Time.Delta;
            float speed = _dynamics.Speed;
            // Put somewhere else in one frame (back on the road, towed, a script): no drive in between to judge.
            Vector3 now = _bus.Position;
            if (_lastAt is { } was && Vector3.DistanceSquared(was, now) > MathF.Pow(MathF.Abs(speed) * dt + 5f, 2f)) Run.Driving.Moved();
            _lastAt = now;
            // Carried on the ferry, the bus is neither driven nor judged.
            if (_bus.Parent == null)
            {
                _driven += MathF.Abs(speed) * dt;
                Judge(speed, dt);
            }
            Tank.Run(speed, _dynamics.ThrottleInput, Run.LoadsAboard > 0 ? 1f : Run.Load.Capacity > 0 ? Run.Load.Aboard / (float)Run.Load.Capacity : 0f, dt);
            Fuel(speed, dt);
            if (_gauges != null) _gauges.FuelShare = Tank.Share;
            Stops(speed, dt);
            Goods();
        }
        if (Run.Deductions.Count > _marked) MarkOnMap();
        if (Run.Finished && !_booked) Book();
        if (Time.Elapsed >= _reportAt)
        {
            _reportAt = float.MaxValue;
            Report?.Show(this);
        }
        ShowHud();
    }

    private void Judge(float speed, float dt)
    {
        Vector3 at = _bus!.Position;
        float side = _body != null ? _body.AngularVelocity.Y * speed : 0f;
        string place = _near[NearestStop(at)];
        float limit = 0f;
        int road = -1;
        if (_guide?.Graph is { } roads && roads.TryNearest(at.X, at.Z, 15f, out RoadPoint p) && p.Distance <= p.Edge.HalfWidth + 1.5f && p.Edge.Kind != RoadKind.Ferry)
        {
            limit = p.Edge.SpeedKmh;
            road = RoadAt(roads, p.Edge);
        }
        Vector3 f = _bus.Forward;
        float heading = MathF.Atan2(f.X, f.Z) * GameMath.Rad2Deg;
        Run!.Driving.Sample(new DriveSample(speed, side, limit, _game?.DoorIsOpen ?? false, _damage?.TotalHits ?? 0, _damage?.SevereHits ?? 0, at.X, at.Z, place,
            road, heading, _game?.IndicatorSet ?? 0, Boarding(at)), dt);
        StopLines(at, place);
    }

    private int _marked;
    private readonly List<MapMarkers> _maps = [];

    /// <summary>A deduction's dot across, px: large on the large map, smaller on the round minimap.</summary>
    public const float LargeMapDot = 22f, MiniMapDot = 12f;

    // Each deduction gets a red dot on both maps where it happened: on the minimap it is seen passing the place
    // again, on the large map looked back at.
    private void MarkOnMap()
    {
        if (_maps.Count == 0) _maps.AddRange(Engine.FindAll<MapMarkers>(includeInactive: true));
        for (; _marked < Run!.Deductions.Count; _marked++)
        {
            Deduction d = Run.Deductions[_marked];
            Log.Info($"karier: -{d.Points} {d.What}, {d.Where}");
            foreach (MapMarkers map in _maps)
            {
                if (map.Picture == null) continue;
                float across = map.Round ? MiniMapDot : LargeMapDot;
                UiRect mark = UiBuilder.Element(map.Picture.Owner, "Potongan" + _marked.ToString(CultureInfo.InvariantCulture), UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(across, across));
                UiImage dot = UiBuilder.Image(mark, UiBuilder.Rgba(230, 60, 50));
                dot.Round = true;
                dot.TakesPointers = false;
                map.Symbols.Add(new MapSymbol(MapSymbolKind.Deduction, new Vector3(d.X, _bus?.Position.Y ?? 0f, d.Z), mark));
            }
        }
    }

    private List<Game.Traffic.WaypointMover>? _groups;

    // People of a stop set walking to the door and not yet aboard (the group goes from sight as it takes its seats).
    private bool Boarding(Vector3 at)
    {
        if (_groups == null)
        {
            _groups = [];
            foreach (Game.Traffic.WaypointMover m in Engine.FindAll<Game.Traffic.WaypointMover>(includeInactive: true)) if (m.penumpang) _groups.Add(m);
        }
        foreach (Game.Traffic.WaypointMover g in _groups)
        {
            if (!g.Enabled || g.IsRemoved || !g.Owner.ActiveInHierarchy) continue;
            if (Vector3.DistanceSquared(g.Owner.Position, at) < 40f * 40f) return true;
        }
        return false;
    }

    // The score sees a new road only where the bus goes from one edge onto another at a junction: the joints and
    // bends between the edges of one road are no turn.
    private int RoadAt(RoadGraph roads, RoadEdge edge)
    {
        if (_edge != null && edge != _edge)
        {
            int shared = edge.From == _edge.From || edge.From == _edge.To ? edge.From : edge.To == _edge.From || edge.To == _edge.To ? edge.To : -1;
            if (shared < 0 || roads.Degree(shared) >= 3) _roadNumber++;
        }
        _edge = edge;
        return _roadNumber;
    }

    private RoadEdge? _edge;
    private int _roadNumber;

    // The bus's middle crossing a closed stop line heading the line's way: it went through on red, or past a
    // crossing's lowered barriers. Only lines near the bus are looked at.
    private void StopLines(Vector3 at, string place)
    {
        Vector3 forward = _bus!.Forward;
        IReadOnlyList<TrafficStopLine> lines = Engine.GetShared<TrafficRegistry>().Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            TrafficStopLine line = lines[i];
            Vector3 rel = line.Owner.Position - at;
            if (rel.X * rel.X + rel.Z * rel.Z > 40f * 40f)
            {
                _lineAhead.Remove(line);
                continue;
            }
            Vector3 lineForward = line.Owner.Forward;
            float ahead = Vector3.Dot(rel, lineForward);
            bool across = MathF.Abs(Vector3.Dot(rel, line.Owner.Right)) < line.HalfWidth;
            bool along = Vector3.Dot(new Vector3(lineForward.X, 0f, lineForward.Z), new Vector3(forward.X, 0f, forward.Z)) > 0.7f;
            if (_lineAhead.TryGetValue(line, out float before) && before > 0f && ahead <= 0f && across && along && line.IsClosed)
            {
                Run!.Driving.RanStopLine(line.Signal is CrossingStop, at.X, at.Z, place);
                Say(line.Signal is CrossingStop ? "Menerobos perlintasan! Denda " + CareerBook.Rupiah(DrivingScore.CrossingFine) : "Menerobos lampu merah! Denda " + CareerBook.Rupiah(DrivingScore.RedLightFine));
            }
            _lineAhead[line] = ahead;
        }
    }

    private void Stops(float speed, float dt)
    {
        if (Run!.Finished) return;
        RouteStop next = Route!.Stops[Run.NextStop];
        float dx = _bus!.Position.X - next.X, dz = _bus.Position.Z - next.Z;
        float still = _body != null ? _body.Velocity.Length() : MathF.Abs(speed);
        if (dx * dx + dz * dz < StopRadius * StopRadius && still < 0.5f) _dwell += dt;
        else _dwell = 0f;
        if (_dwell < DwellSeconds) return;
        _dwell = 0f;
        (int off, int on) = Run.Arrive(Minute);
        if (off > 0) LetOff(off);
        if (Route.IsGoods && Run.NextStop == 1) Say(Route.Cargo + " dimuat: " + Route.Loads.ToString(CultureInfo.InvariantCulture) + " muatan untuk " + Route.Stops[^1].Name + ".");
        Log.Info($"karier: {next.Name} reached, {off} off, {on} on, {Punctuality.Describe(Run.LateAt(Run.NextStop - 1))}");
        AimGuide();
    }

    /// <summary>The most passengers seen walking off at one stop; the rest are taken as gone already.</summary>
    public const int MostSeenAlighting = 30;

    /// <summary>Passengers walking off at the stops, for the tests and the pictures.</summary>
    public int SeenAlighting { get; private set; }

    private Life.LifeParts? _lifeParts;
    private readonly GameRandom _walkers = new(77);

    // The door opens, those bound here step out one by one at the bus's left (the door side), walk to the pavement
    // and off along it; the door closes behind the last.
    private void LetOff(int off)
    {
        int shown = Math.Min(off, MostSeenAlighting);
        // A crowd comes out closer together: the door is open for at most ten seconds or so.
        float gap = Math.Clamp(8f / shown, 0.3f, 0.8f);
        _game?.PintuTurun(1.5f + shown * gap);
        _lifeParts ??= new Life.LifeParts();
        Vector3 forward = Vector3.Normalize(new Vector3(_bus!.Forward.X, 0f, _bus.Forward.Z));
        var left = new Vector3(forward.Z, 0f, -forward.X);
        if (Vector3.Dot(left, _bus.Right) > 0f) left = -left;
        Vector3 door = _bus.Position + forward * 3f + left * 1.6f;
        door.Y = _bus.Position.Y - 1f;
        for (int i = 0; i < shown; i++)
        {
            SceneObject person = Life.PersonModel.Build(_lifeParts, _walkers, "Turun" + i.ToString(CultureInfo.InvariantCulture), bag: _walkers.Range(0, 3) == 0);
            Owner.Scene!.Add(person);
            person.Position = door;
            person.AddComponent(new AlightingWalk { Bus = _body, Delay = 0.4f + i * gap, Away = left, Along = _walkers.Range(0, 2) == 0 ? forward : -forward, Clear = _walkers.Range(2.5f, 4f) });
            SeenAlighting++;
        }
    }

    // The guide leads to the next stop; after the last, nowhere.
    private void AimGuide()
    {
        if (_target == null || Run == null) return;
        if (Run.Finished)
        {
            if (_guide != null) _guide.Destination = null;
        }
        else
        {
            RouteStop s = Route!.Stops[Run.NextStop];
            _target.Position = new Vector3(s.X, _bus?.Position.Y ?? 0f, s.Z);
        }
        _guide?.Search();
    }

    private void Fuel(float speed, float dt)
    {
        float still = _body != null ? _body.Velocity.Length() : MathF.Abs(speed);
        if (Tank!.Empty != _dry)
        {
            _dry = Tank.Empty;
            // Dry, the engine gives nothing; filled again, it pulls as before.
            _dynamics!.MaxEngineTorque = _dry ? 0f : _engineTorque;
            if (_dry) Say("Solar habis! Bus diderek ke garasi terdekat bila berhenti.");
        }
        if (_dry)
        {
            _emptyFor = still < 0.5f ? _emptyFor + dt : 0f;
            if (_emptyFor >= TowWait) TowToDepot();
            return;
        }
        if (still >= 0.5f || Tank.Share > 0.95f)
        {
            _fuelDwell = 0f;
            return;
        }
        _fuelDwell += dt;
        if (_fuelDwell < DwellSeconds || !AtPumpOrDepot(_bus!.Position)) return;
        _fuelDwell = 0f;
        (float litres, long cost) = Tank.Fill(Affordable());
        if (litres <= 0f)
        {
            Say("Uang tidak cukup untuk solar.");
            return;
        }
        _fuelBought += cost;
        Say("Solar diisi " + litres.ToString("0", CultureInfo.InvariantCulture) + " L · " + CareerBook.Rupiah(cost));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"karier: refuelled {litres:0} L for {cost}"));
    }

    // A load taken on at a depot rides to the end of the line and is paid there by the distance it came; a load
    // put in its place earns its own way from then on, and the one it replaced is handed over where it was.
    private void Goods()
    {
        if (_game == null) return;
        if (!_loadSeen)
        {
            _loadSeen = true;
            _lastLoad = _game.Muatan;
            return;
        }
        if (_game.Muatan == _lastLoad) return;
        _lastLoad = _game.Muatan;
        if (_loadFrom is { } from) Run!.Deliver(Km(from, _bus!.Position));
        _loadFrom = _bus!.Position;
        Say("Barang dimuat: dibayar menurut jarak di akhir trayek.");
    }

    private static float Km(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z)) / 1000f;

    private bool _loadSeen;
    private SceneObject? _lastLoad;
    private Vector3? _loadFrom;

    /// <summary>Whether goods are aboard, taken on during this trip.</summary>
    public bool CarriesGoods => _loadFrom != null;

    // What the player can still spend on this trip: the money less what the trip has already run up.
    private long Affordable() => _book!.State.Money - _fuelBought - _towFees - _tolls - Run!.Driving.Fines;

    private bool AtPumpOrDepot(Vector3 at)
    {
        Engine.FindAllWithTag(Tags.PompaBensin, _pumps);
        foreach (SceneObject pump in _pumps) if (Near(pump.Position, at, PumpRadius)) return true;
        if (_places != null) foreach (SceneObject depot in _places.Depots) if (Near(depot.Position, at, DepotRadius)) return true;
        return false;
    }

    private static bool Near(Vector3 a, Vector3 b, float r) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < r * r;

    // The tow puts the bus down in the nearest depot's yard and the depot fills it (paid, as far as the money goes).
    private void TowToDepot()
    {
        _emptyFor = 0f;
        SceneObject? depot = null;
        float best = float.MaxValue;
        if (_places != null)
        {
            foreach (SceneObject d in _places.Depots)
            {
                float dist = Vector3.DistanceSquared(d.Position, _bus!.Position);
                if (dist < best) (best, depot) = (dist, d);
            }
        }
        Tows++;
        _towFees += Charges.TowFee;
        if (depot != null)
        {
            _bus!.SetParent(null);
            _bus.SetPositionAndRotation(depot.Position + Vector3.UnitY * 1.5f, depot.Rotation);
            if (_body != null)
            {
                _body.Velocity = Vector3.Zero;
                _body.AngularVelocity = Vector3.Zero;
            }
        }
        // Filled whatever the money says (on the depot's slate, the money may go below nothing): a bus run dry
        // with an empty purse must not be towed again and again.
        (_, long cost) = Tank!.Fill(long.MaxValue);
        _fuelBought += cost;
        Say("Bus diderek ke " + (depot?.Name ?? "garasi") + " · " + CareerBook.Rupiah(Charges.TowFee));
        Log.Info($"karier: towed to {depot?.Name ?? "-"}");
        AimGuide();
    }

    private Game.World.TollCharges? _tollGates;

    /// <summary>A toll gate passed: its charge goes on the trip. The gates tell it through the engine's toll charges.</summary>
    public void PayToll(long amount)
    {
        if (_booked || amount <= 0) return;
        _tolls += amount;
        Say("Tol " + CareerBook.Rupiah(amount));
    }

    private void Say(string what)
    {
        _notice = what;
        _noticeUntil = Time.Elapsed + 5f;
        _shown = (-1, 0, 0, false, -1, 0);
    }

    private void SetTankFromScript(string[] args)
    {
        if (args.Length < 1 || Tank == null) return;
        float litres = ScriptArguments.ParseFloat(args[0]);
        Tank = new FuelTank(Tank.Capacity, litres, Tank.LitresPer100Km);
    }

    private void Book()
    {
        _booked = true;
        if (_loadFrom is { } from) Run!.Deliver(Km(from, _bus?.Position ?? from));
        CareerState s = _book!.State;
        OwnedBus bus = _book.ActiveBus;
        int hits = Run!.Driving.Knocks, severe = Run.Driving.SevereKnocks;
        long repairs = Charges.Repairs(hits, severe);
        Costs = (_fuelBought, Run.Driving.Fines, repairs, _towFees, _tolls);
        Booked = Run.Report(bus.BusId, s.Day, _fuelBought + Run.Driving.Fines + repairs + _towFees + _tolls);
        float km = (float)(_driven / 1000.0);
        bus.OdometerKm += km;
        bus.FuelLitres = Tank!.Litres;
        bus.Wear = Charges.WearAfter(bus.Wear, km);
        s.Record(Booked);
        s.Day++;
        _book.Save();
        _reportAt = Time.Elapsed + ReportDelay;
    }

    /// <summary>Seconds from booking to the report, so the last passengers are seen walking off first.</summary>
    public const float ReportDelay = 6f;

    private float _reportAt = float.MaxValue;

    private void ShowHud()
    {
        // Out of the large map's way while it is open.
        if (Line?.Owner.Parent is { } hud && _game?.PanelMap is { } map && hud.ActiveSelf == map.ActiveSelf) hud.SetActive(!map.ActiveSelf);
        // The lines change once a minute, at a stop or with a notice: text is made only then, not every frame.
        bool notice = _notice.Length > 0 && Time.Elapsed < _noticeUntil;
        var shown = (Run!.NextStop, (int)Math.Floor(Minute), Run.Load.Aboard, Booked != null, Run.Score, notice ? 1 : 0);
        if (Line != null && shown != _shown)
        {
            _shown = shown;
            Line.Text = notice ? Describe() + "\n" + _notice : Describe();
        }
        int litres = (int)MathF.Ceiling(Tank!.Litres);
        if (litres == _fuelShown) return;
        _fuelShown = litres;
        if (FuelText != null) FuelText.Text = "Solar " + litres.ToString(CultureInfo.InvariantCulture) + " L";
        if (FuelBar != null)
        {
            FuelBar.FillAmount = Tank.Share;
            FuelBar.Color = Tank.Share < 0.15f ? UiBuilder.Rgba(230, 70, 60) : UiBuilder.Rgba(80, 200, 120);
        }
    }

    private string Describe()
    {
        string what = Route!.IsGoods ? "Angkutan" : "Trayek";
        if (Booked != null)
        {
            string carried = Route.IsGoods
                ? Route.Loads.ToString(CultureInfo.InvariantCulture) + " muatan " + Route.Cargo + " diantar"
                : Booked.Passengers.ToString(CultureInfo.InvariantCulture) + " penumpang";
            return $"{what} {Route.Number} selesai · nilai {Booked.Score.ToString(CultureInfo.InvariantCulture)}\n{carried} · bersih {CareerBook.Rupiah(Booked.Net)}";
        }
        RouteStop next = Route.Stops[Run!.NextStop];
        int due = Route.DueMinute(Run.NextStop);
        int late = (int)Math.Floor(Minute) - due;
        string when = late > 0 ? Punctuality.Describe(late) : "tepat waktu";
        string aboard = Route.IsGoods
            ? (Run.LoadsAboard > 0 ? Run.LoadsAboard.ToString(CultureInfo.InvariantCulture) + " muatan " + Route.Cargo : "belum dimuat")
            : Run.Load.Aboard.ToString(CultureInfo.InvariantCulture) + " penumpang";
        string towards = !Route.IsGoods ? "Halte berikutnya" : Run.LoadsAboard > 0 ? "Antar ke" : "Muat di";
        return $"{what} {Route.Number} · {towards}: {next.Name}\nTiba {Punctuality.Clock(due)} · {when} · {aboard} · nilai {Run.Score.ToString(CultureInfo.InvariantCulture)}";
    }

    private int NearestStop(Vector3 at)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < Route!.Stops.Count; i++)
        {
            float dx = Route.Stops[i].X - at.X, dz = Route.Stops[i].Z - at.Z;
            float d = dx * dx + dz * dz;
            if (d < bestD) (bestD, best) = (d, i);
        }
        return best;
    }

    private bool InTown(int stop)
    {
        RouteStop s = Route!.Stops[stop];
        IReadOnlyList<World.WorldMap.TownData> towns = _places?.Layout.Map.Towns ?? World.WorldFile.LoadDefault().Map.Towns;
        foreach (World.WorldMap.TownData t in towns)
        {
            if (t.Centre is not { Length: 2 } c) continue;
            float dx = s.X - c[0], dz = s.Z - c[1];
            if (dx * dx + dz * dz < t.Radius * t.Radius) return true;
        }
        return false;
    }
}
