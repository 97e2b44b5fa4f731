using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Game.Gameplay;

/// <summary>
/// The gameplay scene's controller: applies the stored steering, graphics and traffic settings, places the chosen
/// bus, activates the chosen finish, turns the bus's state into panels, fades the screen and goes back to the menu.
/// Owns the bus it creates; refers to every panel, marker and group of the scene.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>The drivable buses, indexed by the stored bus index (the garage's order).</summary>
    public SceneObject[] Vehicle = [];

    private SceneObject? player;
    private VehicleManager? vehicleManager;
    private FeaturedManager? featuredManager;

    public SceneObject? PanelTopMenu;
    public SceneObject? PanelKontrol;
    public SceneObject? PanelFinish;
    public SceneObject? PanelMap;
    public SceneObject? Minimap;
    public SceneObject? ButtonBukaPintu;
    public SceneObject? ButtonPickup;
    public SceneObject? ButtonPintuKapal;
    public SceneObject? ButtonKapal;
    public SceneObject? KontrolSetirKiri;
    public SceneObject? KontrolTombol;

    /// <summary>Full-screen fade image; only its colour's alpha changes.</summary>
    public UiImage? screenFade;

    /// <summary>The controls the hide switch hides and shows through their group alpha.</summary>
    public UiGroup? PanelSembunyi;

    private bool isKontrol;

    /// <summary>The screen's layout switch: in the compact layout the hide switch brings the touch controls back.</summary>
    public HudLayout? Layout;

    public SceneObject? FinishSatu;
    public SceneObject? FinishDua;
    public SceneObject? FinishTiga;
    public SceneObject? FinishEmpat;
    public SceneObject? FinishLima;
    public SceneObject? FinishEnam;
    public SceneObject? FinishTujuh;

    public SceneObject? TrafficLow;
    public SceneObject? TrafficMedium;
    public SceneObject? TrafficHight;

    /// <summary>The bus has reached the finish; never cleared.</summary>
    public bool Finish;

    /// <summary>The main lights are on.</summary>
    public bool LampuOn;

    /// <summary>The player's bus, as placed or found.</summary>
    public SceneObject? Player => player;

    /// <summary>Creation step: frame pacing, the control panel, the quality level, the traffic group, then the bus.</summary>
    protected override void OnCreate()
    {
        RenderQuality quality = Engine.GetSystem<RenderSystem>().Quality;
        quality.VSyncCount = 0;
        quality.TargetFrameRate = 60;
        PilihKemudi();
        PilihGraphic();
        PilihTraffic();
        if (Engine.FindWithTag(Tags.Player) != null) return;
        int stored = Engine.Settings.GetInt(SettingKeys.CarID);
        int id = SettingValues.ReadBusIndex(stored, Vehicle.Length);
        if (id != stored) Log.Warning($"Stored bus {stored} is not among the {Vehicle.Length} buses; driving bus {id}.");
        player = Engine.CreateFromTemplate(Vehicle[id], Owner.Position, Owner.Rotation);
    }

    private void PilihKemudi()
    {
        switch (Engine.Settings.GetText(SettingKeys.Setir))
        {
            case "" or SettingValues.SetirKiri or SettingValues.SetirKanan:
                KontrolSetirKiri!.SetActive(true);
                KontrolTombol!.SetActive(false);
                break;
            case SettingValues.SetirTombol:
                KontrolSetirKiri!.SetActive(false);
                KontrolTombol!.SetActive(true);
                break;
            case SettingValues.SetirTilt:
                KontrolSetirKiri!.SetActive(false);
                KontrolTombol!.SetActive(false);
                break;
        }
    }

    private void PilihGraphic()
    {
        if (SettingValues.ReadQualityLevel(Engine.Settings.GetText(SettingKeys.Graphic)) is { } level)
        {
            Engine.GetSystem<RenderSystem>().Quality.SetLevel(level);
        }
    }

    private void PilihTraffic()
    {
        switch (SettingValues.ReadTraffic(Engine.Settings.GetText(SettingKeys.Traffic)))
        {
            case TrafficDensity.Low: TrafficLow!.SetActive(true); break;
            case TrafficDensity.Medium: TrafficMedium!.SetActive(true); break;
            case TrafficDensity.High: TrafficHight!.SetActive(true); break;
        }
    }

    /// <summary>Start step: fade in, take the bus's components, show the chosen finish, copy the bus's references.</summary>
    protected override void OnStart()
    {
        string kota = Engine.Settings.GetText(SettingKeys.Kota);
        StartSequence(ScreenFadeOut(0.5f));
        player = Engine.FindWithTag(Tags.Player);
        vehicleManager = player!.GetComponent<VehicleManager>();
        featuredManager = player.GetComponent<FeaturedManager>();
        SceneObject?[] finishes = [FinishSatu, FinishDua, FinishTiga, FinishEmpat, FinishLima, FinishEnam, FinishTujuh];
        int destination = SettingValues.ReadKota(kota);
        if (destination >= 0) finishes[destination]!.SetActive(true);

        // The bus's holder of references has no strobe: the bar is found on the bus itself.
        LampuStrobo = FindStrobeBar(player);
        if (vehicleManager == null) return;
        LampuJauh = vehicleManager.LampuJauh;
        LampuNyalaDepan = vehicleManager.LampuNyalaDepan;
        LampuNyalaBelakang = vehicleManager.LampuNyalaBelakang;
        LampuDepan = vehicleManager.LampuDepan;
        LampuBelakang = vehicleManager.LampuBelakang;
        LampuRetingKiri = vehicleManager.LampuRetingKiri;
        LampuRetingKanan = vehicleManager.LampuRetingKanan;
        LampuMati = vehicleManager.LampuMati;
        LampuKuning = vehicleManager.LampuKuning;
        LampuPutih = vehicleManager.LampuPutih;
        LampuMerah = vehicleManager.LampuMerah;
        Reting = vehicleManager.Reting;
        WiperKiri = vehicleManager.WiperKiri;
        WiperKanan = vehicleManager.WiperKanan;
        SuaraWiper = vehicleManager.SuaraWiper;
        animWiperKiri = WiperKiri?.GetComponent<Animator>();
        animWiperKanan = WiperKanan?.GetComponent<Animator>();

        if (featuredManager == null) return;
        Pintu = featuredManager.Pintu;
        animPintuBus = Pintu!.GetComponent<Animator>();
    }

    /// <summary>Frame step: the finish panel (from last frame's flag), the sensor step, then this frame's flag.</summary>
    protected override void OnFrame()
    {
        analisaFinish();
        SensorStep();
        if (vehicleManager != null) Finish = vehicleManager.Finish;
    }

    private void analisaFinish()
    {
        if (!Finish) return;
        PanelKontrol!.SetActive(false);
        PanelFinish!.SetActive(true);
        PanelTopMenu!.SetActive(false);
    }

    /// <summary>The hide switch: hides the controls and the minimap, or shows them again.</summary>
    public void SembunyiKontrol()
    {
        if (!isKontrol && Layout != null && Layout.ShowTouchControls()) return;
        bool wasSet = isKontrol;
        isKontrol = !isKontrol;
        if (wasSet)
        {
            PanelSembunyi!.Alpha += 1f;
            Minimap!.SetActive(true);
        }
        else
        {
            PanelSembunyi!.Alpha -= 1f;
            Minimap!.SetActive(false);
        }
    }

    public void TampilMap()
    {
        PanelKontrol!.SetActive(false);
        PanelTopMenu!.SetActive(false);
        PanelMap!.SetActive(true);
    }

    public void TutupMap()
    {
        PanelTopMenu!.SetActive(true);
        PanelKontrol!.SetActive(true);
        PanelMap!.SetActive(false);
    }

    /// <summary>Fades to opaque, then loads the menu.</summary>
    public void KembaliKemenu() => StartSequence(ScreenFadeIn(1f, SceneNames.GameMenu));

    /// <summary>Clears the screen from opaque at speed alpha per second; does nothing when the image is already showing.</summary>
    public IEnumerator<Wait> ScreenFadeOut(float speed)
    {
        System.Numerics.Vector4 c = screenFade!.Color;
        if (c.W > 0f) yield break;
        c.W = 1f;
        screenFade.Color = c;
        while (c.W > 0f)
        {
            c.W -= Time.Delta * speed;
            screenFade.Color = c;
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Turns the screen opaque at speed alpha per second, then loads the named scene at once.</summary>
    public IEnumerator<Wait> ScreenFadeIn(float speed, string sceneName)
    {
        System.Numerics.Vector4 c = screenFade!.Color;
        c.W = 0f;
        screenFade.Color = c;
        while (true)
        {
            c.W += Time.Delta * speed;
            screenFade.Color = c;
            yield return Wait.NextFrame;
            if (c.W >= 1f)
            {
                Engine.Scenes.Load(sceneName);
                yield break;
            }
        }
    }
}
