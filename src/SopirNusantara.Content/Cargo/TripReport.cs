using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Cargo;

/// <summary>
/// The trip report beside the finish panel: counts the distance driven, the time and goods loaded while the drive
/// goes on, takes the hard knocks and their places from the bus's damage and counts the passengers who boarded
/// when the finish comes, and shows it all with the fare. Refers to the gameplay controller, the bus, its damage
/// and its panel; owns only its counters.
/// </summary>
public sealed class TripReport : Component
{
    public GameManager? Game;
    public SceneObject? Panel;

    /// <summary>Value texts, in the order of <see cref="TripReportPanel.Labels"/>.</summary>
    public UiText[] Values = [];

    /// <summary>The finish panel's line that gives the drive's rating, or none.</summary>
    public UiText? Rating;

    private VehicleDynamics? _dynamics;
    private BusDamage? _damage;
    private SceneObject? _lastLoad;
    private readonly List<WaypointMover> _groups = [];
    private float _distance;
    private float _seconds;
    private int _loads;
    private bool _shown;

    public TripSummary Summary { get; private set; }

    /// <summary>Start step: the bus's physics for distance and knocks, and every passenger group of the world.</summary>
    protected override void OnStart()
    {
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        _dynamics = bus?.GetComponent<VehicleDynamics>();
        _damage = bus?.GetComponent<BusDamage>();
        foreach (WaypointMover m in Engine.FindAll<WaypointMover>(includeInactive: true)) if (m.penumpang) _groups.Add(m);
        _lastLoad = Game?.Muatan;
    }

    /// <summary>Frame step: counts until the finish panel shows, then fills in and shows the report once.</summary>
    protected override void OnFrame()
    {
        if (_shown || Game == null) return;
        if (Game.PanelFinish is { ActiveSelf: true })
        {
            Show();
            return;
        }
        // Driven distance only: on the ferry the bus is carried.
        if (_dynamics != null && _dynamics.Owner.Parent == null) _distance += MathF.Abs(_dynamics.Speed) * Time.FrameDelta;
        _seconds += Time.FrameDelta;
        // Each load taken off the bus means new goods came aboard.
        if (Game.Muatan != _lastLoad)
        {
            _lastLoad = Game.Muatan;
            _loads++;
        }
    }

    private void Show()
    {
        _shown = true;
        int stops = 0, passengers = 0;
        foreach (WaypointMover g in _groups)
        {
            // A group set walking that has gone from sight has taken its seats.
            if (g.Enabled && !g.IsRemoved && !g.Owner.ActiveSelf)
            {
                stops++;
                passengers += People(g.Owner);
            }
        }
        int impacts = _damage?.TotalHits ?? 0;
        Summary = new TripSummary(passengers, stops, _loads, _distance, _seconds, impacts);
        // The knocks with where they landed: "2 (depan 1, kiri 1)".
        string knocks = impacts > 0 ? $"{impacts} ({_damage!.Describe()})" : "0";
        string[] values =
        [
            Summary.Passengers + " orang", Summary.Stops.ToString(), Summary.Goods + " muatan", TripSummary.Km(Summary.DistanceMetres),
            TripSummary.Clock(Summary.Seconds), $"{Summary.AverageKmh:0} km/j", knocks, TripSummary.Rupiah(Summary.Fare),
        ];
        for (int i = 0; i < Values.Length && i < values.Length; i++) Values[i].Text = values[i];
        if (Rating != null) Rating.Text = Summary.Rating;
        Panel?.SetActive(true);
    }

    // The group's leader and everyone walking behind it.
    private static int People(SceneObject o)
    {
        int n = o.GetComponent<CharacterWalk>() != null || o.GetComponent<Life.AnimatorEcho>() != null ? 1 : 0;
        for (int i = 0; i < o.ChildCount; i++) n += People(o.GetChild(i));
        return n;
    }
}
