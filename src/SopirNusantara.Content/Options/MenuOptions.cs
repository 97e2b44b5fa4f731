using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Options;

/// <summary>
/// The player's settings and controls panels reached from the menu's settings panel ("Lainnya", "Kontrol"). While
/// one shows, the menu behind takes no clicks or keys; its "Kembali" or Escape closes it. Owns its canvas.
/// </summary>
public sealed class MenuOptions : Component
{
    public PlayerSettingsPanel? SettingsPanel;
    public ControlsPanel? ControlsPanel;
    public UiGroup? Menu;
    public SceneObject? Root;

    public static MenuOptions Build(Scene scene, SceneObject menuCanvas, SceneObject settingsPanel)
    {
        UiCanvas canvas = UiBuilder.Canvas(scene, "KanvasOpsi", 10);
        SceneObject c = canvas.Owner;
        UiBuilder.Image(UiBuilder.Fill(c, "Redup"), UiBuilder.Rgba(0, 0, 0, 150));
        PlayerSettingsPanel settings = PlayerSettingsPanel.Build(c);
        ControlsPanel controls = ControlsPanel.Build(c);
        MenuOptions o = c.AddComponent<MenuOptions>();
        o.SettingsPanel = settings;
        o.ControlsPanel = controls;
        o.Root = c;
        o.Menu = menuCanvas.GetComponent<UiGroup>() ?? menuCanvas.AddComponent(new UiGroup { Alpha = 1f });
        settings.Close!.Clicked += o.Close;
        controls.Close!.Clicked += o.Close;

        var bottomRight = new Vector2(1f, 0f);
        UiButton more = PanelStyle.Button(settingsPanel, "PengaturanLainnya", "Lainnya", bottomRight, new Vector2(-30f, 30f), new Vector2(240f, 90f), null, 36f);
        more.HelpText = "Volume, layar, setir";
        more.Clicked += () => o.Open(settings.Owner);
        UiButton keys = PanelStyle.Button(settingsPanel, "PengaturanKontrol", "Kontrol", new Vector2(0f, 0f), new Vector2(30f, 30f), new Vector2(240f, 90f), null, 36f);
        keys.HelpText = "Ubah tombol kemudi";
        keys.Clicked += () => o.Open(controls.Owner);
        UiButton replay = PanelStyle.Button(settingsPanel, "TayanganTerakhir", "Tayangan terakhir", Vector2.One, new Vector2(-30f, -30f), new Vector2(330f, 80f), null, 32f);
        replay.HelpText = "Putar ulang perjalanan terakhir";
        replay.Clicked += o.PlayLatest;
        c.SetActive(false);
        return o;
    }

    /// <summary>Plays the newest kept drive; a missing, damaged or other version's file is said on screen.</summary>
    public void PlayLatest()
    {
        ReplaySystem replays = Engine.GetSystem<ReplaySystem>();
        IReadOnlyList<string> kept = replays.SavedFiles();
        string? problem = replays.FolderProblem() is { } wrong ? "Folder tayangan tidak dapat dipakai: " + wrong : "Belum ada perjalanan yang tersimpan.";
        if (kept.Count > 0)
        {
            ReplayRecording? drive = ReplayRecording.Load(kept[0], replays.Version, out problem);
            if (drive != null && replays.Play(drive, out problem)) return;
        }
        Engine.GetSystem<ScreenNotices>().Show(problem ?? "Tayangan tidak dapat diputar.");
        Log.Warning("Replay from the menu: " + problem);
    }

    public void Open(SceneObject panel)
    {
        Root!.SetActive(true);
        SettingsPanel!.Owner.SetActive(panel == SettingsPanel.Owner);
        ControlsPanel!.Owner.SetActive(panel == ControlsPanel.Owner);
        if (Menu != null) Menu.Interactable = false;
    }

    public void Close()
    {
        Root!.SetActive(false);
        if (Menu != null) Menu.Interactable = true;
    }

    /// <summary>Frame step: Escape closes the open panel (unless the controls panel is waiting for a key).</summary>
    protected override void OnFrame()
    {
        if (Engine.Input.GetKeyDown(Key.Escape) && ControlsPanel is not { Waiting: not null }) Close();
    }
}
