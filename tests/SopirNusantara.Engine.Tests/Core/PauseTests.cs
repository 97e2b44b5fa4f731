/*
 * Proves that a pause leaves no trace in the simulation by comparing two identically built worlds.
 * One runs 60 steps without a break; the other runs 30, stands paused for 45 and runs 30 more.
 * Comparisons are exact, so the physics and the clock must give the same result for the same
 * steps. A component that opts out of pausing shows that frames still run in the meantime.
 */
using System.Numerics;
using SopirNusantara.Engine.Tests.Physics;

namespace SopirNusantara.Engine.Tests.Core;

public class PauseTests
{
    /// <summary>Everything the clock drives: a frame counter, a sequence, a repeating call and a looping sound.</summary>
    private sealed class Clockwork : Component
    {
        public int Frames, Ticks, SequenceSteps;
        public AudioSource? Sound;

        protected override void OnStart()
        {
            ScheduleRepeating(() => Ticks++, 0.1f, 0.1f);
            StartSequence(Steps());
            Sound = Owner.AddComponent<AudioSource>();
            Sound.Clip = new AudioClip("tone", new float[44100 * 4]);
            Sound.Loop = true;
            Sound.Play();
        }

        private IEnumerator<Wait> Steps()
        {
            while (true)
            {
                // Resumes once per frame, so SequenceSteps would grow during the pause if
                // sequences were still being advanced.
                yield return Wait.NextFrame;
                SequenceSteps++;
            }
        }

        protected override void OnFrame() => Frames++;
    }

    private sealed class PauseMenuLike : Component
    {
        public int Frames;
        public override bool RunsWhilePaused => true;
        protected override void OnFrame() => Frames++;
    }

    private static (PhysicsScene World, SceneObject Body, Clockwork Clock, PauseMenuLike Menu) Make()
    {
        SceneObject? body = null;
        Clockwork? clock = null;
        PauseMenuLike? menu = null;
        PhysicsScene world = PhysicsScene.Create(scene =>
        {
            PhysicsScene.Ground(scene, 100f);
            body = PhysicsScene.Box(scene, "Kotak", new Vector3(0f, 5f, 0f), Vector3.One);
            RigidBody rb = body.AddComponent<RigidBody>();
            rb.Mass = 10f;
            // The sideways speed keeps the box moving, so a physics step that slipped through the
            // pause would change its position.
            rb.Velocity = new Vector3(2f, 0f, 1f);
            clock = scene.CreateObject("Jam").AddComponent<Clockwork>();
            menu = scene.CreateObject("Menu").AddComponent<PauseMenuLike>();
        });
        return (world, body!, clock!, menu!);
    }

    [Fact]
    public void Pause_freezes_game_time_physics_sequences_calls_and_sound_and_resumes_exactly()
    {
        var (reference, refBody, _, _) = Make();
        reference.Steps(60);

        var (world, body, clock, menu) = Make();
        world.Steps(30);
        // A snapshot of everything that must stand still, compared as one value below. Item6 is
        // the sound's playback time.
        var before = (body.Position, world.Engine.Time.ElapsedExact, clock.Frames, clock.Ticks, clock.SequenceSteps, clock.Sound!.PlaybackTime);
        int menuFrames = menu.Frames;

        world.Engine.Time.Paused = true;
        world.Steps(45);
        Assert.Equal(before, (body.Position, world.Engine.Time.ElapsedExact, clock.Frames, clock.Ticks, clock.SequenceSteps, clock.Sound.PlaybackTime));
        Assert.Equal(menuFrames + 45, menu.Frames); // the menu itself still runs
        // A paused sound still counts as playing; only its position stands still.
        Assert.True(clock.Sound.IsPlaying);

        world.Engine.Time.Paused = false;
        // 30 + 30 running steps match the reference's 60, and the 45 paused ones must not count.
        world.Steps(30);
        // Bit for bit where it would have been without the pause.
        Assert.Equal(refBody.Position, body.Position);
        Assert.Equal(reference.Engine.Time.ElapsedExact, world.Engine.Time.ElapsedExact);
        Assert.Equal(60, clock.Frames);
        Assert.True(clock.Sound.PlaybackTime > before.Item6);
    }
}
