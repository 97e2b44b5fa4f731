/*
 * Checks the car drive model: how it limits its inputs, steers, holds a top speed, brakes into
 * reverse and reports its wheels. Track supplies a settled car for most tests, while the
 * two-wheeler is assembled by hand from the same components. Move hands the model its inputs, and
 * the tests call it before each scene step while driving.
 */
using System.Numerics;
using SopirNusantara.Engine.Tests.Physics;

namespace SopirNusantara.Engine.Tests.Vehicles;

public class CarDriveModelTests
{
    /// <summary>
    /// Puts a car on level ground facing +Z and runs one second, so that the wheels have found the
    /// ground before a test begins.
    /// </summary>
    private static (PhysicsScene Scene, SceneObject Car) Track()
    {
        SceneObject? car = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            PhysicsScene.Ground(s, 600f);
            car = VehicleRigs.Car(s, "Mobil", new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        });
        scene.Seconds(1f);
        return (scene, car!);
    }

    /// <summary>
    /// Accel and handbrake are kept in 0 to 1, the footbrake in −1 to 0 and steering in −1 to 1.
    /// The first row goes past the limits, the second uses wrong signs, the third passes unchanged,
    /// and the last shows that NaN and infinity become 0.
    /// </summary>
    [Theory]
    [InlineData(2f, -3f, 5f, 2f, 1f, -1f, 1f, 1f)]
    [InlineData(-1f, 0.5f, -1f, -4f, 0f, 0f, 0f, -1f)]
    [InlineData(0.5f, -0.25f, 0.3f, 0.2f, 0.5f, -0.25f, 0.3f, 0.2f)]
    [InlineData(float.NaN, float.PositiveInfinity, 0f, float.NaN, 0f, 0f, 0f, 0f)]
    public void Move_clamps_its_inputs_and_turns_the_first_two_wheels(float accel, float foot, float hand, float steer,
        float eAccel, float eFoot, float eHand, float eSteer)
    {
        (_, SceneObject car) = Track();
        CarDriveModel m = car.GetComponent<CarDriveModel>()!;
        m.Move(accel, foot, hand, steer);
        Assert.Equal((eAccel, eFoot, eHand, eSteer), (m.AccelInput, m.FootbrakeInput, m.HandbrakeInput, m.SteeringInput));
        // No step is run after Move, so the angle must be set by Move itself. It is a share of the
        // maximum: steering of 0.2 gives a fifth of it.
        Assert.Equal(eSteer * m.MaxSteerAngle, m.Wheels[0].SteerAngle);
        Assert.Equal(eSteer * m.MaxSteerAngle, m.Wheels[1].SteerAngle);
        Assert.Equal(0f, m.Wheels[2].SteerAngle);
    }

    [Fact]
    public void Full_accel_drives_the_car_up_to_its_top_speed_and_a_negative_footbrake_stops_then_reverses_it()
    {
        (PhysicsScene scene, SceneObject car) = Track();
        CarDriveModel m = car.GetComponent<CarDriveModel>()!;
        // A low top speed lets the car reach it and be held there within the 20 s of the loop
        // below.
        m.TopSpeed = 15f;
        for (int i = 0; i < 1000; i++)
        {
            m.Move(1f, 0f, 0f, 0f);
            scene.Steps(1);
        }
        Assert.InRange(m.CurrentSpeed, 13f, 15.3f);
        Assert.True(m.CurrentGear >= 3);
        Assert.InRange(car.Position.X, -0.3f, 0.3f);

        // Ten seconds of the same input cover both phases: the car first brakes from about 15 m/s,
        // then backs away, which shows as a negative speed.
        for (int i = 0; i < 500; i++)
        {
            m.Move(0f, -1f, 0f, 0f);
            scene.Steps(1);
        }
        Assert.True(m.CurrentSpeed < -1f, $"speed {m.CurrentSpeed}");
    }

    [Fact]
    public void The_wheels_of_a_car_report_local_positions_and_ground_contact_for_the_traffic_driver()
    {
        (PhysicsScene scene, SceneObject car) = Track();
        CarDriveModel m = car.GetComponent<CarDriveModel>()!;
        Assert.Equal(4, m.Wheels.Count);
        Assert.Equal(2, m.Wheels.Count(w => w.LocalPosition.Z > 0f));
        Assert.All(m.Wheels, w => Assert.True(w.IsGrounded));

        // Lying on its side, no wheel touches the ground.
        car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        car.Position = new Vector3(0f, 1f, 0f);
        // Setting the pose does not by itself renew the wheels' contact; that takes a step.
        scene.Steps(2);
        Assert.All(m.Wheels, w => Assert.False(w.IsGrounded));
    }

    [Fact]
    public void A_two_wheeler_works_with_the_same_parts()
    {
        SceneObject? bike = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            PhysicsScene.Ground(s, 600f);
            // The bike is put together outside the scene and added last, once its body, shell,
            // wheels and drive model are all in place.
            bike = new SceneObject("Motor") { LocalPosition = new Vector3(0f, 0.2f, 0f) };
            RigidBody rb = bike.AddComponent<RigidBody>();
            rb.Mass = 200f;
            // Two wheels in line cannot hold the bike upright, so its rotation is locked.
            rb.FreezeRotation = true;
            rb.CenterOfMass = new Vector3(0f, 0.4f, 0f);
            SceneObject shell = bike.AddChild("Badan");
            shell.LocalPosition = new Vector3(0f, 0.8f, 0f);
            shell.AddComponent<BlockCollider>().Size = new Vector3(0.5f, 0.6f, 1.8f);
            foreach (float z in new[] { 0.7f, -0.7f })
            {
                SceneObject w = bike.AddChild(z > 0 ? "RodaDepan" : "RodaBelakang");
                w.LocalPosition = new Vector3(0f, 0.45f, z);
                RoadWheel rw = w.AddComponent<RoadWheel>();
                rw.Radius = 0.3f;
                rw.SuspensionDistance = 0.2f;
                // Half the weight over 5 cm: 200 · 9.81 / 2 = 981 N per wheel, and 981 / 0.05 =
                // 19,620 N/m. Each spring thus sinks about 5 cm of its 20 cm travel at rest.
                rw.Spring = 200f * 9.81f / 2f / 0.05f;
                rw.Damper = 800f;
            }
            bike.AddComponent<CarDriveModel>();
            s.Add(bike);
        });
        CarDriveModel m = bike!.GetComponent<CarDriveModel>()!;
        Assert.Equal(2, m.Wheels.Count);
        for (int i = 0; i < 300; i++)
        {
            m.Move(0.1f, 0f, 0f, 0f);
            scene.Steps(1);
        }
        Assert.All(m.Wheels, w => Assert.True(w.IsGrounded, $"bike at {bike.Position}, {bike.EulerAngles}"));
        Assert.True(bike.Position.Z > 5f);
        // Catches errors that were logged without being thrown, which the checks on the ride would
        // miss.
        Assert.DoesNotContain(scene.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_trailer_hitch_is_found_by_kind()
    {
        (_, SceneObject car) = Track();
        // The rig has no hitch of its own, so the one found below is the one added here.
        Assert.Null(car.GetComponent<TrailerHitch>());
        car.AddComponent<TrailerHitch>();
        Assert.NotNull(car.GetComponent<TrailerHitch>());
    }
}
