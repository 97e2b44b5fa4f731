/*
 * Checks that GameMath.SmoothDamp eases a value to its target without overshoot, sideways drift or
 * excess speed, and that a step of zero time is harmless. The velocity is passed by reference and
 * carries the motion from one step to the next, so callers must keep it between calls.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Core;

public class SmoothDampTests
{
    [Theory]
    [InlineData(0.3f, float.PositiveInfinity)]
    [InlineData(1f, float.PositiveInfinity)]
    [InlineData(0.5f, 4f)]
    public void A_vector_eases_along_the_straight_line_never_passes_the_target_and_keeps_its_speed_limit(float smoothTime, float maxSpeed)
    {
        Vector3 start = new(10f, -4f, 2f), target = new(-2f, 6f, 8f), p = start, v = Vector3.Zero;
        Vector3 line = Vector3.Normalize(target - start);
        float lastDistance = Vector3.Distance(start, target);
        // 600 steps of 1/60 s make 10 s.
        for (int i = 0; i < 600; i++)
        {
            Vector3 before = p;
            p = GameMath.SmoothDamp(p, target, ref v, smoothTime, 1f / 60f, maxSpeed);
            float distance = Vector3.Distance(p, target);
            Assert.True(distance <= lastDistance + 1e-5f, $"step {i} moved away from the target");
            // On the line from start to target: no axis runs ahead of the others.
            Vector3 off = p - start - Vector3.Dot(p - start, line) * line;
            Assert.True(off.Length() < 1e-3f, $"step {i} left the line by {off.Length()}");
            // Distance per step times 60 is the speed. It may exceed the limit by 5 percent, and
            // with an infinite limit this check always holds.
            Assert.True(Vector3.Distance(before, p) * 60f <= maxSpeed * 1.05f + 1e-3f, $"step {i} too fast");
            lastDistance = distance;
        }
        Assert.True(lastDistance < 0.01f, $"still {lastDistance} away after 10 s");
    }

    [Fact]
    public void A_paused_step_changes_nothing_and_never_makes_the_velocity_nan()
    {
        float v = 0f;
        // Already at the target with no time passing, a velocity computed as distance over time
        // would be 0 / 0, or NaN, and would spoil later steps.
        Assert.Equal(3f, GameMath.SmoothDamp(3f, 3f, ref v, 0.5f, 0f));
        Assert.Equal(0f, v);
        Vector3 vv = new(1f, 0f, 0f);
        Assert.Equal(Vector3.One, GameMath.SmoothDamp(Vector3.One, Vector3.Zero, ref vv, 0.5f, 0f));
        // The velocity must outlast the pause so that the motion can resume.
        Assert.Equal(new Vector3(1f, 0f, 0f), vv);
    }
}
