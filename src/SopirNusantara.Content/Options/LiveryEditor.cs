using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Options;

/// <summary>
/// The garage's picture editor: once a picture is on the chosen bus, "Atur Gambar" opens a panel to move and zoom
/// the part of it that goes on the bus, seen at once on the bus on the turntable, and to take the picture off
/// ("Hapus gambar": the bus's own livery comes back). The picture's path stays under the key the garage stores;
/// the cut-out and the taking-off live under keys of our own. Each frame it sees to it that the bus's body and
/// glass show the cut-out (or the livery), so the drive shows the same. Owns the cut-out pictures it makes.
/// </summary>
public sealed class LiveryEditor : Component
{
    public SceneObject? Panel;
    public UiImage? Preview;
    public UiButton? OpenButton;
    public UiGroup? Garage;

    private readonly Dictionary<int, (Texture Source, LiveryCrop Crop, Texture Cut)> _cuts = [];
    private readonly Dictionary<int, (Texture? Body, Texture? Glass)> _painted = [];

    private BusFleet Fleet => Engine.GetSystem<BusFleet>();

    private int Bus => SettingValues.ReadBusIndex(Engine.Settings.GetInt(SettingKeys.CarID), Fleet.Buses.Count);

    public static LiveryEditor Build(SceneObject menuCanvas, SceneObject garage)
    {
        LiveryEditor e = menuCanvas.AddComponent<LiveryEditor>();
        e.Garage = garage.GetComponent<UiGroup>() ?? garage.AddComponent(new UiGroup { Alpha = 1f });
        e.OpenButton = PanelStyle.Button(garage, "AturGambar", "Atur Gambar", new Vector2(0.5f, 1f), new Vector2(0f, 84f), new Vector2(300f, 72f), null, 34f);
        e.OpenButton.HelpText = "Geser, perbesar atau hapus gambar bus";
        e.OpenButton.Clicked += e.Open;

        // Where the garage's panel stands, above the advert banner at the bottom edge.
        UiRect panel = UiBuilder.Element(menuCanvas, "PanelAturGambar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1500f, 300f));
        UiBuilder.Image(panel, PanelStyle.Back);
        UiBuilder.Text(UiBuilder.Element(panel.Owner, "Judul", PanelStyle.TopLeft, PanelStyle.TopLeft, new Vector2(30f, -14f), new Vector2(600f, 60f)), "Atur Gambar", 44f, TextAlign.Left, PanelStyle.Gold);
        UiRect preview = UiBuilder.Element(panel.Owner, "Pratinjau", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, -20f), new Vector2(400f, 200f));
        e.Preview = UiBuilder.Image(preview, Vector4.One);
        e.Preview.TakesPointers = false;
        // The arrow keys move the cut-out as the arrow buttons do.
        (string Name, string Caption, float Dx, float Dy, float Zoom, Key Key, Vector2 At)[] moves =
        [
            ("GeserKiri", "‹", -0.25f, 0f, 1f, Key.Left, new Vector2(480f, -10f)),
            ("GeserKanan", "›", 0.25f, 0f, 1f, Key.Right, new Vector2(680f, -10f)),
            ("GeserAtas", "↑", 0f, -0.25f, 1f, Key.Up, new Vector2(580f, 60f)),
            ("GeserBawah", "↓", 0f, 0.25f, 1f, Key.Down, new Vector2(580f, -80f)),
            ("Perkecil", "-", 0f, 0f, 1f / 1.25f, Key.Minus, new Vector2(820f, -10f)),
            ("Perbesar", "+", 0f, 0f, 1.25f, Key.Equal, new Vector2(920f, -10f)),
        ];
        foreach (var m in moves)
        {
            UiButton b = PanelStyle.Button(panel.Owner, m.Name, m.Caption, new Vector2(0f, 0.5f), m.At, new Vector2(90f, 66f), null, 40f);
            b.Shortcut = m.Key;
            b.HelpText = m.Name switch { "Perkecil" => "Perkecil", "Perbesar" => "Perbesar", _ => "Geser gambar" };
            var (dx, dy, zoom) = (m.Dx, m.Dy, m.Zoom);
            b.Clicked += () => e.Adjust(dx, dy, zoom);
        }
        UiButton remove = PanelStyle.Button(panel.Owner, "HapusGambar", "Hapus gambar", new Vector2(1f, 0.5f), new Vector2(-30f, 50f), new Vector2(400f, 80f), PanelStyle.Warn, 34f);
        remove.HelpText = "Hapus gambar dari bus";
        remove.Clicked += e.Remove;
        UiButton done = PanelStyle.Button(panel.Owner, "SelesaiGambar", "Selesai", new Vector2(1f, 0.5f), new Vector2(-30f, -50f), new Vector2(400f, 80f), PanelStyle.Go, 34f);
        done.HelpText = "Selesai";
        done.Shortcut = Key.Enter;
        done.Clicked += e.Close;
        panel.Owner.SetActive(false);
        e.Panel = panel.Owner;

        // Picking a new picture puts it on the bus again after a "Hapus gambar".
        var buttons = new List<UiButton>();
        garage.GetComponentsInChildren(buttons);
        foreach (UiButton b in buttons)
        {
            if (b.Owner.Name == "CariGambarBody") b.Clicked += () => e.Settings.SetInt(LiveryCrop.RemovedKey(e.Bus), 0);
        }
        return e;
    }

