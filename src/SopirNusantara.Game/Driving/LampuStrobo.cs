using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// Flashes one lamp of the strobe bar at the rhythm the scene sets. Refers to the object it flashes; owns nothing.
/// </summary>
public sealed class LampuStrobo : Component
{
    /// <summary>The object whose active flag flips.</summary>
    public SceneObject? flashing_Label;

    /// <summary>Seconds between two flips; set by the scene, must be positive.</summary>
    public float interval;

    /// <summary>Start step: the first flip at once, then one every <see cref="interval"/> seconds, never cancelled.</summary>
    protected override void OnStart() => ScheduleRepeating(FlashLabel, 0f, interval);

    /// <summary>Flips the object's own active flag.</summary>
    public void FlashLabel() => flashing_Label!.SetActive(!flashing_Label.ActiveSelf);
}
