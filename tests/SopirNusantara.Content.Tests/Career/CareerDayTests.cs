using System.Numerics;
using SopirNusantara.Content.Career;
using SopirNusantara.Content.Tests.Gameplay;
using SopirNusantara.Content.TestWorld;
using SopirNusantara.Game.Career;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;

namespace SopirNusantara.Content.Tests.Career;

/// <summary>
/// A career day on the test loop through the real game: three lines taken one after another on the job board, each
/// driven by the loop's autopilot that slows into every stop and halts there on the handbrake, the diesel filled
/// once at a depot on the way, each trip booked, reported and paid, and back to the garage for the next.
/// </summary>
public sealed class CareerDayTests : CareerFolder
{
    // A stop in the left lane this far along the loop from its start line.
    private static RouteStop At(string name, float along, int due)
    {
        (Vector3 c, Vector3 h) = TrackLayout.Sample(along);
        Vector3 p = c - TrackLayout.RightOf(h) * TrackLayout.LaneOffset;
        return new RouteStop(name, p.X, p.Z, due);
    }

    private static CareerRoute Line(string number, int departure, params RouteStop[] stops) =>
        new() { Number = number, Name = "Lingkar " + number, MinimumClass = 1, DepartureMinute = departure, Stops = stops };

    [Fact]
    public void ThreeLinesInARowAreDrivenOnTimeBookedAndPaid()
    {
        // No traffic: the loop's autopilot brakes hard for a car ahead, which the score would rightly count.
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var w = new PlayWorld(store);
        CareerBook book = w.Engine.GetShared<CareerBook>();
        book.Folder = Dir;
        // The bus has been on the road all morning: its tank is under half full.
        book.State.Fleet[0].FuelLitres = 40f;
        // The first stop just past the crossroads the drive starts at.
        float s0 = TrackLayout.NearestDistance(new Vector3(-2.2f, 0f, 12f)) + 60f;
        RouteStop depot = new("Gudang Peti", 247.4f, 450f, 2);
        book.Routes =
        [
            Line("A", 6 * 60, At("Awal A", s0, 0), At("Tengah A", s0 + 550f, 1), At("Ujung A", s0 + 1000f, 2)),
            Line("B", 7 * 60, At("Awal B", s0, 0), At("Tengah B", s0 + 450f, 1), depot, At("Ujung B", s0 + 1300f, 3)),
            Line("C", 8 * 60, At("Awal C", s0, 0), At("Ujung C", s0 + 700f, 1)),
        ];
        long money = book.State.Money;
        for (int job = 0; job < 3; job++)
        {
            w.Click("TombolKarier");
            w.Click("Ambil" + job);
            Assert.True(w.Host.RunUntil(() => w.Engine.ActiveScene.Name == SceneNames.GamePlay, 15f), "the drive never loaded");
            w.Host.RunFrames(2);
            CareerTrip trip = w.Engine.FindFirst<CareerTrip>()!;
            Assert.Equal(book.Routes[job].Number, trip.Route!.Number);
            DriveTheLine(w, trip);
            TripRecord t = trip.Booked!;
            Assert.True(t.Passengers > 0, $"line {t.RouteNumber} carried nobody");
            for (int stop = 1; stop < trip.Route.Stops.Count; stop++)
                Assert.InRange(trip.Run!.LateAt(stop), -1, 1);
            // A full tank's worth of diesel costs more than a short line earns; the others pay.
            Assert.True(job == 1 || t.Net > 0, $"line {t.RouteNumber} lost money: {t}");
            Assert.True(t.Score >= 80, $"line {t.RouteNumber} scored {t.Score}: {string.Join(", ", trip.Run!.Deductions)}");
            money += t.Net;
            Assert.Equal(money, book.State.Money);
            if (job == 1) Assert.True(trip.FuelBought > 0, "the diesel was not filled at the depot");
            // The report, then back to the garage for the next line.
            Assert.True(w.Host.RunUntil(() => trip.Report!.Owner.ActiveSelf, 10f), "no report");
            w.Click("KembaliKeGarasi");
            Assert.True(w.Host.RunUntil(() => w.Engine.ActiveScene.Name == SceneNames.GameMenu, 10f), "not back in the garage");
            w.Host.RunFrames(2);
        }
        CareerState again = new CareerSave(Dir).Load(CareerBuses.NewCareer, out _, out _);
        Assert.Equal(["A", "B", "C"], again.Trips.ConvertAll(t => t.RouteNumber));
        Assert.Equal(money, again.Money);
        Assert.Equal(4, again.Day);
        Assert.True(again.Fleet[0].FuelLitres > 90f, $"the tank after the day: {again.Fleet[0].FuelLitres} L");
    }

