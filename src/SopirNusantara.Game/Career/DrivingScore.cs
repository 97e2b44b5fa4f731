namespace SopirNusantara.Game.Career;

/// <summary>
/// The deductions of a trip's driving, judged frame by frame: braking and cornering hard enough for passengers to
/// feel, keeping above the posted limit, knocks, a door open on the move, pulling away from people still boarding, and running a red light or a closed
/// crossing (told from outside, where the bus's front crosses a stop line), turning from one road onto another
/// without the indicator. Each is one deduction per episode: a
/// driver who brakes hard once loses points once, not every frame of it. The serious ones draw a fine.
/// </summary>
public sealed class DrivingScore
{
    /// <summary>Decelerating harder than this (m/s²) throws standing passengers forward.</summary>
    public const float HarshBraking = 3.5f;

    /// <summary>Sideways acceleration above this (m/s²) throws them across the aisle.</summary>
    public const float HarshCornering = 3.5f;

    /// <summary>Speeding counts beyond the limit plus this margin (km/h), held this long (s).</summary>
    public const float SpeedMarginKmh = 5f, SpeedingSeconds = 3f;

    /// <summary>From this far over the limit (km/h) speeding draws a fine.</summary>
    public const float FinedOverKmh = 20f;

    /// <summary>Above this speed (m/s, about 5 km/h) an open door counts as open on the move.</summary>
    public const float DoorMovingSpeed = 1.4f;

    /// <summary>A change of heading of at least this much (degrees) from one road onto another is a turn.</summary>
    public const float TurnDegrees = 45f;

    /// <summary>The indicator counts for a turn when it was set within this long before the bus left its road (s), or during the turn.</summary>
    public const float IndicateBefore = 8f;

    public const int IndicatorPoints = 3, BoardingPoints = 5;
    public const int BrakingPoints = 3, CorneringPoints = 3, SpeedingPoints = 5, KnockPoints = 5, SevereKnockPoints = 10, DoorPoints = 5, RedLightPoints = 10, CrossingPoints = 15;
    public const long SpeedingFine = 250_000, RedLightFine = 500_000, CrossingFine = 750_000;

    // An episode ends after this long back within bounds, so a shaky reading at the edge does not count twice.
    private const float Rearm = 1.5f;

    // Deceleration is taken over a short window: one frame's velocity is too noisy on a bumpy road.
    private const float Window = 0.2f;

    private readonly List<Deduction> _deductions = [];

    // Headings a quarter second apart over the last 16 s, to see how the bus came into a junction.
    private const float HeadingStep = 0.25f;
    private readonly float[] _headings = new float[64];
    private int _headingCount;
    private float _clock, _nextHeading;
    private int _road = -1;
    private float _turnUntil = float.NaN, _turnFrom, _leftRoadAt;
    private readonly float[] _indicatedAt = [float.NegativeInfinity, float.NegativeInfinity];
    private DriveSample _turnAt;
    private float _windowTime, _windowStartSpeed = float.NaN;
    private float _brakeCalm = Rearm, _cornerCalm = Rearm, _speedCalm = Rearm, _doorCalm = Rearm;
    private bool _braking, _cornering, _speeding, _door, _speedFined;
    private int _speedingIndex;
    private float _overFor, _worstOver;
    private int _hits, _severe;
    private DriveSample _speedingAt;

    public IReadOnlyList<Deduction> Deductions => _deductions;

    /// <summary>The trip's hard knocks, and the severe ones among them (the workshop bills them).</summary>
    public int Knocks { get; private set; }

    public int SevereKnocks { get; private set; }

    /// <summary>What the deductions cost in fines, rupiah.</summary>
    public long Fines { get; private set; }

    public int Points
    {
        get
        {
            int p = 0;
            foreach (Deduction d in _deductions) p += d.Points;
            return p;
        }
    }

