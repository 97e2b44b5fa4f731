/*
 * Checks how one scene replaces another, both by a background load spread over frames and by a
 * load asked for in the middle of a frame. Recorder components write their life-cycle events to a
 * shared Journal, which shows what was removed, what lived on and in which order.
 */
using SopirNusantara.TestKit;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Each yield ends one step of the build and reports progress of 0.25, 0.5, 0.75 and then 1.
    /// </summary>
    private static IEnumerable<float> BuildSlowly(Scene scene)
    {
        for (int i = 0; i < 4; i++)
        {
            scene.CreateObject("Part" + i).Tag = "New";
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void A_background_load_reports_rising_progress_then_takes_over_and_kept_objects_survive()
    {
        var journal = new Journal();
        var world = new TestWorld(scene =>
        {
            SceneObject old = scene.CreateObject("Old");
            old.Tag = "Old";
            old.AddComponent<Recorder>().Journal = journal;
            SceneObject kept = scene.CreateObject("Kept");
            kept.AddComponent<Recorder>().Journal = journal;
        });
        // Roots[1] is Kept, the second object created. It has to be marked before the new scene
        // takes over.
        world.Engine.KeepAcrossLoads(world.Engine.ActiveScene.Roots[1]);
        world.Engine.Scenes.Register("Next", BuildSlowly);
        world.Frames(1);

        SceneLoad load = world.Engine.Scenes.LoadInBackground("Next")!;
        var progress = new List<float>();
        // The cap of ten passes makes a load that never finishes fail the test instead of hanging
        // it.
        for (int i = 0; i < 10 && !load.IsDone; i++)
        {
            progress.Add(load.Progress);
            Assert.NotNull(world.Engine.FindWithTag("Old"));
            world.Frames(1);
        }

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // Four build steps need five frames: the last yield says 1, but 0.99 is shown until the
        // new scene has taken over.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 0.99f], progress);
        Assert.Equal("Next", world.Engine.ActiveScene.Name);
        Assert.Null(world.Engine.FindWithTag("Old"));
        Assert.Equal("Part0", world.Engine.FindWithTag("New")!.Name);
        Assert.Contains("removed:Old", journal);
        Assert.DoesNotContain("removed:Kept", journal);
        // Counting before and after one more frame shows that Kept still runs, and only once per
        // frame.
        int keptFrames = journal.FindAll(e => e == "frame:Kept").Count;
        world.Frames(1);
        Assert.Equal(keptFrames + 1, journal.FindAll(e => e == "frame:Kept").Count);
    }

    [Fact]
    public void A_load_requested_during_a_frame_takes_over_at_its_end_and_an_unknown_scene_is_an_error()
    {
        var journal = new Journal();
        var world = new TestWorld(scene =>
        {
            Recorder r = scene.CreateObject("Switcher").AddComponent<Recorder>();
            r.Journal = journal;
            r.OnFrameDo = self => self.Engine.Scenes.Load("Second");
        });
        world.Engine.Scenes.Register("Second", s => s.CreateObject("Fresh"));
        world.Engine.Scenes.Load("Nowhere");
        Assert.True(world.Log.Contains("Scene 'Nowhere' is not registered"));

        world.Frames(1);
        Assert.Equal("Second", world.Engine.ActiveScene.Name);
        // The component finishes its frame before it is disabled and removed.
        Assert.Equal(["create:Switcher", "enable:Switcher", "start:Switcher", "frame:Switcher", "disable:Switcher", "removed:Switcher"], journal);
    }
}
