using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Physics;

namespace SopirNusantara.Engine.CameraModes;

/// <summary>
/// Chases the target from behind at <see cref="Distance"/> and <see cref="Height"/>, looking at a point
/// <see cref="ViewHeightRatio"/> × height above it. Height and heading follow with their own damping; with
/// <see cref="FollowVelocity"/> the heading follows the direction of travel (while moving forward) instead of the
/// way the target faces. With the controller's camera collisions on it keeps out of the bus, tree crowns and above
/// the ground (a knock swings the chase camera sideways, into the roadside), asking the physics nothing.
/// </summary>
public sealed class FollowCameraMode : CameraMode
{
    private float _yaw;
    private float _height;
    private Vector3 _direction = Vector3.UnitZ;

    public float Distance { get; set; } = 10f;

    public float Height { get; set; } = 5f;

    public float ViewHeightRatio { get; set; } = 0.5f;

    public float HeightDamping { get; set; } = 2f;

    public float RotationDamping { get; set; } = 3f;

    public bool FollowVelocity { get; set; } = true;

    public float VelocityDamping { get; set; } = 5f;

    /// <summary>What keeps the camera out of obstacles, the trees and the ground.</summary>
    public CameraClearance Clearance { get; } = new() { StaticOnly = true, UsePhysics = true };

    public override void TakeViewConfig(IVehicleViewConfig? config)
    {
        if (config == null) return;
        Distance = config.ViewDistance;
        Height = config.ViewHeight;
    }

    public override void Reset(SceneObject camera, SceneObject? target, Vector3 targetOffset)
    {
        if (target == null) return;
        _direction = Flat(target.Forward);
        _yaw = YawOf(_direction);
        _height = target.Position.Y + targetOffset.Y + Height;
        Place(camera, target, target.Position + targetOffset);
    }

    public override void Update(SceneObject camera, SceneObject? target, Vector3 targetOffset)
    {
        if (target == null) return;
        float dt = FrameTime(camera);
        Vector3 focus = target.Position + targetOffset;
        Vector3 wanted = Flat(target.Forward);
        Vector3 v = FollowVelocity && target.GetComponent<RigidBody>() is { } rb ? rb.Velocity : Vector3.Zero;
        v.Y = 0f;
        if (v.LengthSquared() > 1f && Vector3.Dot(v, wanted) > 0f)
        {
            // Moving forward: the heading eases towards the direction of travel.
            _direction = Flat(Vector3.Lerp(_direction, Vector3.Normalize(v), GameMath.Clamp01(VelocityDamping * dt)));
            wanted = _direction;
        }
        else
        {
            _direction = wanted;
        }
        _yaw = GameMath.LerpAngle(_yaw, YawOf(wanted), RotationDamping * dt);
        _height = GameMath.Lerp(_height, focus.Y + Height, HeightDamping * dt);
        Place(camera, target, focus);
    }

    private void Place(SceneObject camera, SceneObject target, Vector3 focus)
    {
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * GameMath.Deg2Rad);
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, yaw) * Distance;
        Vector3 at = new(focus.X + back.X, _height, focus.Z + back.Z);
        Vector3 lookAt = focus + Vector3.UnitY * (Height * ViewHeightRatio);
        // Cleared from the point looked at, so what is between it and the camera pulls the camera in.
        if (Controller is { CameraCollisions: true } settings && camera.Engine is { } engine) at = Clearance.Resolve(target, lookAt, at, settings.CollisionMask, engine);
        camera.Position = at;
        camera.LookAt(lookAt);
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * GameMath.Rad2Deg;
}
