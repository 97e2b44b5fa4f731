/*
 * Checks the bus against walls, over ten minutes of random driving and for exact repeatability.
 * The tests build their rigs with BusTrack. Impacts arrive through an event raised while the scene
 * is stepped, so handlers are attached before driving and their results read afterwards. The
 * random drive checks position and speed after each step, while the repeatability test runs a
 * whole scene twice and compares the end positions bit by bit.
 */
using System.Numerics;
using SopirNusantara.Engine.Tests.Physics;

namespace SopirNusantara.Engine.Tests.Vehicles;

public class BusLongRunTests
{
    /// <summary>
    /// Keeps the impacts themselves, so that both their number and their content can be checked
    /// after the drive.
    /// </summary>
    private sealed class ImpactCounter
    {
        public List<VehicleImpact> Impacts { get; } = [];
    }

    [Fact]
    public void Driving_into_a_wall_at_10_ms_raises_one_hard_impact_near_that_speed()
    {
        BusTrack t = BusTrack.Create(extra: s => PhysicsScene.Box(s, "Tembok", new Vector3(0f, 2f, 20f), new Vector3(20f, 4f, 1f)));
        VehicleDynamics d = t.Dynamics;
        // Must be on before the bus reaches the wall; with it left alone, the test below sees no
        // impact.
        d.ProcessContacts = true;
        var seen = new ImpactCounter();
        // The event carries no data, so the handler copies LastImpact into the list as each one is
        // raised, before a later impact could replace it.
        d.Impact += () => seen.Impacts.Add(d.LastImpact);
        // Rolling at 10 m/s; the bus's nose is 5.8 m ahead of its origin, the wall's face at z = 19.5.
        t.Body.Velocity = new Vector3(0f, 0f, 10f);
        // The wheels are given the spin that matches the speed, v / r, so 20 rad/s for a radius of
        // 0.5 m. Standing wheels would drag on the ground and slow the bus before the wall.
        foreach (RoadWheel w in d.Wheels) w.AngularVelocity = 10f / w.Radius;
        t.Drive(3f);

        // Single fails on no impact and also on a second one, so resting against the wall or
        // bouncing off it must not be reported again.
        VehicleImpact hit = Assert.Single(seen.Impacts);
        Assert.True(hit.IsHard);
        Assert.InRange(hit.Velocity.Length(), 8.5f, 11f);
        Assert.InRange(hit.LocalPoint.Z, 5.5f, 6.1f);
        // With the nose 5.8 m ahead, contact comes at z = 13.7; the rest allows for some overlap.
        Assert.True(t.Bus.Position.Z < 14.5f, "the wall should stop the bus");
    }

    [Fact]
    public void Without_contact_processing_no_impact_is_raised()
    {
        BusTrack t = BusTrack.Create(extra: s => PhysicsScene.Box(s, "Tembok", new Vector3(0f, 2f, 20f), new Vector3(20f, 4f, 1f)));
        int count = 0;
        t.Dynamics.Impact += () => count++;
        t.Body.Velocity = new Vector3(0f, 0f, 10f);
        t.Drive(3f);
        Assert.Equal(0, count);
    }

    [Fact]
    public void Ten_minutes_of_random_driving_never_gives_a_number_that_is_not_finite_nor_a_bus_under_the_ground()
    {
        // A 1.6 km bowl: flat in the middle, rising at the rim so the bus stays on the ground.
        static float Height(float x, float z) => MathF.Max(0f, MathF.Sqrt(x * x + z * z) - 600f) * 0.3f;
        BusTrack t = BusTrack.Create(s =>
        {
            SceneObject g = s.CreateObject("Mangkuk");
            (Vector3[] v, int[] i) = GroundMesh.HeightField(1600f, 1600f, 80, 80, Height);
            g.AddComponent<TriangleMeshCollider>().SetMesh(v, i);
        });
        // The fixed seed makes a failure at a given step repeat on the next run.
        var random = new GameRandom(99);
        float throttle = 0f, steering = 0f, brake = 0f, handbrake = 0f;
        float lowest = float.MaxValue, fastest = 0f;
        for (int i = 0; i < 10 * 60 * 50; i++)
        {
            // New inputs are drawn every two seconds, starting with step 0, and held in between.
            if (i % 100 == 0)
            {
                throttle = random.Range(-0.5f, 1f);
                steering = random.Range(-1f, 1f);
                // About one draw in seven brakes, and a second random number then sets how hard.
                brake = random.Value < 0.15f ? random.Value : 0f;
                handbrake = random.Value < 0.05f ? 1f : 0f;
            }
            t.Set(throttle, steering, brake, handbrake);
            t.Scene.Steps(1);
            Vector3 p = t.Bus.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position {p} at step {i}");
            Assert.True(float.IsFinite(t.Dynamics.Speed));
            // Height above the bowl's surface, not above zero: 700 m from the centre the surface
            // itself is at 30 m.
            lowest = MathF.Min(lowest, p.Y - Height(p.X, p.Z));
            fastest = MathF.Max(fastest, MathF.Abs(t.Dynamics.Speed));
        }
        Assert.True(lowest > -0.3f, $"the bus went {lowest} m under the ground");
        // Guards against a bus that passes the other checks by standing still.
        Assert.True(fastest > 5f, "the random drive should have moved the bus");
    }

    [Fact]
    public void The_same_inputs_and_seed_give_the_same_bus_position_to_the_last_bit()
    {
        // Builds everything anew on each call, so that nothing carries over from the first run to
        // the second.
        static Vector3 Run()
        {
            BusTrack t = BusTrack.Create(extra: s =>
            {
                PhysicsScene.Box(s, "Tembok", new Vector3(6f, 1f, 30f), new Vector3(4f, 2f, 1f));
                for (int k = 0; k < 5; k++)
                {
                    // Five loose 50 kg boxes stand ahead of the bus, from x = −2, z = 15 to x = 2,
                    // z = 23, so that collisions between moving bodies are part of what must
                    // repeat.
                    SceneObject box = PhysicsScene.Box(s, "Kotak" + k, new Vector3(-2f + k, 0.5f, 15f + k * 2f), Vector3.One);
                    box.AddComponent<RigidBody>().Mass = 50f;
                }
            });
            // The inputs come from the engine's own generator, so its seed has to repeat as well.
            GameRandom random = t.Scene.Engine.Random;
            for (int i = 0; i < 1500; i++)
            {
                if (i % 50 == 0) t.Set(random.Range(0f, 1f), random.Range(-0.6f, 0.6f));
                t.Scene.Steps(1);
            }
            return t.Bus.Position;
        }

        Vector3 a = Run(), b = Run();
        // Comparing bits leaves no tolerance and even tells 0 from −0.
        Assert.Equal(BitConverter.SingleToInt32Bits(a.X), BitConverter.SingleToInt32Bits(b.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(a.Y), BitConverter.SingleToInt32Bits(b.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(a.Z), BitConverter.SingleToInt32Bits(b.Z));
    }
}
