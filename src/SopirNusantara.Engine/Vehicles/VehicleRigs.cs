using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Physics;

namespace SopirNusantara.Engine.Vehicles;

/// <summary>
/// Ready-made physical vehicles for test tracks, benchmarks and content that has no model yet: a 4 m car and a
/// two-wheeler, each a rigid body with one box collider and its <see cref="RoadWheel"/> children, and the pieces
/// they are made of. The origin of each is on the ground between the axles.
/// </summary>
public static class VehicleRigs
{
    public const float CarMass = 1200f;

    /// <summary>A car with <see cref="CarDriveModel"/>: wheelbase 2.7 m, wheel radius 0.32 m.</summary>
    public static SceneObject Car(Scene scene, string name, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject car = Body(name, position, rotation, CarMass, new Vector3(0f, 0.5f, 0f), 0.95f, new Vector3(1.7f, 0.8f, 4.1f));
        float spring = CarMass * 9.81f / 4f / 0.1f;
        float damper = 2f * 0.4f * MathF.Sqrt(spring * CarMass / 4f);
        AddWheels(car, 0.75f, 1.35f, 0.32f, 0.2f, 0.42f, spring, damper, 15f);
        car.AddComponent<WheelSet>();
        car.AddComponent<CarDriveModel>();
        scene.Add(car, parent);
        return car;
    }

    public const float TwoWheelerMass = 180f;

    /// <summary>
    /// A two-wheeler: a wheel set of two wheels 1.3 m apart and no drive model; its rotation is held by the body
    /// (it stays upright) and it moves where its velocity is set.
    /// </summary>
    public static SceneObject TwoWheeler(Scene scene, string name, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject bike = Body(name, position, rotation, TwoWheelerMass, new Vector3(0f, 0.5f, 0f), 0.75f, new Vector3(0.6f, 0.7f, 1.8f));
        bike.GetComponent<RigidBody>()!.FreezeRotation = true;
        float spring = TwoWheelerMass * 9.81f / 2f / 0.08f;
        float damper = 2f * 0.5f * MathF.Sqrt(spring * TwoWheelerMass / 2f);
        (string Name, float Z)[] places = [("RodaDepan", 0.65f), ("RodaBelakang", -0.65f)];
        foreach ((string n, float z) in places)
        {
            SceneObject o = bike.AddChild(n);
            o.LocalPosition = new Vector3(0f, 0.45f, z);
            RoadWheel w = o.AddComponent<RoadWheel>();
            w.Radius = 0.3f;
            w.SuspensionDistance = 0.15f;
            w.Spring = spring;
            w.Damper = damper;
            w.WheelMass = 8f;
        }
        bike.AddComponent<WheelSet>();
        scene.Add(bike, parent);
        return bike;
    }

    /// <summary>A rigid body with one box collider for its shell, shellY above the origin; not yet in a scene.</summary>
    public static SceneObject Body(string name, Vector3 position, Quaternion rotation, float mass, Vector3 centreOfMass, float shellY, Vector3 shellSize)
    {
        var o = new SceneObject(name) { LocalPosition = position, LocalRotation = rotation };
        RigidBody rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.CenterOfMass = centreOfMass;
        SceneObject shell = o.AddChild("Badan");
        shell.LocalPosition = new Vector3(0f, shellY, 0f);
        shell.AddComponent<BlockCollider>().Size = shellSize;
        return o;
    }

    /// <summary>Four road wheels, the front pair first, at ±halfTrack and ±halfBase, mountHeight above the origin.</summary>
    public static void AddWheels(SceneObject vehicle, float halfTrack, float halfBase, float radius, float travel, float mountHeight,
        float spring, float damper, float wheelMass)
    {
        // Front wheels first: the car model steers the first two.
        (string Name, float X, float Z)[] places = [("RodaKiriDepan", -halfTrack, halfBase), ("RodaKananDepan", halfTrack, halfBase),
            ("RodaKiriBelakang", -halfTrack, -halfBase), ("RodaKananBelakang", halfTrack, -halfBase)];
        foreach ((string n, float x, float z) in places)
        {
            SceneObject o = vehicle.AddChild(n);
            o.LocalPosition = new Vector3(x, mountHeight, z);
            RoadWheel w = o.AddComponent<RoadWheel>();
            w.Radius = radius;
            w.SuspensionDistance = travel;
            w.Spring = spring;
            w.Damper = damper;
            w.WheelMass = wheelMass;
        }
    }
}
