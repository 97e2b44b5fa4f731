/*
 * Checks that playing a recorded drive uses the settings carried in the recording, while the
 * player's own store and file stay as they were. Drive records a short drive under known settings,
 * and PlayerSettingsFile writes a file whose values differ on the same keys, so a check can tell
 * which source was read. The tests then play a recording in a second world, hand altered
 * recordings to the reader and to Play, and kill a separate game process in mid-replay. They
 * compare the file's bytes or the captured settings from before and after.
 */
using System.Diagnostics;
using SopirNusantara.Content.Options;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

/// <summary>A replay plays with the drive's settings and never touches the player's: not the file, not the keys.</summary>
public sealed class ReplaySettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// directory or see each other's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-replay-settings-").FullName;

    /// <summary>
    /// The delete is recursive because the tests leave files behind; without it a directory that
    /// isn't empty would throw.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A drive with the buttons for steering, low traffic and a quiet master volume, on bus 1.</summary>
    private static (PlayWorld World, ReplayRecording Drive) Drive(ISettingsStore store, float seconds)
    {
        // The store is filled before the world is built on it, so the menu and the drive both
        // start with these values.
        store.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        store.SetText(SettingKeys.Traffic, SettingValues.Low);
        store.SetInt(PlayerSettings.VolumeMaster.Key, 30);
        var w = new PlayWorld(store);
        w.GoFromMenu(1, "KeDua");
        w.Key(Key.W, true);
        w.Host.RunSeconds(seconds);
        w.Key(Key.W, false);
        return (w, w.Engine.GetSystem<ReplaySystem>().FinishRecording()!);
    }

    /// <summary>
    /// Carries the listed values over unchanged and swaps only the settings, so when the result is
    /// refused the cause lies in the settings and not in the frames or the version.
    /// </summary>
    private static ReplayRecording WithSettings(ReplayRecording r, IReadOnlyList<KeyValuePair<string, string>> settings) => new()
    {
        GameVersion = r.GameVersion, SceneName = r.SceneName, FrameCount = r.FrameCount, Seconds = r.Seconds, StartElapsed = r.StartElapsed,
        StartPhysicsTime = r.StartPhysicsTime, StartAccumulator = r.StartAccumulator, StartFrame = r.StartFrame, TimeScale = r.TimeScale,
        RandomState = r.RandomState, ScreenWidth = r.ScreenWidth, ScreenHeight = r.ScreenHeight, Settings = settings,
        InputSnapshot = r.InputSnapshot, Body = r.Body,
    };

    private static string PlayerSettingsFile(string dir)
    {
        // Written by the game's own store, so a run that writes nothing leaves it byte for byte.
        string path = Path.Combine(dir, "pemain.json");
        var store = new FileSettingsStore(path, new GameLog(new MemoryLogSink()));
        store.SetInt(SettingKeys.FirstRun, SettingValues.FirstRunDone);
        store.SetInt(SettingKeys.Car0, SettingValues.Car0Written);
        store.SetInt(SettingKeys.CarID, 3);
        store.SetText(SettingKeys.Setir, SettingValues.SetirKiri);
        store.SetText(SettingKeys.Traffic, SettingValues.High);
        store.SetInt(PlayerSettings.VolumeMaster.Key, 80);
        store.SetText(ControlBindings.KeyOfSetting(DrivingAction.Brake), "J");
        // Callers read the file's bytes or open a second store on the path straight away, so the
        // values have to be on disk before the path is returned.
        store.Flush();
        return path;
    }

    [Fact]
    public void While_a_replay_plays_the_scene_reads_the_drives_settings_and_the_players_file_is_never_written()
    {
        string path = PlayerSettingsFile(_dir);
        var store = new FileSettingsStore(path, new GameLog(new MemoryLogSink()));
        (PlayWorld w, ReplayRecording drive) = Drive(new MemorySettingsStore(), 3f);
        // Taken before the second world exists, so a write during its start-up would show as a
        // difference too, not just one made while the replay plays.
        byte[] before = File.ReadAllBytes(path);

        // The same game, now with the player's file: as when a drive is sent to another player.
        var other = new PlayWorld(store);
        ReplaySystem replays = other.Engine.GetSystem<ReplaySystem>();
        Assert.True(replays.Play(drive, out string? problem), problem);
        other.Host.RunFrames(30);
        // Both sides are asked while the replay runs: the engine answers with the drive's steering
        // and volume 30, the player's store still with its own steering. The two answers can
        // differ only if the engine isn't reading from that store.
        Assert.Equal(SettingValues.SetirTombol, other.Engine.Settings.GetText(SettingKeys.Setir));
        Assert.Equal(30, other.Engine.Settings.GetInt(PlayerSettings.VolumeMaster.Key));
        Assert.Equal(SettingValues.SetirKiri, store.GetText(SettingKeys.Setir));
        Assert.Equal(before, File.ReadAllBytes(path));

        Assert.True(other.Host.RunUntil(() => replays.Ended, 20f));
        replays.EndPlayback();
        other.Engine.Scenes.Load(SceneNames.GameMenu);
        other.Host.RunFrames(5);
        // Same, not Equal: after playback the engine must hold the very store object it was given,
        // not a copy with equal values.
        Assert.Same(store, other.Engine.Settings);
        Assert.Equal(before, File.ReadAllBytes(path));
        _ = w;
    }

    /// <summary>What a crafted file may try to plant, and the key the refusal must name.</summary>
    public static TheoryData<string, string, string?> Planted => new()
    {
        { "a picture path to a device", "Gambar0", "t:/dev/zero" },
        { "a reset first-run flag", SettingKeys.FirstRun, "i:0" },
        { "a misspelled key", "Kotb", "t:satu" },
        { "a key of no one", "AdsRemoved", "i:1" },
        { "a volume above its range", PlayerSettings.VolumeMaster.Key, "i:101" },
        { "a volume with a sign", PlayerSettings.VolumeMaster.Key, "i:+50" },
        { "a volume with a space", PlayerSettings.VolumeMaster.Key, "i: 50" },
        { "a volume as a text", PlayerSettings.VolumeMaster.Key, "t:50" },
        { "a frame-rate limit not offered", PlayerSettings.FrameRateLimit.Key, "i:45" },
        { "a bus that is not there", SettingKeys.CarID, "i:99" },
        { "a steering mode that is not one", SettingKeys.Setir, "t:Kiri2" },
        { "a padded key on the brake", ControlBindings.KeyOfSetting(DrivingAction.Brake), "t: W" },
        { "a key the game keeps", ControlBindings.KeyOfSetting(DrivingAction.Brake), "t:Escape" },
        { "a pad button by number", ControlBindings.PadOfSetting(DrivingAction.Brake), "t:5" },
        { "a drive key left out", SettingKeys.Kota, null },
    };

    /// <summary>
    /// Each row changes one entry of a good recording. The recording must pass the reader, be
    /// refused by Play with the key in the message, and leave the running game's settings as they
    /// were.
    /// </summary>
    [Theory]
    [MemberData(nameof(Planted))]
    public void A_replay_carrying_anything_but_the_drive_keys_in_their_domains_is_refused_naming_the_key(string what, string key, string? value)
    {
        var store = new MemorySettingsStore();
        (PlayWorld w, ReplayRecording drive) = Drive(store, 0.5f);
        // The old entry goes first, so the key isn't there twice: for the volume row the recorded
        // value is dropped and i:101 takes its place. A null value adds nothing, which makes the
        // row with the missing key.
        var settings = drive.Settings.Where(kv => kv.Key != key).ToList();
        if (value != null) settings.Add(new(key, value));
        ReplayRecording crafted = ReplayRecording.FromBytes(WithSettings(drive, settings).ToBytes(), drive.GameVersion, out string? problem)!;
        // The reader has to accept the altered bytes, which shows that the refusal below comes
        // from Play and not from reading the file.
        Assert.Null(problem);
        List<KeyValuePair<string, string>> mine = DriveSettings.Capture(store);

        ReplaySystem replays = w.Engine.GetSystem<ReplaySystem>();
        Assert.False(replays.Play(crafted, out problem), what);
        Assert.Contains($"'{key}'", problem);
        Assert.False(replays.IsPlaying);
        // Settings are compared only after two more frames, so a change that was put off to the
        // next frame would be caught as well.
        w.Host.RunFrames(2);
        Assert.Equal(mine, DriveSettings.Capture(w.Engine.Settings));
        Assert.False(w.Engine.Settings.HasKey("Gambar0"));
        Assert.Equal(SettingValues.FirstRunDone, w.Engine.Settings.GetInt(SettingKeys.FirstRun));
    }

    [Fact]
    public void Nine_thousand_settings_are_refused_by_the_reader()
    {
        (_, ReplayRecording drive) = Drive(new MemorySettingsStore(), 0.5f);
        var settings = drive.Settings.ToList();
        // The keys run from Kunci0 to Kunci8999, all different, so the list can't shrink by
        // merging duplicates. Here FromBytes itself returns null, unlike the planted keys, which
        // get as far as Play.
        for (int i = 0; i < 9000; i++) settings.Add(new("Kunci" + i, "t:x"));
        Assert.Null(ReplayRecording.FromBytes(WithSettings(drive, settings).ToBytes(), drive.GameVersion, out string? problem));
        Assert.Contains("rusak", problem);
    }

    [Fact]
    public async Task A_replays_process_killed_while_it_plays_leaves_the_players_settings_file_byte_for_byte()
    {
        string path = PlayerSettingsFile(_dir);
        byte[] before = File.ReadAllBytes(path);
        (_, ReplayRecording drive) = Drive(new MemorySettingsStore(), 20f);
        string replay = Path.Combine(_dir, "kiriman.rpl");
        File.WriteAllBytes(replay, drive.ToBytes());

        // A script's line two seconds in says that frames of the replay have run.
        string script = Path.Combine(_dir, "tanda.txt");
        File.WriteAllText(script, "2 log setengah jalan\n");
        using Process game = GameProcess.Start(["--headless", "--replay", replay, "--settings", path, "--script", script]);
        var lines = new List<string>();
        var playing = new TaskCompletionSource();
        // The handler runs on another thread than the test, hence the lock around the list. Null
        // data marks the end of the stream, and TrySetResult does no harm if the mark comes twice.
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.Contains("script: setengah jalan", StringComparison.Ordinal)) playing.TrySetResult();
        };
        // Both streams are drained, since a game writing into a full pipe would block and never
        // reach the mark.
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        // WhenAny returns whichever task ends first, so the comparison is false when 90 seconds
        // pass without the mark.
        bool started = await Task.WhenAny(playing.Task, Task.Delay(TimeSpan.FromSeconds(90))) == playing.Task;
        // Has to be read before the kill, after which the process has exited in any case.
        bool stillRunning = !game.HasExited;
        game.Kill(); // SIGKILL: nothing of the game runs after it
        // Without a time limit this also waits until the redirected output has been handled to its
        // end, so the log joined below is complete.
        game.WaitForExit();
        string log;
        lock (lines) log = string.Join('\n', lines);
        // The checks wait until the process is gone; a failed one placed earlier would leave the
        // game running and using the directory.
        Assert.True(started, log);
        Assert.True(stillRunning, "the replay ended before it was killed: " + log);
        Assert.Contains("Replay: playing", log);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The wildcards on both sides would also match a temporary or backup copy written next to
        // the settings file.
        Assert.Equal([path], Directory.GetFiles(_dir, "*pemain.json*"));
    }
}
