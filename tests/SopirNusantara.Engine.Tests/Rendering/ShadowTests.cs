/*
 * Renders a small street without a window and checks which shadows reach the backend: a blob patch
 * at low quality levels, a sun depth map at high ones, or nothing. Street builds the scene and
 * installs a ShadowRecorder as its backend. The tests change quality, sun or objects, run Frame,
 * and read what the recorder kept of that frame. BlobProbe takes the recorder's place where a test
 * needs a blob's geometry and not just the count.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

public class ShadowTests
{
    /// <summary>Keeps what the window would have been given for shadows in the last frame.</summary>
    private sealed class ShadowRecorder : IRenderBackend
    {
        public int ShadowMaps;
        /// <summary>
        /// Not reset in BeginFrame, so it still holds an older map's size after a frame without
        /// one; read it only when ShadowMaps is above zero.
        /// </summary>
        public int MapSize;
        /// <summary>
        /// One entry per batch, mesh name and instance count, such as "bus x1".
        /// </summary>
        public List<string> Casters { get; } = [];
        /// <summary>
        /// One entry per camera drawn, so [1] means one camera with one blob and [0] one camera
        /// with none.
        /// </summary>
        public List<int> Blobs { get; } = [];
        public List<bool> Sampled { get; } = [];
        public List<string> NotReceiving { get; } = [];

        public int WarmUpShaders() => 0;

        /// <summary>
        /// Without this reset a second frame would append to the first, and an expected [0] would
        /// come out as [0, 0].
        /// </summary>
        public void BeginFrame(RenderSystem system)
        {
            ShadowMaps = 0;
            Casters.Clear();
            Blobs.Clear();
            Sampled.Clear();
            NotReceiving.Clear();
        }

        public void DrawShadowMap(ShadowFrame shadows)
        {
            ShadowMaps++;
            MapSize = shadows.MapSize;
            foreach (RenderBatch b in shadows.Casters) Casters.Add($"{b.Mesh.Name} x{b.Count}");
        }

        public void DrawCamera(CameraFrame frame)
        {
            Blobs.Add(frame.Blobs.Count);
            Sampled.Add(frame.Shadows != null);
            // Looks at opaque batches only, so a transparent mesh such as the glass can't turn up
            // here.
            foreach (RenderBatch b in frame.Opaque) if (!b.ReceivesShadows) NotReceiving.Add(b.Mesh.Name);
        }

        public void EndFrame(RenderSystem system) { }
    }

    /// <summary>
    /// A scene where the parts differ in one shadow rule each: no casting, a blob, see-through, no
    /// receiving, plainly near, and far away.
    /// </summary>
    private sealed class Street
    {
        public readonly RenderScene Scene = new();
        public readonly ShadowRecorder Drawn = new();
        public readonly ShadowBlob Blob;

        public Street()
        {
            Scene.Render.Backend = Drawn;
            Scene.AddCamera(new Vector3(0, 4, -12), 0f, "Utama").IsMain = true;
            Part("jalan", MeshBuilder.Plane(200, 200, 2, name: "jalan"), Vector3.Zero).CastShadows = false;
            // The box is 3 high and centred at 1.5, so its underside rests on the road at y = 0.
            Renderer bus = Part("bus", MeshBuilder.Box(new Vector3(2.5f, 3f, 12f), name: "bus"), new Vector3(0, 1.5f, 10));
            Blob = bus.Owner.AddComponent<ShadowBlob>();
            // Width and length, equal to the X and Z sides of the bus box.
            Blob.Size = new Vector2(2.5f, 12f);
            Part("kaca", MeshBuilder.Box(Vector3.One, name: "kaca"), new Vector3(3, 1, 10), new Material("kaca") { Color = new Vector4(1, 1, 1, 0.3f) });
            Part("kabin", MeshBuilder.Box(Vector3.One, name: "kabin"), new Vector3(-3, 1, 10)).ReceiveShadows = false;
            Part("gedung", MeshBuilder.Box(new Vector3(10, 8, 10), name: "gedung"), new Vector3(15, 4, 40));
            // Same size as the near building, so only the distance can keep it out of the casters.
            Part("gedung jauh", MeshBuilder.Box(new Vector3(10, 8, 10), name: "gedung jauh"), new Vector3(0, 4, 500));
        }

        /// <summary>
        /// Returns the renderer so the caller can switch its shadow flags or reach the object
        /// through Owner. Without a material argument, SharedMaterial is set to null.
        /// </summary>
        private Renderer Part(string name, Mesh mesh, Vector3 at, Material? material = null)
        {
            SceneObject o = Scene.Engine.CreateObject(name);
            o.Position = at;
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            Renderer r = o.AddComponent<Renderer>();
            r.SharedMaterial = material;
            return r;
        }
    }

    [Theory]
    [InlineData(0, ShadowKind.Blob, 0)]
    [InlineData(1, ShadowKind.Blob, 0)]
    [InlineData(2, ShadowKind.SunMap, 1024)]
    [InlineData(3, ShadowKind.SunMap, 1536)]
    public void Low_levels_put_a_blob_under_the_vehicle_and_high_levels_draw_the_suns_depth_picture(int level, ShadowKind kind, int mapSize)
    {
        var s = new Street();
        s.Scene.Render.Quality.SetLevel(level);
        // The kind follows from the level alone and can be read before a frame has run.
        Assert.Equal(kind, s.Scene.Render.Quality.CurrentShadows);
        s.Scene.Frame();
        ShadowRecorder d = s.Drawn;
        if (kind == ShadowKind.Blob)
        {
            Assert.Equal([1], d.Blobs);
            Assert.Equal(0, d.ShadowMaps);
            Assert.Equal([false], d.Sampled);
            return;
        }
        Assert.Equal([0], d.Blobs);
        Assert.Equal(1, d.ShadowMaps);
        Assert.Equal(mapSize, d.MapSize);
        Assert.Equal([true], d.Sampled);
        // The bus and the building beside the road cast; the flat road, the glass and what stands far away do not.
        d.Casters.Sort(StringComparer.Ordinal);
        // The cabin is listed too: refusing to receive shadows does not stop it from casting them.
        Assert.Equal(["bus x1", "gedung x1", "kabin x1"], d.Casters);
        Assert.Equal(["kabin"], d.NotReceiving);
    }

    /// <summary>
    /// One street goes through all the steps, so level, sun and blob settings carry over from one
    /// frame to the next; moving a step changes what the later ones test.
    /// </summary>
    [Fact]
    public void No_shadows_when_switched_off_at_night_or_for_a_blob_out_of_view()
    {
        var s = new Street();
        s.Scene.Render.Quality.SetLevel(3);
        s.Scene.Render.Quality.ShadowsEnabled = false;
        s.Scene.Frame();
        // Level 3 would draw a map, so this also shows that switching shadows off does not fall
        // back to blobs.
        Assert.Equal((0, 0), (s.Drawn.ShadowMaps, s.Drawn.Blobs.Sum()));

        s.Scene.Render.Quality.ShadowsEnabled = true;
        // The direction points towards the sun, so a negative Y puts it below the horizon.
        s.Scene.Render.Environment.SunDirection = Vector3.Normalize(new Vector3(0.3f, -0.5f, 0.2f));
        s.Scene.Frame();
        Assert.Equal(0, s.Drawn.ShadowMaps);
        Assert.False(s.Scene.Render.Shadows.Active);
        // The moon high up: too weak a light for a picture.
        s.Scene.Render.Environment.SunDirection = Vector3.Normalize(new Vector3(0.3f, 0.8f, 0.2f));
        // Height can't be the reason here, as Y is about 0.91 after normalizing; the dim colour
        // has to rule the map out.
        s.Scene.Render.Environment.SunColor = new Vector3(0.05f, 0.06f, 0.09f);
        s.Scene.Frame();
        Assert.Equal(0, s.Drawn.ShadowMaps);

        s.Scene.Render.Quality.SetLevel(0);
        // The camera stands at z = -12 and looks along +Z, so the bus is now 48 behind it.
        s.Blob.Owner.Position = new Vector3(0, 1.5f, -60);
        s.Scene.Frame();
        Assert.Equal([0], s.Drawn.Blobs);
        // The bus goes back into view with its blob disabled, which leaves the disabled component
        // as the only cause of the zero.
        s.Blob.Enabled = false;
        s.Blob.Owner.Position = new Vector3(0, 1.5f, 10);
        s.Scene.Frame();
        Assert.Equal([0], s.Drawn.Blobs);
    }

    [Fact]
    public void The_blob_lies_under_the_vehicle_turned_with_it_and_the_picture_covers_the_near_view()
    {
        var s = new Street();
        s.Scene.Render.Quality.SetLevel(0);
        s.Blob.Owner.Rotation = GameMath.FromEuler(0, 90, 0);
        BlobDraw? blob = null;
        // Keeps the last blob seen. The variable is nullable so that a frame without blobs fails
        // at NotNull instead of passing on zeros.
        var probe = new BlobProbe(b => blob = b);
        s.Scene.Render.Backend = probe;
        s.Scene.Frame();
        Assert.NotNull(blob);
        BlobDraw v = blob!.Value;
        // The bus stands at (0, 1.5, 10) on its middle: the patch is at its own ground offset, its length along x now.
        Assert.Equal(new Vector3(0, 1.55f, 10), v.Center, new Vector3Comparer(1e-3f));
        // Forward is half the length, 12 / 2 = 6, and a turn of 90 degrees has moved it from z to
        // x. The outer Abs accepts either sign.
        Assert.True(MathF.Abs(MathF.Abs(v.Forward.X) - 6f) < 1e-3f && MathF.Abs(v.Forward.Z) < 1e-3f);
        // Right is half the width, 2.5 / 2 = 1.25, now along z.
        Assert.True(MathF.Abs(MathF.Abs(v.Right.Z) - 1.25f) < 1e-3f && MathF.Abs(v.Right.X) < 1e-3f);
        Assert.Equal(0.7f, v.Spread);

        // The probe ignores maps and level 0 makes none, so both are changed before the sun's
        // picture is checked.
        s.Scene.Render.Backend = s.Drawn;
        s.Scene.Render.Quality.SetLevel(2);
        s.Scene.Frame();
        ShadowFrame map = s.Scene.Render.Shadows;
        // Points on the ground from the camera out to the shadow distance land inside the sun's picture.
        foreach (float z in (ReadOnlySpan<float>)[-8f, 10f, 40f])
        {
            // After division by W a point is inside the picture when X, Y and Z all lie between -1
            // and 1. The nearest point is 4 in front of the camera, the farthest 52.
            Vector4 clip = Vector4.Transform(new Vector4(0, 0, z, 1), map.ViewProjection);
            Assert.True(MathF.Abs(clip.X / clip.W) < 1f && MathF.Abs(clip.Y / clip.W) < 1f && MathF.Abs(clip.Z / clip.W) < 1f, $"z {z}");
        }
    }

    /// <summary>
    /// Hands over every blob of a camera frame while it is being drawn. DrawShadowMap is not
    /// implemented here, so the interface's own default body serves.
    /// </summary>
    private sealed class BlobProbe(Action<BlobDraw> seen) : IRenderBackend
    {
        public int WarmUpShaders() => 0;
        public void BeginFrame(RenderSystem system) { }
        public void EndFrame(RenderSystem system) { }
        public void DrawCamera(CameraFrame frame)
        {
            foreach (BlobDraw b in frame.Blobs) seen(b);
        }
    }

    /// <summary>
    /// Compares by straight distance, so the tolerance covers all three axes together and not each
    /// one.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and a tolerance leaves no finer
        /// value that could promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
