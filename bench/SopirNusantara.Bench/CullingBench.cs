/*
 * Measures what culling costs with and without the grid, on one generated city seen by three
 * cameras. Run gets an engine from Build, takes one FrameStats measurement with UseCullingIndex
 * off and a second with it on, and prints their ratio with the counters read after the second.
 * Build registers and loads a scene that BuildWorld fills, where one seeded generator places the
 * objects in turn, so an extra random draw shifts what is placed after it. Both measurements share
 * that engine, so the second starts from the world as the first left it.
 */
using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// Culling a large world for three cameras, headless: 50,000 renderers over 4 km × 4 km (buildings, trees,
/// lamps, 500 cars driving), a perspective main camera driving along a road, a mirror camera into a picture
/// and an orthographic minimap camera. The same world is measured through the grid and with every box tested
/// by every camera (the way it was done before the grid), side by side in one run.
/// </summary>
public static class CullingBench
{
    /// <summary>
    /// The total that BuildWorld stops at: 500 cars, 4,000 lamp parts and 20,000 tree parts make
    /// 24,500, which leaves 25,500 buildings.
    /// </summary>
    public const int Renderers = 50_000;
    public const int Moving = 500;

    public static string Run(int frames)
    {
        GameEngine engine = Build();
        RenderSystem render = engine.GetSystem<RenderSystem>();
        render.Quality.SetLevel(2);

        render.UseCullingIndex = false;
        FrameStats.Result brute = FrameStats.Measure("cull 50k, 3 cameras: every box tested", engine, frames);
        render.UseCullingIndex = true;
        FrameStats.Result grid = FrameStats.Measure("cull 50k, 3 cameras: grid", engine, frames);

        // A ratio under 1 means that the grid is cheaper: 0.5 ms against 2 ms prints 0.250. The
        // counters are read after the grid measurement, so they belong to it.
        return brute + "\n" + grid + "\n" + string.Create(CultureInfo.InvariantCulture,
            $"{"  grid against every box",-44} ratio {grid.MeanMs / brute.MeanMs:F3}  visible {render.Stats.VisibleRenderers}  " +
            $"cells {render.Grid.CellCount}, large boxes {render.Grid.LargeCount}, moving {render.Grid.MovingCount}, batches {render.Stats.Batches}, instances {render.Stats.Instances}");
    }

