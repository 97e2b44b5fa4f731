/*
 * Checks that walkers wave at the horn. Make builds a bus, a Klakson with two clips and two
 * people, one near the bus and one far off, and returns the pieces the tests read. The tests then
 * sound the horn, by method or by pad button, and step time to see who waves and for how long.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Traffic;

public class WaveAtHornTests
{
    private sealed record HornWorld(TestWorld World, Klakson Horn, WaveAtHorn Near, WaveAtHorn Far, SceneObject NearArm);

    private static HornWorld Make()
    {
        Klakson? horn = null;
        WaveAtHorn? near = null, far = null;
        SceneObject? arm = null;
        var world = new TestWorld(scene =>
        {
            SceneObject bus = scene.CreateObject("Bus");
            bus.Tag = Tags.Player;
            horn = scene.CreateObject("GameManager").AddComponent<Klakson>();
            horn.HornClip = new AudioClip("horn", new float[44100]);
            horn.MelodyClip = new AudioClip("telolet", new float[44100]);
            // Builds the figure before adding WaveAtHorn, so Body, Head and ArmR are there when
            // the component arrives; the arm is handed out so that a test can read its rotation.
            WaveAtHorn Person(string name, Vector3 at, out SceneObject armR)
            {
                SceneObject p = scene.CreateObject(name);
                p.Position = at;
                p.AddChild("Body").AddChild("Head");
                armR = p.Find("Body")!.AddChild("ArmR");
                return p.AddComponent<WaveAtHorn>();
            }
            // The bus stays at the origin, so this person is about 12.8 units away and the other
            // 200.
            near = Person("Dekat", new Vector3(8f, 0f, 10f), out arm);
            far = Person("Jauh", new Vector3(0f, 0f, 200f), out _);
        });
        return new HornWorld(world, horn!, near!, far!, arm!);
    }

    [Fact]
    public void The_melody_horn_makes_near_walkers_wave_while_it_plays_then_their_arm_rests_again()
    {
        var (world, horn, near, far, arm) = Make();
        world.Frames(2);
        // Taken before the horn sounds, as the pose the arm must return to.
        Quaternion rest = arm.LocalRotation;
        horn.Telolet();
        world.Frames(2);
        Assert.True(horn.MelodyPlaying);
        Assert.True(near.IsWaving);
        Assert.False(far.IsWaving);
        Assert.NotEqual(rest, arm.LocalRotation);

        // A second press while it plays is not a second tune.
        world.Host.RunSeconds(0.5f);
        // About 0.53 seconds into the tune. A restart here would play until about 1.53, so the
        // check at about 1.13 would find the melody still on.
        horn.Telolet();
        world.Host.RunSeconds(0.6f);
        Assert.False(horn.MelodyPlaying); // one second of tune, started once
        Assert.True(near.IsWaving); // still waving a moment after it

        world.Host.RunSeconds(2f);
        Assert.False(near.IsWaving);
        Assert.Equal(rest, arm.LocalRotation);
    }

    [Fact]
    public void The_plain_horn_sounds_while_held_from_its_pad_button()
    {
        var (world, horn, near, _, _) = Make();
        world.Engine.Input.BindButton(Klakson.HornButton, Key.None, GamepadButton.LeftStick);
        // The button stays down until it is set to false, so the three frames see it held and not
        // merely tapped.
        world.Engine.Input.SetGamepadButton(GamepadButton.LeftStick, true);
        world.Frames(3);
        Assert.True(horn.HornOn);
        Assert.True(near.IsWaving);
        world.Engine.Input.SetGamepadButton(GamepadButton.LeftStick, false);
        world.Frames(2);
        Assert.False(horn.HornOn);
    }
}
