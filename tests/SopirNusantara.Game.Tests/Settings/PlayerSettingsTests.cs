/*
 * Checks that player settings survive a restart, reject bad stored values, reach the engine, and
 * step and display properly in the panel. The file tests write a real settings.json in a temporary
 * folder and read it through a FileSettingsStore; opening a second store on the same path plays
 * the part of a restart. The panel tests need no file and look entries up by their stored key.
 */
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Game.Tests.Settings;

public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder and
    /// Dispose removes it with the settings file inside.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-player-").FullName;
    private readonly MemoryLogSink _log = new();

    private string SettingsPath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, true);

    private FileSettingsStore Open() => new(SettingsPath, new GameLog(_log));

    [Fact]
    public void Settings_are_written_and_read_back_after_a_restart_and_reach_the_engine()
    {
        FileSettingsStore store = Open();
        var first = new PlayerSettings(store);
        // No file exists yet, so each entry must report its default. This has to run before the
        // first Set.
        Assert.All(PlayerSettings.All, e => Assert.Equal(e.Default, first.Get(e)));
        first.Set(PlayerSettings.VolumeMaster, 30);
        first.Set(PlayerSettings.VolumeEngine, 0);
        first.Set(PlayerSettings.PadDeadZone, 25);
        first.Set(PlayerSettings.WheelSensitivity, 200);
        first.Set(PlayerSettings.ShowMinimap, 0);
        first.Set(PlayerSettings.FrameRateLimit, 144);
        first.Set(PlayerSettings.FullScreen, 1);
        // The second store reads the file and shares nothing in memory with this one, so the
        // values must be on disk before it is opened.
        store.Flush();

        var again = new PlayerSettings(Open());
        Assert.Equal(30, again.Get(PlayerSettings.VolumeMaster));
        Assert.Equal(0, again.Get(PlayerSettings.VolumeEngine));
        Assert.False(again.IsOn(PlayerSettings.ShowMinimap));
        Assert.Equal(144, again.Get(PlayerSettings.FrameRateLimit));
        // Ambient volume was not set above, so it still reads its default of 100 after the
        // restart.
        Assert.Equal(100, again.Get(PlayerSettings.VolumeAmbient));

        var engine = new GameEngine(log: new GameLog(_log));
        again.ApplyToEngine(engine);
        // Percentages reach the engine as fractions: 30 becomes 0.3, 25 becomes 0.25 and 200
        // becomes 2. The frame rate passes through unscaled.
        Assert.Equal(0.3f, engine.GetSystem<AudioSystem>().Mixer.MasterVolume, 5);
        Assert.Equal(0f, engine.GetSystem<AudioSystem>().GetGroupVolume(SoundGroup.Vehicle));
        Assert.Equal(0.25f, engine.Input.StickDeadZone, 5);
        Assert.Equal(2f, engine.Input.ScrollSensitivity, 5);
        Assert.Equal(144, engine.Screen.FrameRateLimit);
        Assert.True(engine.Screen.WantFullScreen);
    }

    [Fact]
    public void Bad_values_in_the_file_fall_back_to_their_defaults_and_the_others_are_kept()
    {
        // Each bad value fails in its own way: text for a number, above the range, below it, a
        // rate that is not offered, a switch that is neither 0 nor 1, and a fraction.
        File.WriteAllText(SettingsPath, """
            { "VolumeMaster": "loud", "VolumeEngine": 250, "PadDeadZone": -5, "FrameRateLimit": 75,
              "ShowSpeedometer": 7, "WheelSensitivity": 3.5, "VolumeAmbient": 40, "SteerKeyRise": 0,
              "CarID": 2, "Setir": "Tombol" }
            """);
        FileSettingsStore store = Open();
        var s = new PlayerSettings(store);
        Assert.Equal(100, s.Get(PlayerSettings.VolumeMaster));
        Assert.Equal(100, s.Get(PlayerSettings.VolumeEngine));
        Assert.Equal(15, s.Get(PlayerSettings.PadDeadZone));
        Assert.Equal(60, s.Get(PlayerSettings.FrameRateLimit));
        Assert.Equal(1, s.Get(PlayerSettings.ShowSpeedometer));
        Assert.Equal(100, s.Get(PlayerSettings.WheelSensitivity));
        // The good ones stand, the player's 0 too, and the game's own keys are untouched.
        Assert.Equal(40, s.Get(PlayerSettings.VolumeAmbient));
        // SteerRise is stored under "SteerKeyRise". Its 0 is a valid choice and must not be taken
        // for a missing value.
        Assert.Equal(0, s.Get(PlayerSettings.SteerRise));
        Assert.Equal(2, store.GetInt(SettingKeys.CarID));
        Assert.Equal("Tombol", store.GetText(SettingKeys.Setir));
    }

    [Theory]
    [InlineData("VolumeMaster", 1, 100)]
    [InlineData("VolumeMaster", -1, 90)]
    [InlineData("ShowMinimap", 1, 0)]
    [InlineData("FrameRateLimit", 1, 90)]
    [InlineData("FrameRateLimit", -1, 30)]
    public void Panel_steps_stay_in_range_and_walk_the_frame_rates(string key, int direction, int expected)
    {
        // An empty store makes each step start from the default: volume stays at 100 going up and
        // drops to 90 going down, while the frame rate goes from 60 to 90 or 30.
        var s = new PlayerSettings(new MemorySettingsStore());
        // Attribute arguments must be constants, so the rows carry the key and the entry is found
        // here.
        PlayerSettings.Entry e = Array.Find(PlayerSettings.All, x => x.Key == key)!;
        Assert.Equal(expected, s.Stepped(e, direction));
    }

    /// <summary>
    /// The rate is turned into a time as 100 / value: 250 gives 0,4 s and 400 gives 0,25 s, with a
    /// decimal comma. Zero has no such time and is shown as a word.
    /// </summary>
    [Theory]
    [InlineData("SteerKeyRise", 250, "0,4 s ke penuh")]
    [InlineData("SteerKeyRise", 0, "langsung")]
    [InlineData("SteerKeyReturn", 400, "0,25 s kembali")]
    [InlineData("HudLayout", 0, "Otomatis")]
    [InlineData("HudLayout", 2, "Ringkas")]
    public void The_panel_says_the_steering_rates_as_times_and_the_layout_in_words(string key, int value, string shown)
    {
        PlayerSettings.Entry e = Array.Find(PlayerSettings.All, x => x.Key == key)!;
        Assert.Equal(shown, PlayerSettings.Show(e, value));
    }
}
