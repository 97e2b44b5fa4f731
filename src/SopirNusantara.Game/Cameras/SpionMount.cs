using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// Carries the rear-view mirror's camera with the player's bus: at the driver's eye height, looking back from just
/// inside the bus's tail (the near plane cuts the rear wall away), as the driver would see the road through it. The
/// camera is a side view: it skips frames as the graphics level says, and its picture is smaller at the low levels.
/// Refers to the bus and the camera on its own object; owns nothing.
/// </summary>
public sealed class SpionMount : Component
{
    /// <summary>Graphics levels below this one draw the mirror's smaller picture.</summary>
    public int FullPictureFromLevel = 2;

    /// <summary>The eye sits this far above the driver's viewpoint (the mirror hangs above the windscreen).</summary>
    public float Lift = 0.25f;

    /// <summary>How far the mirror looks down, degrees.</summary>
    public float PitchDown = 6f;

    /// <summary>The mirror glass's picture element: it shows what the camera draws.</summary>
    public UiImage? Glass;

    /// <summary>The picture's size at the low levels and at the others.</summary>
    public int LowWidth = 280, LowHeight = 80, Width = 448, Height = 128;

    private Camera? _camera;
    private SceneObject? _bus;
    private SceneObject? _eye;
    private float _clearTail = 1f;

    private bool? _low;

    /// <summary>Start step: a picture for the mirror, sized by the graphics level.</summary>
    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        if (_camera != null) _camera.IsSideView = true;
        FitPicture();
    }

    // A new picture only when the level crosses between the low levels and the others.
    private void FitPicture()
    {
        if (_camera == null) return;
        bool low = Engine.GetSystem<RenderSystem>().Quality.LevelIndex < FullPictureFromLevel;
        if (_low == low) return;
        _low = low;
        var picture = new RenderTarget(low ? LowWidth : Width, low ? LowHeight : Height, "spion");
        _camera.Target = picture;
        if (Glass != null) Glass.Sprite = picture.Texture;
    }

    /// <summary>After-frame step: follows the bus after it has moved this frame, as the main camera does.</summary>
    protected override void OnAfterFrame()
    {
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (bus != _bus)
        {
            _bus = bus;
            _eye = bus?.GetComponent<VehicleManager>()?.driverView ?? bus;
            if (bus != null) _clearTail = TailDistance(bus, _eye!);
        }
        if (_bus == null || _eye == null || _camera == null) return;
        // Back along the bus, not the eye (which may look down at the road ahead), tipped down to see the road.
        Quaternion back = _bus.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, PitchDown * GameMath.Deg2Rad);
        Owner.SetPositionAndRotation(_eye.Position + _bus.Up * Lift - _bus.Forward * _clearTail, back);
        _camera.NearClip = 0.3f;

        FitPicture();
    }

    // How far behind the eye the bus ends, from its drawn parts, less a little (the near plane takes that away).
    private static float TailDistance(SceneObject bus, SceneObject eye)
    {
        Vector3 back = -bus.Forward, from = eye.Position;
        float far = 0f;
        foreach (Renderer r in bus.GetComponentsInChildren<Renderer>())
        {
            Bounds b = r.WorldBounds;
            Vector3 c = b.Center, e = b.Extents;
            float reach = Vector3.Dot(c - from, back) + MathF.Abs(back.X) * e.X + MathF.Abs(back.Y) * e.Y + MathF.Abs(back.Z) * e.Z;
            far = MathF.Max(far, reach);
        }
        return MathF.Max(0f, far - 0.15f);
    }
}
