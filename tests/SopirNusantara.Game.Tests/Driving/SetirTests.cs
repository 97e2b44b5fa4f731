using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Tests.Driving;

public class SetirTests
{
    private readonly UiPointerEvent _event = new();

    private void Press(DrivingScene s, Vector2 at)
    {
        _event.Place(0, at, true);
        s.Wheel.OnPress(_event);
        s.World.Frames(1);
    }

    private void Drag(DrivingScene s, Vector2 at)
    {
        _event.Place(0, at, false);
        s.Wheel.OnDragWheel(_event);
        s.World.Frames(1);
    }

    /// <summary>Pointer path as "deg deg ..." (clockwise from the top, radius 80) or "c:x,y" (offset from the centre in pixels).</summary>
    private Vector2 Point(DrivingScene s, string p)
    {
        if (!p.StartsWith("c:", StringComparison.Ordinal)) return s.Rim(float.Parse(p, CultureInfo.InvariantCulture));
        string[] xy = p[2..].Split(',');
        return s.Centre + new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    [Theory]
    // Right half clockwise from the top to the bottom: +180; on round the left half back to the top: +360.
    [InlineData("0 45 90 135 179.9", 179.9f)]
    [InlineData("0 45 90 135 179.9 180.1 225 270 315 359.9", 359.7f)]
    // Anticlockwise from the top along the left half.
    [InlineData("0 -45 -90 -135", -135f)]
    // Straight below the centre counts as the left half: from level right to straight below turns back, not on.
    [InlineData("0 90 c:0,-80", 0f)]
    [InlineData("0 c:0,80 c:0,-80", -180f)]
    // Inside the dead zone nothing turns; leaving it, only the movement from the last point inside counts.
    [InlineData("0 c:0,-4 170", -10f)]
    [InlineData("0 c:4,0 c:-3,3", 0f)]
    [InlineData("0 c:5.5,0", 90f)]
    // Two turns clockwise stop at the limit; turning back reduces at once.
    [InlineData("0 90 179.9 180.1 270 359.9 360 450 539.9 540.1 630 719.9", 500f)]
    [InlineData("0 90 179.9 180.1 270 359.9 360 450 539.9 540.1 630 719.9 690", 470.1f)]
    [InlineData("0 -90 -179.9 -180.1 -270 -359.9 -360 -450 -539.9 -540.1 -630 -719.9", -500f)]
    public void A_pointer_path_turns_the_wheel_by_the_pointer_angle_on_each_half(string path, float expected)
    {
        var s = new DrivingScene();
        string[] points = path.Split(' ');
        Press(s, Point(s, points[0]));
        for (int i = 1; i < points.Length; i++) Drag(s, Point(s, points[i]));
        Assert.Equal(expected, s.WheelAngle, 0.02f);
        Assert.True(s.Wheel.isPressed());
        // The picture turns clockwise for a positive angle (counter-clockwise positive on the screen).
        float picture = -expected;
        Assert.Equal(0f, GameMath.DeltaAngle(picture, s.PictureAngle), 0.05f);
        Assert.Equal(1f, s.WheelAlpha);
    }

    [Theory]
    // Released at angle: frames run, angle and picture after them.
    [InlineData(500f, 49, 10f, -10f)]
    [InlineData(500f, 50, 0f, 0f)]
    [InlineData(-500f, 50, 0f, 0f)]
    [InlineData(-500f, 25, -250f, 250f)]
    // Below one step: the angle snaps to 0 and the picture is left as it was for one frame.
    [InlineData(7f, 1, 0f, -7f)]
    [InlineData(7f, 2, 0f, 0f)]
    [InlineData(-9.5f, 1, 0f, 9.5f)]
    // Exactly one step is a normal step, so the picture follows in the same frame.
    [InlineData(10f, 1, 0f, 0f)]
    [InlineData(15f, 1, 5f, -5f)]
    public void A_released_wheel_runs_back_ten_degrees_a_frame(float start, int frames, float angle, float picture)
    {
        var s = new DrivingScene();
        s.WheelAngle = start;
        s.WheelRect.Owner.EulerAngles = new Vector3(0f, 0f, -start);
        s.World.Frames(frames);
        Assert.Equal(angle, s.WheelAngle);
        Assert.Equal(0f, GameMath.DeltaAngle(picture, s.PictureAngle), 0.01f);
        Assert.Equal(0.5f, s.WheelAlpha);
    }

    [Fact]
    public void The_return_counts_frames_not_seconds()
    {
        var slow = new DrivingScene();
        slow.World.Host.FrameSeconds = 0.1f;
        slow.WheelAngle = 500f;
        slow.World.Frames(25);
        Assert.Equal(250f, slow.WheelAngle);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.75f, 0.002f)]
    [InlineData(1.25f, 0.002f)]
    [InlineData(-123.4f, -0.247f)]
    [InlineData(250f, 0.5f)]
    [InlineData(500f, 1f)]
    [InlineData(-500f, -1f)]
    public void GetInput_is_the_share_of_the_limit_to_three_decimals_halves_to_even(float angle, float expected)
    {
        var s = new DrivingScene();
        s.WheelAngle = angle;
        Assert.Equal(expected, s.Wheel.GetInput());
    }

