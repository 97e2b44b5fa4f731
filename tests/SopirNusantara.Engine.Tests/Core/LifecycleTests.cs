/*
 * Pins the order in which component hooks run, using Recorder components that write into one
 * shared journal. Building a TestWorld runs the creation and enable steps; start and frame steps
 * come only when frames are advanced. Tests therefore compare the journal once after building and
 * again after Frames. Other tests make hooks throw, remove objects or switch them off from within
 * a frame, and check what still runs, what is logged and when removal takes hold.
 */
using SopirNusantara.TestKit;
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Creation_steps_of_the_whole_scene_run_before_any_start_step()
    {
        var journal = new Journal();
        var world = new TestWorld(scene =>
        {
            SceneObject a = scene.CreateObject("A");
            a.AddComponent<Recorder>().Journal = journal;
            SceneObject b = scene.CreateObject("B", a);
            b.AddComponent<Recorder>().Journal = journal;
            scene.CreateObject("C").AddComponent<Recorder>().Journal = journal;
        });
        // Create and enable run as a pair for each object, parent before child, and are done
        // before the first frame.
        Assert.Equal(["create:A", "enable:A", "create:B", "enable:B", "create:C", "enable:C"], journal);

        world.Frames(1);

        Assert.Equal(["create:A", "enable:A", "create:B", "enable:B", "create:C", "enable:C",
            "start:A", "start:B", "start:C", "frame:A", "frame:B", "frame:C"], journal);
    }

    [Fact]
    public void A_copy_made_in_a_creation_step_is_created_and_enabled_inside_the_call_and_started_before_its_first_frame()
    {
        var journal = new Journal();
        // The template is built outside any scene, so its own hooks do not run. Entries named Copy
        // can come only from the copy.
        var template = new SceneObject("Copy");
        template.AddComponent<Recorder>().Journal = journal;
        bool createdInside = false;
        var world = new TestWorld(scene =>
        {
            Recorder maker = scene.CreateObject("Maker").AddComponent<Recorder>();
            maker.Journal = journal;
            maker.OnCreateDo = r =>
            {
                r.Engine.CreateFromTemplate(template, Vector3.Zero, Quaternion.Identity);
                // Looked up inside the hook, right after the call returns. After the world is
                // built the entries would be there even if the creation had been put off.
                createdInside = journal.Contains("create:Copy") && journal.Contains("enable:Copy");
            };
        });
        Assert.True(createdInside);
        Assert.DoesNotContain("start:Copy", journal);

        world.Frames(1);

        Assert.True(journal.IndexOf("start:Copy") < journal.IndexOf("frame:Copy"));
        // Copying must leave the template as it was: in no scene and with its component not
        // created.
        Assert.Null(template.Scene);
        Assert.False(template.Components[0].Created);
    }

    [Fact]
    public void An_inactive_object_gets_its_creation_step_on_first_activation_and_only_once()
    {
        var journal = new Journal();
        SceneObject? hidden = null;
        var world = new TestWorld(scene =>
        {
            SceneObject parent = scene.CreateObject("Parent");
            hidden = scene.CreateObject("Hidden", parent);
            hidden.AddComponent<Recorder>().Journal = journal;
            // Only the parent is switched off, yet the child counts as inactive too and does not
            // even get its creation step.
            parent.SetActive(false);
        });
        world.Frames(2);
        Assert.Empty(journal);

        hidden!.Parent!.SetActive(true);
        // Activation runs create and enable within the SetActive call; start waits for the next
        // frame.
        Assert.Equal(["create:Hidden", "enable:Hidden"], journal);
        world.Frames(1);
        hidden.Parent.SetActive(false);
        hidden.Parent.SetActive(true);
        world.Frames(1);

        // The second off and on adds only disable and enable. Create and start are not repeated.
        Assert.Equal(["create:Hidden", "enable:Hidden", "start:Hidden", "frame:Hidden", "disable:Hidden", "enable:Hidden", "frame:Hidden"], journal);
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_every_other_component_runs_on()
    {
        var journal = new Journal();
        var world = new TestWorld(scene =>
        {
            scene.CreateObject("Before").AddComponent<Recorder>().Journal = journal;
            Recorder bad = scene.CreateObject("Bad").AddComponent<Recorder>();
            bad.Journal = journal;
            bad.OnFrameDo = _ => throw new InvalidOperationException("boom");
            // The start step fails as well, and the component still goes on to its frame steps,
            // since 'boom' is logged too.
            bad.OnStartDo = _ => throw new InvalidOperationException("no start");
            scene.CreateObject("After").AddComponent<Recorder>().Journal = journal;
        });

        world.Frames(3);

        Assert.Equal(3, journal.FindAll(e => e == "frame:After").Count);
        Assert.Equal(3, journal.FindAll(e => e == "frame:Before").Count);
        // Written once in full; the repeats are counted, not written every frame.
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "Recorder on 'Bad' (OnFrame): InvalidOperationException: boom"));
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "no start"));
    }

    [Fact]
    public void An_error_repeated_every_frame_is_summed_up_once_a_minute_and_other_places_still_get_their_line()
    {
        int frame = 0;
        var world = new TestWorld(scene =>
        {
            Recorder bad = scene.CreateObject("Bad").AddComponent<Recorder>();
            // The number changes the message each frame, so repeats can be recognised only by
            // place and exception type, not by their text.
            bad.OnFrameDo = _ => throw new InvalidOperationException($"boom {frame++}");
            Recorder late = scene.CreateObject("Late").AddComponent<Recorder>();
            late.OnFrameDo = r =>
            {
                if (r.Time.FrameCount == 600) throw new ArgumentException("once");
            };
        });

        // That is 9000 frames at 60 a second. The first error is written in full, the two full
        // minutes sum up 3600 each, and 9000 - 1 - 7200 = 1799 are left for shutdown.
        world.Frames(60 * 150); // two and a half minutes

        Assert.Equal(1, world.Log.Count(LogLevel.Error, "Recorder on 'Bad' (OnFrame): InvalidOperationException: boom 0"));
        Assert.Equal(2, world.Log.Count(LogLevel.Error, "Recorder on 'Bad' (OnFrame): InvalidOperationException again, 3600 more time(s) in the last 60 s"));
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "Recorder on 'Late' (OnFrame): ArgumentException: once"));
        // One first line, two summaries and the one from 'Late'. That one falls in frame 600,
        // inside the first minute of the other error's repeats, and must not be swallowed by them.
        Assert.Equal(4, world.Log.Lines.Count(l => l.Level == LogLevel.Error));

        // Shutdown writes the counts still held back, so the check below must come after it.
        world.Engine.Shutdown(); // the last half minute's repeats are not lost
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "InvalidOperationException again, 1799 more time(s) in the last 30 s"));
    }

    [Fact]
    public void Removal_takes_effect_at_the_end_of_the_frame_and_the_removed_object_is_not_found()
    {
        var journal = new Journal();
        SceneObject? victim = null;
        var world = new TestWorld(scene =>
        {
            Recorder killer = scene.CreateObject("Killer").AddComponent<Recorder>();
            killer.OnFrameDo = r =>
            {
                // Frames count from zero, so this is the second frame. Killer was created first
                // and acts before Victim's own frame step, which still has to run.
                if (r.Time.FrameCount == 1) r.Engine.Remove(victim!);
            };
            victim = scene.CreateObject("Victim");
            victim.Tag = "Target";
            victim.AddComponent<Recorder>().Journal = journal;
        });
        world.Frames(1);
        world.Frames(1);

        // The victim still had its frame step in the frame it was removed in.
        Assert.Equal(["create:Victim", "enable:Victim", "start:Victim", "frame:Victim", "frame:Victim", "disable:Victim", "removed:Victim"], journal);
        Assert.Null(world.Engine.FindWithTag("Target"));
        Assert.True(victim!.IsRemoved);
        world.Frames(2);
        // Two more frames add nothing to the seven entries: a removed object gets no further
        // hooks.
        Assert.Equal(7, journal.Count);
    }

    [Fact]
    public void A_component_removed_during_a_frame_stops_at_its_end()
    {
        var journal = new Journal();
        var world = new TestWorld(scene =>
        {
            SceneObject o = scene.CreateObject("O");
            Recorder r = o.AddComponent<Recorder>();
            r.Journal = journal;
            // The component removes itself from inside its own hook. Three frames are run to show
            // that it gets just this one.
            r.OnFrameDo = self => self.Owner.RemoveComponent(self);
        });
        world.Frames(3);
        Assert.Equal(["create:O", "enable:O", "start:O", "frame:O", "disable:O", "removed:O"], journal);
        Assert.Empty(world.Engine.ActiveScene.Roots[0].Components);
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_steps_and_starts_when_first_enabled()
    {
        var journal = new Journal();
        Recorder? r = null;
        var world = new TestWorld(scene =>
        {
            r = scene.CreateObject("O").AddComponent<Recorder>();
            r.Journal = journal;
            // Unlike a component on an inactive object, a disabled one still gets its creation
            // step; enable and start wait until it is switched on.
            r.Enabled = false;
        });
        world.Frames(2);
        Assert.Equal(["create:O"], journal);
        r!.Enabled = true;
        world.Frames(1);
        Assert.Equal(["create:O", "enable:O", "start:O", "frame:O"], journal);
    }
}
