/*
 * Checks work that components spread over time: sequences, which are iterators that yield a Wait
 * at each pause, and calls scheduled by delay. Each test lets a TestWorld build the component,
 * starts the work, moves the host forward by frames or seconds and then reads the times written to
 * a Journal. The times come from the engine's clock, so frame length and time scale decide the
 * expected text.
 */
using SopirNusantara.TestKit;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Core;

public class SequenceTests
{
    private sealed class Sequencer : Component
    {
        public readonly Journal Journal = [];
        public Sequence? Running;

        /// <summary>
        /// Nothing here runs until the sequence is started. Each Journal entry marks the moment at
        /// which the wait before it ended.
        /// </summary>
        public IEnumerator<Wait> Steps()
        {
            Journal.Add($"a@{Time.Elapsed:F3}");
            yield return Wait.Seconds(1f);
            Journal.Add($"b@{Time.Elapsed:F3}");
            yield return Wait.NextFrame;
            Journal.Add($"c@{Time.FrameCount}");
        }

        public void Begin() => Running = StartSequence(Steps());
    }

    private static (TestWorld World, Sequencer Seq) Make()
    {
        Sequencer? seq = null;
        // The build callback runs within the TestWorld constructor, so seq is set by the time the
        // tuple is returned.
        var world = new TestWorld(scene => seq = scene.CreateObject("S").AddComponent<Sequencer>());
        return (world, seq!);
    }

    [Fact]
    public void The_first_part_runs_inside_the_call_and_waits_count_game_time()
    {
        var (world, seq) = Make();
        world.Engine.Time.Scale = 0.5f;
        seq.Begin();
        Assert.Equal(["a@0.000"], seq.Journal);

        // At half speed one second of game time takes two seconds of frames.
        world.Host.RunSeconds(1.9f);
        Assert.Single(seq.Journal);
        Assert.True(world.Host.RunUntil(() => seq.Journal.Count == 2, 0.2f));
        Assert.StartsWith("b@1.0", seq.Journal[1]);
        world.Frames(1);
        Assert.Equal(3, seq.Journal.Count);
        // The frame that writes the third entry also reaches the end of the iterator, so the
        // sequence stops counting as running.
        Assert.False(seq.Running!.IsRunning);
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("remove object")]
    [InlineData("stop")]
    public void A_sequence_ends_with_its_component_or_object(string how)
    {
        Sequencer? seq = null;
        var world = new TestWorld(scene =>
        {
            SceneObject parent = scene.CreateObject("P");
            seq = scene.CreateObject("S", parent).AddComponent<Sequencer>();
        });
        seq!.Begin();
        switch (how)
        {
            case "disable component": seq.Enabled = false; break;
            case "deactivate object": seq.Owner.SetActive(false); break;
            case "deactivate parent": seq.Owner.Parent!.SetActive(false); break;
            case "remove object": world.Engine.Remove(seq.Owner); break;
            case "stop": seq.StopSequence(seq.Running); break;
        }
        // Switching everything back on must not revive the sequence. The 3 s that follow are well
        // beyond its 1 s wait, so a surviving one would have written a second entry.
        seq.Enabled = true;
        seq.Owner.SetActive(true);
        seq.Owner.Parent?.SetActive(true);
        world.Host.RunSeconds(3f);
        Assert.Equal(["a@0.000"], seq.Journal);
        Assert.False(seq.Running!.IsRunning);
    }

    [Fact]
    public void Wait_until_and_end_of_frame_resume_when_due()
    {
        var (world, seq) = Make();
        bool flag = false;
        var log = new Journal();
        // Captures flag by reference, so the change made later in the test is seen the next time
        // the condition is evaluated.
        IEnumerator<Wait> Routine()
        {
            yield return Wait.Until(() => flag);
            log.Add($"until@{seq.Time.FrameCount}");
            yield return Wait.EndOfFrame;
            log.Add($"eof@{seq.Time.FrameCount}");
        }
        seq.StartSequence(Routine());
        // Three frames use up counts 0 to 2 with the condition false, so the fourth frame is the
        // one that logs 3.
        world.Frames(3);
        Assert.Empty(log);
        flag = true;
        world.Frames(1);
        // Resumed after the frame steps of frame 3, then again at the end of that same frame.
        Assert.Equal(["until@3", "eof@3"], log);
    }

    private sealed class Ticker : Component
    {
        public readonly Journal Journal = [];
        public void Tick() => Journal.Add($"tick@{Time.Elapsed:F2}");
        public void Once() => Journal.Add($"once@{Time.Elapsed:F2}");
    }

    [Fact]
    public void Scheduled_calls_run_once_or_repeat_until_cancelled()
    {
        Ticker? t = null;
        var world = new TestWorld(scene => t = scene.CreateObject("T").AddComponent<Ticker>());
        world.Host.FrameSeconds = 0.05f;
        // Both delays start from time 0. The repeats fall at 0.50 and 1.00, not 0.55 and 1.05, so
        // the interval is not measured from the late first run at 0.05. The next one is due at
        // 1.5, after the 1.2 s run here.
        t!.ScheduleRepeating(t.Tick, 0f, 0.5f);
        t.Schedule(t.Once, 0.3f);
        world.Host.RunSeconds(1.2f);
        Assert.Equal(["tick@0.05", "once@0.30", "tick@0.50", "tick@1.00"], t.Journal);
        // Each use of t.Tick creates a new delegate object, so the lookup must match by target and
        // method and not by reference.
        Assert.True(t.IsScheduled(t.Tick));
        t.CancelScheduled();
        world.Host.RunSeconds(1f);
        Assert.Equal(4, t.Journal.Count);
        Assert.False(t.IsScheduled(t.Tick));
    }

    [Fact]
    public void Named_operations_run_on_every_component_that_has_them()
    {
        Ticker? a = null, b = null;
        var world = new TestWorld(scene =>
        {
            SceneObject o = scene.CreateObject("O");
            a = o.AddComponent<Ticker>();
            b = o.AddComponent<Ticker>();
            o.AddComponent<Sequencer>();
        });
        world.Frames(1);
        // The call reaches both Tickers, and the Sequencer on the same object, which has no Tick,
        // is passed over. A name that no component has is ignored without a log entry.
        a!.Owner.Call("Tick");
        a.Owner.Call("NoSuchOperation");
        Assert.Single(a.Journal);
        Assert.Single(b!.Journal);
        Assert.False(world.Log.Contains("NoSuchOperation"));
    }
}
