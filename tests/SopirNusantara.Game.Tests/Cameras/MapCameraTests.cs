/*
 * Runs small scenes frame by frame and checks where the map cameras, the turning minimap display
 * and the map symbols end up. The tests of the minimap and of centring the large map share the
 * scene that MapWorld builds; the drag-and-zoom and symbol tests build their own canvas and
 * orthographic camera, since they need a picture of known size. In each test the objects are made
 * inside the TestWorld callback, at least one frame runs, and only then are results read. A new
 * world is made per test, so no state passes between them.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Cameras;

public class MapCameraTests
{
    /// <summary>
    /// The properties start as null and are filled by the scene callback, so they can be used once
    /// the constructor has returned, with one frame already run.
    /// </summary>
    private sealed class MapWorld
    {
        public MapWorld()
        {
            World = new TestWorld(s =>
            {
                Bus = s.CreateObject("Bus");
                // No component below is handed the bus, so each has to find it in the scene; the
                // tag marks it as the player's.
                Bus.Tag = Tags.Player;
                Bus.Position = new Vector3(10f, 1f, 20f);
                Display = s.CreateObject("TampilanPeta");
                Display.AddComponent<MiniMap>();
                MiniCam = s.CreateObject("KameraPetaMini");
                MiniCam.Position = new Vector3(0f, 120f, 0f);
                // A quarter turn about X takes forward (+Z) to straight down and up (+Y) to +Z, so
                // the top of the picture is +Z.
                MiniCam.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                MiniCam.AddComponent<MiniMapCam>();
                Marker = s.CreateObject("TandaGeser");
                BigCam = s.CreateObject("KameraPetaBesar");
                BigCam.Position = new Vector3(0f, 900f, 0f);
                // The marker is set before the component joins the scene, so it is there from the
                // component's first step on.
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

    /// <summary>
    /// The case of 300 degrees goes past a full turn when 90 is added: 390 must read as 30, hence
    /// the remainder by 360 below.
    /// </summary>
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
        // The bus has no pitch or roll, so this adds 90 degrees of pure heading. The display needs
        // the next frame to take it over.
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
        // X and Z come from the bus, while Y stays at the camera's own 120 although the bus
        // climbed to 35.
        Assert.Equal(new Vector3(-40f, 120f, 75f), w.MiniCam.Position);
        Assert.Equal(look, w.MiniCam.Rotation);
    }

    [Fact]
    public void Centring_the_large_map_brings_its_camera_back_above_the_bus_at_its_height_and_hides_the_pan_marker()
    {
        var w = new MapWorld();
        // Nothing in the test switched the marker off: it is already hidden after the first frame,
        // before any centring.
        Assert.False(w.Marker.ActiveSelf);
        w.BigCam.Position = new Vector3(2500f, 900f, -1200f);
        // A frame with the camera moved away shows that it does not go back to the bus by itself,
        // unlike the minimap camera.
        w.World.Frames(1);
        Assert.Equal(new Vector3(2500f, 900f, -1200f), w.BigCam.Position);
        w.Bus.Position = new Vector3(300f, 12f, 450f);
        // No frame runs before the check, so the call itself must move the camera. It takes X and
        // Z from the bus but keeps 900 rather than the bus height of 12.
        w.Large.KeTengah();
        Assert.Equal(new Vector3(300f, 900f, 450f), w.BigCam.Position);
    }

    [Fact]
    public void Dragging_the_large_map_moves_the_world_with_the_pointer_and_the_zoom_stays_within_its_limits()
    {
        LargeMapControl control = null!;
        UiRect picture = null!;
        Camera cam = null!;
        var w = new TestWorld(s =>
        {
            UiCanvas canvas = UiBuilder.Canvas(s, "Kanvas");
            picture = UiBuilder.Element(canvas.Owner, "GambarPeta", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(1000f, 600f));
            UiBuilder.Image(picture, Vector4.One);
            SceneObject o = s.CreateObject("KameraPetaBesar");
            o.Position = new Vector3(100f, 3000f, 200f);
            o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            cam = o.AddComponent<Camera>();
            cam.Projection = ProjectionKind.Orthographic;
            // Half the height is 1000 m, so 2000 m fill the 600 units of the picture, about 3.33 m
            // each. The 500 by 300 target has the same 5:3 shape, so the scale is equal across and
            // up.
            cam.OrthographicSize = 1000f;
            cam.Target = new RenderTarget(500, 300, "peta besar");
            control = o.AddComponent(new LargeMapControl { LargeCamera = cam, Picture = picture, MinHalfHeight = 150f, MaxHalfHeight = 2000f });
        });
        w.Frames(1);

        // A place seen at some spot of the picture on the screen is under that spot moved by the drag afterwards.
        var place = new Vector3(400f, 0f, 500f);
        Vector2 px = picture.Layout.Rect.Size;
        // Viewport coordinates are fractions of the picture; multiplied by its size they give
        // units that compare directly with the drag.
        Vector2 OnScreen() { Vector3 v = cam.WorldToViewportPoint(place); return new Vector2(v.X * px.X, v.Y * px.Y); }
        Vector2 before = OnScreen();
        // For the ground to follow the pointer the camera must go the other way: 120 units right
        // at 3.33 m each is 400 m towards -X, and 80 up is about 267 m towards -Z.
        control.Pan(new Vector2(120f, 80f));
        Vector2 after = OnScreen();
        Assert.Equal(before.X + 120f, after.X, 1);
        Assert.Equal(before.Y + 80f, after.Y, 1);
        Assert.Equal(3000f, cam.Owner.Position.Y);

        Assert.True(cam.IsActiveAndEnabled);
        // Twenty halvings of 1000 would end near 0.001, and twenty doublings of 150 far above
        // 2000, so the exact limits can only come from clamping.
        for (int i = 0; i < 20; i++) control.Zoom(0.5f);
        Assert.Equal(150f, cam.OrthographicSize);
        for (int i = 0; i < 20; i++) control.Zoom(2f);
        Assert.Equal(2000f, cam.OrthographicSize);

        // The camera draws only while the picture shows.
        picture.Owner.SetActive(false);
        // The camera was active just above, so its being off after this frame is due to the hidden
        // picture.
        w.Frames(1);
        Assert.False(cam.IsActiveAndEnabled);
    }

    [Theory]
    // a place (x, z) east and north of the camera, and where its symbol stands on a 200-unit picture of 200 m (none: hidden)
    [InlineData(50f, 0f, "50 0")]
    [InlineData(0f, 60f, "0 60")]
    [InlineData(-30f, -40f, "-30 -40")]
    [InlineData(90f, 90f, "none")]
    public void Symbols_stand_where_the_map_camera_sees_their_place_north_up_and_leave_the_round_map_at_its_edge(float x, float z, string expected)
    {
        MapMarkers marks = null!;
        UiRect symbol = null!;
        var w = new TestWorld(s =>
        {
            UiCanvas canvas = UiBuilder.Canvas(s, "Kanvas");
            UiRect display = UiBuilder.Element(canvas.Owner, "TampilanPeta", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(200f, 200f));
            UiBuilder.Image(display, Vector4.One);
            SceneObject o = s.CreateObject("KameraPetaMini");
            o.Position = new Vector3(1000f, 900f, 2000f);
            o.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            Camera cam = o.AddComponent<Camera>();
            cam.Projection = ProjectionKind.Orthographic;
            // Half the height of 100 m on a 200-unit picture makes one metre one unit, so the
            // expected positions equal the offsets in metres.
            cam.OrthographicSize = 100f;
            cam.Target = new RenderTarget(256, 256, "peta mini");
            symbol = UiBuilder.Element(display.Owner, "Halte", UiBuilder.Center, UiBuilder.Center, Vector2.Zero, new Vector2(10f, 10f));
            // With Round set, distance from the centre decides: (90, 90) lies inside the square
            // but about 127 units out, beyond the radius of 100, so it is hidden. (-30, -40) is
            // only 50 out and stays.
            marks = display.Owner.AddComponent(new MapMarkers { MapCamera = cam, Picture = display, Round = true });
            // The symbol is anchored at the picture's centre, so its position reads as an offset
            // from there. The place's height of 5 has no effect, as the camera looks straight
            // down.
            marks.Symbols.Add(new MapSymbol(MapSymbolKind.Stop, new Vector3(1000f + x, 5f, 2000f + z), symbol));
        });
        w.Frames(2);
        string seen = symbol.Owner.ActiveSelf
            ? FormattableString.Invariant($"{MathF.Round(symbol.AnchoredPosition.X)} {MathF.Round(symbol.AnchoredPosition.Y)}")
            : "none";
        Assert.Equal(expected, seen);
    }
}
