using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Tests.Buses;

public class WheelVisualsTests
{
    [Theory]
    // steer, spin (degrees): straight and still, each alone, both, past a half and a whole turn, backwards
    [InlineData(0f, 0f)]
    [InlineData(35f, 0f)]
    [InlineData(0f, 90f)]
    [InlineData(-28f, 211f)]
    [InlineData(12.5f, 359.9f)]
    [InlineData(40f, -725f)]
    public void A_drawn_wheel_is_steered_then_spun_about_its_axle(float steer, float spin)
    {
        Quaternion q = WheelVisuals.SteerAndSpin(steer, spin);
        Quaternion steered = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * GameMath.Deg2Rad);
        Quaternion want = steered * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin * GameMath.Deg2Rad);
        Assert.Equal(1f, q.Length(), 1e-5f);
        Assert.True(MathF.Abs(Quaternion.Dot(q, want)) > 1f - 1e-6f, $"{q} is not {want}");
        // The axle stays level and turned by the steering, whatever the spin.
        Vector3 axle = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(0f, axle.Y, 1e-5f);
        Assert.Equal(Vector3.Transform(Vector3.UnitX, steered).X, axle.X, 1e-5f);
    }
}
