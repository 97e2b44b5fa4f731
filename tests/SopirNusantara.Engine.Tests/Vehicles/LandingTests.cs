using System.Numerics;
using SopirNusantara.Engine.Tests.Physics;
using SopirNusantara.TestKit;

namespace SopirNusantara.Engine.Tests.Vehicles;

public class LandingTests
{
    private static float Flat(float x, float z) => 0f;

    // Waves across and along, as a road with a camber and dips would have.
    private static float Wavy(float x, float z) => 0.25f * MathF.Sin(x * 0.7f) + 0.35f * MathF.Sin(z * 0.15f + 0.5f);

    public static TheoryData<string, bool, float, float> Drops => new()
    {
        { "bus", false, 0.3f, 0f },
        { "bus", false, 0.8f, 0f },
        { "bus", false, 1.5f, 0f },
        { "bus", true, 0.3f, 0f },
        { "bus", true, 0.8f, 0f },
        { "bus", true, 1.5f, 0f },
        { "car", true, 0.8f, 1f },
        { "car", false, 1.5f, 1f },
        // Far from the body the cameras follow, traffic runs on the cheaper wheels: they must land as soundly.
        { "far car", true, 0.8f, 1f },
        { "far car", false, 1.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_vehicle_dropped_onto_the_ground_never_rises_higher_than_it_fell_and_settles_within_two_seconds(
        string kind, bool wavy, float height, float throttle)
    {
        Func<float, float, float> ground = wavy ? Wavy : Flat;
        SceneObject? vehicle = null;
        PhysicsScene scene = PhysicsScene.Create(s =>
        {
            SceneObject g = s.CreateObject("Tanah");
            (Vector3[] v, int[] i) = GroundMesh.HeightField(60f, 60f, 60, 60, ground);
            g.AddComponent<TriangleMeshCollider>().SetMesh(v, i);
            var at = new Vector3(0.3f, ground(0.3f, 0f) + height, 0f);
            vehicle = kind == "bus" ? BusRig.Build(s, "Bus", at, Quaternion.Identity) : VehicleRigs.Car(s, "Mobil", at, Quaternion.Identity);
            if (kind == "far car")
            {
                SceneObject followed = PhysicsScene.Box(s, "Diikuti", new Vector3(0f, 5f, 500f), Vector3.One);
                RigidBody rb = followed.AddComponent<RigidBody>();
                rb.IsKinematic = true;
                rb.Interpolate = true;
            }
        });
        RigidBody body = vehicle!.GetComponent<RigidBody>()!;
        IReadOnlyList<RoadWheel> wheels = body.Owner.GetComponentsInChildren<RoadWheel>(true);
        float released = vehicle.Position.Y;

        float highest = float.NegativeInfinity;
        int touchdown = -1;
        var heights = new List<float>();
        for (int step = 0; step < 200; step++)
        {
            // Throttle in the air spins the driven wheels up before they land.
            if (vehicle.GetComponent<CarDriveModel>() is { } car) car.Move(throttle, 0f, 0f, 0f);
            scene.Steps(1);
            if (touchdown < 0 && wheels.Any(w => w.IsGrounded)) touchdown = step;
            if (touchdown >= 0) highest = MathF.Max(highest, vehicle.Position.Y);
            // A car that drives off over the waves goes up and down with them: settling is seen above the ground.
            heights.Add(vehicle.Position.Y - ground(vehicle.Position.X, vehicle.Position.Z));
        }

        Assert.True(touchdown >= 0, "never touched the ground");
        Assert.True(highest <= released + 0.005f, $"rose to {highest:F3} m after falling from {released:F3} m");
        // Settled: from 2 s after touching down the body hardly moves up or down any more.
        int settled = touchdown + (int)(2f / PhysicsScene.Step);
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int i = settled; i < heights.Count && i < settled + 25; i++)
        {
            lo = MathF.Min(lo, heights[i]);
            hi = MathF.Max(hi, heights[i]);
        }
        Assert.True(hi - lo < 0.02f, $"still bouncing {hi - lo:F3} m two seconds after landing");
        Assert.True(Vector3.Dot(vehicle.Up, Vector3.UnitY) > 0.95f, "not upright");
        Assert.All(wheels, w => Assert.True(w.IsGrounded));
    }
}
