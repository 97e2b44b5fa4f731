using System.Numerics;
using SopirNusantara.Content.Career;
using SopirNusantara.Content.Tests.World;
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Career;
using SopirNusantara.Game.Settings;
using SopirNusantara.WorldGen;

namespace SopirNusantara.Content.Tests.Career;

/// <summary>
/// A career line on the generated world at its smallest size, its lines read from beside its file as --world reads
/// them: taken on the job board and driven stop to stop by the world's autopilot, which halts at each stop until
/// it has counted; the trip is booked and paid.
/// </summary>
public sealed class GeneratedWorldLineTests : CareerFolder
{
    [Fact]
    public void A_line_of_the_generated_world_is_taken_on_the_board_and_driven_stop_to_stop()
    {
        string file = Path.Combine(WorldGeneratorTests.Worlds, WorldGenerator.FileName("nusantara", 1));
        string text = WorldGeneratorTests.Generated(1);
        IReadOnlyList<CareerRoute> routes = RouteFile.ReadBeside(file, WorldFile.Load(text, file).Map, out _);

        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        store.SetText(SettingKeys.Traffic, "none");
        var engine = new GameEngine(store, new GameLog(new MemoryLogSink()));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine, worldText: text, worldSource: Path.GetFileName(file), routes: routes);
        CareerBook book = engine.GetShared<CareerBook>();
        book.Folder = Dir;
        Assert.Same(routes, book.Routes);
        // A line out of Garasi, where the drive starts, on the board's first page, for the starter bus.
        int row = routes.ToList().FindIndex(r => !r.IsGoods && r.MinimumClass == 1 && r.Stops[0].Name.StartsWith("Halte Garasi", StringComparison.Ordinal));
        Assert.InRange(row, 0, CareerBoard.JobRows - 1);
        CareerRoute line = routes[row];

        engine.Scenes.Load(SceneNames.GameMenu);
        host.RunFrames(2);
        foreach (string control in (string[])["TombolKarier", "Ambil" + row])
        {
            engine.ScriptVerbs["click"]([control]);
            host.RunFrames(1);
        }
        Assert.True(host.RunUntil(() => engine.ActiveScene.Name == SceneNames.GamePlay, 30f), "the drive never loaded");
        host.RunFrames(2);
        CareerTrip trip = engine.FindFirst<CareerTrip>()!;
        Assert.Equal(line.Number, trip.Route!.Number);
        TripRun run = trip.Run!;

        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        Game.Gameplay.GameManager game = engine.FindFirst<Game.Gameplay.GameManager>()!;
        for (int stop = 0; stop < line.Stops.Count; stop++)
        {
            RouteStop s = line.Stops[stop];
            var pilot = new WorldAutopilot(engine, new Vector3(s.X, bus.Position.Y, s.Z));
            float until = engine.Time.Elapsed + 300f;
            // Off again once the door has closed behind those getting off.
            while (run.NextStop <= stop || game.DoorIsOpen)
            {
                Assert.True(engine.Time.Elapsed < until, $"not halted at {s.Name} ({s.X:F0}, {s.Z:F0}): bus at {bus.Position}, {pilot.Remaining:F0} m to go; {pilot.State}");
                if (run.NextStop > stop) pilot.Release();
                else pilot.Step();
                host.RunFrames(1);
            }
            pilot.Release();
        }
        host.RunFrames(2);
        TripRecord t = trip.Booked!;
        Assert.Equal(line.Number, t.RouteNumber);
        // The timetable is the road's at a pace a bus keeping to the limits holds: the autopilot is on time.
        for (int stop = 1; stop < line.Stops.Count; stop++) Assert.InRange(run.LateAt(stop), -2, 2);
        Assert.True(t.Passengers > 0, "nobody rode the line");
        Assert.True(t.Income > line.DriverPay, "no fares were taken");
        Assert.Equal(line.Number, new CareerSave(Dir).Load(CareerBuses.NewCareer, out _, out _).Trips[^1].RouteNumber);
    }
}
