using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Tests.Settings;

public class WindowMemoryTests
{
    [Theory]
    // What the file holds (null: no key), what the next run opens with (0: the default size).
    [InlineData(1600, 900, 1600, 900)]
    [InlineData(320, 240, 320, 240)]       // the smallest window
    [InlineData(7680, 4320, 7680, 4320)]   // the largest
    [InlineData(319, 240, 0, 0)]
    [InlineData(1280, 99999, 0, 0)]        // a hand-edited file
    [InlineData(-5, 720, 0, 0)]
    [InlineData(null, 720, 0, 0)]          // half a size
    [InlineData(null, null, 0, 0)]
    public void A_kept_size_opens_the_next_window_only_when_a_window_can_have_it(int? width, int? height, int openW, int openH)
    {
        var store = new MemorySettingsStore();
        if (width is { } w) store.SetInt(SettingKeys.WindowWidth, w);
        if (height is { } h) store.SetInt(SettingKeys.WindowHeight, h);
        Assert.Equal(openW == 0 ? null : (openW, openH), WindowMemory.Read(store));
    }

    [Theory]
    [InlineData(1366, 768, true)]
    [InlineData(0, 0, false)] // a window that never reported its size
    [InlineData(100000, 720, false)]
    public void Only_a_real_window_size_is_kept(int width, int height, bool kept)
    {
        var store = new MemorySettingsStore();
        WindowMemory.Write(store, width, height);
        Assert.Equal(kept ? (width, height) : null, WindowMemory.Read(store));
        Assert.Equal(kept, store.HasKey(SettingKeys.WindowWidth));
    }
}
