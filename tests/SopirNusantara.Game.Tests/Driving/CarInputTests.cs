using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Driving;

public class CarInputTests
{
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
}
