using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Menu;

/// <summary>
/// The menu and garage: every control of the menu calls one of its operations. Writes every choice to the
/// settings store; shows one garage display model at a time. Refers to the panels, texts, templates and
/// materials of the scene; owns only the display model it creates.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>Settings panel (steering, graphics, traffic).</summary>
    public SceneObject? CanvasSettings;

    /// <summary>Garage panel (bus choice, picture).</summary>
    public SceneObject? CanvasGarage;

    /// <summary>Destination map panel.</summary>
    public SceneObject? CanvasMap;

    /// <summary>Loading panel with the progress bar.</summary>
    public SceneObject? CanvasLoading;

    public UiText? Judul;
    public UiText? Versi;
    public UiText? vehicleNameText;

    /// <summary>Source for the click; replaced on start by the one on this object.</summary>
    public AudioSource? audioSource;

    public AudioClip? kliksound;

    /// <summary>Progress bar of the loading panel; may be left empty.</summary>
    public UiImage? loadingBar;

    /// <summary>The loading panel's line of text, which tells why a drive could not be loaded; may be left empty.</summary>
    public UiText? loadingText;

    /// <summary>How long a failed load's message stays up before the menu comes back, seconds.</summary>
    public float FailedLoadSeconds = 4f;

    private SceneLoad? async;

    /// <summary>Where the garage's display model stands.</summary>
    public SceneObject? RespawnPoint;

    /// <summary>Index of the bus on display.</summary>
    public int ID;

    public string[] vehicleNames = [];
    public SceneObject[] vehicles = [];
    public Material[] vehicleMaterial = [];
    public Material[] vehicleKaca = [];

    private string sapi = "";

    /// <summary>The game's photo-sharing page, video channel and more-games page; empty opens nothing.</summary>
    public string InstagramLink = "";
    public string YoutubeLink = "";
    public string MoreLink = "";

    /// <summary>The running load of the gameplay scene, once it has started.</summary>
    public SceneLoad? Loading => async;

    /// <summary>The path of the last picture picked in the gallery.</summary>
    public string LastPickedPath => sapi;

    private DeviceServices Device => Engine.GetSystem<DeviceServices>();

    /// <summary>Start step: titles, the click source, the first-run keys, the stored bus, and its display model.</summary>
    protected override void OnStart()
    {
        Judul!.Text = Device.ProductName;
        Versi!.Text = Device.Version;
        audioSource = GetComponent<AudioSource>();
        if (Engine.Settings.GetInt(SettingKeys.FirstRun) != SettingValues.FirstRunDone)
        {
            Engine.Settings.SetInt(SettingKeys.Car0, SettingValues.Car0Written);
            Engine.Settings.SetInt(SettingKeys.FirstRun, SettingValues.FirstRunDone);
        }
        ID = StoredBus();
        ShowBus();
    }

    private int StoredBus()
    {
        int stored = Engine.Settings.GetInt(SettingKeys.CarID);
        int id = SettingValues.ReadBusIndex(stored, vehicles.Length);
        if (id != stored) Log.Warning($"Stored bus {stored} is not in the garage (0..{vehicles.Length - 1}); showing bus {id}.");
        return id;
    }

    private void ShowBus()
    {
        Engine.CreateFromTemplate(vehicles[ID], RespawnPoint!.Position, RespawnPoint.Rotation);
        vehicleNameText!.Text = vehicleNames[ID];
        string key = SettingKeys.Gambar(ID);
        if (Engine.Settings.HasKey(key))
        {
            Texture picture = Device.ReadPicture("file://" + Engine.Settings.GetText(key));
            vehicleMaterial[ID].MainTexture = picture;
            vehicleKaca[ID].MainTexture = picture;
        }
    }

    public void PlayAudio() => audioSource!.PlayOneShot(kliksound);

    public void TombolSettings()
    {
        CanvasSettings!.SetActive(true);
        CanvasGarage!.SetActive(false);
        CanvasMap!.SetActive(false);
        PlayAudio();
    }

    public void TombolGarage()
    {
        CanvasSettings!.SetActive(false);
        CanvasGarage!.SetActive(true);
        CanvasMap!.SetActive(false);
        PlayAudio();
    }

    public void TombolMap()
    {
        CanvasSettings!.SetActive(false);
        CanvasGarage!.SetActive(false);
        CanvasMap!.SetActive(true);
        PlayAudio();
    }

    /// <summary>Shows the loading panel; the garage panel keeps its state.</summary>
    public void TombolLoading()
    {
        CanvasSettings!.SetActive(false);
        CanvasMap!.SetActive(false);
        CanvasLoading!.SetActive(true);
        PlayAudio();
    }

    public void TombolPlay()
    {
        Engine.Settings.SetInt(SettingKeys.CarID, ID);
        TombolLoading();
        StartSequence(LoadScene());
    }

    public void KeSatu() => GoTo(0);
    public void KeDua() => GoTo(1);
    public void KeTiga() => GoTo(2);
    public void KeEmpat() => GoTo(3);
    public void KeLima() => GoTo(4);
    public void KeEnam() => GoTo(5);
    public void KeTujuh() => GoTo(6);

    private void GoTo(int destination)
    {
        Engine.Settings.SetText(SettingKeys.Kota, SettingValues.Kota[destination]);
        TombolPlay();
    }

    /// <summary>Stores the bus and moves on to the destination map; loads nothing.</summary>
    public void SelectCar()
    {
        Engine.Settings.SetInt(SettingKeys.CarID, ID);
        TombolMap();
    }

    public void NextCar() => ChangeBus(+1);

    public void PrevCar() => ChangeBus(-1);

    private void ChangeBus(int step)
    {
        // The index stops at the ends of the list; the rest runs all the same.
        if (step > 0 && ID < vehicles.Length - 1) ID++;
        else if (step < 0 && ID > 0) ID--;
        Engine.Settings.SetInt(SettingKeys.CarID, ID);
        SceneObject? shown = Engine.FindWithTag(Tags.Player);
        if (shown != null) Engine.Remove(shown);
        ID = Engine.Settings.GetInt(SettingKeys.CarID);
        ShowBus();
        PlayAudio();
    }

    public void SetirTombol() => Store(SettingKeys.Setir, SettingValues.SetirTombol);
    public void SetirTilt() => Store(SettingKeys.Setir, SettingValues.SetirTilt);
    public void SetirKiri() => Store(SettingKeys.Setir, SettingValues.SetirKiri);
    public void GraphicLow() => Store(SettingKeys.Graphic, SettingValues.Low);
    public void GraphicMedium() => Store(SettingKeys.Graphic, SettingValues.Medium);
    public void GraphicHigh() => Store(SettingKeys.Graphic, SettingValues.High);
    public void TrafficLow() => Store(SettingKeys.Traffic, SettingValues.Low);
    public void TrafficMedium() => Store(SettingKeys.Traffic, SettingValues.Medium);
    public void TrafficHigh() => Store(SettingKeys.Traffic, SettingValues.High);

    private void Store(string key, string value)
    {
        Engine.Settings.SetText(key, value);
        PlayAudio();
    }

    /// <summary>Opens the photo picker; <see cref="ImageLoaded"/> runs when a picture has been picked and read.</summary>
    public void CariGambarBody() => Engine.GetSystem<PhotoPicker>().Open(ImageLoaded);

    /// <summary>The picker's completion: the picture goes onto the body material at once and is remembered for the bus.</summary>
    public void ImageLoaded()
    {
        PhotoPicker picker = Engine.GetSystem<PhotoPicker>();
        Log.Info("The image has succesfully loaded!");
        vehicleMaterial[ID].MainTexture = picker.Picture;
        ID = StoredBus();
        sapi = picker.FilePath ?? "";
        Engine.Settings.SetText(SettingKeys.Gambar(ID), sapi);
    }

    public void TombolRate() => Device.OpenLink(RateLink);

    /// <summary>The store page of the game.</summary>
    public string RateLink => "market://details?id=" + Device.PackageId;

    /// <summary>The link a link button's operation opens (empty when it has none).</summary>
    public string LinkOf(string operation) => operation switch
    {
        nameof(TombolRate) => RateLink,
        nameof(TombolInstagram) => InstagramLink,
        nameof(TombolYoutube) => YoutubeLink,
        nameof(TombolMore) => MoreLink,
        _ => "",
    };

    public void TombolInstagram() => Device.OpenLink(InstagramLink);

    public void TombolYoutube() => Device.OpenLink(YoutubeLink);

    public void TombolMore() => Device.OpenLink(MoreLink);

    /// <summary>Loads the named scene at once.</summary>
    public void GantiScene(string sceneName) => Engine.Scenes.Load(sceneName);

    /// <summary>Waits 1 s, then loads the gameplay scene in the background and shows its progress until it takes over.</summary>
    private IEnumerator<Wait> LoadScene()
    {
        yield return Wait.Seconds(1f);
        async = Engine.Scenes.LoadInBackground(SceneNames.GamePlay);
        if (async == null) yield break;
        while (!async.IsDone)
        {
            if (loadingBar != null) loadingBar.FillAmount = async.Progress;
            yield return Wait.NextFrame;
        }
        if (!async.Failed) yield break;

        // The drive could not be built: say why, then back to the destinations.
        string? loading = loadingText?.Text;
        if (loadingText != null) loadingText.Text = "Perjalanan gagal dimuat: " + Shorten(async.Error ?? "kesalahan tak dikenal");
        yield return Wait.Seconds(FailedLoadSeconds);
        if (loadingText != null) loadingText.Text = loading ?? "";
        if (loadingBar != null) loadingBar.FillAmount = 0f;
        async = null;
        CanvasLoading!.SetActive(false);
        TombolMap();
    }

    private static string Shorten(string message) => message.Length <= 160 ? message : message[..157] + "...";
}
