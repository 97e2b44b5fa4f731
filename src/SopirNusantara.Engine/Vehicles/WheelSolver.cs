using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Physics;
using RigidBody = SopirNusantara.Engine.Physics.RigidBody;

namespace SopirNusantara.Engine.Vehicles;

/// <summary>
/// Suspension and tyres of one body's wheels for one physics step, solved on the body's velocities before the world
/// steps. Tyre forces are impulses solved together for all wheels (a few sweeps), each limited by its friction
/// circle, with gravity of the coming step taken into account: a vehicle parked on a slope stays put instead of
/// creeping, and no stiffness can make it oscillate at the physics rate.
/// </summary>
internal static class WheelSolver
{
    private const int Iterations = 8;
    private const int FarIterations = 3;

    /// <summary>A sweep that changes no contact point's speed by more than this (m/s) ends the solve.</summary>
    private const float ConvergedSpeed = 1e-2f;
    private const float MaxSpin = 400f;

    /// <summary>Below this speed over the ground (m/s) a wheel its brake has stopped is held, not let roll.</summary>
    private const float HoldSpeed = 0.5f;
    private static readonly Vector3 EdgeNudge = new(0.0011f, 0f, 0.0007f);

    private struct Contact
    {
        public Vector3 R, Forward, Side, GroundVelocity;
        public float KForward, KBody, KSide, MaxImpulse, BrakeMax, JForward, JSide, JBrake;
        public float KUp, StopSpeed, JStop;
    }

    [ThreadStatic] private static Contact[]? t_contacts;
    [ThreadStatic] private static Vector3[]? t_focus;

