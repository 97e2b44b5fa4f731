using System.Numerics;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.Gameplay;

/// <summary>
/// What a player's eyes and hands do on the test loop: look some metres down the road and say how far to turn
/// (−1 full left .. +1 full right) and whether to press the accelerator to hold a cruising speed.
/// </summary>
internal sealed class RoadFollower(float cruiseKmh = 45f, float lookAhead = 18f)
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
        Vector3 target = TrackLayout.Sample(_s + lookAhead).Position;
        Vector3 to = target - p;
        to.Y = 0f;
        Vector3 fwd = bus.Forward with { Y = 0f };
        float angle = GameMath.SignedAngle(fwd, to, Vector3.UnitY);
        float steer = GameMath.Clamp(angle / 25f, -1f, 1f);
        float kmh = speed * 3.6f;
        float pedal = kmh < cruiseKmh - 3f ? 1f : kmh > cruiseKmh + 3f ? -0.3f : 0.35f;
        return (steer, pedal);
    }
}
