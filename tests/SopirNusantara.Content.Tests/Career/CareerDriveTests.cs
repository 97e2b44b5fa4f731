using System.Globalization;
using System.Numerics;
using SopirNusantara.Content.Career;
using SopirNusantara.Content.Tests.Gameplay;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Career;
using SopirNusantara.Game.World;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Career;

/// <summary>Career drives headless on the test loop: a line taken, the bus halted at each stop, the trip booked.</summary>
public sealed class CareerDriveTests : CareerFolder
{
    // Three stops up the loop's first straight from the start line; due 0, 1 and 2 minutes after 07:00.
    private static readonly CareerRoute LoopLine = new()
    {
        Number = "90", Name = "Lintasan Uji", MinimumClass = 1, DepartureMinute = 7 * 60,
        Stops = [new RouteStop("Awal", -2.2f, 12f, 0), new RouteStop("Tengah", -2.2f, 70f, 1), new RouteStop("Ujung", -2.2f, 125f, 2)],
    };

    private PlayWorld Open()
    {
        var w = new PlayWorld();
        CareerBook book = w.Engine.GetShared<CareerBook>();
        book.Folder = Dir;
        return w;
    }

    private static void HaltAt(PlayWorld w, RouteStop s)
    {
        TripRun run = w.Engine.FindFirst<CareerTrip>()!.Run!;
        int next = run.NextStop;
        w.Engine.ScriptVerbs["place"]([s.X.ToString(CultureInfo.InvariantCulture), "0.6", s.Z.ToString(CultureInfo.InvariantCulture), "0"]);
        w.Key(Key.Space, true); // on the handbrake, as a driver halts at a stop
        Assert.True(w.Host.RunUntil(() => run.NextStop > next, 10f), $"not counted as halted at {s.Name}: bus at {w.Bus.Position}");
        w.Key(Key.Space, false);
    }

    [Fact]
    public void ALineTakenIsDrivenStopToStopAndPaysIntoTheSavedCareer()
    {
        PlayWorld w = Open();
        CareerBook book = w.Engine.GetShared<CareerBook>();
        long before = book.State.Money;
        book.Job = LoopLine;
        w.GoFromMenu(0, "KeSatu");
        CareerTrip trip = w.Engine.FindFirst<CareerTrip>()!;
        Assert.Null(book.Job); // taken off the board for this drive only
        // The line ends at its last stop: the free drive's finish is out of play, on the road and on the maps.
        Assert.False(w.Game.FinishSatu!.ActiveSelf);
        Assert.DoesNotContain(w.Engine.FindAll<MapMarkers>(includeInactive: true), m => m.Symbols.Any(s => s.Kind == MapSymbolKind.Destination));
        Assert.Equal("TujuanKarier", w.Engine.FindFirst<RouteGuide>()!.Destination!.Name);

        HaltAt(w, LoopLine.Stops[0]);
        Assert.Equal(1, trip.Run!.NextStop);
        int boarded = trip.Run.Load.Aboard;
        Assert.True(boarded > 0, "nobody boarded at the first stop");
        Assert.Contains("Halte berikutnya: Tengah\nTiba 07:01", trip.Line!.Text, StringComparison.Ordinal);

        HaltAt(w, LoopLine.Stops[1]);
        HaltAt(w, LoopLine.Stops[2]);
        // Everyone left aboard gets off at the end of the line: the door opens and they walk out, away from the
        // bus on its door side, and are gone a while later.
        Assert.True(w.Game.DoorIsOpen, "the door did not open for them");
        Assert.False(trip.Report!.Owner.ActiveSelf, "the report hides them getting off");
        List<AlightingWalk> walking = w.Engine.FindAll<AlightingWalk>();
        Assert.NotEmpty(walking);
        Assert.Equal(trip.Run.Load.Carried, trip.SeenAlighting); // everyone who paid was seen getting off
        w.Host.RunSeconds(4f);
        Vector3 left = -w.Bus.Right;
        Assert.All(walking, a => Assert.True(a.IsRemoved || Vector3.Dot(a.Owner.Position - w.Bus.Position, left) > 1.5f, $"{a.Owner.Name} is not out on the door side"));
        w.Host.RunSeconds(12f);
        Assert.Empty(w.Engine.FindAll<AlightingWalk>());
        Assert.False(w.Game.DoorIsOpen, "the door stayed open");
        Assert.True(trip.Run.Finished, $"stop {trip.Run.NextStop}: bus at {w.Bus.Position}, {w.Bus.GetComponent<RigidBody>()!.Velocity.Length()} m/s");
        Assert.Equal(0, trip.Run.Load.Aboard); // everyone got off by the end of the line
        Assert.True(trip.Run.LateAt(2) <= -1, "the last stop was reached well before its time");

        TripRecord t = trip.Booked!;
        Assert.True(t.Income > LoopLine.DriverPay, "no fares were taken");
        // Nothing bought, nothing broken, only the timetable's points off for the early end: the trip cost
        // nothing, and its report says so.
        Deduction early = Assert.Single(trip.Run.Deductions);
        Assert.Equal(("Tidak tepat waktu: " + Punctuality.Describe(trip.Run.LateAt(2)), "Ujung"), (early.What, early.Where));
        Assert.Equal(0, t.Costs);
        Assert.True(trip.Report!.Owner.ActiveSelf, "the report is not shown once they have gone");
        Assert.Equal(CareerReport.Line(early), trip.Report.Deductions[0].Text);
        Assert.Equal(CareerBook.Rupiah(t.Net), trip.Report.MoneyValues[^1].Text);
        Assert.Equal(before + t.Net, book.State.Money);
        Assert.Contains("selesai", trip.Line.Text, StringComparison.Ordinal);

        // What was booked is on disk: a new run of the game opens the same career.
        CareerState again = new CareerSave(Dir).Load(CareerBuses.NewCareer, out CareerLoadStatus status, out _);
        Assert.Equal(CareerLoadStatus.Loaded, status);
        Assert.Equal(book.State.Money, again.Money);
        Assert.Equal("90", again.Trips[^1].RouteNumber);
    }

