/*
 * Records seven short drives into a temporary folder and checks that the newest five remain,
 * newest first, and that files which are no recordings are refused with a reason. Loading a scene
 * ends the recording of the drive before it, so a last load is needed to save the seventh.
 */
namespace SopirNusantara.Engine.Tests.Replays;

public sealed class ReplayFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the folder starts empty, and Dispose removes
    /// it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-replays-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_last_five_drives_are_kept_newest_first_and_read_back_through_the_bounded_reader()
    {
        var engine = new GameEngine(log: new GameLog(new MemoryLogSink()));
        var host = new HeadlessHost(engine);
        engine.Scenes.Register("Jalan", _ => { });
        ReplaySystem replays = engine.GetSystem<ReplaySystem>();
        replays.RecordedScenes.Add("Jalan");
        replays.Folder = _dir;
        for (int drive = 1; drive <= 7; drive++)
        {
            engine.Scenes.Load("Jalan");
            host.RunFrames(drive * 10); // drive n lasts 10·n frames
        }
        engine.Scenes.Load("Jalan"); // ends the seventh

        IReadOnlyList<string> kept = replays.SavedFiles();
        Assert.Equal(5, kept.Count);
        Assert.Equal(5, Directory.GetFiles(_dir).Length); // no temporary files left
        // The frame count tells which drive a file holds: 70 is the seventh, 30 the third, and
        // drives one and two are gone.
        int[] frames = [.. kept.Select(p => ReplayRecording.Load(p, replays.Version, out _)!.FrameCount)];
        Assert.Equal([70, 60, 50, 40, 30], frames);

        // Not a recording, and not a plain file: refused with the reason.
        File.WriteAllText(Path.Combine(_dir, "x.rpl"), "SNTU but not really");
        Assert.Null(ReplayRecording.Load(Path.Combine(_dir, "x.rpl"), replays.Version, out string? problem));
        Assert.NotNull(problem);
        // Here the path is the folder itself.
        Assert.Null(ReplayRecording.Load(_dir, replays.Version, out problem));
        Assert.NotNull(problem);
    }
}