    /// <summary>True when the chosen bus wears a picture of the player's.</summary>
    public bool HasPicture => Engine.Settings.HasKey(SettingKeys.Gambar(Bus)) && Engine.Settings.GetInt(LiveryCrop.RemovedKey(Bus)) == 0;

    public LiveryCrop Crop => LiveryCrop.Parse(Engine.Settings.GetText(LiveryCrop.Key(Bus)));

    public void Open()
    {
        if (!HasPicture) return;
        Panel!.SetActive(true);
        // The garage steps aside so the bus and the editor are all there is to see.
        if (Garage != null) (Garage.Interactable, Garage.Alpha) = (false, 0f);
    }

    public void Close()
    {
        Panel!.SetActive(false);
        if (Garage != null) (Garage.Interactable, Garage.Alpha) = (true, 1f);
    }

    public void Adjust(float dx, float dy, float zoom)
    {
        Engine.Settings.SetText(LiveryCrop.Key(Bus), Crop.Moved(dx, dy, zoom).ToString());
        Keep();
    }

    /// <summary>Takes the picture off the bus; its own livery comes back.</summary>
    public void Remove()
    {
        Engine.Settings.SetInt(LiveryCrop.RemovedKey(Bus), 1);
        Keep();
        Close();
    }

    protected override void OnCreate()
    {
        for (int i = 0; i < Fleet.Buses.Count; i++) _painted[i] = Fleet.OwnPictures(i);
    }

    /// <summary>After-frame step (after the garage put the picture on): the body shows the cut-out or the livery.</summary>
    protected override void OnAfterFrame()
    {
        Keep();
        if (OpenButton != null) OpenButton.Owner.SetActive(HasPicture);
    }

    private void Keep()
    {
        int bus = Bus;
        BusMaterials m = Fleet.MaterialsOf(bus);
        Texture? now = m.Body.MainTexture;
        if (now == null) return;
        var (paintedBody, paintedGlass) = _painted[bus];
        if (!Engine.Settings.HasKey(SettingKeys.Gambar(bus)) || Engine.Settings.GetInt(LiveryCrop.RemovedKey(bus)) != 0)
        {
            if (Engine.Settings.GetInt(LiveryCrop.RemovedKey(bus)) != 0 && now != paintedBody)
            {
                m.Body.MainTexture = paintedBody;
                m.Glass.MainTexture = paintedGlass;
            }
            return;
        }
        // Until the player cuts it, the picture goes on whole, as the garage puts it.
        if (!Engine.Settings.HasKey(LiveryCrop.Key(bus)))
        {
            if (Preview != null) Preview.Sprite = now;
            return;
        }
        LiveryCrop crop = Crop;
        _cuts.TryGetValue(bus, out var cut);
        // The garage's picture (new, or read again for this bus) is the source; a cut-out of ours is not.
        Texture source = cut.Cut != null && now == cut.Cut ? cut.Source : now;
        if (source == paintedBody) return;
        if (cut.Cut == null || cut.Source != source || cut.Crop != crop)
        {
            cut = (source, crop, crop.Apply(source));
            _cuts[bus] = cut;
        }
        if (m.Body.MainTexture != cut.Cut) m.Body.MainTexture = cut.Cut;
        if (m.Glass.MainTexture != cut.Cut) m.Glass.MainTexture = cut.Cut;
        if (Preview != null) Preview.Sprite = cut.Cut;
    }
}
