using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.TestKit;

namespace SopirNusantara.Game.Tests.Driving;

/// <summary>
/// The bus rig with a <see cref="VehicleManager"/> (engine and skid sources on children) on flat ground (hard unless told), at 60
/// frames per second. <see cref="Freeze"/> stops the physics so a test can dictate what the wheels report.
/// </summary>
internal sealed class BusWorld
{
    public static readonly SurfaceMaterial Soft = new("Rumput", 0.8f, 0f, GroundKind.Soft);

    public BusWorld(Action<Scene>? extra = null, Action<VehicleManager>? setUp = null, SurfaceMaterial? ground = null)
    {
        World = new TestWorld(scene =>
        {
            SceneObject tanah = scene.CreateObject("Tanah");
            (Vector3[] v, int[] i) = GroundMesh.Grid(1200f, 120);
            TriangleMeshCollider mesh = tanah.AddComponent<TriangleMeshCollider>();
            mesh.SetMesh(v, i);
            mesh.Material = ground;
            Bus = BusRig.Build(scene, "Bus", new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
            Bus.Tag = Tags.Player;
            Manager = Bus.AddComponent<VehicleManager>();
            SceneObject engineSound = Bus.AddChild("SuaraMesin");
            Manager.engine.audioSource = engineSound.AddComponent<AudioSource>();
            Manager.engine.audioSource.Clip = ClipLibrary.Shared.DieselEngine;
            SceneObject skid = Bus.AddChild("SuaraDecit");
            Manager.wheels.skidAudioSource = skid.AddComponent<AudioSource>();
            Manager.wheels.skidAudioSource.Clip = ClipLibrary.Shared.TyreSkid;
            Manager.impacts.hardImpactAudioClip = ClipLibrary.Shared.HardImpact;
            Manager.impacts.softImpactAudioClip = ClipLibrary.Shared.SoftImpact;
            setUp?.Invoke(Manager);
            extra?.Invoke(scene);
        });
        World.Frames(60); // settle on the springs
    }

    public TestWorld World { get; }

    public SceneObject Bus { get; private set; } = null!;

    public VehicleManager Manager { get; private set; } = null!;

    public VehicleDynamics Dynamics => Bus.GetComponent<VehicleDynamics>()!;

    public AudioSource EngineSound => Manager.engine.audioSource!;

    public AudioSource SkidSound => Manager.wheels.skidAudioSource!;

    public void Frames(int n) => World.Frames(n);

    public void Seconds(float s) => World.Host.RunSeconds(s);

    /// <summary>No more physics steps: the wheels keep whatever the test writes into them.</summary>
    public void Freeze() => World.Engine.Time.MaxPhysicsStepsPerFrame = 0;

    /// <summary>Every driven wheel spins so that the mean is rpm (revolutions per minute).</summary>
    public void SpinDrivenWheels(float rpm)
    {
        foreach (RoadWheel w in Dynamics.Wheels)
        {
            if (w.IsDriven) w.AngularVelocity = rpm * 2f * MathF.PI / 60f;
        }
    }
}
