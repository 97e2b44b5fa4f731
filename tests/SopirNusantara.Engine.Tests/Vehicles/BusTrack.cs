/*
 * Sets up a physics scene with one bus and steps it under chosen pedals. Create builds the ground
 * and the bus and lets it settle; after that a test calls Drive for a fixed time, AccelerateTo for
 * a target speed, or Set followed by a scene step when it measures in between. Set only writes the
 * inputs, and time passes when the scene is stepped.
 */
using System.Numerics;
using SopirNusantara.Engine.Tests.Physics;
using SopirNusantara.TestKit;

namespace SopirNusantara.Engine.Tests.Vehicles;

/// <summary>The bus rig on a ground of choice, with handles on its parts.</summary>
internal sealed class BusTrack
{
    public required PhysicsScene Scene { get; init; }

    public required SceneObject Bus { get; init; }

    /// <summary>
    /// Looked up on each access, so it follows the component the bus has at that moment.
    /// </summary>
    public VehicleDynamics Dynamics => Bus.GetComponent<VehicleDynamics>()!;

    public RigidBody Body => Bus.GetComponent<RigidBody>()!;

    /// <summary>
    /// ground replaces the default ground, while extra adds objects to whichever one is used.
    /// </summary>
    public static BusTrack Create(Action<Scene>? ground = null, Vector3? at = null, float yawDegrees = 0f, Action<Scene>? extra = null)
    {
        SceneObject? bus = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            if (ground != null) ground(s);
            else PhysicsScene.Ground(s);
            extra?.Invoke(s);
            bus = BusRig.Build(s, "Bus", at ?? new Vector3(0f, 0.1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * GameMath.Deg2Rad));
        });
        var track = new BusTrack { Scene = scene, Bus = bus! };
        scene.Seconds(1f); // settle on the springs
        return track;
    }

    public void Drive(float seconds, float throttle = 0f, float steering = 0f, float brake = 0f, float handbrake = 0f)
    {
        // Rounded because the cast truncates: a quotient of 24.9999 would otherwise lose a step.
        int steps = (int)MathF.Round(seconds / PhysicsScene.Step);
        for (int i = 0; i < steps; i++)
        {
            Set(throttle, steering, brake, handbrake);
            Scene.Steps(1);
        }
    }

    /// <summary>
    /// Writes all four inputs, so a pedal left out is released.
    /// </summary>
    public void Set(float throttle, float steering = 0f, float brake = 0f, float handbrake = 0f)
    {
        VehicleDynamics d = Dynamics;
        d.ThrottleInput = throttle;
        d.SteeringInput = steering;
        d.BrakeInput = brake;
        d.HandbrakeInput = handbrake;
    }

    /// <summary>Full throttle until the forward speed reaches speed (m/s); false when it never does.</summary>
    public bool AccelerateTo(float speed, float maxSeconds = 30f)
    {
        // Returns without stepping if the speed is already reached. Otherwise full throttle stays
        // set on return, until the next Set or Drive.
        for (int i = 0; i < maxSeconds / PhysicsScene.Step; i++)
        {
            if (Dynamics.Speed >= speed) return true;
            Set(1f);
            Scene.Steps(1);
        }
        return false;
    }
}
