using System.Numerics;
using SopirNusantara.Content.Life;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Bench;

/// <summary>
/// Ambient life: 500 movers (people, a fifth of them looking out for obstacles, cows, cyclists) with their walkers
/// and 300 waving flags, half of them in view, on flat ground with a few walls. Measured beside the same models
/// standing with their animators playing (the floor), so the difference is what the movers, walkers and flags cost.
/// </summary>
public static class LifeBench
{
    private static GameEngine PreRun(GameEngine engine)
    {
        for (int i = 0; i < 3000; i++) engine.RunFrame(1f / 60f);
        return engine;
    }

    public static FrameStats.Result Run(int frames)
    {
        // A long warm-up: every walker has paused and walked on, every flag looped, before anything counts.
        FrameStats.Result floor = FrameStats.Measure("life floor: the models, animated, standing", PreRun(Scene(components: false)), frames);
        GameEngine world = Scene(components: true);
        FrameStats.Result full = FrameStats.Measure("life: 500 movers with walkers, 300 flags", PreRun(world), frames);
        // A world where nobody walks or no flag waves measures nothing.
        int moving = 0, waving = 0;
        foreach (WaypointMover m in world.FindAll<WaypointMover>()) if (m.isMoving()) moving++;
        foreach (FlagAnimatedMesh f in world.FindAll<FlagAnimatedMesh>()) if (f.GetComponent<Renderer>()!.IsVisible) waving++;
        Console.WriteLine($"at the end: {moving} of 500 movers moving, {waving} of 300 flags in view");
        Console.WriteLine(floor);
        Console.WriteLine($"movers, walkers and flags: {full.MeanMs - floor.MeanMs:F3} ms a frame over the floor (x{full.MeanMs / floor.MeanMs:F2})");
        return full;
    }

    public static GameEngine Scene(bool components)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        engine.Scenes.Register("Hidup", scene =>
        {
            SceneObject ground = scene.CreateObject("Tanah");
            (Vector3[] v, int[] i) = GroundMesh.Grid(400f, 20);
            ground.AddComponent<TriangleMeshCollider>().SetMesh(v, i);
            for (int w = 0; w < 10; w++)
            {
                SceneObject wall = scene.CreateObject("Tembok");
                wall.Position = new Vector3(-90f + w * 20f, 1f, 0f);
                wall.AddComponent<BlockCollider>().Size = new Vector3(6f, 2f, 1f);
            }
            SceneObject eye = scene.CreateObject("Kamera");
            eye.Position = new Vector3(0f, 10f, -120f);
            eye.AddComponent<Camera>().FarClip = 400f;

            var life = new AmbientLifeBuilder(scene, (_, _) => 0f, seed: 3);
            var random = new GameRandom(9);
            for (int n = 0; n < 500; n++)
            {
                var c = new Vector2(random.Range(-95f, 95f), random.Range(-95f, 95f));
                Vector2[] route = [c, c + new Vector2(random.Range(4f, 12f), random.Range(-3f, 3f)), c + new Vector2(random.Range(2f, 8f), random.Range(6f, 14f))];
                if (n % 12 == 0) life.Cow(route, LoopType.Cycled, 2f, 6f);
                else if (n % 12 == 1) life.Cyclist(route, LoopType.Cycled);
                else life.Pedestrian(route, LoopType.Cycled, stopForTraffic: n % 5 == 0);
            }
            for (int n = 0; n < 300; n++)
            {
                // Rows across the camera's view and behind it.
                var at = new Vector2(-150f + (n % 30) * 10f, (n / 30 - 5) * 24f);
                if (n % 2 == 0) life.Flag(at);
                else life.Banner(at, LifeParts.Rgb(0xF4D03F), LifeParts.Rgb(0x1E8449));
            }
            if (!components) Strip(life.Root);
        });
        engine.Scenes.Load("Hidup");
        return engine;
    }

    /// <summary>Leaves the models and their animators, without anything that moves them.</summary>
    private static void Strip(SceneObject o)
    {
        var found = new List<Component>();
        o.GetComponentsInChildren(found, includeInactive: true);
        foreach (Component c in found)
        {
            if (c is WaypointMover or WalkerAnimation or FlagAnimatedMesh) c.Owner.RemoveComponent(c);
            else if (c is Animator a) a.DefaultState = "walk";
        }
    }
}
