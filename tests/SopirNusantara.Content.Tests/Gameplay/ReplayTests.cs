/*
 * Checks that a recorded drive plays back to exactly the state in which it ended, and that
 * recordings which don't fit are refused. Drive runs a scripted drive in a new world and leaves
 * its recording open; a test then ends it with FinishRecording and plays it in the same world. The
 * end state has to be taken with Read before Play, because playback puts the bus back at the
 * start. Other tests look at the view during playback, the pause menu's button and the size of the
 * file form.
 */
using System.Numerics;
using SopirNusantara.Engine;
using SopirNusantara.Game.Settings;

namespace SopirNusantara.Content.Tests.Gameplay;

public class ReplayTests
{
    /// <summary>
    /// A record struct compares field by field, so Assert.Equal on two of these allows no
    /// tolerance: a small drift in position or speed fails the test.
    /// </summary>
    private record struct BusState(Vector3 Position, Quaternion Rotation, Vector3 Velocity, float Speed);

    private static BusState Read(PlayWorld w) =>
        new(w.Bus.Position, w.Bus.Rotation, w.Bus.GetComponent<RigidBody>()!.Velocity, w.Dynamics.Speed);

    /// <summary>A drive with pedals, steering, a pause in the middle (opened and closed by Escape) and the horn.</summary>
    private static PlayWorld Drive()
    {
        var store = new MemorySettingsStore();
        store.SetText(SettingKeys.Setir, SettingValues.SetirTombol);
        // An empty road: the recorded drive should go somewhere, not stop behind a car.
        store.SetText(SettingKeys.Traffic, "none");
        // The drive ends backing on the held brake key: the keys change direction at once.
        store.SetInt(PlayerSettings.ReverseMode.Key, 1);
        var w = new PlayWorld(store);
        w.GoFromMenu(2, "KeTiga");
        // Each plus time counts from the line before. Added up, Escape is tapped at 3.6 and 4.6
        // seconds, and S goes down at 7.4, so it is held for the last 0.6 of the 8 seconds run
        // below and is never released.
        List<ScriptCommand> script = InputScript.Parse("""
            +0.3 key down W
            +2 key down D
            +0.8 key up D
            +0.5 key tap Escape
            +1 key tap Escape
            +0.4 key down H
            +0.5 key up H
            +0.5 key down A
            +0.7 key up A
            +0.5 key up W
            +0.2 key down S
            """);
        w.Engine.Input.AddDevice(new ScriptPlayer(w.Engine, script, Path.GetTempPath()));
        w.Host.RunSeconds(8f);
        return w;
    }

    [Fact]
    public void A_replayed_drive_ends_where_the_drive_ended_to_the_last_bit()
    {
        PlayWorld w = Drive();
        ReplaySystem replays = w.Engine.GetSystem<ReplaySystem>();
        BusState end = Read(w);
        // A bus that stood still would match its replay without proving anything. The speed is
        // taken without its sign because the drive ends on the reverse key.
        Assert.True(end.Position.Length() > 0f && MathF.Abs(end.Speed) > 1f, $"the drive never got going: {end}");
        ReplayRecording drive = replays.FinishRecording()!;
        Assert.True(drive.FrameCount > 400);

        // Through the file form, as a kept drive is read back.
        ReplayRecording again = ReplayRecording.FromBytes(drive.ToBytes(), replays.Version, out string? problem)!;
        Assert.Null(problem);
        Assert.True(replays.Play(again, out problem), problem);
        // The drive starts over from the start line: the bus is far from where it ended.
        w.Host.RunFrames(10);
        // Shows that Play really moved the bus back. If it did nothing, the bus would still stand
        // at the end state and the last comparison would pass by itself.
        Assert.True(Vector3.Distance(Read(w).Position, end.Position) > 10f);
        Assert.True(w.Host.RunUntil(() => replays.Ended, 30f), "the replay never ended");
        Assert.Equal(drive.FrameCount, replays.FramesPlayed);
        Assert.Equal(end, Read(w));

        // Holding on the last frame moves nothing.
        w.Host.RunFrames(20);
        Assert.Equal(end, Read(w));
    }

    [Fact]
    public void A_replay_shows_a_clean_view_with_its_own_bar()
    {
        PlayWorld w = Drive();
        ReplaySystem replays = w.Engine.GetSystem<ReplaySystem>();
        Assert.True(replays.Play(replays.FinishRecording()!, out _));
        w.Host.RunFrames(5);
        // Single throws when there is no such root or more than one, so the checks below can't
        // look at the wrong canvas.
        SceneObject canvas = w.Engine.ActiveScene.Roots.Single(o => o.Name == "KanvasMain");
        Assert.True(w.Game.PanelSembunyi!.Unseen, "the driving controls show over the replay");
        Assert.True(canvas.FindDeep("PanelTopMenu")!.Parent!.GetComponent<UiGroup>()!.Unseen, "the top menu shows over the replay");
        // The bar may hang under any root, so all are searched; finding the label is not enough,
        // it must also be active together with its parents.
        Assert.True(w.Engine.ActiveScene.Roots.Any(o => o.FindDeep("LabelTayangan") is { ActiveInHierarchy: true }), "no replay bar");
    }

