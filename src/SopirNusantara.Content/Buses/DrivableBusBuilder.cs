using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// Makes a drivable bus from the catalogue: the same model and materials as in the garage, with a rigid body,
/// a collider fitted to the body, a road wheel under each drawn wheel and the bus's vehicle physics, sized and
/// powered for its mass.
/// </summary>
public static class DrivableBusBuilder
{
    public sealed record Drivable(BusModel Model, VehicleDynamics Dynamics, RigidBody Body, RoadWheel[] Wheels);

    public static Drivable Build(BusDesign design, BusMaterials materials)
    {
        BusModel model = BusModelBuilder.Build(design, materials);
        SceneObject root = model.Root;
        RigidBody rb = root.AddComponent<RigidBody>();
        rb.Mass = design.Mass;
        // A low centre of mass keeps a tall bus on its wheels in the bends.
        rb.CenterOfMass = new Vector3(0f, design.Height * 0.3f, 0f);
        // No generic damping: it acts as a drag of many kilonewtons on a bus. Air and tyres slow it below.
        rb.LinearDamping = 0f;
        rb.AngularDamping = 0f;
        // The cameras follow the bus: draw it between its physics steps.
        rb.Interpolate = true;

        // Zones look at the tag of the collider's own object ("is this the player?"), so the collider carries the
        // bus's tag as well as the root.
        SceneObject shell = root.AddChild("Rangka");
        shell.Tag = root.Tag;
        float bodyHeight = design.Height - 0.55f;
        shell.LocalPosition = new Vector3(0f, 0.55f + bodyHeight / 2f, 0f);
        shell.AddComponent<BlockCollider>().Size = new Vector3(design.Width, bodyHeight, design.Length);

        int n = model.Wheels.Count;
        var wheels = new RoadWheel[n];
        float travel = 0.3f;
        float perWheel = design.Mass * 9.81f / n;
        float spring = perWheel / 0.12f;
        float damper = 2f * 0.35f * MathF.Sqrt(spring * design.Mass / n);
        for (int i = 0; i < n; i++)
        {
            SceneObject visual = model.Wheels[i];
            SceneObject mount = root.AddChild(visual.Name + "Fisik");
            mount.LocalPosition = visual.LocalPosition + new Vector3(0f, travel, 0f);
            RoadWheel w = mount.AddComponent<RoadWheel>();
            w.Radius = design.WheelRadius;
            w.SuspensionDistance = travel;
            w.Spring = spring;
            w.Damper = damper;
            w.WheelMass = 120f;
            w.RollingResistance = RollingResistance;
            wheels[i] = w;
        }
        WheelVisuals visuals = root.AddComponent<WheelVisuals>();
        visuals.Wheels = wheels;
        visuals.Models = [.. model.Wheels];

        VehicleDynamics dyn = root.AddComponent<VehicleDynamics>();
        FitDrivetrain(dyn, design);
        dyn.MaxBrakeTorque = 12_000f * design.Mass / 13_000f;
        return new Drivable(model, dyn, rb, wheels);
    }

    /// <summary>Bus tyres on asphalt.</summary>
    public const float RollingResistance = 0.009f;

    /// <summary>A boxy bus front; the frontal area is the body's width times height, less the gap under it.</summary>
    public const float DragCd = 0.65f;

    private const float AirDensity = 1.2f;

    /// <summary>Engine speed in top gear at the catalogue's top speed: just short of the upshift point, near peak power.</summary>
    private const float TopGearRpm = 2100f;

    /// <summary>
    /// Air drag from the frontal area; the final drive so that top gear reaches the catalogue's top speed near peak
    /// power, with the governor holding it there; torque for a sluggish loaded pull-away (a city bus needs about
    /// 20 s to 50 km/h) but never less than the power the top speed asks for, with some to spare.
    /// </summary>
    public static void FitDrivetrain(VehicleDynamics dyn, BusDesign design)
    {
        if (design.GearRatios != null) dyn.GearRatios = [.. design.GearRatios];
        dyn.DrivenWheels = design.Drive ?? DrivenWheels.Rear;
        dyn.RearmostSteerShare = design.RearSteer ?? 0f;
        if (design.TorqueCurve != null) dyn.TorqueCurve = [.. design.TorqueCurve];
        float area = design.Width * (design.Height - 0.35f);
        dyn.DragCoefficient = 0.5f * AirDensity * DragCd * area;
        float top = design.TopSpeedKmh / 3.6f;
        dyn.TopSpeed = top;
        float topGear = dyn.GearRatios.Length > 0 ? dyn.GearRatios[^1] : 1f;
        float wheelRadPerS = top / design.WheelRadius;
        float engineRadPerS = TopGearRpm * 2f * MathF.PI / 60f;
        dyn.FinalDrive = engineRadPerS / (wheelRadPerS * topGear);

        float resist = dyn.DragCoefficient * top * top + RollingResistance * design.Mass * 9.81f;
        // Torque share of the curve at TopGearRpm is 0.9; ask for a fifth more than the top speed needs.
        float forTop = 1.2f * resist * top / (0.9f * engineRadPerS);
        float forPull = PullTorquePerTonne * design.Mass / 1000f;

        // Loaded with goods the bus must still pull away from a stand on the steepest hill, in first gear with the
        // converter at stall, with a little to spare.
        dyn.ConverterStallRatio = ConverterStall;
        dyn.ConverterLockRpm = ConverterLock;
        float first = dyn.GearRatios.Length > 0 ? dyn.GearRatios[0] : 1f;
        float hold = Game.Gameplay.GameManager.LoadedMass * 9.81f * (PullAwayGrade + RollingResistance) * design.WheelRadius;
        float forClimb = 1.15f * hold / (CurveAt(dyn.TorqueCurve, dyn.IdleRpm) * first * dyn.FinalDrive * ConverterStall);
        dyn.MaxEngineTorque = design.MaxEngineTorque ?? MathF.Max(MathF.Max(forTop, forPull), forClimb);

        // Engine braking to the bus's weight: in top gear at the shift-up speed it alone slows the bus this much.
        dyn.EngineBrakeTorque = EngineBrakeDecel * design.Mass * design.WheelRadius / (topGear * dyn.FinalDrive);
    }

    /// <summary>Deceleration (m/s²) of engine braking alone in top gear at the shift-up engine speed.</summary>
    public const float EngineBrakeDecel = 0.25f;

    /// <summary>The steepest grade a loaded bus pulls away on: the test loop's hill is 12.6 % at its steepest.</summary>
    public const float PullAwayGrade = 0.13f;

    /// <summary>A bus's torque converter multiplies more at stall than a car's.</summary>
    public const float ConverterStall = 2.5f;

    /// <summary>It locks up early, so the extra multiplication helps only the first few metres.</summary>
    public const float ConverterLock = 900f;

    private static float CurveAt(Vector2[] curve, float rpm)
    {
        if (curve.Length == 0) return 1f;
        if (rpm <= curve[0].X) return curve[0].Y;
        for (int i = 1; i < curve.Length; i++)
        {
            if (rpm <= curve[i].X) return GameMath.Lerp(curve[i - 1].Y, curve[i].Y, GameMath.InverseLerp(curve[i - 1].X, curve[i].X, rpm));
        }
        return curve[^1].Y;
    }

    /// <summary>Peak engine torque per tonne of loaded bus for the pull-away, N·m.</summary>
    public const float PullTorquePerTonne = 42f;
}
