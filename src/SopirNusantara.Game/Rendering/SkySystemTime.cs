using SopirNusantara.Engine;

namespace SopirNusantara.Game.Rendering;

/// <summary>
/// Start step: sets the sky's clock from the device's local time (or the fixed hour the player chose in the
/// menu) and its pace from the menu's choice; the sky then runs on by itself. Refers to the live sky; owns nothing.
/// </summary>
public sealed class SkySystemTime : Component
{
    protected override void OnStart()
    {
        TimeOfDaySky? sky = TimeOfDaySky.Live(Engine);
        if (sky == null) return;
        DateTime now = Engine.Clock.Now;
        sky.SetTime(SkySettings.StartTime(Engine.Settings, now));
        sky.ClockRate = SkySettings.Speed(Engine.Settings);
    }
}
