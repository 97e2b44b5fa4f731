using System.Numerics;

namespace SopirNusantara.Engine.Tests.Physics;

/// <summary>Pooled vehicles coming and going in any order keep their own wheels and colliders.</summary>
public class RegistrationTests
{
    [Fact]
    public void Cars_parked_and_handed_out_again_in_mixed_order_each_stand_on_their_own_four_wheels()
    {
        var cars = new List<SceneObject>();
        PhysicsScene s = PhysicsScene.Create(scene =>
        {
            PhysicsScene.Ground(scene);
            for (int i = 0; i < 12; i++) cars.Add(VehicleRigs.Car(scene, "Mobil" + i, new Vector3(i * 6f - 33f, 0.05f, 0f), Quaternion.Identity));
        });
        s.Seconds(1f);

        // Park every other car, hand two back out in the same frame they were parked, then the rest later.
        for (int i = 0; i < cars.Count; i += 2) cars[i].SetActive(false);
        cars[4].SetActive(true);
        cars[10].SetActive(true);
        s.Steps(3);
        Assert.Equal(8, s.Physics.BodyCount);
        Assert.Equal(32, s.Physics.Wheels.Count);
        for (int i = 0; i < cars.Count; i += 2) cars[i].SetActive(true);
        s.Seconds(1f);

        Assert.Equal(12, s.Physics.BodyCount);
        Assert.Equal(48, s.Physics.Wheels.Count);
        foreach (SceneObject car in cars)
        {
            RigidBody body = car.GetComponent<RigidBody>()!;
            Assert.Single(body.AttachedColliders);
            Assert.All(car.GetComponentsInChildren<RoadWheel>(), w =>
            {
                Assert.Same(body, w.Body);
                Assert.True(w.IsGrounded, $"{car.Name}/{w.Name} is not on the ground");
            });
            Assert.InRange(car.Position.Y, -0.1f, 0.3f);
            Assert.True(body.Velocity.Length() < 0.05f, $"{car.Name} still moves at {body.Velocity.Length()} m/s");
        }
    }
}
