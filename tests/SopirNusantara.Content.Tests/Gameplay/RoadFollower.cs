using System.Numerics;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Tests.Gameplay;

/// <summary>
/// What a player's eyes and hands do on the test loop: look some metres down the left lane (traffic keeps left) and
/// say how far to turn (−1 full left .. +1 full right) and whether to press the accelerator to hold a cruising speed,
/// or the brake (−1) for a vehicle close ahead in the lane or a level crossing ahead with its warning lamps on.
/// </summary>
internal sealed class RoadFollower(float cruiseKmh = 45f, float lookAhead = 18f, float? laneOffset = null)
{
    private readonly float _laneOffset = laneOffset ?? TrackLayout.LaneOffset;

    private float _s;

    /// <summary>Distance along the loop of the point nearest the bus, searched forward from the last one.</summary>
    public float Along => _s;

    public (float Steer, float Pedal) Decide(SceneObject bus, float speed)
    {
        Vector3 p = bus.Position;
        float best = float.MaxValue, bestS = _s;
        for (float s = _s - 5f; s < _s + 40f; s += 0.5f)
        {
            float d = Vector3.DistanceSquared(TrackLayout.Sample(s).Position with { Y = 0f }, p with { Y = 0f });
            if (d < best) { best = d; bestS = s; }
        }
        _s = MathF.Max(_s, bestS);
        (Vector3 centre, Vector3 heading) = TrackLayout.Sample(_s + lookAhead);
        Vector3 target = centre - TrackLayout.RightOf(heading) * _laneOffset;
        Vector3 to = target - p;
        to.Y = 0f;
        Vector3 fwd = bus.Forward with { Y = 0f };
        float angle = GameMath.SignedAngle(fwd, to, Vector3.UnitY);
        float steer = GameMath.Clamp(angle / 25f, -1f, 1f);
        float kmh = speed * 3.6f;
        (bool nearCrossing, bool crossingClosed) = CrossingAhead(bus, fwd, speed);
        // Over a level crossing at a pace the bus can still stop from when its lamps light.
        float cruise = nearCrossing ? MathF.Min(cruiseKmh, CrossingKmh) : cruiseKmh;
        float pedal = kmh < cruise - 3f ? 1f : kmh > cruise + 3f ? -0.3f : 0.35f;
        if (TrafficAhead(bus, fwd, 10f + speed * 1.5f) || crossingClosed) pedal = -1f;
        return (steer, pedal);
    }

    // Front of the longest bus from its centre; deceleration any bus manages on the brake; how far past a crossing's
    // stop line a bus may still come to rest clear of the train.
    private const float FrontReach = 7f, SureBraking = 2.5f, Overrun = 3f, CrossingKmh = 35f, CrossingLookout = 60f;

    /// <summary>
    /// Whether a level crossing lies a little way ahead, and whether it is closed with the bus still able to stop short
    /// of it: then it waits at the stop line while the lamps are on. Caught too close to stop when they light, a driver
    /// goes on over, well ahead of the train.
    /// </summary>
    private static (bool Near, bool Closed) CrossingAhead(SceneObject bus, Vector3 fwd, float speed)
    {
        if (bus.Engine == null || GameMath.IsZero(fwd)) return (false, false);
        bool near = false;
        fwd = Vector3.Normalize(fwd);
        foreach (TrafficStopLine line in bus.Engine.GetShared<TrafficRegistry>().Lines)
        {
            if (line.Signal is not CrossingStop) continue;
            Vector3 lineFwd = line.Owner.Forward with { Y = 0f };
            if (Vector3.Dot(lineFwd, fwd) < 0.7f) continue;
            Vector3 rel = line.Owner.Position - bus.Position;
            if (MathF.Abs(Vector3.Dot(rel, line.Owner.Right)) > line.HalfWidth) continue;
            float ahead = Vector3.Dot(rel, Vector3.Normalize(lineFwd)) - FrontReach;
            if (ahead < -Overrun || ahead > CrossingLookout) continue;
            near = true;
            if (!line.IsClosed || ahead + Overrun < speed * speed / (2f * SureBraking)) continue;
            if (ahead < 10f + speed * 2.5f) return (true, true);
        }
        return (near, false);
    }

    private static bool TrafficAhead(SceneObject bus, Vector3 fwd, float reach)
    {
        if (bus.Engine == null || GameMath.IsZero(fwd)) return false;
        fwd = Vector3.Normalize(fwd);
        var right = new Vector3(fwd.Z, 0f, -fwd.X);
        foreach (TrafficCarSense car in bus.Engine.GetShared<TrafficRegistry>().Cars)
        {
            Vector3 d = car.Owner.Position - bus.Position;
            float ahead = Vector3.Dot(d, fwd);
            if (ahead > 0f && ahead - 6f - car.HalfLength < reach && MathF.Abs(Vector3.Dot(d, right)) < 2.2f) return true;
        }
        return false;
    }
}
