using System.Numerics;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Mods;

/// <summary>
/// The menu's mods panel: every mod in the mods folder with its kind, author and state (loaded, refused and why, or
/// switched off), a switch for each, a page at a time. Closing it after a switch builds the menu again, so the
/// garage lists the buses of the mods now on. Refers to the garage panel it stands in for; owns its rows.
/// </summary>
public sealed class ModsPanel : Component
{
    public const int RowsPerPage = 6;
    public const int MaxStateLength = 190;

    public SceneObject? GaragePanel;
    public UiText? Header;
    public UiText? PageText;
    public readonly UiText[] Titles = new UiText[RowsPerPage];
    public readonly UiText[] States = new UiText[RowsPerPage];
    public readonly UiButton[] Switches = new UiButton[RowsPerPage];
    public readonly UiText[] SwitchCaptions = new UiText[RowsPerPage];

    private int _page;
    private bool _changed;
    private int _shownVersion = -1;

    private ModSystem Mods => Engine.GetSystem<ModSystem>();

    public static readonly Vector4 LoadedColour = UiBuilder.Rgba(110, 220, 120);
    public static readonly Vector4 RefusedColour = UiBuilder.Rgba(255, 120, 100);
    public static readonly Vector4 OffColour = UiBuilder.Rgba(170, 170, 180);

    /// <summary>Shows the panel in place of the garage.</summary>
    public void Buka()
    {
        GaragePanel?.SetActive(false);
        Owner.SetActive(true);
        Refresh();
    }

    /// <summary>Back to the garage; after a switch the menu is built again with the mods now on.</summary>
    public void Tutup()
    {
        Owner.SetActive(false);
        if (_changed) Engine.Scenes.Load(Game.Settings.SceneNames.GameMenu);
        else GaragePanel?.SetActive(true);
    }

    public void Berikutnya() => Turn(1);

    public void Sebelumnya() => Turn(-1);

    /// <summary>Switches the mod in a row on or off.</summary>
    public void Switch(int row)
    {
        int i = _page * RowsPerPage + row;
        IReadOnlyList<ModReport> all = Mods.Latest;
        if (i >= all.Count || all[i].Folder == Mods.Folder) return;
        if (all[i].Kind == ModKind.World)
        {
            // A world is chosen, not switched: the next drive plays in it.
            Mods.ChooseWorld(all[i].Name);
        }
        else
        {
            Mods.Toggle(all[i].Name);
            _changed = true;
        }
        Refresh();
    }

    private void Turn(int by)
    {
        int pages = Math.Max(1, (Mods.Latest.Count + RowsPerPage - 1) / RowsPerPage);
        _page = Math.Clamp(_page + by, 0, pages - 1);
        Refresh();
    }

    // A scan that ends while the panel is open shows at once.
    protected override void OnFrame()
    {
        if (_shownVersion != Mods.Version) Refresh();
    }

    /// <summary>Shows the mods as last read, without waiting for a scan under way.</summary>
    public void Refresh()
    {
        _shownVersion = Mods.Version;
        IReadOnlyList<ModReport> all = Mods.Latest;
        int pages = Math.Max(1, (all.Count + RowsPerPage - 1) / RowsPerPage);
        _page = Math.Clamp(_page, 0, pages - 1);
        if (Header != null)
        {
            Header.Text = Mods.Scanning && all.Count == 0 ? ModSystem.ScanningNotice : all.Count == 0
                ? "Belum ada mod. Taruh tiap mod dalam foldernya sendiri di " + (Mods.Folder ?? "folder mod")
                : (Mods.Scanning ? ModSystem.ScanningNotice + " " : "")
                  + $"{all.Count(r => r.State == ModState.Loaded)} dimuat, {all.Count(r => r.State == ModState.Refused)} ditolak, {all.Count(r => r.State == ModState.Off)} mati — {Mods.Folder}";
        }
        if (PageText != null) PageText.Text = $"{_page + 1}/{pages}";
        for (int row = 0; row < RowsPerPage; row++)
        {
            int i = _page * RowsPerPage + row;
            bool shown = i < all.Count;
            Titles[row].Owner.Parent!.SetActive(shown);
            if (!shown) continue;
            ModReport r = all[i];
            string kind = r.Kind switch
            {
                ModKind.Bus => "bus",
                ModKind.Livery => "livery",
                ModKind.Horn => "klakson",
                ModKind.World => "dunia",
                _ => "?",
            };
            Titles[row].Text = r.Author.Length > 0 ? $"{r.Name} {r.Version} ({kind}) — oleh {r.Author}" : $"{r.Name} ({kind})";
            (States[row].Text, States[row].Color) = r.State switch
            {
                ModState.Loaded => (r.Warnings.Count > 0 ? "Dimuat. Catatan: " + r.Warnings[0] : "Dimuat", LoadedColour),
                ModState.Off => ("Mati", OffColour),
                ModState.Reading => (ModSystem.ScanningNotice, OffColour),
                _ => ("Ditolak: " + string.Join("; ", r.Problems), RefusedColour),
            };
            // Two lines fit a row; the whole list is in the log and from --check-mod.
            if (States[row].Text.Length > MaxStateLength) States[row].Text = States[row].Text[..MaxStateLength] + "…";
            bool world = r.Kind == ModKind.World, chosen = world && Mods.ChosenWorld == r.Name;
            if (world && r.State == ModState.Loaded) States[row].Text = chosen ? "Dimuat — perjalanan berikutnya di dunia ini" : "Dimuat — pilih untuk bermain di dunia ini";
            SwitchCaptions[row].Text = world ? (chosen ? "Dipilih" : "Pilih") : r.State == ModState.Off ? "Nyalakan" : "Matikan";
            // The line about folders past the limit is not a mod to switch.
            Switches[row].Owner.SetActive(r.Folder != Mods.Folder);

        }
    }

