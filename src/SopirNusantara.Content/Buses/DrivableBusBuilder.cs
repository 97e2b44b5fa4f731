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
        rb.AngularDamping = 0.01f;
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
            wheels[i] = w;
        }
        WheelVisuals visuals = root.AddComponent<WheelVisuals>();
        visuals.Wheels = wheels;
        visuals.Models = [.. model.Wheels];

        VehicleDynamics dyn = root.AddComponent<VehicleDynamics>();
        // Power to weight like a real diesel bus: about 1 kN·m of torque per 13 t.
        dyn.MaxEngineTorque = 1100f * design.Mass / 13_000f;
        dyn.MaxBrakeTorque = 12_000f * design.Mass / 13_000f;
        return new Drivable(model, dyn, rb, wheels);
    }
}
