using System.Numerics;

namespace SopirNusantara.TestKit;

/// <summary>
/// The tests' and benches' plain bus: a 14 t box on four road wheels with the bus's vehicle physics, wheelbase
/// 6 m, track 2.1 m, wheel radius 0.5 m, its origin on the ground between the axles. The game's own buses come from
/// the catalogue; this one stays the same whatever they become, so figures measured on it compare over time.
/// </summary>
public static class BusRig
{
    public const float Mass = 14000f;

    public static SceneObject Build(Scene scene, string name, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        SceneObject bus = VehicleRigs.Body(name, position, rotation, Mass, new Vector3(0f, 1.0f, 0f), 1.95f, new Vector3(2.5f, 2.7f, 11.6f));
        RigidBody rb = bus.GetComponent<RigidBody>()!;
        rb.LinearDamping = 0f;
        rb.AngularDamping = 0.01f;
        float spring = Mass * 9.81f / 4f / 0.15f;
        float damper = 2f * 0.35f * MathF.Sqrt(spring * Mass / 4f);
        VehicleRigs.AddWheels(bus, 1.05f, 3f, 0.5f, 0.3f, 0.65f, spring, damper, 120f);
        bus.AddComponent<VehicleDynamics>();
        scene.Add(bus, parent);
        return bus;
    }
}
