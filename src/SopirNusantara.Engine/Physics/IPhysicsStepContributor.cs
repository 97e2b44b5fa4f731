namespace SopirNusantara.Engine.Physics;

/// <summary>
/// Work of another module inside each physics step, around the world's own step (the wheels' suspension and tyres
/// are one). Contributors run in the order they were added.
/// </summary>
internal interface IPhysicsStepContributor
{
    /// <summary>After the poses moved by hand were taken over, before the world steps.</summary>
    void BeforeWorldStep(PhysicsSystem system, List<RigidBody> bodies, int substeps, float dt);

    /// <summary>At the start of each of the world's inner steps, when gravity acts.</summary>
    void OnSubStep();

    /// <summary>Right after the world stepped, before poses are written back.</summary>
    void AfterWorldStep();
}