    [Fact]
    public void AmbilOnTheBoardStartsTheDriveOnThatLine()
    {
        PlayWorld w = Open();
        w.Click("TombolKarier");
        w.Click("Ambil0");
        Assert.True(w.Host.RunUntil(() => w.Engine.ActiveScene.Name == SceneNames.GamePlay, 15f), "the drive never loaded");
        w.Host.RunFrames(2);
        Assert.Equal(RouteFile.LoadDefault()[0].Number, w.Engine.FindFirst<CareerTrip>()!.Route!.Number);
    }

    [Fact]
    public void AFreeDriveHasNoCareerTrip()
    {
        PlayWorld w = Open();
        w.GoFromMenu(0, "KeSatu");
        Assert.Null(w.Engine.FindFirst<CareerTrip>());
        Assert.True(w.Game.FinishSatu!.ActiveSelf);
        // No diesel is burnt on a free drive: the cab's gauge stands at full all the way.
        w.Key(Key.W, true);
        w.Host.RunSeconds(5f);
        Assert.Equal(Content.Buses.CabGauges.FuelNeedleAngle(1f), CareerDrivingTests.CabFuelNeedle(w), 0.01f);
        Assert.False(Directory.Exists(Dir)); // and writes no career
    }

    [Fact]
    public void TheWornBusInUseIsServicedFromItsRowOnTheBoard()
    {
        PlayWorld w = Open();
        CareerBook book = w.Engine.GetShared<CareerBook>();
        book.ActiveBus.Wear = 0.3f;
        long money = book.State.Money;
        w.Click("TombolKarier");
        CareerBoard board = w.Engine.FindFirst<CareerBoard>()!;
        Assert.Equal("Servis", board.BusCaptions[0].Text);
        w.Click("Armada0");
        Assert.Equal(money - Charges.Service(0.3f), book.State.Money);
        Assert.Equal(0f, book.ActiveBus.Wear);
        Assert.Equal("Dipakai", board.BusCaptions[0].Text);
        Assert.Equal(0f, new CareerSave(Dir).Load(CareerBuses.NewCareer, out _, out _).Fleet[0].Wear);
    }
    // The loop's two depots, 250 m apart along its far straight.
    private static readonly CareerRoute LoopGoods = new()
    {
        Number = "B9", Name = "Peti – Karung", MinimumClass = 1, DepartureMinute = 9 * 60, Cargo = "Semen", Loads = 4,
        Stops = [new RouteStop("Gudang Peti", 247.4f, 450f, 0), new RouteStop("Gudang Karung", 247.4f, 200f, 3)],
    };

