/*
 * Tests how a bus takes knocks, both in a simulated crash and by direct calls. The fixture builds
 * a world with a floor, a wall and a drivable bus, and its properties fetch the damage and driving
 * components from that bus. One test drives into the wall and reads the outcome, another feeds
 * impact strengths straight in, and the theory checks the placing of an impact point without any
 * world.
 */
using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Scenes;
using SopirNusantara.Engine;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Buses;

public class BusDamageTests
{
    /// <summary>The first bus of the catalogue on a floor, facing +z, with a wall across its way at z = 40.</summary>
    private sealed class Fixture
    {
        public readonly TestKit.TestWorld World;
        /// <summary>
        /// Assigned inside the world's build callback, so the two properties below work only once
        /// that callback has run.
        /// </summary>
        public SceneObject Bus = null!;
        public BusDamage Damage => Bus.GetComponent<BusDamage>()!;
        public VehicleDynamics Dynamics => Bus.GetComponent<VehicleDynamics>()!;

        public Fixture()
        {
            World = new TestKit.TestWorld(scene =>
            {
                SceneObject floor = scene.CreateObject("Lantai");
                // With a height of 1 and its centre at -0.5, the floor has its top at y = 0, which
                // the heights of wall and bus count from.
                floor.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent(new BlockCollider { Size = new Vector3(400f, 1f, 400f) });
                SceneObject wall = scene.CreateObject("Tembok");
                wall.Position = new Vector3(0f, 2f, 40f);
                wall.AddComponent(new BlockCollider { Size = new Vector3(20f, 4f, 1f) });
                BusDesign design = BusCatalogue.All[0];
                Bus = GamePlayScene.DrivableBus(design, BusMaterials.For(design));
                Bus.Position = new Vector3(0f, 0.3f, 0f);
                scene.Add(Bus);
            });
        }
    }

    [Fact]
    public void Driving_hard_into_a_wall_dents_the_front_and_cracks_the_screen_counts_the_knock_there_and_slows_the_bus()
    {
        var f = new Fixture();
        // Read before the crash, because the last check compares the damaged bus with this figure.
        float top = f.Dynamics.TopSpeed;
        f.World.Engine.Input.SetAxis(DrivingAxes.Pedal, 1f);
        // Stops at the first counted hit, so the checks below see one knock and not a series of
        // them against the wall.
        Assert.True(f.World.Host.RunUntil(() => f.Damage.TotalHits > 0, 30f), "the bus never hit the wall hard");
        Assert.Equal(1, f.Damage.Hits(ImpactPlace.Depan));
        Assert.True(f.Damage.IsDamaged(ImpactPlace.Depan));
        Assert.True(f.Bus.Find("RusakDepan")!.ActiveSelf);
        Assert.True(f.Bus.FindDeep("KacaRetak")!.ActiveSelf);
        // Damage shows by place: a frontal crash must leave the rear dent hidden.
        Assert.False(f.Bus.Find("RusakBelakang")!.ActiveSelf);
        Assert.Equal("depan 1", f.Damage.Describe());
        // From 40 m of full throttle the bus meets the wall at well over 8 m/s: a severe hit.
        Assert.Equal(1, f.Damage.SevereHits);
        Assert.True(f.Dynamics.TopSpeed < top * 0.8f, $"top speed {f.Dynamics.TopSpeed} after the crash, {top} before");
    }

    [Theory]
    // Impact point in the bus's frame, the place it counts at.
    [InlineData(0.3f, 1f, 6f, ImpactPlace.Depan)]
    [InlineData(-0.8f, 1f, -5.9f, ImpactPlace.Belakang)]
    [InlineData(-1.25f, 1f, 2f, ImpactPlace.Kiri)]
    [InlineData(1.25f, 1f, -3f, ImpactPlace.Kanan)]
    [InlineData(1.2f, 1f, 5.8f, ImpactPlace.Depan)] // a corner goes to the end
    public void An_impact_counts_at_the_side_of_the_body_it_landed_on(float x, float y, float z, ImpactPlace place)
    {
        // The second argument holds the half width and half length. For the corner row the point
        // is 0.05 from the side and 0.2 from the front, yet it counts at the front, so the nearest
        // face does not decide alone.
        Assert.Equal(place, BusDamage.PlaceOf(new Vector3(x, y, z), new Vector2(1.25f, 6f)));
    }

    [Fact]
    public void A_knock_counts_at_its_place_and_only_a_harder_one_shows_damage_there()
    {
        var f = new Fixture();
        f.World.Frames(2);
        f.Damage.Take(ImpactPlace.Kiri, 3f);
        // A knock of 3 is counted but leaves the dent hidden; the knock of 5 that follows brings
        // it out.
        Assert.Equal((1, false), (f.Damage.Hits(ImpactPlace.Kiri), f.Bus.Find("RusakKiri")!.ActiveSelf));
        f.Damage.Take(ImpactPlace.Kiri, 5f);
        f.Damage.Take(ImpactPlace.Belakang, 2.5f);
        Assert.Equal((2, true), (f.Damage.Hits(ImpactPlace.Kiri), f.Bus.Find("RusakKiri")!.ActiveSelf));
        // The rear comes first although the left side was hit earlier and more often, so the text
        // follows neither the order nor the number of the hits.
        Assert.Equal("belakang 1, kiri 2", f.Damage.Describe());
        // Showing a dent and being severe are separate thresholds: 5 passes the first and not the
        // second.
        Assert.Equal(0, f.Damage.SevereHits);
    }
}
