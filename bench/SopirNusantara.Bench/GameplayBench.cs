using SopirNusantara.Content;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Bench;

/// <summary>The gameplay scene's test world headless, with the bus driving at full throttle down the first straight.</summary>
public static class GameplayBench
{
    public static FrameStats.Result Run(int frames)
    {
        var settings = new MemorySettingsStore();
        settings.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        var engine = new GameEngine(settings, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine, testLoop: true);
        engine.Scenes.Load(SceneNames.GamePlay);
        var host = new HeadlessHost(engine);
        // Past the opening fade and the first sounds, into steady driving.
        host.RunFrames(30);
        engine.Input.SetKey(Key.W, true);
        host.RunFrames(240);
        // The first straight is 600 m: keep the run on it.
        return FrameStats.Measure("GamePlay test world, one bus driving", engine, 120, Math.Min(frames, 1500));
    }
}
