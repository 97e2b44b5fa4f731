/*
 * Tests how the speed of the driven wheels becomes a gear, an engine speed and the pitch and
 * volume of the engine sound. Most tests freeze a BusWorld, dictate the wheel speed with
 * SpinDrivenWheels, run frames at 60 a second and read the VehicleManager and its audio source.
 * The manager smooths the wheel speed first, picks the gear from the smoothed value and then eases
 * the engine speed towards that gear's target, so a test must run long enough for both stages. One
 * test drives the bus freely instead, to compare the note with the gearbox of the vehicle physics.
 */
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Tests.Driving;

/// <summary>The simulated gearbox and the engine sound, with the wheels' speed dictated on a frozen bus.</summary>
public class VehicleManagerEngineTests
{
    /// <summary>
    /// The targets rise by 16 engine rpm for one wheel rpm, taken without its sign. From standstill
    /// they start at 600, so 100 gives 600 + 1600 = 2200. At 5000 the next gear takes over and
    /// starts again at 2500: gear 3 begins at 431.25, so 500 gives 2500 + 68.75 × 16 = 3600. In
    /// gear 5 there is nothing to shift to, and 1000 would give 6600, which the clamp cuts to 6000.
    /// </summary>
    [Theory]
    // Smoothed wheel speed (rpm), gear, engine target (rpm) after the clamp to 10..6000.
    [InlineData(0.5f, 0, 608f)]
    [InlineData(-0.5f, 0, 608f)]
    [InlineData(100f, 1, 2200f)]
    [InlineData(274f, 1, 4984f)]
    [InlineData(275f, 2, 2500f)]
    [InlineData(500f, 3, 3600f)]
    [InlineData(800f, 5, 3400f)]
    [InlineData(900f, 5, 5000f)]
    [InlineData(1000f, 5, 6000f)]
    [InlineData(-100f, -1, 2200f)]
    public void Wheel_speed_gives_the_gear_and_the_engine_speed_it_settles_at(float wheelRpm, int gear, float engineRpm)
    {
        var bus = new BusWorld();
        bus.Freeze();
        bus.SpinDrivenWheels(wheelRpm);
        // Time for the smoothed speed to climb at 400 rpm a second, then five seconds for the
        // engine speed to settle: 7.5 s for 1000 rpm.
        bus.Seconds(MathF.Abs(wheelRpm) / 400f + 5f);
        Assert.Equal(gear, bus.Manager.simulatedGear);
        Assert.Equal(engineRpm, bus.Manager.simulatedEngineRpm, 0.5f);
    }

    [Fact]
    public void The_smoothed_wheel_speed_climbs_at_400_rpm_a_second_through_the_upshift_points()
    {
        var bus = new BusWorld();
        bus.Freeze();
        bus.SpinDrivenWheels(1000f);
        var shifts = new List<(int Frame, int Gear)>();
        int last = bus.Manager.simulatedGear;
        // The climb to 1000 rpm takes 150 frames, so 180 leave room to catch a shift too many.
        for (int frame = 1; frame <= 180; frame++)
        {
            bus.Frames(1);
            // Storing the new gear in last while adding it records a change once, on the frame it
            // happens. The first point shows the rounding: 275 / 6.67 = 41.25, so frame 42 is the
            // first at or above it.
            if (bus.Manager.simulatedGear != last) shifts.Add((frame, last = bus.Manager.simulatedGear));
        }
        // 6.67 rpm a frame: gear 1 at once, then 275, 431.25, 587.5 and 743.75 rpm.
        Assert.Equal([(1, 1), (42, 2), (65, 3), (89, 4), (112, 5)], shifts);
    }

    [Fact]
    public void An_upshift_settles_the_engine_at_rate_5_and_a_downshift_at_rate_6_until_the_next_change()
    {
        var bus = new BusWorld();
        bus.Freeze();
        bus.SpinDrivenWheels(274f);
        bus.Seconds(6f);
        float e0 = bus.Manager.simulatedEngineRpm;
        Assert.Equal(4984f, e0, 0.5f);

        // A step of 2 rpm is less than the 6.67 the smoothing allows in a frame, so the shift
        // comes on the very next frame.
        bus.SpinDrivenWheels(276f);
        bus.Frames(1);
        Assert.Equal(2, bus.Manager.simulatedGear);
        // In second gear the target is 2500 + 16 = 2516. One frame closes 5/60 of the gap, from
        // 4984 to about 4778.
        float e1 = e0 + (2516f - e0) * 5f / 60f;
        Assert.Equal(e1, bus.Manager.simulatedEngineRpm, 0.05f);
        // A second frame without a shift shows that the rate stays in force after the frame of the
        // change.
        bus.Frames(1);
        float e2 = e1 + (2516f - e1) * 5f / 60f;
        Assert.Equal(e2, bus.Manager.simulatedEngineRpm, 0.05f);

        bus.SpinDrivenWheels(274f);
        bus.Frames(1);
        Assert.Equal(1, bus.Manager.simulatedGear);
        // Back in first gear the target is 4984 again, and 6/60 of the gap is closed in a frame:
        // about 4590 to 4629.
        float e3 = e2 + (4984f - e2) * 6f / 60f;
        Assert.Equal(e3, bus.Manager.simulatedEngineRpm, 0.05f);
        bus.Frames(1);
        float e4 = e3 + (4984f - e3) * 6f / 60f;
        Assert.Equal(e4, bus.Manager.simulatedEngineRpm, 0.05f);
    }

