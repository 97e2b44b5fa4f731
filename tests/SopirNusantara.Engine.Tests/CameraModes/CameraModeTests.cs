/*
 * Checks the attach, follow and orbit camera modes against a real physics scene holding a bus and,
 * where needed, a wall, ground or tree. A test first builds the scene, hands the mode a view
 * config, usually resets it, and then alternates scene steps with calls to the mode's Update. That
 * order matters: the steps poll input and advance the engine, while Update places the camera from
 * what they left behind. Small private types supply the config, the collision settings and a
 * scripted mouse.
 */
using System.Numerics;
using SopirNusantara.Engine.Tests.Physics;

namespace SopirNusantara.Engine.Tests.CameraModes;

public class CameraModeTests
{
    private sealed class ViewConfig : IVehicleViewConfig
    {
        public SceneObject? DriverView { get; init; }

        public float ViewDistance { get; init; } = 12f;

        public float ViewHeight { get; init; } = 4f;
    }

    private sealed class Settings : ICameraCollisionSettings
    {
        public bool CameraCollisions { get; init; } = true;

        public int CollisionMask { get; init; } = PhysicsLayers.DefaultCastMask;
    }

    /// <summary>A mouse that plays positions at poll time, as a real device does.</summary>
    private sealed class Mouse : IInputDevice
    {
        /// <summary>
        /// One entry is used per poll, so the queue's length fixes how many steps a gesture takes.
        /// When it is empty the pointer is left untouched.
        /// </summary>
        public Queue<(Vector2 Position, bool Down)> Moves { get; } = new();

        public void Poll(InputState input)
        {
            if (Moves.TryDequeue(out var m)) input.SetPointer(0, m.Position, m.Down);
        }
    }

