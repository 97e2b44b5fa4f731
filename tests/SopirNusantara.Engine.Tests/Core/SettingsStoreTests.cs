using SopirNusantara.TestKit;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-settings-").FullName;
    private readonly MemoryLogSink _log = new();

    private string SettingsPath => Path.Combine(_dir, "nested", "settings.json");

    public void Dispose() => Directory.Delete(_dir, true);

    private FileSettingsStore Open() => new(SettingsPath, new GameLog(_log));

    [Fact]
    public void Values_survive_a_restart_and_missing_keys_read_as_zero_or_empty()
    {
        FileSettingsStore first = Open();
        Assert.Equal(0, first.GetInt("CarID"));
        Assert.Equal("", first.GetText("Setir"));
        Assert.False(first.HasKey("Gambar2"));
        first.SetInt("CarID", 4);
        first.SetText("Setir", "Tombol");
        first.SetText("Gambar2", "/home/u/Pictures/bus ü.png");
        first.Flush();

        FileSettingsStore second = Open();
        Assert.Equal(4, second.GetInt("CarID"));
        Assert.Equal("Tombol", second.GetText("Setir"));
        Assert.Equal("/home/u/Pictures/bus ü.png", second.GetText("Gambar2"));
        Assert.True(second.HasKey("Gambar2"));
        // Reading a key as the other type gives the missing value, not a crash.
        Assert.Equal(0, second.GetInt("Setir"));
        Assert.Equal("", second.GetText("CarID"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "*.tmp"));
    }

    [Fact]
    public void The_engine_writes_changes_out_at_the_end_of_the_frame()
    {
        FileSettingsStore store = Open();
        var world = new TestWorld(_ => { }, store);
        store.SetInt("FirstRun", 3);
        Assert.False(File.Exists(SettingsPath));
        world.Frames(1);
        Assert.Equal(3, Open().GetInt("FirstRun"));
    }

    [Theory]
    [InlineData("garbage", "this is not json at all \u0001\u0002")]
    [InlineData("truncated", "{\"CarID\": 2, \"Setir\": \"Tom")]
    [InlineData("array", "[1, 2, 3]")]
    [InlineData("empty", "")]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_with_empty_settings(string label, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, content);

        FileSettingsStore store = Open();

        Assert.False(store.HasKey("CarID"), label);
        Assert.Equal(1, _log.Count(LogLevel.Warning, "is unreadable"));
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "settings.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        store.SetInt("CarID", 1);
        store.Flush();
        Assert.Equal(1, Open().GetInt("CarID"));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_dropped_the_rest_kept_and_the_original_kept_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        const string content = "{\"CarID\": [1], \"Kota\": \"dua\", \"FirstRun\": 3.5, \"Car0\": 3, \"Graphic\": null}";
        File.WriteAllText(SettingsPath, content);

        FileSettingsStore store = Open();

        Assert.Equal("dua", store.GetText("Kota"));
        Assert.Equal(3, store.GetInt("Car0"));
        Assert.False(store.HasKey("CarID"));
        Assert.False(store.HasKey("FirstRun"));
        Assert.Equal(1, _log.Count(LogLevel.Warning, "3 value(s) of the wrong type"));
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "settings.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        store.Flush();
        Assert.Equal("dua", Open().GetText("Kota"));
    }
}
