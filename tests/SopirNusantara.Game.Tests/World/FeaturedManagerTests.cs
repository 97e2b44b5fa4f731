/*
 * Checks which flags a bus's zone sensor sets from the zones it stays in or leaves, and which
 * objects it captures on the way. The fixture builds one bus and a set of trigger zones keyed by
 * tag, then reports stays and exits straight to the engine, so no physics contact is needed. Tests
 * send reports in a chosen order and compare the flags as one short string, or compare the
 * captured zone, target and parent with the fixture's objects. The order of reports is the point
 * of most cases, since a later report can clear what an earlier one set.
 */
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.World;

public class FeaturedManagerTests
{
    /// <summary>A bus with the sensor, and zone groups arranged as the stops, depots and ferry are: zone first, target second.</summary>
    private sealed class Fixture
    {
        public readonly TestWorld World;
        public FeaturedManager Sensor = null!;
        /// <summary>
        /// Filled by the scene callback in the constructor. "Orphan" has an entry here but none in
        /// Targets, as it has no group.
        /// </summary>
        public readonly Dictionary<string, BlockCollider> Zones = [];
        public readonly Dictionary<string, SceneObject> Targets = [];

        public Fixture()
        {
            World = new TestWorld(scene =>
            {
                SceneObject bus = scene.CreateObject("Bus");
                bus.Tag = Tags.Player;
                Sensor = bus.AddComponent<FeaturedManager>();
                foreach (string tag in new[] { Tags.Penumpang, Tags.Pickup, Tags.PintuKapal, Tags.People, Tags.Hambatan, "Untagged" })
                {
                    SceneObject group = scene.CreateObject("Group" + tag);
                    SceneObject zone = scene.CreateObject("Zone" + tag, group);
                    zone.Tag = tag == "Untagged" ? "" : tag;
                    Zones[tag] = zone.AddComponent(new BlockCollider { IsTrigger = true });
                    // Created after the zone so that it is the group's second child; swapping the
                    // two would change what the sensor captures.
                    Targets[tag] = scene.CreateObject("Target" + tag, group);
                }
                SceneObject ferry = scene.CreateObject("Ferry");
                SceneObject deck = scene.CreateObject("Deck", ferry);
                deck.Tag = Tags.Kapal;
                Zones[Tags.Kapal] = deck.AddComponent(new BlockCollider { IsTrigger = true });
                // The ferry differs from the other groups: the captured target is the zone's
                // parent itself, not a sibling.
                Targets[Tags.Kapal] = ferry;
                // A pickup zone at the root of the scene, with no parent to take a target from.
                SceneObject orphan = scene.CreateObject("Orphan");
                orphan.Tag = Tags.Pickup;
                Zones["Orphan"] = orphan.AddComponent(new BlockCollider { IsTrigger = true });
            });
            World.Frames(1);
        }

        public void Stay(string zone) => World.Engine.ReportZone(Sensor.Owner, Zones[zone], ZoneEvent.Stay);

        public void Exit(string zone) => World.Engine.ReportZone(Sensor.Owner, Zones[zone], ZoneEvent.Exit);

        /// <summary>
        /// A bus that has only a passenger zone gives "P1 K0 T0 B0 H0 M0", the form the rows below
        /// are written in.
        /// </summary>
        public string Flags() =>
            $"P{B(Sensor.Penumpang)} K{B(Sensor.Pickup)} T{B(Sensor.TutupPintu)} B{B(Sensor.KapalBuka)} H{B(Sensor.KapalTutup)} M{B(Sensor.KapalMaju)}";

        private static int B(bool b) => b ? 1 : 0;
    }

    /// <summary>
    /// B and M outlast reports from other zones until their own zone is left. H is worked out
    /// afresh on a later stay, so "+Hambatan +Untagged" clears it. T is set by leaving People and
    /// lasts until the next stay elsewhere.
    /// </summary>
    [Theory]
    // Each line: reports in order ("+zone" stay, "-zone" exit) and the flags after them.
    [InlineData("+Penumpang", "P1 K0 T0 B0 H0 M0")]
    [InlineData("+Penumpang +Pickup", "P0 K1 T0 B0 H0 M0")]
    [InlineData("+Pickup +Penumpang", "P1 K0 T0 B0 H0 M0")]
    [InlineData("+People -People", "P0 K0 T1 B0 H0 M0")]
    [InlineData("+People -People +Untagged", "P0 K0 T0 B0 H0 M0")]
    [InlineData("+PintuKapal +Untagged", "P0 K0 T0 B1 H0 M0")]
    [InlineData("+PintuKapal +Untagged -PintuKapal", "P0 K0 T0 B0 H0 M0")]
    [InlineData("+Hambatan", "P0 K0 T0 B0 H1 M0")]
    [InlineData("+Hambatan +Untagged", "P0 K0 T0 B0 H0 M0")]
    [InlineData("+Kapal +Penumpang", "P1 K0 T0 B0 H0 M1")]
    [InlineData("+Kapal -Kapal", "P0 K0 T0 B0 H0 M0")]
    [InlineData("+Penumpang -Penumpang", "P0 K0 T0 B0 H0 M0")]
    public void Flags_follow_the_latest_report_except_the_ferry_ones_which_wait_for_their_own_exit(string reports, string flags)
    {
        var f = new Fixture();
        foreach (string r in reports.Split(' '))
        {
            // The sign picks the report and the rest is the key into Zones, so "+Kapal" becomes
            // Stay("Kapal"). The words in the rows must therefore match the values in Tags.
            if (r[0] == '+') f.Stay(r[1..]);
            else f.Exit(r[1..]);
        }
        Assert.Equal(flags, f.Flags());
    }

    [Theory]
    [InlineData(Tags.Penumpang)]
    [InlineData(Tags.Pickup)]
    [InlineData(Tags.PintuKapal)]
    [InlineData(Tags.Kapal)]
    public void Capturing_a_zone_takes_the_zone_and_its_target_and_leaving_keeps_them(string tag)
    {
        var f = new Fixture();
        f.Stay(tag);
        Assert.Same(f.Zones[tag].Owner, f.Sensor.Tanda);
        Assert.Same(f.Targets[tag], f.Sensor.Barang);
        Assert.Same(f.Zones[tag].Owner.Parent, f.Sensor.CapturedParent);

        f.Exit(tag);
        // A stay in a zone that captures nothing must not wipe the earlier capture, even after its
        // own zone was left.
        f.Stay("Untagged");
        Assert.Same(f.Zones[tag].Owner, f.Sensor.Tanda);
        Assert.Same(f.Targets[tag], f.Sensor.Barang);
    }

    [Fact]
    public void A_zone_without_its_group_is_a_scene_error_the_flag_stays_and_the_later_steps_do_not_run()
    {
        var f = new Fixture();
        // Raises the barrier flag first. A complete later stay would lower it again, so finding it
        // still up shows how far the next report got.
        f.Stay(Tags.Hambatan);
        f.Stay("Orphan");
        Assert.True(f.Sensor.Pickup);
        // The barrier flag was not recomputed: the report stopped at the failed capture.
        Assert.True(f.Sensor.KapalTutup);
        // The failure ends up as one error line in the log that names the component and its
        // object, and the test goes on running.
        Assert.Equal(1, f.World.Log.Count(LogLevel.Error, "FeaturedManager on 'Bus'"));
    }
}
