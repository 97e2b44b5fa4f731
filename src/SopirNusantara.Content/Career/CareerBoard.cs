/*
 * Runs the garage's career screen as a view over the engine's shared CareerBook, which holds the
 * money, fleet, trips and chosen job. Build lays out the rows once and leaves the panel hidden;
 * Buka and Tutup swap it with the garage panel. Button presses go to Ambil, Armada or the page
 * turners, which change the book or a page number, leave a message in _said where there is
 * something to tell, and then call Refresh. Refresh alone fills the rows from the book, so any new
 * action must end with it. Ambil also hands over to the menu's MenuManager to start the drive.
 */
using System.Globalization;
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Career;

namespace SopirNusantara.Content.Career;

/// <summary>
/// The garage's career panel: the job board (passenger and goods lines with their times, distance, pay and bus
/// class, a page of them at a time), the fleet with
/// the buses on sale, the money and the last trips. Refers to the garage panel it stands in for and to the menu
/// controller that starts the drive; owns its rows.
/// </summary>
public sealed class CareerBoard : Component
{
    /// <summary>
    /// Each count is at once the page or list length, the size of the row arrays and the number of
    /// rows Build lays out. The heights are fixed there: a seventh job row would start at -172 - 6
    /// × 86 = -688 and run into the history heading at -694.
    /// </summary>
    public const int JobRows = 6, FleetRows = 6, HistoryRows = 4;

    /// <summary>Said on the board of a world that comes without career lines.</summary>
    public const string NoLines = "Dunia ini belum punya trayek: papan pekerjaan kosong.";

    public SceneObject? GaragePanel;

    /// <summary>The menu's title block, out of the way while the board is open (the board needs the height).</summary>
    public SceneObject[] Header = [];
    /// <summary>
    /// The object whose MenuManager Ambil looks up; without one a job is still noted in the book,
    /// but no drive is started from here.
    /// </summary>
    public SceneObject? Menu;
    public UiText? Summary;
    public UiText? NoticeText;
    /// <summary>
    /// The row arrays run in parallel: one index is one row on the screen. Build fills every slot,
    /// and Refresh uses them without a null check, unlike the single texts around them.
    /// </summary>
    public readonly UiText[] JobTitles = new UiText[JobRows];
    public readonly UiText[] JobLines = new UiText[JobRows];
    public readonly UiButton[] JobButtons = new UiButton[JobRows];
    public readonly UiText[] BusTitles = new UiText[FleetRows];
    public readonly UiText[] BusLines = new UiText[FleetRows];
    public readonly UiButton[] BusButtons = new UiButton[FleetRows];
    public readonly UiText[] BusCaptions = new UiText[FleetRows];
    public readonly UiText[] History = new UiText[HistoryRows];

    /// <summary>
    /// The outcome of the last press, shown in preference to the book's own notice. It stays
    /// through page turns until another action replaces it or Buka clears it.
    /// </summary>
    private string _said = "";
    /// <summary>
    /// Counted from 0, though shown from 1. Page 0 of the history holds the newest trips. Both keep
    /// their place when the panel is closed and opened again.
    /// </summary>
    private int _historyPage, _jobPage;
    public UiText? HistoryPage;
    public UiText? JobPage;

    /// <summary>The next page of the job board, and the one before.</summary>
    public void PekerjaanLain() => TurnJobs(1);

    public void PekerjaanSebelum() => TurnJobs(-1);

    private void TurnJobs(int by)
    {
        // Division rounded up: 13 lines give (13 + 5) / 6 = 3 pages. An empty board still counts
        // as one page, which keeps the upper limit of the clamp below from falling to -1, where
        // Math.Clamp would throw.
        int pages = Math.Max(1, (Lines(Book).Count + JobRows - 1) / JobRows);
        _jobPage = Math.Clamp(_jobPage + by, 0, pages - 1);
        Refresh();
    }

    /// <summary>Older trips, a page of the history at a time.</summary>
    public void RiwayatLama() => TurnHistory(1);

    public void RiwayatBaru() => TurnHistory(-1);

