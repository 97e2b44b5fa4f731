using System.Globalization;
using System.Numerics;
using SopirNusantara.Content.Career;
using SopirNusantara.Content.Tests.Gameplay;
using SopirNusantara.Game.Career;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.Career;

/// <summary>
/// Career drives on the test loop that commit a fault, fill the tank or run it dry, through the real game: the keys
/// as a driver presses them, the bus put down where the drive starts.
/// </summary>
public sealed class CareerDrivingTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "karier-mengemudi-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    // Up the loop's long straight (a 60 road) from the crossroads, and one stop at its end.
    private static readonly CareerRoute Straight = new()
    {
        Number = "91", Name = "Lurus Uji", MinimumClass = 1, DepartureMinute = 9 * 60,
        Stops = [new RouteStop("Pangkal", -2.2f, 60f, 0), new RouteStop("Ujung", -2.2f, 560f, 3)],
    };

    private (PlayWorld World, CareerTrip Trip) Start()
    {
        // No traffic: a car in the way would make its own faults.
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Traffic, "none");
        var w = new PlayWorld(store);
        CareerBook book = w.Engine.GetShared<CareerBook>();
        book.Folder = _dir;
        book.Job = Straight;
        w.GoFromMenu(0, "KeSatu");
        // The loop's train is taken off: a strike would end the drive (the crossing's case closes it by hand).
        foreach (KAManager train in w.Engine.FindAll<KAManager>()) train.Owner.SetActive(false);
        return (w, w.Engine.FindFirst<CareerTrip>()!);
    }

    private static void Place(PlayWorld w, float x, float z, float heading) =>
        w.Engine.ScriptVerbs["place"]([x.ToString(CultureInfo.InvariantCulture), "6", z.ToString(CultureInfo.InvariantCulture), heading.ToString(CultureInfo.InvariantCulture)]);

    private static float Kmh(PlayWorld w) => w.Engine.FindWithTag(Tags.Player)?.GetComponent<VehicleDynamics>() is { } bus ? bus.Speed * 3.6f
        : throw new InvalidOperationException("the drive ended: " + string.Join(" | ", w.Log.Lines.Skip(Math.Max(0, w.Log.Lines.Count - 6)).Select(l => l.Message)));

    // Throttle until a speed, then off it.
    private static void PullTo(PlayWorld w, float kmh, float seconds = 40f)
    {
        w.Key(Key.W, true);
        Assert.True(w.Host.RunUntil(() => Kmh(w) >= kmh, seconds), $"the bus made only {Kmh(w):0} km/h");
        w.Key(Key.W, false);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "hard stop", "Pengereman mendadak" },
        { "speeding", "Melebihi batas 60 km/j" },
        { "knock", "Tabrakan keras" },
        { "door open", "Pintu terbuka saat berjalan" },
        { "red light", "Menerobos lampu merah" },
        { "closed crossing", "Menerobos perlintasan kereta tertutup" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultCommittedOnTheDriveIsDeducted(string fault, string deduction)
    {
        (PlayWorld w, CareerTrip trip) = Start();
        Place(w, -2.2f, 70f, 0f);
        w.Host.RunFrames(30);
        switch (fault)
        {
            case "hard stop":
                PullTo(w, 40f);
                w.Key(Key.S, true);
                Assert.True(w.Host.RunUntil(() => Kmh(w) < 1f, 10f));
                w.Key(Key.S, false);
                break;
            case "speeding":
                w.Key(Key.W, true);
                Assert.True(w.Host.RunUntil(() => trip.Run!.Deductions.Count > 0, 60f), $"never judged speeding; at {Kmh(w):0} km/h");
                w.Key(Key.W, false);
                break;
            case "door open":
                // At the loop's stop, the door opened for the people waiting, and away before it closes.
                SceneObject zone = w.Engine.FindWithTag(Tags.Penumpang)!;
                Place(w, zone.Position.X, zone.Position.Z, 0f);
                Assert.True(w.Host.RunUntil(() => w.Game.Penumpang, 5f), "the bus is not at the stop");
                w.Click(w.Game.ButtonBukaPintu!.Name);
                Assert.True(w.Game.DoorIsOpen);
                PullTo(w, 8f);
                break;
            case "knock":
                w.Engine.ScriptVerbs["hit"](["depan", "9"]);
                w.Host.RunFrames(2);
                break;
            case "red light":
            case "closed crossing":
                RunAClosedLine(w, fault == "closed crossing");
                break;
        }
        w.Host.RunFrames(5);
        Assert.Contains(trip.Run!.Deductions, d => d.What == deduction);
        // The fault is also named on the HUD's score.
        Assert.Contains("nilai " + trip.Run.Score.ToString(CultureInfo.InvariantCulture), trip.Line!.Text, StringComparison.Ordinal);
    }

    // Put the bus down 25 m before a stop line that is closed now (a crossing's lamps switched on as a coming
    // train does) and drive through it.
    private static void RunAClosedLine(PlayWorld w, bool crossing)
    {
        TrafficStopLine? line = null;
        Assert.True(w.Host.RunUntil(() =>
        {
            foreach (TrafficStopLine l in w.Engine.GetShared<TrafficRegistry>().Lines)
            {
                if ((l.Signal is CrossingStop) != crossing) continue;
                if (l.Signal is CrossingStop c) c.Warning.SetActive(true);
                if (l.IsClosed) line = l;
            }
            return line != null;
        }, 40f), "no closed line of that kind");
        Vector3 f = line!.Owner.Forward;
        // In the left lane, as traffic keeps left.
        Vector3 at = line.Owner.Position - new Vector3(f.X, 0f, f.Z) * 25f + new Vector3(-f.Z, 0f, f.X) * 2.2f;
        Place(w, at.X, at.Z, MathF.Atan2(f.X, f.Z) * 57.29578f);
        w.Host.RunFrames(30);
        w.Key(Key.W, true);
        Assert.True(w.Host.RunUntil(() => Vector3.Dot(w.Bus.Position - line.Owner.Position, f) > 4f, 20f), $"the bus never crossed the line at {line.Owner.Position} facing {f}: bus at {w.Bus.Position} facing {w.Bus.Forward}, placed at {at}");
        w.Key(Key.W, false);
    }

    [Fact]
    public void ACalmDriveUpTheStraightCostsNoPoints()
    {
        (PlayWorld w, CareerTrip trip) = Start();
        Place(w, -2.2f, 70f, 0f);
        w.Host.RunFrames(30);
        PullTo(w, 35f);
        w.Host.RunSeconds(8f);
        // Braking gently down, as into a stop.
        w.Key(Key.S, true);
        w.Host.RunFrames(8);
        w.Key(Key.S, false);
        Assert.True(w.Host.RunUntil(() => Kmh(w) < 8f, 30f), $"still {Kmh(w):0} km/h");
        Assert.Empty(trip.Run!.Deductions);
        Assert.True(trip.Tank!.Burnt > 0f);
    }
}
