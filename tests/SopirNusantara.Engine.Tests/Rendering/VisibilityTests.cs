/*
 * Checks which renderers the render system marks as visible and how it groups them into batches,
 * and also how renderers share or copy materials. The visibility tests place cubes and cameras,
 * run a frame and read IsVisible, which is brought up to date by the frame and not by the change
 * itself. Batching is read from the render statistics and a recording backend. The material test
 * needs no frame, as copying happens when OwnMaterial is read.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

public class VisibilityTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, true)]      // straight ahead
    [InlineData(0f, 0f, -10f, false)]    // behind
    [InlineData(30f, 0f, 10f, false)]    // far out to the side
    [InlineData(5f, 0f, 10f, true)]      // to the right, inside the 60° view
    [InlineData(0f, 0f, 2000f, false)]   // past the far plane
    [InlineData(0f, 0f, 0.1f, true)]     // overlapping the near plane
    public void Renderer_is_visible_only_inside_a_cameras_view(float x, float y, float z, bool expected)
    {
        var s = new RenderScene();
        s.AddCamera(Vector3.Zero);
        Renderer r = s.AddCube(new Vector3(x, y, z));
        s.Frame();
        Assert.Equal(expected, r.IsVisible);
    }

    [Fact]
    public void Visibility_follows_the_camera_turning_and_any_second_camera()
    {
        var s = new RenderScene();
        Camera cam = s.AddCamera(Vector3.Zero);
        Renderer behind = s.AddCube(new Vector3(0, 0, -10));
        s.Frame();
        Assert.False(behind.IsVisible);

        cam.Owner.Rotation = GameMath.FromEuler(0, 180, 0);
        s.Frame();
        Assert.True(behind.IsVisible);

        // The first camera faces away again, so only the rear one can be seeing the cube.
        cam.Owner.Rotation = Quaternion.Identity;
        Camera second = s.AddCamera(Vector3.Zero, 180f, "Rear");
        s.Frame();
        Assert.True(behind.IsVisible);

        // A disabled camera no longer counts, although its object is still in the scene.
        second.Enabled = false;
        s.Frame();
        Assert.False(behind.IsVisible);
    }

    [Fact]
    public void Disabled_renderers_masked_layers_and_far_objects_are_not_visible()
    {
        var s = new RenderScene();
        Camera cam = s.AddCamera(Vector3.Zero);
        Renderer off = s.AddCube(new Vector3(0, 0, 10), "Off");
        Renderer masked = s.AddCube(new Vector3(1, 0, 10), "Masked");
        masked.Owner.Layer = 5;
        // One bit per layer: all bits set but the fifth, so this camera skips just the masked
        // cube's layer.
        cam.LayerMask = ~(1 << 5);
        Renderer far = s.AddCube(new Vector3(0, 0, 500), "Far");
        s.Render.Quality.SetLevel(0);
        s.Frame();
        Assert.True(off.IsVisible);
        Assert.False(masked.IsVisible);
        Assert.False(far.IsVisible); // beyond level 0's draw distance

        off.Enabled = false;
        // Nothing about the far cube changes except the level, so the longer draw distance alone
        // brings it back.
        s.Render.Quality.SetLevel(3);
        s.Frame();
        Assert.False(off.IsVisible);
        Assert.True(far.IsVisible);
    }

    [Fact]
    public void Repeated_mesh_and_material_share_one_batch()
    {
        var s = new RenderScene();
        s.AddCamera(Vector3.Zero);
        var red = new Material("red") { Color = new Vector4(1, 0, 0, 1) };
        var glass = new Material("glass") { Color = new Vector4(1, 1, 1, 0.4f) };
        // A 10 by 10 grid with x and y from -5 to 4. All hundred must be in view, or the instance
        // counts below fall short.
        for (int i = 0; i < 100; i++) s.AddCube(new Vector3(i % 10 - 5, i / 10 - 5, 30), "C" + i, red);
        // An alpha of 0.4 sends this cube to the transparent batches, apart from the red ones.
        s.AddCube(new Vector3(0, 0, 20), "Glass", glass);
        var frames = new RecordingBackend();
        s.Render.Backend = frames;
        s.Frame();
        Assert.Equal(2, s.Render.Stats.Batches);
        Assert.Equal(101, s.Render.Stats.Instances);
        Assert.Equal([100], frames.OpaqueCounts);
        Assert.Equal([1], frames.TransparentCounts);
    }

    [Fact]
    public void Own_material_is_a_private_copy_and_templates_get_their_own()
    {
        var s = new RenderScene();
        var shared = new Material("lamp") { Color = new Vector4(1, 1, 1, 1) };
        Renderer a = s.AddCube(Vector3.Zero, "A", shared);
        Renderer b = s.AddCube(Vector3.One, "B", shared);
        // Reading OwnMaterial makes the copy and also puts it in the renderer's SharedMaterial, so
        // the colour change stays away from B.
        a.OwnMaterial.Color = new Vector4(1, 0, 0, 1);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Vector4.One, shared.Color);
        Assert.NotSame(shared, a.SharedMaterial);
        // Only the first read copies; later ones return the same material.
        Assert.Same(a.OwnMaterial, a.OwnMaterial);

        SceneObject copy = s.Engine.CreateFromTemplate(a.Owner);
        Renderer c = copy.GetComponent<Renderer>()!;
        // If the copied object kept A's own material, recolouring one would recolour both. It gets
        // its own, with A's red carried over.
        Assert.NotSame(a.SharedMaterial, c.SharedMaterial);
        Assert.Equal(new Vector4(1, 0, 0, 1), c.SharedMaterial!.Color);

        // Assigning a shared material drops the own copy, so the next read of OwnMaterial makes a
        // new one.
        a.SharedMaterial = shared;
        Assert.Same(shared, a.SharedMaterial);
        Assert.NotSame(shared, a.OwnMaterial);
    }
}
