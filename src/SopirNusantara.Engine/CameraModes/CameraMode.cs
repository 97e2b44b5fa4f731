using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.CameraModes;

/// <summary>
/// One way of moving a camera relative to a target. A camera controller owns its modes and calls, in this order of
/// need: <see cref="TakeViewConfig"/>, <see cref="Initialize"/>, then <see cref="Enter"/>, <see cref="Reset"/>,
/// <see cref="Update"/> (once per after-frame step) and <see cref="Leave"/>, each with the camera's object, the
/// target and the target offset (world directions, added to the target's position). With no target, nothing moves.
/// A mode refers to the camera and target; it owns only its own motion state.
/// </summary>
public abstract class CameraMode
{
    /// <summary>The controller this mode works for, set by the scene (the orbit mode reads its collision settings).</summary>
    public ICameraCollisionSettings? Controller { get; set; }

    public virtual void TakeViewConfig(IVehicleViewConfig? config) { }

    public virtual void Initialize(SceneObject camera) { }

    public virtual void Enter(SceneObject camera, SceneObject? target, Vector3 targetOffset) { }

    public virtual void Reset(SceneObject camera, SceneObject? target, Vector3 targetOffset) { }

    public virtual void Update(SceneObject camera, SceneObject? target, Vector3 targetOffset) { }

    public virtual void Leave(SceneObject camera, SceneObject? target, Vector3 targetOffset) { }

    /// <summary>Frame time of the camera's engine (cameras move once per frame).</summary>
    protected static float FrameTime(SceneObject camera) => camera.Engine?.Time.FrameDelta ?? 0f;
}