    /// <summary>
    /// A positive step goes back in time, because Refresh counts trips from the end of the list. At
    /// either end the clamp holds the page, so a further press changes nothing.
    /// </summary>
    private void TurnHistory(int by)
    {
        int pages = Math.Max(1, (Book.State.Trips.Count + HistoryRows - 1) / HistoryRows);
        _historyPage = Math.Clamp(_historyPage + by, 0, pages - 1);
        Refresh();
    }

    /// <summary>
    /// Asked of the engine at each use instead of being kept, so the panel works on the same book
    /// as the rest of the game. The log is set only when the book has none yet.
    /// </summary>
    private CareerBook Book
    {
        get
        {
            CareerBook b = Engine.GetShared<CareerBook>();
            b.Log ??= Engine.Log;
            return b;
        }
    }

    /// <summary>Shows the panel in place of the garage.</summary>
    public void Buka()
    {
        GaragePanel?.SetActive(false);
        foreach (SceneObject h in Header) h.SetActive(false);
        Owner.SetActive(true);
        // Drops the message of the last visit, so that the book's notice or the empty-board text
        // can show through.
        _said = "";
        Refresh();
    }

    /// <summary>
    /// Undoes Buka in reverse. Only visibility changes: a job already taken and the page numbers
    /// stay.
    /// </summary>
    public void Tutup()
    {
        Owner.SetActive(false);
        foreach (SceneObject h in Header) h.SetActive(true);
        GaragePanel?.SetActive(true);
    }

    /// <summary>Takes the line in a row of the board's page: the drive starts at its first stop.</summary>
    public void Ambil(int row)
    {
        CareerBook book = Book;
        int index = _jobPage * JobRows + row;
        IReadOnlyList<CareerRoute> lines = Lines(book);
        if (index >= lines.Count) return;
        CareerRoute r = lines[index];
        // A refusal leaves before book.Job is touched, so an earlier job stands, and the player
        // reads which class is needed.
        if (!book.CanRun(r))
        {
            _said = $"Trayek {r.Number} butuh bus kelas {r.MinimumClass.ToString(CultureInfo.InvariantCulture)} atau lebih besar.";
            Refresh();
            return;
        }
        // The job must be in the book before TombolPlay is pressed below, as that call starts the
        // drive.
        book.Job = r;
        _said = r.IsGoods
            ? $"Angkutan {r.Number} diambil: {r.Loads.ToString(CultureInfo.InvariantCulture)} muatan {r.Cargo}, dimuat {Punctuality.Clock(r.DepartureMinute)} di {r.Stops[0].Name}."
            : $"Trayek {r.Number} diambil: berangkat {Punctuality.Clock(r.DepartureMinute)} dari {r.Stops[0].Name}.";
        Refresh();
        // The career's bus drives; the garage's own choice is what the drive reads.
        if (Menu?.GetComponent<Game.Menu.MenuManager>() is { } m && BusIndex(book.ActiveBus.BusId) is int bus and >= 0)
        {
            // ID is a position in BusCatalogue.All, not in the fleet, hence the lookup by BusId.
            // It has to be set before TombolPlay.
            m.ID = bus;
            m.TombolPlay();
        }
    }

    /// <summary>Buys the bus in a row, puts it into use when it is already owned, or services it when it is the one in use and worn.</summary>
    public void Armada(int row)
    {
        CareerBook book = Book;
        // The fleet list has no pages, so a row is directly the number of the offer.
        if (row >= CareerBuses.Count) return;
        BusOffer offer = CareerBuses.Offer(row);
        CareerState s = book.State;
        int owned = s.Fleet.FindIndex(b => b.BusId == offer.BusId);
        // Service has to be tested before plain ownership, or the next branch would catch the worn
        // bus and merely put it into use again. A worn bus that is not the active one is first put
        // into use; a second press then services it.
        if (owned >= 0 && owned == s.ActiveBus && Charges.NeedsService(s.Fleet[owned].Wear))
        {
            // On failure TryService, like TryBuy below, hands back the reason as text, which goes
            // to the player unchanged.
            _said = s.TryService(s.Fleet[owned], out long cost, out string problem)
                ? CareerBuses.Name(offer.BusId) + " diservis seharga " + CareerBook.Rupiah(cost) + "."
                : problem;
        }
        else if (owned >= 0)
        {
            s.ActiveBus = owned;
            _said = CareerBuses.Name(offer.BusId) + " dipakai.";
        }
        else if (s.TryBuy(offer, CareerBuses.Tank(offer.BusId), out string problem))
        {
            // Counts on TryBuy adding the new bus at the end of Fleet: with two buses owned
            // before, Count is now 3 and the new one has index 2.
            s.ActiveBus = s.Fleet.Count - 1;
            _said = CareerBuses.Name(offer.BusId) + " dibeli seharga " + CareerBook.Rupiah(offer.Price) + ".";
        }
        else
        {
            _said = problem;
        }
        // Reached from all four branches, refusals included.
        book.Save();
        Refresh();
    }

