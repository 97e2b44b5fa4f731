namespace SopirNusantara.Engine;

/// <summary>Where the game keeps the user's files, following the desktop's folder conventions.</summary>
public static class UserFolders
{
    public const string AppFolder = "sopir-nusantara";

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>$XDG_CONFIG_HOME/sopir-nusantara, else ~/.config/sopir-nusantara.</summary>
    public static string ConfigDir => Path.Combine(FromEnv("XDG_CONFIG_HOME", Path.Combine(Home, ".config")), AppFolder);

    /// <summary>$XDG_STATE_HOME/sopir-nusantara, else ~/.local/state/sopir-nusantara.</summary>
    public static string StateDir => Path.Combine(FromEnv("XDG_STATE_HOME", Path.Combine(Home, ".local", "state")), AppFolder);

    public static string SettingsFile => Path.Combine(ConfigDir, "settings.json");

    public static string LogFile => Path.Combine(StateDir, "game.log");

    /// <summary>$XDG_PICTURES_DIR, else ~/Pictures when it exists, else the home folder.</summary>
    public static string PicturesDir
    {
        get
        {
            string? env = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
            if (!string.IsNullOrEmpty(env)) return env;
            string pictures = Path.Combine(Home, "Pictures");
            return Directory.Exists(pictures) ? pictures : Home;
        }
    }

    private static string FromEnv(string name, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(v) || !Path.IsPathRooted(v) ? fallback : v;
    }
}
