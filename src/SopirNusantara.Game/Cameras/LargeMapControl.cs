using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Game.Cameras;

/// <summary>
/// The large map's pan and zoom: dragging the picture moves the map's camera over the world, the mouse wheel over
/// the panel zooms in and out about the middle; the camera draws only while the panel is open. The minimap's camera
/// draws only while the minimap is shown, and then every second frame (every fourth at the low graphics levels; always
/// on odd frames, as the mirror draws on even ones there): a map that moves a pixel a frame does not show it. Refers
/// to both cameras and their pictures; owns nothing.
/// </summary>
public sealed class LargeMapControl : Component
{
    public Camera? LargeCamera;
    public UiRect? Picture;
    public Camera? MiniCamera;
    public SceneObject? MiniDisplay;

    /// <summary>Graphics levels below this one draw the minimap every fourth frame.</summary>
    public int LowLevels = 2;

    /// <summary>The closest zoom: half the picture's height in metres.</summary>
    public float MinHalfHeight = 150f;

    /// <summary>The farthest zoom: the whole world in view.</summary>
    public float MaxHalfHeight = 3000f;

    /// <summary>Start step: lets a drag on the picture pan the map.</summary>
    protected override void OnStart()
    {
        UiPointerEvents events = Picture!.Owner.GetComponent<UiPointerEvents>() ?? Picture.Owner.AddComponent<UiPointerEvents>();
        events.Add(PointerEventKind.Drag, Drag);
    }

    /// <summary>Frame step: which map cameras draw, and the wheel's zoom while the large map is open.</summary>
    protected override void OnFrame()
    {
        if (MiniCamera != null && MiniDisplay != null)
        {
            int every = Engine.GetSystem<RenderSystem>().Quality.LevelIndex < LowLevels ? 4 : 2;
            bool mini = MiniDisplay.ActiveInHierarchy && Time.FrameCount % every == 1;
            if (MiniCamera.Enabled != mini) MiniCamera.Enabled = mini;
        }
        if (LargeCamera == null || Picture == null) return;
        bool open = Picture.Owner.ActiveInHierarchy;
        if (LargeCamera.Enabled != open) LargeCamera.Enabled = open;
        float wheel = Engine.Input.ScrollDelta;
        if (open && wheel != 0f) Zoom(MathF.Pow(0.8f, wheel));
    }

    /// <summary>Zooms by a factor of the shown height (below 1: closer), kept within the limits.</summary>
    public void Zoom(float factor) =>
        LargeCamera!.OrthographicSize = GameMath.Clamp(LargeCamera.OrthographicSize * factor, MinHalfHeight, MaxHalfHeight);

    /// <summary>Moves the map by a drag of the given screen pixels (y up): the world under the pointer follows it.</summary>
    public void Pan(Vector2 pixels)
    {
        float height = Picture!.Layout.Rect.Height;
        if (height <= 0f) return;
        float metresPerPixel = 2f * LargeCamera!.OrthographicSize / height;
        SceneObject cam = LargeCamera.Owner;
        // The map camera looks straight down with north up: screen right is +X, screen up is +Z.
        cam.Position -= new Vector3(pixels.X, 0f, pixels.Y) * metresPerPixel;
    }

    private void Drag(UiPointerEvent e) => Pan(e.Delta);
}
