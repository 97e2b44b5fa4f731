/*
 * Drives a simulated bus through manoeuvres and checks its motion against simple physics and
 * tolerances. Each test gets its own BusTrack, whose Create has already let the bus settle for a
 * second, then holds pedals with Drive or sets them step by step when it has to measure on the
 * way. The bus starts facing +Z near the origin unless told otherwise, so Z is distance travelled
 * and X is sideways drift. Speed is signed, negative when rolling backward, and gear -1 is
 * reverse.
 */
using System.Numerics;
using SopirNusantara.Engine.Tests.Physics;

namespace SopirNusantara.Engine.Tests.Vehicles;

public class BusDynamicsTests
{
    /// <summary>
    /// Heading in degrees: 0 facing +Z and 90 facing +X, because X is the first argument of Atan2.
    /// </summary>
    private static float Yaw(SceneObject o) => MathF.Atan2(o.Forward.X, o.Forward.Z) * GameMath.Rad2Deg;

    [Fact]
    public void On_flat_ground_the_bus_settles_on_its_springs_accelerates_and_holds_a_straight_line()
    {
        BusTrack t = BusTrack.Create();
        Assert.All(t.Dynamics.Wheels, w => Assert.True(w.IsGrounded));
        // The bus was placed 0.1 m up and has dropped onto its springs; its origin belongs at
        // ground height when at rest.
        Assert.Equal(0f, t.Bus.Position.Y, 0.03f);

        t.Drive(10f, throttle: 1f);

        Assert.InRange(t.Dynamics.Speed, 8f, 20f);
        Assert.True(t.Dynamics.Gear >= 2, "the gearbox should have shifted up");
        Assert.InRange(t.Bus.Position.X, -0.2f, 0.2f);
        Assert.InRange(Yaw(t.Bus), -0.5f, 0.5f);
        Assert.True(t.Bus.Position.Z > 40f);
    }

    [Fact]
    public void From_50_kmh_full_braking_stops_the_bus_in_a_plausible_distance()
    {
        BusTrack t = BusTrack.Create();
        // 50 / 3.6 is about 13.89 m/s, which is why the starting speed is checked against 13.8
        // below.
        Assert.True(t.AccelerateTo(50f / 3.6f));
        float start = t.Bus.Position.Z;
        float v0 = t.Dynamics.Speed;
        int steps = 0;
        // Steps rises only while the bus still moves, so it equals the braking steps taken. The
        // cap of 500 ends the loop if the bus never stops, and the time check below then fails.
        while (t.Dynamics.Speed > 0.05f && steps++ < 500)
        {
            t.Set(0f, brake: 1f);
            t.Scene.Steps(1);
        }
        float distance = t.Bus.Position.Z - start;

        // About 0.6 g of deceleration: v²/(2a) ≈ 16 m; a bus needs between 10 and 30 m.
        Assert.InRange(distance, 10f, 30f);
        Assert.InRange(steps * PhysicsScene.Step, 1.5f, 5f);
        Assert.True(v0 >= 13.8f);
        // Holding the brake after the stop must not push the bus backward or let it roll off.
        t.Drive(2f, brake: 1f);
        Assert.InRange(t.Dynamics.Speed, -0.05f, 0.05f);
    }

    [Fact]
    public void A_negative_throttle_drives_the_bus_backward_in_reverse_gear()
    {
        BusTrack t = BusTrack.Create();
        t.Drive(5f, throttle: -1f);
        Assert.True(t.Dynamics.Speed < -2f, $"speed {t.Dynamics.Speed}");
        Assert.Equal(-1, t.Dynamics.Gear);
        Assert.True(t.Bus.Position.Z < -5f);
        Assert.All(t.Dynamics.Wheels.Where(w => w.IsDriven), w => Assert.True(w.AngularVelocity < 0f));
    }

    [Fact]
    public void Off_the_pedal_the_box_stays_in_reverse_while_rolling_back_and_a_forward_pedal_puts_it_in_first()
    {
        BusTrack t = BusTrack.Create();
        t.Drive(4f, throttle: -1f);
        // No pedal at all: the bus still rolls backward, and the box must not leave reverse just
        // because the throttle was released.
        t.Drive(0.5f);
        Assert.True(t.Dynamics.Speed < -1f);
        Assert.Equal(-1, t.Dynamics.Gear);
        // The brake alone brings the bus to rest and the box into first, before any forward
        // throttle is given.
        t.Drive(6f, brake: 1f);
        Assert.Equal(1, t.Dynamics.Gear);
        t.Drive(0.5f, throttle: 1f);
        Assert.Equal(1, t.Dynamics.Gear);
        Assert.True(t.Dynamics.Speed > 0f);
    }

