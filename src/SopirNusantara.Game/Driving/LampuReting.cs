using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>
/// Flashes the bus's indicator object every 0.2 s from its start on. Refers to the object it flashes; owns nothing.
/// It sits on or under the indicator object, so the flashing shows only while the indicators are switched on.
/// </summary>
public sealed class LampuReting : Component
{
    public const float Interval = 0.2f;

    /// <summary>The object whose active flag flips.</summary>
    public SceneObject? flashing_Label;

    /// <summary>Start step: the first flip at once, then one every <see cref="Interval"/> seconds, never cancelled.</summary>
    protected override void OnStart() => ScheduleRepeating(FlashLabel, 0f, Interval);

    /// <summary>Flips the object's own active flag.</summary>
    public void FlashLabel() => flashing_Label!.SetActive(!flashing_Label.ActiveSelf);
}
