using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Options;

/// <summary>
/// Shows or hides the speedometer and the minimap as the player's settings say, through a group's alpha so that
/// the game's own switching of those panels (the hide switch, the large map) goes on as before. Refers to them.
/// </summary>
public sealed class ScreenItems : Component
{
    public SceneObject? Speedometer;
    public SceneObject? Minimap;

    protected override void OnStart() => Apply();

    public void Apply()
    {
        var s = new PlayerSettings(Engine.Settings);
        Show(Speedometer, s.IsOn(PlayerSettings.ShowSpeedometer));
        Show(Minimap, s.IsOn(PlayerSettings.ShowMinimap));
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o == null) return;
        UiGroup g = o.GetComponent<UiGroup>() ?? o.AddComponent(new UiGroup { Alpha = 1f });
        g.Alpha = on ? 1f : 0f;
    }
}
