using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.World;

/// <summary>
/// Guides the bus to its destination: the shortest road route from the bus to the finish, found again when the bus
/// strays from it; each frame how far the bus is along it, the distance left and the next turn (left, right or the
/// ferry) with the metres to it. Refers to the road network, the bus and the destination; owns only its route.
/// </summary>
public sealed class RouteGuide : Component
{
    /// <summary>The bus counts as off the route beyond this many metres from its line.</summary>
    public float OffRouteMetres = 20f;

    /// <summary>A change of heading at a junction above this many degrees is a turn worth telling.</summary>
    public float TurnDegrees = 30f;

    /// <summary>
    /// The wait before searching again after a search that left the bus off its route (far from any road), so a bus
    /// in a field does not walk the graph every frame. A bus that leaves a good route is served at once.
    /// </summary>
    public float RetrySeconds = 1f;

    /// <summary>The road network the route runs on.</summary>
    public RoadGraph? Graph;

    /// <summary>The destination's finish.</summary>
    public SceneObject? Destination;

    private SceneObject? target;
    private RoadRoute? _route;
    private float[] _along = [];
    private readonly List<(float Along, TurnKind Kind)> _turns = [];
    private int _segment;
    private float _nextSearch;
    private float _startAlong;

    /// <summary>The route now guided along; none without a destination or a way to it.</summary>
    public RoadRoute? Route => _route;

    /// <summary>Counts the searches that gave a new route (drawings of the route redraw when it changes).</summary>
    public int RouteVersion { get; private set; }

    /// <summary>Metres left along the route from the bus's place on it.</summary>
    public float RemainingMetres { get; private set; }

    /// <summary>How far the bus is along the route, metres.</summary>
    public float AlongMetres { get; private set; }

    /// <summary>How far the bus is from the route's line, metres.</summary>
    public float OffMetres { get; private set; }

    public TurnKind NextTurn { get; private set; }

    /// <summary>Metres along the route to the next turn (or to the finish, when arriving).</summary>
    public float NextTurnMetres { get; private set; }

    /// <summary>Start step: the bus by its tag, and a first route.</summary>
    protected override void OnStart()
    {
        target = Engine.FindWithTag(Tags.Player);
        Search();
    }

    /// <summary>Frame step: follows the bus along the route, and searches again when it has left it.</summary>
    protected override void OnFrame()
    {
        target ??= Engine.FindWithTag(Tags.Player);
        if (target == null) return;
        if (_route == null)
        {
            if (Time.Elapsed >= _nextSearch) Search();
            return;
        }
        Track(target.Position);
        if (OffMetres > OffRouteMetres && Time.Elapsed >= _nextSearch) Search();
        if (_route != null) CheckFacing(target.Forward);
    }

    // A bus facing against the route (after a wrong turn, or put back on the road the other way) is told to turn
    // round before anything else.
    private void CheckFacing(Vector3 forward)
    {
        if (RemainingMetres < 5f) return;
        Vector3 way = RoadEdge.Flat(PointAt(AlongMetres + 5f) - PointAt(AlongMetres));
        Vector3 ahead = RoadEdge.Flat(forward);
        if (way.LengthSquared() < 1e-6f || ahead.LengthSquared() < 1e-6f) return;
        if (Vector3.Dot(Vector3.Normalize(way), Vector3.Normalize(ahead)) > -0.5f) return;
        NextTurn = TurnKind.UTurn;
        NextTurnMetres = 0f;
    }

    /// <summary>Finds the route again from where the bus is now.</summary>
    public void Search()
    {
        _nextSearch = 0f;
        RoadRoute? r = Graph == null || Destination == null || target == null ? null : Graph.FindRoute(target.Position, Destination.Position);
        SetRoute(r);
        if (r != null) Track(target!.Position);
        if (r == null || OffMetres > OffRouteMetres) _nextSearch = Time.Elapsed + RetrySeconds;
    }

    private void SetRoute(RoadRoute? r)
    {
        _route = r;
        RouteVersion++;
        _segment = 0;
        _turns.Clear();
        if (r == null)
        {
            NextTurn = TurnKind.None;
            RemainingMetres = NextTurnMetres = AlongMetres = OffMetres = 0f;
            return;
        }
        IReadOnlyList<Vector3> p = r.Points;
        _along = new float[p.Count];
        for (int i = 1; i < p.Count; i++) _along[i] = _along[i - 1] + RoadEdge.Flat(p[i] - p[i - 1]).Length();
        _startAlong = Graph!.TryNearest(p[0].X, p[0].Z, 5f, out RoadPoint s) && s.Edge == r.Edges[0] ? s.Along : float.NaN;
        FindTurns(r);
    }

