/*
 * Checks that a simulated phone tilt, fed by the game pad stick or the mouse, ends up as the
 * steering of the bus. A test builds a DrivingScene with a steering mode and the simulator, sets
 * the input, runs frames and reads SteeringInput. The chain under test runs from input to
 * accelerometer to steering axis to bus, so the input has to be set before the frames are run.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Tests.Driving;

public class TiltSimulatorTests
{
    /// <summary>
    /// The 0.5 row is the telling one: were the stick also added to the axis directly, the steering
    /// would come out above 0.5. A stick at 0.05 counts as at rest.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.05f, 0f)]
    public void The_stick_leans_the_phone_and_steers_once_not_twice(float stick, float steering)
    {
        var s = new DrivingScene("Tilt", tilt: true);
        s.Input.SetGamepadAxis(GamepadAxis.LeftX, stick);
        s.World.Frames(3);
        Assert.Equal(steering, s.Bus!.SteeringInput, 0.001f);

        s.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        s.World.Frames(3);
        Assert.Equal(0f, s.Bus.SteeringInput, 0.001f);
    }

    [Fact]
    public void The_mouse_leans_the_phone_only_while_a_button_is_held_off_the_controls()
    {
        var s = new DrivingScene("Tilt", tilt: true);
        float w = s.World.Engine.Screen.Width;
        // Passing over the screen with no button held does not steer.
        s.Pointers.Set(new Vector2(w / 2f + 0.2f * w, 100f), false);
        s.World.Frames(3);
        Assert.Equal(0f, s.Bus!.SteeringInput, 0.001f);

        s.Pointers.Set(new Vector2(w / 2f + 0.2f * w, 100f), true);
        s.World.Frames(3);
        Assert.Equal(0.5f, s.Bus.SteeringInput, 0.001f);
        // Steering grows with the distance from the middle of the screen: 0.2 of the width gave
        // 0.5, so the edge, at half the width, is past full lock and is held at -1.
        s.Pointers.Set(new Vector2(0f, 100f), true);
        s.World.Frames(3);
        Assert.Equal(-1f, s.Bus.SteeringInput, 0.001f);
        // Let go: the phone stands upright again.
        s.Pointers.Set(new Vector2(0f, 100f), false);
        s.World.Frames(3);
        Assert.Equal(0f, s.Bus.SteeringInput, 0.001f);

        // A press on a control (here the wheel's picture) is not a tilt, however the mouse moves after it.
        s.Pointers.Set(s.Window(s.Centre), true);
        s.World.Frames(2);
        s.Pointers.Set(s.Window(s.Centre) + new Vector2(200f, 0f), true);
        s.World.Frames(2);
        Assert.Equal(0f, s.Bus.SteeringInput, 0.001f);
        s.Pointers.Set(s.Window(s.Centre), false);
        s.World.Frames(2);

        // Between moves a scripted tilt stays.
        s.Input.Acceleration = new Vector3(0.5f, -0.5f, 0f);
        // The pointer rests here, so the simulator must not write its own upright pose over the
        // scripted one.
        s.World.Frames(5);
        Assert.Equal(0.5f, s.Bus.SteeringInput, 0.001f);
    }

    [Fact]
    public void Outside_the_tilt_mode_it_does_nothing_and_the_stick_keeps_the_axis()
    {
        var s = new DrivingScene("Tombol", tilt: true);
        s.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.5f);
        s.World.Frames(3);
        Assert.Equal(new Vector3(0f, 0f, -1f), s.Input.Acceleration);
        Assert.Equal(0.5f, s.Bus!.SteeringInput, 0.001f);
    }

    [Fact]
    public void Switched_off_it_gives_the_stick_back_to_the_axis()
    {
        var s = new DrivingScene("Tilt", tilt: true);
        s.Tilt!.Enabled = false;
        // No frame runs after the switch, so the axis must have the stick back at once.
        s.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.5f);
        Assert.Equal(0.5f, s.Input.GetAxis(DrivingAxes.Steering), 0.001f);
    }
}
