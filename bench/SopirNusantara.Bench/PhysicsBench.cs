using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// One physics step of a busy road: the bus and 150 traffic cars driving on a road mesh (three lanes each way).
/// Every frame is one physics step (frame time = step time), so the frame figures are the step's.
/// </summary>
public static class PhysicsBench
{
    public const int Cars = 150;

    public static FrameStats.Result Run(int steps)
    {
        GameEngine engine = Build();
        return FrameStats.Measure($"physics step: bus + {Cars} cars on a road", engine, 250, steps, engine.Time.PhysicsStep);
    }

    public static GameEngine Build()
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        engine.Scenes.Register("PhysicsBench", scene =>
        {
            SceneObject road = scene.CreateObject("Jalan");
            // A 4 km road, 24 m wide, in 10 m segments with a gentle camber and waves.
            (Vector3[] v, int[] i) = GroundMesh.HeightField(24f, 4000f, 4, 400, static (x, z) => -0.01f * MathF.Abs(x) + 0.4f * MathF.Sin(z * 0.01f));
            road.AddComponent<TriangleMeshCollider>().SetMesh(v, i);

            SceneObject bus = VehicleRigs.Bus(scene, "Bus", new Vector3(-2f, 0.5f, -1500f), Quaternion.Identity);
            bus.AddComponent<CruiseAtSpeed>().TargetSpeed = 12f;
            for (int c = 0; c < Cars; c++)
            {
                int lane = c % 6;
                float x = -9f + lane * 3.6f;
                float z = -1450f + c / 6 * 40f;
                bool backward = lane < 3;
                Quaternion rot = backward ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
                SceneObject car = VehicleRigs.Car(scene, "Mobil" + c, new Vector3(x, 0.5f, backward ? -z : z), rot);
                car.AddComponent<CruiseAtSpeed>().TargetSpeed = 9f + c % 5;
            }
        });
        engine.Scenes.Load("PhysicsBench");
        return engine;
    }

    /// <summary>Holds a vehicle near a speed with either drive model, as the traffic driving would.</summary>
    private sealed class CruiseAtSpeed : Component
    {
        private CarDriveModel? _car;
        private VehicleDynamics? _bus;

        public float TargetSpeed { get; set; } = 10f;

        protected override void OnCreate()
        {
            _car = GetComponent<CarDriveModel>();
            _bus = GetComponent<VehicleDynamics>();
        }

        protected override void OnPhysicsStep()
        {
            if (_car != null)
            {
                float s = _car.CurrentSpeed;
                _car.Move(s < TargetSpeed ? 1f : 0f, s > TargetSpeed + 1f ? -0.3f : 0f, 0f, 0f);
            }
            if (_bus != null)
            {
                float s = _bus.Speed;
                _bus.ThrottleInput = s < TargetSpeed ? 1f : 0f;
                _bus.BrakeInput = s > TargetSpeed + 1f ? 0.3f : 0f;
            }
        }
    }
}
