/*
 * Drops a tagged rigid body into a trigger zone carrying SensorLaut and checks what the fall sets
 * off. The fixture builds the scene, and each test then runs simulated time and reads the two
 * panels, the active scene or the log. Only a body tagged Tags.Player may swap the panels and,
 * three seconds later, load the menu. Other tags must change nothing, and a sensor without its
 * panels must log an error and stay in the scene.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.World;

public class SensorLautTests
{
    /// <summary>A sea zone with its two panels, and a body of the given tag dropped into it from above.</summary>
    private sealed class Fixture
    {
        public readonly TestWorld World;
        public SceneObject Controls = null!, Failed = null!, Faller = null!;

        public Fixture(string tag, bool panelsSet = true, bool colliderOnPart = false)
        {
            World = new TestWorld(scene =>
            {
                SceneObject sea = scene.CreateObject("Laut");
                sea.AddComponent(new BlockCollider { IsTrigger = true, Size = new Vector3(40f, 4f, 40f) });
                SensorLaut sensor = sea.AddComponent<SensorLaut>();
                Controls = scene.CreateObject("PanelKontrol");
                Failed = scene.CreateObject("PanelFailed");
                Failed.SetActive(false);
                // With panelsSet false both panels still exist in the scene; only the sensor's
                // references to them stay unset.
                if (panelsSet) (sensor.PanelKontrol, sensor.PanelFailed) = (Controls, Failed);
                Faller = scene.CreateObject("Jatuh");
                Faller.Tag = tag;
                Faller.Position = new Vector3(0f, 8f, 0f);
                (colliderOnPart ? scene.CreateObject("Rangka", Faller) : Faller).AddComponent(new BlockCollider { Size = new Vector3(2.5f, 3f, 10f) });
                Faller.AddComponent(new RigidBody { Mass = 8000f });
            });
            // MenuLoaded compares the active scene's name with this one, so the two strings must
            // stay the same.
            World.Engine.Scenes.Register("GameMenu", scene => scene.CreateObject("Menu"));
        }

        public bool MenuLoaded => World.Engine.ActiveScene.Name == "GameMenu";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the bus's box on a part of it, as the drivable buses have it
    public void The_bus_falling_in_swaps_the_panels_at_once_and_the_menu_loads_three_seconds_later(bool colliderOnPart)
    {
        var f = new Fixture(Tags.Player, colliderOnPart: colliderOnPart);
        Assert.True(f.World.Host.RunUntil(() => f.Failed.ActiveSelf, 5f));
        Assert.False(f.Controls.ActiveSelf);
        double fell = f.World.Engine.Time.ElapsedExact;
        Assert.True(f.World.Host.RunUntil(() => f.MenuLoaded, 5f));
        // Precision 1 rounds both values to one decimal, so a delay of 3.04 s passes and 3.06 s
        // fails.
        Assert.Equal(3.0, f.World.Engine.Time.ElapsedExact - fell, 1);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("Traffic", true)]
    [InlineData("player", false)]
    public void Anything_but_the_players_bus_falling_in_changes_nothing(string tag, bool colliderOnPart)
    {
        var f = new Fixture(tag, colliderOnPart: colliderOnPart);
        // The run has to outlast the fall plus the three-second delay, or a wrongly triggered menu
        // load would come after the checks.
        f.World.Host.RunSeconds(5f);
        // Without this, a body that never reached the zone would pass the checks below.
        Assert.True(f.Faller.Position.Y < 2f, "the body fell into the sea");
        Assert.True(f.Controls.ActiveSelf);
        Assert.False(f.Failed.ActiveSelf);
        Assert.False(f.MenuLoaded);
    }

    [Fact]
    public void A_sea_without_its_panels_is_logged_and_does_not_go_back_to_the_menu()
    {
        var f = new Fixture(Tags.Player, panelsSet: false);
        f.World.Host.RunSeconds(5f);
        Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("panel"));
        Assert.False(f.MenuLoaded);
    }
}
