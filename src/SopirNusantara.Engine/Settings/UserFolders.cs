using SopirNusantara.Engine.Files;

namespace SopirNusantara.Engine.Settings;

/// <summary>Where the game keeps the user's files, following the desktop's folder conventions.</summary>
public static class UserFolders
{
    public const string AppFolder = "sopir-nusantara";

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>$XDG_CONFIG_HOME/sopir-nusantara, else ~/.config/sopir-nusantara.</summary>
    public static string ConfigDir => Path.Combine(FromEnv("XDG_CONFIG_HOME", Path.Combine(Home, ".config")), AppFolder);

    /// <summary>$XDG_STATE_HOME/sopir-nusantara, else ~/.local/state/sopir-nusantara.</summary>
    public static string StateDir => Path.Combine(FromEnv("XDG_STATE_HOME", Path.Combine(Home, ".local", "state")), AppFolder);

    /// <summary>$XDG_DATA_HOME/sopir-nusantara, else ~/.local/share/sopir-nusantara: the player's own data (the career).</summary>
    public static string DataDir => Path.Combine(FromEnv("XDG_DATA_HOME", Path.Combine(Home, ".local", "share")), AppFolder);

    public static string SettingsFile => Path.Combine(ConfigDir, "settings.json");

    public static string LogFile => Path.Combine(StateDir, "game.log");

    /// <summary>
    /// $XDG_PICTURES_DIR, else the pictures folder named in the desktop's user-dirs file (localised names such as
    /// ~/Gambar live there), else ~/Pictures when it exists, else the home folder.
    /// </summary>
    public static string PicturesDir => FindPicturesDir(Environment.GetEnvironmentVariable, Home);

    internal static string FindPicturesDir(Func<string, string?> env, string home)
    {
        string? direct = env("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(direct)) return direct;
        string? config = env("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
        string userDirs = Path.Combine(config, "user-dirs.dirs");
        if (BoundedFile.TryReadText(userDirs, 64 * 1024, out string? text, out _) && ReadUserDir(text!, "XDG_PICTURES_DIR", home) is { } named)
        {
            return named;
        }
        string pictures = Path.Combine(home, "Pictures");
        return Directory.Exists(pictures) ? pictures : home;
    }

    /// <summary>
    /// A folder from a user-dirs file: lines NAME="$HOME/Folder" or NAME="/absolute/path"; '#' starts a comment.
    /// Null when the name is missing or its value is neither form.
    /// </summary>
    public static string? ReadUserDir(string text, string name, string home)
    {
        string? found = null;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#' || !line.StartsWith(name + "=", StringComparison.Ordinal)) continue;
            string value = line[(name.Length + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            value = value.Replace("\\\"", "\"", StringComparison.Ordinal);
            if (value == "$HOME") found = home;
            else if (value.StartsWith("$HOME/", StringComparison.Ordinal)) found = Path.Combine(home, value["$HOME/".Length..]);
            else if (value.StartsWith('/')) found = value;
        }
        return found;
    }

    private static string FromEnv(string name, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(v) || !Path.IsPathRooted(v) ? fallback : v;
    }
}
