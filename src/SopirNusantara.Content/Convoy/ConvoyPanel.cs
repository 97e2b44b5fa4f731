using System.Globalization;
using System.Net;
using System.Numerics;
using SopirNusantara.Content.Mods;
using SopirNusantara.Game.Convoy;
using SopirNusantara.Game.Menu;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Convoy;

/// <summary>
/// The menu's "Konvoi" panel: the player's name, the address and port of a convoy to join, the room's password and
/// the hour the day starts at for a convoy hosted here (up to eight players, in the world chosen on the Mod panel),
/// then the destination as in a solo drive. Shows why the last convoy ended. The name and the address are kept in the
/// settings; the password never is. Refers to the garage panel and the menu.
/// </summary>
public sealed class ConvoyPanel : Component
{
    public const int DefaultPort = 47000;

    public SceneObject? GaragePanel;
    public MenuManager? Menu;
    public UiText? Status;
    public UiText? HourText;
    public UiText? WorldText;
    public UiTextField? NameField, AddressField, PortField, PasswordField;

    /// <summary>Where a convoy hosted from the menu listens; every address so friends on the network can join.</summary>
    public IPAddress Bind = IPAddress.Any;

    public int Port = DefaultPort;

    private bool _portTyped;

    /// <summary>The hour a hosted convoy's day starts at; null keeps the computer's clock.</summary>
    public int? StartHour;

    /// <summary>How long a search listens for answers, in seconds.</summary>
    public const double SearchSeconds = 2.0;

    /// <summary>Rooms shown from a search at most.</summary>
    public const int MaxRoomsShown = 4;

    /// <summary>
    /// Where a search asks: empty asks every machine on the local network at this port and the three after it; a
    /// test names addresses on this machine instead, so that nothing leaves it.
    /// </summary>
    public List<IPEndPoint> SearchTargets = [];

    private readonly UiButton?[] _roomButtons = new UiButton?[MaxRoomsShown];
    private ConvoyFinder? _finder;
    private double _searchEnd;
    private int _roomsShown = -1;

    /// <summary>The rooms the last search heard, as they answered.</summary>
    public IReadOnlyList<ConvoyRoom> Rooms => _finder?.Rooms ?? [];

    /// <summary>Asks the local network which convoys are there; the answers are listed to pick one to join.</summary>
    public void TombolCariKonvoi()
    {
        _finder?.Dispose();
        var finder = new ConvoyFinder(Engine.Clock);
        bool loopback = SearchTargets.Count > 0 && SearchTargets.TrueForAll(t => IPAddress.IsLoopback(t.Address));
        if (!finder.Start(loopback ? IPAddress.Loopback : IPAddress.Any))
        {
            finder.Dispose();
            Show("Tidak bisa mencari konvoi di jaringan ini.");
            return;
        }
        _finder = finder;
        if (SearchTargets.Count > 0) foreach (IPEndPoint t in SearchTargets) finder.Ask(t);
        else for (int p = Port; p < Math.Min(Port + 4, 65536); p++) finder.AskEveryone(p);
        _searchEnd = Engine.Time.ElapsedExact + SearchSeconds;
        _roomsShown = -1;
        ShowRooms();
        Show("Mencari konvoi di jaringan…");
    }

    /// <summary>Frame step: a search hears its answers until its time is up, then its socket is closed.</summary>
    protected override void OnFrame()
    {
        if (_finder == null) return;
        _finder.Update();
        if (_finder.Rooms.Count != _roomsShown) ShowRooms();
        if (Engine.Time.ElapsedExact < _searchEnd) return;
        Show(_finder.Rooms.Count == 0 ? "Tidak ada konvoi yang menjawab. Tulis alamatnya sendiri." : "Pilih konvoi untuk mengisi alamat dan port.");
        var rooms = new List<ConvoyRoom>(_finder.Rooms);
        _finder.Dispose();
        _finder = null;
        _heard = rooms;
    }

