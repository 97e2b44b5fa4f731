/*
 * Drops a drivable bus and a plain crate into a trigger zone and checks how a listener there sorts
 * them. The listener files the path of each entering collider's object under player or other,
 * going by that object's tag, and the test reads both lists after the fall.
 */
using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Buses;

/// <summary>A zone that decides by the tag of the entering collider's object sees the drivable bus as the player.</summary>
public class BusZoneTagTests
{
    /// <summary>Judges the entering collider's own object, as the sea zone does.</summary>
    private sealed class TagJudge : ZoneListener
    {
        public readonly List<string> PlayerEntries = [];
        public readonly List<string> OtherEntries = [];

        protected override void OnZoneEnter(Collider other)
        {
            // Looks at the collider's own object and not at its parents, so a tag on the bus's
            // root alone would not cover a collider on a child.
            if (other.Owner.Tag == Tags.Player) PlayerEntries.Add(other.Owner.Path);
            else OtherEntries.Add(other.Owner.Path);
        }
    }

    [Fact]
    public void The_bus_falling_into_a_zone_is_seen_as_the_player_and_an_untagged_box_is_not()
    {
        TagJudge judge = null!;
        var world = new TestKit.TestWorld(scene =>
        {
            SceneObject water = scene.CreateObject("Laut");
            water.Position = new Vector3(0f, -2f, 0f);
            // The zone reaches from y = -4 to 0 and both bodies start at 3, so they enter by
            // falling and do not begin inside.
            water.AddComponent(new BlockCollider { IsTrigger = true, Size = new Vector3(200f, 4f, 200f) });
            judge = water.AddComponent<TagJudge>();

            BusDesign design = BusCatalogue.All[0];
            DrivableBusBuilder.Drivable bus = DrivableBusBuilder.Build(design, BusMaterials.For(design));
            bus.Model.Root.Position = new Vector3(0f, 3f, 0f);
            scene.Add(bus.Model.Root);

            SceneObject crate = scene.CreateObject("Peti");
            crate.Position = new Vector3(20f, 3f, 0f);
            crate.AddComponent<RigidBody>().Mass = 50f;
            crate.AddComponent(new BlockCollider { Size = Vector3.One });
        });
        world.Frames(120);

        // Needed before the next check, which would pass on an empty list.
        Assert.NotEmpty(judge.PlayerEntries);
        Assert.All(judge.PlayerEntries, p => Assert.StartsWith("Bus ", p, StringComparison.Ordinal));
        // Exactly one entry: a bus collider without the player tag, or a second entry by the
        // crate, would fail here.
        Assert.Equal(["Peti"], judge.OtherEntries);
    }
}
