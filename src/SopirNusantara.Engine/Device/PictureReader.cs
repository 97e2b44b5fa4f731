using SopirNusantara.Engine.Diagnostics;
using SopirNusantara.Engine.Files;
using SopirNusantara.Engine.Rendering;
using StbImageSharp;

namespace SopirNusantara.Engine.Device;

/// <summary>
/// Reads PNG and JPEG files into pictures with a managed decoder, refusing what could hurt: anything but a plain
/// file, files over <see cref="MaxFileBytes"/>, pictures over <see cref="MaxSide"/> pixels a side or
/// <see cref="MaxPixels"/> in all, PNG data that inflates beyond what its header declares, and anything truncated
/// or not a picture. Every failure gives a visible placeholder and a warning, never an exception.
/// </summary>
public static class PictureReader
{
    public const long MaxFileBytes = 50L * 1024 * 1024;
    public const int MaxSide = 8192;

    /// <summary>
    /// 16.8 million pixels (4096² or a 12-megapixel phone photo with room to spare): a livery wraps a 12 m bus,
    /// so this is a few millimetres a pixel, finer than any view of the bus shows, and it costs 64 MB decoded.
    /// </summary>
    public const long MaxPixels = 4096L * 4096;
    public const string FileScheme = "file://";

    private static readonly byte[] s_pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] s_pngEnd = [0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    /// <summary>Reads "file://" followed by a path (the whole file, at once); a placeholder and a warning on failure.</summary>
    public static Texture ReadFileUrl(string fileUrl, GameLog log)
    {
        if (fileUrl == null || !fileUrl.StartsWith(FileScheme, StringComparison.Ordinal))
        {
            log.Warning($"Picture '{fileUrl}' not read: a local picture is named \"file://\" followed by its path.");
            return Placeholder();
        }
        return ReadFile(fileUrl[FileScheme.Length..], log);
    }

    /// <summary>Reads a picture file by path; a placeholder and a warning on failure.</summary>
    public static Texture ReadFile(string path, GameLog log)
    {
        if (TryReadFile(path, out Texture? picture, out string? problem)) return picture!;
        log.Warning($"Picture '{path}' not read: {problem}. A placeholder is shown instead.");
        return Placeholder();
    }

    /// <summary>Reads and decodes a file without logging (safe on any thread).</summary>
    public static bool TryReadFile(string path, out Texture? picture, out string? problem)
    {
        picture = null;
        if (!BoundedFile.TryReadAll(path, MaxFileBytes, out byte[]? bytes, out problem)) return false;
        if (!TryDecode(bytes!, out picture, out problem)) return false;
        picture!.Name = Path.GetFileName(path);
        return true;
    }

    /// <summary>Decodes PNG or JPEG bytes into a picture (rows from the top), or says why not.</summary>
    public static bool TryDecode(byte[] bytes, out Texture? picture, out string? problem)
    {
        picture = null;
        if (bytes.Length == 0) return Fail("the file is empty", out problem);
        if (bytes.Length > MaxFileBytes) return Fail("the file is too large", out problem);
        bool png = StartsWith(bytes, s_pngSignature);
        bool jpeg = bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;
        if (!png && !jpeg) return Fail("it is not a PNG or JPEG picture", out problem);
        // The decoder fills a cut-off picture with grey instead of failing: check that the file ends properly.
        if (png && !HasPngEnd(bytes)) return Fail("the PNG file is cut off (no end chunk)", out problem);
        if (jpeg && !HasJpegEnd(bytes)) return Fail("the JPEG file is cut off (no end marker after its last scan)", out problem);
        // The size is checked before anything is decoded, so a tiny file cannot ask for gigabytes.
        var (w, h) = png ? PngSize(bytes) : JpegSize(bytes);
        if (w <= 0 || h <= 0) return Fail("its header declares no size", out problem);
        if (w > MaxSide || h > MaxSide) return Fail($"it is {w}×{h} pixels, more than {MaxSide} a side", out problem);
        if (w * h > MaxPixels) return Fail($"it is {w}×{h} pixels, more than {MaxPixels / 1_000_000.0:F1} million in all", out problem);
        // The decoder inflates everything it is given before it looks at the size: a small file can unpack to
        // gigabytes. Inflate once into nothing, stopping at the size the header allows.
        if (png && PngDataProblem(bytes, w) is { } bad) return Fail(bad, out problem);
        try
        {
            ImageResult image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image.Data == null || image.Data.Length != image.Width * image.Height * 4) return Fail("it could not be decoded", out problem);
            picture = new Texture(image.Width, image.Height, image.Data, "picture");
            problem = null;
            return true;
        }
        // IOException: a chunk whose length reads as negative makes the decoder seek before the start of its stream.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException or OverflowException or OutOfMemoryException or NotSupportedException or IOException)
        {
            return Fail("it could not be decoded (" + e.Message + ")", out problem);
        }
    }

    /// <summary>A picture that plainly says "missing": magenta and dark squares, 64×64.</summary>
    public static Texture Placeholder()
    {
        var t = new Texture(64, 64, null, "placeholder") { Smooth = false };
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                bool light = ((x / 8) + (y / 8)) % 2 == 0;
                if (light) t.SetPixel(x, y, 230, 0, 200);
                else t.SetPixel(x, y, 30, 30, 30);
            }
        }
        return t;
    }

    /// <summary>True for the file names the picker and the reader take: .png, .jpg, .jpeg (any case).</summary>
    public static bool IsPictureName(string path)
    {
        string ext = Path.GetExtension(path);
        return ext.Equals(".png", StringComparison.OrdinalIgnoreCase) || ext.Equals(".jpg", StringComparison.OrdinalIgnoreCase)
               || ext.Equals(".jpeg", StringComparison.OrdinalIgnoreCase);
    }

    private static (long W, long H) PngSize(byte[] b)
    {
        // The first chunk is IHDR: width and height, big-endian, right after the signature and chunk header.
        if (b.Length < 24 || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return (0, 0);
        return (BigEndian(b, 16, 4), BigEndian(b, 20, 4));
    }

    /// <summary>Null when the PNG's image data inflates to no more than its header declares; else what is wrong.</summary>
    private static string? PngDataProblem(byte[] b, long width)
    {
        if (b.Length < 33) return "its header is cut off";
        long height = BigEndian(b, 20, 4);
        int depth = b[24], colour = b[25], interlace = b[28];
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) return "its header declares an unknown pixel format";
        long bitsPerPixel = channels * depth;
        long expected = 0;
        if (interlace == 0)
        {
            expected = RawSize(width, height, bitsPerPixel);
        }
        else
        {
            // Seven passes over an 8×8 grid: (first column, first row, column step, row step).
            ReadOnlySpan<int> passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
            for (int p = 0; p < 7; p++)
            {
                long pw = (width - passes[p * 4] + passes[p * 4 + 2] - 1) / passes[p * 4 + 2];
                long ph = (height - passes[p * 4 + 1] + passes[p * 4 + 3] - 1) / passes[p * 4 + 3];
                if (pw > 0 && ph > 0) expected += RawSize(pw, ph, bitsPerPixel);
            }
        }
        try
        {
            using var inflater = new System.IO.Compression.ZLibStream(new PngDataStream(b), System.IO.Compression.CompressionMode.Decompress);
            Span<byte> sink = stackalloc byte[8192];
            long total = 0;
            int n;
            while ((n = inflater.Read(sink)) > 0)
            {
                total += n;
                if (total > expected) return $"its image data unpacks to more than the {expected} bytes its header declares";
            }
        }
        catch (InvalidDataException e)
        {
            return "its image data is damaged (" + e.Message + ")";
        }
        return null;
    }

    private static long RawSize(long w, long h, long bitsPerPixel) => h * (1 + (w * bitsPerPixel + 7) / 8);

    /// <summary>The payloads of a PNG's IDAT chunks, one after the other, as one stream.</summary>
    private sealed class PngDataStream(byte[] png) : Stream
    {
        private int _next = 8, _at, _left;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_left == 0)
            {
                if (_next + 8 > png.Length) return 0;
                long length = BigEndian(png, _next, 4);
                ReadOnlySpan<byte> type = png.AsSpan(_next + 4, 4);
                if (type.SequenceEqual("IEND"u8) || length > png.Length - _next - 12) return 0;
                _at = _next + 8;
                _next = _at + (int)length + 4; // payload, then its CRC
                if (type.SequenceEqual("IDAT"u8)) _left = (int)length;
            }
            int n = Math.Min(_left, buffer.Length);
            png.AsSpan(_at, n).CopyTo(buffer);
            _at += n;
            _left -= n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private static (long W, long H) JpegSize(byte[] b)
    {
        int i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF)
            {
                i++;
                continue;
            }
            byte m = b[i + 1];
            if (m == 0xFF || m == 0x01 || (m >= 0xD0 && m <= 0xD7))
            {
                i++;
                continue;
            }
            // Start-of-frame markers (all but DHT, JPG and DAC in C0..CF) carry the picture's size.
            if (m >= 0xC0 && m <= 0xCF && m != 0xC4 && m != 0xC8 && m != 0xCC) return (BigEndian(b, i + 7, 2), BigEndian(b, i + 5, 2));
            i += 2 + (int)BigEndian(b, i + 2, 2);
        }
        return (0, 0);
    }

    private static long BigEndian(byte[] b, int at, int count)
    {
        long v = 0;
        for (int k = 0; k < count; k++) v = (v << 8) | b[at + k];
        return v;
    }

    private static bool Fail(string why, out string? problem)
    {
        problem = why;
        return false;
    }

    private static bool StartsWith(byte[] bytes, byte[] prefix)
    {
        if (bytes.Length < prefix.Length) return false;
        for (int i = 0; i < prefix.Length; i++) if (bytes[i] != prefix[i]) return false;
        return true;
    }

    private static bool HasPngEnd(byte[] b)
    {
        // IEND's type and CRC close the file; some writers add a few bytes after it.
        int from = Math.Max(8, b.Length - 64);
        for (int i = b.Length - s_pngEnd.Length; i >= from; i--)
        {
            bool match = true;
            for (int k = 0; k < s_pngEnd.Length && match; k++) match = b[i + k] == s_pngEnd[k];
            if (match) return true;
        }
        return false;
    }

    private static bool HasJpegEnd(byte[] b)
    {
        // Scan data stuffs every 0xFF, so the last start-of-scan marker is real; the end marker must follow it.
        int lastScan = -1;
        for (int i = b.Length - 2; i >= 2; i--)
        {
            if (b[i] == 0xFF && b[i + 1] == 0xDA)
            {
                lastScan = i;
                break;
            }
        }
        if (lastScan < 0) return false;
        for (int i = b.Length - 2; i > lastScan; i--)
        {
            if (b[i] == 0xFF && b[i + 1] == 0xD9) return true;
        }
        return false;
    }
}