    // The turns are told at the junctions between the route's edges: the heading 15 m before against 15 m after.
    private void FindTurns(RoadRoute r)
    {
        IReadOnlyList<RoadEdge> edges = r.Edges;
        for (int i = 0; i + 1 < edges.Count; i++)
        {
            RoadEdge a = edges[i], b = edges[i + 1];
            int node = a.From == b.From || a.From == b.To ? a.From : a.To;
            float at = AlongOfPoint(Graph!.NodePosition(node));
            if (b.Kind == RoadKind.Ferry && a.Kind != RoadKind.Ferry)
            {
                _turns.Add((at, TurnKind.Ferry));
                continue;
            }
            Vector3 into = RoadEdge.Flat(PointAt(at) - PointAt(at - 15f));
            Vector3 outOf = RoadEdge.Flat(PointAt(at + 15f) - PointAt(at));
            if (into.LengthSquared() < 1e-4f || outOf.LengthSquared() < 1e-4f) continue;
            into = Vector3.Normalize(into);
            outOf = Vector3.Normalize(outOf);
            float cross = into.Z * outOf.X - into.X * outOf.Z; // > 0: the way bends to the right
            float angle = MathF.Atan2(cross, Vector3.Dot(into, outOf)) * GameMath.Rad2Deg;
            if (MathF.Abs(angle) >= TurnDegrees) _turns.Add((at, angle > 0f ? TurnKind.Right : TurnKind.Left));
        }
    }

    private float AlongOfPoint(Vector3 q)
    {
        IReadOnlyList<Vector3> p = _route!.Points;
        float best = float.MaxValue, along = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            float d = RoadEdge.Flat(p[i] - q).LengthSquared();
            if (d < best)
            {
                best = d;
                along = _along[i];
            }
        }
        return along;
    }

    /// <summary>The route's point at a distance along it (clamped to its ends).</summary>
    public Vector3 PointAt(float along)
    {
        IReadOnlyList<Vector3> p = _route!.Points;
        if (p.Count == 1 || along <= 0f) return p[0];
        for (int i = 1; i < p.Count; i++)
        {
            if (_along[i] < along) continue;
            float span = _along[i] - _along[i - 1];
            return span < 1e-6f ? p[i] : Vector3.Lerp(p[i - 1], p[i], (along - _along[i - 1]) / span);
        }
        return p[^1];
    }

    // Projects the bus onto the route near where it was last (a few segments back, any way ahead), so a route
    // that passes the same place twice does not make it jump.
    private void Track(Vector3 bus)
    {
        IReadOnlyList<Vector3> p = _route!.Points;
        float best = float.MaxValue, bestAlong = 0f;
        int bestSeg = _segment;
        int first = Math.Max(0, _segment - 4);
        for (int s = first; s < p.Count - 1; s++)
        {
            Vector3 a = RoadEdge.Flat(p[s]), b = RoadEdge.Flat(p[s + 1]), q = RoadEdge.Flat(bus);
            Vector3 ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-9f ? Math.Clamp(Vector3.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(q, a + ab * t);
            if (d >= best) continue;
            best = d;
            bestSeg = s;
            bestAlong = _along[s] + (_along[s + 1] - _along[s]) * t;
        }
        if (p.Count == 1)
        {
            best = RoadEdge.Flat(bus - p[0]).LengthSquared();
            bestAlong = 0f;
        }
        _segment = bestSeg;
        AlongMetres = bestAlong;
        OffMetres = MathF.Sqrt(best);
        RemainingMetres = MathF.Max(0f, _along[^1] - bestAlong);
        float back = 0f;
        // Gone the wrong way along the road the route starts on: still the same route, only longer by the way back
        // (and turning round comes first), so a bus driving away from it does not search again every few metres.
        if (OffMetres > OffRouteMetres && bestAlong < 0.01f && !float.IsNaN(_startAlong) &&
            Graph!.TryNearest(bus.X, bus.Z, OffMetres, out RoadPoint on) && on.Edge == _route.Edges[0] && on.Distance <= on.Edge.HalfWidth + 3f)
        {
            OffMetres = on.Distance;
            back = MathF.Abs(on.Along - _startAlong);
            RemainingMetres += back;
        }
        NextTurn = TurnKind.Arrive;
        NextTurnMetres = RemainingMetres;
        for (int i = 0; i < _turns.Count; i++)
        {
            if (_turns[i].Along < bestAlong) continue;
            NextTurn = _turns[i].Kind;
            NextTurnMetres = _turns[i].Along - bestAlong + back;
            break;
        }
    }
}
