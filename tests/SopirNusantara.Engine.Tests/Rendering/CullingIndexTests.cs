/*
 * Compares two ways of finding what a camera sees: through the render system's grid, and by
 * testing every renderer's box. World fills a scene from a seeded random source, and
 * AssertSameAsEveryBox draws the same state once each way, with DrawList as the backend writing
 * down what was handed over. The two frames must agree on draws, on each renderer's IsVisible and
 * on the visible count. Nothing may change between those two frames, so the tests move things,
 * then compare, then move again. A last test checks visibility directly after a renderer or its
 * parent has moved.
 */
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

public class CullingIndexTests
{
    /// <summary>Writes down, per camera, every instance it was handed: mesh, material and where it stands.</summary>
    private sealed class DrawList : IRenderBackend
    {
        public List<string> Lines { get; } = [];

        public int WarmUpShaders() => 0;
        /// <summary>
        /// Lines holds just the latest frame, so a caller that wants to compare two frames has to
        /// copy it in between.
        /// </summary>
        public void BeginFrame(RenderSystem system) => Lines.Clear();
        public void EndFrame(RenderSystem system) { }

        public void DrawCamera(CameraFrame frame)
        {
            var items = new List<string>();
            // Opaque and transparent batches go into one list, so the comparison covers both.
            foreach (IReadOnlyList<RenderBatch> list in (IReadOnlyList<RenderBatch>[])[frame.Opaque, frame.Transparent])
            {
                foreach (RenderBatch b in list)
                {
                    // Batches are opened up into single instances, so two frames that group the
                    // same objects differently still compare equal.
                    for (int i = 0; i < b.Count; i++)
                    {
                        Vector3 p = b.Transforms[i].Translation;
                        items.Add($"{b.Mesh.Name}/{b.Material.Name} {p.X:F3} {p.Y:F3} {p.Z:F3}");
                    }
                }
            }
            // Sorting takes out the order in which the renderers were found, which may differ
            // between the grid and the full test.
            items.Sort(StringComparer.Ordinal);
            Lines.Add(frame.Camera.Name + ": " + string.Join(", ", items));
        }
    }

    private sealed class World
    {
        public readonly RenderScene Scene = new();
        public readonly List<Renderer> Renderers = [];
        public readonly DrawList Draws = new();
        /// <summary>
        /// Seeded, so a failing world can be built again from the kind and seed shown in the test's
        /// name.
        /// </summary>
        public readonly GameRandom Random;

        public World(int seed)
        {
            Random = new GameRandom(seed);
            Scene.Render.Backend = Draws;
        }

        public Renderer Box(Vector3 position, Vector3 scale, Material? material = null, SceneObject? parent = null)
        {
            // The number in the name is the renderer's index in Renderers, which the failure
            // messages rely on to point at one box.
            Renderer r = Scene.AddCube(position, "Kotak" + Renderers.Count, material);
            r.Owner.LocalScale = scale;
            if (parent != null) r.Owner.SetParent(parent);
            Renderers.Add(r);
            return r;
        }

        public Vector3 Anywhere(float half) => new(Random.Range(-half, half), Random.Range(0f, 20f), Random.Range(-half, half));

        /// <summary>One frame through the grid and one testing every box: the same renderers, the same draws.</summary>
        public void AssertSameAsEveryBox(string when)
        {
            Scene.Render.UseCullingIndex = true;
            Scene.Frame();
            // Copied before the second frame, which clears Lines and overwrites IsVisible and the
            // stats.
            List<string> indexed = [.. Draws.Lines];
            bool[] seenIndexed = [.. Renderers.Select(r => r.IsVisible)];
            int visibleIndexed = Scene.Render.Stats.VisibleRenderers;

            // The second frame is the yardstick. The grid is switched back on straight after it,
            // so frames run between comparisons go through the grid and keep exercising its
            // upkeep.
            Scene.Render.UseCullingIndex = false;
            Scene.Frame();
            Scene.Render.UseCullingIndex = true;
            // Without this an empty list would skip the loop below and the comparison would pass
            // having checked no camera.
            Assert.True(indexed.Count > 0, when + ": no camera drew");
            for (int i = 0; i < indexed.Count; i++) Assert.True(indexed[i] == Draws.Lines[i], $"{when}: camera {i} differs");
            for (int i = 0; i < Renderers.Count; i++) Assert.True(seenIndexed[i] == Renderers[i].IsVisible, $"{when}: {Renderers[i].Name}");
            Assert.Equal(visibleIndexed, Scene.Render.Stats.VisibleRenderers);
        }
    }