    [Fact]
    public void AGoodsLineIsLoadedAtOneDepotAndPaidAtTheNextByItsLoadsAndDistance()
    {
        PlayWorld w = Open();
        CareerBook book = w.Engine.GetShared<CareerBook>();
        long before = book.State.Money;
        book.Job = LoopGoods;
        w.GoFromMenu(0, "KeSatu");
        CareerTrip trip = w.Engine.FindFirst<CareerTrip>()!;
        w.Host.RunFrames(2);
        Assert.Contains("Angkutan B9 · Muat di: Gudang Peti", trip.Line!.Text, StringComparison.Ordinal);
        Assert.Contains("belum dimuat", trip.Line.Text, StringComparison.Ordinal);

        HaltAt(w, LoopGoods.Stops[0]);
        Assert.Equal((4, 0), (trip.Run!.LoadsAboard, trip.Run.Load.Aboard)); // the cargo aboard, nobody else
        Assert.Contains("Antar ke: Gudang Karung", trip.Line.Text, StringComparison.Ordinal);
        Assert.Contains("4 muatan Semen", trip.Line.Text, StringComparison.Ordinal);

        HaltAt(w, LoopGoods.Stops[1]);
        Assert.True(trip.Run.Finished);
        TripRecord t = trip.Booked!;
        Assert.Equal((0, Fares.Goods(4, 0.25f)), (t.Passengers, t.Income));
        Assert.Equal(before + t.Net, book.State.Money);
        Assert.Contains("4 muatan Semen diantar", trip.Line.Text, StringComparison.Ordinal);
        w.Host.RunSeconds(CareerTrip.ReportDelay + 1f);
        Assert.True(trip.Report!.Owner.ActiveSelf);
        Assert.Equal(CareerBook.Rupiah(t.Income), trip.Report.MoneyValues[2].Text); // on the goods row
        Assert.Equal(CareerBook.Rupiah(0), trip.Report.MoneyValues[1].Text); // and no driver's pay
    }

    [Fact]
    public void TheBoardsSecondPageListsTheGoodsLinesAndTakesOne()
    {
        PlayWorld w = Open();
        w.Click("TombolKarier");
        CareerBoard board = w.Engine.FindFirst<CareerBoard>()!;
        IReadOnlyList<CareerRoute> routes = RouteFile.LoadDefault();
        int firstGoods = routes.ToList().FindIndex(r => r.IsGoods);
        Assert.True(firstGoods >= CareerBoard.JobRows, "the goods lines are not after the first page of passenger lines");
        Assert.Equal("1/2", board.JobPage!.Text);
        w.Click("PekerjaanLain");
        Assert.Equal("2/2", board.JobPage.Text);
        CareerRoute goods = routes[firstGoods];
        int row = firstGoods - CareerBoard.JobRows;
        Assert.Equal($"{goods.Number}  Barang: {goods.Cargo} · {goods.Name}", board.JobTitles[row].Text);
        Assert.Contains("bayar " + CareerBook.Rupiah(goods.GoodsPay), board.JobLines[row].Text, StringComparison.Ordinal);
        // Past the last page the board stays on it; rows beyond the list are hidden.
        w.Click("PekerjaanLain");
        Assert.Equal("2/2", board.JobPage.Text);
        Assert.False(board.JobTitles[CareerBoard.JobRows - 1].Owner.Parent!.ActiveSelf);
        w.Click("Ambil" + row.ToString(CultureInfo.InvariantCulture));
        Assert.True(w.Host.RunUntil(() => w.Engine.ActiveScene.Name == SceneNames.GamePlay, 15f), "the drive never loaded");
        w.Host.RunFrames(2);
        Assert.Equal(goods.Number, w.Engine.FindFirst<CareerTrip>()!.Route!.Number);
    }
}