    [Fact]
    public void Flat_out_from_rest_the_box_shifts_up_one_gear_at_a_time_never_back_and_never_twice_within_its_delay()
    {
        BusTrack t = BusTrack.Create();
        int gear = t.Dynamics.Gear;
        // Starts at the largest float so that the first shift passes the delay check; adding 0.02
        // to it changes nothing.
        float sinceShift = float.MaxValue, shifts = 0;
        for (int i = 0; i < 60 * 50; i++)
        {
            t.Drive(0.02f, throttle: 1f);
            sinceShift += 0.02f;
            if (t.Dynamics.Gear == gear) continue;
            Assert.Equal(gear + 1, t.Dynamics.Gear);
            // Time is counted in steps of 0.02 s, so a shift may seem one step early; the extra
            // 0.001 absorbs rounding.
            Assert.True(sinceShift >= t.Dynamics.ShiftDelay - 0.021f, $"shifted again after {sinceShift:F2} s");
            gear = t.Dynamics.Gear;
            sinceShift = 0f;
            shifts++;
        }
        // One shift fewer than there are ratios means that the box climbed from the first to the
        // last within the run.
        Assert.Equal(t.Dynamics.GearRatios.Length - 1, shifts);
    }

    [Fact]
    public void Coasting_the_box_steps_down_with_the_speed_and_is_in_first_once_stopped()
    {
        BusTrack t = BusTrack.Create();
        // Kept short: the ground ends 300 m out.
        t.Drive(11f, throttle: 1f);
        int top = t.Dynamics.Gear;
        Assert.True(top >= 3, $"only gear {top}");
        // A light brake may or may not cause a downshift, so only the range is checked: no higher
        // than before, and not reverse.
        t.Drive(2.5f, brake: 0.3f);
        Assert.InRange(t.Dynamics.Gear, 1, top);
        t.Drive(15f, brake: 1f);
        Assert.True(MathF.Abs(t.Dynamics.Speed) < 0.1f, $"speed {t.Dynamics.Speed}, at {t.Bus.Position}");
        Assert.Equal(1, t.Dynamics.Gear);
    }

    [Fact]
    public void At_full_lock_and_walking_pace_the_bus_turns_on_the_circle_of_its_wheelbase_and_steering_angle()
    {
        BusTrack t = BusTrack.Create();
        var points = new List<Vector2>();
        for (int i = 0; i < 1500; i++)
        {
            // Holds a walking pace of about 3 m/s: a little throttle below it, none above. At
            // higher speed the tyres would slip sideways and the path would leave the geometric
            // circle.
            t.Set(t.Dynamics.Speed < 3f ? 0.3f : 0f, steering: 1f);
            t.Scene.Steps(1);
            // The first 300 steps are skipped while the steering and the speed build up. After
            // that each 20th step is kept, from 320 to 1480, which gives 59 points.
            if (i > 300 && i % 20 == 0)
            {
                // The middle of the rear axle travels on the turning circle.
                Vector3 rear = t.Bus.TransformPoint(new Vector3(0f, 0f, -3f));
                points.Add(new Vector2(rear.X, rear.Z));
            }
        }
        float angle = t.Dynamics.SteerAngle;
        // With the rear wheels rolling straight, the rear axle circles at wheelbase / tan(steering
        // angle). At 35° that is about 1.43 wheelbases, at 45° exactly one.
        float expected = t.Dynamics.Wheelbase / MathF.Tan(angle * GameMath.Deg2Rad);
        (Vector2 centre, float radius) = FitCircle(points);

        Assert.True(angle > 30f, $"steering angle {angle}");
        Assert.Equal(expected, radius, expected * 0.08f);
        Assert.True(centre.X > 0f, "steering right turns about a centre on the right");
        // A good average radius could hide a spiral, so each point must also lie within 5% of the
        // fitted circle.
        Assert.All(points, p => Assert.InRange(Vector2.Distance(p, centre), radius * 0.95f, radius * 1.05f));
    }

