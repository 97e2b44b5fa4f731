using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Traffic;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Traffic;

public class TrafficSenseDirectionTests
{
    public enum Drive
    {
        /// <summary>Full accel up the hill.</summary>
        Forward,
        /// <summary>A negative footbrake from a standstill: the drive goes backward.</summary>
        ReverseFromStandstill,
        /// <summary>Up the hill, then off the pedal: the car rolls back in its forward drive.</summary>
        RollBackOffThePedal,
    }

    /// <summary>
    /// A car on a hill, driven one of three ways, then a standing car put 2 m clear of its front or its back: the
    /// sensor watches the way the drive model says the car travels, and the drive model says whether it is in reverse.
    /// </summary>
    [Theory]
    [InlineData(Drive.Forward, true, TrafficHold.VehicleAhead)]
    [InlineData(Drive.Forward, false, TrafficHold.None)]
    [InlineData(Drive.ReverseFromStandstill, true, TrafficHold.None)]
    [InlineData(Drive.ReverseFromStandstill, false, TrafficHold.VehicleAhead)]
    [InlineData(Drive.RollBackOffThePedal, true, TrafficHold.None)]
    [InlineData(Drive.RollBackOffThePedal, false, TrafficHold.VehicleAhead)]
    public void The_sensor_looks_the_way_the_car_travels(Drive drive, bool otherInFront, TrafficHold hold)
    {
        SceneObject car = null!, other = null!;
        var w = new TestWorld(scene =>
        {
            SceneObject hill = scene.CreateObject("Bukit");
            (Vector3[] v, int[] i) = GroundMesh.HeightField(60f, 160f, 6, 16, (_, z) => 0.126f * z);
            hill.AddComponent<TriangleMeshCollider>().SetMesh(v, i);
            car = VehicleRigs.Car(scene, "Mobil", new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
            car.AddComponent<TrafficCarSense>();
            other = VehicleRigs.Car(scene, "Berdiri", new Vector3(20f, 0.1f, 0f), Quaternion.Identity);
            other.AddComponent<TrafficCarSense>();
            other.GetComponent<RigidBody>()!.IsKinematic = true;
            other.SetActive(false);
        });
        CarDriveModel model = car.GetComponent<CarDriveModel>()!;
        // Settle on the hill, held.
        Run(w, model, 0f, 0f, 1f, 1f);
        switch (drive)
        {
            case Drive.Forward:
                Run(w, model, 1f, 0f, 0f, 1.5f);
                break;
            case Drive.ReverseFromStandstill:
                Run(w, model, 0f, -1f, 0f, 1.5f);
                break;
            case Drive.RollBackOffThePedal:
                Run(w, model, 1f, 0f, 0f, 1f);
                Run(w, model, 0f, 0f, 0f, 3.5f);
                break;
        }

        TrafficCarSense sense = car.GetComponent<TrafficCarSense>()!;
        float offset = 2f * sense.HalfLength + 2f;
        other.Position = car.Position + car.Forward * (otherInFront ? offset : -offset);
        other.Rotation = car.Rotation;
        other.SetActive(true);
        string seen = $"speed {model.CurrentSpeed:F2} m/s, travel {model.Travel}, reversing {model.IsReversing}";
        Assert.True(hold == sense.Look(), seen);
        Assert.True((drive == Drive.Forward ? TravelDirection.Forward : TravelDirection.Backward) == model.Travel, seen);
        Assert.True((drive == Drive.ReverseFromStandstill) == model.IsReversing, seen);
    }

    private static void Run(TestWorld w, CarDriveModel model, float accel, float footbrake, float handbrake, float seconds)
    {
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            model.Move(accel, footbrake, handbrake, 0f);
            w.Frames(1);
        }
    }
}