    private List<ConvoyRoom> _heard = [];

    /// <summary>Removal: a search still listening closes its socket.</summary>
    protected override void OnRemoved() => _finder?.Dispose();

    private IReadOnlyList<ConvoyRoom> Listed => _finder?.Rooms ?? _heard;

    private void ShowRooms()
    {
        IReadOnlyList<ConvoyRoom> rooms = Listed;
        _roomsShown = rooms.Count;
        for (int i = 0; i < _roomButtons.Length; i++)
        {
            if (_roomButtons[i] is not { } b) continue;
            bool shown = i < rooms.Count;
            b.Owner.SetActive(shown);
            if (!shown) continue;
            ConvoyRoom r = rooms[i];
            string label = $"{r.HostName} · {r.Players}/{r.MaxPlayers}{(r.NeedsPassword ? " · sandi" : "")}";
            if (r.GameVersion != AppInfo.Version) label += " · versi lain";
            b.Owner.GetComponentInChildren<UiText>()!.Text = label;
        }
    }

    /// <summary>A room picked from the search: its address and port go into the fields, ready to join.</summary>
    public void PilihKonvoi(int index)
    {
        IReadOnlyList<ConvoyRoom> rooms = Listed;
        if (index < 0 || index >= rooms.Count) return;
        ConvoyRoom r = rooms[index];
        AddressField?.SetValue(r.At.Address.ToString());
        SetPort(r.At.Port);
        Show($"Konvoi {r.HostName} dipilih{(r.NeedsPassword ? ": tulis kata sandinya" : "")}, lalu tekan Gabung.");
    }

