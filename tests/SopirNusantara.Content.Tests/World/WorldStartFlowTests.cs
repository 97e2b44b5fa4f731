/*
 * Drives the full world headless with the autopilot heading for the second finish, and times how
 * soon the bus gets up to speed. Each pass lets the pilot act, runs one frame and then reads the
 * speed. The clock starts at the first movement, so the wait before it does not count. Reaching 40
 * km/h returns at once as a pass; leaving the loop any other way falls through to the failure.
 */
using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.Traffic;
using Xunit.Abstractions;

namespace SopirNusantara.Content.Tests.World;

/// <summary>How the traffic lets a drive get going: the shipped world at the traffic a fresh game has.</summary>
public class WorldStartFlowTests(ITestOutputHelper output)
{
    [Fact]
    public void At_the_default_traffic_the_bus_reaches_40_kmh_within_20_s_of_leaving_the_start()
    {
        var log = new MemoryLogSink();
        // Traffic as a fresh game has it; the drive east along the four-lane main road the bus starts facing.
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Kota, "dua");
        var engine = new GameEngine(settings, new GameLog(log));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine);
        engine.Scenes.Load(SceneNames.GamePlay);
        host.RunFrames(2);
        SceneObject bus = engine.FindWithTag(Tags.Player)!;
        VehicleDynamics dyn = bus.GetComponent<VehicleDynamics>()!;
        var pilot = new WorldAutopilot(engine, engine.FindFirst<WorldPlaces>()!.Finishes[1].Position);
        double? moved = null;
        float best = 0f;
        // The cap of 3600 frames ends the run even if the bus never moves, since the 20 s limit
        // counts only once moved is set.
        for (int f = 0; f < 60 * 60; f++)
        {
            pilot.Step();
            host.RunFrames(1);
            float kmh = dyn.Speed * 3.6f;
            if (moved == null && kmh > 2f) moved = engine.Time.ElapsedExact;
            best = MathF.Max(best, kmh);
            // Checked before the speed, so 40 km/h first reached in a frame past the limit still
            // fails.
            if (moved != null && engine.Time.ElapsedExact - moved > 20.0) break;
            if (kmh >= 40f)
            {
                output.WriteLine($"40 km/h {engine.Time.ElapsedExact - moved:F1} s after leaving, {engine.GetShared<TrafficRegistry>().Cars.Count} cars live");
                return;
            }
        }
        var error = log.Lines.FirstOrDefault(l => l.Level >= LogLevel.Error);
        Assert.Fail($"the bus got to {best:F0} km/h in the 20 s after leaving the start; {pilot.State}, ahead: {pilot.Ahead}; {error.Message}");
    }
}
