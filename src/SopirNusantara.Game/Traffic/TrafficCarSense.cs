using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Traffic;

/// <summary>Why a traffic vehicle is held now.</summary>
public enum TrafficHold
{
    None,
    VehicleAhead,
    StopLine,
}

/// <summary>
/// The eyes of a traffic vehicle, carried by its template: every other frame it looks a short way ahead in its lane
/// (behind it while the vehicle rolls backward) for a vehicle going the same way (or the bus, whichever way it faces) and for a closed stop line, and holds the
/// vehicle with its driver's <c>TEMP_STOP</c> until the way is clear. A driver that overtakes pulls out of a kerb lane into
/// the free lane beside it to pass a slower vehicle that is not itself queued, and back once past it. Refers to the
/// driver of the moment and the bus; owns only what it saw last.
/// </summary>
public sealed class TrafficCarSense : Component
{
    /// <summary>Half the vehicle's length and width, metres (a trailer counts in the length).</summary>
    public float HalfLength = 2.1f;
    public float HalfWidth = 0.9f;

    /// <summary>Gap kept to the vehicle ahead at a standstill, metres.</summary>
    public float StandingGap = 2.5f;

    internal int RegistryIndex = -1;
    private SceneObject? _player;
    private RigidBody? _body;
    private BlockCollider? _playerBox;

    /// <summary>Sideways clearance, metres, beyond the vehicle's own width that the bus must keep not to hold it.</summary>
    public float BusClearance = 0.3f;

    /// <summary>Why the vehicle is held now.</summary>
    public TrafficHold Hold { get; private set; }

    /// <summary>How far ahead (metres between the two) a slower vehicle in the lane makes an overtaking driver pull out.</summary>
    public float OvertakeLook = 25f;

    /// <summary>Seconds after one lane change before the next.</summary>
    public float LaneChangePause = 3f;

    private int _homeLane = -1;
    private double _changedAt = double.NegativeInfinity;
    private RigidBody? _playerBody;

    /// <summary>Creation step: the body of its object.</summary>
    protected override void OnCreate() => _body = GetComponent<RigidBody>();

    /// <summary>Joins the scene's traffic whenever its vehicle is out of the pool.</summary>
    protected override void OnEnabled() => Engine.GetShared<TrafficRegistry>().Add(this);

    protected override void OnDisabled()
    {
        Hold = TrafficHold.None;
        _homeLane = -1;
        _changedAt = double.NegativeInfinity;
        Owner.Engine?.GetShared<TrafficRegistry>().Remove(this);
    }

    /// <summary>Start step: finds the bus.</summary>
    protected override void OnStart() => FindPlayer();

    private void FindPlayer()
    {
        _player = Engine.FindWithTag(Tags.Player);
        // The bus's body collider gives its outline; without one it is taken as 12 m by 2.5 m about its origin.
        _playerBox = _player?.GetComponentInChildren<BlockCollider>();
        _playerBody = _player?.GetComponent<RigidBody>();
    }

    /// <summary>Frame step: every other frame (vehicles take turns), look ahead and hold or release the driver.</summary>
    protected override void OnFrame()
    {
        CarAIController? driver = GetComponent<CarAIController>();
        if (driver is not { Enabled: true }) return;
        if (((Time.FrameCount + RegistryIndex) & 1) != 0) return;
        if (_player is null or { IsRemoved: true }) FindPlayer();
        Hold = Look();
        if (driver.Overtakes && ChooseLane(driver)) Hold = Look();
        driver.TEMP_STOP = Hold != TrafficHold.None;
    }