    /// <summary>Least-squares circle through the points (x² + y² + a·x + b·y + c = 0).</summary>
    private static (Vector2 Centre, float Radius) FitCircle(List<Vector2> points)
    {
        // Sums over the points, where z stands for x² + y². Doubles are used because the sums hold
        // products up to the third power of the coordinates.
        double sxx = 0, sxy = 0, syy = 0, sx = 0, sy = 0, sxz = 0, syz = 0, sz = 0;
        foreach (Vector2 p in points)
        {
            double x = p.X, y = p.Y, z = x * x + y * y;
            sxx += x * x; sxy += x * y; syy += y * y; sx += x; sy += y; sxz += x * z; syz += y * z; sz += z;
        }
        double n = points.Count;
        // Normal equations, solved by Cramer's rule.
        double[,] m = { { sxx, sxy, sx }, { sxy, syy, sy }, { sx, sy, n } };
        // Moving z to the right-hand side of the circle equation gives a·x + b·y + c = -z, hence
        // the minus signs.
        double[] r = [-sxz, -syz, -sz];
        static double Det(double[,] a) =>
            a[0, 0] * (a[1, 1] * a[2, 2] - a[1, 2] * a[2, 1]) - a[0, 1] * (a[1, 0] * a[2, 2] - a[1, 2] * a[2, 0]) + a[0, 2] * (a[1, 0] * a[2, 1] - a[1, 1] * a[2, 0]);
        // The points must not all lie on one line, or this determinant is zero and no circle is
        // defined.
        double d = Det(m);
        var sol = new double[3];
        for (int c = 0; c < 3; c++)
        {
            // Cramer's rule puts the right-hand side in column c. It works on a clone, as the next
            // unknown needs the untouched matrix.
            var mc = (double[,])m.Clone();
            for (int row = 0; row < 3; row++) mc[row, c] = r[row];
            sol[c] = Det(mc) / d;
        }
        // Completing the square gives centre (-a/2, -b/2) and radius² = |centre|² - c. For x² + y²
        // - 2x - 3 = 0 that is centre (1, 0) and radius √(1 + 3) = 2.
        var centre = new Vector2((float)(-sol[0] / 2), (float)(-sol[1] / 2));
        float radius = (float)Math.Sqrt(centre.X * centre.X + centre.Y * centre.Y - sol[2]);
        return (centre, radius);
    }

    [Fact]
    public void A_rolling_wheel_spins_at_the_forward_speed_divided_by_its_radius()
    {
        BusTrack t = BusTrack.Create();
        Assert.True(t.AccelerateTo(10f));
        t.Drive(0.5f);
        float v = t.Dynamics.Speed;
        // Rolling without slip means that rim speed, angular velocity times radius, equals road
        // speed; 2% is allowed for the little slip left.
        Assert.All(t.Dynamics.Wheels, w => Assert.Equal(v, w.AngularVelocity * w.Radius, v * 0.02f));
        Assert.Equal(2, t.Dynamics.Wheels.Count(w => w.IsDriven));
    }

    [Fact]
    public void The_handbrake_locks_the_rear_wheels_and_their_tyre_slip_rises()
    {
        BusTrack t = BusTrack.Create();
        // Needed before slip is read: without this flag CombinedSlip stays 0, as the next test
        // shows.
        t.Dynamics.ExtendedTyreData = true;
        Assert.True(t.AccelerateTo(10f));
        t.Drive(0.3f);
        // Low slip while rolling is the baseline that makes the rise after locking meaningful.
        Assert.All(t.Dynamics.Wheels, w => Assert.True(w.CombinedSlip < 0.5f, $"rolling slip {w.CombinedSlip}"));

        t.Drive(0.5f, handbrake: 1f);

        // Wheels behind the body's origin have a negative local Z, so the sign alone tells the
        // axles apart.
        RoadWheel[] rear = t.Dynamics.Wheels.Where(w => w.LocalPosition.Z < 0f).ToArray();
        RoadWheel[] front = t.Dynamics.Wheels.Where(w => w.LocalPosition.Z > 0f).ToArray();
        Assert.All(rear, w => Assert.Equal(0f, w.AngularVelocity, 0.01f));
        Assert.All(rear, w => Assert.True(w.CombinedSlip > 5f, $"locked slip {w.CombinedSlip}"));
        Assert.All(front, w => Assert.True(w.CombinedSlip < 0.5f, $"front slip {w.CombinedSlip}"));
    }

    [Fact]
    public void Without_extended_tyre_data_the_slip_figures_stay_zero()
    {
        BusTrack t = BusTrack.Create();
        Assert.True(t.AccelerateTo(8f));
        // The handbrake locks the rear wheels here too, so the zeros come from the flag being off
        // and not from a lack of slip.
        t.Drive(0.5f, handbrake: 1f);
        Assert.All(t.Dynamics.Wheels, w => Assert.Equal(0f, w.CombinedSlip));
    }

    [Theory]
    [InlineData(GroundKind.Soft)]
    [InlineData(GroundKind.Hard)]
    public void Each_wheel_reports_the_kind_of_ground_it_stands_on(GroundKind kind)
    {
        var grass = new SurfaceMaterial("Rumput", friction: 0.6f, ground: kind);
        BusTrack t = BusTrack.Create(s => PhysicsScene.Ground(s, 200f, grass));
        Assert.All(t.Dynamics.Wheels, w => Assert.Same(grass, w.GroundMaterial));
        Assert.All(t.Dynamics.Wheels, w => Assert.Equal(kind, w.GroundMaterial!.Ground));
        // Lifted 5 m, the wheels reach no ground, and one step is enough for the old material to
        // be dropped.
        t.Bus.Position += new Vector3(0f, 5f, 0f);
        t.Scene.Steps(1);
        Assert.All(t.Dynamics.Wheels, w => Assert.Null(w.GroundMaterial));
    }

