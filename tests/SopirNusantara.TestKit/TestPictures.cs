/*
 * Supplies picture bytes for tests: one fixed JPEG and PNG files assembled by hand. Png and
 * InterlacedPng lay out filtered rows from a colour callback, while Bomb produces only zeros; all
 * three compress their data with zlib and hand it to PngFile. PngFile frames it as signature,
 * header, data and end chunks without comparing the data with the declared size, which is what
 * lets Bomb declare one size and unpack to another.
 */
using System.IO.Compression;
using System.Text;

namespace SopirNusantara.TestKit;

/// <summary>Small real picture files written by the tests themselves.</summary>
public static class TestPictures
{
    /// <summary>An 8×8 red JPEG.</summary>
    public static byte[] RedJpeg { get; } = Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRT/" +
        "2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wAARCAAIAAgDAREAAhEBAxEB/8QA" +
        "FAABAAAAAAAAAAAAAAAAAAAACP/EABQQAQAAAAAAAAAAAAAAAAAAAAD/xAAVAQEBAAAAAAAAAAAAAAAAAAAHCf/EABQRAQAAAAAAAAAAAAAAAAAAAAD/2gAMAwEA" +
        "AhEDEQA/ADoDFU3/2Q==");

    /// <summary>A PNG of w×h whose pixel (x, y), rows from the top, is colour(x, y) as RGBA.</summary>
    public static byte[] Png(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> colour)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = colour(x, y);
                raw.Write([r, g, b, a]);
            }
        }
        var packed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so packed may only be read
        // afterwards; the true keeps packed open.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, true)) raw.WriteTo(z);
        return PngFile(w, h, packed.ToArray());
    }

    /// <summary>An Adam7-interlaced RGBA PNG of w×h whose pixel (x, y) is colour(x, y).</summary>
    public static byte[] InterlacedPng(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> colour)
    {
        // Four numbers per pass: first x, first y, x step, y step. The second pass, 4 0 8 8, takes
        // x = 4, 12, 20 and so on in rows 0, 8, 16.
        int[] passes = [0, 0, 8, 8, 4, 0, 8, 8, 0, 4, 4, 8, 2, 0, 4, 4, 0, 2, 2, 4, 1, 0, 2, 2, 0, 1, 1, 2];
        var raw = new MemoryStream();
        for (int p = 0; p < 7; p++)
        {
            int x0 = passes[p * 4], y0 = passes[p * 4 + 1], dx = passes[p * 4 + 2], dy = passes[p * 4 + 3];
            // A pass without columns must not leave filter bytes behind: with w = 3 the second
            // pass, starting at x = 4, is dropped whole. A pass without rows needs no check, as
            // the y loop never runs.
            if (x0 >= w) continue;
            for (int y = y0; y < h; y += dy)
            {
                raw.WriteByte(0);
                for (int x = x0; x < w; x += dx)
                {
                    var (r, g, b, a) = colour(x, y);
                    raw.Write([r, g, b, a]);
                }
            }
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, true)) raw.WriteTo(z);
        return PngFile(w, h, packed.ToArray(), interlaced: true);
    }

    /// <summary>A PNG that declares w×h but whose data unpacks to inflatedBytes of zeros: a decompression bomb.</summary>
    public static byte[] Bomb(int w, int h, long inflatedBytes)
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, true))
        {
            var zeros = new byte[1 << 20];
            // Reuses one 1 MiB buffer and trims the last write: 2.5 MiB goes out as 1, 1 and 0.5
            // MiB.
            for (long left = inflatedBytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        }
        return PngFile(w, h, packed.ToArray());
    }

    /// <summary>A PNG file around the given compressed pixel data; the header may declare any size.</summary>
    public static byte[] PngFile(int w, int h, byte[] idat, bool interlaced = false)
    {
        var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero unless set: compression method, filter method and interlace
        // flag.
        var ihdr = new byte[13];
        WriteBigEndian(ihdr, 0, w);
        WriteBigEndian(ihdr, 4, h);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        ihdr[12] = (byte)(interlaced ? 1 : 0);
        Chunk(file, "IHDR", ihdr);
        Chunk(file, "IDAT", idat);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, whereas the checksum below covers type and data but
        // not the length.
        var len = new byte[4];
        WriteBigEndian(len, 0, data.Length);
        s.Write(len);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, (int)Crc32([.. typeBytes, .. data]));
        s.Write(crc);
    }

    private static void WriteBigEndian(byte[] b, int at, int v)
    {
        // The casts keep the low eight bits of each shift, so 300 becomes 0, 0, 1, 44, and a
        // checksum that turned negative as an int keeps its bits.
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint Crc32(byte[] data)
    {
        // Bitwise CRC-32, lowest bit first, starting from all ones and inverted at the end, as PNG
        // chunks require.
        uint c = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
