/*
 * Checks that unloading a scene lets its meshes and materials be collected while the engine lives
 * on. World fills a scene with objects that own their resources and notes weak references to them.
 * RoundTrips loads two scenes in turn and measures the batch table, and the test then forces a
 * collection and looks at the first visit's references.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Rendering;

/// <summary>Nothing drawn by an unloaded scene stays reachable through the render system.</summary>
public class SceneUnloadTests
{
    private static void World(Scene scene, List<WeakReference> built, string name)
    {
        SceneObject cam = scene.CreateObject("Kamera");
        cam.Position = new Vector3(0f, 2f, -10f);
        cam.AddComponent<Camera>();
        for (int i = 0; i < 20; i++)
        {
            // Every load builds its own meshes and materials, as the real scenes do.
            Mesh mesh = MeshBuilder.Box(Vector3.One * (1f + i * 0.01f));
            var material = new Material(name + i);
            // Weak, so the test's own list does not keep alive what it is watching.
            built.Add(new WeakReference(mesh));
            built.Add(new WeakReference(material));
            SceneObject o = scene.CreateObject("Kotak" + i);
            o.Position = new Vector3(i - 10f, 0f, 0f);
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<Renderer>().SharedMaterial = material;
        }
    }

    /// <summary>
    /// Kept as a separate call so that its locals are gone from the stack before the collection;
    /// inlined, they could hold the first scene's objects.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (GameEngine Engine, List<WeakReference> FirstVisit, int[] Sizes) RoundTrips(int trips)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        var host = new HeadlessHost(engine);
        var first = new List<WeakReference>();
        var later = new List<WeakReference>();
        bool firstVisit = true;
        engine.Scenes.Register("Menu", s =>
        {
            // Only the first visit's references are checked, since the last Menu is still loaded
            // at the end.
            World(s, firstVisit ? first : later, "menu");
            firstVisit = false;
        });
        engine.Scenes.Register("Jalan", s => World(s, later, "jalan"));
        var sizes = new int[trips];
        for (int t = 0; t < trips; t++)
        {
            engine.Scenes.Load("Menu");
            host.RunFrames(2);
            // Measured at the same point of each trip, two frames into Menu, so the sizes can be
            // compared directly.
            sizes[t] = engine.GetSystem<RenderSystem>().BatchTableSize;
            engine.Scenes.Load("Jalan");
            host.RunFrames(2);
        }
        engine.Scenes.Load("Menu");
        host.RunFrames(2);
        return (engine, first, sizes);
    }

    [Fact]
    public void Round_trips_keep_the_batch_table_flat_and_let_the_first_visits_meshes_and_materials_go()
    {
        var (engine, first, sizes) = RoundTrips(10);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees what was still held by finalizers during the first.
        GC.Collect();

        Assert.All(sizes, n => Assert.Equal(sizes[0], n));
        // 20 meshes and 20 materials; an empty list would let the next check pass without testing
        // anything.
        Assert.Equal(40, first.Count);
        Assert.DoesNotContain(first, w => w.IsAlive);
        // Without this the engine itself could be collected early, and the references would die
        // whether or not the render system let go of them.
        GC.KeepAlive(engine);
    }
}
