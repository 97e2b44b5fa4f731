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
        Assert.Equal(32, s.Physics.Mounts.Count);
        for (int i = 0; i < cars.Count; i += 2) cars[i].SetActive(true);
        s.Seconds(1f);

        Assert.Equal(12, s.Physics.BodyCount);
        Assert.Equal(48, s.Physics.Mounts.Count);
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

    public static TheoryData<string> ParkedChanges => ["nothing", "size", "centre", "scale", "moved", "collider moved"];

    /// <summary>
    /// A crate parked and handed out again rests on the shape it has now: the one it had when nothing changed (put
    /// back where its collider sits), a new one when its size, centre or scale changed while it was parked.
    /// </summary>
    [Theory]
    [MemberData(nameof(ParkedChanges))]
    public void A_parked_crate_handed_out_again_stands_on_the_shape_it_has_now(string change)
    {
        SceneObject crate = null!;
        BlockCollider block = null!;
        PhysicsScene s = PhysicsScene.Create(scene =>
        {
            PhysicsScene.Ground(scene);
            crate = new SceneObject("Peti") { LocalPosition = new Vector3(0f, 0.6f, 0f) };
            crate.AddComponent<RigidBody>().Mass = 50f;
            scene.Add(crate);
            block = PhysicsScene.Box(scene, "Isi", new Vector3(0.3f, 0f, 0f), new Vector3(2f, 1f, 2f), parent: crate).GetComponent<BlockCollider>()!;
            // A second shape, so the first sits away from the centre of mass and has to be placed, not just taken back.
            PhysicsScene.Box(scene, "Sekat", new Vector3(-0.7f, 0f, 0f), new Vector3(0.6f, 1f, 2f), parent: crate);
        });
        s.Seconds(1f);
        // A cycle with nothing changed first, so every case hands out a crate whose shape has been taken back once.
        crate.SetActive(false);
        s.Steps(2);
        crate.SetActive(true);
        s.Seconds(0.5f);

        crate.SetActive(false);
        s.Steps(2);
        Vector3 at = new(0.3f, 0f, 0f);
        float top = 1f;
        switch (change)
        {
            case "size": block.Size = new Vector3(2f, 3f, 2f); top = 3f; break;
            case "centre": block.Center = new Vector3(0f, 0f, 1.5f); at.Z = 2.3f; break;
            case "scale": crate.LocalScale = new Vector3(1f, 2f, 1f); top = 2f; break;
            case "collider moved": block.Owner.LocalPosition = new Vector3(0.3f, 0f, 1.5f); at.Z = 2.3f; break;
            case "moved": crate.Position = new Vector3(40f, 0.6f, -30f); at = new Vector3(40.3f, 0f, -30f); break;
        }
        crate.SetActive(true);
        s.Seconds(2f);

        // Its top where the shape says, and nothing of it left where an old shape would stand.
        Assert.True(s.Physics.Raycast(at + new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out PhysicsHit hit), $"nothing under the ray at {at}");
        Assert.Same(block, hit.Collider);
        Assert.InRange(hit.Point.Y, top - 0.05f, top + 0.05f);
        if (change == "moved") Assert.False(s.Physics.Raycast(new Vector3(0.3f, 10f, 0f), -Vector3.UnitY, 9.5f, out _), "the crate's old shape is still where it was parked");
        if (change is "centre" or "collider moved") Assert.False(s.Physics.Raycast(new Vector3(0.3f, 10f, -0.9f), -Vector3.UnitY, 9.5f, out _), "the shape did not move with its centre");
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
