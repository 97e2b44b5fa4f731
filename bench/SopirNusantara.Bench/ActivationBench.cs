using System.Diagnostics;
using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// A pool handing out many cars at once: 400 parked cars (rigid body, collider, four wheels each) activated in one
/// frame and put back the frame after, over and over. The figure is the activation frame (activations plus its one
/// physics step), beside the floor of the same frame with the 400 cars already active.
/// </summary>
public static class ActivationBench
{
    public const int Cars = 400;

    public static string Run(int rounds)
    {
        rounds = Math.Clamp(rounds / 10, 20, 200);
        var (engine, cars) = Build();
        float dt = engine.Time.PhysicsStep;
        for (int i = 0; i < 30; i++) engine.RunFrame(dt);

        // Warm the activation path itself, then measure it.
        for (int r = 0; r < 10; r++) Cycle(engine, cars, dt);
        var times = new double[rounds];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < rounds; r++) times[r] = Cycle(engine, cars, dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        // The floor: the same frame with the cars active and nothing coming or going.
        SetAll(cars, true);
        for (int i = 0; i < 10; i++) engine.RunFrame(dt);
        var floor = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.RunFrame(dt);
            floor[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        int lost = 0;
        foreach (SceneObject car in cars) if (car.Position.Y < -1f || Vector3.Dot(car.Up, Vector3.UnitY) < 0.7f) lost++;
        if (lost > 0) return $"activation: {lost} of {Cars} cars fell off or over, no figure";

        Array.Sort(times);
        double mean = 0, floorMean = 0;
        foreach (double t in times) mean += t;
        foreach (double t in floor) floorMean += t;
        mean /= rounds;
        floorMean /= rounds;
        double p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        var figures = new FrameStats.Result($"activation: {Cars} pooled cars in one frame", rounds, mean, p99, times[^1], (double)allocated / rounds, "10 rounds");
        return figures + Environment.NewLine +
               string.Create(System.Globalization.CultureInfo.InvariantCulture,
                   $"activation floor (the same {Cars} cars already out): mean {floorMean:F3} ms; activation frame / floor = {mean / floorMean:F2}");
    }

    /// <summary>Activates every car in one frame (timed), then parks them all again the frame after.</summary>
    private static double Cycle(GameEngine engine, SceneObject[] cars, float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        SetAll(cars, true);
        engine.RunFrame(dt);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        SetAll(cars, false);
        engine.RunFrame(dt);
        return ms;
    }

    private static void SetAll(SceneObject[] cars, bool active)
    {
        foreach (SceneObject car in cars) car.SetActive(active);
    }

    private static (GameEngine, SceneObject[]) Build()
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        var cars = new SceneObject[Cars];
        engine.Scenes.Register("ActivationBench", scene =>
        {
            SceneObject ground = scene.CreateObject("Tanah");
            (Vector3[] v, int[] i) = GroundMesh.Grid(800f, 80);
            ground.AddComponent<TriangleMeshCollider>().SetMesh(v, i);
            SceneObject pool = scene.CreateObject("Pool");
            for (int c = 0; c < Cars; c++)
            {
                // Parked in a grid, wheels on the ground.
                var at = new Vector3(-380f + c % 20 * 40f, 0.05f, -380f + c / 20 * 40f);
                SceneObject car = VehicleRigs.Car(scene, "Mobil" + c, at, Quaternion.Identity, pool);
                cars[c] = car;
            }
        });
        engine.Scenes.Load("ActivationBench");
        // Let them settle on their springs before they go into the pool.
        for (int i = 0; i < 100; i++) engine.RunFrame(engine.Time.PhysicsStep);
        SetAll(cars, false);
        return (engine, cars);
    }
}
