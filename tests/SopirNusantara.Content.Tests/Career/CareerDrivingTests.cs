using System.Globalization;
using System.Numerics;
using SopirNusantara.Content.Buses;
using SopirNusantara.Content.Career;
using SopirNusantara.Content.Tests.Gameplay;
using SopirNusantara.Game.Cameras;
using SopirNusantara.Game.Career;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.Career;

/// <summary>
/// Career drives on the test loop that commit a fault, fill the tank or run it dry, through the real game: the keys
/// as a driver presses them, the bus put down where the drive starts.
/// </summary>
public sealed class CareerDrivingTests : CareerFolder
{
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
        book.Folder = Dir;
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
        { "left while boarding", "Berangkat saat penumpang naik" },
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
            case "left while boarding":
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
        Deduction found = Assert.Single(trip.Run!.Deductions, d => d.What == deduction);
        // Marked on the large map and on the minimap where it happened.
        List<MapMarkers> maps = w.Engine.FindAll<MapMarkers>(includeInactive: true).ToList();
        Assert.Contains(maps, m => m.Round);
        Assert.Contains(maps, m => !m.Round);
        foreach (MapMarkers map in maps)
            Assert.Contains(map.Symbols, m => m.Kind == MapSymbolKind.Deduction && MathF.Abs(m.Position.X - found.X) < 0.01f && MathF.Abs(m.Position.Z - found.Z) < 0.01f);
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

    private static void Halt(PlayWorld w, Func<bool> until, Func<string> what)
    {
        w.Key(Key.Space, true);
        Assert.True(w.Host.RunUntil(until, 12f), what());
        w.Key(Key.Space, false);
    }

    public static TheoryData<string> FillingPlaces => new() { "depot", "pump" };

    [Theory]
    [MemberData(nameof(FillingPlaces))]
    public void AHaltAtADepotOrAPumpFillsTheTankForMoney(string where)
    {
        (PlayWorld w, CareerTrip trip) = Start();
        w.Engine.ScriptVerbs[CareerTrip.TankVerb](["30"]);
        w.Host.RunFrames(2);
        // The cab's diesel needle reads the tank as the HUD does, low now.
        Assert.Equal(CabGauges.FuelNeedleAngle(30f / trip.Tank!.Capacity), CabFuelNeedle(w), 1f);
        if (where == "depot")
        {
            Vector3 depot = w.Engine.FindFirst<Content.World.WorldPlaces>()!.Depots[0].Position;
            Place(w, depot.X, depot.Z, 0f);
        }
        else
        {
            // A pump as a petrol station puts one beside the road: an object with the pump's tag, at the kerb
            // beside where the bus has come to rest.
            Place(w, -2.2f, 250f, 0f);
            w.Key(Key.Space, true);
            w.Host.RunSeconds(5f);
            SceneObject pump = w.Engine.CreateObject("Pompa");
            pump.Tag = Tags.PompaBensin;
            pump.Position = w.Bus.Position + new Vector3(-4f, 0f, 1f);
        }
        Halt(w, () => trip.Tank!.Share > 0.99f, () => $"not filled at the {where}: {trip.Tank!.Litres} L, burnt {trip.Tank.Burnt}, bus at {w.Bus.Position} at {w.Dynamics.Body!.Velocity} m/s");
        w.Host.RunFrames(2);
        Assert.Equal(CabGauges.FuelNeedleAngle(1f), CabFuelNeedle(w), 1f);
        float bought = trip.Tank!.Capacity - 30f;
        Assert.InRange(trip.FuelBought, (long)((bought - 1f) * FuelTank.DieselPerLitre), (long)((bought + 1f) * FuelTank.DieselPerLitre));
        // A full tank is not filled again by standing on.
        long paid = trip.FuelBought;
        w.Host.RunSeconds(5f);
        Assert.Equal(paid, trip.FuelBought);
    }

    /// <summary>The cab's diesel needle's turn from the top, degrees.</summary>
    internal static float CabFuelNeedle(PlayWorld w)
    {
        Quaternion q = w.Bus.GetComponent<CabGauges>()!.FuelNeedle!.LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * GameMath.Rad2Deg;
    }

