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
    [InlineData(0.9f, 1f)]
    [InlineData(-0.9f, -1f)]
    [InlineData(0.3f, 0f)]
    public void The_game_pad_stick_leaned_well_over_turns_the_wheel_like_the_keys(float stick, float side)
    {
        var s = new DrivingScene("Kiri", keys: true);
        s.Input.SetGamepadAxis(GamepadAxis.LeftX, stick);
        s.World.Frames(26);
        if (side == 0f) Assert.Equal(0f, s.WheelAngle);
        else Assert.InRange(side * s.WheelAngle, 150f, 181f);
        s.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        s.World.Frames(1);
        Assert.False(s.Wheel.isPressed());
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
    public void A_hidden_wheel_is_not_pressed_and_hiding_it_lets_it_go()
    {
        var s = new DrivingScene("Kiri", keys: true);
        var group = s.Panel.AddComponent(new UiGroup { Alpha = 0f });
        s.Input.SetKey(Key.D, true);
        s.World.Frames(5);
        Assert.False(s.Wheel.isPressed());

        group.Alpha = 1f;
        s.World.Frames(5);
        Assert.True(s.Wheel.isPressed());
        group.Alpha = 0f;
        s.World.Frames(2);
        Assert.False(s.Wheel.isPressed());
        Assert.False(s.Keys!.IsHolding);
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
