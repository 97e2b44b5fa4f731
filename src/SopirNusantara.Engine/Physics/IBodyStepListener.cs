using Jitter2.Dynamics;

namespace SopirNusantara.Engine.Physics;

/// <summary>A component that wants its body's new contacts and the end of each physics step (the vehicle's impact report).</summary>
internal interface IBodyStepListener
{
    void OnContactBegin(Arbiter arbiter);

    void OnAfterPhysicsStep(float dt);
}
