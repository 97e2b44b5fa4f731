using SopirNusantara.Content.World;
using SopirNusantara.Engine;
using SopirNusantara.Game.Driving;
using SopirNusantara.Game.Gameplay;
using SopirNusantara.Game.Settings;
using SopirNusantara.Game.World;

namespace SopirNusantara.Content.Tests.World;

/// <summary>
/// The whole game headless on the full world, as a player goes: the garage, a destination on the map, the drive
/// at Low traffic to that town's finish (over the strait by ferry for the eastern four), the finish panel. Every
/// destination with the steering buttons; the wheel and tilt on a short and a long drive (the bench's "playthrough"
/// entry drives all seven in every mode). One class per drive so the drives run side by side.
/// </summary>
public abstract class WorldPlaythrough(int destination, string steering = SettingValues.SetirTombol, string traffic = SettingValues.Low, string? worldText = null, bool longDrive = false)
{
    /// <summary>Set to 1, the long drives run too (minutes each; the suite keeps to the short ones).</summary>
    public const string LongDrives = "SOPIR_LONG";

    [SkippableFact]
    public void From_the_menu_the_bus_is_driven_to_the_destinations_finish_and_the_finish_panel_shows()
    {
        Skip.If(longDrive && Environment.GetEnvironmentVariable(LongDrives) != "1", $"a long drive: {LongDrives}=1 runs it");
        (GameEngine engine, HeadlessHost host, MemoryLogSink log) = FromTheMenu(destination, steering, traffic, worldText);

        GameManager game = engine.FindFirst<GameManager>()!;
        // The mode's own controls on screen: the buttons, the wheel, or neither for tilt.
        Assert.Equal(steering == SettingValues.SetirTombol, game.KontrolTombol!.ActiveSelf);
        Assert.Equal(steering is SettingValues.SetirKiri or SettingValues.SetirKanan, game.KontrolSetirKiri!.ActiveSelf);
        SceneObject finish = engine.FindFirst<WorldPlaces>()!.Finishes[destination];
        Assert.True(finish.ActiveSelf);
        VehicleManager vehicle = engine.FindWithTag(Tags.Player)!.GetComponent<VehicleManager>()!;
        var pilot = new WorldAutopilot(engine, finish.Position);
        float length = pilot.Remaining;
        // Time for the way at a bus's town pace, for the bends, the traffic and the ferry, and for the gaps it waited for.
        float Budget() => 60f * (90f + length / 4f + 240f * pilot.FerryLegs + pilot.GapWaitSeconds + pilot.HeldSeconds);
        pilot.KeepTrace = true;
        for (int f = 0; !vehicle.Finish; f++)
        {
            Assert.True(f < Budget(), $"no finish after {f / 60} s: {pilot.Remaining:F0} of {length:F0} m to go, at {vehicle.Owner.Position}; {pilot.State}\n{pilot.Trace}");
            pilot.Step();
            host.RunFrames(1);
        }
        pilot.Release();
        host.RunFrames(1);

        Assert.True(game.PanelFinish!.ActiveSelf);
        Assert.Equal(pilot.FerryLegs, pilot.FerriesTaken);
        Assert.False(game.PanelKontrol!.ActiveSelf);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning || l.Message.Contains("put back on the road", StringComparison.Ordinal));
    }

    /// <summary>The game headless from the garage: the first bus, a destination on the map, until the drive has loaded.</summary>
    internal static (GameEngine Engine, HeadlessHost Host, MemoryLogSink Log) FromTheMenu(int destination, string steering, string traffic, string? worldText = null)
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Setir, steering);
        store.SetText(SettingKeys.Traffic, traffic);
        var log = new MemoryLogSink();
        var engine = new GameEngine(store, new GameLog(log));
        var host = new HeadlessHost(engine);
        GameContent.Register(engine, worldText: worldText);
        engine.Scenes.Load(SceneNames.GameMenu);
        host.RunFrames(2);
        foreach (string control in (string[])["SelectCar", WorldAutopilot.Destinations[destination]])
        {
            engine.ScriptVerbs["click"]([control]);
            host.RunFrames(1);
        }
        Assert.True(host.RunUntil(() => engine.ActiveScene.Name == SceneNames.GamePlay, 30f), "the drive never loaded");
        host.RunFrames(2);
        return (engine, host, log);
    }
}

public sealed class PlaythroughToSukamaju() : WorldPlaythrough(0);

public sealed class PlaythroughToKarangAsri() : WorldPlaythrough(1);

public sealed class PlaythroughToTanjungBiru() : WorldPlaythrough(2);

public sealed class PlaythroughToBatuJaya() : WorldPlaythrough(3);

public sealed class PlaythroughToSumberRejo() : WorldPlaythrough(4);

public sealed class PlaythroughToPelabuhanTimur() : WorldPlaythrough(5);

public sealed class PlaythroughToDanauIndah() : WorldPlaythrough(6);

// The other steering modes on a short drive and on a long one over the strait.
public sealed class PlaythroughToKarangAsriByWheel() : WorldPlaythrough(1, SettingValues.SetirKiri);

public sealed class PlaythroughToSumberRejoByWheel() : WorldPlaythrough(4, SettingValues.SetirKiri);

public sealed class PlaythroughToKarangAsriByTilt() : WorldPlaythrough(1, SettingValues.SetirTilt);

public sealed class PlaythroughToSumberRejoByTilt() : WorldPlaythrough(4, SettingValues.SetirTilt);

// The same drives in the generated world at its smallest size: the eastern two cross both straits by ferry. The
// city's drive runs in the suite; the six longer ones (minutes each) with SOPIR_LONG=1.
public sealed class GeneratedPlaythroughToKarangAsri() : WorldPlaythrough(1, worldText: WorldGeneratorTests.Generated(1));

public sealed class GeneratedPlaythroughToSukamaju() : WorldPlaythrough(0, worldText: WorldGeneratorTests.Generated(1), longDrive: true);

public sealed class GeneratedPlaythroughToTanjungBiru() : WorldPlaythrough(2, worldText: WorldGeneratorTests.Generated(1), longDrive: true);

public sealed class GeneratedPlaythroughToBatuJaya() : WorldPlaythrough(3, worldText: WorldGeneratorTests.Generated(1), longDrive: true);

public sealed class GeneratedPlaythroughToSumberRejo() : WorldPlaythrough(4, worldText: WorldGeneratorTests.Generated(1), longDrive: true);

public sealed class GeneratedPlaythroughToPelabuhanTimur() : WorldPlaythrough(5, worldText: WorldGeneratorTests.Generated(1), longDrive: true);

public sealed class GeneratedPlaythroughToDanauIndah() : WorldPlaythrough(6, worldText: WorldGeneratorTests.Generated(1), longDrive: true);
