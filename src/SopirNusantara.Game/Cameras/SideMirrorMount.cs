using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// Carries one of the bus's side-mirror cameras (mirrored by a <see cref="CamInvert"/> beside it) at the mirror glass
/// on the player's bus, looking back along that side of the bus and a little out from it, as the driver sees the road
/// behind in the mirror; the glass shows what the camera draws while the component runs and goes back to its plain
/// pane when it stops (the camera controller switches it with the driver's view). The camera is a side view: it skips
/// frames as the graphics level says, and its picture is smaller at the low levels. Refers to the bus's glass; owns
/// the picture and the glass's material while it shows.
/// </summary>
public sealed class SideMirrorMount : Component
{
    /// <summary>The mirror housing's name under the bus ("SpionKiri" or "SpionKanan").</summary>
    public string Housing = "SpionKanan";

    /// <summary>The glass's name under the housing.</summary>
    public string GlassName = "Kaca";

    /// <summary>How far out from straight back the mirror looks, degrees (away from the bus's side).</summary>
    public float Outward = 6f;

    /// <summary>How far the mirror looks down, degrees.</summary>
    public float PitchDown = 4f;

    /// <summary>Graphics levels below this one draw the smaller picture.</summary>
    public int FullPictureFromLevel = 2;

    /// <summary>The picture's size at the low levels and at the others (tall, as the glass is).</summary>
    public int LowWidth = 56, LowHeight = 128, Width = 96, Height = 224;

    private Camera? _camera;
    private SceneObject? _bus;
    private SceneObject? _glass;
    private Renderer? _glassRenderer;
    private Material? _plain;
    private Material? _picture;
    private bool? _low;

    /// <summary>The glass this mirror shows its picture on, once the bus is found (for tests).</summary>
    public Renderer? GlassRenderer => _glassRenderer;

    /// <summary>Start step: the camera on the same object, as a side view.</summary>
    protected override void OnStart()
    {
        _camera = GetComponent<Camera>();
        if (_camera != null) _camera.IsSideView = true;
    }

    /// <summary>Disable step: the glass goes back to its plain pane, so no old picture stays on it in the other views.</summary>
    protected override void OnDisabled() => ShowPlain();

    /// <summary>After-frame step: follows the bus after it has moved this frame, as the main camera does.</summary>
    protected override void OnAfterFrame()
    {
        SceneObject? bus = Engine.FindWithTag(Tags.Player);
        if (bus != _bus)
        {
            ShowPlain();
            _bus = bus;
            _glass = bus?.FindDeep(Housing)?.Find(GlassName);
            _glassRenderer = _glass?.GetComponent<Renderer>();
            _plain = _glassRenderer?.SharedMaterial;
        }
        if (_bus == null || _glass == null || _camera == null) return;
        FitPicture();
        if (_glassRenderer != null && _picture != null && _glassRenderer.SharedMaterial != _picture) _glassRenderer.SharedMaterial = _picture;

        // Back along the bus, turned out from its side: the housing's side is the sign of its place across the bus.
        float side = MathF.Sign(Vector3.Dot(_glass.Position - _bus.Position, _bus.Right));
        float yaw = MathF.PI - side * Outward * GameMath.Deg2Rad;
        Quaternion look = _bus.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, PitchDown * GameMath.Deg2Rad);
        // Just behind the glass, so the housing it sits in is behind the camera.
        Owner.SetPositionAndRotation(_glass.Position - _bus.Forward * 0.02f, look);
        _camera.NearClip = 0.1f;
    }

    // A new picture only when the level crosses between the low levels and the others.
    private void FitPicture()
    {
        bool low = Engine.GetSystem<RenderSystem>().Quality.LevelIndex < FullPictureFromLevel;
        if (_low == low && _picture != null) return;
        _low = low;
        var target = new RenderTarget(low ? LowWidth : Width, low ? LowHeight : Height, "spion samping");
        _camera!.Target = target;
        // A mirror gives back the light it gets: the picture is shown as drawn, a little darker than the scene.
        _picture = new Material("spion samping") { Shader = Shader.Unlit, MainTexture = target.Texture, Color = new Vector4(0.88f, 0.9f, 0.92f, 1f) };
    }

    private void ShowPlain()
    {
        if (_glassRenderer != null && _plain != null && _glassRenderer.SharedMaterial == _picture) _glassRenderer.SharedMaterial = _plain;
    }
}
