/*
 * Checks a towed trailer against plain geometry, and wheel sets that carry a vehicle with and
 * without a drive model. The trailer test moves the tractor by setting its pose and lets world
 * frames bring the hitch and trailer along, first on a line and then round a circle. The wheel
 * test uses the physics scene, where a two-wheeler is pushed by writing its velocity before each
 * step.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Engine.Tests.Physics;
using SopirNusantara.TestKit;

namespace SopirNusantara.Engine.Tests.Vehicles;

public class TrailerAndWheelSetTests
{
    [Fact]
    public void A_trailer_keeps_its_bar_length_trails_straight_and_cuts_inside_a_circle_as_a_towed_axle_does()
    {
        SceneObject tractor = null!, trailer = null!;
        TrailerHitch hitch = null!;
        var world = new TestWorld(scene =>
        {
            tractor = scene.CreateObject("Truk");
            hitch = tractor.AddComponent<TrailerHitch>();
            // With the hitch at the tractor's own origin, the bar can be measured straight from
            // tractor.Position.
            hitch.HitchPoint = Vector3.Zero;
            hitch.TowBarLength = 6f;
            trailer = scene.CreateObject("Gandengan");
            hitch.Trailer = trailer;
        });

        // Straight along +X: the trailer lines up behind, facing the way of travel.
        tractor.Rotation = GameMath.LookRotation(Vector3.UnitX, Vector3.UnitY);
        // The tractor ends at x = 23.8, several bar lengths on, which gives the trailer room to
        // swing in behind it, at x = 17.8.
        for (int i = 0; i < 120; i++)
        {
            tractor.Position = new Vector3(i * 0.2f, 0f, 0f);
            world.Frames(1);
        }
        Assert.True(Vector3.Distance(trailer.Position, tractor.Position - new Vector3(6f, 0f, 0f)) < 1e-3f);
        Assert.True(Vector3.Dot(trailer.Forward, Vector3.UnitX) > 0.9999f);

        // Round a circle of 20 m: the axle settles on the inner circle of radius √(20² − 6²).
        const float R = 20f;
        // The centre lies 20 m to the side, so that at angle 0 the circle starts where the
        // straight ended and with the same heading, without a jump.
        Vector3 centre = tractor.Position + new Vector3(0f, 0f, R);
        // 3000 frames of 0.01 rad make 30 rad, nearly five turns, enough for the trailer to settle
        // on its own circle.
        for (int i = 0; i < 3000; i++)
        {
            float a = i * 0.01f;
            tractor.Position = centre + new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a)) * R;
            tractor.Rotation = GameMath.LookRotation(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)), Vector3.UnitY);
            world.Frames(1);
            // Checked on each frame, as the bar must keep its length while the trailer is still
            // swinging in, not just at the end.
            Assert.Equal(6f, Vector3.Distance(hitch.Axle, tractor.Position), 3);
        }
        float inner = Vector3.Distance(trailer.Position, centre);
        // The bar touches the inner circle as a tangent, so bar, inner radius and R form a right
        // triangle: √(400 − 36) ≈ 19.08 m.
        Assert.True(MathF.Abs(inner - MathF.Sqrt(R * R - 36f)) < 0.05f, $"the axle runs at {inner} m from the centre");
        Assert.True(Vector3.Dot(trailer.Forward, Vector3.Normalize(tractor.Position - trailer.Position)) > 0.9999f);
    }

    [Fact]
    public void A_two_wheeler_stands_on_its_wheel_set_without_a_drive_model_and_moves_where_its_velocity_is_set()
    {
        SceneObject bike = null!, car = null!;
        PhysicsScene s = PhysicsScene.Create(scene =>
        {
            PhysicsScene.Ground(scene);
            bike = VehicleRigs.TwoWheeler(scene, "Motor", new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            // The car stands 10 m to the side, clear of the bike's path along +Z.
            car = VehicleRigs.Car(scene, "Mobil", new Vector3(10f, 0.05f, 0f), Quaternion.Identity);
        });
        s.Seconds(2f);

        WheelSet wheels = bike.GetComponent<WheelSet>()!;
        // Makes sure that the wheel set alone is holding the bike up.
        Assert.Null(bike.GetComponent<CarDriveModel>());
        Assert.Equal(2, wheels.Count);
        Assert.Equal(2, wheels.GroundedCount);
        Assert.True(Vector3.Dot(bike.Up, Vector3.UnitY) > 0.999f);

        RigidBody body = bike.GetComponent<RigidBody>()!;
        for (int i = 0; i < 100; i++)
        {
            // The velocity is written again before each step, so drag cannot build up. Y is kept
            // as it is, so gravity and the springs still act. 100 steps at 5 m/s cover about 10 m.
            body.Velocity = new Vector3(0f, body.Velocity.Y, 5f);
            s.Steps(1);
        }
        Assert.InRange(bike.Position.Z, 9f, 11f);
        Assert.Equal(2, wheels.GroundedCount);

        // A car's drive model drives the wheels of its wheel set.
        Assert.Same(car.GetComponent<WheelSet>()!.Wheels, car.GetComponent<CarDriveModel>()!.Wheels);
        Assert.Equal(4, car.GetComponent<WheelSet>()!.GroundedCount);
    }
}
