/*
 * Checks the flag that swaps meshes to animate, and the turning coin, by running small test worlds
 * for set numbers of frames and reading the result. FlagWorld builds a camera, ten distinct box
 * meshes and one flag, and hands the flag to the test's callback before the first frame runs. Most
 * tests then advance time and compare the mesh on show or the frame position, while the stepping
 * test calls the frame methods directly. Time matters throughout: a flag starts only after a short
 * interval of 0.05 s plus a small seed, which the flags of one engine share.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Traffic;

public class FlagAnimatedMeshTests
{
    /// <summary>A flag of ten frames in front of a camera (or behind it), at 60 frames per second.</summary>
    private sealed class FlagWorld
    {
        public readonly TestWorld World;
        public FlagAnimatedMesh Flag = null!;
        /// <summary>
        /// Separate mesh objects, so a test can tell by identity which frame is on show.
        /// </summary>
        public readonly Mesh[] Frames = new Mesh[10];

        /// <summary>
        /// The callback runs last in the scene build, so it can override the defaults set here, and
        /// its changes are in place before the flag's first frame.
        /// </summary>
        public FlagWorld(Action<FlagAnimatedMesh>? setUp = null, bool seen = true)
        {
            World = new TestWorld(scene =>
            {
                SceneObject eye = scene.CreateObject("Kamera");
                eye.AddComponent<Camera>();
                SceneObject container = scene.CreateObject("Bingkai");
                // Switched off so that the ten meshes serve only as frames for the flag to pick
                // from, not as objects in the scene.
                container.SetActive(false);
                for (int i = 0; i < Frames.Length; i++)
                {
                    Frames[i] = MeshBuilder.Box(Vector3.One, name: "bingkai" + i);
                    scene.CreateObject("F" + i, container).AddComponent<MeshFilter>().SharedMesh = Frames[i];
                }
                SceneObject pole = scene.CreateObject("Bendera");
                // The camera keeps the place it was created at, so the sign of z alone decides
                // whether the flag is in front of it or behind.
                pole.Position = new Vector3(0f, 0f, seen ? 10f : -10f);
                pole.AddComponent<MeshFilter>();
                pole.AddComponent<Renderer>();
                Flag = pole.AddComponent<FlagAnimatedMesh>();
                Flag.meshContainerFBX = container;
                Flag.playSpeed = 10f;
                setUp?.Invoke(Flag);
            });
        }

        /// <summary>
        /// Reads the filter on the pole, which starts empty, so what it returns after some frames
        /// is what the flag put there.
        /// </summary>
        public Mesh? Shown => Flag.GetComponent<MeshFilter>()!.SharedMesh;
    }

    [Theory]
    // Ten frames at 10 frames per second: from a position, one step of `step` seconds' worth, where it lands and
    // the frame shown.
    [InlineData(false, 9.8f, 0.05f, -0.3f, 0)]
    [InlineData(false, 9.8f, 0.15f, 0f, 0)]
    [InlineData(false, 3.2f, 0.05f, 3.7f, 3)]
    [InlineData(true, 9.8f, 0.05f, 9f, 9)]
    [InlineData(true, 0.3f, -0.05f, 0f, 0)]
    public void Frames_step_wrap_and_turn(bool pingPong, float from, float step, float to, int shown)
    {
        var w = new FlagWorld(f => f.pingPong = pingPong);
        // Ten frames are about 0.17 s, past the 0.05 s start. No frame runs after this, so only
        // the direct calls below move the position.
        w.World.Frames(10);
        FlagAnimatedMesh flag = w.Flag;
        // The expected positions hold only if this leaves the rate at playSpeed, 10 frames a
        // second.
        flag.RandomizePlaySpeed();
        flag.currentFrame = from;
        // Back and forth steps forward only once turned that way: a negative step here means "while going down".
        if (pingPong && step > 0f) { flag.currentFrame = 0.01f; flag.delta = 0.01f; flag.PingPongFrame(); flag.currentFrame = from; }
        flag.delta = MathF.Abs(step);
        bool turned = pingPong ? flag.PingPongFrame() : flag.NextFrame();
        Assert.Equal(to, flag.currentFrame, 4);
        Assert.Equal(shown, flag.ShownFrame);
        // A turn or wrap must be reported exactly when the landing place differs from the plain
        // sum: 3.2 + 0.5 = 3.7 reports none, while 9.8 + 0.5 = 10.3 lands on -0.3 or, back and
        // forth, on 9, and reports one.
        Assert.True(turned == (to != from + 10f * step));
    }

    [Fact]
    public void A_run_without_loop_switches_itself_and_its_renderer_off_in_the_same_frame_step_and_Play_starts_over()
    {
        var w = new FlagWorld(f =>
        {
            f.loop = false;
            f.randomStartFrame = false;
        });
        Renderer renderer = w.Flag.GetComponent<Renderer>()!;
        // 10 frames at 10 a second, after the 0.05 s start.
        Assert.True(w.World.Host.RunUntil(() => !w.Flag.Enabled, 3f));
        // RunUntil stops at the first frame in which the flag is off, so a renderer switched off
        // one frame later would fail here.
        Assert.False(renderer.Enabled);
        Assert.InRange(w.World.Engine.Time.Elapsed, 1.0f, 1.1f);
        w.Flag.Play();
        // Two frames are 0.033 s, less than the 0.1 s a mesh stays on show, so the restarted run
        // must still be on the first one.
        w.World.Frames(2);
        Assert.True(w.Flag.Enabled && renderer.Enabled);
        Assert.Same(w.Frames[0], w.Shown);
    }

    [Fact]
    public void A_flag_no_camera_sees_keeps_its_frame_while_its_start_delay_runs_out()
    {
        // Equal ends of the range pin the random delay to 0.5 s.
        var seen = new FlagWorld(f => f.randomStartDelay = new Vector2(0.5f, 0.5f));
        var unseen = new FlagWorld(f => f.randomStartDelay = new Vector2(0.5f, 0.5f), seen: false);
        // 20 frames are 0.33 s, and the 5 that follow make 0.42 s, both inside the delay.
        seen.World.Frames(20);
        unseen.World.Frames(20);
        Mesh? seenAt = seen.Shown, unseenAt = unseen.Shown;
        float frame = unseen.Flag.currentFrame;
        // Still in the start delay: neither moves.
        seen.World.Frames(5);
        Assert.Same(seenAt, seen.Shown);
        // Now at 65 frames, or 1.08 s: under six frames of play after the delay, too few to come
        // round to the same mesh of ten.
        seen.World.Frames(40);
        unseen.World.Frames(45);
        Assert.NotSame(seenAt, seen.Shown);
        Assert.Same(unseenAt, unseen.Shown);
        Assert.Equal(frame, unseen.Flag.currentFrame);
        // Shows that the flag stood still because it was not seen, not because its run had ended
        // and switched the renderer off.
        Assert.True(unseen.Flag.GetComponent<Renderer>()!.Enabled);
    }

    [Fact]
    public void Random_rotation_on_one_axis_leaves_the_others_and_gives_whole_degrees()
    {
        var w = new FlagWorld(f =>
        {
            f.randomRotateY = true;
            f.Owner.LocalEulerAngles = new Vector3(10f, 0f, 20f);
        });
        w.World.Frames(10);
        Vector3 e = w.Flag.Owner.LocalEulerAngles;
        Assert.Equal(10f, e.X, 3);
        Assert.Equal(20f, e.Z, 3);
        Assert.InRange(e.Y, 0f, 359.01f);
        // The tolerance leaves room for rounding in the angles; a turn by a fraction such as 12.5
        // degrees would still fail.
        Assert.Equal(MathF.Round(e.Y), e.Y, 2);
    }

    [Fact]
    public void The_shared_seed_staggers_the_starts_of_one_engines_flags_only()
    {
        // The play starts at interval + seed: the random turn it gives shows when.
        var a = new FlagWorld(f => f.randomRotateY = true);
        FlagAnimatedMesh.SharedSeed seed = a.World.Engine.GetShared<FlagAnimatedMesh.SharedSeed>();
        // The seed shifts the start by only 0.0005 s, so frames of 0.0001 s are needed to see it.
        a.World.Host.FrameSeconds = 0.0001f;
        Assert.True(a.World.Host.RunUntil(() => a.Flag.Owner.LocalEulerAngles.Y != 0f, 0.2f));
        // 0.05 + 0.0005 = 0.0505 s, with half a frame of slack below and two above.
        Assert.InRange(a.World.Engine.Time.Elapsed, 0.05045f, 0.0507f);
        Assert.Equal(0.0005f, seed.updateSeed, 6);

        // A second engine in the same process starts from its own zero.
        var b = new FlagWorld();
        b.World.Frames(1);
        Assert.Equal(0.0005f, b.World.Engine.GetShared<FlagAnimatedMesh.SharedSeed>().updateSeed, 6);
        Assert.Equal(0.0005f, seed.updateSeed, 6);

        // Each further flag adds 0.0005; reaching the interval wraps it to 0.
        a.World.Engine.CreateFromTemplate(a.Flag.Owner);
        a.World.Frames(1);
        Assert.Equal(0.001f, seed.updateSeed, 6);
        // 0.0495 + 0.0005 reaches the interval of 0.05, so the next flag must take the seed back
        // to 0.
        seed.updateSeed = 0.0495f;
        a.World.Engine.CreateFromTemplate(a.Flag.Owner);
        a.World.Frames(1);
        Assert.Equal(0f, seed.updateSeed);
    }

    [Fact]
    public void A_coin_turns_one_and_a_half_degrees_a_frame_at_sixty()
    {
        SceneObject coin = null!;
        var world = new TestWorld(scene =>
        {
            coin = scene.CreateObject("Koin");
            coin.AddComponent<coinRotate>();
        });
        world.Frames(10);
        // 10 × 1.5 = 15, which needs the very first frame to turn the coin as well.
        Assert.Equal(15f, coin.LocalEulerAngles.Y, 2);
    }
}
