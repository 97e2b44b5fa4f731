using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Options;

/// <summary>
/// The player's settings panel, the same in the menu and in the pause menu: a row per setting with "‹" and "›"
/// to step it, the value between. Every change is stored at once and put into effect (volumes, wheel, pad,
/// window); <see cref="Changed"/> tells the screen that shows the speedometer and minimap. Owns its rows.
/// </summary>
public sealed class PlayerSettingsPanel : Component
{
    private readonly List<(PlayerSettings.Entry Entry, UiText Value)> _rows = [];

    /// <summary>After a setting changed (the driving screen re-reads what it shows).</summary>
    public event Action? Changed;

    public UiButton? Close { get; private set; }

    public override bool RunsWhilePaused => true;

    public static PlayerSettingsPanel Build(SceneObject parent)
    {
        const float rowHeight = 58f;
        var size = new Vector2(1180f, 250f + PlayerSettings.All.Length * rowHeight);
        UiRect panel = PanelStyle.Panel(parent, "PanelPengaturanPemain", "Pengaturan", size);
        PlayerSettingsPanel p = panel.Owner.AddComponent<PlayerSettingsPanel>();
        for (int i = 0; i < PlayerSettings.All.Length; i++)
        {
            PlayerSettings.Entry e = PlayerSettings.All[i];
            float y = -110f - i * rowHeight;
            UiRect row = UiBuilder.Element(panel.Owner, "Baris" + e.Key, PanelStyle.TopLeft, PanelStyle.TopLeft, new Vector2(40f, y), new Vector2(size.X - 80f, rowHeight - 6f));
            UiBuilder.Text(UiBuilder.Element(row.Owner, "Nama", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(560f, 50f)), e.Label, 32f, TextAlign.Left, PanelStyle.Soft);
            UiButton less = PanelStyle.Button(row.Owner, "Kurang" + e.Key, "‹", new Vector2(0f, 0.5f), new Vector2(600f, 0f), new Vector2(70f, 50f));
            UiText value = UiBuilder.Text(UiBuilder.Element(row.Owner, "Nilai", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(680f, 0f), new Vector2(250f, 50f)), "", 32f, TextAlign.Center);
            UiButton more = PanelStyle.Button(row.Owner, "Tambah" + e.Key, "›", new Vector2(0f, 0.5f), new Vector2(940f, 0f), new Vector2(70f, 50f));
            less.HelpText = e.Label + ": kurangi";
            more.HelpText = e.Label + ": tambah";
            less.Clicked += () => p.Step(e, -1);
            more.Clicked += () => p.Step(e, 1);
            p._rows.Add((e, value));
        }
        p.Close = PanelStyle.Button(panel.Owner, "TutupPengaturan", "Kembali", PanelStyle.Bottom, new Vector2(0f, 30f), new Vector2(360f, 86f), PanelStyle.Go, 38f);
        p.Close.HelpText = "Kembali";
        return p;
    }

    /// <summary>Steps one setting up or down and stores it.</summary>
    public void Step(PlayerSettings.Entry e, int direction)
    {
        var s = new PlayerSettings(Engine.Settings);
        s.Set(e, s.Stepped(e, direction));
        s.ApplyToEngine(Engine);
        Refresh();
        Changed?.Invoke();
    }

    protected override void OnEnabled() => Refresh();

    private void Refresh()
    {
        var s = new PlayerSettings(Engine.Settings);
        foreach (var (e, value) in _rows) value.Text = PlayerSettings.Show(e, s.Get(e));
    }
}
