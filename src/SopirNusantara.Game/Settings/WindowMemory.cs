using SopirNusantara.Engine;

namespace SopirNusantara.Game.Settings;

/// <summary>The window's size kept between runs: read when the window opens, written when the game closes.</summary>
public static class WindowMemory
{
    /// <summary>The size stored, or null when none is stored or it is no window size (a hand-edited file).</summary>
    public static (int Width, int Height)? Read(ISettingsStore store)
    {
        if (!store.HasKey(SettingKeys.WindowWidth) || !store.HasKey(SettingKeys.WindowHeight)) return null;
        int w = store.GetInt(SettingKeys.WindowWidth), h = store.GetInt(SettingKeys.WindowHeight);
        bool fits = w >= HostOptions.MinWindowWidth && w <= HostOptions.MaxWindowWidth && h >= HostOptions.MinWindowHeight && h <= HostOptions.MaxWindowHeight;
        return fits ? (w, h) : null;
    }

    /// <summary>Keeps the size for the next run; a size no window can have is not stored.</summary>
    public static void Write(ISettingsStore store, int width, int height)
    {
        if (width < HostOptions.MinWindowWidth || width > HostOptions.MaxWindowWidth || height < HostOptions.MinWindowHeight || height > HostOptions.MaxWindowHeight) return;
        store.SetInt(SettingKeys.WindowWidth, width);
        store.SetInt(SettingKeys.WindowHeight, height);
    }
}