    public void Buka()
    {
        GaragePanel?.SetActive(false);
        Owner.SetActive(true);
        NameField?.SetValue(Engine.Settings.GetText(SettingKeys.ConvoyName));
        string address = Engine.Settings.GetText(SettingKeys.ConvoyAddress);
        AddressField?.SetValue(address.Length > 0 ? address : IPAddress.Loopback.ToString());
        PortField?.SetValue(Port.ToString(CultureInfo.InvariantCulture));
        _portTyped = false;
        if (WorldText != null) WorldText.Text = "Dunia: " + ConvoyHost.WorldName(World());
        ShowHour();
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

    public void JamNaik() => SetHour(StartHour is { } h ? (h == 23 ? null : h + 1) : 0);

    public void JamTurun() => SetHour(StartHour is { } h ? (h == 0 ? null : h - 1) : 23);

    public void TombolBuatKonvoi()
    {
        if (!ReadPort()) return;
        var options = new ConvoyHostOptions
        {
            Bind = Bind, Port = Port, MaxPlayers = ConvoyLimits.MaxPlayersFromMenu, HostName = PlayerName(),
            HostBus = Math.Clamp(Engine.Settings.GetInt(SettingKeys.CarID), 0, ConvoyLimits.MaxBusIndex),
            Password = PasswordField?.Value ?? "", World = World(), StartHour = StartHour,
        };
        if (!Engine.GetSystem<ConvoySystem>().StartHost(options))
        {
            Show($"Port {Port} tidak bisa dipakai. Coba port lain.");
            return;
        }
        Go();
    }

    public void TombolGabungKonvoi()
    {
        if (!ReadPort()) return;
        string typed = AddressField?.Value.Trim() ?? "";
        // Addresses only: a name would need a look-up that can hang the menu.
        if (!IPAddress.TryParse(typed, out IPAddress? address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            Show("Alamat tidak dikenal. Tulis alamat IP, misalnya 192.168.1.20.");
            return;
        }
        Engine.Settings.SetText(SettingKeys.ConvoyAddress, address.ToString());
        var join = new JoinRequest
        {
            GameVersion = AppInfo.Version, Name = PlayerName(), Password = PasswordField?.Value ?? "", World = World(),
            Bus = Math.Clamp(Engine.Settings.GetInt(SettingKeys.CarID), 0, ConvoyLimits.MaxBusIndex),
        };
        ConvoySystem convoy = Engine.GetSystem<ConvoySystem>();
        if (!convoy.Join(address, Port, join))
        {
            Show(convoy.LastEnd);
            return;
        }
        Go();
    }

    private void Go()
    {
        PasswordField?.SetValue("");
        Owner.SetActive(false);
        GaragePanel?.SetActive(true);
        Menu?.SelectCar();
    }

    /// <summary>The port as typed; a port outside 1024–65535 is said so and nothing starts. A test's 0 (any free port) stands.</summary>
    private bool ReadPort()
    {
        if (PortField == null || !_portTyped) return true;
        if (int.TryParse(PortField.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 1024 and <= 65535)
        {
            Port = p;
            return true;
        }
        Show("Port harus di antara 1024 dan 65535.");
        return false;
    }

    private void SetPort(int port)
    {
        Port = Math.Clamp(port, 1024, 65535);
        PortField?.SetValue(Port.ToString(CultureInfo.InvariantCulture));
        _portTyped = false;
    }

    private void SetHour(int? hour)
    {
        StartHour = hour;
        ShowHour();
    }

    private void ShowHour()
    {
        if (HourText != null) HourText.Text = StartHour is { } h ? $"Jam {h:00}:00" : "Jam komputer";
    }

    private string PlayerName()
    {
        string name = PlayerNames.Clean(NameField?.Value);
        Engine.Settings.SetText(SettingKeys.ConvoyName, NameField?.Value.Trim() ?? "");
        return name;
    }

    private string World() => Engine.GetSystem<ModSystem>().ChosenWorld;

    private void Show(string text)
    {
        if (Status != null) Status.Text = text;
    }

    /// <summary>A label and a field on one row, the field's text left-aligned on a dark plate.</summary>
    private static UiTextField Field(SceneObject panel, string name, string label, float x, float y, int max)
    {
        var top = new Vector2(0.5f, 1f);
        UiBuilder.Text(UiBuilder.Element(panel, name + "Label", top, top, new Vector2(x - 250f, y), new Vector2(160f, 70f)), label, 30f, TextAlign.Right);
        UiRect box = UiBuilder.Element(panel, name, top, top, new Vector2(x, y), new Vector2(320f, 70f));
        UiBuilder.Image(box, new Vector4(0.06f, 0.08f, 0.12f, 1f));
        UiTextField field = box.Owner.AddComponent<UiTextField>();
        field.Display = UiBuilder.Text(UiBuilder.Fill(box.Owner, "Teks", 12f), "", 30f, TextAlign.Left);
        field.MaxLength = max;
        return field;
    }

    public static ConvoyPanel Build(SceneObject canvas, SceneObject garagePanel, MenuManager menu, Vector4 panelColour, Vector4 buttonColour, Vector4 gold)
    {
        UiRect panel = UiBuilder.Element(canvas, "CanvasKonvoi", UiBuilder.Center, UiBuilder.Center, new Vector2(0f, 20f), new Vector2(1240f, 760f));
        UiBuilder.Image(panel, panelColour);
        ConvoyPanel p = panel.Owner.AddComponent<ConvoyPanel>();
        (p.GaragePanel, p.Menu) = (garagePanel, menu);
        var top = new Vector2(0.5f, 1f);
        SceneObject o = panel.Owner;
        UiBuilder.Text(UiBuilder.Element(o, "Judul", top, top, new Vector2(0f, -14f), new Vector2(1100f, 74f)), "Konvoi", 54f, TextAlign.Center, gold);
        p.Status = UiBuilder.Text(UiBuilder.Element(o, "Keadaan", top, top, new Vector2(0f, -96f), new Vector2(1160f, 80f)), "", 28f, TextAlign.Center);

        const float left = -200f, right = 400f;
        p.NameField = Field(o, "NamaPemain", "Nama", left, -190f, ConvoyLimits.MaxNameLength);
        p.NameField.Placeholder = PlayerNames.Default;
        p.AddressField = Field(o, "AlamatKonvoi", "Alamat", left, -280f, 15);
        p.AddressField.Allows = c => c is >= '0' and <= '9' or '.';
        p.PasswordField = Field(o, "SandiKonvoi", "Kata sandi", left, -370f, ConvoyLimits.MaxPasswordLength);
        p.PasswordField.Secret = true;
        p.PasswordField.Placeholder = "(tanpa sandi)";
        p.PortField = Field(o, "PortKonvoi", "Port", right, -280f, 5);
        p.PortField.Allows = c => c is >= '0' and <= '9';
        p.PortField.Changed += () => p._portTyped = true;

        // The hour a hosted convoy's day starts at, stepped with arrows.
        UiBuilder.Button(UiBuilder.Element(o, "JamTurun", top, top, new Vector2(right - 170f, -190f), new Vector2(80f, 70f)), "‹", buttonColour, p.JamTurun, 44f);
        p.HourText = UiBuilder.Text(UiBuilder.Element(o, "Jam", top, top, new Vector2(right, -190f), new Vector2(260f, 70f)), "", 32f);
        UiBuilder.Button(UiBuilder.Element(o, "JamNaik", top, top, new Vector2(right + 170f, -190f), new Vector2(80f, 70f)), "›", buttonColour, p.JamNaik, 44f);
        p.WorldText = UiBuilder.Text(UiBuilder.Element(o, "Dunia", top, top, new Vector2(right, -370f), new Vector2(480f, 70f)), "", 30f);

        UiButton host = UiBuilder.Button(UiBuilder.Element(o, "TombolBuatKonvoi", top, top, new Vector2(-250f, -490f), new Vector2(440f, 100f)), "Buat Konvoi", UiBuilder.Rgba(28, 140, 84), p.TombolBuatKonvoi, 40f);
        host.HelpText = "Jadi tuan rumah konvoi di port ini, sampai 8 pemain, dengan jam dan kata sandi ini";
        UiButton join = UiBuilder.Button(UiBuilder.Element(o, "TombolGabungKonvoi", top, top, new Vector2(250f, -490f), new Vector2(440f, 100f)), "Gabung", buttonColour, p.TombolGabungKonvoi, 40f);
        join.HelpText = "Gabung ke konvoi di alamat dan port ini";
        UiButton search = UiBuilder.Button(UiBuilder.Element(o, "TombolCariKonvoi", top, top, new Vector2(550f, -490f), new Vector2(116f, 100f)), "Cari", buttonColour, p.TombolCariKonvoi, 30f);
        search.HelpText = "Cari konvoi di jaringan lokal";
        // Up to four rooms a search heard, side by side under the buttons; one picked fills in the address and port.
        for (int i = 0; i < MaxRoomsShown; i++)
        {
            int index = i;
            UiButton room = UiBuilder.Button(UiBuilder.Element(o, "KonvoiDitemukan" + (i + 1), top, top, new Vector2(-450f + i * 300f, -598f), new Vector2(290f, 48f)), "", UiBuilder.Rgba(40, 70, 110), () => p.PilihKonvoi(index), 22f);
            room.HelpText = "Isi alamat dan port konvoi ini";
            room.Owner.SetActive(false);
            p._roomButtons[i] = room;
        }
        var bottom = new Vector2(0.5f, 0f);
        UiButton back = UiBuilder.Button(UiBuilder.Element(o, "KembaliDariKonvoi", bottom, bottom, new Vector2(0f, 30f), new Vector2(320f, 80f)), "Kembali", buttonColour, p.Tutup, 40f);
        back.Shortcut = Key.Escape;
        back.HelpText = "Kembali ke garasi";
        panel.Owner.SetActive(false);
        return p;
    }
}
