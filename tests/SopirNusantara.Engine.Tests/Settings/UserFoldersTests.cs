/*
 * Checks how the pictures folder is worked out on a desktop that uses XDG settings: first the
 * parsing of the user-dirs text alone, then the full search with its order of preference. xUnit
 * builds a new instance for each test case, so a case starts with its own empty temporary home,
 * and Dispose removes that home with whatever the case wrote in it. Expected paths carry a {home}
 * mark because attribute arguments must be constants, and the tests swap in the real path before
 * comparing.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Settings;

public sealed class UserFoldersTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("sopir-home-").FullName;

    public void Dispose() => Directory.Delete(_home, true);

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Gambar\"", "{home}/Gambar")]
    [InlineData("# XDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n  XDG_PICTURES_DIR=\"$HOME/Foto Saya\"  ", "{home}/Foto Saya")]
    [InlineData("XDG_PICTURES_DIR=\"/media/foto\"", "/media/foto")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", "{home}")]
    [InlineData("XDG_PICTURES_DIR=\"relative/path\"", null)]
    [InlineData("XDG_PICTURES=\"$HOME/Gambar\"", null)]
    [InlineData("", null)]
    public void The_user_dirs_file_names_the_pictures_folder(string text, string? expected)
    {
        // A null expectation stays null through the ?. call, so a relative path, a different key
        // or empty text must give null, not an empty string. The second case must skip the
        // commented line and the desktop entry, and still accept spaces around the real line.
        Assert.Equal(expected?.Replace("{home}", _home, StringComparison.Ordinal), UserFolders.ReadUserDir(text, "XDG_PICTURES_DIR", _home));
    }

    [Theory]
    [InlineData("variable", "/from/variable")]
    [InlineData("user-dirs file", "{home}/Gambar")]
    [InlineData("user-dirs file under XDG_CONFIG_HOME", "{home}/Bilder")]
    [InlineData("Pictures folder", "{home}/Pictures")]
    [InlineData("nothing", "{home}")]
    public void The_pictures_folder_is_the_variable_then_the_user_dirs_file_then_Pictures_then_home(string source, string expected)
    {
        var env = new Dictionary<string, string?>();
        // The first three cases also set up a source of lower rank, so they fail if the order
        // changes, not just if a source is ignored. "nothing" has no branch: the home stays empty
        // and the search falls back to it.
        switch (source)
        {
            case "variable":
                env["XDG_PICTURES_DIR"] = "/from/variable";
                WriteUserDirs(Path.Combine(_home, ".config"), "Gambar");
                break;
            case "user-dirs file":
                WriteUserDirs(Path.Combine(_home, ".config"), "Gambar");
                Directory.CreateDirectory(Path.Combine(_home, "Pictures"));
                break;
            case "user-dirs file under XDG_CONFIG_HOME":
                env["XDG_CONFIG_HOME"] = Path.Combine(_home, "cfg");
                WriteUserDirs(Path.Combine(_home, "cfg"), "Bilder");
                WriteUserDirs(Path.Combine(_home, ".config"), "Gambar");
                break;
            case "Pictures folder":
                Directory.CreateDirectory(Path.Combine(_home, "Pictures"));
                break;
        }

        // The lookup answers from the dictionary and gives null for a name that was not set.
        string found = UserFolders.FindPicturesDir(name => env.GetValueOrDefault(name), _home);

        Assert.Equal(expected.Replace("{home}", _home, StringComparison.Ordinal), found);
    }

    private static void WriteUserDirs(string configDir, string folder)
    {
        Directory.CreateDirectory(configDir);
        // The $ before HOME is literal text inside the interpolated string; just {folder} is
        // filled in, so the parser has to expand $HOME itself.
        File.WriteAllText(Path.Combine(configDir, "user-dirs.dirs"), $"# written by the desktop\nXDG_PICTURES_DIR=\"$HOME/{folder}\"\n");
    }
}
