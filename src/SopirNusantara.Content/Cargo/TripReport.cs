using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Cargo;

/// <summary>
/// The trip report beside the finish panel: counts the distance driven, the time, hard knocks and goods loaded
/// while the drive goes on, counts the passengers who boarded when the finish comes, and shows it all with the
/// fare. Refers to the gameplay controller, the bus and its panel; owns only its counters.
/// </summary>
public sealed class TripReport : Component
{
    public GameManager? Game;
    public SceneObject? Panel;

    /// <summary>Value texts, in the order of <see cref="TripReportPanel.Labels"/>.</summary>
    public UiText[] Values = [];

    /// <summary>Impacts slower than this (m/s) are bumps, not knocks.</summary>
    public float HardImpactSpeed = 2f;

    private VehicleDynamics? _dynamics;
    private SceneObject? _lastLoad;
    private readonly List<WaypointMover> _groups = [];
    private Action? _onImpact;
    private float _distance;
    private float _seconds;
    private int _impacts;
    private int _loads;
    private bool _shown;

    public TripSummary Summary { get; private set; }

    /// <summary>Start step: the bus's physics for distance and knocks, and every passenger group of the world.</summary>
    protected override void OnStart()
    {
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        _dynamics = bus?.GetComponent<VehicleDynamics>();
        if (_dynamics != null)
        {
            _onImpact = OnImpact;
            _dynamics.Impact += _onImpact;
        }
        foreach (WaypointMover m in Engine.FindAll<WaypointMover>(includeInactive: true)) if (m.penumpang) _groups.Add(m);
        _lastLoad = Game?.Muatan;
    }

    protected override void OnRemoved()
    {
        if (_dynamics != null && _onImpact != null) _dynamics.Impact -= _onImpact;
    }

    private void OnImpact()
    {
        VehicleImpact hit = _dynamics!.LastImpact;
        if (hit.IsHard && hit.Velocity.Length() >= HardImpactSpeed && !_shown) _impacts++;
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
        Summary = new TripSummary(passengers, stops, _loads, _distance, _seconds, _impacts);
        string[] values =
        [
            Summary.Passengers + " orang", Summary.Stops.ToString(), Summary.Goods + " muatan", TripSummary.Km(Summary.DistanceMetres),
            TripSummary.Clock(Summary.Seconds), $"{Summary.AverageKmh:0} km/j", Summary.HardImpacts.ToString(), TripSummary.Rupiah(Summary.Fare),
        ];
        for (int i = 0; i < Values.Length && i < values.Length; i++) Values[i].Text = values[i];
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
