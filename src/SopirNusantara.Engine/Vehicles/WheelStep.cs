using SopirNusantara.Engine.Physics;

namespace SopirNusantara.Engine.Vehicles;

/// <summary>The road wheels' part of a physics step: solved before the world steps, handed over in its inner steps.</summary>
internal sealed class WheelStep : IPhysicsStepContributor
{
    private readonly WheelPushes _pushes = new();

    public void BeforeWorldStep(PhysicsSystem system, List<RigidBody> bodies, int substeps, float dt)
    {
        WheelSolver.SolveAll(system, _pushes, bodies, dt);
        _pushes.Begin(substeps);
    }

    public void OnSubStep() => _pushes.Apply();

    public void AfterWorldStep() => _pushes.Clear();
}
