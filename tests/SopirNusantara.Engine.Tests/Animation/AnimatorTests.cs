/*
 * Drives Animator components through a headless engine and checks the poses they leave on scene
 * objects. Each test builds its own small hierarchy on the shared engine, asks for states by name,
 * then advances frames through the host, since poses and state time are read only after frames
 * have run. The engine logs into memory, which lets a test count the warnings that bad names
 * raise.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Animation;

public class AnimatorTests
{
    private readonly MemoryLogSink _log = new();
    private readonly GameEngine _engine;
    private readonly HeadlessHost _host;

    public AnimatorTests()
    {
        _engine = new GameEngine(log: new GameLog(_log));
        _host = new HeadlessHost(_engine);
    }

    /// <summary>
    /// The animator sits on the bus, and the clips reach the leaf by the path "Pintu/Daun" from
    /// there. Both clips last one second and mirror each other, so Close begins at the angle where
    /// Open ends.
    /// </summary>
    private (Animator Animator, SceneObject Leaf) Door()
    {
        SceneObject bus = _engine.CreateObject("Bus");
        SceneObject leaf = bus.AddChild("Pintu").AddChild("Daun");
        Animator a = bus.AddComponent<Animator>();
        var open = new Vector3(0f, -90f, 0f);
        a.AddStates([
            new AnimationClip("Open").Add("Pintu/Daun", AnimatedProperty.Rotation, true, (0f, Vector3.Zero), (1f, open)),
            new AnimationClip("Close").Add("Pintu/Daun", AnimatedProperty.Rotation, true, (0f, open), (1f, Vector3.Zero))]);
        return (a, leaf);
    }

    private static float Yaw(SceneObject o)
    {
        // Brings an angle above 180 to its negative twin, so 270 reads as -90 and can be compared
        // with the clip's own keys.
        float y = o.LocalEulerAngles.Y;
        return y > 180f ? y - 360f : y;
    }

    [Fact]
    public void A_state_played_by_name_moves_the_named_child_and_holds_its_last_key()
    {
        (Animator a, SceneObject leaf) = Door();
        a.Play("Open");
        _host.RunSeconds(0.5f);
        // Half of the one second clip has run, so a straight line would give -45. The range leaves
        // room for the curve's shape and for a frame more or less.
        Assert.InRange(Yaw(leaf), -60f, -30f);
        Assert.True(a.IsPlaying);
        // Now 1.5 s in, beyond the last key: the clip has ended, yet its pose and its state name
        // stay.
        _host.RunSeconds(1f);
        Assert.Equal(-90f, Yaw(leaf), 2);
        Assert.False(a.IsPlaying);
        Assert.Equal("Open", a.CurrentState);
        a.Play("Close");
        _host.RunSeconds(1.1f);
        Assert.Equal(0f, Yaw(leaf), 2);
    }

    [Fact]
    public void Switching_back_and_forth_between_states_with_different_parts_keeps_each_parts_rest_pose()
    {
        SceneObject cow = _engine.CreateObject("Sapi");
        SceneObject head = cow.AddChild("Head");
        head.LocalPosition = new Vector3(0f, 1f, 1f);
        SceneObject tail = cow.AddChild("Tail");
        tail.LocalPosition = new Vector3(0f, 1f, -1f);
        Animator a = cow.AddComponent<Animator>();
        // The two states name their parts in a different order, so each has its own table of rest poses.
        a.AddState("eat", new AnimationClip("eat", loop: true).Add("Head", AnimatedProperty.Position, false, (0f, new Vector3(0f, -0.5f, 0f)), (1f, new Vector3(0f, -0.5f, 0f))));
        a.AddState("walk", new AnimationClip("walk", loop: true)
            .Add("Tail", AnimatedProperty.Position, false, (0f, new Vector3(0.2f, 0f, 0f)), (1f, new Vector3(0.2f, 0f, 0f)))
            .Add("Head", AnimatedProperty.Position, false, (0f, new Vector3(0f, 0.1f, 0f)), (1f, new Vector3(0f, 0.1f, 0f))));
        // Repeating the switch exposes drift: a rest pose taken from an already moved head would
        // start at 0.5 or 1.1 instead of 1, and the error would show in a later check.
        for (int i = 0; i < 3; i++)
        {
            a.Play("eat");
            _host.RunFrames(2);
            Assert.Equal(new Vector3(0f, 0.5f, 1f), head.LocalPosition);
            a.Play("walk");
            _host.RunFrames(2);
            Assert.Equal(new Vector3(0f, 1.1f, 1f), head.LocalPosition);
            Assert.Equal(new Vector3(0.2f, 1f, -1f), tail.LocalPosition);
        }
    }

    [Fact]
    public void Asking_again_for_the_state_that_plays_lets_it_play_on()
    {
        (Animator a, SceneObject leaf) = Door();
        a.Play("Open");
        _host.RunSeconds(0.5f);
        float before = a.StateTime;
        for (int i = 0; i < 12; i++)
        {
            a.Play("Open");
            _host.RunFrames(1);
        }
        // Twelve frames are 0.2 s, added to the time reached before. A restart on each Play would
        // have held the state time near zero. At about 0.7 s a straight line gives -63 degrees,
        // inside the range below.
        Assert.Equal(before + 12f / 60f, a.StateTime, 3);
        Assert.InRange(Yaw(leaf), -80f, -55f);
    }

    [Fact]
    public void A_disabled_animator_is_frozen_and_carries_on_when_enabled()
    {
        SceneObject wiper = _engine.CreateObject("Wiper");
        Animator a = wiper.AddComponent<Animator>();
        a.AddState("Wipe", AnimationLibrary.WiperSweep());
        a.Play("Wipe");
        _host.RunSeconds(0.3f);
        Quaternion frozen = wiper.LocalRotation;
        float time = a.StateTime;
        a.Enabled = false;
        _host.RunSeconds(1f);
        // Exact equality is meant here: a frozen animator must leave the rotation as it was, not
        // write a close value.
        Assert.Equal(frozen, wiper.LocalRotation);
        a.Play("Wipe"); // asked while frozen: still the same state, nothing moves
        _host.RunFrames(3);
        Assert.Equal(frozen, wiper.LocalRotation);
        a.Enabled = true;
        _host.RunFrames(1);
        // Just the one frame after enabling counts; the second and the three frames spent disabled
        // must not be caught up.
        Assert.Equal(time + 1f / 60f, a.StateTime, 3);
        Assert.NotEqual(frozen, wiper.LocalRotation);
    }

    [Fact]
    public void An_unknown_state_or_missing_child_is_logged_once_and_the_pose_is_kept()
    {
        (Animator a, SceneObject leaf) = Door();
        a.Play("Open");
        _host.RunSeconds(2f);
        // Asking three times with a frame between proves that the warning is not repeated and that
        // the failed request does not disturb the finished Open state.
        for (int i = 0; i < 3; i++)
        {
            a.Play("Buka");
            _host.RunFrames(1);
        }
        Assert.Equal(1, _log.Count(LogLevel.Warning, "no state 'Buka'"));
        Assert.Equal("Open", a.CurrentState);
        Assert.Equal(-90f, Yaw(leaf), 2);

        SceneObject cow = _engine.CreateObject("Sapi");
        Animator walker = cow.AddComponent<Animator>();
        walker.AddStates(AnimationLibrary.Walker());
        walker.Play("eat"); // no Head or Body below the cow
        // Five frames give the missing child five chances to be reported, and a single warning is
        // expected.
        _host.RunFrames(5);
        Assert.Equal(1, _log.Count(LogLevel.Warning, "moves 'Head'"));
        Assert.Equal(0, _log.Count(LogLevel.Error, ""));
    }

    [Fact]
    public void Clips_move_children_from_their_rest_pose_and_a_copy_animates_on_its_own()
    {
        SceneObject man = _engine.CreateObject("Orang");
        SceneObject body = man.AddChild("Body");
        body.LocalPosition = new Vector3(0f, 1f, 0f);
        body.LocalScale = new Vector3(2f, 2f, 2f);
        Animator a = man.AddComponent<Animator>();
        a.AddStates(AnimationLibrary.Walker());
        // The man is never told to play: the default state alone must start him. The copy is made
        // after this is set and is then given another state, to show that the two do not share
        // playback.
        a.DefaultState = "walk";
        SceneObject copy = _engine.CreateFromTemplate(man);
        copy.GetComponent<Animator>()!.Play("idle1");
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            // The range is gathered frame by frame because the extremes of the bob fall somewhere
            // inside the clip. The body must move between its rest height 1 and about 1.03.
            _host.RunFrames(1);
            lowest = MathF.Min(lowest, body.LocalPosition.Y);
            highest = MathF.Max(highest, body.LocalPosition.Y);
        }
        Assert.Equal("walk", a.CurrentState);
        Assert.Equal(1f, lowest, 3);
        Assert.Equal(1.03f, highest, 2);
        Assert.Equal(2f, body.LocalScale.X, 4);
        Assert.Equal("idle1", copy.GetComponent<Animator>()!.CurrentState);
        // The walking man's bob must not reach the copy's body, which stays at its own rest
        // height.
        Assert.Equal(1f, copy.Find("Body")!.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_walker_set_has_every_state_the_game_asks_for_and_all_of_them_loop()
    {
        var names = new List<string>();
        foreach (AnimationClip c in AnimationLibrary.Walker())
        {
            names.Add(c.Name);
            Assert.True(c.Loop, c.Name);
        }
        // The list is compared in order as well as by name, so moving a clip within the set fails
        // here too.
        Assert.Equal(["walk", "run", "idle1", "eat", "Take 001"], names);
        Assert.True(AnimationLibrary.WiperSweep().Loop);
    }
}
