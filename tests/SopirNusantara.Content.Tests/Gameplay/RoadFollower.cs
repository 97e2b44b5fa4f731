using System.Numerics;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Tests.Gameplay;

/// <summary>
/// What a player's eyes and hands do on the test loop: look some metres down the left lane (traffic keeps left) and
/// say how far to turn (−1 full left .. +1 full right) and whether to press the accelerator to hold a cruising speed,
/// or the brake (−1) for a vehicle close ahead in the lane or a level crossing closed ahead.
/// </summary>
internal sealed class RoadFollower(float cruiseKmh = 45f, float lookAhead = 18f, float laneOffset = TestWorldTraffic.LaneSpacing / 2f)
{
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
        Vector3 target = centre - TrackLayout.RightOf(heading) * laneOffset;
        Vector3 to = target - p;
        to.Y = 0f;
        Vector3 fwd = bus.Forward with { Y = 0f };
        float angle = GameMath.SignedAngle(fwd, to, Vector3.UnitY);
        float steer = GameMath.Clamp(angle / 25f, -1f, 1f);
        float kmh = speed * 3.6f;
        float pedal = kmh < cruiseKmh - 3f ? 1f : kmh > cruiseKmh + 3f ? -0.3f : 0.35f;
        if (TrafficAhead(bus, fwd, 10f + speed * 1.5f) || CrossingClosedAhead(bus, fwd)) pedal = -1f;
        return (steer, pedal);
    }

    private SceneObject? _crossingLamps;

    /// <summary>The level crossing's lamps flash and the bus is on the road short of the rails, heading for them.</summary>
    private bool CrossingClosedAhead(SceneObject bus, Vector3 fwd)
    {
        if (bus.Engine?.ActiveScene == null) return false;
        _crossingLamps ??= bus.Engine.ActiveScene.Roots.FirstOrDefault(r => r.Name == "RelLautLampu")?.Find("Perlintasan/LampuPeringatan");
        if (_crossingLamps is not { ActiveSelf: true } || MathF.Abs(bus.Position.X) > TrackLayout.RoadWidth) return false;
        float toRail = (TestWorldCrossings.RailZ - bus.Position.Z) * MathF.Sign(fwd.Z);
        return toRail is > 12f and < 40f;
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