    /// <summary>
    /// The grade is rise over run, so 0.126 is a slope of about 7.2°. Each row holds either the
    /// foot brake or the handbrake, never both.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 1f)]
    [InlineData(0.126f, 0f, 0f, 1f)] // the test loop's hill at its steepest
    [InlineData(0.126f, 0f, 1f, 0f)] // the foot brake alone holds the wheels against gravity
    [InlineData(0.126f, 180f, 1f, 0f)] // facing down the hill
    [InlineData(0.126f, 0f, 0.6f, 0f)] // a firm, not a full, press
    public void Stopped_on_a_slope_with_a_brake_held_the_bus_neither_creeps_nor_jitters(float grade, float yaw, float brake, float handbrake)
    {
        // A slope rising towards +Z.
        BusTrack t = BusTrack.Create(s =>
        {
            SceneObject g = s.CreateObject("Bukit");
            (Vector3[] v, int[] i) = GroundMesh.HeightField(100f, 100f, 10, 10, (_, z) => grade * z);
            g.AddComponent<TriangleMeshCollider>().SetMesh(v, i);
        }, at: new Vector3(0f, 0.2f, 0f), yawDegrees: yaw);
        // Three more seconds let the bus come to rest on the tilted ground before the reference
        // position is taken.
        t.Drive(3f, brake: brake, handbrake: handbrake);
        Vector3 before = t.Bus.Position;
        var heights = new List<float>();
        for (int i = 0; i < 250; i++)
        {
            t.Set(0f, brake: brake, handbrake: handbrake);
            t.Scene.Steps(1);
            heights.Add(t.Bus.Position.Y);
        }
        Assert.True(Vector3.Distance(before, t.Bus.Position) < 0.01f, $"moved {Vector3.Distance(before, t.Bus.Position)} m in 5 s");
        // Checked apart from the distance, with a tighter limit, so that a small up-and-down shake
        // on the springs is caught too.
        Assert.True(heights.Max() - heights.Min() < 0.005f, "the body should rest still on its springs");
    }

    [Fact]
    public void Running_over_a_curb_at_speed_keeps_the_bus_calm()
    {
        // The box is 0.15 m high and centred at half that, so it stands on the ground with its top
        // 15 cm up. It runs from Z 30 to 50, and both of its edges are crossed.
        BusTrack t = BusTrack.Create(extra: s => PhysicsScene.Box(s, "Trotoar", new Vector3(0f, 0.075f, 40f), new Vector3(10f, 0.15f, 20f)));
        Assert.True(t.AccelerateTo(8f));
        float maxTurn = 0f, maxRise = 0f;
        for (int i = 0; i < 300; i++)
        {
            t.Set(0.3f);
            t.Scene.Steps(1);
            // Peaks are gathered in each step, since a jolt lasts too briefly to show at the end
            // of the run.
            maxTurn = MathF.Max(maxTurn, t.Body.AngularVelocity.Length());
            maxRise = MathF.Max(maxRise, t.Body.Velocity.Y);
        }
        Assert.True(t.Bus.Position.Z > 60f, "the bus should have crossed the curb");
        Assert.True(maxTurn < 1f, $"angular velocity peaked at {maxTurn} rad/s");
        Assert.True(maxRise < 1.5f, $"vertical speed peaked at {maxRise} m/s");
        Assert.All(t.Dynamics.Wheels, w => Assert.True(w.IsGrounded));
    }

    [Fact]
    public void The_largest_steering_angle_shrinks_with_speed()
    {
        BusTrack t = BusTrack.Create();
        // Read before the bus moves, because the limit depends on the current speed.
        float atRest = t.Dynamics.CurrentMaxSteerAngle;
        Assert.True(t.AccelerateTo(15f));
        Assert.Equal(t.Dynamics.MaxSteerAngle, atRest, 0.1f);
        Assert.True(t.Dynamics.CurrentMaxSteerAngle < atRest * 0.7f);
        t.Drive(3f, steering: -1f);
        // Steering input -1 turns the other way, so the angle must approach the negative of the
        // limit at the speed the bus has now.
        Assert.Equal(-t.Dynamics.CurrentMaxSteerAngle, t.Dynamics.SteerAngle, 1.5f);
    }
}
