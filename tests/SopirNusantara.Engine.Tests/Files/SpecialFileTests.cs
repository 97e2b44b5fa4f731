/*
 * Puts a pipe or a link to /dev/zero at a path the game reads, then loads it as settings, picture
 * or input script. Each reader has to return its usual fallback, log what kind of file it met and
 * allocate little.
 */
using System.Diagnostics;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Files;

/// <summary>Pipes and endless devices where the game expects a file: refused at once, with little memory.</summary>
public sealed class SpecialFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-special-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    public static TheoryData<string, string> Cases => new()
    {
        { "settings", "pipe" }, { "settings", "zero" },
        { "picture", "pipe" }, { "picture", "zero" },
        { "script", "pipe" }, { "script", "zero" },
    };

    // A guard against a read that blocks for ever, not a stopwatch: each case takes milliseconds, and the margin
    // keeps a busy test machine from failing it.
    [SkippableTheory(Timeout = 10_000)]
    [MemberData(nameof(Cases))]
    public async Task Is_refused_at_once_with_a_message_and_bounded_memory(string reader, string special)
    {
        // Skipping comes before anything is created, as mkfifo and the device may not exist
        // elsewhere.
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and /dev/zero as tested here are Linux's");
        // Each name has the extension its reader would normally meet.
        string path = Path.Combine(_dir, reader == "picture" ? "bus.png" : reader == "script" ? "drive.txt" : "settings.json");
        if (special == "pipe") MakePipe(path);
        else File.CreateSymbolicLink(path, "/dev/zero");
        var sink = new MemoryLogSink();
        var log = new GameLog(sink);

        (long allocated, bool goesOn) = await Task.Run(() =>
        {
            // Both samples are taken inside the task because the counter belongs to one thread,
            // and the work has no await that could move it to another. Running it on the pool also
            // leaves the timeout able to fail the test if a read blocks.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // True means the reader fell back: a store without the key, the placeholder texture,
            // or no script.
            bool ok = reader switch
            {
                "settings" => !new FileSettingsStore(path, log).HasKey("CarID"),
                "picture" => PictureReader.ReadFile(path, log).Name == "placeholder",
                _ => InputScript.Load(path, log) == null,
            };
            return (GC.GetAllocatedBytesForCurrentThread() - before, ok);
        });

        Assert.True(goesOn);
        string expected = special == "pipe" ? "it is a pipe" : "it is a device";
        Assert.True(sink.Contains(expected), string.Join("\n", sink.Lines));
        Assert.True(allocated < 4 * 1024 * 1024, $"{allocated / 1024} KB allocated");
    }

    private static void MakePipe(string path)
    {
        using Process p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        // The exit code can only be read after mkfifo has ended, and waiting also ensures the pipe
        // exists before the reader opens it.
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
