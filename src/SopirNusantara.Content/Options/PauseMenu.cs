using System.Numerics;
using SopirNusantara.Content.Gameplay;
using SopirNusantara.Engine;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Options;

/// <summary>
/// The pause menu of a drive. Escape (or the top menu's "Menu" button) stops the game's clock through the
/// engine's pause switch and shows Lanjutkan, Pengaturan, Kontrol, Kembali ke jalan, Tayangan ulang, Ulangi dari
/// awal and Kembali ke Menu; Escape again goes back a panel, or resumes. While it shows, the driving screen takes
/// no clicks or shortcuts. Back to the menu still goes through the controller's <c>KembaliKemenu</c>. Owns its
/// panels; refers to the driving screen and the controller.
/// </summary>
public sealed class PauseMenu : Component
{
    public SceneObject? Menu;
    public PlayerSettingsPanel? SettingsPanel;
    public ControlsPanel? ControlsPanel;

    /// <summary>The driving screen's group, made inert while the menu shows.</summary>
    public UiGroup? DrivingScreen;

    public GameManager? Game;
    public RoadRecovery? Recovery;

    /// <summary>Starts the replay of the drive so far; none hides nothing but does nothing.</summary>
    public Action? Replay;

    public bool IsOpen { get; private set; }

    public override bool RunsWhilePaused => true;

