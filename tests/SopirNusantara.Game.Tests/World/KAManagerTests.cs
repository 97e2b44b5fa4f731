using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.World;

public class KAManagerTests
{
    /// <summary>
    /// A train with the crossing controller and two crossings laid as the scene lays them: the "KAclose" zone first
    /// in its group, then the two barriers (animators, the bell on the first) and the warning lamps, the "KAopen"
    /// zone last. Zone names: C1/O1 close and open zones of crossing 1, C2/O2 of crossing 2, X an untagged zone,
    /// Short a "KAclose" zone whose group lacks the sensor, Bare one whose barriers have no animators.
    /// </summary>
    private sealed class Fixture
    {
        public readonly TestWorld World;
        public KAManager Train = null!;
        public readonly Dictionary<string, Collider> Zones = [];
        public readonly List<(Animator A, Animator B, AudioSource Bell, SceneObject Lamps)> Crossings = [];

        public Fixture()
        {
            World = new TestWorld(scene =>
            {
                Train = scene.CreateObject("Kereta").AddComponent<KAManager>();
                for (int n = 1; n <= 2; n++)
                {
                    SceneObject group = scene.CreateObject("Perlintasan" + n);
                    Zones["C" + n] = Zone(scene, group, Tags.KAclose);
                    Animator a = Barrier(scene, group, "Palang1");
                    AudioSource bell = a.Owner.AddComponent(new AudioSource { Clip = new AudioClip("bel", new float[4410], 44100), Loop = true });
                    Animator b = Barrier(scene, group, "Palang2");
                    SceneObject lamps = scene.CreateObject("Lampu", group);
                    lamps.SetActive(false);
                    Zones["O" + n] = Zone(scene, group, Tags.KAopen);
                    Crossings.Add((a, b, bell, lamps));
                }
                Zones["X"] = Zone(scene, scene.CreateObject("Lain"), "");
                SceneObject shortGroup = scene.CreateObject("Pendek");
                Zones["Short"] = Zone(scene, shortGroup, Tags.KAclose);
                Barrier(scene, shortGroup, "Palang1");
                SceneObject bare = scene.CreateObject("Polos");
                Zones["Bare"] = Zone(scene, bare, Tags.KAclose);
                scene.CreateObject("Palang1", bare);
                scene.CreateObject("Palang2", bare);
                scene.CreateObject("Lampu", bare);
            });
            World.Frames(1);
        }

        private static Collider Zone(Scene scene, SceneObject group, string tag)
        {
            SceneObject z = scene.CreateObject("Zona" + tag, group);
            z.Tag = tag;
            return z.AddComponent(new BlockCollider { IsTrigger = true });
        }

        private static Animator Barrier(Scene scene, SceneObject group, string name)
        {
            SceneObject o = scene.CreateObject(name, group);
            scene.CreateObject("Lengan", o);
            Animator a = o.AddComponent<Animator>();
            a.AddStates(TwoStates.Of(Tags.KAclose, Tags.KAopen, "Lengan"));
            return a;
        }

        /// <summary>Runs reports such as "+C1 -C1": + enters, - leaves.</summary>
        public void Run(string reports)
        {
            foreach (string r in reports.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                World.Engine.ReportZone(Train.Owner, Zones[r[1..]], r[0] == '+' ? ZoneEvent.Enter : ZoneEvent.Exit);
            }
            World.Frames(1);
        }

        /// <summary>Per crossing: both barriers' states (c, o or - for none), the bell (s) and the lamps (L); then the flag.</summary>
        public string State()
        {
            var parts = new List<string>();
            foreach (var (a, b, bell, lamps) in Crossings) parts.Add($"{S(a)}{S(b)}{(bell.IsPlaying ? 's' : '-')}{(lamps.ActiveSelf ? 'L' : '-')}");
            parts.Add(Train.Maju ? "M1" : "M0");
            return string.Join(' ', parts);
        }

        private static char S(Animator a) => a.CurrentState switch { "KAclose" => 'c', "KAopen" => 'o', _ => '-' };
    }

    [Theory]
    // Forward pass: the close zone shuts the crossing, the open zone beyond opens it, leaving it turns the flag.
    [InlineData("+C1", "ccsL ---- M1")]
    [InlineData("+C1 -C1 +O1", "oo-- ---- M1")]
    [InlineData("+C1 -C1 +O1 -O1", "oo-- ---- M0")]
    // And back: the open zone now closes the same crossing, the close zone opens it and turns the flag back.
    [InlineData("+C1 -C1 +O1 -O1 +O1", "ccsL ---- M0")]
    [InlineData("+C1 -C1 +O1 -O1 +O1 -O1 +C1", "oo-- ---- M0")]
    [InlineData("+C1 -C1 +O1 -O1 +O1 -O1 +C1 -C1", "oo-- ---- M1")]
    // A second crossing met the same way after a full pass opens the first again and is never closed.
    [InlineData("+C1 -C1 +O1 -O1 +C2", "oo-- ---- M0")]
    [InlineData("+C1 -C1 +O1 -O1 +C2 -C2", "oo-- ---- M1")]
    // Once the flag is back, the second crossing is captured and works like the first.
    [InlineData("+C1 -C1 +O1 -O1 +C2 -C2 +C2", "oo-- ccsL M1")]
    // A zone of any other tag changes nothing, either way round.
    [InlineData("+X -X", "---- ---- M1")]
    [InlineData("+C1 +X -X", "ccsL ---- M1")]
    [InlineData("+C1 -C1 +O1 -O1 +X -X", "oo-- ---- M0")]
    // A train with a box per car: its boxes enter and leave each zone one after another, and the crossing hears
    // only the first coming in and the last going out, so the cars behind neither shut it again nor turn the flag.
    [InlineData("+C1 +C1 -C1 +C1 -C1 -C1", "ccsL ---- M1")]
    [InlineData("+C1 +C1 -C1 -C1 +O1 +O1 -O1 +O1 -O1 -O1", "oo-- ---- M0")]
    [InlineData("+C1 +C1 -C1 -C1 +O1 +O1 -O1 -O1 +O1 +O1 -O1 +O1 -O1 -O1 +C1 +C1 -C1 -C1", "oo-- ---- M1")]
    public void Zones_close_and_open_the_crossing_by_the_direction_flag(string reports, string state)
    {
        var f = new Fixture();
        f.Run(reports);
        Assert.Equal(state, f.State());
    }

    [Theory]
    // Met the wrong way before any crossing was captured; a group without its sensor; barriers without animators.
    [InlineData("-O1 +C1", "---- ---- M0")]
    [InlineData("+Short", "---- ---- M1")]
    [InlineData("+Bare", "---- ---- M1")]
    public void A_crossing_the_scene_left_incomplete_is_logged_and_changes_nothing(string reports, string state)
    {
        var f = new Fixture();
        f.Run(reports);
        Assert.Equal(state, f.State());
        Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(nameof(KAManager)));
    }
}
