/*
 * Checks the two halves of a removal: lookups stop returning the object or component at once, but
 * its disable and removal steps wait for the end of the frame. The removals are made from inside a
 * Recorder's frame step, in the frame counted as 1. Results are captured there in outer variables
 * and asserted after the frame has ended, together with the final state.
 */
using SopirNusantara.Engine;
using SopirNusantara.TestKit;

namespace SopirNusantara.Engine.Tests.Core;

/// <summary>What is removed during a frame is gone for every lookup at once, while its steps end with the frame.</summary>
public class RemovalLookupTests
{
    private sealed class PathState : Component
    {
        /// <summary>
        /// Tells an old component from its replacement: the old one is given 7, a new one starts at
        /// 0.
        /// </summary>
        public int Lap;

        protected override void OnFrame() { }
    }

    /// <summary>Runs one frame in which act does its work from inside a frame step.</summary>
    private static TestWorld WorldActingOnce(Action<GameEngine> act)
    {
        var world = new TestWorld(scene =>
        {
            Recorder actor = scene.CreateObject("Actor").AddComponent<Recorder>();
            actor.OnFrameDo = r =>
            {
                if (r.Time.FrameCount == 1) act(r.Engine);
            };
        });
        // The first frame has count 0 and does nothing. The second runs act, and its end carries
        // out the removals before the caller sees the world.
        world.Frames(2);
        return world;
    }

    [Fact]
    public void An_object_removed_in_a_frame_is_not_found_by_tag_or_kind_in_the_same_frame_and_removing_it_again_does_nothing()
    {
        SceneObject? foundAfter = null, secondFoundAfter = null;
        PathState? kindAfter = null;
        // Starting at -1 means that a zero below can only come from a lookup that really ran.
        int allAfter = -1, inChildren = -1;
        SceneObject? old = null, fresh = null;
        TestWorld world = WorldActingOnce(engine =>
        {
            old = engine.CreateObject("Old");
            old.Tag = "Player";
            // The component sits on a child, so removing the parent has to hide what is below it
            // as well.
            old.AddChild("Wheel").AddComponent<PathState>();
            engine.Remove(engine.FindWithTag("Player")!);
            foundAfter = engine.FindWithTag("Player");
            kindAfter = engine.FindFirst<PathState>(includeInactive: true);
            allAfter = engine.FindAll<PathState>(includeInactive: true).Count;
            inChildren = old.GetComponentsInChildren<PathState>(includeInactive: true).Count;

            // The garage's second change in the same frame: the old model must not be found (and removed) again.
            fresh = engine.CreateObject("New");
            fresh.Tag = "Player";
            // Old is still waiting for the frame's end and has the same tag. The lookup must skip
            // it and return New, which the IsRemoved check on fresh confirms.
            engine.Remove(engine.FindWithTag("Player")!);
            secondFoundAfter = engine.FindWithTag("Player");
        });

        Assert.Null(foundAfter);
        Assert.Null(kindAfter);
        Assert.Equal(0, allAfter);
        Assert.Equal(0, inChildren);
        Assert.Null(secondFoundAfter);
        Assert.True(old!.IsRemoved && old.GetChild(0).IsRemoved);
        Assert.True(fresh!.IsRemoved);
        Assert.DoesNotContain(world.Engine.ActiveScene.Roots, r => r.Name is "Old" or "New");
    }

    [Fact]
    public void A_component_removed_and_replaced_in_one_frame_is_never_returned_and_its_removal_step_waits_for_the_frame_end()
    {
        var journal = new Journal();
        PathState? fresh = null;
        PathState? seenAfterRemove = null, seenAfterReplace = null;
        Recorder? old = null;
        // A start value other than Running, so the later check fails if the frame step was not
        // reached.
        ComponentState stateInFrame = ComponentState.New;
        SceneObject car = null!;
        var world = new TestWorld(scene =>
        {
            car = scene.CreateObject("Car");
            car.AddComponent<PathState>().Lap = 7;
            old = car.AddComponent<Recorder>();
            old.Journal = journal;
            Recorder actor = scene.CreateObject("Actor").AddComponent<Recorder>();
            actor.OnFrameDo = r =>
            {
                if (r.Time.FrameCount != 1) return;
                // A pool recycling the car and spawning it again in one frame.
                car.RemoveComponent(car.GetComponent<PathState>()!);
                // The PathState was removed just above, so the lookup gives null and the Recorder
                // is removed instead. Had the lookup still returned the old PathState, the
                // Recorder would stay and the Removed check would fail.
                car.RemoveComponent(car.GetComponent<PathState>() ?? (Component)old!);
                seenAfterRemove = car.GetComponent<PathState>();
                fresh = car.AddComponent<PathState>();
                seenAfterReplace = car.GetComponent<PathState>();
                stateInFrame = old!.State;
            };
        });
        world.Frames(2);

        Assert.Null(seenAfterRemove);
        Assert.Same(fresh, seenAfterReplace);
        Assert.Equal(0, seenAfterReplace!.Lap);
        // Within the frame the removed Recorder still counts as running; its state changes only
        // when the frame ends.
        Assert.Equal(ComponentState.Running, stateInFrame);
        Assert.Equal(ComponentState.Removed, old!.State);
        Assert.True(old.IsRemoved);
        // Its disable and removal steps came at the end of the frame, once.
        Assert.Equal(1, journal.Count(e => e == "removed:Car"));
        // Disable comes directly after the car's last frame step, with no further step in between.
        Assert.Equal(journal.LastIndexOf("frame:Car") + 1, journal.IndexOf("disable:Car"));
        Assert.Same(fresh, car.GetComponent<PathState>());
        // Both removed components have left the list, so only the replacement remains.
        Assert.Single(car.Components);
    }
}
