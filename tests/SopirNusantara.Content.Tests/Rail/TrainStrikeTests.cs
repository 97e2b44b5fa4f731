/*
 * Checks when a train ends the player's drive. The fixture lays a straight track, runs a
 * one-carriage train on it, wires the train to the failure panel and stands a bus-sized body at a
 * given z. One test puts the bus across the track and times the change to the menu; the other
 * leaves it just clear and expects nothing to happen.
 */
using System.Numerics;
using SopirNusantara.Content.Gameplay;
using SopirNusantara.Content.Rail;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.Rail;

public class TrainStrikeTests
{
    /// <summary>A train shuttling along +x through x = 0 and a bus-sized body, tagged as the player, standing across it at z.</summary>
    private sealed class Fixture
    {
        public readonly TestKit.TestWorld World;
        /// <summary>
        /// Filled in by the scene callback that the constructor hands to TestWorld, hence the null!
        /// placeholders.
        /// </summary>
        public SceneObject Controls = null!, Failed = null!, Bus = null!;
        public UiText Message = null!;

        public Fixture(float z)
        {
            World = new TestKit.TestWorld(scene =>
            {
                SceneObject floor = scene.CreateObject("Lantai");
                floor.Position = new Vector3(0f, -0.5f, 0f);
                floor.AddComponent(new BlockCollider { Size = new Vector3(400f, 1f, 400f) });
                SceneObject root = scene.CreateObject("Rel");
                // The route is 120 m long, so at 12 m/s one run takes 10 s.
                WaypointsHolder route = RailwayBuilder.Route(root, [new Vector3(-60f, 0f, 0f), new Vector3(60f, 0f, 0f)]);
                SceneObject train = TrainBuilder.Build(root, route, 12f, 1);
                SceneObject canvas = scene.CreateObject("Kanvas");
                canvas.AddComponent<UiCanvas>();
                Controls = scene.CreateObject("PanelKontrol");
                Failed = FailurePanel.Build(canvas);
                Message = Failed.Find(FailurePanel.TextName)!.GetComponent<UiText>()!;
                // Needs the train, the failure panel and the controls, so it comes after all three
                // are made.
                TrainBuilder.EndsDriveOnStrike(train, Failed, Controls);
                // The bus across the track, its box on a part of it as the drivable buses have it.
                Bus = scene.CreateObject("Bus");
                Bus.Tag = Tags.Player;
                Bus.Position = new Vector3(10f, 0f, z);
                SceneObject shell = Bus.AddChild("Rangka");
                shell.LocalPosition = new Vector3(0f, 1.8f, 0f);
                // Centred 1.8 m up and 2.5 m high, the box spans 0.55 to 3.05 m and stays off the
                // floor. It reaches 6 m either way along z, which is the 6 in the waiting bus's
                // position.
                shell.AddComponent(new BlockCollider { Size = new Vector3(2.5f, 2.5f, 12f) });
                Bus.AddComponent(new RigidBody { Mass = 13000f });
            });
            // A stub menu gives the end of the drive a scene to load, which MenuLoaded recognises
            // by name.
            World.Engine.Scenes.Register(SceneNames.GameMenu, scene => scene.CreateObject("Menu"));
        }

        public bool MenuLoaded => World.Engine.ActiveScene.Name == SceneNames.GameMenu;
    }

    [Fact]
    public void A_train_striking_the_bus_ends_the_drive_with_its_own_message_and_the_menu_loads_three_seconds_later()
    {
        // The bus stalled across the track.
        var f = new Fixture(z: 0f);
        Assert.True(f.World.Host.RunUntil(() => f.Failed.ActiveSelf, 20f), "the train never struck the bus");
        Assert.False(f.Controls.ActiveSelf);
        Assert.Equal(FailurePanel.TrainTitle, f.Message.Text);
        double struck = f.World.Engine.Time.ElapsedExact;
        // Waits up to 5 s, longer than the delay expected, so a late menu fails on the measured
        // time below.
        Assert.True(f.World.Host.RunUntil(() => f.MenuLoaded, 5f));
        // The last argument is one decimal place, so the delay must round to 3.0 s.
        Assert.Equal(3.0, f.World.Engine.Time.ElapsedExact - struck, 1);
    }

    [Fact]
    public void A_bus_waiting_at_the_barrier_clear_of_the_train_goes_on()
    {
        // The bus's nose 1 m clear of the train's side.
        var f = new Fixture(z: -(6f + TrainBuilder.Width / 2f + 1f));
        // Long enough for the train to pass the bus, as one run takes 10 s.
        f.World.Host.RunSeconds(20f);
        Assert.True(f.Controls.ActiveSelf);
        Assert.False(f.Failed.ActiveSelf);
        Assert.False(f.MenuLoaded);
    }
}
