/*
 * Tests how the player's input becomes the throttle, brake, handbrake and steering of the bus. A
 * test builds a DrivingScene with a stored steering mode, sets axes, keys or the accelerometer,
 * runs frames of 20 ms and reads the inputs of the bus. The pedal axis is split by the speed of
 * the bus, and the steering comes from the on-screen wheel or the horizontal axis, depending on
 * the mode. The wheel-or-axis choice is read again while driving, but the accelerometer is taken
 * into use only if the mode is Tilt at the start.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Tests.Driving;

public class VehiclelInputTests
{
    /// <summary>
    /// Up to 0.1 m/s either way the bus counts as standing: a pedal beyond 0.1 is throttle in its
    /// own direction and a smaller one does nothing. Above that, a pedal along the motion is
    /// throttle and one against it is brake, with no dead zone. So -0.1 at 0.1 m/s gives nothing,
    /// but at 0.2 m/s it brakes by 0.1.
    /// </summary>
    [Theory]
    // speed m/s, pedal, throttle, brake
    [InlineData(0f, -1f, -1f, 0f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(-2f, 1f, 0f, 1f)]
    [InlineData(-0.1f, 1f, 1f, 0f)]
    [InlineData(-2f, -1f, -1f, 0f)]
    [InlineData(5f, -0.5f, 0f, 0.5f)]
    [InlineData(5f, 0.1f, 0.1f, 0f)]
    [InlineData(5f, 0.05f, 0.05f, 0f)]
    [InlineData(0.1f, -1f, -1f, 0f)]
    [InlineData(0.1f, 0.1f, 0f, 0f)]
    [InlineData(0.1f, -0.1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.2f, -0.1f, 0f, 0.1f)]
    // The next float past each 0.1 boundary: moving, and a pedal that counts as pressed.
    [InlineData(0.10000001f, -1f, 0f, 1f)]
    [InlineData(0f, 0.10000001f, 0.10000001f, 0f)]
    [InlineData(0f, -0.10000001f, -0.10000001f, 0f)]
    [InlineData(-0.10000001f, 1f, 0f, 1f)]
    [InlineData(-0.10000001f, 0.10000001f, 0f, 0.10000001f)]
    public void The_pedal_axis_becomes_throttle_and_brake_by_the_speed(float speed, float vertical, float throttle, float brake)
    {
        var s = new DrivingScene();
        s.Input.SetAxis(DrivingAxes.Pedal, vertical);
        s.SetSpeed(speed);
        s.World.Frames(1);
        // Confirms that the physics step left the speed at the value the row is about.
        Assert.Equal(speed, s.Bus!.Speed, 0.001f);
        Assert.Equal(throttle, s.Bus.ThrottleInput, 0.0001f);
        Assert.Equal(brake, s.Bus.BrakeInput, 0.0001f);
    }

    /// <summary>Whichever of the mapping and the vehicle physics was added first, the pedal drives the wheels in its own frame.</summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    [InlineData(true, -1f)]
    public void A_pedal_pressed_in_a_frame_gives_wheel_torque_in_that_frames_physics_step(bool mappingFirst, float vertical)
    {
        var s = new DrivingScene(mappingFirst: mappingFirst);
        // Kept as a list so that the same wheels are checked before and after the frame.
        List<RoadWheel> driven = s.Bus!.Wheels.Where(w => w.IsDriven).ToList();
        Assert.All(driven, w => Assert.Equal(0f, w.MotorTorque));
        s.Input.SetAxis("Vertical", vertical);
        s.World.Frames(1);
        Assert.Equal(vertical, s.Bus.ThrottleInput);
        // Were the pedal mapped after the physics step, the torque would still be 0 here. Only the
        // sign is compared, as the size depends on the engine.
        Assert.All(driven, w => Assert.Equal(MathF.Sign(vertical), MathF.Sign(w.MotorTorque)));
    }

    [Fact]
    public void Rolling_backward_the_forward_pedal_brakes_until_the_bus_has_all_but_stopped()
    {
        var s = new DrivingScene();
        s.Input.SetAxis(DrivingAxes.Pedal, 1f);
        s.Input.SetAxis(DrivingAxes.Handbrake, 0.4f);
        s.SetSpeed(-2f);
        s.World.Frames(1);
        Assert.Equal((0f, 1f, 0.4f), (s.Bus!.ThrottleInput, s.Bus.BrakeInput, s.Bus.HandbrakeInput));
        // Just inside the 0.1 m/s limit, so the same pedal changes from brake to throttle. The
        // handbrake had passed through unchanged by the direction of travel.
        s.SetSpeed(-0.09f);
        s.World.Frames(1);
        Assert.Equal((1f, 0f), (s.Bus.ThrottleInput, s.Bus.BrakeInput));
    }

    /// <summary>Mode stored after start (it is read again every physics step), wheel at +250° (0.5), axis at −0.3.</summary>
    [Theory]
    [InlineData("", 0.5f)]
    [InlineData("Kiri", 0.5f)]
    [InlineData("Kanan", 0.5f)]
    [InlineData("Tombol", -0.3f)]
    [InlineData("Tilt", -0.3f)]
    [InlineData("kiri", -0.3f)]
    [InlineData("Setir", -0.3f)]
    public void The_stored_mode_chooses_the_wheel_or_the_horizontal_axis_each_step(string mode, float steering)
    {
        var s = new DrivingScene("Tombol");
        // A held wheel that is not interactable neither turns nor runs back, so with the press
        // below the angle stays at 250° through the frame: 250 / 500 = 0.5.
        s.Wheel.Interactable = false;
        s.Input.SetAxis(DrivingAxes.Steering, -0.3f);
        s.World.Frames(1);
        Assert.Equal(-0.3f, s.Bus!.SteeringInput);

        s.Store.SetText(SettingKeys.Setir, mode);
        s.Wheel.OnPress(new UiPointerEvent());
        s.WheelAngle = 250f;
        s.World.Frames(1);
        Assert.Equal(steering, s.Bus.SteeringInput);
    }

    [Fact]
    public void The_keys_on_the_horizontal_axis_still_steer_in_the_button_mode()
    {
        var s = new DrivingScene("Tombol");
        s.Input.SetKey(Key.D, true);
        // The keys lean the axis out over 0.4 s.
        s.World.Frames(25);
        Assert.Equal(1f, s.Bus!.SteeringInput);
        // The value written to the axis is added to what the key gives: 1 - 0.5 = 0.5.
        s.Input.SetAxis(DrivingAxes.Steering, -0.5f);
        s.World.Frames(1);
        Assert.Equal(0.5f, s.Bus.SteeringInput);
    }

    /// <summary>
    /// The steering is the lean of the phone in the x-y plane, measured from upright (0, -1) and
    /// divided by 90°. (0.5, -0.5) is 45° and gives 0.5; (-0.5, -0.866) is -30° and gives -0.333.
    /// Upside down is 180° and is held at 1. With no pull along x or y, as when the phone lies
    /// flat, the result is 0.
    /// </summary>
    [Theory]
    // accelerometer x, y, z and the steering it gives
    [InlineData(0.5f, -0.5f, 0f, 0.5f)]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, 0f)]
    [InlineData(-0.5f, -0.866025f, 0f, -0.333333f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void In_the_tilt_mode_the_accelerometer_steers(float x, float y, float z, float steering)
    {
        var s = new DrivingScene("Tilt");
        s.Input.Acceleration = new Vector3(x, y, z);
        s.World.Frames(2);
        Assert.Equal(steering, s.Input.GetVirtualAxis(DrivingAxes.Steering), 0.0001f);
        Assert.Equal(steering, s.Bus!.SteeringInput, 0.0001f);
    }

    [Fact]
    public void Tilt_is_decided_at_start_only()
    {
        var s = new DrivingScene("Tombol");
        s.Store.SetText(SettingKeys.Setir, "Tilt");
        // This lean would give full steering had the mode been Tilt when the scene was built.
        s.Input.Acceleration = new Vector3(1f, 0f, 0f);
        s.World.Frames(2);
        Assert.Equal(0f, s.Bus!.SteeringInput);
    }

    [Fact]
    public void The_mapping_owns_the_horizontal_axis_from_enable_to_disable()
    {
        var s = new DrivingScene("Tombol");
        VirtualAxis axis = s.Input.FindAxis(DrivingAxes.Steering)!;
        s.Mapping!.Enabled = false;
        Assert.False(s.Input.HasAxis(DrivingAxes.Steering));
        // With the mapping away, the name is free and this write makes an axis of its own. Its 0.7
        // must not survive the enable, or the bus would start with old steering.
        s.Input.SetAxis(DrivingAxes.Steering, 0.7f);
        s.Mapping.Enabled = true;
        // A fresh axis replaces the one written while it was away.
        Assert.NotSame(axis, s.Input.FindAxis(DrivingAxes.Steering));
        Assert.Equal(0f, s.Input.GetVirtualAxis(DrivingAxes.Steering));
    }

    [Fact]
    public void Without_a_wheel_the_wheel_mode_steers_from_the_axis_and_says_so_once()
    {
        var s = new DrivingScene("Kiri", wheel: false);
        s.Input.SetAxis(DrivingAxes.Steering, 0.25f);
        // Several steps, to show that the warning is not written again in each of them.
        s.World.Frames(5);
        Assert.Equal(0.25f, s.Bus!.SteeringInput);
        Assert.Equal(1, s.World.Log.Count(LogLevel.Warning, "no object tagged \"Setir\""));
    }

    /// <summary>
    /// A rate of 250 is 2.5 a second, or 0.05 a frame; 400 is 0.08. So 10 frames give 0.5, and 5
    /// frames of return from 1 leave 0.6. The value stops at 1 and at 0, as 13 × 0.08 = 1.04 shows.
    /// A rate of 0 means at once, not never.
    /// </summary>
    [Theory]
    // Rise and return settings (hundredths a second, null: defaults 250/400), frames with D held, then frames let go;
    // the steering the bus got after each phase. 50 frames a second.
    [InlineData(null, null, 1, 0, 0.05f, 0.05f)]
    [InlineData(null, null, 10, 0, 0.5f, 0.5f)]
    [InlineData(null, null, 25, 0, 1f, 1f)]
    [InlineData(null, null, 25, 5, 1f, 0.6f)]
    [InlineData(null, null, 25, 13, 1f, 0f)]
    [InlineData(0, 0, 1, 1, 1f, 0f)]
    [InlineData(100, 1000, 10, 1, 0.2f, 0f)]
    public void The_steering_keys_lean_the_axis_out_and_back_at_the_stored_rates(int? rise, int? back, int held, int released, float steerHeld, float steerReleased)
    {
        // The rates are stored while the scene is being built. A null stores nothing, which leaves
        // the default in force.
        var s = new DrivingScene("Tombol", wheel: false, build: store =>
        {
            if (rise is { } r) store.SetInt(SettingKeys.SteerKeyRise, r);
            if (back is { } b) store.SetInt(SettingKeys.SteerKeyReturn, b);
        });
        s.Input.SetKey(Key.D, true);
        s.World.Frames(held);
        Assert.Equal(steerHeld, s.Bus!.SteeringInput, 0.001f);
        s.Input.SetKey(Key.D, false);
        s.World.Frames(released);
        Assert.Equal(steerReleased, s.Bus.SteeringInput, 0.001f);
    }

    [Fact]
    public void The_other_key_brings_the_axis_back_at_the_return_rate_then_out_the_other_way()
    {
        var s = new DrivingScene("Tombol", wheel: false);
        s.Input.SetKey(Key.D, true);
        // Full lock takes 20 frames at 0.05, so the way back starts from exactly 1.
        s.World.Frames(25);
        s.Input.SetKey(Key.D, false);
        s.Input.SetKey(Key.A, true);
        // 0.08 a frame back to the centre (1 → 0 in 12.5 frames), then 0.05 a frame out to the left.
        s.World.Frames(5);
        Assert.Equal(0.6f, s.Bus!.SteeringInput, 0.001f);
        s.World.Frames(15);
        // Frame 13 crosses the centre to −0.04, seven more frames at 0.05.
        Assert.Equal(-0.39f, s.Bus.SteeringInput, 0.001f);
        // The stick and the on-screen buttons are not slowed.
        s.Input.SetKey(Key.A, false);
        // From -0.39 the return at 0.08 a frame needs 5 frames, so the axis is at 0 before the
        // stick moves and the 0.4 is the stick's alone.
        s.World.Frames(20);
        s.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.4f);
        s.World.Frames(1);
        Assert.Equal(0.4f, s.Bus.SteeringInput, 0.001f);
    }
}
