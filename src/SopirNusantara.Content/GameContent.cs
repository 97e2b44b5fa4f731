using SopirNusantara.Content.Scenes;
using SopirNusantara.Content.Texts;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content;

/// <summary>Registers the game's scenes with an engine and names the scene the application opens first.</summary>
public static class GameContent
{
    public static string FirstScene => GameMenuScene.Name;

    /// <summary>Told once on screen when the settings file cannot be written.</summary>
    public const string SettingsCannotBeSaved = "Pengaturan tidak dapat disimpan";

    /// <summary>Told once on screen when the settings file could not be read whole and was kept aside (its new name follows).</summary>
    public const string SettingsKeptAside = "Berkas pengaturan rusak; aslinya disimpan sebagai ";

    /// <summary>
    /// Registers every scene. Tests of the physics and the drive may play "GamePlay" in the small test loop instead of
    /// the world (testLoop), or in a world of their own (worldText: the text of a world file, named worldSource in
    /// messages), with that world's career lines (routes; none offered when a world of its own has none).
    /// </summary>
    public static void Register(GameEngine engine, bool testLoop = false, string? worldText = null, string? worldSource = null, IReadOnlyList<Game.Career.CareerRoute>? routes = null)
    {
        // The shipped lines run between the shipped world's stops: in another world they would lead nowhere.
        if (worldText != null) engine.GetShared<Career.CareerBook>().Routes = routes ?? [];
        // The platform's own screens speak the game's language, and its adverts are the game's.
        engine.GetSystem<UiSystem>().Texts = IndonesianTexts.Create();
        DrivingAxes.BindDefaults(engine.Input);
        engine.GetSystem<HouseAdNetwork>().Catalogue = HouseAdverts.All;
        if (engine.Settings is FileSettingsStore file)
        {
            file.CannotSave += _ => engine.GetSystem<ScreenNotices>().Show(SettingsCannotBeSaved);
            if (file.KeptAsideAs != null) engine.GetSystem<ScreenNotices>().Show(SettingsKeptAside + Path.GetFileName(file.KeptAsideAs));
        }
        // The player's volumes, wheel, pad and window settings hold from the first frame.
        new Game.Settings.PlayerSettings(engine.Settings).ApplyToEngine(engine);
        // F11 and the setting agree: the key's choice is kept for the next start.
        engine.Screen.FullScreenKeyed += on => new Game.Settings.PlayerSettings(engine.Settings).Set(Game.Settings.PlayerSettings.FullScreen, on ? 1 : 0);
        // Every drive is recorded for its replay.
        ReplaySystem replays = engine.GetSystem<ReplaySystem>();
        replays.RecordedScenes.Add(GamePlayScene.Name);
        replays.CaptureSettings = Options.DriveSettings.Capture;
        replays.RestoreSettings = Options.DriveSettings.Restore;
        replays.CheckSettings = values => Options.DriveSettings.Check(values, engine.GetSystem<Buses.BusFleet>().Buses.Count);
        replays.MenuScene = GameMenuScene.Name;
        engine.Scenes.Register(GameMenuScene.Name, GameMenuScene.Build);
        if (testLoop) engine.Scenes.Register(GamePlayScene.Name, GamePlayScene.BuildTestLoop);
        else engine.Scenes.Register(GamePlayScene.Name, scene => GamePlayScene.Build(scene, worldText ?? engine.GetSystem<Mods.ModSystem>().WorldText(), worldText != null ? worldSource : null));
        engine.Scenes.Register(GamePlayScene.TestLoopName, GamePlayScene.BuildTestLoop);
        engine.Scenes.Register(DemoScene.Name, DemoScene.Build);
        engine.Scenes.Register(AdTestScene.Name, AdTestScene.Build);
        engine.Scenes.Register(UiTestScene.Name, UiTestScene.Build);
        engine.Scenes.Register(PhysicsTrackScene.Name, PhysicsTrackScene.Build);
        engine.Scenes.Register(TrafficShowScene.Name, TrafficShowScene.Build);
    }
}
