using SopirNusantara.Engine;
using SopirNusantara.Game.World;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.World;

public class PerempatanTests
{
    /// <summary>Signals with twelve lamp objects, all lit as a scene might leave them before the first frame.</summary>
    private sealed class Fixture
    {
        public readonly TestWorld World;
        public Perempatan Signals = null!;

        public Fixture(bool leaveOneUnset = false)
        {
            World = new TestWorld(scene =>
            {
                SceneObject o = scene.CreateObject("Perempatan");
                Signals = o.AddComponent<Perempatan>();
                SceneObject L(string name) => scene.CreateObject(name, o);
                (Signals.Lampu1, Signals.Merah1, Signals.Hijau1) = (L("Lampu1"), L("Merah1"), L("Hijau1"));
                (Signals.Lampu2, Signals.Merah2, Signals.Hijau2) = (L("Lampu2"), L("Merah2"), L("Hijau2"));
                (Signals.Lampu3, Signals.Merah3, Signals.Hijau3) = (L("Lampu3"), L("Merah3"), L("Hijau3"));
                (Signals.Lampu4, Signals.Merah4, Signals.Hijau4) = (L("Lampu4"), L("Merah4"), L("Hijau4"));
                if (leaveOneUnset) Signals.Merah3 = null;
            });
        }

        /// <summary>One frame of the given length (the first frame starts the controller too).</summary>
        public void Frame(float seconds) => World.Engine.RunFrame(seconds);

        /// <summary>Per approach: L (third lamp), H (green), M (red) for each lit lamp, - for each dark one.</summary>
        public string Lamps()
        {
            Perempatan s = Signals;
            SceneObject?[] all = [s.Lampu1, s.Hijau1, s.Merah1, s.Lampu2, s.Hijau2, s.Merah2, s.Lampu3, s.Hijau3, s.Merah3, s.Lampu4, s.Hijau4, s.Merah4];
            var text = new System.Text.StringBuilder();
            for (int i = 0; i < all.Length; i++)
            {
                if (i > 0 && i % 3 == 0) text.Append(' ');
                text.Append(all[i] is { ActiveSelf: true } ? "LHM"[i % 3] : '-');
            }
            return text.ToString();
        }
    }

    [Theory]
    // Frames of these lengths from the start, then the lamps and the timer.
    [InlineData("0.1", "-H- L-M L-M L-M", 0.1f)]
    [InlineData("0.1 6.9", "LH- L-M L-M L-M", 7f)] // the green lasts through the five seconds after its turn's start
    [InlineData("0.1 10.1", "L-M -H- L-M L-M", 10.2f)]
    [InlineData("20.5", "L-M L-M -H- L-M", 20.5f)]
    [InlineData("30.5 5", "L-M L-M L-M -H-", 35.5f)] // approach 4 keeps its third lamp dark until the restart
    [InlineData("4 8", "L-M -H- L-M L-M", 12f)] // one long frame from 4 to 12 goes straight to approach 2's turn
    [InlineData("33 2.9 0.3", "L-M L-M L-M -H-", 0f)] // 35.9 to 36.2: nothing switched, the timer back to exactly 0
    [InlineData("33 2.9 0.3 0.1", "-H- L-M L-M L-M", 0.1f)] // the next frame applies the first phase
    [InlineData("40", "LHM LHM LHM LHM", 0f)] // a first frame past the cycle leaves the lamps as the scene set them
    public void The_cycle_follows_the_timer_across_phase_boundaries_and_restarts_at_zero(string frames, string lamps, float timer)
    {
        var f = new Fixture();
        foreach (string s in frames.Split(' ')) f.Frame(float.Parse(s, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(lamps, f.Lamps());
        Assert.Equal(timer, f.Signals.Timer, 3);
    }

    [Fact]
    public void A_paused_game_freezes_the_cycle_and_the_lamps_can_be_read_per_approach()
    {
        var f = new Fixture();
        f.Frame(11f);
        f.World.Engine.Time.Scale = 0f;
        f.Frame(30f);
        Assert.Equal(11f, f.Signals.Timer, 3);
        Assert.Equal([false, true, false, false], new[] { f.Signals.IsGreen(1), f.Signals.IsGreen(2), f.Signals.IsGreen(3), f.Signals.IsGreen(4) });
        Assert.Equal([true, false, true, true], new[] { f.Signals.IsRed(1), f.Signals.IsRed(2), f.Signals.IsRed(3), f.Signals.IsRed(4) });
    }

    [Fact]
    public void An_unset_lamp_is_logged_and_the_rest_of_that_pattern_is_not_applied()
    {
        var f = new Fixture(leaveOneUnset: true);
        f.Frame(0.1f);
        Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("not set"));
        // Every lamp up to the missing red of approach 3 was switched; the fourth red was left as the scene had it.
        Assert.Equal("-H- L-M L-- L-M", f.Lamps());
    }
}
