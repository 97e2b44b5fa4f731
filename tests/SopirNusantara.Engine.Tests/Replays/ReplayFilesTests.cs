/*
 * Checks how ReplaySystem keeps finished drives on disk: how many, in what order, and what happens
 * when a folder or a leftover temporary file is in the way. A drive is made by loading the
 * recorded scene and running frames; loading the scene again ends that drive and saves it. Frame
 * counts tell the drives apart when the files are read back. Tests work in a temporary folder,
 * which Dispose deletes with its contents.
 */
namespace SopirNusantara.Engine.Tests.Replays;

public sealed class ReplayFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so drives saved by one test do not appear in
    /// another's folder.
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
        int[] frames = [.. kept.Select(p => ReplayRecording.Load(p, replays.Version, out _)!.FrameCount)];
        // Drives 1 and 2 have dropped out: with five places, drives 7 to 3 remain.
        Assert.Equal([70, 60, 50, 40, 30], frames);

        // Not a recording, and not a plain file: refused with the reason.
        File.WriteAllText(Path.Combine(_dir, "x.rpl"), "SNTU but not really");
        Assert.Null(ReplayRecording.Load(Path.Combine(_dir, "x.rpl"), replays.Version, out string? problem));
        Assert.NotNull(problem);
        // Even a path that is a folder gives null and a reason instead of an exception.
        Assert.Null(ReplayRecording.Load(_dir, replays.Version, out problem));
        Assert.NotNull(problem);
    }

    private (GameEngine Engine, HeadlessHost Host, ReplaySystem Replays, MemoryLogSink Log) Rig()
    {
        var log = new MemoryLogSink();
        var engine = new GameEngine(log: new GameLog(log));
        engine.Scenes.Register("Jalan", _ => { });
        ReplaySystem replays = engine.GetSystem<ReplaySystem>();
        replays.RecordedScenes.Add("Jalan");
        replays.Folder = _dir;
        return (engine, new HeadlessHost(engine), replays, log);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_folder_in_a_drives_place_is_skipped_with_one_warning_and_the_other_places_keep_drives(int place)
    {
        string folder = Path.Combine(_dir, ReplaySystem.FilePrefix + place + ReplaySystem.FileExtension);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "mine.txt"), "the player's");
        var (engine, host, replays, log) = Rig();
        for (int drive = 1; drive <= 6; drive++)
        {
            engine.Scenes.Load("Jalan");
            host.RunFrames(drive * 10);
        }
        engine.Scenes.Load("Jalan");

        int[] frames = [.. replays.SavedFiles().Select(p => ReplayRecording.Load(p, replays.Version, out _)!.FrameCount)];
        // The four usable places hold the last four of six drives; no sixth place is opened to
        // make up for the folder.
        Assert.Equal([60, 50, 40, 30], frames);
        // GetFiles looks at the top level only, so the folder and the mine.txt inside it do not
        // count.
        Assert.Equal(4, Directory.GetFiles(_dir).Length); // no temporary file left behind
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(folder, "mine.txt")));
        // Six drives are saved, yet the folder is reported once; the next line rules out other
        // warnings.
        Assert.Equal(1, log.Count(LogLevel.Warning, "is a folder, not a recording"));
        Assert.Equal(1, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_temporary_file_of_a_killed_save_is_removed_by_the_next_save()
    {
        string dead = Path.Combine(_dir, ".tayangan.2147483646.tmp");
        File.WriteAllText(dead, "half a drive");
        var (engine, host, replays, _) = Rig();
        engine.Scenes.Load("Jalan");
        host.RunFrames(10);
        // FinishRecording saves before it returns, so the old temporary file must already be gone
        // and only the new drive be left.
        replays.FinishRecording();
        Assert.False(File.Exists(dead));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Why_no_drive_can_be_found_is_said_when_the_folder_cannot_be_used()
    {
        var (_, _, replays, _) = Rig();
        Assert.Null(replays.FolderProblem()); // empty: nothing driven yet
        Directory.CreateDirectory(Path.Combine(_dir, "tayangan-1.rpl"));
        Assert.Contains("tayangan-1.rpl adalah folder", replays.FolderProblem());
        replays.Folder = Path.Combine(_dir, "berkas");
        File.WriteAllText(replays.Folder, "");
        // With a plain file where the folder should be, listing gives nothing rather than
        // throwing; FolderProblem tells the reason.
        Assert.Empty(replays.SavedFiles());
        Assert.Contains("bukan folder", replays.FolderProblem());
    }
}
