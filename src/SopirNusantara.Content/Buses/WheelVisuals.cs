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
            SceneObject model = Models[i];
            Vector3 at = w.Owner.LocalPosition - new Vector3(0f, w.SuspensionDistance - w.Compression, 0f);
            Quaternion turn = Quaternion.Normalize(SteerAndSpin(w.SteerAngle, w.SpinAngle));
            // A wheel standing still is left alone: moving it would have its renderer's box worked out again.
            if (model.LocalPosition == at && model.LocalRotation == turn) continue;
            model.LocalPosition = at;
            model.LocalRotation = turn;
        }
    }

    /// <summary>
    /// Turned by steer degrees about the vertical, then spun by spin degrees about the axle: the product of the two
    /// half-angle rotations written out, one sine and cosine each.
    /// </summary>
    public static Quaternion SteerAndSpin(float steer, float spin)
    {
        (float sy, float cy) = MathF.SinCos(steer * (GameMath.Deg2Rad * 0.5f));
        (float sx, float cx) = MathF.SinCos(spin * (GameMath.Deg2Rad * 0.5f));
        return new Quaternion(cy * sx, sy * cx, -sy * sx, cy * cx);
    }
}
