using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Scenes;

/// <summary>
/// A test track for the vehicle physics: a bus driven with the keyboard ("Vertical" throttle and brake, "Horizontal"
/// steering, "Jump" handbrake) on a ground mesh with a ramp, a soft verge, a curb, walls, loose boxes, a zone, and
/// a few cars circling on their own. The physics debug view draws it; a chase camera follows the bus.
/// </summary>
public static class PhysicsTrackScene
{
    public const string Name = "PhysicsTrack";

    public static void Build(Scene scene)
    {
        scene.CreateObject("TampilanFisika").Tag = "PhysicsDebug";

        SceneObject ground = scene.CreateObject("Tanah");
        (Vector3[] v, int[] i) = GroundMesh.HeightField(240f, 240f, 48, 48, static (x, z) =>
            z > 40f && z < 70f && x > -10f && x < 10f ? MathF.Sin((z - 40f) / 30f * MathF.PI) * 2f : 0f);
        ground.AddComponent<TriangleMeshCollider>().SetMesh(v, i);

        var grass = new SurfaceMaterial("Rumput", friction: 0.6f, ground: GroundKind.Soft, rollingResistance: 0.06f);
        SceneObject verge = scene.CreateObject("Rumput");
        verge.LocalPosition = new Vector3(-25f, 0.02f, 0f);
        (Vector3[] gv, int[] gi) = GroundMesh.Grid(20f, 4);
        TriangleMeshCollider vergeMesh = verge.AddComponent<TriangleMeshCollider>();
        vergeMesh.SetMesh(gv, gi);
        vergeMesh.Material = grass;

        Box(scene, "Trotoar", new Vector3(15f, 0.075f, 20f), new Vector3(6f, 0.15f, 30f));
        Box(scene, "TembokUtara", new Vector3(0f, 1.5f, 110f), new Vector3(120f, 3f, 1f));
        Box(scene, "TembokTimur", new Vector3(60f, 1.5f, 50f), new Vector3(1f, 3f, 120f));
        for (int k = 0; k < 6; k++)
        {
            SceneObject crate = Box(scene, "Peti" + k, new Vector3(-6f + k * 1.3f, 0.5f, 85f), Vector3.One);
            crate.AddComponent<RigidBody>().Mass = 80f;
        }
        SceneObject zone = Box(scene, "Halte", new Vector3(-8f, 1.5f, 25f), new Vector3(6f, 3f, 14f));
        zone.GetComponent<BlockCollider>()!.IsTrigger = true;
        zone.Tag = Tags.Penumpang;

        // The catalogue's first bus, as it drives in the world.
        BusDesign design = BusCatalogue.All[0];
        SceneObject bus = DrivableBusBuilder.Build(design, BusMaterials.For(design)).Model.Root;
        bus.Position = new Vector3(0f, 0.1f, 0f);
        scene.Add(bus);
        bus.AddComponent<KeyboardDriver>();
        bus.AddComponent<ZoneLog>();

        for (int c = 0; c < 4; c++)
        {
            float angle = c * MathF.PI / 2f;
            var at = new Vector3(MathF.Cos(angle) * 30f - 40f, 0.1f, MathF.Sin(angle) * 30f + 40f);
            SceneObject car = VehicleRigs.Car(scene, "Mobil" + c, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle));
            car.AddComponent<Circler>();
        }

        SceneObject camera = scene.CreateObject("Kamera");
        camera.Tag = "MainCamera";
        camera.AddComponent<ChaseCamera>();
    }

    private static SceneObject Box(Scene scene, string name, Vector3 position, Vector3 size)
    {
        SceneObject o = scene.CreateObject(name);
        o.LocalPosition = position;
        o.AddComponent<BlockCollider>().Size = size;
        return o;
    }

    /// <summary>The player's controls straight into the bus: one pedal axis, with reverse from a standstill.</summary>
    private sealed class KeyboardDriver : Component
    {
        private VehicleDynamics? _bus;

        protected override void OnCreate()
        {
            _bus = GetComponent<VehicleDynamics>();
            if (_bus != null) _bus.ExtendedTyreData = true;
        }

        protected override void OnPhysicsStep()
        {
            if (_bus == null) return;
            float pedal = Engine.Input.GetAxis(DrivingAxes.Pedal);
            float forward = GameMath.Clamp01(pedal), backward = GameMath.Clamp01(-pedal);
            float speed = _bus.Speed;
            (float throttle, float brake) = speed > 0.1f ? (forward, backward)
                : backward > 0.1f ? (-backward, 0f)
                : forward > 0.1f && speed < -0.1f ? (0f, forward)
                : forward > 0.1f ? (forward, 0f)
                : (0f, 0f);
            _bus.SteeringInput = Engine.Input.GetAxis(DrivingAxes.Steering);
            _bus.ThrottleInput = throttle;
            _bus.BrakeInput = brake;
            _bus.HandbrakeInput = Engine.Input.GetButton(DrivingAxes.Handbrake) ? 1f : GameMath.Clamp01(Engine.Input.GetAxis(DrivingAxes.Handbrake));
        }
    }

    /// <summary>A car that drives round in a circle at a steady pace.</summary>
    private sealed class Circler : Component
    {
        private CarDriveModel? _car;

        protected override void OnCreate() => _car = GetComponent<CarDriveModel>();

        protected override void OnPhysicsStep()
        {
            if (_car == null) return;
            _car.Move(_car.CurrentSpeed < 8f ? 0.6f : 0f, 0f, 0f, -0.18f);
        }
    }

    /// <summary>Writes the bus's zone reports to the log, so a run shows them.</summary>
    private sealed class ZoneLog : ZoneListener
    {
        protected override void OnZoneEnter(Collider other) => Log.Info($"Bus masuk zona '{other.Name}' ({other.Tag}).");

        protected override void OnZoneExit(Collider other) => Log.Info($"Bus keluar zona '{other.Name}'.");
    }

    /// <summary>The follow camera mode behind the bus tagged "Player".</summary>
    private sealed class ChaseCamera : Component
    {
        private readonly FollowCameraMode _mode = new() { Distance = 16f, Height = 7f };
        private SceneObject? _target;

        protected override void OnAfterFrame()
        {
            SceneObject? target = Engine.FindWithTag(Tags.Player);
            if (target != _target)
            {
                _target = target;
                _mode.Reset(Owner, target, Vector3.UnitY);
            }
            _mode.Update(Owner, target, Vector3.UnitY);
        }
    }
}