    /// <summary>Builds the menu and its panels on a canvas above the driving screen, binds the drive's keys and returns the menu.</summary>
    public static PauseMenu Build(Scene scene, GamePlayUi ui, SceneObject gameObject, CameraController cameras, SetirKeyboard wheel)
    {
        UiCanvas canvas = UiBuilder.Canvas(scene, "KanvasJeda", 10);
        SceneObject c = canvas.Owner;
        UiBuilder.Image(UiBuilder.Fill(c, "Redup"), UiBuilder.Rgba(0, 0, 0, 140));

        string[] captions = ["Lanjutkan", "Pengaturan", "Kontrol", "Kembali ke jalan", "Tayangan ulang", "Ulangi dari awal", "Kembali ke Menu"];
        string[] names = ["Lanjutkan", "Pengaturan", "AturKontrol", "KembaliKeJalan", "TayanganUlang", "UlangiDariAwal", "KembaliKeMenu"];
        UiRect menu = PanelStyle.Panel(c, "PanelJeda", "Jeda", new Vector2(620f, 150f + captions.Length * 100f));
        var buttons = new UiButton[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            buttons[i] = PanelStyle.Button(menu.Owner, names[i], captions[i], PanelStyle.Top, new Vector2(0f, -120f - i * 100f), new Vector2(520f, 84f), i == 0 ? PanelStyle.Go : null, 36f);
            buttons[i].HelpText = captions[i];
        }
        PlayerSettingsPanel settings = PlayerSettingsPanel.Build(c);
        ControlsPanel controls = ControlsPanel.Build(c);

        PauseMenu pause = c.AddComponent<PauseMenu>();
        pause.Menu = menu.Owner;
        pause.SettingsPanel = settings;
        pause.ControlsPanel = controls;
        pause.DrivingScreen = ui.Canvas.GetComponent<UiGroup>() ?? ui.Canvas.AddComponent(new UiGroup { Alpha = 1f });
        pause.Game = gameObject.GetComponent<GameManager>();
        pause.Recovery = gameObject.GetComponent<RoadRecovery>();
        buttons[0].Clicked += pause.Lanjutkan;
        buttons[1].Clicked += () => pause.Show(settings.Owner);
        buttons[2].Clicked += () => pause.Show(controls.Owner);
        buttons[3].Clicked += pause.KembaliKeJalan;
        buttons[4].Clicked += pause.TayanganUlang;
        buttons[5].Clicked += pause.UlangiDariAwal;
        buttons[6].Clicked += pause.KembaliKeMenu;
        settings.Close!.Clicked += () => pause.Show(menu.Owner);
        controls.Close!.Clicked += () => pause.Show(menu.Owner);

        // The top menu's button opens this menu now; Escape is read here, so the button has no shortcut of its own.
        ui.ButtonMenu.Shortcut = Key.None;
        ui.ButtonMenu.HelpText = "Jeda";
        ui.ButtonMenu.Clicked += pause.Buka;
        ui.Canvas.AddComponent(new KeyHelpLine { Shortcut = Key.Escape, KeyLabel = "Esc", HelpText = "Jeda (menu, pengaturan, kontrol)" });

        // The horns' on-screen buttons, above the handbrake.
        Klakson horn = gameObject.AddComponent<Klakson>();
        // A horn mod replaces either horn it brings a sound for, on its own bus or on every bus.
        IReadOnlyList<Buses.BusDesign> buses = scene.Engine.GetSystem<Buses.BusFleet>().Buses;
        Buses.BusDesign driven = buses[SettingValues.ReadBusIndex(scene.Engine.Settings.GetInt(SettingKeys.CarID), buses.Count)];
        (AudioClip? modHorn, AudioClip? modTelolet) = scene.Engine.GetSystem<Mods.ModSystem>().HornsFor(driven);
        horn.HornClip = modHorn ?? ClipLibrary.Shared.HornLoop;
        horn.MelodyClip = modTelolet ?? ClipLibrary.Shared.TeloletHorn;
        var bottomRight = new Vector2(1f, 0f);
        UiButton hornButton = PanelStyle.Button(ui.KontrolSentuh.Owner, "TombolKlakson", "Klakson", bottomRight, new Vector2(-440f, 250f), new Vector2(180f, 90f), null, 30f);
        hornButton.HelpText = "Klakson (tahan)";
        hornButton.Pressed += horn.TekanKlakson;
        hornButton.Released += horn.LepasKlakson;
        UiButton melodyButton = PanelStyle.Button(ui.KontrolSentuh.Owner, "TombolTelolet", "Telolet", bottomRight, new Vector2(-440f, 350f), new Vector2(180f, 90f), UiBuilder.Rgba(190, 90, 30, 235), 30f);
        melodyButton.HelpText = "Klakson telolet";
        melodyButton.Clicked += horn.Telolet;

        DrivingKeyBindings keys = gameObject.AddComponent<DrivingKeyBindings>();
        keys.Cameras = cameras;
        keys.Wheel = wheel;
        keys.Recovery = pause.Recovery;
        AccessoryButtons a = ui.Accessories;
        keys.Buttons.AddRange([
            (DrivingAction.MainLights, a.MainLights), (DrivingAction.HighBeam, a.HighBeam), (DrivingAction.IndicatorLeft, a.Left),
            (DrivingAction.IndicatorRight, a.Right), (DrivingAction.Hazard, a.Hazard), (DrivingAction.Strobe, a.Strobe),
            (DrivingAction.Wiper, a.Wiper), (DrivingAction.Hatch, a.Hatch), (DrivingAction.Map, ui.ButtonPeta),
            (DrivingAction.Map, ui.MapClose), (DrivingAction.Hide, ui.ButtonSembunyi), (DrivingAction.Horn, hornButton),
            (DrivingAction.Telolet, melodyButton),
        ]);
        SceneObject? help = ui.Canvas.FindDeep("TombolKeyboard");
        if (help != null)
        {
            foreach (KeyHelpLine line in help.GetComponents<KeyHelpLine>())
            {
                (DrivingAction action, string extra)? which = line.Shortcut switch
                {
                    Key.W => (DrivingAction.Throttle, " / ↑"),
                    Key.S => (DrivingAction.Brake, " / ↓"),
                    Key.Space => (DrivingAction.Handbrake, ""),
                    Key.C => (DrivingAction.Camera, ""),
                    Key.R => (DrivingAction.BackOnRoad, ""),
                    _ => null,
                };
                if (which is { } w) keys.HelpLines.Add((w.action, line, w.extra));
                else if (line.Shortcut == Key.A) keys.HelpLines.Add((DrivingAction.SteerLeft, line, ""));
            }
        }
        controls.Applied += keys.Apply;

        // What the driving screen shows follows the settings.
        ScreenItems items = gameObject.AddComponent<ScreenItems>();
        items.Speedometer = ui.Speed.Owner.Parent;
        items.Minimap = ui.Minimap;
        settings.Changed += items.Apply;

        // The replay: a clean view with its own small bar at the top, and the camera it moves while one plays.
        UiRect banner = UiBuilder.Element(c, "LabelTayangan", PanelStyle.Top, PanelStyle.Top, new Vector2(0f, -24f), new Vector2(1300f, 84f));
        UiBuilder.Image(banner, UiBuilder.Rgba(14, 22, 36, 200)).TakesPointers = false;
        UiText label = UiBuilder.Text(UiBuilder.Fill(banner.Owner, "Teks", 4f), "TAYANGAN ULANG", 24f, TextAlign.Center, PanelStyle.Gold);
        label.TakesPointers = false;
        ReplayViewer viewer = c.AddComponent<ReplayViewer>();
        viewer.Eye = cameras.Owner;
        viewer.Overlay = banner.Owner;
        viewer.Label = label;
        viewer.Hud = [ui.PanelSembunyi, ui.TopArea.GetComponent<UiGroup>() ?? ui.TopArea.AddComponent<UiGroup>()];
        pause.Replay = viewer.PlayLastDrive;
        UiButton finishReplay = PanelStyle.Button(ui.PanelFinish, "TayanganUlangFinish", "Tayangan ulang", new Vector2(1f, 0f), new Vector2(-24f, 60f), new Vector2(280f, 90f), null, 32f);
        finishReplay.HelpText = "Tayangan ulang perjalanan ini";
        finishReplay.Clicked += viewer.PlayLastDrive;

        c.SetActive(true);
        menu.Owner.SetActive(false);
        settings.Owner.SetActive(false);
        controls.Owner.SetActive(false);
        pause.Root = c;
        return pause;
    }

