/*
 * Checks how picture files become textures: good PNG and JPEG files are decoded, and a bad one
 * yields a placeholder and one warning instead of an exception. Most tests write a file into a
 * temporary folder and read it through ReadFileUrl; the interlaced test hands its bytes straight
 * to TryDecode. The bad files also have to be refused cheaply, so the memory allocated during the
 * read is measured.
 */
using SopirNusantara.TestKit;
using SopirNusantara.Engine;

namespace SopirNusantara.Engine.Tests.Device;

public sealed class PictureReaderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("sopir-pictures-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_png_and_a_jpeg_are_decoded_with_rows_from_the_top()
    {
        string png = Path.Combine(_dir, "bus.png");
        File.WriteAllBytes(png, TestPictures.Png(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7, 255)));
        string jpg = Path.Combine(_dir, "merah.jpg");
        File.WriteAllBytes(jpg, TestPictures.RedJpeg);
        var log = new MemoryLogSink();
        var device = new GameLog(log);

        Texture p = PictureReader.ReadFileUrl("file://" + png, device);
        Assert.Equal((3, 2), (p.Width, p.Height));
        // Pixel (2, 1) of a picture 3 wide starts at byte (1 * 3 + 2) * 4 = 20. Its green is 200
        // only in the lower row, so an upside-down result would show 0.
        Assert.Equal(new byte[] { 200, 200, 7, 255 }, p.Pixels[20..24]); // x 2, y 1
        Texture j = PictureReader.ReadFileUrl("file://" + jpg, device);
        Assert.Equal((8, 8), (j.Width, j.Height));
        // JPEG is lossy, so the colour is checked with a margin and not for equality.
        Assert.True(j.Pixels[0] > 240 && j.Pixels[1] < 16 && j.Pixels[2] < 16, "the JPEG should be red");
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// At 1x1 only the first of the seven passes holds a pixel, at 5x3 some passes are still empty,
    /// and 17x9 reaches beyond a single 8x8 block.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    [InlineData(17, 9)]
    public void An_interlaced_png_passes_the_size_check_and_decodes(int w, int h)
    {
        // The data size of the seven passes differs from a plain picture's; a wrong sum would refuse good files.
        byte[] png = TestPictures.InterlacedPng(w, h, (x, y) => ((byte)(x * 13), (byte)(y * 29), 50, 255));
        Assert.True(PictureReader.TryDecode(png, out Texture? t, out string? problem), problem);
        Assert.Equal((w, h), (t!.Width, t.Height));
        // The last pixel, for 17x9 at byte (8 * 17 + 16) * 4 = 608, is right only if the passes
        // were put together in the right places.
        int last = ((h - 1) * w + (w - 1)) * 4;
        Assert.Equal(new byte[] { (byte)((w - 1) * 13), (byte)((h - 1) * 29), 50, 255 }, t.Pixels[last..(last + 4)]);
    }

    /// <summary>
    /// Each entry pairs a kind, which the test's switch uses to make the file, with a piece of the
    /// expected warning. The two strings must match exactly: a kind without a case, such as
    /// "missing", leaves no file at all.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "empty", "empty" },
        { "random bytes", "not a PNG or JPEG" },
        { "truncated PNG", "cut off" },
        { "truncated JPEG", "cut off" },
        { "chunk length past 2 GB", "could not be decoded" },
        { "huge declared size", "more than 8192" },
        { "over the pixel cap", "million in all" },
        { "decompression bomb", "unpacks to more than the 5 bytes" },
        { "more data than declared", "unpacks to more than" },
        { "over 50 MB", "more than 50 MB" },
        { "directory", "folder" },
        { "missing", "no such file" },
        { "not file://", "file://" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_the_placeholder_and_one_warning(string kind, string reason)
    {
        string path = Path.Combine(_dir, "gambar");
        byte[] png = TestPictures.Png(64, 64, (x, y) => ((byte)(x * 4), (byte)(y * 4), (byte)(x ^ y), 255));
        switch (kind)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "random bytes": File.WriteAllBytes(path, [.. Enumerable.Range(0, 4000).Select(i => (byte)(i * 7919 % 251))]); break;
            case "truncated PNG": File.WriteAllBytes(path, png[..(png.Length / 2)]); break;
            case "truncated JPEG": File.WriteAllBytes(path, TestPictures.RedJpeg[..(TestPictures.RedJpeg.Length - 40)]); break;
            // The extra chunk goes in before the last 12 bytes, which are the closing IEND chunk,
            // so the rest of the file is still a proper PNG.
            case "chunk length past 2 GB": File.WriteAllBytes(path, [.. png[..^12], 0xCF, 0x9F, 0, 0, .. "teSt"u8, 0, 0, 0, 0, 0, 0, 0, 0, .. png[^12..]]); break;
            // Both sides are below 8192, but together they make 32 million pixels, so only the
            // limit on the total can refuse this one.
            case "over the pixel cap": File.WriteAllBytes(path, TestPictures.PngFile(8000, 4000, [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01])); break;
            // A 1x1 picture needs one filter byte and four colour bytes, the 5 in the expected
            // message, but the data unpacks to 64 MB.
            case "decompression bomb": File.WriteAllBytes(path, TestPictures.Bomb(1, 1, 64L * 1024 * 1024)); break;
            // 64 rows of 1 + 64 * 4 bytes make 16448; this file holds 65 rows, just one too many.
            case "more data than declared": File.WriteAllBytes(path, TestPictures.Bomb(64, 64, 65 * (1 + 64 * 4))); break;
            case "huge declared size": File.WriteAllBytes(path, TestPictures.PngFile(100_000, 100_000, [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01])); break;
            case "over 50 MB":
                // SetLength gives the file its size without writing the content, one byte over the
                // limit.
                using (FileStream f = File.Create(path)) f.SetLength(PictureReader.MaxFileBytes + 1);
                break;
            case "directory": Directory.CreateDirectory(path); break;
        }
        var log = new MemoryLogSink();
        string url = kind == "not file://" ? path : "file://" + path;

        // The counter covers this thread only and starts after the test file was made, so the
        // difference is what ReadFileUrl allocated here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Texture t = PictureReader.ReadFileUrl(url, new GameLog(log));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The name is what tells the placeholder apart, because the truncated PNG was made from a
        // picture of 64x64 too.
        Assert.Equal("placeholder", t.Name);
        Assert.Equal((64, 64), (t.Width, t.Height));
        var (level, message) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(reason, message);
        // Refused before anything large is made: no picture, no inflated data, no whole file over the limit.
        Assert.True(allocated < 8 * 1024 * 1024, $"{kind}: {allocated / 1024} KB allocated");
    }
}
