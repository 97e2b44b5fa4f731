/*
 * Steps small scenes frame by frame to check the blinkers, street lamps, hinged door and wiper
 * switch. Each test builds its objects in the TestWorld callback, keeps them in locals, then
 * advances frames and reads the state the components left behind. Frames last 1/60 s, so an
 * interval of 0.25 s is 15 frames. The door tests share Door, which hangs the hinge on a turned
 * mount, and Y, which reads the hinge's own angle. Negative turns read back from 360 downwards, so
 * -45 is compared as 315.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Driving;

public class BlinkerLampDoorTests
{
    /// <summary>
    /// The row's number is frames per flip: the strobe's 0.25 s set below gives 15. The other two
    /// kinds run on their own default intervals, so changing a default breaks its row.
    /// </summary>
    [Theory]
    [InlineData("Reting", 12)]
    [InlineData("Strobo", 15)]
    [InlineData("Blinking", 30)]
    public void Blinkers_flip_at_once_then_every_interval(string kind, int framesPerFlip)
    {
        SceneObject label = null!;
        var world = new TestWorld(scene =>
        {
            // The blinker sits on the parent and switches the child. On the label itself it would
            // be hidden by its own first flip, and a hidden blinker stops flipping, as the next
            // test shows.
            SceneObject o = scene.CreateObject("Lampu");
            label = o.AddChild("Label");
            switch (kind)
            {
                case "Reting": o.AddComponent<LampuReting>().flashing_Label = label; break;
                case "Strobo":
                    LampuStrobo s = o.AddComponent<LampuStrobo>();
                    s.flashing_Label = label;
                    s.interval = 0.25f;
                    break;
                default: o.AddComponent<Blinking>().flashing_Label = label; break;
            }
        });
        var flips = new List<int>();
        bool last = true;
        // The extra frame makes room for the flip in frame 1, so the loop ends exactly on the
        // fifth flip. With 12 frames per flip that is 49 frames and flips at 1, 13, 25, 37 and 49.
        for (int frame = 1; frame <= framesPerFlip * 4 + 1; frame++)
        {
            world.Frames(1);
            if (label.ActiveSelf != last) flips.Add(frame);
            last = label.ActiveSelf;
        }
        // The label starts shown, so the first flip (in the first frame) hides it; each later flip comes a whole
        // interval after the one before, counted from the frame the repeat started in.
        Assert.Equal([1, 1 + framesPerFlip, 1 + 2 * framesPerFlip, 1 + 3 * framesPerFlip, 1 + 4 * framesPerFlip], flips);
    }

    [Fact]
    public void A_hidden_blinker_keeps_its_cadence_and_shows_it_again_when_shown()
    {
        SceneObject reting = null!, label = null!;
        var world = new TestWorld(scene =>
        {
            reting = scene.CreateObject("Reting");
            label = reting.AddChild("Kedip");
            reting.AddComponent<LampuReting>().flashing_Label = label;
        });
        world.Frames(30);
        reting.SetActive(false);
        // ActiveSelf is the label's own flag, so hiding the parent does not change it. Any change
        // in the next 30 frames, more than two intervals long, could only come from the blinker
        // still running.
        bool frozen = label.ActiveSelf;
        world.Frames(30);
        Assert.Equal(frozen, label.ActiveSelf);
        reting.SetActive(true);
        var seen = new HashSet<bool>();
        // 26 frames span two 12-frame intervals with two to spare, so both states must turn up
        // wherever in its cycle the blinker resumes.
        for (int i = 0; i < 26; i++) { world.Frames(1); seen.Add(label.ActiveSelf); }
        Assert.Equal(2, seen.Count);
    }

    /// <summary>
    /// The rows sit on both sides of each switching minute: 5:59 is lit and 6:00 is not, 15:59 is
    /// not and 16:00 is. The lit span crosses midnight, which the 0:00 and 23:59 rows cover.
    /// </summary>
    [Theory]
    [InlineData(5, 59, true)]
    [InlineData(6, 0, false)]
    [InlineData(15, 59, false)]
    [InlineData(16, 0, true)]
    [InlineData(0, 0, true)]
    [InlineData(23, 59, true)]
    public void Street_lamps_are_lit_from_sixteen_to_six(int hour, int minute, bool lit)
    {
        SceneObject shape = null!;
        TimeOfDaySky sky = null!;
        var world = new TestWorld(scene =>
        {
            sky = scene.CreateObject("Langit").AddComponent<TimeOfDaySky>();
            // A stopped clock keeps the time at the exact minute under test.
            sky.ClockRate = 0f;
            SceneObject lamp = scene.CreateObject("LampuKota");
            shape = lamp.AddChild("Cahaya");
            // Starting in the opposite state means the test passes only if the lamp really sets
            // the shape.
            shape.SetActive(!lit);
            lamp.AddComponent<LampuKota>().Shape = shape;
        });
        sky.SetTime(2026, 100, hour, minute, 0);
        world.Frames(1);
        Assert.Equal(lit, shape.ActiveSelf);
    }

    [Fact]
    public void Street_lamps_follow_the_clock_as_it_runs()
    {
        SceneObject shape = null!;
        TimeOfDaySky sky = null!;
        var world = new TestWorld(scene =>
        {
            sky = scene.CreateObject("Langit").AddComponent<TimeOfDaySky>();
            // At 60 sky seconds per second one frame moves the clock one sky second, so the first
            // check happens at about 15:59:01, still unlit, and the second near 16:01.
            sky.ClockRate = 60f;
            SceneObject lamp = scene.CreateObject("LampuKota");
            shape = lamp.AddChild("Cahaya");
            lamp.AddComponent<LampuKota>().Shape = shape;
        });
        sky.SetTime(2026, 100, 15, 59, 0);
        world.Frames(1);
        Assert.False(shape.ActiveSelf);
        world.Host.RunSeconds(2f); // two sky minutes
        Assert.True(shape.ActiveSelf);
    }

    /// <summary>
    /// Builds a door whose hinge starts at startY degrees and runs one frame before handing it
    /// over. The world is returned too, because the door only moves on while the caller steps it.
    /// </summary>
    private static (TestWorld World, OpenDoor Door) Door(float startY = 0f)
    {
        OpenDoor door = null!;
        var world = new TestWorld(scene =>
        {
            SceneObject mount = scene.CreateObject("Bus");
            mount.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0f, 0f); // the hinge turns in its own frame
            SceneObject hinge = mount.AddChild("Bagasi");
            hinge.LocalEulerAngles = new Vector3(0f, startY, 0f);
            door = hinge.AddComponent<OpenDoor>();
        });
        world.Frames(1);
        return (world, door);
    }

    private static float Y(OpenDoor d) => d.Owner.LocalEulerAngles.Y;

    /// <summary>
    /// A swing is 15 steps of 3 degrees. The first is taken inside KeKiri, yet the end is reached
    /// on the 15th frame after the call and not the 14th; the two checks round that frame pin this
    /// timing.
    /// </summary>
    [Fact]
    public void The_swing_opens_to_minus_45_in_15_frames_and_closes_back_to_0()
    {
        var (world, door) = Door();
        door.KeKiri();
        Assert.Equal(357f, Y(door), 0.01f); // the first step runs inside the call
        world.Frames(14);
        Assert.NotEqual(315f, Y(door), 0.01f);
        world.Frames(1);
        Assert.Equal(315f, Y(door), 0.01f);
        world.Frames(3);
        Assert.Equal(315f, Y(door), 0.01f);

        door.NoKiri();
        world.Frames(15);
        float y = Y(door);
        // The closed angle may land a hair either side of 0, and just below 0 reads as almost 360,
        // so both ends are accepted.
        Assert.True(y < 0.01f || y > 359.99f, $"closed at {y}");
    }

    /// <summary>
    /// Closing adds 3 degrees a step. From 359.5 the 15 steps add 45, giving 404.5, which reads as
    /// 44.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]      // already closed: nothing
    [InlineData(359.5f, 44.5f)]   // from the wrong side it carries on for all 15 steps
    public void Closing_works_only_from_the_open_side(float start, float end)
    {
        var (world, door) = Door(start);
        door.NoKiri();
        world.Frames(20);
        Assert.Equal(end, Y(door), 0.01f);
    }

    [Fact]
    public void Two_swings_together_turn_90_and_the_tilt_goes_65_in_650_frames_and_is_never_undone()
    {
        var (world, door) = Door();
        // Neither call cancels the other: both swings run side by side and their turns add up, 2 x
        // 45 = 90, read as 270.
        door.KeKiri();
        door.KeKiri();
        world.Frames(20);
        Assert.Equal(270f, Y(door), 0.01f);

        var (w2, tilt) = Door();
        tilt.KeKanan();
        // The tilt moves 0.1 degree a frame, so 649 frames fall one step short of 65 and the next
        // one reaches 360 - 65 = 295. The wider tolerance allows for rounding over 650 small
        // steps.
        w2.Frames(649);
        Assert.NotEqual(295f, tilt.Owner.LocalEulerAngles.X, 0.01f);
        w2.Frames(1);
        Assert.Equal(295f, tilt.Owner.LocalEulerAngles.X, 0.02f);
        w2.Frames(10);
        Assert.Equal(295f, tilt.Owner.LocalEulerAngles.X, 0.02f);
        tilt.NoKanan();
        w2.Frames(10);
        Assert.Equal(295f, tilt.Owner.LocalEulerAngles.X, 0.02f);
    }

    [Fact]
    public void The_wiper_switch_runs_on_the_first_press_stops_on_the_second_and_runs_again_on_the_third()
    {
        wiper w = null!;
        Animator a1 = null!, a2 = null!;
        SceneObject sound = null!;
        var world = new TestWorld(scene =>
        {
            SceneObject o = scene.CreateObject("Bus");
            w = o.AddComponent<wiper>();
            a1 = (w.Wiper1 = o.AddChild("W1")).AddComponent<Animator>();
            a2 = (w.Wiper2 = o.AddChild("W2")).AddComponent<Animator>();
            sound = w.Suara = o.AddChild("Suara");
            sound.SetActive(false);
        });
        world.Frames(1);
        bool[] expected = [true, false, true];
        foreach (bool on in expected)
        {
            w.TombolWiper();
            // Comparing all four values as one tuple fails the test if a press leaves the flag, an
            // animator or the sound out of step with the rest.
            Assert.Equal((on, on, on, on), (w.IsRunning, a1.Enabled, a2.Enabled, sound.ActiveSelf));
        }
    }
}
