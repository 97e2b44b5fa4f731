/*
 * Checks how the ground under each wheel and its slip become the volume and pitch of one looping
 * skid sound. Two tests freeze the bus, write ground and slip directly onto the wheels and let the
 * smoothing run; the last accelerates a real bus and locks its wheels. Wheel contributions are
 * summed before smoothing, and the limit is applied only to the resulting sound.
 */
using System.Globalization;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Tests.Driving;

/// <summary>The skid sound from the wheels' ground and slip, dictated on a frozen bus and driven for real.</summary>
public class VehicleManagerTyreTests
{
    /// <summary>
    /// Only the first character is the ground, so "-2" is a wheel in the air with a slip of 2, not
    /// a negative slip. The invariant culture keeps "4.5" readable on machines with a decimal
    /// comma.
    /// </summary>
    private static void SetWheels(BusWorld bus, string wheels)
    {
        // One entry a wheel: ground (H hard, S soft, - in the air) and slip in m/s, in the rig's wheel order.
        string[] parts = wheels.Split(' ');
        for (int i = 0; i < parts.Length; i++)
        {
            RoadWheel w = bus.Dynamics.Wheels[i];
            w.GroundMaterial = parts[i][0] switch
            {
                'H' => SurfaceMaterial.Default,
                'S' => BusWorld.Soft,
                _ => null,
            };
            w.CombinedSlip = float.Parse(parts[i][1..], CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Slip counts from 2 m/s and is full at 7, so 4.5 adds 0.5 and 9 adds no more than 7. The sum,
    /// limited to 1, scales the volume up to 0.75 and lowers the pitch from 0.9 to 0.8: "H3 H3"
    /// adds 0.2 twice, giving 0.3 and 0.86.
    /// </summary>
    [Theory]
    [InlineData("H7 H7 H7 H7", 0.8f, 0.75f)]
    [InlineData("H9 H9 H9 H9", 0.8f, 0.75f)]
    [InlineData("S9 S9 S9 S9", 0.9f, 0f)]
    [InlineData("H4.5 S7 -2 S2", 0.85f, 0.375f)]
    [InlineData("-7 S7 H2 H3", 0.8f, 0.75f)]
    [InlineData("H3 H3 S9 S9", 0.86f, 0.3f)]
    [InlineData("H1 H2 -1.5 H0", 0.9f, 0f)]
    public void Skid_sums_the_wheels_on_hard_ground_or_in_the_air_and_ignores_soft_ground(string wheels, float pitch, float volume)
    {
        var bus = new BusWorld();
        bus.Freeze();
        SetWheels(bus, wheels);
        bus.Seconds(1f);
        // Holds for the silent rows too: the loop keeps running at volume 0.
        Assert.True(bus.SkidSound.IsPlaying);
        Assert.True(bus.SkidSound.Loop);
        Assert.Equal(pitch, bus.SkidSound.Pitch, 0.0005f);
        Assert.Equal(volume, bus.SkidSound.Volume, 0.0005f);
    }

    [Fact]
    public void On_soft_ground_a_full_skid_fades_out_at_the_smoothing_rate()
    {
        var bus = new BusWorld();
        bus.Freeze();
        SetWheels(bus, "H7 H7 H7 H7");
        bus.Seconds(1f);
        SetWheels(bus, "S7 S7 S7 S7");
        // The amount goes 4 → 1.333 → 0.444 → 0.148 at 40 per second: the sound stays at its limit for one frame.
        float[] volumes = [0.75f, 0.3333f, 0.1111f];
        foreach (float v in volumes)
        {
            bus.Frames(1);
            Assert.Equal(v, bus.SkidSound.Volume, 0.0005f);
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Locking_the_wheels_at_speed_skids_on_asphalt_and_stays_silent_on_grass(bool soft, bool skids)
    {
        var bus = new BusWorld(ground: soft ? BusWorld.Soft : null);
        // The throttle is set again at each check until the bus passes 14 m/s; the run fails if
        // that takes over 30 s.
        Assert.True(bus.World.Host.RunUntil(() =>
        {
            bus.Dynamics.ThrottleInput = 1f;
            return bus.Dynamics.Speed > 14f;
        }, 30f));
        bus.Dynamics.ThrottleInput = 0f;
        bus.Dynamics.BrakeInput = 1f;
        bus.Dynamics.HandbrakeInput = 1f;
        float loudest = 0f;
        for (int i = 0; i < 60; i++)
        {
            bus.Frames(1);
            // The skid rises and falls within the second, so the peak is kept rather than the last
            // value.
            loudest = MathF.Max(loudest, bus.SkidSound.Volume);
        }
        if (skids) Assert.True(loudest > 0.5f, $"loudest skid {loudest}");
        else Assert.Equal(0f, loudest);
    }
}
