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

    [Fact]
    public void A_static_shelf_moved_through_its_grandparent_takes_the_ball_on_it_along_and_one_left_alone_holds_its_ball()
    {
        SceneObject lift = null!, ball = null!, stillBall = null!;
        PhysicsScene s = PhysicsScene.Create(scene =>
        {
            PhysicsScene.Ground(scene);
            lift = scene.CreateObject("Lift");
            lift.Position = new Vector3(0f, 3f, 0f);
            SceneObject frame = scene.CreateObject("Rangka", lift);
            PhysicsScene.Box(scene, "Rak", Vector3.Zero, new Vector3(4f, 0.2f, 4f), parent: frame);
            PhysicsScene.Box(scene, "RakDiam", new Vector3(20f, 3f, 0f), new Vector3(4f, 0.2f, 4f));
            ball = Ball(scene, "Bola", new Vector3(0f, 3.6f, 0f));
            stillBall = Ball(scene, "BolaDiam", new Vector3(20f, 3.6f, 0f));
        });
        s.Seconds(1f);
        Assert.InRange(ball.Position.Y, 3.3f, 3.45f);

        // Down by a metre in small moves, as a lift goes: the ball rides down with it.
        for (int i = 0; i < 50; i++)
        {
            lift.Position -= new Vector3(0f, 0.02f, 0f);
            s.Steps(1);
        }
        s.Seconds(1f);
        Assert.InRange(ball.Position.Y, 2.3f, 2.45f);
        Assert.InRange(stillBall.Position.Y, 3.3f, 3.45f);

        // Pulled away sideways in one go: the ball drops to the ground.
        lift.Position += new Vector3(0f, 0f, 10f);
        s.Seconds(2f);
        Assert.InRange(ball.Position.Y, 0.2f, 0.35f);
    }

    private static SceneObject Ball(Scene scene, string name, Vector3 at)
    {
        var o = new SceneObject(name) { LocalPosition = at };
        o.AddComponent<RigidBody>().Mass = 5f;
        o.AddComponent(new BallCollider { Radius = 0.3f });
        scene.Add(o);
        return o;
    }
}