    /// <summary>The menu's own canvas (the dimmer and every panel).</summary>
    public SceneObject? Root;

    protected override void OnStart() => ShowNothing();

    /// <summary>Frame step, also while paused: Escape opens the menu, goes back a panel, or resumes.</summary>
    protected override void OnFrame()
    {
        bool start = Engine.Input.GetGamepadButton(GamepadButton.Start) && _startWasUp;
        if (!Engine.Input.GetKeyDown(Key.Escape) && !start) return;
        if (ControlsPanel is { Waiting: not null }) return; // the panel takes this Escape to cancel
        if (!IsOpen) Buka();
        else if (Menu is { ActiveSelf: false }) Show(Menu);
        else Lanjutkan();
    }

    private bool _startWasUp = true;

    /// <summary>After-frame step: remembers the pad's start button so that holding it toggles once.</summary>
    protected override void OnAfterFrame() => _startWasUp = !Engine.Input.GetGamepadButton(GamepadButton.Start);

    /// <summary>Opens the menu and stops the game's clock.</summary>
    public void Buka()
    {
        if (IsOpen) return;
        IsOpen = true;
        Time.Paused = true;
        if (DrivingScreen != null) DrivingScreen.Interactable = false;
        Root?.GetChild(0).SetActive(true);
        Show(Menu!);
    }

    /// <summary>Closes the menu; the game goes on exactly where it stopped.</summary>
    public void Lanjutkan()
    {
        ShowNothing();
        IsOpen = false;
        Time.Paused = false;
        if (DrivingScreen != null) DrivingScreen.Interactable = true;
    }

    public void KembaliKeJalan()
    {
        Lanjutkan();
        Recovery?.Recover();
    }

    public void TayanganUlang()
    {
        if (Replay == null) return;
        Lanjutkan();
        Replay();
    }

    /// <summary>The same drive from its start: the scene again, with the same choices.</summary>
    public void UlangiDariAwal()
    {
        Lanjutkan();
        Game?.StartSequence(Game.ScreenFadeIn(2f, SceneNames.GamePlay));
    }

    public void KembaliKeMenu()
    {
        Lanjutkan();
        Game?.KembaliKemenu();
    }

    /// <summary>Shows one of the menu's panels (the others hide).</summary>
    public void Show(SceneObject panel)
    {
        if (Menu != null) Menu.SetActive(panel == Menu);
        SettingsPanel?.Owner.SetActive(panel == SettingsPanel.Owner);
        ControlsPanel?.Owner.SetActive(panel == ControlsPanel.Owner);
    }

    private void ShowNothing()
    {
        Root?.GetChild(0).SetActive(false);
        Menu?.SetActive(false);
        SettingsPanel?.Owner.SetActive(false);
        ControlsPanel?.Owner.SetActive(false);
    }

    /// <summary>Removal (the scene ends): the clock must never stay stopped for the next scene.</summary>
    protected override void OnRemoved()
    {
        if (IsOpen) Time.Paused = false;
    }
}
