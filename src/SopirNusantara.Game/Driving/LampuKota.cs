using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// A street lamp: its light is shown from 16:00 to 05:59 by the sky's clock and hidden from 06:00 to 15:59, decided
/// again every frame. Refers to its light object; owns nothing. Without a live sky the lamp stays as it is.
/// </summary>
public sealed class LampuKota : Component
{
    /// <summary>The part of the lamp shown at night (its light).</summary>
    public SceneObject? Shape;

    /// <summary>Whether a lamp is lit at a whole hour of the day.</summary>
    public static bool LitAt(int hour) => hour < 6 || hour >= 16;

    /// <summary>Frame step: follows the sky's hour.</summary>
    protected override void OnFrame()
    {
        TimeOfDaySky? sky = TimeOfDaySky.Live(Engine);
        if (sky == null) return;
        bool lit = LitAt(sky.Hour);
        // Only a change is written: three hundred lamps must cost nothing in a steady frame.
        if (Shape!.ActiveSelf != lit) Shape.SetActive(lit);
    }
}