    /// <summary>
    /// The wheels of every dynamic body with wheels. Vehicles farther than <see cref="PhysicsSystem.WheelDetailRadius"/>
    /// from every body that a camera follows (an interpolated one) get the cheaper model: fewer sweeps, and every
    /// other step the ground under a wheel is taken from the plane it touched the step before instead of a new ray.
    /// With no followed body everything gets the full model.
    /// </summary>
    public static void SolveAll(PhysicsSystem system, WheelPushes pushes, List<RigidBody> bodies, float dt)
    {
        Vector3[] focus = t_focus ??= new Vector3[4];
        int foci = 0;
        for (int i = 0; i < bodies.Count && foci < focus.Length; i++)
        {
            if (bodies[i].Interpolate) focus[foci++] = bodies[i].Owner.Position;
        }
        float r2 = system.WheelDetailRadius * system.WheelDetailRadius;
        bool evenStep = (system.StepCount & 1) == 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody b = bodies[i];
            if (b.Mounts!.Count == 0 || b.Body!.MotionType != MotionType.Dynamic) continue;
            bool far = foci > 0 && !b.Interpolate;
            if (far)
            {
                Vector3 p = b.Owner.Position;
                for (int f = 0; f < foci && far; f++) far = Vector3.DistanceSquared(p, focus[f]) > r2;
            }
            Solve(system, pushes, b, dt, far, far && ((i & 1) == 0) == evenStep);
        }
    }

    private static void Solve(PhysicsSystem system, WheelPushes pushes, RigidBody rb, float dt, bool far, bool reuseGround)
    {
        JBody body = rb.Body!;
        List<BodyMount> wheels = rb.Mounts!;
        bool anyInput = false;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = (RoadWheel)wheels[i];
            if (w.MotorTorque != 0f || w.AngularVelocity != 0f) anyInput = true;
        }
        if (!body.IsActive)
        {
            if (!anyInput) return;
            body.SetActivationState(true);
        }

        Contact[] contacts = t_contacts is { } arr && arr.Length >= wheels.Count ? arr : (t_contacts = new Contact[Math.Max(8, wheels.Count)]);
        Vector3 com = body.Position.ToV();
        Quaternion rot = body.Orientation.ToQ();
        Vector3 up = Vector3.Transform(Vector3.UnitY, rot);
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 bodyCom = rb.CenterOfMass;
        Vector3 v0 = body.Velocity.ToV();
        Vector3 v = v0;
        Vector3 av = body.AngularVelocity.ToV();
        float invM = 1f / body.Mass;
        JSymmetricMatrix invI = body.Data.InverseInertiaWorld;
        bool rotates = rb.FreezeRotation == false;

        // Where only the height-field ground lies under the wheels, their rays skip the tree.
        Vector3 boxMin = new(float.MaxValue), boxMax = new(float.MinValue);
        int bodyMask = wheels.Count > 0 ? system.CollisionMaskOf(wheels[0].Owner.Layer) : 0;
        bool sameMask = system.HasHeightFieldGround;
        for (int i = 0; sameMask && i < wheels.Count; i++)
        {
            var w = (RoadWheel)wheels[i];
            Vector3 mount = com + Vector3.Transform(w.Mount - bodyCom, rot);
            Vector3 end = mount - up * (w.SuspensionDistance + w.Radius);
            boxMin = Vector3.Min(boxMin, Vector3.Min(mount, end));
            boxMax = Vector3.Max(boxMax, Vector3.Max(mount, end) + EdgeNudge);
            if (system.CollisionMaskOf(w.Owner.Layer) != bodyMask) sameMask = false;
        }
        bool groundOnly = sameMask && wheels.Count > 0 && system.OnlyGroundIn(boxMin, boxMax, bodyMask, rb);

        // 1. Ground under each wheel and the suspension push.
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = (RoadWheel)wheels[i];
            ref Contact c = ref contacts[i];
            c = default;
            Vector3 mount = com + Vector3.Transform(w.Mount - bodyCom, rot);
            float reach = w.SuspensionDistance + w.Radius;
            if (reuseGround && w.IsGrounded && w.GroundCollider is { AttachedBody: null } && OnLastPlane(w, mount, up, reach, out float along))
            {
                float x0 = MathF.Min(reach - along, w.SuspensionDistance);
                w.RawCompression = reach - along;
                w.Compression = x0;
                w.ContactPoint = mount - up * along;
                w.WorldCenter = mount - up * (w.SuspensionDistance - x0);
                continue;
            }
            int mask = system.CollisionMaskOf(w.Owner.Layer);
            // A ray exactly along an edge shared by two triangles can slip between them: try once more a hair aside.
            Vector3 down = -up / up.Length();
            bool found = groundOnly
                ? system.RaycastGround(mount, down, reach, out PhysicsHit hit) || system.RaycastGround(mount + EdgeNudge, down, reach, out hit)
                : system.Raycast(mount, -up, reach, out hit, mask, false, rb) || system.Raycast(mount + EdgeNudge, -up, reach, out hit, mask, false, rb);
            if (found)
            {
                float raw = reach - hit.Distance;
                float x = MathF.Min(raw, w.SuspensionDistance);
                w.RawCompression = raw;
                w.IsGrounded = true;
                w.Compression = x;
                w.GroundCollider = hit.Collider;
                w.GroundMaterial = hit.Material;
                w.ContactPoint = hit.Point;
                w.ContactNormal = hit.Normal;
                w.WorldCenter = mount - up * (w.SuspensionDistance - x);
            }
            else
            {
                w.IsGrounded = false;
                w.Compression = 0f;
                w.GroundCollider = null;
                w.GroundMaterial = null;
                w.Load = 0f;
                w.WorldCenter = mount - up * w.SuspensionDistance;
            }
        }

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = (RoadWheel)wheels[i];
            ref Contact c = ref contacts[i];
            float inertia = w.Inertia;
            float spin = w.AngularVelocity + w.MotorTorque * dt / inertia;
            if (!w.IsGrounded)
            {
                // In the air the brake and a little bearing drag slow the spin.
                float brake = (w.BrakeTorque + 5f) * dt / inertia;
                spin = MathF.Abs(spin) <= brake ? 0f : spin - MathF.Sign(spin) * brake;
                w.AngularVelocity = Math.Clamp(spin, -MaxSpin, MaxSpin);
                w.ForwardSlip = w.SideSlip = w.CombinedSlip = w.SlipForGrip = 0f;
                continue;
            }
            w.AngularVelocity = spin;

            Vector3 r = w.ContactPoint - com;
            Vector3 n = w.ContactNormal.LengthSquared() > 0.5f ? w.ContactNormal : up;
            if (Vector3.Dot(n, up) < 0f) n = -n;
            Vector3 groundVel = w.GroundCollider?.AttachedBody is { } gb ? gb.GetPointVelocity(w.ContactPoint) : Vector3.Zero;
            Vector3 pointVel = v + Vector3.Cross(av, r) - groundVel;

            float x = w.Compression;
            float partner = w.AntiRollPartner is { IsGrounded: true } p ? p.Compression : 0f;
            float force = w.Spring * x - w.Damper * Vector3.Dot(pointVel, up) + w.AntiRoll * (x - partner);
            force = MathF.Max(0f, force);
            w.Load = force * MathF.Max(0f, Vector3.Dot(up, n));
            ApplyImpulse(ref v, ref av, invM, invI, rotates, up * (force * dt), r);

            // The end of the travel is a hard, dead stop: the body may close on the ground only as far as the travel
            // has room left this step, and is eased back out when it is past. A stiff spring there would hand a hard
            // landing its energy back and throw the vehicle higher than it fell.
            float room = w.SuspensionDistance - w.RawCompression;
            c.StopSpeed = room >= 0f ? -room / dt : MathF.Min(-room * 0.2f / dt, 0.5f);
            c.KUp = EffectiveInverseMass(invM, invI, rotates, r, up);

            Quaternion steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * GameMath.Deg2Rad);
            Vector3 f = Vector3.Transform(fwd, steer);
            f -= n * Vector3.Dot(f, n);
            f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : fwd;
            Vector3 s = Vector3.Normalize(Vector3.Cross(n, f));

            float slide = GameMath.InverseLerp(w.PeakSlip, w.SlideSlip, w.SlipForGrip);
            float mu = w.Grip * w.GroundMaterial!.Friction * GameMath.Lerp(1f, w.SlidingGrip, slide);
            c.R = r;
            c.Forward = f;
            c.Side = s;
            c.GroundVelocity = groundVel;
            c.KBody = EffectiveInverseMass(invM, invI, rotates, r, f);
            c.KForward = c.KBody + w.Radius * w.Radius / inertia;
            c.KSide = EffectiveInverseMass(invM, invI, rotates, r, s);
            c.MaxImpulse = mu * w.Load * dt;
            c.BrakeMax = (w.BrakeTorque + (w.RollingResistance + w.GroundMaterial.RollingResistance) * w.Load * w.Radius) * dt;
        }

        // 2. Gravity of the coming step is part of what the tyres must hold.
        Vector3 gravityStep = rb.UseGravity ? system.Gravity * dt : Vector3.Zero;
        v += gravityStep;

        // 3. Brakes and tyres, a few sweeps over all wheels, until a sweep changes no contact's speed noticeably.
        int sweeps = far ? FarIterations : Iterations;
        for (int it = 0; it < sweeps; it++)
        {
            float largest = 0f;
            for (int i = 0; i < wheels.Count; i++)
            {
                var w = (RoadWheel)wheels[i];
                if (!w.IsGrounded) continue;
                ref Contact c = ref contacts[i];
                Vector3 pv = v + Vector3.Cross(av, c.R) - c.GroundVelocity;
                float closing = Vector3.Dot(pv, up);
                if (closing < c.StopSpeed || c.JStop > 0f)
                {
                    float jStop = MathF.Max(0f, c.JStop + (c.StopSpeed - closing) / c.KUp);
                    largest = MathF.Max(largest, MathF.Abs(jStop - c.JStop) * c.KUp);
                    ApplyImpulse(ref v, ref av, invM, invI, rotates, up * (jStop - c.JStop), c.R);
                    c.JStop = jStop;
                    pv = v + Vector3.Cross(av, c.R) - c.GroundVelocity;
                }

                float inertia = w.Inertia;
                float spin = w.AngularVelocity;
                if (c.BrakeMax > 0f)
                {
                    float b = Math.Clamp(c.JBrake - spin * inertia, -c.BrakeMax, c.BrakeMax);
                    spin += (b - c.JBrake) / inertia;
                    c.JBrake = b;
                }

                float slipF = spin * w.Radius - Vector3.Dot(pv, c.Forward);
                float slipS = -Vector3.Dot(pv, c.Side);
                float js = c.JSide + slipS / c.KSide;

                // While the brake can hold the wheel, the tyre pushes against the chassis (the brake takes the
                // reaction); otherwise the wheel turns and its own inertia takes part.
                bool held = false;
                float jf = c.JForward;
                if (c.BrakeMax > 0f)
                {
                    float jfHeld = Clamp(c.JForward + slipF / c.KBody, js, c.MaxImpulse);
                    float brake = c.JBrake + (jfHeld - c.JForward) * w.Radius;
                    if (MathF.Abs(brake) <= c.BrakeMax)
                    {
                        held = true;
                        jf = jfHeld;
                        c.JBrake = brake;
                    }
                    else if (MathF.Abs(spin) < 1e-3f && MathF.Abs(slipF) < HoldSpeed)
                    {
                        // Nearly stopped, and the brake has stopped this wheel: alone it cannot hold the whole
                        // vehicle within one sweep, but it stays stopped and pushes as far as the brake takes; the
                        // other wheels take the rest. Without this every wheel let go in turn and a bus on its
                        // foot brake crept down a steep hill.
                        held = true;
                        float most = MathF.Sign(brake) * c.BrakeMax;
                        jf = Clamp(c.JForward + (most - c.JBrake) / w.Radius, js, c.MaxImpulse);
                        c.JBrake += (jf - c.JForward) * w.Radius;
                        spin = 0f;
                    }
                }
                if (!held) jf = Clamp(c.JForward + slipF / c.KForward, js, c.MaxImpulse);
                float mag = MathF.Sqrt(jf * jf + js * js);
                if (mag > c.MaxImpulse && mag > 0f) js *= c.MaxImpulse / mag;

                float djf = jf - c.JForward, djs = js - c.JSide;
                largest = MathF.Max(largest, MathF.Max(MathF.Abs(djf) * c.KForward, MathF.Abs(djs) * c.KSide));
                c.JForward = jf;
                c.JSide = js;
                ApplyImpulse(ref v, ref av, invM, invI, rotates, c.Forward * djf + c.Side * djs, c.R);
                if (!held) spin -= djf * w.Radius / inertia;
                w.AngularVelocity = Math.Clamp(spin, -MaxSpin, MaxSpin);
            }
            if (largest < ConvergedSpeed) break;
        }

        // 4. What slips after the solve is how fast the tyre slides over the ground.
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = (RoadWheel)wheels[i];
            w.SpinAngle = (w.SpinAngle + w.AngularVelocity * dt * GameMath.Rad2Deg) % 360f;
            if (!w.IsGrounded) continue;
            ref Contact c = ref contacts[i];
            Vector3 pv = v + Vector3.Cross(av, c.R) - c.GroundVelocity;
            w.ForwardSlip = w.AngularVelocity * w.Radius - Vector3.Dot(pv, c.Forward);
            w.SideSlip = -Vector3.Dot(pv, c.Side);
            w.CombinedSlip = MathF.Sqrt(w.ForwardSlip * w.ForwardSlip + w.SideSlip * w.SideSlip);
            w.SlipForGrip = w.CombinedSlip;
            if (!w.PublishSlip) w.ForwardSlip = w.SideSlip = w.CombinedSlip = 0f;
        }

        // The linear change is spread over the world's inner steps as gravity is: set at once it would be integrated
        // before gravity catches up and a parked vehicle would creep, and as a body force it would land a step late,
        // which turns the springs into a pump.
        pushes.Add(body, v - gravityStep - v0);
        if (rotates) body.AngularVelocity = av.ToJ();
    }

    /// <summary>Where the wheel's ray meets the plane of the ground it touched last step, if within its reach.</summary>
    private static bool OnLastPlane(RoadWheel w, Vector3 mount, Vector3 up, float reach, out float along)
    {
        Vector3 n = w.ContactNormal;
        float facing = -Vector3.Dot(up, n);
        along = 0f;
        if (facing > -0.2f) return false;
        along = Vector3.Dot(w.ContactPoint - mount, n) / facing;
        return along >= 0f && along <= reach;
    }

    /// <summary>The longitudinal impulse limited to what the friction circle leaves beside the lateral one.</summary>
    private static float Clamp(float jf, float js, float max)
    {
        float room = MathF.Sqrt(MathF.Max(0f, max * max - js * js));
        return Math.Clamp(jf, -room, room);
    }

    private static float EffectiveInverseMass(float invM, in JSymmetricMatrix invI, bool rotates, Vector3 r, Vector3 d)
    {
        if (!rotates) return invM;
        Vector3 rd = Vector3.Cross(r, d);
        return invM + Vector3.Dot(rd, JitterMath.Mul(invI, rd));
    }

    private static void ApplyImpulse(ref Vector3 v, ref Vector3 av, float invM, in JSymmetricMatrix invI, bool rotates, Vector3 impulse, Vector3 r)
    {
        v += impulse * invM;
        if (rotates) av += JitterMath.Mul(invI, Vector3.Cross(r, impulse));
    }
}
