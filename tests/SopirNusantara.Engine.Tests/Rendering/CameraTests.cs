/*
 * Checks how a camera maps world points to the picture and how the render system runs several
 * cameras with their hooks. The mapping tests compare points before and after a matrix is
 * overridden or reset. The drawing tests put a RecordingBackend in place, run frames and read back
 * which cameras drew, in what order and with which culling. Mirror and Broken are hook components
 * attached to a camera's owner: one flips the picture, the other throws.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>Mirrors its camera as a rear-view mirror does, the way game code is expected to.</summary>
    private sealed class Mirror : Component, ICameraHooks
    {
        public List<string> Calls { get; } = [];

        public void BeforeCull(Camera camera)
        {
            Calls.Add("cull");
            // Both resets come first because an override stays until it is reset. Without them the
            // second frame would flip an already flipped projection, and the two would cancel out.
            camera.ResetWorldToCameraMatrix();
            camera.ResetProjectionMatrix();
            camera.ProjectionMatrix = camera.ProjectionMatrix * Matrix4x4.CreateScale(-1f, 1f, 1f);
        }

        public void BeforeRender(Camera camera)
        {
            Calls.Add("render");
            // A mirrored picture reverses the winding of its triangles, so culling has to be
            // reversed with it. The flag belongs to the whole render system, so AfterRender must
            // clear it before the next camera draws.
            Engine.GetSystem<RenderSystem>().InvertCulling = true;
        }

        public void AfterRender(Camera camera)
        {
            Calls.Add("after");
            Engine.GetSystem<RenderSystem>().InvertCulling = false;
        }
    }

    [Theory]
    [InlineData(3f, 0f, 10f)]
    [InlineData(-2f, 1f, 5f)]
    [InlineData(0.5f, -1f, 40f)]
    public void Mirrored_projection_flips_the_horizontal_screen_coordinate(float x, float y, float z)
    {
        var s = new RenderScene();
        Camera cam = s.AddCamera(new Vector3(0, 0, 0));
        var p = new Vector3(x, y, z);
        Vector3 plain = cam.WorldToViewportPoint(p);
        cam.ProjectionMatrix = cam.ProjectionMatrix * Matrix4x4.CreateScale(-1f, 1f, 1f);
        Vector3 mirrored = cam.WorldToViewportPoint(p);
        // Negating the horizontal clip coordinate reflects the picture about its middle, so a
        // point at 0.7 of the width lands at 0.3 while its height stays the same.
        Assert.Equal(1f - plain.X, mirrored.X, 4);
        Assert.Equal(plain.Y, mirrored.Y, 4);
        // +X of the world shows on the right of the ordinary picture.
        Assert.Equal(x > 0, plain.X > 0.5f);
        cam.ResetProjectionMatrix();
        Assert.Equal(plain.X, cam.WorldToViewportPoint(p).X, 5);
    }

    [Fact]
    public void Screen_points_follow_the_cameras_placement_until_overridden()
    {
        var s = new RenderScene();
        Camera cam = s.AddCamera(new Vector3(0, 0, -10));
        Vector3 centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y < 360f); // up is up the screen

        // The override puts the world origin at depth 20, and it stays there although the owner
        // moves next; only the reset makes the placement count again.
        cam.WorldToCameraMatrix = Matrix4x4.CreateTranslation(0, 0, 20f);
        cam.Owner.Position = new Vector3(100, 0, 0);
        Assert.Equal(20f, cam.WorldToViewportPoint(Vector3.Zero).Z, 3);
        cam.ResetWorldToCameraMatrix();
        Assert.True(cam.WorldToViewportPoint(Vector3.Zero).X < 0f); // now far to the camera's left

        cam.Owner.Position = new Vector3(0, 50, 0);
        cam.Owner.Rotation = GameMath.FromEuler(90, 0, 0); // looking down
        cam.Projection = ProjectionKind.Orthographic;
        cam.OrthographicSize = 10f;
        // The orthographic size is half the picture's height, so half its width is 10 times the
        // aspect. A point that far along +X lies on the right edge, at 1.
        Vector3 v = cam.WorldToViewportPoint(new Vector3(10f * cam.Aspect, 0, 0));
        Assert.Equal(1f, v.X, 3);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_with_their_hooks_and_the_mirror_inverts_culling_only_for_itself()
    {
        var s = new RenderScene();
        Camera main = s.AddCamera(Vector3.Zero, 0f, "Main");
        main.Depth = 0;
        main.IsMain = true;
        Camera mirrorCam = s.AddCamera(Vector3.Zero, 180f, "Mirror");
        mirrorCam.Depth = -1;
        mirrorCam.Target = new RenderTarget(256, 128);
        Mirror mirror = mirrorCam.Owner.AddComponent<Mirror>();
        Camera map = s.AddCamera(new Vector3(0, 100, 0), 0f, "Map");
        map.Depth = 5;
        var rec = new RecordingBackend();
        s.Render.Backend = rec;
        // Two frames, so a flip or a culling flag carried over from the first would show in the
        // second.
        s.Frame(2);

        // Cameras draw from the lowest depth to the highest, −1, 0, 5, and not in the order they
        // were added.
        Assert.Equal(["Mirror", "Main", "Map", "Mirror", "Main", "Map"], rec.Cameras);
        Assert.Equal([true, false, false, true, false, false], rec.InvertCulling);
        Assert.Equal(["cull", "render", "after", "cull", "render", "after"], mirror.Calls);
        Assert.False(s.Render.InvertCulling);
        Assert.Same(main, s.Render.MainCamera);
        // The aspect comes from the camera's own target, 256 / 128 = 2, and not from the screen.
        Assert.Equal(2f, mirrorCam.Aspect, 5);
        Assert.True(mirrorCam.HasCustomProjection);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_camera_still_draws()
    {
        var s = new RenderScene();
        Camera cam = s.AddCamera(Vector3.Zero, 0f, "Main");
        cam.Owner.AddComponent<Broken>();
        var rec = new RecordingBackend();
        s.Render.Backend = rec;
        s.Frame();
        Assert.Equal(["Main"], rec.Cameras);
        // One frame ran, so the throwing hook leaves one error, and that entry names the hook.
        Assert.Equal(1, s.Log.Count(LogLevel.Error, "BeforeCull"));
    }

    /// <summary>
    /// Only BeforeCull is implemented; the interface supplies defaults for the other hooks.
    /// </summary>
    private sealed class Broken : Component, ICameraHooks
    {
        public void BeforeCull(Camera camera) => throw new InvalidOperationException("boom");
    }
}
