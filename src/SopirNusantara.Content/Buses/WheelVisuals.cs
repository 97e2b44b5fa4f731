using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Buses;

/// <summary>
/// Moves each drawn wheel to its physical wheel: down the suspension, turned by the steering, spun about the axle.
/// Refers to the bus's road wheels and wheel models; owns nothing.
/// </summary>
public sealed class WheelVisuals : Component
{
    public RoadWheel[] Wheels = [];
    public SceneObject[] Models = [];

    /// <summary>After-frame step, once the physics of the frame has run.</summary>
    protected override void OnAfterFrame()
    {
        int n = Math.Min(Wheels.Length, Models.Length);
        for (int i = 0; i < n; i++)
        {
            RoadWheel w = Wheels[i];
            Vector3 mount = w.Owner.LocalPosition;
            Models[i].LocalPosition = mount - new Vector3(0f, w.SuspensionDistance - w.Compression, 0f);
            Models[i].LocalRotation = GameMath.FromEuler(0f, w.SteerAngle, 0f) * GameMath.FromEuler(w.SpinAngle, 0f, 0f);
        }
    }
}