    /// <summary>
    /// Gives -1 for an id that is not in the catalogue; Ambil tests for that and then starts no
    /// drive.
    /// </summary>
    private static int BusIndex(string busId)
    {
        for (int i = 0; i < Buses.BusCatalogue.All.Count; i++) if (Buses.BusCatalogue.All[i].Id == busId) return i;
        return -1;
    }

    /// <summary>
    /// Rewrites the whole panel from the book, so it may be called at any time after Build and as
    /// often as needed.
    /// </summary>
    public void Refresh()
    {
        CareerBook book = Book;
        CareerState s = book.State;
        if (Summary != null)
            Summary.Text = $"Uang {CareerBook.Rupiah(s.Money)}   ·   Hari {s.Day.ToString(CultureInfo.InvariantCulture)}   ·   Bus dipakai: {CareerBuses.Name(book.ActiveBus.BusId)}";
        // May be empty when a world mod is played and the book has no routes of its own; every job
        // row is then hidden and the page reads 1/1.
        IReadOnlyList<CareerRoute> lines = Lines(book);
        int jobPages = Math.Max(1, (lines.Count + JobRows - 1) / JobRows);
        // The list can be shorter than when the page was last turned, so the page is pulled back
        // to the last one that exists.
        _jobPage = Math.Min(_jobPage, jobPages - 1);
        for (int row = 0; row < JobRows; row++)
        {
            int index = _jobPage * JobRows + row;
            bool shown = index < lines.Count;
            // The title's parent is the row's plate, so this hides the title, details and button
            // together. It relies on Build placing the title directly under the plate.
            JobTitles[row].Owner.Parent!.SetActive(shown);
            if (!shown) continue;
            CareerRoute r = lines[index];
            JobTitles[row].Text = r.IsGoods ? $"{r.Number}  Barang: {r.Cargo} · {r.Name}" : $"{r.Number}  {r.Name}";
            JobLines[row].Text = Details(r);
            // A line that cannot be run is greyed but keeps its button; pressing it makes Ambil
            // explain why.
            JobLines[row].Color = book.CanRun(r) ? Vector4.One : UiBuilder.Rgba(170, 170, 180);
        }
        if (JobPage != null) JobPage.Text = (_jobPage + 1).ToString(CultureInfo.InvariantCulture) + "/" + jobPages.ToString(CultureInfo.InvariantCulture);
        for (int row = 0; row < FleetRows; row++)
        {
            bool shown = row < CareerBuses.Count;
            BusTitles[row].Owner.Parent!.SetActive(shown);
            if (!shown) continue;
            BusOffer o = CareerBuses.Offer(row);
            OwnedBus? mine = s.Fleet.Find(b => b.BusId == o.BusId);
            // Compares objects, not ids: the book's ActiveBus must be the very object held in
            // Fleet for the row to show as in use.
            bool active = mine != null && ReferenceEquals(mine, book.ActiveBus);
            BusTitles[row].Text = $"{CareerBuses.Name(o.BusId)} · kelas {o.Class.ToString(CultureInfo.InvariantCulture)} · {o.Seats.ToString(CultureInfo.InvariantCulture)} duduk, {o.Standing.ToString(CultureInfo.InvariantCulture)} berdiri";
            // Wear is kept as a share and shown as a percentage, 0.37 as 37%. The service price
            // appears under the same condition that makes Armada charge for it, so the two must
            // change together.
            BusLines[row].Text = mine == null
                ? "Harga " + CareerBook.Rupiah(o.Price)
                : $"{mine.OdometerKm.ToString("0", CultureInfo.InvariantCulture)} km · solar {mine.FuelLitres.ToString("0", CultureInfo.InvariantCulture)} L · aus {(mine.Wear * 100f).ToString("0", CultureInfo.InvariantCulture)}%" + (active && Charges.NeedsService(mine.Wear) ? " · servis " + CareerBook.Rupiah(Charges.Service(mine.Wear)) : "");
            BusLines[row].Color = mine == null ? UiBuilder.Rgba(250, 200, 60) : Vector4.One;
            // The bus in use, worn, is serviced from its own row.
            BusCaptions[row].Text = mine == null ? "Beli" : !active ? "Pakai" : Charges.NeedsService(mine.Wear) ? "Servis" : "Dipakai";
        }
        for (int row = 0; row < HistoryRows; row++)
        {
            // Counts back from the newest trip. With 10 trips, the second page starts at 10 - 1 -
            // 4 = 5; the third shows trips 1 and 0, and its last two rows go negative and are
            // blanked.
            int i = s.Trips.Count - 1 - _historyPage * HistoryRows - row;
            if (i < 0)
            {
                // On a page within range, the first row lacks a trip only when there are none at
                // all, so the message cannot appear below real trips.
                History[row].Text = row == 0 ? "Belum ada perjalanan." : "";
                continue;
            }
            TripRecord t = s.Trips[i];
            History[row].Text = $"Hari {t.Day.ToString(CultureInfo.InvariantCulture)} · Trayek {t.RouteNumber} {t.RouteName} · {t.Passengers.ToString(CultureInfo.InvariantCulture)} penumpang · bersih {CareerBook.Rupiah(t.Net)} · nilai {t.Score.ToString(CultureInfo.InvariantCulture)}";
        }
        if (HistoryPage != null)
        {
            int pages = Math.Max(1, (s.Trips.Count + HistoryRows - 1) / HistoryRows);
            HistoryPage.Text = (_historyPage + 1).ToString(CultureInfo.InvariantCulture) + "/" + pages.ToString(CultureInfo.InvariantCulture);
        }
        // One line serves three sources, in this order: the last press, the book's notice, then
        // the hint that the world has no lines.
        if (NoticeText != null) NoticeText.Text = _said.Length > 0 ? _said : book.Notice.Length > 0 ? book.Notice : lines.Count == 0 ? NoLines : "";
    }