    [Fact]
    public void ABusBoughtOnTheBoardDrivesTheNextLineAndKeepsItsOwnRecord()
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var w = new PlayWorld(store);
        CareerBook book = w.Engine.GetShared<CareerBook>();
        book.Folder = Dir;
        // Some weeks into the career, enough put by for the cheapest bus but one.
        book.State.Money = 4_500_000;
        float s0 = TrackLayout.NearestDistance(new Vector3(-2.2f, 0f, 12f)) + 60f;
        book.Routes = [Line("D", 9 * 60, At("Awal D", s0, 0), At("Tengah D", s0 + 500f, 1), At("Ujung D", s0 + 900f, 2))];
        w.Click("TombolKarier");
        BusOffer offer = CareerBuses.Offer(1);
        Assert.True(offer.Price is > 0 and <= 4_500_000, $"bus 1 costs {offer.Price}");
        w.Click("Armada1");
        Assert.Equal(4_500_000 - offer.Price, book.State.Money);
        Assert.Equal(offer.BusId, book.ActiveBus.BusId);
        float tank = book.ActiveBus.FuelLitres;

        w.Click("Ambil0");
        Assert.True(w.Host.RunUntil(() => w.Engine.ActiveScene.Name == SceneNames.GamePlay, 15f), "the drive never loaded");
        w.Host.RunFrames(2);
        // The bus bought is the one on the road, with its own seats.
        Assert.Equal("Bus " + CareerBuses.Name(offer.BusId), w.Bus.Name);
        CareerTrip trip = w.Engine.FindFirst<CareerTrip>()!;
        Assert.Equal(offer.Capacity, trip.Run!.Load.Capacity);
        DriveTheLine(w, trip);
        Assert.True(trip.Booked!.Passengers > 0, "the new bus carried nobody");
        Assert.Equal(offer.BusId, trip.Booked.BusId);

        // Its kilometres and diesel are its own; the first bus stood in the depot.
        CareerState again = new CareerSave(Dir).Load(CareerBuses.NewCareer, out _, out _);
        Assert.Equal(2, again.Fleet.Count);
        Assert.Equal((0f, CareerBuses.Tank(CareerBuses.StarterId)), (again.Fleet[0].OdometerKm, again.Fleet[0].FuelLitres));
        Assert.InRange(again.Fleet[1].OdometerKm, 0.5f, 2f);
        Assert.True(again.Fleet[1].FuelLitres < tank, $"the new bus burnt nothing: {again.Fleet[1].FuelLitres} L of {tank}");
        Assert.Equal(1, again.ActiveBus);
    }

    // The autopilot drives; into each stop it slows gently, then the handbrake holds until the stop has counted.
    private static void DriveTheLine(PlayWorld w, CareerTrip trip)
    {
        LoopAutopilot pilot = w.Bus.AddComponent(new LoopAutopilot { CruiseKmh = 40f });
        TripRun run = trip.Run!;
        float limit = w.Engine.Time.Elapsed + 600f;
        while (!run.Finished)
        {
            Assert.True(w.Engine.Time.Elapsed < limit, $"line {trip.Route!.Number} not done: next stop {run.NextStop}, bus at {w.Bus.Position}");
            RouteStop next = trip.Route!.Stops[run.NextStop];
            float ahead = TrackLayout.DistanceOf([next.X, next.Z]) - TrackLayout.NearestDistance(w.Bus.Position);
            if (ahead < -TrackLayout.Length / 2f) ahead += TrackLayout.Length;
            // Slowing down over the last 60 m; halted at the mark, and at a red light or a closed crossing.
            float closed = ClosedLineAhead(w);
            pilot.CruiseKmh = Math.Clamp(MathF.Min(ahead, closed) * 0.7f, 0f, 40f);
            // Off again only once the door has closed behind those getting off.
            bool halt = (ahead < 6f || closed < 6f || w.Game.DoorIsOpen) && w.Dynamics.Speed < 2f;
            w.Key(Key.Space, halt);
            w.Host.RunFrames(1);
        }
        w.Key(Key.Space, false);
        pilot.Enabled = false;
    }

    // Metres to the nearest closed stop line ahead in the bus's way (a red light or a crossing's lamps), or far.
    private static float ClosedLineAhead(PlayWorld w)
    {
        float best = 1000f;
        Vector3 p = w.Bus.Position, f = w.Bus.Forward;
        foreach (TrafficStopLine line in w.Engine.GetShared<TrafficRegistry>().Lines)
        {
            if (!line.IsClosed) continue;
            Vector3 lf = line.Owner.Forward, rel = line.Owner.Position - p;
            if (lf.X * f.X + lf.Z * f.Z < 0.7f || MathF.Abs(Vector3.Dot(rel, line.Owner.Right)) > line.HalfWidth) continue;
            // From the bus's front, about 6 m ahead of its middle.
            float ahead = Vector3.Dot(rel, lf) - 6f;
            if (ahead > -1f && ahead < best) best = MathF.Max(0f, ahead);
        }
        return best;
    }
}
