/*
 * Covers a folder standing where settings.json should be, made either after the store is
 * constructed or before it. Each test hands its own store to a MenuWorld and reads what
 * ScreenNotices shows. xUnit builds a new instance per test, so the temp directory is not shared
 * between them.
 */
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Menu;

public sealed class SettingsNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-notice-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Settings_that_cannot_be_saved_are_told_once_on_screen_and_the_menu_works_on()
    {
        string path = Path.Combine(_dir, "settings.json");
        var store = new FileSettingsStore(path, new GameLog());
        Directory.CreateDirectory(path); // a folder where the file should be, made after the game read it
        var w = new MenuWorld(store);
        ScreenNotices notices = w.Engine.GetSystem<ScreenNotices>();

        Assert.Equal(GameContent.SettingsCannotBeSaved, notices.Showing);
        // Seven seconds outlast the notice, so the null below shows that it goes away by itself.
        w.Host.RunSeconds(7f);
        Assert.Null(notices.Showing);

        w.Click("NextCar");
        w.Host.RunSeconds(30f);
        // The choice still counts in the running game, though the file cannot be written.
        Assert.Equal(1, w.Settings.GetInt(SettingKeys.CarID));
        Assert.Null(notices.Showing);
        Assert.Equal(1, w.Log.Count(LogLevel.Information, "On screen: " + GameContent.SettingsCannotBeSaved));
    }

    [Fact]
    public void A_folder_where_the_settings_file_should_be_is_told_on_screen_and_the_choices_are_saved()
    {
        string path = Path.Combine(_dir, "settings.json");
        Directory.CreateDirectory(path);
        var w = new MenuWorld(new FileSettingsStore(path, new GameLog()));

        Assert.Equal(GameContent.SettingsKeptAside + "settings.json.unreadable-1", w.Engine.GetSystem<ScreenNotices>().Showing);
        w.Click("NextCar");
        w.Host.RunFrames(2);
        // A second store on the same path has only the disk to read from, so the 1 proves the
        // choice was written.
        Assert.Equal(1, new FileSettingsStore(path, new GameLog()).GetInt(SettingKeys.CarID));
    }
}