    public static GameEngine Build(int seed = 21)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        engine.Scenes.Register("CullWorld", scene => BuildWorld(scene, seed));
        engine.Scenes.Load("CullWorld");
        return engine;
    }

    private static void BuildWorld(Scene scene, int seed)
    {
        var rnd = new Random(seed);
        const float half = 2000f, spacing = 100f;
        Mesh box = MeshBuilder.Box(Vector3.One, name: "unit box");
        Mesh pole = MeshBuilder.Cylinder(0.5f, 1f, 8, name: "unit cylinder");
        Mesh crown = MeshBuilder.Sphere(0.5f, 5, 7, name: "unit sphere");
        Mesh carBody = MeshBuilder.Box(new Vector3(1.9f, 1.4f, 4.2f), name: "car");
        Material[] walls = [new("dinding putih"), new("dinding kuning"), new("dinding biru"), new("dinding bata")];
        Material trunk = new("batang"), leaves = new("daun"), metal = new("tiang"), paint = new("cat");
        Material lens = new("lampu", Shader.Emissive);

        int made = 0;
        // Counts what it creates in made, which the building loop relies on to stop at the total;
        // a renderer added some other way would not be counted.
        SceneObject Put(Mesh mesh, Material mat, Vector3 pos, Vector3 scale)
        {
            SceneObject o = scene.CreateObject("R");
            o.Position = pos;
            o.LocalScale = scale;
            o.AddComponent<MeshFilter>().SharedMesh = mesh;
            o.AddComponent<Renderer>().SharedMaterial = mat;
            made++;
            return o;
        }

        float Coord() => (float)(rnd.NextDouble() * 2 - 1) * half;
        // Roads run through the middle of each 100 m cell, so x = 50 gives 2050 % 100 - 50 = 0 and
        // is on one, while x = 0 gives -50 and is not. It tests a point and takes no account of an
        // object's width.
        bool OnRoad(float x, float z) => MathF.Abs(((x + half) % spacing) - spacing / 2) < 8f || MathF.Abs(((z + half) % spacing) - spacing / 2) < 8f;

        // Cars along the roads of a 100 m grid.
        for (int i = 0; i < Moving; i++)
        {
            // Lies 2.2 m beside the centre line of one of 40 roads, from -1947.8 for the first to
            // 1952.2 for the last.
            float lane = -half + spacing / 2 + rnd.Next(40) * spacing + 2.2f;
            bool alongZ = rnd.Next(2) == 0;
            SceneObject o = Put(carBody, paint, Vector3.Zero, Vector3.One);
            RenderWorld.Car car = o.AddComponent<RenderWorld.Car>();
            car.From = alongZ ? new Vector3(lane, 0.8f, -half) : new Vector3(-half, 0.8f, lane);
            car.To = alongZ ? new Vector3(lane, 0.8f, half) : new Vector3(half, 0.8f, lane);
            car.Speed = 8f + (float)rnd.NextDouble() * 10f;
            car.Phase = (float)rnd.NextDouble() * 2f;
        }
        // Street lamps: a pole and a lens each.
        for (int i = 0; i < 2000; i++)
        {
            // At 6 m off the centre line the lamps stand inside the 8 m strip that OnRoad keeps
            // free of tree and building centres.
            float along = Coord(), road = -half + spacing / 2 + rnd.Next(40) * spacing + 6f;
            Vector3 p = i % 2 == 0 ? new Vector3(road, 0, along) : new Vector3(along, 0, road);
            Put(pole, metal, p + new Vector3(0, 3.5f, 0), new Vector3(0.25f, 7f, 0.25f));
            Put(crown, lens, p + new Vector3(0, 7.2f, 0), new Vector3(0.6f));
        }
        // Trees: a trunk and a crown each.
        for (int i = 0; i < 10_000; i++)
        {
            float x, z;
            do { x = Coord(); z = Coord(); } while (OnRoad(x, z));
            float s = 0.8f + (float)rnd.NextDouble() * 0.6f;
            // With s = 1 the trunk reaches from 0 to 3 m and the crown from 2.4 to 5.6 m, so the
            // two overlap; heights scale with s and the trunk stays on the ground.
            Put(pole, trunk, new Vector3(x, 1.5f * s, z), new Vector3(0.35f * s, 3f * s, 0.35f * s));
            Put(crown, leaves, new Vector3(x, 4f * s, z), new Vector3(3.2f * s));
        }
        // Buildings fill up the rest.
        while (made < Renderers)
        {
            float x, z;
            do { x = Coord(); z = Coord(); } while (OnRoad(x, z));
            float w = 6f + (float)rnd.NextDouble() * 10f, d = 6f + (float)rnd.NextDouble() * 10f, h = 4f + (float)rnd.NextDouble() * 14f;
            Put(box, walls[made % walls.Length], new Vector3(x, h * 0.5f, z), new Vector3(w, h, d));
        }

        // The main camera drives along a road through the middle; the mirror looks back, the minimap down.
        SceneObject eye = scene.CreateObject("Kamera");
        eye.Position = new Vector3(spacing / 2, 4f, -1500f);
        eye.Rotation = GameMath.FromEuler(6f, 8f, 0);
        Camera cam = eye.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FarClip = 1500f;
        RenderWorld.Car drive = eye.AddComponent<RenderWorld.Car>();
        drive.From = eye.Position;
        drive.To = eye.Position + new Vector3(0, 0, 3000f);
        drive.Speed = 15f;

        SceneObject mirror = scene.CreateObject("Spion");
        mirror.SetParent(eye, false);
        mirror.LocalRotation = GameMath.FromEuler(0, 180, 0);
        Camera back = mirror.AddComponent<Camera>();
        back.FieldOfView = 30f;
        back.FarClip = 200f;
        back.Target = new RenderTarget(420, 120, "spion");

        SceneObject map = scene.CreateObject("KameraPeta");
        map.SetParent(eye, false);
        map.LocalPosition = new Vector3(0, 300, 0);
        // World rotation, set after the parent, so that the eye's own pitch and yaw do not tilt
        // the view from straight down.
        map.Rotation = GameMath.FromEuler(90, 0, 0);
        Camera top = map.AddComponent<Camera>();
        top.Projection = ProjectionKind.Orthographic;
        top.OrthographicSize = 120f;
        // Has to exceed the camera's height of about 300 m, or the ground would be cut off.
        top.FarClip = 400f;
        top.Target = new RenderTarget(256, 256, "peta kecil");
    }
}