    // The shipped lines run between the shipped world's stops: a world mod played instead has none of them.
    private IReadOnlyList<CareerRoute> Lines(CareerBook book) =>
        !book.HasOwnRoutes && Engine.GetSystem<Mods.ModSystem>().PlaysWorldMod ? [] : book.Routes;

    /// <summary>A row's second line: when, how far, what it pays and the bus class it needs.</summary>
    public static string Details(CareerRoute r)
    {
        // Formatted with the invariant culture first, so there is exactly one point to turn into
        // the Indonesian decimal comma on any machine: 12.5 becomes "12,5 km".
        string km = r.LengthKm.ToString("0.0", CultureInfo.InvariantCulture).Replace('.', ',') + " km";
        string cls = "kelas " + r.MinimumClass.ToString(CultureInfo.InvariantCulture);
        // For goods the arrival is the due minute of the last stop, index 3 of four; passenger
        // lines show the number of stops instead, and fares come on top of the pay.
        return r.IsGoods
            ? $"Dimuat {Punctuality.Clock(r.DepartureMinute)} · {r.Loads.ToString(CultureInfo.InvariantCulture)} muatan · {km} · tiba {Punctuality.Clock(r.DueMinute(r.Stops.Count - 1))} · bayar {CareerBook.Rupiah(r.GoodsPay)} · {cls}"
            : $"Berangkat {Punctuality.Clock(r.DepartureMinute)} · {r.Stops.Count.ToString(CultureInfo.InvariantCulture)} halte · {km} · upah {CareerBook.Rupiah(r.DriverPay)} + ongkos · {cls}";
    }

