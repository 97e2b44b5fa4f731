/*
 * Checks that the stored full-screen choice and the window's state follow each other in both
 * directions, without running a frame.
 */
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

public class FullScreenKeyTests
{
    [Fact]
    public void The_full_screen_key_and_the_setting_agree_and_the_key_is_kept()
    {
        var store = new MemorySettingsStore();
        // Stored before Register, so the first assertion sees the setting applied at start-up and
        // not a later change.
        store.SetInt(PlayerSettings.FullScreen.Key, 1);
        var engine = new GameEngine(store, new GameLog(new MemoryLogSink()));
        GameContent.Register(engine);
        // The stored choice asks the window for full screen from the start.
        Assert.True(engine.Screen.WantFullScreen);
        engine.Screen.ReportFullScreenKey(false);
        Assert.Equal(0, store.GetInt(PlayerSettings.FullScreen.Key));
        engine.Screen.ReportFullScreenKey(true);
        Assert.Equal(1, store.GetInt(PlayerSettings.FullScreen.Key));
    }
}