    [Theory]
    [InlineData(-0.5f, -1)]
    [InlineData(0.5f, 0)]
    [InlineData(-123.4f, -124)]
    [InlineData(499.99f, 499)]
    public void GetAngle_rounds_down(float angle, int expected)
    {
        var s = new DrivingScene();
        s.WheelAngle = angle;
        Assert.Equal(expected, s.Wheel.GetAngle());
    }

    [Fact]
    public void A_held_wheel_that_is_not_interactable_neither_turns_nor_runs_back()
    {
        var s = new DrivingScene();
        Press(s, s.Rim(0f));
        Drag(s, s.Rim(60f));
        s.Wheel.Interactable = false;
        Drag(s, s.Rim(120f));
        s.World.Frames(10);
        Assert.Equal(60f, s.WheelAngle, 0.01f);
        s.Wheel.Interactable = true;
        Drag(s, s.Rim(90f));
        // The pointer's last angle was left where it was when frozen.
        Assert.Equal(90f, s.WheelAngle, 0.01f);
    }

    /// <summary>Through the real UI: window pixels with y down, press, drag past the threshold, lift.</summary>
    [Fact]
    public void Through_the_screen_a_clockwise_drag_turns_right_and_only_the_end_of_a_drag_lets_go()
    {
        var s = new DrivingScene();
        Assert.Equal(0.5f, s.WheelAlpha);

        // A press and a lift without moving: no end of drag, so the wheel stays held.
        s.Pointers.Set(s.Window(s.Rim(0f)), true);
        s.World.Frames(1);
        s.Pointers.Set(s.Window(s.Rim(0f)), false);
        s.World.Frames(30);
        Assert.True(s.Wheel.isPressed());
        Assert.Equal(1f, s.WheelAlpha);

        // A press at the top, round the right side to level with the centre: a quarter turn to the right.
        s.Pointers.Set(s.Window(s.Rim(0f)), true);
        s.World.Frames(1);
        for (int a = 15; a <= 90; a += 15)
        {
            s.Pointers.Set(s.Window(s.Rim(a)), true);
            s.World.Frames(1);
        }
        Assert.Equal(90f, s.WheelAngle, 0.05f);
        Assert.Equal(0.18f, s.Wheel.GetInput());
        // The picture turned clockwise on the screen.
        Assert.Equal(-90f, s.PictureAngle, 0.05f);

        s.Pointers.Set(s.Window(s.Rim(90f)), false);
        s.World.Frames(1);
        Assert.False(s.Wheel.isPressed());
        s.World.Frames(9);
        Assert.Equal(0f, s.WheelAngle);
    }

    [Fact]
    public void Hiding_the_panel_by_its_group_alpha_while_dragging_lets_the_wheel_go()
    {
        var s = new DrivingScene();
        s.Pointers.Set(s.Window(s.Rim(0f)), true);
        s.World.Frames(1);
        s.Pointers.Set(s.Window(s.Rim(30f)), true);
        s.World.Frames(1);
        Assert.True(s.Wheel.isPressed());
        s.Panel.AddComponent(new UiGroup { Alpha = 0f });
        s.World.Frames(1);
        Assert.False(s.Wheel.isPressed());
    }

    [Fact]
    public void The_centre_is_taken_once_at_start()
    {
        var s = new DrivingScene();
        Vector2 centre = s.Centre;
        s.WheelRect.AnchoredPosition += new Vector2(200f, 0f);
        // Relative to the old centre this is level on the right; relative to the new one it is left of it.
        Press(s, centre + new Vector2(0f, 80f));
        Drag(s, centre + new Vector2(80f, 0f));
        Assert.Equal(90f, s.WheelAngle, 0.01f);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)]
    public void After_the_screen_changes_size_the_same_turn_round_the_wheel_turns_it_as_far(int width, int height)
    {
        var s = new DrivingScene();
        s.World.Engine.Screen.Width = width;
        s.World.Engine.Screen.Height = height;
        s.World.Frames(2);
        s.Pointers.Set(s.Window(s.Rim(0f)), true);
        s.World.Frames(1);
        for (int a = 15; a <= 90; a += 15)
        {
            s.Pointers.Set(s.Window(s.Rim(a)), true);
            s.World.Frames(1);
        }
        Assert.Equal(90f, s.WheelAngle, 0.05f);
    }
}
