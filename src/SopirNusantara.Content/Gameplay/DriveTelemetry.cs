using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// Adds the script action "telemetry", which writes one log line a script can steer by: where the bus is and which
/// way it faces, the nearest road and lane and how far the bus is off that lane's centre, the distance left on the
/// route and the next turn, and the bus's speed, simulated gear and engine speed. Refers to the bus, the roads and
/// the route guide; owns nothing.
/// </summary>
public sealed class DriveTelemetry : Component
{
    /// <summary>The lanes (every world has them), for the offset where there is no road network; null: no offset.</summary>
    public IRoadFinder? Roads;

    /// <summary>The road network, where the world has one: the road's name and the lane's number come from it.</summary>
    public RoadGraph? Graph;

    /// <summary>Creation step: the script action is this scene's.</summary>
    protected override void OnCreate() => Engine.ScriptVerbs["telemetry"] = _ => Write();

    /// <summary>Removal: the action goes with the scene.</summary>
    protected override void OnRemoved() => Engine.ScriptVerbs.Remove("telemetry");

    /// <summary>The fields of the line, in the order written.</summary>
    public readonly record struct Reading(Vector3 Position, float Heading, string Road, int Lane, float Offset, float RouteLeft, TurnKind NextTurn,
        float NextTurnMetres, float Kmh, int Gear, float Rpm, float Throttle);

    public void Write()
    {
        if (Read() is not { } r)
        {
            Log.Warning("telemetry: there is no bus to report on");
            return;
        }
        string lane = r.Lane == 0 ? "-" : r.Lane.ToString(CultureInfo.InvariantCulture);
        string route = float.IsNaN(r.RouteLeft) ? "-" : r.RouteLeft.ToString("F0", CultureInfo.InvariantCulture);
        string turn = r.NextTurn == TurnKind.None ? "-" : string.Create(CultureInfo.InvariantCulture, $"{r.NextTurn.ToString().ToLowerInvariant()}@{r.NextTurnMetres:F0}");
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"telemetry t={Time.Elapsed:F1} x={r.Position.X:F2} y={r.Position.Y:F2} z={r.Position.Z:F2} heading={r.Heading:F1} road={r.Road} lane={lane} offset={r.Offset:+0.00;-0.00;0.00} route={route} next={turn} kmh={r.Kmh:F1} gear={r.Gear} rpm={r.Rpm:F0} throttle={r.Throttle:F2}"));
    }

    /// <summary>
    /// What the line reports, or null without a bus. Heading: degrees, 0 along +Z, 90 along +X (as "place" takes
    /// it). Lane: counted from the left kerb of the bus's own side of the road (traffic keeps left), negative on the
    /// oncoming side, 0 when unknown. Offset: metres right (+) or left (−) of the nearest lane's centre. Route: metres
    /// left, NaN without a route.
    /// </summary>
    public Reading? Read()
    {
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        VehicleDynamics? dyn = bus?.GetComponent<VehicleDynamics>();
        if (bus == null || dyn == null) return null;
        Vector3 at = bus.Position;
        Vector3 forward = bus.Forward;
        float heading = MathF.Atan2(forward.X, forward.Z) * GameMath.Rad2Deg;
        if (heading < 0f) heading += 360f;

        float offset = 0f;
        if (Roads != null && Roads.TryFindNearestLane(at, out Vector3 lanePoint, out Vector3 laneDirection))
        {
            offset = Vector3.Dot(at - lanePoint, RightOf(laneDirection));
        }
        string road = "-";
        int lane = 0;
        if (Graph != null && Graph.TryNearest(at.X, at.Z, 60f, out RoadPoint p))
        {
            road = p.Edge.Id;
            (lane, offset) = LaneOf(p, at, forward);
        }

        RouteGuide? guide = Engine.FindFirst<RouteGuide>();
        bool routed = guide is { Route: not null };
        float speed = Engine.FindFirst<Speedometer>() is { } meter ? meter.Speed : dyn.Speed;
        return new Reading(at, heading, road, lane, offset, routed ? guide!.RemainingMetres : float.NaN, routed ? guide!.NextTurn : TurnKind.None,
            routed ? guide!.NextTurnMetres : 0f, speed * 3.6f, dyn.IsReversing ? -1 : dyn.Gear, dyn.EngineRpm, dyn.ThrottleInput);
    }

    // Lanes of each direction lie left of the way they run, the first from the kerb.
    // The lane the bus is in and how far right of its centre.
    private static (int Lane, float Offset) LaneOf(RoadPoint p, Vector3 at, Vector3 forward)
    {
        Vector3 way = Vector3.Dot(forward, p.Direction) >= 0f ? p.Direction : -p.Direction;
        Vector3 left = -RightOf(way);
        float across = Vector3.Dot(at - p.Point, left);
        if (p.Edge.Lanes == 1) return (1, -across);
        int each = Math.Max(1, p.Edge.Lanes / 2);
        float width = MathF.Max(0.1f, p.Edge.LaneWidth);
        int fromCentre = Math.Min((int)MathF.Floor(MathF.Abs(across) / width), each - 1);
        float centre = MathF.CopySign((fromCentre + 0.5f) * width, across);
        return (across >= 0f ? each - fromCentre : -(each - fromCentre), centre - across);
    }

    private static Vector3 RightOf(Vector3 d) => Vector3.Normalize(new Vector3(d.Z, 0f, -d.X));
}
