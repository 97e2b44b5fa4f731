using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Rendering;

namespace SopirNusantara.Content.Menu;

/// <summary>
/// The settings panel's row for the sky: one button cycles the time of day (the device's clock or a fixed hour),
/// the other the pace of the sky's clock. Each press stores the next choice and shows it on the button. Refers to
/// the buttons' captions; owns nothing.
/// </summary>
public sealed class SkySettingsRow : Component
{
    public UiText? WaktuCaption;
    public UiText? LajuCaption;

    /// <summary>Adds the row to a panel, its top edge this far below the panel's top.</summary>
    public static SkySettingsRow Build(SceneObject panel, float top, Vector4 face)
    {
        SkySettingsRow row = panel.AddComponent<SkySettingsRow>();
        var corner = new Vector2(0f, 1f);
        UiBuilder.Text(UiBuilder.Element(panel, "LabelLangit", corner, corner, new Vector2(50f, top - 20f), new Vector2(330f, 80f)), "Waktu", 44f, TextAlign.Left);
        row.WaktuCaption = Button(panel, "GantiWaktu", new Vector2(400f, top), new Vector2(560f, 110f), face, "Ganti waktu hari");
        row.LajuCaption = Button(panel, "GantiLaju", new Vector2(980f, top), new Vector2(270f, 110f), face, "Ganti laju waktu");
        return row;
    }

    private static UiText Button(SceneObject panel, string operation, Vector2 at, Vector2 size, Vector4 face, string help)
    {
        var corner = new Vector2(0f, 1f);
        UiButton b = UiBuilder.Button(UiBuilder.Element(panel, operation, corner, corner, at, size), "", face, null, 40f);
        b.OnClickCall(panel, operation);
        b.HelpText = help;
        return b.Owner.GetComponentInChildren<UiText>()!;
    }

    protected override void OnStart() => Show();

    public void GantiWaktu()
    {
        SkySettings.NextTime(Engine.Settings);
        Show();
    }

    public void GantiLaju()
    {
        SkySettings.NextSpeed(Engine.Settings);
        Show();
    }

    private void Show()
    {
        if (WaktuCaption != null) WaktuCaption.Text = SkySettings.TimeCaption(Engine.Settings);
        if (LajuCaption != null) LajuCaption.Text = SkySettings.SpeedCaption(Engine.Settings);
    }
}