    /// <summary>
    /// Each kind runs with two seeds. "scattered" has no branch of its own below: its boxes stay
    /// put and just the main camera and the quality level change.
    /// </summary>
    public static TheoryData<string, int> Worlds => new()
    {
        { "scattered", 1 }, { "scattered", 2 }, { "moving", 3 }, { "moving", 4 }, { "cameras and masks", 5 }, { "cameras and masks", 6 },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void The_grid_finds_the_same_renderers_as_testing_every_box(string kind, int seed)
    {
        var w = new World(seed);
        Camera main = w.Scene.AddCamera(new Vector3(0, 3, 0), w.Random.Range(0f, 360f), "Utama");
        main.FarClip = 1500f;
        var glass = new Material("kaca") { Color = new Vector4(1, 1, 1, 0.4f) };
        var red = new Material("merah") { Color = new Vector4(1, 0, 0, 1) };

        // Small boxes over a wide world, a few larger than a cell, one road-long one, a few near the camera.
        for (int i = 0; i < 1500; i++) w.Box(w.Anywhere(1500f), new Vector3(w.Random.Range(0.5f, 12f)), i % 7 == 0 ? glass : i % 3 == 0 ? red : null);
        // Boxes nearly as wide as a cell stick far out of theirs; wider ones go on the list of large boxes.
        for (int i = 0; i < 300; i++) w.Box(w.Anywhere(1200f), new Vector3(w.Random.Range(20f, 126f), 4f, w.Random.Range(5f, 126f)));
        for (int i = 0; i < 12; i++) w.Box(w.Anywhere(1200f), new Vector3(w.Random.Range(130f, 300f), 4f, w.Random.Range(5f, 200f)));
        // Centred on the origin and 2400 long, so it passes close to the main camera's start while
        // most of its length lies far away.
        w.Box(new Vector3(0, 0, 0), new Vector3(8f, 0.1f, 2400f));
        for (int i = 0; i < 40; i++) w.Box(w.Anywhere(30f), Vector3.One);

        if (kind == "cameras and masks")
        {
            Camera rear = w.Scene.AddCamera(new Vector3(0, 2, 0), 180f, "Spion");
            rear.Target = new RenderTarget(256, 128, "spion");
            rear.FieldOfView = 30f;
            rear.FarClip = 200f;
            Camera map = w.Scene.AddCamera(new Vector3(100, 400, 50), 0f, "Peta");
            map.Owner.Rotation = GameMath.FromEuler(90, 0, 0);
            map.Projection = ProjectionKind.Orthographic;
            map.OrthographicSize = 300f;
            map.FarClip = 800f;
            // Everything except layer 3, while the rear camera's mask below is 8 + 1 = 9, layers 3
            // and 0. With every fourth box on layer 3, the two cameras must pick different
            // renderers out of the same places.
            map.LayerMask = ~(1 << 3);
            map.Target = new RenderTarget(256, 256, "peta");
            rear.LayerMask = 1 << 3 | 1;
            for (int i = 0; i < w.Renderers.Count; i += 4) w.Renderers[i].Owner.Layer = 3;
        }

        // The levels differ in draw distance, so the same world is compared at four different
        // reaches.
        for (int level = 0; level < 4; level++)
        {
            w.Scene.Render.Quality.SetLevel(level);
            w.AssertSameAsEveryBox($"level {level}");
        }

        SceneObject carrier = w.Scene.Engine.CreateObject("Pembawa");
        // Added after the first comparisons, so these renderers join a grid that is already in
        // use.
        for (int i = 0; i < 20; i++) w.Box(new Vector3(i * 2f, 1f, 10f), Vector3.One, red, carrier);
        for (int step = 0; step < 6; step++)
        {
            if (kind == "moving")
            {
                // Jumps across many cells, short moves inside one, a parent carrying its children, growing,
                // switching off and on, a new mesh.
                for (int i = 0; i < 200; i++)
                {
                    Renderer r = w.Renderers[w.Random.Range(0, w.Renderers.Count)];
                    // Each kind of change gets 40 of the 200 picks. Picks can repeat, so within
                    // one step a box may grow twice or be switched off and on again.
                    if (i % 5 == 0) r.Owner.Position = w.Anywhere(1500f);
                    else if (i % 5 == 1) r.Owner.Position += new Vector3(w.Random.Range(-3f, 3f), 0f, w.Random.Range(-3f, 3f));
                    else if (i % 5 == 2) r.Owner.LocalScale *= 1.5f;
                    else if (i % 5 == 3) r.Enabled = !r.Enabled;
                    else r.Owner.GetComponent<MeshFilter>()!.SharedMesh = i % 2 == 0 ? MeshBuilder.Sphere(3f, 4, 6, name: "bola") : RenderScene.Cube;
                }
                // Only the parent is written to here; its twenty children change place without
                // their own position being set, and the grid has to notice that.
                carrier.Position = new Vector3(w.Random.Range(-200f, 200f), 0f, w.Random.Range(-200f, 200f));
                carrier.Rotation = GameMath.FromEuler(0, w.Random.Range(0f, 360f), 0);
            }
            // The camera turns and travels in every kind of world, so even boxes that stand still
            // come into view and leave it.
            main.Owner.Rotation = GameMath.FromEuler(w.Random.Range(-10f, 30f), w.Random.Range(0f, 360f), 0);
            main.Owner.Position += new Vector3(w.Random.Range(-150f, 150f), 0f, w.Random.Range(-150f, 150f));
            w.Scene.Render.Quality.SetLevel(step % 4);
            w.AssertSameAsEveryBox($"step {step}");
        }

        // What moved and then stood still is filed in the cells again.
        w.Scene.Frame(RendererGrid.SettleFrames + 1);
        // One frame more than SettleFrames has passed with nothing moved, so no renderer may still
        // be counted as moving. The comparison after it then tests the cells those renderers were
        // filed in.
        Assert.Equal(0, w.Scene.Render.Grid.MovingCount);
        w.AssertSameAsEveryBox("settled");
    }

    [Fact]
    public void A_renderer_that_moves_into_view_or_leaves_it_is_seen_where_it_now_stands()
    {
        var s = new RenderScene();
        s.AddCamera(Vector3.Zero);
        // Off to the right at 45 degrees and about 7071 away, so it starts out of view.
        Renderer far = s.AddCube(new Vector3(5000, 0, 5000));
        SceneObject parent = s.Engine.CreateObject("Induk");
        parent.Position = new Vector3(0, 0, -3000);
        Renderer child = s.AddCube(Vector3.Zero, "Anak");
        // With false the child keeps its local position of zero and so lands on the parent at z =
        // -3000. Had it kept its world position it would be sitting on the camera.
        child.Owner.SetParent(parent, false);
        s.Frame();
        Assert.False(far.IsVisible);
        Assert.False(child.IsVisible);

        far.Owner.Position = new Vector3(0, 0, 20);
        // The child is brought into view, and later behind the camera, through the parent alone.
        parent.Position = new Vector3(2, 0, 30);
        s.Frame();
        Assert.True(far.IsVisible);
        Assert.True(child.IsVisible);

        parent.Position = new Vector3(0, 0, -30);
        s.Frame();
        Assert.False(child.IsVisible);
    }
}
