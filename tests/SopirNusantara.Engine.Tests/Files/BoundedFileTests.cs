/*
 * Checks BoundedFile against real files on disk, comparing the success flag with the bytes or the
 * problem text handed back. Each case works in a temporary folder of its own, made with the test
 * object and deleted by Dispose. The plain-file cases run everywhere, while those that need /proc
 * or Linux's open-file table skip themselves on other systems.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Files;

public sealed class BoundedFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-bounded-").FullName;

    /// <summary>
    /// The recursive delete removes a link such as dir-out itself and does not follow it.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData(0, 100, true)]
    [InlineData(100, 100, true)]
    [InlineData(101, 100, false)]
    [InlineData(10_000, 100, false)]
    [InlineData(9_000, 10_000, true)] // more than the first guess of a buffer
    public void A_plain_file_is_read_whole_up_to_the_limit_and_refused_beyond(int size, int limit, bool taken)
    {
        string path = Path.Combine(_dir, "f");
        // Neighbouring bytes differ, and the cast wraps (i = 9 gives 279, stored as 23), so lost
        // or misplaced data shows up in the comparison.
        byte[] content = [.. Enumerable.Range(0, size).Select(i => (byte)(i * 31))];
        File.WriteAllBytes(path, content);

        bool ok = BoundedFile.TryReadAll(path, limit, out byte[]? bytes, out string? problem);

        Assert.Equal(taken, ok);
        if (taken) Assert.Equal(content, bytes);
        else Assert.Contains($"more than {limit} bytes", problem);
    }

    [SkippableFact]
    public void A_file_that_reports_no_length_is_still_read_to_its_end()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "/proc is Linux's");
        // Guards the premise: the length reads 0 although there is content, so a reader trusting
        // it would return nothing.
        Assert.Equal(0, new FileInfo("/proc/self/status").Length);
        Assert.True(BoundedFile.TryReadText("/proc/self/status", 1 << 20, out string? text, out string? problem), problem);
        Assert.Contains("VmHWM", text);
    }

    [SkippableTheory]
    [InlineData("plain file inside", "inside", true)]
    [InlineData("link to a file inside", "link-in", true)]
    [InlineData("link out of the folder", "link-out", false)]
    [InlineData("link through a linked folder out", "dir-out/secret", false)]
    public void A_file_read_within_a_folder_is_refused_when_the_opened_file_lies_outside_it(string why, string name, bool taken)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the opened file is asked where it is through Linux's open-file table");
        string folder = Path.Combine(_dir, "mod"), outside = Path.Combine(_dir, "luar");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(folder, "inside"), "ok");
        File.WriteAllText(Path.Combine(outside, "secret"), "not yours");
        File.CreateSymbolicLink(Path.Combine(folder, "link-in"), Path.Combine(folder, "inside"));
        File.CreateSymbolicLink(Path.Combine(folder, "link-out"), Path.Combine(outside, "secret"));
        // The last part of dir-out/secret is an ordinary file, so looking for a link only there
        // would miss this way out.
        Directory.CreateSymbolicLink(Path.Combine(folder, "dir-out"), outside);
        // The temporary folder may itself be reached through a link, so the boundary passed on is
        // the resolved path.
        string real = BoundedFile.RealPath(folder)!;
        Assert.NotNull(real);

        // As a checked name would be opened after a link was swapped in: only the opened file can tell.
        bool ok = BoundedFile.TryReadAllWithin(Path.Combine(folder, name), real, 1000, out byte[]? bytes, out string? problem);

        Assert.True(taken == ok, why + ": " + problem);
        if (taken) Assert.Equal("ok"u8.ToArray(), bytes);
        else Assert.Contains("out of its folder", problem);
    }
}