    /// <summary>Builds the panel, hidden, on the menu's canvas.</summary>
    public static CareerBoard Build(SceneObject canvas, SceneObject garagePanel, SceneObject menu, Vector4 panelColour, Vector4 buttonColour, Vector4 gold)
    {
        UiRect panel = UiBuilder.Element(canvas, "CanvasKarier", UiBuilder.Center, UiBuilder.Center, new Vector2(0f, 70f), new Vector2(1800f, 900f));
        UiBuilder.Image(panel, panelColour);
        CareerBoard p = panel.Owner.AddComponent<CareerBoard>();
        p.GaragePanel = garagePanel;
        p.Menu = menu;
        var header = new List<SceneObject>();
        // Looked up before the panel gets its own child named "Judul", so the menu's title cannot
        // be confused with it. A name the canvas lacks is skipped.
        foreach (string name in (string[])["Kepala", "Judul", "Versi"]) if (canvas.Find(name) is { } h) header.Add(h);
        p.Header = [.. header];
        var top = new Vector2(0.5f, 1f);
        var left = new Vector2(0f, 1f);
        var rowFace = UiBuilder.Rgba(30, 40, 58, 230);
        UiBuilder.Text(UiBuilder.Element(panel.Owner, "Judul", top, top, new Vector2(0f, -10f), new Vector2(1600f, 70f)), "Karier", 54f, TextAlign.Center, gold);
        p.Summary = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Ringkasan", top, top, new Vector2(0f, -78f), new Vector2(1700f, 44f)), "", 30f, TextAlign.Center);

        UiBuilder.Text(UiBuilder.Element(panel.Owner, "JudulPekerjaan", left, left, new Vector2(30f, -126f), new Vector2(900f, 44f)), "Papan Pekerjaan", 34f, TextAlign.Left, gold);
        UiBuilder.Button(UiBuilder.Element(panel.Owner, "PekerjaanSebelum", left, left, new Vector2(780f, -124f), new Vector2(70f, 44f)), "‹", buttonColour, p.PekerjaanSebelum, 34f).HelpText = "Halaman pekerjaan sebelumnya";
        p.JobPage = UiBuilder.Text(UiBuilder.Element(panel.Owner, "HalamanPekerjaan", left, left, new Vector2(855f, -124f), new Vector2(90f, 44f)), "1/1", 26f);
        UiBuilder.Button(UiBuilder.Element(panel.Owner, "PekerjaanLain", left, left, new Vector2(950f, -124f), new Vector2(70f, 44f)), "›", buttonColour, p.PekerjaanLain, 34f).HelpText = "Halaman pekerjaan berikutnya: trayek lain dan angkutan barang";
        for (int row = 0; row < JobRows; row++)
        {
            // Rows 80 high at steps of 86 leave a gap of 6; the sixth runs from -602 to -682.
            UiRect r = UiBuilder.Element(panel.Owner, "Trayek" + row, left, left, new Vector2(30f, -172f - row * 86f), new Vector2(1000f, 80f));
            UiBuilder.Image(r, rowFace);
            p.JobTitles[row] = UiBuilder.Text(UiBuilder.Element(r.Owner, "Nama", left, left, new Vector2(14f, -4f), new Vector2(800f, 38f)), "", 28f, TextAlign.Left);
            p.JobLines[row] = UiBuilder.Text(UiBuilder.Element(r.Owner, "Rincian", left, left, new Vector2(14f, -42f), new Vector2(820f, 34f)), "", 20f, TextAlign.Left);
            // A for loop has one variable shared by all its lambdas; without this copy every
            // button would call Ambil with 6, the value after the loop.
            int at = row;
            var right = new Vector2(1f, 0.5f);
            UiButton b = UiBuilder.Button(UiBuilder.Element(r.Owner, "Ambil" + row, right, right, new Vector2(-10f, 0f), new Vector2(150f, 62f)), "Ambil", UiBuilder.Rgba(28, 140, 84), () => p.Ambil(at), 30f);
            b.HelpText = "Ambil trayek ini dan berangkat";
            p.JobButtons[row] = b;
        }

        UiBuilder.Text(UiBuilder.Element(panel.Owner, "JudulArmada", left, left, new Vector2(1060f, -126f), new Vector2(700f, 44f)), "Armada", 34f, TextAlign.Left, gold);
        for (int row = 0; row < FleetRows; row++)
        {
            UiRect r = UiBuilder.Element(panel.Owner, "Bus" + row, left, left, new Vector2(1060f, -172f - row * 86f), new Vector2(710f, 80f));
            UiBuilder.Image(r, rowFace);
            p.BusTitles[row] = UiBuilder.Text(UiBuilder.Element(r.Owner, "Nama", left, left, new Vector2(14f, -4f), new Vector2(540f, 38f)), "", 22f, TextAlign.Left);
            p.BusLines[row] = UiBuilder.Text(UiBuilder.Element(r.Owner, "Keadaan", left, left, new Vector2(14f, -42f), new Vector2(540f, 34f)), "", 22f, TextAlign.Left);
            // Copied for the same reason as in the job rows, so that each button keeps its own
            // offer.
            int at = row;
            var right = new Vector2(1f, 0.5f);
            UiButton b = UiBuilder.Button(UiBuilder.Element(r.Owner, "Armada" + row, right, right, new Vector2(-10f, 0f), new Vector2(140f, 62f)), "Beli", buttonColour, () => p.Armada(at), 28f);
            b.HelpText = "Beli bus ini, pakai bila sudah dimiliki, atau servis bila sudah aus";
            p.BusButtons[row] = b;
            // Takes the button's first child to be its caption, which Refresh rewrites as the bus
            // is bought, used or worn. The job buttons need no such handle, as their caption stays
            // the same.
            p.BusCaptions[row] = b.Owner.GetChild(0).GetComponent<UiText>()!;
        }

        UiBuilder.Text(UiBuilder.Element(panel.Owner, "JudulRiwayat", left, left, new Vector2(30f, -694f), new Vector2(900f, 40f)), "Riwayat Perjalanan", 30f, TextAlign.Left, gold);
        UiBuilder.Button(UiBuilder.Element(panel.Owner, "RiwayatBaru", left, left, new Vector2(420f, -690f), new Vector2(70f, 44f)), "‹", buttonColour, p.RiwayatBaru, 34f).HelpText = "Perjalanan yang lebih baru";
        p.HistoryPage = UiBuilder.Text(UiBuilder.Element(panel.Owner, "HalamanRiwayat", left, left, new Vector2(495f, -690f), new Vector2(90f, 44f)), "1/1", 26f);
        UiBuilder.Button(UiBuilder.Element(panel.Owner, "RiwayatLama", left, left, new Vector2(590f, -690f), new Vector2(70f, 44f)), "›", buttonColour, p.RiwayatLama, 34f).HelpText = "Perjalanan yang lebih lama";
        for (int row = 0; row < HistoryRows; row++)
            p.History[row] = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Riwayat" + row, left, left, new Vector2(30f, -734f - row * 32f), new Vector2(1300f, 30f)), "", 22f, TextAlign.Left);

        p.NoticeText = UiBuilder.Text(UiBuilder.Element(panel.Owner, "Catatan", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(30f, 24f), new Vector2(1380f, 50f)), "", 24f, TextAlign.Left, UiBuilder.Rgba(120, 230, 255));
        UiButton back = UiBuilder.Button(UiBuilder.Element(panel.Owner, "KembaliDariKarier", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 20f), new Vector2(300f, 80f)), "Kembali", UiBuilder.Rgba(28, 140, 84), p.Tutup, 40f);
        back.Shortcut = Key.Escape;
        back.HelpText = "Kembali ke garasi";
        // Rows are still blank here; Buka fills them through Refresh when it first shows the
        // panel.
        panel.Owner.SetActive(false);
        return p;
    }
}