    [Fact]
    public void A_replay_at_other_speeds_and_with_viewer_pauses_still_ends_in_the_same_place()
    {
        PlayWorld w = Drive();
        ReplaySystem replays = w.Engine.GetSystem<ReplaySystem>();
        BusState end = Read(w);
        ReplayRecording drive = replays.FinishRecording()!;
        Assert.True(replays.Play(drive, out _));
        // Half speed, thirty paused frames and then fourfold speed may change only how fast the
        // recorded frames pass. If they altered the steps of the simulation, the exact comparison
        // at the end would fail.
        replays.SetSpeed(0.5f);
        w.Host.RunFrames(100);
        replays.ViewerPaused = true;
        w.Host.RunFrames(30);
        replays.ViewerPaused = false;
        replays.SetSpeed(4f);
        Assert.True(w.Host.RunUntil(() => replays.Ended, 30f));
        Assert.Equal(end, Read(w));
    }

    [Fact]
    public void The_pause_menus_replay_button_replays_the_drive_up_to_the_press()
    {
        PlayWorld w = Drive();
        ReplaySystem replays = w.Engine.GetSystem<ReplaySystem>();
        // Nullable, so that an event that never fired can be told from a recorded state.
        BusState? atPress = null;
        replays.DriveRecorded += _ => atPress = Read(w);
        // Pressed from a script, inside a frame, as a player's click is.
        double now = w.Engine.Time.ScriptClock;
        // These times carry no plus sign and are set on the script clock, so the current time is
        // added: at 12 seconds the tap comes at 12.1 and the click at 12.4. Invariant formatting
        // keeps the decimal point under cultures that write a comma.
        w.Engine.Input.AddDevice(new ScriptPlayer(w.Engine, InputScript.Parse(FormattableString.Invariant($"""
            {now + 0.1} key tap Escape
            {now + 0.4} click TayanganUlang
            """)), Path.GetTempPath()));
        Assert.True(w.Host.RunUntil(() => replays.IsPlaying, 2f));
        Assert.NotNull(atPress);
        Assert.True(w.Host.RunUntil(() => replays.Ended, 30f));
        Assert.Equal(atPress, Read(w));
    }

    [Fact]
    public void A_minute_of_driving_takes_a_few_kilobytes()
    {
        PlayWorld w = Drive();
        // With the 8 seconds from Drive this makes 60, all with S still held. The limit of 8192
        // bytes leaves about 136 bytes for each second.
        w.Host.RunSeconds(52f);
        ReplayRecording drive = w.Engine.GetSystem<ReplaySystem>().FinishRecording()!;
        Assert.InRange(drive.ToBytes().Length, 1, 8 * 1024);
    }

    [Fact]
    public void A_replay_from_another_version_is_refused_with_a_message()
    {
        PlayWorld w = Drive();
        ReplaySystem replays = w.Engine.GetSystem<ReplaySystem>();
        ReplayRecording drive = replays.FinishRecording()!;
        byte[] bytes = drive.ToBytes();

        // The bytes are still whole here and only the expected version differs, so the message
        // must speak of the version; the cut that damages them comes later.
        Assert.Null(ReplayRecording.FromBytes(bytes, "9.9.9-other", out string? problem));
        Assert.Contains("versi lain", problem);
        Assert.Null(ReplayRecording.FromBytes([1, 2, 3, 4, 5, 6, 7, 8, 9], replays.Version, out problem));
        Assert.NotNull(problem);
        // Resize puts a shorter copy in the variable, without the last 40 bytes. The version still
        // matches, so this time the message has to report damage.
        Array.Resize(ref bytes, bytes.Length - 40);
        Assert.Null(ReplayRecording.FromBytes(bytes, replays.Version, out problem));
        Assert.Contains("rusak", problem);

        // Built in memory and never passed through FromBytes, so the refusal shows that Play
        // checks the version on its own.
        var old = new ReplayRecording
        {
            GameVersion = "0.0.1", SceneName = drive.SceneName, FrameCount = drive.FrameCount, StartElapsed = 0, StartPhysicsTime = 0,
            StartAccumulator = 0, StartFrame = 0, TimeScale = 1f, RandomState = drive.RandomState, ScreenWidth = 1280, ScreenHeight = 720,
            Settings = drive.Settings, InputSnapshot = drive.InputSnapshot, Body = drive.Body,
        };
        Assert.False(replays.Play(old, out problem));
        Assert.Contains("versi lain (0.0.1)", problem);
        Assert.False(replays.IsPlaying);
        Assert.True(w.Log.Contains("Replay refused"));
    }
}
