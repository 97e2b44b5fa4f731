using System.Numerics;
using SopirNusantara.Engine.Core;
using SopirNusantara.Engine.Input;
using SopirNusantara.Engine.Physics;

namespace SopirNusantara.Engine.CameraModes;

/// <summary>
/// Circles the target at <see cref="Distance"/> (kept between the minimum and maximum): dragging a pointer turns the
/// view, the mouse wheel or a two-finger pinch zooms. With the controller's camera collisions on, a sphere cast from
/// the target towards the camera pulls the camera in front of whatever of the controller's collision layers lies
/// between them (the target's own body excepted), never closer than the outside of the target's own body, out of
/// tree crowns and above the ground; the pitch stays above the horizon.
/// </summary>
public sealed class OrbitCameraMode : CameraMode
{
    private float _yaw;
    private float _pitch;
    private float _pinchDistance = -1f;

    public float Distance { get; set; } = 10f;

    public float MinDistance { get; set; } = 3f;

    public float MaxDistance { get; set; } = 50f;

    /// <summary>Degrees of turn per pixel of drag, sideways and up-down.</summary>
    public float DragSpeed { get; set; } = 0.3f;

    /// <summary>The lowest pitch, degrees above the horizon: below it the camera would look up from the road.</summary>
    public float MinPitch { get; set; } = 5f;

    public float MaxPitch { get; set; } = 80f;

    public float StartPitch { get; set; } = 20f;

    /// <summary>Metres per mouse-wheel notch.</summary>
    public float WheelZoomSpeed { get; set; } = 1.5f;

    /// <summary>Metres per pixel of pinch.</summary>
    public float PinchZoomSpeed { get; set; } = 0.05f;

    /// <summary>Radius of the cast that keeps the camera out of objects, and the gap it keeps.</summary>
    public float CollisionRadius
    {
        get => Clearance.Radius;
        set => Clearance.Radius = value;
    }

    /// <summary>What keeps the camera out of the bus, the obstacles, the trees and the ground.</summary>
    public CameraClearance Clearance { get; } = new();

    public float Yaw => _yaw;

    public float Pitch => _pitch;

    /// <summary>The distance used in the last update, after a collision pull-in.</summary>
    public float CurrentDistance { get; private set; }

    public override void TakeViewConfig(IVehicleViewConfig? config)
    {
        if (config != null) Distance = Math.Clamp(config.ViewDistance, MinDistance, Math.Max(MinDistance, MaxDistance));
    }

    public override void Reset(SceneObject camera, SceneObject? target, Vector3 targetOffset)
    {
        if (target == null) return;
        Vector3 f = target.Forward;
        _yaw = MathF.Atan2(f.X, f.Z) * GameMath.Rad2Deg;
        _pitch = StartPitch;
        _pinchDistance = -1f;
        Place(camera, target, targetOffset);
    }

    public override void Update(SceneObject camera, SceneObject? target, Vector3 targetOffset)
    {
        if (target == null) return;
        InputState? input = camera.Engine?.Input;
        if (input != null) ReadInput(input);
        Place(camera, target, targetOffset);
    }

    private void ReadInput(InputState input)
    {
        Pointer? a = null, b = null;
        foreach (Pointer p in input.Pointers)
        {
            if (!p.IsDown) continue;
            if (a == null) a = p;
            else if (b == null) b = p;
        }
        if (a != null && b != null)
        {
            float d = Vector2.Distance(a.Position, b.Position);
            if (_pinchDistance >= 0f) Distance -= (d - _pinchDistance) * PinchZoomSpeed;
            _pinchDistance = d;
        }
        else
        {
            _pinchDistance = -1f;
            if (a != null && !a.WentDown)
            {
                _yaw += a.Delta.X * DragSpeed;
                _pitch = Math.Clamp(_pitch + a.Delta.Y * DragSpeed, MinPitch, MaxPitch);
            }
        }
        if (input.ScrollDelta != 0f) Distance -= input.ScrollDelta * WheelZoomSpeed;
        Distance = Math.Clamp(Distance, MinDistance, Math.Max(MinDistance, MaxDistance));
    }

    private void Place(SceneObject camera, SceneObject target, Vector3 targetOffset)
    {
        Vector3 focus = target.Position + targetOffset;
        Quaternion q = Quaternion.CreateFromYawPitchRoll(_yaw * GameMath.Deg2Rad, _pitch * GameMath.Deg2Rad, 0f);
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, q);
        Vector3 at = focus + back * Distance;
        if (Controller is { CameraCollisions: true } settings && camera.Engine is { } engine)
        {
            at = Clearance.Resolve(target, focus, at, settings.CollisionMask, engine);
        }
        CurrentDistance = Vector3.Distance(at, focus);
        camera.Position = at;
        camera.LookAt(focus);
    }
}