    [Fact]
    public void HaltedAwayFromAnyPumpTheTankIsNotFilled()
    {
        (PlayWorld w, CareerTrip trip) = Start();
        w.Engine.ScriptVerbs[CareerTrip.TankVerb](["30"]);
        Place(w, -2.2f, 380f, 0f);
        w.Key(Key.Space, true);
        w.Host.RunSeconds(6f);
        Assert.Equal(0, trip.FuelBought);
        Assert.True(trip.Tank!.Litres < 30f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // with no money left: filled all the same, never towed round and round
    public void ABusRunDryStopsAndIsTowedToADepotForAFee(bool broke)
    {
        (PlayWorld w, CareerTrip trip) = Start();
        if (broke) w.Engine.GetShared<CareerBook>().State.Money = 0;
        Place(w, -2.2f, 70f, 0f);
        w.Host.RunFrames(30);
        w.Engine.ScriptVerbs[CareerTrip.TankVerb](["0.01"]);
        w.Key(Key.W, true);
        Assert.True(w.Host.RunUntil(() => trip.Tank!.Empty, 30f), "the tank never ran dry");
        // Dry, the engine gives nothing: the bus rolls to a stop with the pedal down.
        Assert.Equal(0f, w.Dynamics.MaxEngineTorque);
        Assert.True(w.Host.RunUntil(() => trip.Tows == 1, 90f), $"never towed: {Kmh(w):0} km/h");
        w.Key(Key.W, false);
        w.Host.RunFrames(2);
        Vector3 depot = w.Engine.FindFirst<Content.World.WorldPlaces>()!.Depots.MinBy(d => Vector3.DistanceSquared(d.Position, w.Bus.Position))!.Position;
        Assert.True(Vector3.Distance(depot with { Y = 0f }, w.Bus.Position with { Y = 0f }) < 5f, $"the bus is at {w.Bus.Position}, not in the depot at {depot}");
        Assert.True(trip.Tank!.Share > 0.99f, "the depot did not fill the tank");
        Assert.True(w.Dynamics.MaxEngineTorque > 0f, "the engine still gives nothing");
        Assert.Contains("diderek", trip.Line!.Text, StringComparison.Ordinal);
        Assert.False(w.Engine.FindFirst<CareerTrip>()!.Run!.Finished);
        w.Host.RunSeconds(10f);
        Assert.Equal(1, trip.Tows);
    }

    [Fact]
    public void GoodsTakenAtADepotArePaidByTheDistanceTheyRodeAndATollIsOnTheBill()
    {
        (PlayWorld w, CareerTrip trip) = Start();
        TripRun run = trip.Run!;
        Place(w, Straight.Stops[0].X, Straight.Stops[0].Z, 0f);
        Halt(w, () => run.NextStop == 1, () => "the first stop did not count");
        // To the depot's yard, and the goods on.
        SceneObject zone = w.Engine.FindWithTag(Tags.Pickup)!;
        Place(w, zone.Position.X, zone.Position.Z, 180f);
        Assert.True(w.Host.RunUntil(() => w.Game.Pickup, 5f), "the bus is not in the depot's yard");
        Vector3 loadedAt = w.Bus.Position;
        w.Click(w.Game.ButtonPickup!.Name);
        w.Host.RunFrames(2);
        Assert.True(trip.CarriesGoods);
        // A toll gate on the way charges the trip.
        trip.PayToll(Charges.Toll);
        Place(w, Straight.Stops[1].X, Straight.Stops[1].Z, 0f);
        Halt(w, () => run.Finished, () => "the last stop did not count");
        Assert.Equal(Charges.Toll, trip.Costs.Tolls);
        Assert.Equal(trip.Costs.Fuel + trip.Costs.Fines + trip.Costs.Repairs + trip.Costs.Tow + trip.Costs.Tolls, trip.Booked!.Costs);
        float km = Vector2.Distance(new Vector2(loadedAt.X, loadedAt.Z), new Vector2(w.Bus.Position.X, w.Bus.Position.Z)) / 1000f;
        Assert.InRange(run.GoodsPay, Fares.Goods(1, km) - 500, Fares.Goods(1, km) + 500);
        Assert.Equal(run.Load.FaresTaken + run.GoodsPay + run.Pay, trip.Booked!.Income);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATurnAtTheCrossroadsWithoutTheIndicatorIsDeducted(bool indicate)
    {
        (PlayWorld w, CareerTrip trip) = Start();
        // Up to the loop's crossroads from the south, and right onto the road east.
        Place(w, -2.2f, 14f, 0f);
        w.Host.RunFrames(30);
        if (indicate) w.Tap(Key.E);
        PullTo(w, 14f);
        Assert.True(w.Host.RunUntil(() => w.Bus.Position.Z > 37f, 20f), $"never reached the crossroads: {w.Bus.Position}");
        w.Key(Key.D, true);
        // Round the corner at walking-to-cycling pace, on and off the throttle.
        Assert.True(w.Host.RunUntil(() =>
        {
            w.Key(Key.W, Kmh(w) < 12f);
            return Heading(w) is > 75f and < 120f;
        }, 20f), $"never turned: heading {Heading(w):0}, at {w.Bus.Position}");
        w.Key(Key.D, false);
        w.Key(Key.W, true);
        w.Host.RunSeconds(2f);
        w.Key(Key.W, false);
        w.Host.RunSeconds(3f);
        Assert.Equal(!indicate, trip.Run!.Deductions.Any(d => d.What == "Belok kanan tanpa lampu sein"));
    }

    private static float Heading(PlayWorld w) => MathF.Atan2(w.Bus.Forward.X, w.Bus.Forward.Z) * 57.29578f;
}
