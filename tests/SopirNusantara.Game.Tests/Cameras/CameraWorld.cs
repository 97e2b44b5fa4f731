using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Cameras;

/// <summary>
/// Two buses standing still (physics frozen): "Bus" tagged "Player" facing +X, "Bus2" untagged with other view
/// settings; the mirror camera, mirror glass and look-around controls; the main camera with its controller.
/// </summary>
internal sealed class CameraWorld
{
    public CameraWorld(Action<CameraController>? setUp = null)
    {
        World = new TestWorld(scene =>
        {
            Bus = MakeBus(scene, "Bus", new Vector3(0f, 0.5f, 0f), 90f, new Vector3(0.8f, 2.6f, 5.2f), 10f, 3.5f);
            Bus.Tag = Tags.Player;
            Bus2 = MakeBus(scene, "Bus2", new Vector3(60f, 0.5f, 20f), 0f, new Vector3(0.9f, 3f, 5.5f), 20f, 6f);
            Spion = scene.CreateObject("KameraSpion");
            Spion.Tag = Tags.Spion;
            KacaSpion = scene.CreateObject("KacaSpion");
            CameraLooks = scene.CreateObject("CameraLooks");
            Camera = scene.CreateObject("Main Camera");
            Controller = new CameraController { KacaSpion = KacaSpion, CameraLooks = CameraLooks };
            // The orbit view's back-reference comes from the scene.
            Controller.Orbit.Controller = Controller;
            setUp?.Invoke(Controller);
            Camera.AddComponent(Controller);
        });
        DrivingAxes.BindDefaults(World.Engine.Input);
        World.Engine.Time.MaxPhysicsStepsPerFrame = 0;
        // The first reset comes before the centre of mass is known; the follow height then settles with its damping.
        World.Frames(300);
    }

    private static SceneObject MakeBus(Scene scene, string name, Vector3 at, float yaw, Vector3 eye, float distance, float height)
    {
        SceneObject bus = BusRig.Build(scene, name, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * GameMath.Deg2Rad));
        VehicleManager m = bus.AddComponent<VehicleManager>();
        m.driverView = bus.AddChild("Supir");
        m.driverView.LocalPosition = eye;
        m.viewDistance = distance;
        m.viewHeight = height;
        return bus;
    }

    public TestWorld World { get; }
    public SceneObject Bus { get; private set; } = null!;
    public SceneObject Bus2 { get; private set; } = null!;
    public SceneObject Spion { get; private set; } = null!;
    public SceneObject KacaSpion { get; private set; } = null!;
    public SceneObject CameraLooks { get; private set; } = null!;
    public SceneObject Camera { get; private set; } = null!;
    public CameraController Controller { get; private set; } = null!;

    public void Frames(int n = 1) => World.Frames(n);

    /// <summary>Holds the key C for some frames, then lets it go for one.</summary>
    public void PressC(int frames = 1)
    {
        World.Engine.Input.SetKey(Key.C, true);
        Frames(frames);
        World.Engine.Input.SetKey(Key.C, false);
        Frames(1);
    }

    /// <summary>Mode, the three driver-view extras (1 shown) and the view the camera is actually in: "Follow 001 Follow".</summary>
    public string State(SceneObject? bus = null) =>
        $"{Controller.mode} {B(Spion)}{B(KacaSpion)}{B(CameraLooks)} {View(bus ?? Bus)}";

    private static int B(SceneObject o) => o.ActiveSelf ? 1 : 0;

    /// <summary>Which mode placed the camera, judged from where it stands relative to the bus.</summary>
    public string View(SceneObject bus)
    {
        VehicleManager m = bus.GetComponent<VehicleManager>()!;
        Vector3 cam = Camera.Position;
        Vector3 focus = bus.Position + Vector3.Transform(bus.GetComponent<RigidBody>()!.CenterOfMass, bus.Rotation);
        if (Vector3.Distance(cam, m.driverView!.Position) < 1e-3f && GameMath.Angle(Camera.Rotation, m.driverView.Rotation) < 0.1f) return "Supir";
        Vector2 flat = new(cam.X - focus.X, cam.Z - focus.Z);
        if (MathF.Abs(flat.Length() - m.viewDistance) < 0.01f && MathF.Abs(cam.Y - focus.Y - m.viewHeight) < 0.01f) return "Follow";
        if (MathF.Abs(Vector3.Distance(cam, focus) - m.viewDistance) < 0.01f) return "Orbit";
        return "?";
    }
}
