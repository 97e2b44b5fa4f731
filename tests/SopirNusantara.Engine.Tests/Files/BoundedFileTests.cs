/*
 * Checks that BoundedFile reads a file whole when it fits the limit and otherwise refuses it with
 * a message naming that limit. Sizes just at and just over the limit pin the boundary: 100 of 100
 * bytes is taken, 101 is not.
 */
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Files;

public sealed class BoundedFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-bounded-").FullName;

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
        // Confirms the premise first: the system reports length 0 although the file has content,
        // so a reader that trusted the length would return nothing.
        Assert.Equal(0, new FileInfo("/proc/self/status").Length);
        Assert.True(BoundedFile.TryReadText("/proc/self/status", 1 << 20, out string? text, out string? problem), problem);
        Assert.Contains("VmHWM", text);
    }
}
