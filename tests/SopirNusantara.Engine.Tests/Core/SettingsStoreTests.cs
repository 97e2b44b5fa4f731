/*
 * Checks the settings store that keeps its values in a JSON file, including what it does with
 * damaged files and paths it cannot write. Each test works in its own temporary folder, and every
 * call of Open builds a new store on the same path, which plays the part of a game start: a value
 * read through a later Open must have come from disk. Changes reach the file through Flush or at
 * the end of an engine frame. The stores opened in one test share one log, so the warning counts
 * cover all of them.
 */
using SopirNusantara.TestKit;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so folder and log start empty
    /// every time and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-settings-").FullName;
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The "nested" folder does not exist at first. The store has to create it when it writes, and
    /// tests that put something there beforehand create it themselves.
    /// </summary>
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
        // A finished write must leave none of its temporary files beside the settings.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "*.tmp"));
    }

    [Fact]
    public void The_engine_writes_changes_out_at_the_end_of_the_frame()
    {
        FileSettingsStore store = Open();
        var world = new TestWorld(_ => { }, store);
        store.SetInt("FirstRun", 3);
        // Setting a value changes memory only; the file first appears when the frame ends.
        Assert.False(File.Exists(SettingsPath));
        world.Frames(1);
        Assert.Equal(3, Open().GetInt("FirstRun"));
    }

    /// <summary>
    /// A file is taken or refused as a whole here: the truncated case holds a complete CarID of 2,
    /// yet the key must be missing afterwards. The array is valid JSON but not an object with keys.
    /// </summary>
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
        // With the bad file out of the way, saving to the normal path must work again.
        store.SetInt("CarID", 1);
        store.Flush();
        Assert.Equal(1, Open().GetInt("CarID"));
    }

    [Fact]
    public void Values_of_the_wrong_type_are_dropped_the_rest_kept_and_the_original_kept_aside()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        // Three values are dropped: the array, 3.5 because it is not a whole number, and null.
        // Kota and Car0 stay, so one bad value does not cost the player the rest.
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
        // Nothing was set since the start, and the values that were kept must still be there at
        // the next one.
        store.Flush();
        Assert.Equal("dua", Open().GetText("Kota"));
    }

    /// <summary>
    /// These are raw bytes because text written from a string would come out as valid UTF-8. The
    /// last case is well-formed and refused for its size alone: the filler is 1024 * 1024 bytes and
    /// the JSON around it takes the file over the limit.
    /// </summary>
    public static TheoryData<string, byte[]> UndecodableFiles => new()
    {
        { "bad UTF-8 in a value", [.. "{\"Kota\": \"du"u8, 0xC3, 0x28, .. "\"}"u8] },
        { "bad UTF-8 in a key", [.. "{\"Ko"u8, 0xFF, .. "ta\": \"dua\"}"u8] },
        { "cut-off UTF-8 sequence", [.. "{\"Gambar0\": \"/x/"u8, 0xE2, 0x82, .. "\"}"u8] },
        { "over 1 MB", [.. "{\"Kota\": \"dua\", \"Gambar0\": \""u8, .. Enumerable.Repeat((byte)'a', 1024 * 1024), .. "\"}"u8] },
    };

    [Theory]
    [MemberData(nameof(UndecodableFiles))]
    public void A_file_that_is_not_valid_UTF8_is_kept_aside_and_later_starts_are_clean(string label, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllBytes(SettingsPath, content);

        FileSettingsStore store = Open();

        // In the oversized case Kota comes complete before the filler, and it must not be picked
        // out either.
        Assert.False(store.HasKey("Kota"), label);
        Assert.Equal(1, _log.Count(LogLevel.Warning, "is unreadable"));
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "settings.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        // The bad file no longer stands in the way of the next start.
        Assert.False(File.Exists(SettingsPath));
        _log.Clear();
        Open();
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_file_starting_with_a_byte_order_mark_is_read_as_it_stands()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        // The mark stands before the opening brace, where a JSON parser given the raw bytes would
        // stumble. It must be skipped without a warning and without moving the file aside.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. "{\"CarID\": 2, \"Setir\": \"Tilt\"}"u8]);

        FileSettingsStore store = Open();

        Assert.Equal(2, store.GetInt("CarID"));
        Assert.Equal("Tilt", store.GetText("Setir"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_run_are_removed_at_start()
    {
        string dir = Path.GetDirectoryName(SettingsPath)!;
        Directory.CreateDirectory(dir);
        // The number in the name is a process id. Leftovers are removed both under a foreign id
        // and under the id of the running process, while a file with another base name stays.
        string dead = Path.Combine(dir, ".settings.json.2147483646.tmp");
        string mine = Path.Combine(dir, $".settings.json.{Environment.ProcessId}.tmp");
        string other = Path.Combine(dir, ".notes.txt.1.tmp");
        foreach (string f in new[] { dead, mine, other }) File.WriteAllText(f, "{\"CarID\": 1");

        Open();

        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(mine));
        Assert.True(File.Exists(other), "only our own temporary files are removed");
    }

    [Fact]
    public void A_folder_at_the_settings_path_is_moved_aside_with_its_contents_and_the_settings_are_saved()
    {
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "mine.txt"), "the player's");

        FileSettingsStore store = Open();
        store.SetInt("CarID", 2);
        store.Flush();

        // The number after "unreadable-" starts at 1, and the folder is renamed as a whole, so the
        // file inside can be found under the new name.
        Assert.Equal(SettingsPath + ".unreadable-1", store.KeptAsideAs);
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(SettingsPath + ".unreadable-1", "mine.txt")));
        Assert.False(store.SaveFailing);
        Assert.Equal(2, Open().GetInt("CarID"));
        Assert.Equal(1, _log.Count(LogLevel.Warning, "is unreadable (it is a folder"));
        // The move is the only thing logged: the save that follows must succeed silently.
        Assert.Single(_log.Lines);
    }

    [Theory]
    [InlineData("a folder named settings.json made while the game runs")]
    [InlineData("its folder is a file")]
    public void An_unwritable_path_is_warned_about_once_and_retried_rarely(string how)
    {
        // Either the parent is a plain file, so no folder can be made there, or the settings path
        // itself is a folder, so no file can take its place.
        string blocker = how == "its folder is a file" ? Path.GetDirectoryName(SettingsPath)! : SettingsPath;
        if (how == "its folder is a file") File.WriteAllText(blocker, "not a folder");
        FileSettingsStore store = Open();
        // A folder there at start is moved aside; one that appears later blocks every write.
        if (how != "its folder is a file") Directory.CreateDirectory(blocker);
        int told = 0;
        store.CannotSave += _ => told++;
        var world = new TestWorld(_ => { }, store);

        store.SetInt("CarID", 2);
        world.Frames(60 * 60); // a minute of frames with a change that cannot be written

        Assert.Equal(1, _log.Count(LogLevel.Warning, "Settings could not be written"));
        Assert.Equal(1, told);
        // In 3600 frames the store must try more than once but at most 8 times, so the waits
        // between attempts have to grow well beyond a frame. The warning and CannotSave come once
        // for the whole failure, not once per attempt.
        Assert.InRange(store.WriteAttempts, 2, 8);
        Assert.True(store.SaveFailing);

        // A new change is tried soon, not at the end of the back-off; once the way is clear it is saved.
        if (how == "its folder is a file") File.Delete(blocker);
        else Directory.Delete(blocker);
        int before = store.WriteAttempts;
        store.SetInt("CarID", 3);
        // At 60 frames a second, 61 frames are just over a second. Exactly one attempt may fall in
        // that time, and it must succeed, clear SaveFailing and add no further warning or event.
        world.Frames(61);
        Assert.Equal(before + 1, store.WriteAttempts);
        Assert.False(store.SaveFailing);
        Assert.Equal(3, Open().GetInt("CarID"));
        Assert.Equal(1, _log.Count(LogLevel.Warning, "Settings could not be written"));
        Assert.Equal(1, told);
    }
}