    [Theory]
    // Reversing at 100 wheel rpm (engine 2200): backward throttle lowers the pitch yet raises the volume as forward throttle does.
    [InlineData(0f, 0.6204f, 0.4593f)]
    [InlineData(1f, 0.7361f, 0.8778f)]
    [InlineData(-1f, 0.5046f, 0.8407f)]
    public void Pitch_follows_engine_speed_plus_throttle_boost_and_volume_adds_the_throttle_either_way(float throttle, float pitch, float volume)
    {
        var bus = new BusWorld();
        // The sound's own simulated engine sets the note.
        bus.World.Engine.Settings.SetInt(PlayerSettings.EngineSoundFromGearbox.Key, 0);
        bus.Freeze();
        bus.Dynamics.ThrottleInput = throttle;
        bus.SpinDrivenWheels(-100f);
        bus.Seconds(6f);
        Assert.Equal(-1, bus.Manager.simulatedGear);
        Assert.True(bus.EngineSound.IsPlaying);
        Assert.True(bus.EngineSound.Loop);
        Assert.Equal(pitch, bus.EngineSound.Pitch, 0.001f);
        Assert.Equal(volume, bus.EngineSound.Volume, 0.001f);
    }

    /// <summary>By default the note follows the gearbox's engine speed, the one the tachometer shows, through every shift.</summary>
    [Fact]
    public void The_engine_note_follows_the_gearbox_through_its_shifts()
    {
        var bus = new BusWorld();
        Game.Driving.Engine e = bus.Manager.engine;
        VehicleDynamics d = bus.Dynamics;
        int gear = d.Gear, checkedFrames = 0;
        float sinceShift = 0f, worst = 0f;
        for (int frame = 0; frame < 60 * 20; frame++)
        {
            d.ThrottleInput = 1f;
            bus.Frames(1);
            // Seconds since the last gear change, set back to zero on the frame of a shift.
            sinceShift = d.Gear == gear ? sinceShift + 1f / 60f : 0f;
            gear = d.Gear;
            // Between shifts, once the note has caught up with the engine and the throttle's lift.
            if (sinceShift < 0.8f || frame < 120) continue;
            // The throttle's boost as a share of the sound's own rpm range, so that it can be
            // added to the gearbox's share of its range. The sum is clamped, so the note never
            // passes maxPitch.
            float lift = e.throttleRpmBoost / (e.maxRpm - e.idleRpm);
            float want = GameMath.Lerp(e.idlePitch, e.maxPitch, GameMath.Clamp01(GameMath.InverseLerp(d.IdleRpm, d.MaxRpm, d.EngineRpm) + lift));
            worst = MathF.Max(worst, MathF.Abs(bus.EngineSound.Pitch - want));
            checkedFrames++;
        }
        Assert.True(d.Gear >= 3, $"the box should have shifted up: gear {d.Gear}");
        // With no frame checked, worst would stay 0 and the range check would pass without proving
        // anything.
        Assert.True(checkedFrames > 300);
        // The note trails a fast-climbing first gear a little.
        Assert.InRange(worst, 0f, 0.04f);
    }

    [Fact]
    public void Without_driven_wheels_or_while_disabled_the_engine_is_silent_and_the_gear_keeps_its_last_value()
    {
        var bus = new BusWorld();
        bus.Freeze();
        bus.SpinDrivenWheels(500f);
        bus.Seconds(3f);
        Assert.True(bus.EngineSound.IsPlaying);

        foreach (RoadWheel w in bus.Dynamics.Wheels) w.IsDriven = false;
        // Half a second for the sound to stop. The gear stays at 3, the one for 500 rpm, because
        // it is not worked out again without a driven wheel.
        bus.Frames(30);
        Assert.False(bus.EngineSound.IsPlaying);
        Assert.Equal(3, bus.Manager.simulatedGear);

        // Makes the wheels behind the bus's origin the driven ones, so that the sound can start
        // again before the manager is disabled.
        foreach (RoadWheel w in bus.Dynamics.Wheels) w.IsDriven = w.LocalPosition.Z < 0f;
        bus.Frames(2);
        Assert.True(bus.EngineSound.IsPlaying);
        bus.Manager.Enabled = false;
        bus.Frames(30);
        Assert.False(bus.EngineSound.IsPlaying);
    }

    [Fact]
    public void Each_enable_restarts_the_wheel_speed_smoothing_from_zero()
    {
        var bus = new BusWorld();
        bus.Freeze();
        bus.SpinDrivenWheels(500f);
        bus.Seconds(3f);
        Assert.Equal(3, bus.Manager.simulatedGear);
        // The wheels still turn at 500 rpm, so a smoothed speed that outlived the switch would
        // give gear 3 on the next frame.
        bus.Manager.Enabled = false;
        bus.Manager.Enabled = true;
        bus.Frames(1);
        // One frame of climbing from 0: 6.67 rpm, first gear.
        Assert.Equal(1, bus.Manager.simulatedGear);
    }
}
