using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.CameraModes;

/// <summary>Puts the camera exactly at an attach point (the driver's eye) and gives it the point's rotation.</summary>
public sealed class AttachCameraMode : CameraMode
{
    public SceneObject? AttachPoint { get; set; }

    public override void TakeViewConfig(IVehicleViewConfig? config)
    {
        if (config != null) AttachPoint = config.DriverView;
    }

    public override void Reset(SceneObject camera, SceneObject? target, Vector3 targetOffset) => Update(camera, target, targetOffset);

    public override void Update(SceneObject camera, SceneObject? target, Vector3 targetOffset)
    {
        if (target == null || AttachPoint == null) return;
        camera.SetPositionAndRotation(AttachPoint.Position, AttachPoint.Rotation);
    }
}
