using System.Net;
using System.Numerics;
using SopirNusantara.Game.Convoy;
using SopirNusantara.Game.Menu;

namespace SopirNusantara.Content.Convoy;

/// <summary>
/// The menu's "Konvoi" panel: host a convoy from here (up to eight players) or join one, then pick the
/// destination as in a solo drive. Shows why the last convoy ended. Refers to the garage panel and the menu.
/// </summary>
public sealed class ConvoyPanel : Component
{
    public const int DefaultPort = 47000;

    public SceneObject? GaragePanel;
    public MenuManager? Menu;
    public UiText? Status;
    public UiText? PortText;

    /// <summary>Where a convoy hosted from the menu listens; every address so friends on the network can join.</summary>
    public IPAddress Bind = IPAddress.Any;

    /// <summary>Where "Gabung" joins: a convoy on this machine.</summary>
    public IPAddress JoinAddress = IPAddress.Loopback;

    public int Port = DefaultPort;

    public void Buka()
    {
        GaragePanel?.SetActive(false);
        Owner.SetActive(true);
        string last = Engine.GetSystem<ConvoySystem>().LastEnd;
        Show(last.Length > 0 ? "Konvoi terakhir: " + last : "Buat konvoi untuk teman, atau gabung ke konvoi yang ada.");
    }

    public void Tutup()
    {
        Owner.SetActive(false);
        GaragePanel?.SetActive(true);
    }

    public void PortNaik() => SetPort(Port + 1);

    public void PortTurun() => SetPort(Port - 1);

    public void TombolBuatKonvoi()
    {
        var options = new ConvoyHostOptions { Bind = Bind, Port = Port, MaxPlayers = ConvoyLimits.MaxPlayersFromMenu, HostName = PlayerName() };
        if (!Engine.GetSystem<ConvoySystem>().StartHost(options))
        {
            Show($"Port {Port} tidak bisa dipakai. Coba port lain.");
            return;
        }
        Go();
    }

    public void TombolGabungKonvoi()
    {
        var join = new JoinRequest { GameVersion = AppInfo.Version, Name = PlayerName(), Bus = Math.Clamp(Engine.Settings.GetInt(Game.Settings.SettingKeys.CarID), 0, ConvoyLimits.MaxBusIndex) };
        ConvoySystem convoy = Engine.GetSystem<ConvoySystem>();
        if (!convoy.Join(JoinAddress, Port, join))
        {
            Show(convoy.LastEnd);
            return;
        }
        Go();
    }

    private void Go()
    {
        Owner.SetActive(false);
        GaragePanel?.SetActive(true);
        Menu?.SelectCar();
    }

    private void SetPort(int port)
    {
        Port = Math.Clamp(port, 1024, 65535);
        if (PortText != null) PortText.Text = "Port " + Port;
    }

    private static string PlayerName() => PlayerNames.Default;

    private void Show(string text)
    {
        if (Status != null) Status.Text = text;
    }

    public static ConvoyPanel Build(SceneObject canvas, SceneObject garagePanel, MenuManager menu, Vector4 panelColour, Vector4 buttonColour, Vector4 gold)
    {
        UiRect panel = UiBuilder.Element(canvas, "CanvasKonvoi", UiBuilder.Center, UiBuilder.Center, new Vector2(0f, 20f), new Vector2(1200f, 620f));
        UiBuilder.Image(panel, panelColour);
        ConvoyPanel p = panel.Owner.AddComponent<ConvoyPanel>();
        (p.GaragePanel, p.Menu) = (garagePanel, menu);
        var top = new Vector2(0.5f, 1f);
        UiBuilder.Text(UiBuilder.Element(panel.Owner, "Judul", top, top, new Vector2(0f, -14f), new Vector2(1100f, 74f)), "Konvoi", 54f, TextAlign.Center, gold);
        p.Status = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Keadaan", top, top, new Vector2(0f, -100f), new Vector2(1100f, 90f)), "", 28f, TextAlign.Center);
        UiBuilder.Button(UiBuilder.Element(panel.Owner, "PortTurun", top, top, new Vector2(-260f, -220f), new Vector2(100f, 80f)), "‹", buttonColour, p.PortTurun, 50f);
        p.PortText = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Port", top, top, new Vector2(0f, -220f), new Vector2(380f, 80f)), "Port " + DefaultPort, 40f);
        UiBuilder.Button(UiBuilder.Element(panel.Owner, "PortNaik", top, top, new Vector2(260f, -220f), new Vector2(100f, 80f)), "›", buttonColour, p.PortNaik, 50f);
        UiButton host = UiBuilder.Button(UiBuilder.Element(panel.Owner, "TombolBuatKonvoi", top, top, new Vector2(-250f, -340f), new Vector2(440f, 100f)), "Buat Konvoi", UiBuilder.Rgba(28, 140, 84), p.TombolBuatKonvoi, 40f);
        host.HelpText = "Jadi tuan rumah konvoi, sampai 8 pemain";
        UiButton join = UiBuilder.Button(UiBuilder.Element(panel.Owner, "TombolGabungKonvoi", top, top, new Vector2(250f, -340f), new Vector2(440f, 100f)), "Gabung", buttonColour, p.TombolGabungKonvoi, 40f);
        join.HelpText = "Gabung ke konvoi di komputer ini";
        var bottom = new Vector2(0.5f, 0f);
        UiButton back = UiBuilder.Button(UiBuilder.Element(panel.Owner, "KembaliDariKonvoi", bottom, bottom, new Vector2(0f, 30f), new Vector2(320f, 80f)), "Kembali", buttonColour, p.Tutup, 40f);
        back.Shortcut = Key.Escape;
        back.HelpText = "Kembali ke garasi";
        panel.Owner.SetActive(false);
        return p;
    }
}
