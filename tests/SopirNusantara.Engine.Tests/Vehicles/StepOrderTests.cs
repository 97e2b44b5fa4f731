using SopirNusantara.TestKit;
using System.Numerics;
using SopirNusantara.Engine.Tests.Physics;

namespace SopirNusantara.Engine.Tests.Vehicles;

public class StepOrderTests
{
    /// <summary>Presses the pedal in its physics step from the frame it is told to.</summary>
    private sealed class Driver : Component
    {
        public bool Pressed;

        protected override void OnPhysicsStep()
        {
            if (!Pressed) return;
            if (GetComponent<VehicleDynamics>() is { } bus) bus.ThrottleInput = 1f;
            GetComponent<CarDriveModel>()?.Move(1f, 0f, 0f, 0f);
        }
    }

    /// <summary>
    /// The vehicle model added before or after the component that writes its inputs: the torque reaches the wheels
    /// in the physics step of the frame the pedal went down, not one step later.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_pedal_pressed_in_a_frame_turns_the_wheels_in_that_frames_physics_step(bool bus, bool driverFirst)
    {
        Driver? driver = null;
        SceneObject? vehicle = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            PhysicsScene.Ground(s);
            vehicle = bus
                ? BusRig.Build(s, "Bus", new Vector3(0f, 0.1f, 0f), Quaternion.Identity)
                : VehicleRigs.Car(s, "Mobil", new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
            if (driverFirst)
            {
                // Take the model off and put it back behind the driver.
                Component model = bus ? vehicle.GetComponent<VehicleDynamics>()! : vehicle.GetComponent<CarDriveModel>()!;
                vehicle.RemoveComponent(model);
                driver = vehicle.AddComponent<Driver>();
                if (bus) vehicle.AddComponent<VehicleDynamics>();
                else vehicle.AddComponent<CarDriveModel>();
            }
            else
            {
                driver = vehicle.AddComponent<Driver>();
            }
        });
        scene.Seconds(1f);
        List<RoadWheel> driven = vehicle!.GetComponentsInChildren<RoadWheel>().FindAll(w => w.IsDriven);
        Assert.NotEmpty(driven);
        Assert.All(driven, w => Assert.Equal(0f, w.MotorTorque));

        driver!.Pressed = true;
        scene.Steps(1);
        Assert.All(driven, w => Assert.True(w.MotorTorque > 0f, $"{w.Name}: torque {w.MotorTorque}"));
        // And the torque was in the solve: the wheels turn forward, not only next step.
        Assert.True(driven.TrueForAll(w => w.AngularVelocity >= 0f) && driven.Exists(w => w.AngularVelocity > 0f),
            string.Join(", ", driven.ConvertAll(w => $"{w.Name} {w.AngularVelocity:R}")));
        Assert.DoesNotContain(scene.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
