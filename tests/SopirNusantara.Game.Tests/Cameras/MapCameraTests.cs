using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Cameras;

public class MapCameraTests
{
    private sealed class MapWorld
    {
        public MapWorld()
        {
            World = new TestWorld(s =>
            {
                Bus = s.CreateObject("Bus");
                Bus.Tag = "Player";
                Bus.Position = new Vector3(10f, 1f, 20f);
                Display = s.CreateObject("TampilanPeta");
                Display.AddComponent<MiniMap>();
                MiniCam = s.CreateObject("KameraPetaMini");
                MiniCam.Position = new Vector3(0f, 120f, 0f);
                MiniCam.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                MiniCam.AddComponent<MiniMapCam>();
                Marker = s.CreateObject("TandaGeser");
                BigCam = s.CreateObject("KameraPetaBesar");
                BigCam.Position = new Vector3(0f, 900f, 0f);
                Large = BigCam.AddComponent(new LargeMapCam { targetPanCam = Marker });
            });
            World.Frames(1);
        }

        public TestWorld World { get; }
        public SceneObject Bus { get; private set; } = null!;
        public SceneObject Display { get; private set; } = null!;
        public SceneObject MiniCam { get; private set; } = null!;
        public SceneObject BigCam { get; private set; } = null!;
        public SceneObject Marker { get; private set; } = null!;
        public LargeMapCam Large { get; private set; } = null!;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(300f)]
    public void The_minimap_display_turns_with_the_bus_heading_about_its_own_facing_axis_only(float yaw)
    {
        var w = new MapWorld();
        w.Bus.EulerAngles = new Vector3(0f, yaw, 0f);
        w.World.Frames(1);
        Vector3 before = w.Display.EulerAngles;
        w.Bus.Rotate(new Vector3(0f, 90f, 0f));
        w.World.Frames(1);
        Vector3 after = w.Display.EulerAngles;
        Assert.Equal(yaw, before.Z, 2);
        Assert.Equal((yaw + 90f) % 360f, after.Z % 360f, 2);
        Assert.Equal(0f, after.X, 3);
        Assert.Equal(0f, after.Y, 3);
    }

    [Fact]
    public void The_minimap_camera_follows_the_bus_across_and_uphill_but_keeps_its_height_and_look()
    {
        var w = new MapWorld();
        Quaternion look = w.MiniCam.Rotation;
        w.Bus.Position = new Vector3(-40f, 35f, 75f);
        w.World.Frames(1);
        Assert.Equal(new Vector3(-40f, 120f, 75f), w.MiniCam.Position);
        Assert.Equal(look, w.MiniCam.Rotation);
    }

    [Fact]
    public void Centring_the_large_map_brings_its_camera_back_above_the_bus_at_its_height_and_hides_the_pan_marker()
    {
        var w = new MapWorld();
        Assert.False(w.Marker.ActiveSelf);
        w.BigCam.Position = new Vector3(2500f, 900f, -1200f);
        w.World.Frames(1);
        Assert.Equal(new Vector3(2500f, 900f, -1200f), w.BigCam.Position);
        w.Bus.Position = new Vector3(300f, 12f, 450f);
        w.Large.KeTengah();
        Assert.Equal(new Vector3(300f, 900f, 450f), w.BigCam.Position);
    }
}