    /// <summary>
    /// Builds a bus at the origin, 2.5 wide, 3 high and 12 long, with a driver view point inside
    /// it. It is kinematic, so the tests place it by hand and it does not fall. Obstacles come in
    /// through the callback, which runs before the first step, so they are part of the scene from
    /// the start.
    /// </summary>
    private static (PhysicsScene Scene, SceneObject Camera, SceneObject Target) Scene(Action<Scene>? extra = null)
    {
        SceneObject? camera = null, target = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            camera = s.CreateObject("Kamera");
            target = s.CreateObject("Bus");
            target.AddComponent<RigidBody>().IsKinematic = true;
            target.AddComponent<BlockCollider>().Size = new Vector3(2.5f, 3f, 12f);
            SceneObject eye = target.AddChild("Supir");
            eye.LocalPosition = new Vector3(-0.7f, 2.2f, 5f);
            extra?.Invoke(s);
        });
        scene.Steps(1);
        return (scene, camera!, target!);
    }

    [Fact]
    public void The_attach_mode_puts_the_camera_on_the_driver_view_point()
    {
        (PhysicsScene scene, SceneObject camera, SceneObject bus) = Scene();
        var mode = new AttachCameraMode();
        mode.TakeViewConfig(new ViewConfig { DriverView = bus.Find("Supir") });
        // The turn makes the test stricter: the view point is off the bus's centre, so the mode
        // must follow its world position and not merely add the local offset.
        bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        mode.Update(camera, bus, Vector3.Zero);
        Assert.True(Vector3.Distance(bus.Find("Supir")!.Position, camera.Position) < 1e-4f);
        Assert.True(GameMath.Angle(bus.Rotation, camera.Rotation) < 0.01f);

        // The camera is moved away first, so that staying at zero shows an update without a target
        // leaves it alone.
        camera.Position = Vector3.Zero;
        mode.Update(camera, null, Vector3.Zero);
        Assert.Equal(Vector3.Zero, camera.Position);
    }

    [Fact]
    public void The_follow_mode_takes_distance_and_height_from_the_view_config_and_sits_behind_the_target()
    {
        (PhysicsScene scene, SceneObject camera, SceneObject bus) = Scene();
        var mode = new FollowCameraMode();
        mode.TakeViewConfig(new ViewConfig());
        Assert.Equal((12f, 4f), (mode.Distance, mode.Height));
        mode.Reset(camera, bus, Vector3.Zero);
        // The bus faces +Z from the origin, so 12 behind and 4 up is (0, 4, -12). Reset puts the
        // camera there at once, without damping.
        Assert.Equal(new Vector3(0f, 4f, -12f), camera.Position);

        // The bus turns to face +X; the camera swings round behind it with its damping, not at once.
        bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        scene.Steps(1);
        mode.Update(camera, bus, Vector3.Zero);
        // After one update the camera has left X = 0 but has not yet reached its goal at X = -12.
        Assert.True(camera.Position.X > -12f && camera.Position.X < -0.1f);
        for (int i = 0; i < 300; i++)
        {
            scene.Steps(1);
            mode.Update(camera, bus, Vector3.Zero);
        }
        // Facing +X, the place behind the bus is -X. The 300 updates give the damping time to
        // settle within 5 cm.
        Assert.True(Vector3.Distance(new Vector3(-12f, 4f, 0f), camera.Position) < 0.05f, $"camera at {camera.Position}");
        Assert.True(Vector3.Dot(camera.Forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void The_orbit_mode_turns_by_dragging_zooms_within_its_limits_and_pulls_in_before_a_wall()
    {
        (PhysicsScene scene, SceneObject camera, SceneObject bus) = Scene(s =>
            PhysicsScene.Box(s, "Tembok", new Vector3(0f, 2f, -16f), new Vector3(30f, 10f, 1f)));
        // Collisions start switched off, so the zoom limits are measured without the wall cutting
        // the distance short.
        var mode = new OrbitCameraMode { Controller = new Settings { CameraCollisions = false } };
        mode.TakeViewConfig(new ViewConfig { ViewDistance = 10f });
        mode.Reset(camera, bus, Vector3.Zero);
        Assert.Equal(10f, Vector3.Distance(camera.Position, bus.Position), 0.01f);

        InputState input = scene.Engine.Input;
        var mouse = new Mouse();
        input.AddDevice(mouse);
        // The first entry presses, the second drags 100 pixels to the right, the third releases.
        // The press itself must not turn the view, which is why the yaw is still 0 after the first
        // step.
        mouse.Moves.Enqueue((new Vector2(100f, 100f), true));
        mouse.Moves.Enqueue((new Vector2(200f, 100f), true));
        mouse.Moves.Enqueue((new Vector2(200f, 100f), false));
        scene.Steps(1);
        mode.Update(camera, bus, Vector3.Zero);
        Assert.Equal(0f, mode.Yaw, 0.01f);
        scene.Steps(1);
        mode.Update(camera, bus, Vector3.Zero);
        Assert.Equal(100f * mode.DragSpeed, mode.Yaw, 0.01f);
        scene.Steps(1);

        // Scrolling down moves away and scrolling up moves closer. The amount is far beyond either
        // limit, so both results must land exactly on the limit.
        input.ScrollDelta = -100f;
        mode.Update(camera, bus, Vector3.Zero);
        Assert.Equal(mode.MaxDistance, mode.Distance);
        input.ScrollDelta = 100f;
        mode.Update(camera, bus, Vector3.Zero);
        Assert.Equal(mode.MinDistance, mode.Distance);

        // Behind the bus, 20 m out along a 20° rise, a wall stands 15.5 m away (16.5 m along the view): the camera
        // stops in front of it.
        mode.Reset(camera, bus, Vector3.Zero);
        mode.Distance = 20f;
        input.ScrollDelta = 0f;
        mode.Controller = new Settings { CameraCollisions = true };
        mode.Update(camera, bus, Vector3.Zero);
        Assert.InRange(mode.CurrentDistance, 15.8f, 16.5f);
        Assert.True(camera.Position.Z > -15.5f);
        // An empty mask leaves no layer to collide with, so the wall is ignored and the full 20 m
        // return in a single update.
        mode.Controller = new Settings { CameraCollisions = true, CollisionMask = 0 };
        mode.Update(camera, bus, Vector3.Zero);
        Assert.Equal(20f, mode.CurrentDistance);
    }

    [Fact]
    public void The_orbit_mode_at_its_lowest_and_nearest_stays_above_the_road_and_out_of_the_bus()
    {
        (PhysicsScene scene, SceneObject camera, SceneObject bus) = Scene(s => PhysicsScene.Ground(s, 200f));
        // The bus is 3 high about its centre, so at 1.6 its underside hangs 0.1 above the ground.
        bus.Position = new Vector3(0f, 1.6f, 0f);
        scene.Steps(1);
        var mode = new OrbitCameraMode { Controller = new Settings() };
        mode.TakeViewConfig(new ViewConfig { ViewDistance = 3f });
        mode.Reset(camera, bus, Vector3.Zero);
        InputState input = scene.Engine.Input;
        var mouse = new Mouse();
        input.AddDevice(mouse);
        // Dragged far up the screen: the view tips down to its lowest.
        for (int i = 0; i <= 10; i++) mouse.Moves.Enqueue((new Vector2(300f, 1000f - i * 100f), true));
        mouse.Moves.Enqueue((new Vector2(300f, 0f), false));
        for (int i = 0; i < 12; i++)
        {
            scene.Steps(1);
            mode.Update(camera, bus, Vector3.Zero);
        }
        Assert.Equal(mode.MinPitch, mode.Pitch);
        Assert.True(mode.MinPitch > 0f, "the lowest view looks up from below the horizon");
        // Measured in the bus's own space, where the collider reaches 1.25, 1.5 and 6 from the
        // centre. The camera is inside only if all three hold together.
        Vector3 local = bus.InverseTransformPoint(camera.Position);
        bool inside = MathF.Abs(local.X) < 1.25f && MathF.Abs(local.Y) < 1.5f && MathF.Abs(local.Z) < 6f;
        Assert.False(inside, $"the camera is inside the bus at {local}");
        Assert.True(camera.Position.Y > 0.5f, $"the camera is at road level: {camera.Position}");
    }

    [Fact]
    public void The_follow_mode_pulls_in_before_a_tree_crown_behind_the_bus()
    {
        (PhysicsScene scene, SceneObject camera, SceneObject bus) = Scene(s =>
        {
            PhysicsScene.Ground(s, 200f);
            SceneObject tile = s.CreateObject("Petak");
            tile.Position = new Vector3(-50f, 0f, -50f);
            Terrain t = tile.AddComponent<Terrain>();
            t.Size = new Vector3(100f, 1f, 100f);
            t.TreeMesh = MeshBuilder.Box(new Vector3(6f, 12f, 6f), name: "pohon");
            // Tree positions count from the tile's corner: (-50 + 50, -50 + 42) puts the trunk at
            // (0, -8), between the bus and the camera's wanted place at Z = -12.
            t.AddTree(50f, 42f);
        });
        bus.Position = new Vector3(0f, 1.6f, 0f);
        scene.Steps(1);
        var mode = new FollowCameraMode { Controller = new Settings() };
        mode.TakeViewConfig(new ViewConfig { ViewDistance = 12f, ViewHeight = 4f });
        mode.Reset(camera, bus, Vector3.Zero);
        mode.Update(camera, bus, Vector3.Zero);
        // The crown is 6 wide, so its near face is at -8 + 3 = -5, and the camera must stop on the
        // bus's side of it.
        Assert.True(camera.Position.Z > -8f + 3f, $"the camera is in the crown at {camera.Position}");
        // With collisions off the camera returns to its full distance, which shows that it was the
        // tree that had held it closer.
        mode.Controller = new Settings { CameraCollisions = false };
        mode.Update(camera, bus, Vector3.Zero);
        Assert.Equal(-12f, camera.Position.Z, 0.1f);
    }
}
