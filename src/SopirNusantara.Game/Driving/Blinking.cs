using SopirNusantara.Engine;

namespace SopirNusantara.Game.Driving;

/// <summary>Flashes a label or sign every 0.5 s from its start on. Refers to the object it flashes; owns nothing.</summary>
public sealed class Blinking : Component
{
    public const float Interval = 0.5f;

    /// <summary>The object whose active flag flips.</summary>
    public SceneObject? flashing_Label;

    /// <summary>Start step: the first flip at once, then one every <see cref="Interval"/> seconds, never cancelled.</summary>
    protected override void OnStart() => ScheduleRepeating(FlashLabel, 0f, Interval);

    /// <summary>Flips the object's own active flag.</summary>
    public void FlashLabel() => flashing_Label!.SetActive(!flashing_Label.ActiveSelf);
}