    /// <summary>Builds the panel, hidden, on the menu's canvas.</summary>
    public static ModsPanel Build(SceneObject canvas, SceneObject garagePanel, Vector4 panelColour, Vector4 buttonColour, Vector4 gold)
    {
        UiRect panel = UiBuilder.Element(canvas, "CanvasMods", UiBuilder.Center, UiBuilder.Center, new Vector2(0f, 20f), new Vector2(1640f, 800f));
        UiBuilder.Image(panel, panelColour);
        ModsPanel p = panel.Owner.AddComponent<ModsPanel>();
        p.GaragePanel = garagePanel;
        var top = new Vector2(0.5f, 1f);
        UiBuilder.Text(UiBuilder.Element(panel.Owner, "Judul", top, top, new Vector2(0f, -14f), new Vector2(1500f, 74f)), "Mod", 54f, TextAlign.Center, gold);
        p.Header = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Ringkasan", top, top, new Vector2(0f, -88f), new Vector2(1540f, 44f)), "", 26f, TextAlign.Center);
        for (int row = 0; row < RowsPerPage; row++)
        {
            UiRect r = UiBuilder.Element(panel.Owner, "Baris" + row, top, top, new Vector2(0f, -136f - row * 92f), new Vector2(1560f, 84f));
            UiBuilder.Image(r, UiBuilder.Rgba(30, 40, 58, 230));
            var left = new Vector2(0f, 1f);
            p.Titles[row] = UiBuilder.Text(UiBuilder.Element(r.Owner, "Nama", left, left, new Vector2(16f, -2f), new Vector2(1290f, 40f)), "", 30f, TextAlign.Left);
            p.States[row] = UiBuilder.Text(UiBuilder.Element(r.Owner, "Keadaan", left, left, new Vector2(16f, -40f), new Vector2(1290f, 44f)), "", 19f, TextAlign.Left);
            int at = row;
            var right = new Vector2(1f, 0.5f);
            UiButton s = UiBuilder.Button(UiBuilder.Element(r.Owner, "Saklar" + row, right, right, new Vector2(-14f, 0f), new Vector2(220f, 64f)), "Matikan", buttonColour, () => p.Switch(at), 30f);
            s.HelpText = "Nyalakan atau matikan mod ini";
            p.Switches[row] = s;
            p.SwitchCaptions[row] = s.Owner.GetChild(0).GetComponent<UiText>()!;
        }
        var bottom = new Vector2(0.5f, 0f);
        UiBuilder.Button(UiBuilder.Element(panel.Owner, "ModSebelumnya", bottom, bottom, new Vector2(-400f, 24f), new Vector2(120f, 80f)), "‹", buttonColour, p.Sebelumnya, 60f);
        p.PageText = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Halaman", bottom, bottom, new Vector2(-250f, 24f), new Vector2(140f, 80f)), "1/1", 36f);
        UiBuilder.Button(UiBuilder.Element(panel.Owner, "ModBerikutnya", bottom, bottom, new Vector2(-100f, 24f), new Vector2(120f, 80f)), "›", buttonColour, p.Berikutnya, 60f);
        UiButton back = UiBuilder.Button(UiBuilder.Element(panel.Owner, "KembaliDariMod", bottom, bottom, new Vector2(220f, 24f), new Vector2(320f, 80f)), "Kembali", UiBuilder.Rgba(28, 140, 84), p.Tutup, 40f);
        back.Shortcut = Key.Escape;
        back.HelpText = "Kembali ke garasi";
        panel.Owner.SetActive(false);
        return p;
    }
}
