/*
 * Drives one bus and a given number of cars over a static triangle mesh, using the physics library
 * only for rays and for moving bodies. The constructor builds the world, the ground and the
 * vehicles; each Step then runs Drive on every vehicle before it advances the world. Drive works
 * on local copies of a body's velocities, passes them through Apply impulse by impulse, and writes
 * them back at the end. Check can be called after the steps to judge whether the run was sound.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SopirNusantara.Bench;

/// <summary>
/// The floor of the physics bench: bare Jitter2 stepping the same bodies on the same road mesh as our engine does
/// (same shells, masses, inertia, wheel places, springs, world settings), with the least a raycast vehicle needs: one
/// ray per wheel, a spring and damper, and one tyre pass (drive or brake along, grip across, one friction limit).
/// No scene, no components, no reports. What our step costs above this is our own code.
/// </summary>
public sealed class PhysicsFloor
{
    private const float Dt = 0.02f;

    private sealed class Vehicle
    {
        public required JBody Body;
        public required Vector3 Com;
        /// <summary>
        /// Mount points relative to the vehicle's origin, not its centre of mass. The two at +Z
        /// come first, because Drive steers and drives indices 0 and 1.
        /// </summary>
        public required Vector3[] Wheels;
        /// <summary>
        /// MaxDrive is a torque over both front wheels: Drive divides it by Radius and by 2 to get
        /// each wheel's force.
        /// </summary>
        public required float Radius, Travel, Spring, Damper, Mass, Speed, LaneX, Direction, MaxDrive;
    }

    private readonly World _world;
    private readonly List<Vehicle> _vehicles = [];
    private readonly DynamicTree.RayCastFilterPre _pre;
    /// <summary>
    /// The body whose wheels are casting rays. The filter reads it at each cast, so it must be set
    /// before the first ray of a vehicle.
    /// </summary>
    private JBody? _self;

    public PhysicsFloor(int cars)
    {
        _world = new World { Gravity = new JVector(0f, -9.81f, 0f), SubstepCount = 2, AllowDeactivation = true };
        _world.SolverIterations = (8, 4);
        // Returning false skips a proxy. Rays start inside the vehicle's own shell and would
        // otherwise hit it instead of the road.
        _pre = proxy => proxy is not RigidBodyShape s || s.RigidBody != _self;

        (Vector3[] v, int[] idx) = SopirNusantara.Engine.Physics.GroundMesh.HeightField(RoadBenchLayout.Width, RoadBenchLayout.Length,
            RoadBenchLayout.CellsX, RoadBenchLayout.CellsZ, RoadBenchLayout.Height);
        var jv = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++) jv[i] = new JVector(v[i].X, v[i].Y, v[i].Z);
        var mesh = new TriangleMesh(jv, idx, true);
        JBody ground = _world.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        var triangles = new List<RigidBodyShape>();
        for (int i = 0; i < mesh.Indices.Length; i++) triangles.Add(new TriangleShape(mesh, i));
        ground.AddShapes(triangles, MassInertiaUpdateMode.Preserve);

        // The numbers of the bus and car rigs.
        const float busMass = 14000f, carMass = 1200f;
        // Each spring carries a quarter of the weight at a chosen sag. For the bus, 14000 × 9.81 /
        // 4 / 0.15 = 228,900 N/m, so it rests 0.15 m compressed. The dampers below are 0.35 (bus)
        // and 0.4 (car) of critical damping for that quarter mass.
        float busK = busMass * 9.81f / 4f / 0.15f, carK = carMass * 9.81f / 4f / 0.1f;
        Add(RoadBenchLayout.BusStart, 1f, 0f, RoadBenchLayout.BusSpeed, busMass, new Vector3(0f, 1f, 0f), 1.95f, new Vector3(2.5f, 2.7f, 11.6f),
            1.05f, 3f, 0.5f, 0.3f, 0.65f, busK, 2f * 0.35f * MathF.Sqrt(busK * busMass / 4f), 1100f * 4.2f * 4f);
        for (int c = 0; c < cars; c++)
        {
            (float laneX, float dir, Vector3 start, float speed) = RoadBenchLayout.Car(c);
            Add(start, dir, laneX, speed, carMass, new Vector3(0f, 0.5f, 0f), 0.95f, new Vector3(1.7f, 0.8f, 4.1f),
                0.75f, 1.35f, 0.32f, 0.2f, 0.42f, carK, 2f * 0.4f * MathF.Sqrt(carK * carMass / 4f), 2500f);
        }
    }

    private void Add(Vector3 at, float dir, float laneX, float speed, float mass, Vector3 com, float shellY, Vector3 shell,
        float halfTrack, float halfBase, float radius, float travel, float mountY, float k, float c, float maxDrive)
    {
        JBody b = _world.CreateRigidBody();
        // The body's position is its centre of mass, so the shell is shifted down by com.Y: for
        // the bus, 1.95 - 1 = 0.95. Preserve leaves the mass to the explicit call below, which
        // uses the inertia of a solid box.
        b.AddShape(new TransformedShape(new BoxShape(shell.X, shell.Y, shell.Z), new JVector(0f, shellY - com.Y, 0f)), MassInertiaUpdateMode.Preserve);
        float x2 = shell.X * shell.X, y2 = shell.Y * shell.Y, z2 = shell.Z * shell.Z;
        b.SetMassInertia(new JSymmetricMatrix(mass / 12f * (y2 + z2), 0f, 0f, mass / 12f * (x2 + z2), 0f, mass / 12f * (x2 + y2)), mass, false);
        Quaternion rot = dir < 0f ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
        Vector3 p = at + Vector3.Transform(com, rot);
        b.Position = new JVector(p.X, p.Y, p.Z);
        b.Orientation = new JQuaternion(rot.X, rot.Y, rot.Z, rot.W);
        b.Damping = (0f, 0.01f);
        _vehicles.Add(new Vehicle
        {
            Body = b, Com = com, Mass = mass, Radius = radius, Travel = travel, Spring = k, Damper = c, Speed = speed, LaneX = laneX,
            Direction = dir, MaxDrive = maxDrive,
            Wheels = [new(-halfTrack, mountY, halfBase), new(halfTrack, mountY, halfBase), new(-halfTrack, mountY, -halfBase), new(halfTrack, mountY, -halfBase)],
        });
    }

    public void Step()
    {
        foreach (Vehicle veh in _vehicles) Drive(veh);
        // The velocities set by Drive are integrated here, with false keeping the step on the
        // calling thread.
        _world.Step(Dt, false);
    }

    private void Drive(Vehicle veh)
    {
        JBody b = veh.Body;
        JVector jp = b.Position;
        JQuaternion jq = b.Orientation;
        var com = new Vector3(jp.X, jp.Y, jp.Z);
        var rot = new Quaternion(jq.X, jq.Y, jq.Z, jq.W);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot), fwd = Vector3.Transform(Vector3.UnitZ, rot), right = Vector3.Transform(Vector3.UnitX, rot);
        Vector3 v = new(b.Velocity.X, b.Velocity.Y, b.Velocity.Z);
        Vector3 av = new(b.AngularVelocity.X, b.AngularVelocity.Y, b.AngularVelocity.Z);
        float invM = 1f / veh.Mass;
        JSymmetricMatrix invI = b.Data.InverseInertiaWorld;
        float speed = Vector3.Dot(v, fwd);
        // Full drive below the target speed, half that force as braking more than 1 m/s above it,
        // and coasting between. For the bus, 18480 / 0.5 / 2 = 18,480 N per front wheel.
        float drive = speed < veh.Speed ? veh.MaxDrive / veh.Radius / 2f : speed > veh.Speed + 1f ? -veh.MaxDrive / veh.Radius / 4f : 0f;
        float steer = RoadBenchLayout.LaneSteering(com - Vector3.Transform(veh.Com, rot), right, veh.LaneX, veh.Direction) * 0.5f;
        Vector3 steered = Vector3.Normalize(fwd + right * steer);
        _self = b;
        for (int i = 0; i < veh.Wheels.Length; i++)
        {
            Vector3 mount = com + Vector3.Transform(veh.Wheels[i] - veh.Com, rot);
            float reach = veh.Travel + veh.Radius;
            // The direction has unit length, so lambda is the distance to the ground in metres. A
            // wheel with no hit within reach is in the air and gives neither support nor grip.
            if (!_world.DynamicTree.RayCast(new JVector(mount.X, mount.Y, mount.Z), new JVector(-up.X, -up.Y, -up.Z), reach, _pre, null,
                    out IDynamicTreeProxy? _, out JVector _, out float lambda))
            {
                continue;
            }
            Vector3 r = mount - up * lambda - com;
            Vector3 pv = v + Vector3.Cross(av, r);
            // Compression, capped at the travel. A level bus at rest has reach 0.8 and lambda
            // 0.65, giving 0.15 m and a load of 34,335 N.
            float x = MathF.Min(reach - lambda, veh.Travel);
            // A rising mount lowers the load and a sinking one raises it; the floor at zero stops
            // the spring from pulling the body down.
            float load = MathF.Max(0f, veh.Spring * x - veh.Damper * Vector3.Dot(pv, up));
            Apply(ref v, ref av, invM, invI, up * (load * Dt), r);

            // One tyre pass: drive or brake along the wheel, cancel the slide across it, within one friction limit.
            Vector3 f = i < 2 ? steered : fwd;
            Vector3 s = Vector3.Normalize(Vector3.Cross(up, f));
            // Taken again because the spring impulse has just changed both velocities.
            pv = v + Vector3.Cross(av, r);
            // Each wheel cancels the slide of a quarter of the mass: 0.1 m/s on the bus needs 350
            // N·s.
            float js = -Vector3.Dot(pv, s) / (invM * 4f);
            float jf = (i < 2 ? drive : 0f) * Dt;
            float max = load * Dt;
            float mag = MathF.Sqrt(js * js + jf * jf);
            // Scaling both parts alike keeps the direction of the combined impulse. The limit
            // equals the load's own impulse, a friction coefficient of 1, so an unloaded wheel
            // gets none.
            if (mag > max && mag > 0f) { js *= max / mag; jf *= max / mag; }
            Apply(ref v, ref av, invM, invI, s * js + f * jf, r);
        }
        b.Velocity = new JVector(v.X, v.Y, v.Z);
        b.AngularVelocity = new JVector(av.X, av.Y, av.Z);
        // Deactivation is on in this world, so a body that has gone to sleep is woken to let its
        // new velocity take effect.
        if (!b.IsActive) b.SetActivationState(true);
    }

    /// <summary>
    /// Adds an impulse at offset r from the centre of mass. The ref velocities carry over, so later
    /// wheels see what earlier ones did.
    /// </summary>
    private static void Apply(ref Vector3 v, ref Vector3 av, float invM, in JSymmetricMatrix invI, Vector3 impulse, Vector3 r)
    {
        v += impulse * invM;
        Vector3 t = Vector3.Cross(r, impulse);
        av += new Vector3(
            invI.M11 * t.X + invI.M12 * t.Y + invI.M13 * t.Z,
            invI.M12 * t.X + invI.M22 * t.Y + invI.M23 * t.Z,
            invI.M13 * t.X + invI.M23 * t.Y + invI.M33 * t.Z);
    }

    /// <summary>Null when every vehicle is upright on the road, else what is wrong.</summary>
    public string? Check()
    {
        int bad = 0;
        foreach (Vehicle veh in _vehicles)
        {
            JVector jp = veh.Body.Position;
            JQuaternion jq = veh.Body.Orientation;
            var rot = new Quaternion(jq.X, jq.Y, jq.Z, jq.W);
            // Steps back from the centre of mass to the vehicle's origin, undoing the offset added
            // when it was placed.
            Vector3 origin = new Vector3(jp.X, jp.Y, jp.Z) - Vector3.Transform(veh.Com, rot);
            if (!RoadBenchLayout.OnTheRoad(origin, Vector3.Transform(Vector3.UnitY, rot), new Vector3(veh.Body.Velocity.X, veh.Body.Velocity.Y, veh.Body.Velocity.Z))) bad++;
        }
        return bad == 0 ? null : $"{bad} of {_vehicles.Count} vehicles overturned, off the road or stopped (floor)";
    }
}