    /// <summary>What holds the vehicle now, if anything.</summary>
    public TrafficHold Look()
    {
        Vector3 pos = Owner.Position;
        Vector3 facing = Owner.Forward;
        facing.Y = 0f;
        float fl = facing.Length();
        if (fl < 1e-3f) return TrafficHold.None;
        facing /= fl;
        // Look the way the vehicle travels, as the vehicle layer tells it: one rolling back watches behind it.
        Vector3 fwd = _body != null && VehicleTravel.Of(_body) == TravelDirection.Backward ? -facing : facing;
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float speed = _body?.Velocity.Length() ?? 0f;
        // Hold a little longer than the gap that set it, so a queue does not creep and jerk.
        float reach = StandingGap + speed * 0.7f + (Hold == TrafficHold.VehicleAhead ? 1.5f : 0f);

        TrafficRegistry registry = Engine.GetShared<TrafficRegistry>();
        IReadOnlyList<TrafficStopLine> lines = registry.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Stops(pos, fwd, HalfLength, speed)) return TrafficHold.StopLine;
        }

        // Mid lane change the lane is the one being moved into.
        float shift = LaneShift(pos, right);
        if (NearestAhead(pos, fwd, right, facing, shift, reach, out _) != null) return TrafficHold.VehicleAhead;

        if (_player != null && _player.ActiveInHierarchy && BusAhead(pos, fwd, right, shift, out float nearest) && nearest - HalfLength <= reach)
        {
            return TrafficHold.VehicleAhead;
        }
        return TrafficHold.None;
    }

    /// <summary>
    /// Whether any of the bus's outline lies ahead inside this vehicle's path (its width and the clearance), and
    /// how far ahead its nearest part there is: a bus standing at an angle, or half in the lane, holds the vehicle
    /// by its corner, not by its centre line.
    /// </summary>
    private bool BusAhead(Vector3 pos, Vector3 fwd, Vector3 right, float shift, out float nearest)
    {
        nearest = 0f;
        SceneObject frame = _playerBox?.Owner ?? _player!;
        Vector3 centre = _playerBox != null ? frame.TransformPoint(_playerBox.Center) : frame.Position;
        if (MathF.Abs(centre.Y - pos.Y) > 4f) return false;
        Vector2 half = _playerBox != null ? new Vector2(_playerBox.Size.X, _playerBox.Size.Z) * 0.5f : new Vector2(1.25f, 6f);
        Vector3 bf = frame.Forward, br = frame.Right;
        // The outline in this vehicle's frame: (ahead, sideways).
        Vector3 d = centre - pos;
        var c = new Vector2(Vector3.Dot(d, fwd), Vector3.Dot(d, right) - shift);
        var ax = new Vector2(Vector3.Dot(bf, fwd), Vector3.Dot(bf, right)) * half.Y;
        var ay = new Vector2(Vector3.Dot(br, fwd), Vector3.Dot(br, right)) * half.X;
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> next = stackalloc Vector2[8];
        poly[0] = c + ax + ay;
        poly[1] = c + ax - ay;
        poly[2] = c - ax - ay;
        poly[3] = c - ax + ay;
        int n = 4;
        float band = HalfWidth + BusClearance;
        n = Clip(poly, n, next, band, 1f);
        n = Clip(next, n, poly, band, -1f);
        if (n == 0) return false;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            min = MathF.Min(min, poly[i].X);
            max = MathF.Max(max, poly[i].X);
        }
        // Only what lies ahead of this vehicle's middle: a bus beside or behind is not in the way.
        if (max <= 0f) return false;
        nearest = MathF.Max(min, 0f);
        return true;
    }

    // The nearest traffic vehicle going this vehicle's way in its lane (across offset by shift) within maxGap ahead.
    private TrafficCarSense? NearestAhead(Vector3 pos, Vector3 fwd, Vector3 right, Vector3 facing, float shift, float maxGap, out float gap)
    {
        IReadOnlyList<TrafficCarSense> cars = Engine.GetShared<TrafficRegistry>().Cars;
        TrafficCarSense? found = null;
        gap = float.MaxValue;
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficCarSense other = cars[i];
            if (other == this) continue;
            Vector3 d = other.Owner.Position - pos;
            float ahead = Vector3.Dot(d, fwd);
            if (ahead <= 0f || MathF.Abs(d.Y) > 4f) continue;
            float g = ahead - HalfLength - other.HalfLength;
            if (g > maxGap || g >= gap) continue;
            if (MathF.Abs(Vector3.Dot(d, right) - shift) > HalfWidth + other.HalfWidth * 0.6f) continue;
            Vector3 of = other.Owner.Forward;
            if (of.X * facing.X + of.Z * facing.Z < 0.3f) continue; // oncoming or crossing: not in our lane
            found = other;
            gap = g;
        }
        return found;
    }

    // Sideways from this vehicle to the middle of the lane it drives in: 0 but while it moves across into another.
    private float LaneShift(Vector3 pos, Vector3 right) =>
        GetComponent<CarAIController>() is { ChangingLane: true } && GetComponent<MovePath>() is { } path ? Vector3.Dot(path.finishPos - pos, right) : 0f;

    /// <summary>
    /// For a driver that overtakes: out of a kerb lane into the inner lane beside it when a slower vehicle ahead that is
    /// not queued holds it up and the inner lane is free round it; back into the kerb lane once that is free. True on a change.
    /// </summary>
    private bool ChooseLane(CarAIController driver)
    {
        if (driver.ChangingLane || Time.ElapsedExact - _changedAt < LaneChangePause) return false;
        if (GetComponent<MovePath>() is not { walkPath: { numberOfWays: >= 4 } lanes } path) return false;
        Vector3 pos = Owner.Position;
        Vector3 fwd = Owner.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f) return false;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        float speed = _body?.Velocity.Length() ?? 0f;
        int w = path.w;
        if (w >= lanes.numberOfWays - 2)
        {
            if (!SlowerAhead(pos, fwd, right, driver.START_SPEED)) return false;
            if (!LaneClear(path, lanes, w - 2, pos, fwd, right, 12f + speed, OvertakeLook)) return false;
            if (!driver.ChangeLane(w - 2, 15f + speed)) return false;
            _homeLane = w;
        }
        else
        {
            if (_homeLane < 0 || !LaneClear(path, lanes, _homeLane, pos, fwd, right, 10f, 15f + speed)) return false;
            if (!driver.ChangeLane(_homeLane, 15f + speed)) return false;
            _homeLane = -1;
        }
        _changedAt = Time.ElapsedExact;
        return true;
    }

    // A vehicle ahead in the lane, within the overtaking look, going slower than cruise on its own accord.
    private bool SlowerAhead(Vector3 pos, Vector3 fwd, Vector3 right, float cruise)
    {
        TrafficCarSense? other = NearestAhead(pos, fwd, right, fwd, 0f, OvertakeLook, out float gap);
        if (other != null)
        {
            float v = other._body?.Velocity.Length() ?? 0f;
            return other.Hold == TrafficHold.None && v < cruise - 1.5f;
        }
        if (_player == null || !_player.ActiveInHierarchy || !BusAhead(pos, fwd, right, 0f, out float nearest) || nearest - HalfLength > OvertakeLook) return false;
        return (_playerBody?.Velocity.Length() ?? 0f) < cruise - 1.5f;
    }

    // Nothing in that lane of the path from behind metres back to ahead metres on, beside this vehicle.
    private bool LaneClear(MovePath path, WalkPath lanes, int lane, Vector3 pos, Vector3 fwd, Vector3 right, float behind, float ahead)
    {
        int t = Math.Clamp(path.targetPoint, 0, lanes.getPointsTotal(0) - 1);
        Vector3 centre = pos + (lanes.getNextPoint(lane, t) - lanes.getNextPoint(path.w, t));
        IReadOnlyList<TrafficCarSense> cars = Engine.GetShared<TrafficRegistry>().Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficCarSense other = cars[i];
            if (other != this && Blocks(other.Owner.Position, other.HalfLength, other.HalfWidth)) return false;
        }
        if (_player == null || !_player.ActiveInHierarchy) return true;
        Vector2 half = _playerBox != null ? new Vector2(_playerBox.Size.X, _playerBox.Size.Z) * 0.5f : new Vector2(1.25f, 6f);
        Vector3 at = _playerBox != null ? _playerBox.Owner.TransformPoint(_playerBox.Center) : _player.Position;
        return !Blocks(at, half.Y, half.X);

        bool Blocks(Vector3 at, float halfLength, float halfWidth)
        {
            Vector3 d = at - centre;
            if (MathF.Abs(d.Y) > 4f) return false;
            float along = Vector3.Dot(d, fwd), across = Vector3.Dot(d, right);
            return MathF.Abs(across) < HalfWidth + halfWidth + 0.6f && along > -(behind + HalfLength + halfLength) && along < ahead + HalfLength + halfLength;
        }
    }

    // Keeps the part of a convex outline with side * y <= limit (one edge of the path); returns the new count.
    private static int Clip(ReadOnlySpan<Vector2> src, int n, Span<Vector2> dst, float limit, float side)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = src[i], b = src[(i + 1) % n];
            float da = side * a.Y - limit, db = side * b.Y - limit;
            if (da <= 0f) dst[m++] = a;
            if ((da < 0f && db > 0f) || (da > 0f && db < 0f)) dst[m++] = Vector2.Lerp(a, b, da / (da - db));
        }
        return m;
    }
}
