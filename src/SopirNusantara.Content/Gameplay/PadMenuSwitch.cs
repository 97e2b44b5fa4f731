using SopirNusantara.Engine;

namespace SopirNusantara.Content.Gameplay;

/// <summary>
/// During a drive the pad's stick steers and its lower button is the handbrake, so the pad works the screen's
/// buttons only while one of the given panels (the finish panel, the large map) is up. Gives the pad its menus
/// back when the drive ends. Refers to the panels; owns nothing.
/// </summary>
public sealed class PadMenuSwitch : Component
{
    public SceneObject[] Panels = [];

    /// <summary>Frame step: the pad works the buttons while a panel is up.</summary>
    protected override void OnFrame()
    {
        if (Engine.FindSystem<UiSystem>() is not { } ui) return;
        bool menu = false;
        foreach (SceneObject p in Panels) menu |= p.ActiveInHierarchy;
        ui.PadFocus.Enabled = menu;
    }

    /// <summary>Disable: the menus after the drive take the pad again.</summary>
    protected override void OnDisabled()
    {
        if (Engine.FindSystem<UiSystem>() is { } ui) ui.PadFocus.Enabled = true;
    }
}
