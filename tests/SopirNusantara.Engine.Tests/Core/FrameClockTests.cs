using SopirNusantara.Engine;
using SopirNusantara.TestKit;

namespace SopirNusantara.Engine.Tests.Core;

/// <summary>A wait counts from the frame it started in, whichever phase of that frame started it.</summary>
public class FrameClockTests
{
    private sealed class Waiter : Component
    {
        public string StartIn = "";
        public long StartedFrame = -1;
        public long EndedFrame = -1;
        public double StartedAt, TimedAt;

        public void Begin()
        {
            if (StartedFrame >= 0) return;
            StartedFrame = Time.FrameCount;
            StartedAt = Time.ElapsedExact;
            StartSequence(WaitOneSecond());
            Schedule(() => TimedAt = Time.ElapsedExact, 1f);
        }

        private IEnumerator<Wait> WaitOneSecond()
        {
            yield return Wait.Seconds(1f);
            EndedFrame = Time.FrameCount;
        }

        protected override void OnPhysicsStep()
        {
            if (StartIn == "physics" && Time.FrameCount == 3) Begin();
        }

        protected override void OnFrame()
        {
            if (StartIn == "frame" && Time.FrameCount == 3) Begin();
        }
    }

    /// <summary>Stands in for a UI event or any other input-phase caller.</summary>
    private sealed class InputCaller : EngineSystem
    {
        public Waiter? Target;

        public override void OnInput()
        {
            if (Target is { StartIn: "input" } && Engine.Time.FrameCount == 3) Target.Begin();
        }
    }

    [Theory]
    [InlineData("input")]
    [InlineData("physics")]
    [InlineData("frame")]
    public void A_one_second_wait_at_60_fps_lasts_60_frames_whatever_phase_started_it(string phase)
    {
        Waiter w = null!;
        var world = new TestWorld(scene => w = scene.CreateObject("W").AddComponent<Waiter>());
        w.StartIn = phase;
        world.Engine.AddSystem(new InputCaller { Target = w });
        world.Frames(120);

        Assert.Equal(3, w.StartedFrame);
        Assert.Equal(3 + 60, w.EndedFrame);
        // The clock reads the started frame's time in every phase of it, and a scheduled call agrees with the wait.
        Assert.Equal(4 / 60.0, w.StartedAt, 6);
        Assert.Equal(1.0, w.TimedAt - w.StartedAt, 6);
    }
}
