namespace SopirNusantara.Engine.Physics;

/// <summary>
/// A vehicle model that turns its inputs into wheel torques and forces. The physics system calls it once per physics
/// step, after every component's physics step and before the wheels and the world are stepped, so an input written
/// in any physics step acts in that same step, whatever order the components were added in.
/// </summary>
internal interface IForceStep
{
    /// <summary>Works out this step's torques and forces from the inputs as they stand now; dt is the step time.</summary>
    void OnForceStep(float dt);
}
