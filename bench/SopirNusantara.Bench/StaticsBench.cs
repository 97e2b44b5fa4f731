using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// A world full of fixed things: 20,000 static boxes (kerbs, posts, walls) that nothing moves, and ten cars
/// driving among them; beside it, the floor of the same ten cars on the bare ground. One physics step a frame.
/// </summary>
public static class StaticsBench
{
    public static string Run(int frames)
    {
        // A throwaway world warms the code (the JIT needs real time) without using up the measured worlds' road.
        GameEngine warm = Build(0);
        FrameStats.Measure("statics warm-up", () => warm.RunFrame(0.02f), 1, maxWarmupFrames: 20_000);
        GameEngine bare = Build(0), busy = Build(20_000);
        // The cars drive on: a capped warm-up and run keep them on the ground's near half.
        frames = Math.Min(frames, 1000);
        FrameStats.Result floor = FrameStats.Measure("statics floor: 10 cars, bare ground", () => bare.RunFrame(0.02f), frames, maxWarmupFrames: 500);
        FrameStats.Result full = FrameStats.Measure("statics: 10 cars among 20,000 static boxes", () => busy.RunFrame(0.02f), frames, maxWarmupFrames: 500);
        foreach (GameEngine e in (GameEngine[])[bare, busy])
        {
            foreach (CarDriveModel car in e.FindAll<CarDriveModel>())
            {
                if (car.Owner.Position.Y < -0.5f || Vector3.Dot(car.Owner.Up, Vector3.UnitY) < 0.9f || car.CurrentSpeed < 4f)
                    return $"statics: '{car.Name}' is not driving on the ground, no figure";
            }
        }
        return floor + Environment.NewLine +
               full + Environment.NewLine +
               string.Create(System.Globalization.CultureInfo.InvariantCulture, $"statics: 20,000 statics cost {full.MeanMs - floor.MeanMs:F3} ms a step over the floor");
    }

    private static GameEngine Build(int statics)
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        engine.Scenes.Register("Statics", scene =>
        {
            SceneObject ground = scene.CreateObject("Tanah");
            (Vector3[] v, int[] i) = GroundMesh.Grid(1200f, 60);
            ground.AddComponent<TriangleMeshCollider>().SetMesh(v, i);
            for (int s = 0; s < statics; s++)
            {
                // Beside the cars' road, in rows.
                var o = new SceneObject("Patok" + s) { LocalPosition = new Vector3(100f + s % 100 * 4.5f, 0.5f, -550f + s / 100 * 5.5f) };
                o.AddComponent<BlockCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
                scene.Add(o);
            }
            for (int c = 0; c < 10; c++)
            {
                SceneObject car = VehicleRigs.Car(scene, "Mobil" + c, new Vector3(-40f + c * 8f, 0.05f, -200f), Quaternion.Identity);
                car.AddComponent<Throttle>();
            }
        });
        engine.Scenes.Load("Statics");
        return engine;
    }

    private sealed class Throttle : Component
    {
        private CarDriveModel? _car;

        protected override void OnCreate() => _car = GetComponent<CarDriveModel>();

        protected override void OnPhysicsStep()
        {
            if (_car != null) _car.Move(_car.CurrentSpeed < 8f ? 1f : 0f, 0f, 0f, 0f);
        }
    }
}
