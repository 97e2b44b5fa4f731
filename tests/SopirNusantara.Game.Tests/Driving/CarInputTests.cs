/*
 * Checks that CarInput keeps its reverse flag, its D or R picture and the shown one of two objects
 * in step. The first test calls ToggleReverse directly in a bare scene; the second lets a
 * CarInputFollower drive it from the pedal axis and the bus's speed in a DrivingScene, where one
 * frame is one physics step.
 */
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Driving;

public class CarInputTests
{
    /// <summary>
    /// Starting from forward, an odd number of presses ends in reverse: three go R, D, R.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Each_press_swaps_the_picture_and_the_shown_object(int presses, bool reverse)
    {
        var forward = new Texture(2, 2, null, "D");
        var back = new Texture(2, 2, null, "R");
        CarInput car = null!;
        SceneObject maju = null!, mundur = null!;
        var world = new TestWorld(scene =>
        {
            SceneObject panel = scene.CreateObject("Panel");
            maju = scene.CreateObject("Maju", panel);
            mundur = scene.CreateObject("Mundur", panel);
            // Starts hidden to match the forward picture, so that the first press has a consistent
            // state to swap.
            mundur.SetActive(false);
            SceneObject indicator = scene.CreateObject("Indikator", panel);
            UiImage image = indicator.AddComponent(new UiImage { Sprite = forward });
            car = indicator.AddComponent(new CarInput { ReverseSprite_D = forward, ReverseSprite_R = back, ReverseTarget = image, Maju = maju, Mundur = mundur });
        });
        world.Frames(1);

        for (int i = 0; i < presses; i++) car.ToggleReverse();

        Assert.Equal(reverse, car.IsReverse);
        Assert.Same(reverse ? back : forward, car.ReverseTarget!.Sprite);
        Assert.Equal(!reverse, maju.ActiveSelf);
        Assert.Equal(reverse, mundur.ActiveSelf);
    }

    [Fact]
    public void The_indicator_follows_the_direction_the_pedals_drive_the_bus()
    {
        // No wheel is built, since only the pedals matter here. The bus floats without gravity, so
        // its speed comes from the pedals and SetSpeed.
        var s = new DrivingScene("Tombol", wheel: false);
        var forward = new Texture(2, 2, null, "D");
        var back = new Texture(2, 2, null, "R");
        SceneObject indicator = s.World.Engine.ActiveScene.CreateObject("Indikator");
        SceneObject maju = s.World.Engine.ActiveScene.CreateObject("Maju", indicator);
        SceneObject mundur = s.World.Engine.ActiveScene.CreateObject("Mundur", indicator);
        mundur.SetActive(false);
        UiImage image = indicator.AddComponent(new UiImage { Sprite = forward });
        CarInput car = indicator.AddComponent(new CarInput { ReverseSprite_D = forward, ReverseSprite_R = back, ReverseTarget = image, Maju = maju, Mundur = mundur });
        indicator.AddComponent<CarInputFollower>();

        // Held back at a standstill: the bus reverses and the indicator says so.
        s.Input.SetAxis(DrivingAxes.Pedal, -1f);
        s.World.Frames(2);
        Assert.True(s.Bus!.ThrottleInput < 0f);
        Assert.True(car.IsReverse);
        Assert.Same(back, image.Sprite);
        Assert.True(mundur.ActiveSelf);

        // Rolling back on the forward pedal it brakes, still in reverse.
        s.Input.SetAxis(DrivingAxes.Pedal, 1f);
        // The speed is set right before a single frame, so the pedal is read while the bus still
        // rolls back at about 2 m/s; with more frames the brakes could stop it and the direction
        // would change.
        s.SetSpeed(-2f);
        s.World.Frames(1);
        Assert.True(s.Bus.BrakeInput > 0f);
        Assert.True(car.IsReverse);

        // Stopped, the forward pedal drives forward.
        s.SetSpeed(0f);
        s.World.Frames(2);
        Assert.True(s.Bus.ThrottleInput > 0f);
        Assert.False(car.IsReverse);
        Assert.Same(forward, image.Sprite);
        Assert.True(maju.ActiveSelf);
    }
}
