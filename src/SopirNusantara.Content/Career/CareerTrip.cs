using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Career;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Career;

/// <summary>
/// A career drive: leads the bus stop to stop along the line taken from the job board, shows the next stop, its
/// time due and early or late in the HUD, and books the trip (money, history, save) at the last stop. The clock
/// starts at the line's departure when the drive begins. Refers to the bus by its tag and to its HUD line; owns
/// the run. Without a job taken it is not added, so a free drive is as it always was.
/// </summary>
public sealed class CareerTrip : Component
{
    /// <summary>How near the stop's mark the bus must halt, and for how long, to count as stopped there.</summary>
    public const float StopRadius = 18f, DwellSeconds = 2f;

    public UiText? Line;
    public CareerRoute? Route;
    public TripRun? Run;

    private CareerBook? _book;
    private float _startTime, _dwell;
    private bool _booked;
    private (int, int, int, bool) _shown = (-1, 0, 0, false);

    public TripRecord? Booked { get; private set; }

    /// <summary>Adds the trip and its HUD line when a job was taken; returns null on a free drive.</summary>
    public static CareerTrip? AddTo(Gameplay.GamePlayUi ui, SceneObject game)
    {
        CareerBook book = game.Engine!.GetShared<CareerBook>();
        if (book.Job == null) return null;
        var top = new Vector2(0.5f, 1f);
        UiRect r = UiBuilder.Element(ui.Canvas, "KarierHud", top, top, new Vector2(0f, -215f), new Vector2(760f, 96f));
        UiBuilder.Image(r, UiBuilder.Rgba(14, 22, 36, 190));
        UiText line = UiBuilder.Text(UiBuilder.Fill(r.Owner, "Teks", 8f), "", 26f, TextAlign.Center, UiBuilder.Rgba(250, 200, 60));
        CareerTrip t = game.AddComponent<CareerTrip>();
        t.Line = line;
        return t;
    }

    /// <summary>Start step: the job is taken off the board and the run begins at the departure time.</summary>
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
        int i = CareerBuses.IndexOf(_book.ActiveBus.BusId);
        int capacity = i >= 0 ? CareerBuses.Offer(i).Capacity : 20;
        var rng = new Random(Route.Number.GetHashCode(StringComparison.Ordinal) ^ _book.State.Day);
        Run = new TripRun(Route, capacity, InTown, () => (float)rng.NextDouble());
        _startTime = Time.Elapsed;
    }

    /// <summary>The game clock on the timetable: minutes after midnight.</summary>
    public double Minute => Route!.DepartureMinute + (Time.Elapsed - _startTime) / 60.0;

    /// <summary>Frame step: a halt at the next stop counts after a short dwell; the HUD line follows.</summary>
    protected override void OnFrame()
    {
        if (Run == null || Route == null) return;
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (!Run.Finished && bus != null)
        {
            RouteStop next = Route.Stops[Run.NextStop];
            float dx = bus.Position.X - next.X, dz = bus.Position.Z - next.Z;
            float speed = bus.GetComponent<RigidBody>() is { } rb ? rb.Velocity.Length() : 0f;
            if (dx * dx + dz * dz < StopRadius * StopRadius && speed < 0.5f) _dwell += Time.Delta;
            else _dwell = 0f;
            if (_dwell >= DwellSeconds)
            {
                _dwell = 0f;
                (int off, int on) = Run.Arrive(Minute);
                Log.Info($"karier: {next.Name} reached, {off} off, {on} on, {Punctuality.Describe(Run.LateAt(Run.NextStop - 1))}");
            }
        }
        if (Run.Finished && !_booked) Book();
        // The line changes once a minute or at a stop: text is made only then, not every frame.
        var shown = (Run.NextStop, (int)Math.Floor(Minute), Run.Load.Aboard, Booked != null);
        if (Line != null && shown != _shown)
        {
            _shown = shown;
            Line.Text = Describe();
        }
    }

    private void Book()
    {
        _booked = true;
        CareerState s = _book!.State;
        // The tank is filled back at the depot after the line: the diesel burnt is the trip's cost.
        (_, long fuel) = CareerBuses.Fuel(_book.ActiveBus.BusId, Route!.LengthKm);
        Booked = Run!.Report(_book.ActiveBus.BusId, s.Day, fuel);
        _book.ActiveBus.OdometerKm += Route.LengthKm;
        s.Record(Booked);
        s.Day++;
        _book.Save();
    }

    private string Describe()
    {
        if (Booked != null)
            return $"Trayek {Route!.Number} selesai · nilai {Booked.Score.ToString(CultureInfo.InvariantCulture)}\n{Booked.Passengers.ToString(CultureInfo.InvariantCulture)} penumpang · pendapatan {CareerBook.Rupiah(Booked.Income)} · solar {CareerBook.Rupiah(Booked.Costs)}";
        RouteStop next = Route!.Stops[Run!.NextStop];
        int due = Route.DueMinute(Run.NextStop);
        int late = (int)Math.Floor(Minute) - due;
        string when = late > 0 ? Punctuality.Describe(late) : "tepat waktu";
        return $"Trayek {Route.Number} · Halte berikutnya: {next.Name}\nTiba {Punctuality.Clock(due)} · {when} · {Run.Load.Aboard.ToString(CultureInfo.InvariantCulture)} penumpang";
    }

    private bool InTown(int stop)
    {
        RouteStop s = Route!.Stops[stop];
        foreach (World.WorldMap.TownData t in World.WorldFile.LoadDefault().Map.Towns)
        {
            if (t.Centre is not { Length: 2 } c) continue;
            float dx = s.X - c[0], dz = s.Z - c[1];
            if (dx * dx + dz * dz < t.Radius * t.Radius) return true;
        }
        return false;
    }
}
