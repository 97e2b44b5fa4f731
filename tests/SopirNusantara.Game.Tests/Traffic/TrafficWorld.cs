/*
 * Builds the small road scene that the traffic tests share, and gives them short ways to step it
 * and read it. The constructor hands a scene callback to TestWorld; that callback sets Bus,
 * Registry and Path while the scene is built, and the frame length is set only once the world
 * exists. A test then moves time on with Frames or Seconds and reads the outcome through Cars,
 * Speed, Pool or Path. With the spawner switched off, Path stays null and the markers are not
 * used.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Pooling;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Traffic;

/// <summary>An open signal a test can close.</summary>
internal sealed class TestSignal : IStopSignal
{
    public bool IsClosedNow { get; set; }
}

/// <summary>
/// Flat ground, a bus tagged "Player" held still where the test says, one pool "Car1" of cars (or two-wheelers) and
/// one traffic spawner whose markers the test gives. Frames are one physics step long.
/// </summary>
internal sealed class TrafficWorld
{
    public TrafficWorld(Vector3[] markers, int ways = 1, EnumDir rule = EnumDir.Maju, Vector3? bus = null, int poolSize = 20,
        Action<SceneObject>? car = null, Action<Scene>? extra = null, bool twoWheeler = false, float moveSpeed = 12f, bool spawner = true)
    {
        World = new TestWorld(scene =>
        {
            SceneObject ground = scene.CreateObject("Tanah");
            // The block is 1 unit high and centred on its object, so half a unit down puts its top
            // face exactly at y = 0.
            ground.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BlockCollider>().Size = new Vector3(2000f, 1f, 2000f);

            Bus = BusRig.Build(scene, "Bus", bus ?? new Vector3(-30f, 0f, 0f), Quaternion.Identity);
            Bus.Tag = Tags.Player;
            Bus.GetComponent<RigidBody>()!.IsKinematic = true;

            SceneObject template = twoWheeler ? TwoWheeler(scene) : VehicleRigs.Car(scene, "Mobil", Vector3.Zero, Quaternion.Identity);
            template.AddComponent<TrafficCarSense>();
            // The caller's changes go onto the template before it is switched off and handed to
            // the pool, so they belong to the setup the pool starts from.
            car?.Invoke(template);
            template.SetActive(false);
            SceneObject pools = scene.CreateObject("Pools");
            // The label has to stay the same as the one in the path's PoolLabels below. Pool
            // relies on this being the first bin.
            Registry = pools.AddComponent(new RecyclerManager { Pools = [new RecycleBin("Car1", template, poolSize)] });

            if (spawner)
            {
                SceneObject road = scene.CreateObject("Jalan");
                Path = road.AddComponent(new TrafficPath { numberOfWays = ways, direction = rule, PoolLabels = ["Car1"], moveSpeed = moveSpeed });
                for (int i = 0; i < markers.Length; i++)
                {
                    SceneObject m = scene.CreateObject("Titik" + i, road);
                    m.Position = markers[i];
                    // Each marker goes into both lists in the same pass, so one index means the
                    // same point in the object list and the position list.
                    Path.pathPointTransform.Add(m);
                    Path.pathPoint.Add(markers[i]);
                }
            }
            // Runs last, so it can rely on the bus, the pool and the road. World is still unset
            // here, which is why the hook gets the scene.
            extra?.Invoke(scene);
        });
        // The step length is read from the engine, so this can only follow the construction.
        World.Host.FrameSeconds = World.Engine.Time.PhysicsStep;
    }

    /// <summary>A motorcycle: a body that never tips, with two wheels and no drive model.</summary>
    private static SceneObject TwoWheeler(Scene scene)
    {
        SceneObject bike = scene.CreateObject("Motor");
        RigidBody rb = bike.AddComponent<RigidBody>();
        rb.Mass = 200f;
        rb.FreezeRotation = true;
        SceneObject shell = bike.AddChild("Badan");
        shell.LocalPosition = new Vector3(0f, 0.7f, 0f);
        shell.AddComponent<BlockCollider>().Size = new Vector3(0.6f, 0.6f, 1.8f);
        foreach (float z in (ReadOnlySpan<float>)[0.65f, -0.65f])
        {
            SceneObject w = bike.AddChild("Roda");
            w.LocalPosition = new Vector3(0f, 0.45f, z);
            RoadWheel wheel = w.AddComponent<RoadWheel>();
            wheel.Radius = 0.3f;
            wheel.SuspensionDistance = 0.15f;
            // Half the weight, 200 × 9.81 / 2 = 981 N, presses the spring in by 0.07 m, which
            // gives about 14014 N/m per wheel.
            wheel.Spring = 200f * 9.81f / 2f / 0.07f;
            // Half of critical damping for the 100 kg each wheel carries: 2 × 0.5 × √(14014 × 100)
            // ≈ 1184.
            wheel.Damper = 2f * 0.5f * MathF.Sqrt(wheel.Spring * 100f);
            wheel.WheelMass = 8f;
        }
        return bike;
    }

    public TestWorld World { get; }
    public SceneObject Bus { get; private set; } = null!;
    public RecyclerManager Registry { get; private set; } = null!;
    public TrafficPath Path { get; private set; } = null!;
    public GameEngine Engine => World.Engine;
    public RecycleBin Pool => Registry.Pools[0];

    public void Frames(int n = 1) => World.Frames(n);

    public void Seconds(float s) => World.Host.RunSeconds(s);

    /// <summary>The cars out of the pool now.</summary>
    public List<CarAIController> Cars()
    {
        var list = new List<CarAIController>();
        // Looks at root objects only, so a car placed under a parent is not listed. The list is
        // new on each call and does not follow later changes.
        foreach (SceneObject root in Engine.ActiveScene.Roots)
        {
            if (root.ActiveSelf && root.GetComponent<CarAIController>() is { } c) list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// Straight(3, 10f) gives z = 0, 10 and 20 at ground height; a count of zero gives an empty
    /// array.
    /// </summary>
    public static Vector3[] Straight(int count, float spacing, float x = 0f, float z0 = 0f)
    {
        var m = new Vector3[count];
        for (int i = 0; i < count; i++) m[i] = new Vector3(x, 0f, z0 + i * spacing);
        return m;
    }

    public static float Speed(CarAIController c) => c.Owner.GetComponent<RigidBody>()!.Velocity.Length();
}