    /// <summary>A deduction from outside the driving (a stop missed on the timetable).</summary>
    public void Add(Deduction d)
    {
        _deductions.Add(d);
        Fines += d.Fine;
    }

    /// <summary>
    /// The bus was put somewhere else (back on the road, a tow, a script): the way it came is not a turn, nor its
    /// speed before a change of speed.
    /// </summary>
    public void Moved()
    {
        _road = -1;
        _turnUntil = float.NaN;
        _headingCount = 0;
        _windowStartSpeed = float.NaN;
        _windowTime = 0f;
    }

    /// <summary>The knocks counted before the trip began are not the trip's.</summary>
    public void StartFrom(int hits, int severeHits) => (_hits, _severe) = (hits, severeHits);

    /// <summary>One frame of driving, dt seconds long.</summary>
    public void Sample(in DriveSample s, float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(s.Speed)) return;
        Braking(s, dt);
        Cornering(s, dt);
        Speeding(s, dt);
        Door(s, dt);
        Boarding(s, dt);
        CountKnocks(s);
        Turns(s, dt);
    }

    // From one road onto another: the heading two seconds before leaving the first against the heading over the
    // next few seconds tells a turn from going straight on; a turn wants its indicator. The nearest road may change
    // more than once inside one junction: those changes belong to the same turn.
    private void Turns(in DriveSample s, float dt)
    {
        _clock += dt;
        if (s.Indicator != 0) _indicatedAt[s.Indicator < 0 ? 0 : 1] = _clock;
        if (_clock >= _nextHeading)
        {
            _nextHeading = _clock + HeadingStep;
            _headings[_headingCount++ % _headings.Length] = s.Heading;
        }
        if (s.Road >= 0 && _road >= 0 && s.Road != _road && float.IsNaN(_turnUntil) && _headingCount > 0)
        {
            int back = Math.Min(_headingCount, (int)(2f / HeadingStep));
            _turnFrom = _headings[((_headingCount - back) % _headings.Length + _headings.Length) % _headings.Length];
            _turnUntil = _clock + TurnSeconds;
            _leftRoadAt = _clock;
            _turnAt = s;
        }
        if (s.Road >= 0) _road = s.Road;
        if (float.IsNaN(_turnUntil)) return;
        float turned = Wrap(s.Heading - _turnFrom);
        if (MathF.Abs(turned) < TurnDegrees)
        {
            if (_clock >= _turnUntil) _turnUntil = float.NaN;
            return;
        }
        _turnUntil = float.NaN;
        // Clockwise seen from above is a right turn.
        float lastSet = _indicatedAt[turned > 0f ? 1 : 0];
        if (lastSet >= _leftRoadAt - IndicateBefore) return;
        Add(new Deduction(turned > 0f ? "Belok kanan tanpa lampu sein" : "Belok kiri tanpa lampu sein", _turnAt.Place, _turnAt.X, _turnAt.Z, IndicatorPoints, 0));
    }

    // How long after leaving a road a turn may take to show in the heading.
    private const float TurnSeconds = 8f;

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>The bus's front crossed a stop line that was closed: a red light, or a crossing with its lamps on.</summary>
    public void RanStopLine(bool crossing, float x, float z, string place) =>
        Add(crossing
            ? new Deduction("Menerobos perlintasan kereta tertutup", place, x, z, CrossingPoints, CrossingFine)
            : new Deduction("Menerobos lampu merah", place, x, z, RedLightPoints, RedLightFine));

    private void Braking(in DriveSample s, float dt)
    {
        if (float.IsNaN(_windowStartSpeed)) _windowStartSpeed = s.Speed;
        _windowTime += dt;
        if (_windowTime < Window) return;
        // Slowing while going forward or while backing: the speed's size falls.
        float decel = (MathF.Abs(_windowStartSpeed) - MathF.Abs(s.Speed)) / _windowTime;
        _windowTime = 0f;
        _windowStartSpeed = s.Speed;
        if (decel > HarshBraking)
        {
            _brakeCalm = 0f;
            if (!_braking) Add(new Deduction("Pengereman mendadak", s.Place, s.X, s.Z, BrakingPoints, 0));
            _braking = true;
        }
        else Calm(ref _brakeCalm, ref _braking, Window);
    }

    private void Cornering(in DriveSample s, float dt)
    {
        if (MathF.Abs(s.SideAcceleration) > HarshCornering)
        {
            _cornerCalm = 0f;
            if (!_cornering) Add(new Deduction("Menikung terlalu keras", s.Place, s.X, s.Z, CorneringPoints, 0));
            _cornering = true;
        }
        else Calm(ref _cornerCalm, ref _cornering, dt);
    }

    private void Speeding(in DriveSample s, float dt)
    {
        float over = s.LimitKmh > 0f ? MathF.Abs(s.Speed) * 3.6f - s.LimitKmh : 0f;
        if (over > SpeedMarginKmh)
        {
            _speedCalm = 0f;
            if (_overFor == 0f) _speedingAt = s;
            _overFor += dt;
            _worstOver = MathF.Max(_worstOver, over);
            if (!_speeding && _overFor >= SpeedingSeconds)
            {
                _speeding = true;
                _speedingIndex = _deductions.Count;
                Add(new Deduction(SpeedingText(_speedingAt.LimitKmh), _speedingAt.Place, _speedingAt.X, _speedingAt.Z, SpeedingPoints, 0));
            }
            if (_speeding && !_speedFined && _worstOver >= FinedOverKmh)
            {
                // The fine goes on the episode's own deduction, once, as soon as it went far enough over.
                _speedFined = true;
                _deductions[_speedingIndex] = _deductions[_speedingIndex] with { Fine = SpeedingFine };
                Fines += SpeedingFine;
            }
            return;
        }
        _speedCalm += dt;
        if (_speedCalm < Rearm) return;
        _speeding = false;
        _overFor = 0f;
        _worstOver = 0f;
        _speedFined = false;
    }

    private static string SpeedingText(float limit) => "Melebihi batas " + ((int)limit).ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/j";

    private void Door(in DriveSample s, float dt)
    {
        if (s.DoorOpen && MathF.Abs(s.Speed) > DoorMovingSpeed)
        {
            _doorCalm = 0f;
            if (!_door) Add(new Deduction("Pintu terbuka saat berjalan", s.Place, s.X, s.Z, DoorPoints, 0));
            _door = true;
        }
        else Calm(ref _doorCalm, ref _door, dt);
    }

    private void Boarding(in DriveSample s, float dt)
    {
        if (s.Boarding && MathF.Abs(s.Speed) > DoorMovingSpeed)
        {
            _boardingCalm = 0f;
            if (!_leftBoarding) Add(new Deduction("Berangkat saat penumpang naik", s.Place, s.X, s.Z, BoardingPoints, 0));
            _leftBoarding = true;
        }
        else Calm(ref _boardingCalm, ref _leftBoarding, dt);
    }

    private float _boardingCalm = Rearm;
    private bool _leftBoarding;

    private void CountKnocks(in DriveSample s)
    {
        int severe = s.SevereHits - _severe, all = s.Hits - _hits;
        for (int i = 0; i < all; i++)
        {
            bool hard = i < severe;
            Add(new Deduction(hard ? "Tabrakan keras" : "Benturan", s.Place, s.X, s.Z, hard ? SevereKnockPoints : KnockPoints, 0));
        }
        if (all <= 0 && severe <= 0) return;
        Knocks += Math.Max(0, all);
        SevereKnocks += Math.Max(0, severe);
        (_hits, _severe) = (s.Hits, s.SevereHits);
    }

    private static void Calm(ref float calm, ref bool inEpisode, float dt)
    {
        calm += dt;
        if (calm >= Rearm) inEpisode = false;
    }
}
