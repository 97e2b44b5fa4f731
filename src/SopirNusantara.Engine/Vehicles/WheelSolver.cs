using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SopirNusantara.Engine;

/// <summary>
/// Suspension and tyres of one body's wheels for one physics step, solved on the body's velocities before the world
/// steps. Tyre forces are impulses solved together for all wheels (a few sweeps), each limited by its friction
/// circle, with gravity of the coming step taken into account: a vehicle parked on a slope stays put instead of
/// creeping, and no stiffness can make it oscillate at the physics rate.
/// </summary>
internal static class WheelSolver
{
    private const int Iterations = 8;
    private const float MaxSpin = 400f;
    private static readonly Vector3 EdgeNudge = new(0.0011f, 0f, 0.0007f);

    private struct Contact
    {
        public Vector3 R, Forward, Side, GroundVelocity;
        public float KForward, KBody, KSide, MaxImpulse, BrakeMax, JForward, JSide, JBrake;
    }

    [ThreadStatic] private static Contact[]? t_contacts;

    public static void Solve(PhysicsSystem system, RigidBody rb, float dt)
    {
        JBody body = rb.Body!;
        List<RoadWheel> wheels = rb.Wheels!;
        bool anyInput = false;
        for (int i = 0; i < wheels.Count; i++)
        {
            RoadWheel w = wheels[i];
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

        // 1. Ground under each wheel and the suspension push.
        for (int i = 0; i < wheels.Count; i++)
        {
            RoadWheel w = wheels[i];
            ref Contact c = ref contacts[i];
            c = default;
            Vector3 mount = com + Vector3.Transform(w.Mount - bodyCom, rot);
            float reach = w.SuspensionDistance + w.Radius;
            int mask = system.CollisionMaskOf(w.Owner.Layer);
            // A ray exactly along an edge shared by two triangles can slip between them: try once more a hair aside.
            if (system.Raycast(mount, -up, reach, out PhysicsHit hit, mask, false, rb) ||
                system.Raycast(mount + EdgeNudge, -up, reach, out hit, mask, false, rb))
            {
                float raw = reach - hit.Distance;
                float x = MathF.Min(raw, w.SuspensionDistance);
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
            RoadWheel w = wheels[i];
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
            float raw = w.SuspensionDistance + w.Radius - Vector3.Distance(w.ContactPoint, com + Vector3.Transform(w.Mount - bodyCom, rot));
            if (raw > w.SuspensionDistance) force += w.Spring * 8f * (raw - w.SuspensionDistance); // bump stop
            force = MathF.Max(0f, force);
            w.Load = force * MathF.Max(0f, Vector3.Dot(up, n));
            ApplyImpulse(ref v, ref av, invM, invI, rotates, up * (force * dt), r);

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
            c.BrakeMax = (w.BrakeTorque + w.RollingResistance * w.Load * w.Radius) * dt;
        }

        // 2. Gravity of the coming step is part of what the tyres must hold.
        Vector3 gravityStep = rb.UseGravity ? system.Gravity * dt : Vector3.Zero;
        v += gravityStep;

        // 3. Brakes and tyres, a few sweeps over all wheels.
        for (int it = 0; it < Iterations; it++)
        {
            for (int i = 0; i < wheels.Count; i++)
            {
                RoadWheel w = wheels[i];
                if (!w.IsGrounded) continue;
                ref Contact c = ref contacts[i];
                float inertia = w.Inertia;
                float spin = w.AngularVelocity;
                if (c.BrakeMax > 0f)
                {
                    float b = Math.Clamp(c.JBrake - spin * inertia, -c.BrakeMax, c.BrakeMax);
                    spin += (b - c.JBrake) / inertia;
                    c.JBrake = b;
                }

                Vector3 pv = v + Vector3.Cross(av, c.R) - c.GroundVelocity;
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
                }
                if (!held) jf = Clamp(c.JForward + slipF / c.KForward, js, c.MaxImpulse);
                float mag = MathF.Sqrt(jf * jf + js * js);
                if (mag > c.MaxImpulse && mag > 0f) js *= c.MaxImpulse / mag;

                float djf = jf - c.JForward, djs = js - c.JSide;
                c.JForward = jf;
                c.JSide = js;
                ApplyImpulse(ref v, ref av, invM, invI, rotates, c.Forward * djf + c.Side * djs, c.R);
                if (!held) spin -= djf * w.Radius / inertia;
                w.AngularVelocity = Math.Clamp(spin, -MaxSpin, MaxSpin);
            }
        }

        // 4. What slips after the solve is how fast the tyre slides over the ground.
        for (int i = 0; i < wheels.Count; i++)
        {
            RoadWheel w = wheels[i];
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

        // The linear change goes in as a force, spread over the solver's inner steps like gravity is: set as a
        // velocity it would be integrated before gravity catches up, and a parked vehicle would creep.
        Vector3 change = v - gravityStep - v0;
        if (change.LengthSquared() > 1e-14f)
        {
            JVector force = (change * (body.Mass / dt)).ToJ();
            body.AddForce(force, true);
        }
        if (rotates) body.AngularVelocity = av.ToJ();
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
