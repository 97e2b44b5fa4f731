using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;

namespace SopirNusantara.Game.Tests.Driving;

public class SetirKeyboardTests
{
    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.A, -1f)]
    [InlineData(Key.Left, -1f)]
    public void A_held_key_presses_and_drags_the_wheel_round_and_letting_go_ends_the_drag(Key key, float side)
    {
        var s = new DrivingScene("Kiri", keys: true);
        s.Input.SetKey(key, true);
        s.World.Frames(1);
        Assert.True(s.Wheel.isPressed());
        // Half a second at 360° a second; a little is lost where the hand crosses the bottom.
        s.World.Frames(25);
        Assert.InRange(side * s.WheelAngle, 150f, 181f);
        // The physics step of the frame reads the wheel as the frame before left it.
        Assert.Equal(s.WheelAngle / 500f, s.Bus!.SteeringInput, 0.02f);
        // Held long enough, the wheel reaches its limit and stays there.
        s.World.Frames(150);
        Assert.Equal(side * 500f, s.WheelAngle);

        s.Input.SetKey(key, false);
        s.World.Frames(1);
        Assert.False(s.Wheel.isPressed());
        Assert.False(s.Keys!.IsHolding);
        s.World.Frames(60);
        Assert.Equal(0f, s.WheelAngle);
    }

    [Theory]
    // The wheel follows the stick's lean in proportion, and a stick at rest leaves the wheel to run back.
    [InlineData(1f, 500f)]
    [InlineData(-1f, -500f)]
    [InlineData(0.3f, 150f)]
    [InlineData(-0.55f, -275f)]
    [InlineData(0.01f, 0f)]
    public void The_game_pad_stick_turns_the_wheel_to_its_own_lean(float stick, float angle)
    {
        var s = new DrivingScene("Kiri", keys: true);
        s.Input.SetGamepadAxis(GamepadAxis.LeftX, stick);
        s.World.Frames(60);
        Assert.Equal(angle, s.WheelAngle, 1f);
        Assert.Equal(angle / 500f, s.Bus!.SteeringInput, 0.01f);
        s.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        s.World.Frames(51);
        Assert.False(s.Wheel.isPressed());
        Assert.Equal(0f, s.WheelAngle);
    }

    [Fact]
    public void Both_keys_together_hold_the_wheel_still_and_the_other_key_turns_it_back()
    {
        var s = new DrivingScene("Kiri", keys: true);
        s.Input.SetKey(Key.D, true);
        s.World.Frames(10);
        float turned = s.WheelAngle;
        Assert.True(turned > 40f);
        s.Input.SetKey(Key.A, true);
        s.World.Frames(10);
        Assert.Equal(turned, s.WheelAngle, 0.01f);
        s.Input.SetKey(Key.D, false);
        // Five frames of 20 ms at 360° a second.
        s.World.Frames(5);
        Assert.Equal(turned - 36f, s.WheelAngle, 0.05f);
    }

    [Fact]
    public void The_keys_and_the_stick_still_steer_while_the_hide_switch_hides_the_wheel()
    {
        var s = new DrivingScene("Kiri", keys: true);
        // The hide switch takes the whole control panel to alpha 0.
        s.Panel.AddComponent(new UiGroup { Alpha = 0f });
        s.Input.SetKey(Key.D, true);
        s.World.Frames(20);
        Assert.True(s.WheelAngle > 100f);
        Assert.True(s.Bus!.SteeringInput > 0.2f);

        // Let go, the hidden wheel still runs back to the centre.
        s.Input.SetKey(Key.D, false);
        s.World.Frames(60);
        Assert.Equal(0f, s.WheelAngle);
        Assert.Equal(0f, s.Bus.SteeringInput, 0.001f);

        s.Input.SetGamepadAxis(GamepadAxis.LeftX, -0.5f);
        s.World.Frames(30);
        Assert.Equal(-250f, s.WheelAngle, 1f);
    }

    [Fact]
    public void A_wheel_panel_that_is_switched_off_takes_no_keys()
    {
        var s = new DrivingScene("Tombol", keys: true);
        s.Panel.SetActive(false);
        s.Input.SetKey(Key.D, true);
        s.World.Frames(10);
        Assert.Equal(0f, s.WheelAngle);
    }

    [Fact]
    public void The_keys_leave_a_wheel_the_mouse_holds_alone()
    {
        var s = new DrivingScene("Kiri", keys: true);
        s.Pointers.Set(s.Window(s.Rim(0f)), true);
        s.World.Frames(1);
        s.Input.SetKey(Key.D, true);
        s.World.Frames(10);
        Assert.False(s.Keys!.IsHolding);
        Assert.Equal(0f, s.WheelAngle, 0.001f);
    }
}
