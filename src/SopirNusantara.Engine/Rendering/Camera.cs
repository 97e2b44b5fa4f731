using System.Numerics;
using SopirNusantara.Engine.Core;

namespace SopirNusantara.Engine.Rendering;

/// <summary>
/// Looks along its object's forward (+Z) and draws what it sees, to the screen or into a <see cref="RenderTarget"/>.
/// Cameras draw in ascending <see cref="Depth"/>. The projection and world-to-camera matrices follow the
/// settings and the object's placement until set by hand, and follow them again after a reset. Matrices are
/// System.Numerics row-vector ones: clip = point × WorldToCamera × Projection, clip depth −w..w; camera space
/// has +X right, +Y up, +Z forward. Refers to its render target; does not own it.
/// </summary>
public sealed class Camera : Component
{
    private Matrix4x4? _projection;
    private Matrix4x4? _worldToCamera;

    internal int SystemIndex = -1;

    // The frame this camera last drew in, for side views that skip frames.
    internal long LastDrawnFrame = long.MinValue / 2;

    public ProjectionKind Projection { get; set; } = ProjectionKind.Perspective;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the height of the view in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 50f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>RGBA 0..1, used when <see cref="Clear"/> is <see cref="CameraClear.Color"/>.</summary>
    public Vector4 ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Drawing order: lower depths draw first, so a higher one draws on top.</summary>
    public float Depth { get; set; }

    /// <summary>Bit i set: objects on layer i are drawn. All layers by default.</summary>
    public int LayerMask { get; set; } = -1;

    /// <summary>Where the picture goes; none: the screen.</summary>
    public RenderTarget? Target { get; set; }

    /// <summary>
    /// A small view beside the player's (a mirror, a minimap) drawn into its picture: it draws only every
    /// <see cref="QualityLevel.SideViewEveryFrames"/> frames (the picture keeps the last one between, side views
    /// taking turns), and without the sun's shadow picture. Culling still runs every frame. Needs a <see cref="Target"/>.
    /// </summary>
    public bool IsSideView { get; set; }

    /// <summary>
    /// Renderers whose box is smaller than this across (its longest side, world units) are left out of this view: a
    /// map seen from high above has no use for cars and lamp posts a few pixels long. 0: everything is drawn.
    /// </summary>
    public float SmallestDrawnSize { get; set; }

    /// <summary>Marks the camera the game treats as the player's view.</summary>
    public bool IsMain { get; set; }

    /// <summary>The least ambient light this camera sees the world in (a map's camera at night); null: the sky's own.</summary>
    public Vector3? MinimumAmbient { get; set; }

    /// <summary>Width over height of the picture: the target's, or the screen's.</summary>
    public float Aspect
    {
        get
        {
            if (Target is { } t) return (float)t.Width / t.Height;
            ScreenInfo? s = Owner.Engine?.Screen;
            return s == null || s.Height <= 0 ? 16f / 9f : (float)s.Width / s.Height;
        }
    }

    /// <summary>Pixel size of the picture.</summary>
    public (int Width, int Height) PixelSize
    {
        get
        {
            if (Target is { } t) return (t.Width, t.Height);
            ScreenInfo? s = Owner.Engine?.Screen;
            return s == null ? (1280, 720) : (s.Width, s.Height);
        }
    }

    /// <summary>The projection in use; setting it overrides the settings until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? DefaultProjection();
        set => _projection = value;
    }

    public bool HasCustomProjection => _projection.HasValue;

    public void ResetProjectionMatrix() => _projection = null;

    /// <summary>World to camera space; setting it overrides the placement until <see cref="ResetWorldToCameraMatrix"/>.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get => _worldToCamera ?? DefaultWorldToCamera();
        set => _worldToCamera = value;
    }

    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    public Matrix4x4 ViewProjection => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>The projection the settings give.</summary>
    public Matrix4x4 DefaultProjection()
    {
        float n = MathF.Max(NearClip, 1e-4f), f = MathF.Max(FarClip, n + 1e-3f), aspect = Aspect;
        float a = (f + n) / (f - n), b = -2f * f * n / (f - n);
        if (Projection == ProjectionKind.Orthographic)
        {
            float h = MathF.Max(OrthographicSize, 1e-4f);
            return new Matrix4x4(
                1f / (h * aspect), 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1f);
        }
        float sy = 1f / MathF.Tan(GameMath.Clamp(FieldOfView, 0.1f, 179f) * GameMath.Deg2Rad * 0.5f);
        return new Matrix4x4(
            sy / aspect, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, a, 1f,
            0, 0, b, 0);
    }

    private Matrix4x4 DefaultWorldToCamera()
    {
        Matrix4x4 placement = Matrix4x4.CreateFromQuaternion(Owner.Rotation) * Matrix4x4.CreateTranslation(Owner.Position);
        Matrix4x4.Invert(placement, out Matrix4x4 inv);
        return inv;
    }

    /// <summary>
    /// Where a world point lands in the picture: x 0 (left) .. 1 (right), y 0 (bottom) .. 1 (top), z the distance
    /// in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        Vector3 view = Vector3.Transform(world, WorldToCameraMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>The same in pixels of the picture, x from the left, y from the top.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        var (w, h) = PixelSize;
        return new Vector3(v.X * w, (1f - v.Y) * h, v.Z);
    }

    /// <summary>Registers with the render system while enabled on an active object.</summary>
    protected override void OnEnabled() => Engine.GetSystem<RenderSystem>().AddCamera(this);

    protected override void OnDisabled() => Owner.Engine?.FindSystem<RenderSystem>()?.RemoveCamera(this);

    protected override void OnCopied() => SystemIndex = -1;
}
