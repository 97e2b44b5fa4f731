/*
 * Handles two commands that measure what reading a PNG costs in memory. TryRun picks one:
 * WriteFiles makes the test files, and Peak reads one of them through PictureReader and prints the
 * process's memory peak from before and after. The files are built without an image library:
 * ZerosDeflated or Pattern compresses the pixel rows, and Png wraps the result in chunks with
 * their checksums. The peak comes from /proc, so that half needs Linux.
 */
using System.IO.Compression;
using SopirNusantara.Engine;

namespace SopirNusantara.Bench;

/// <summary>
/// Peak memory of reading one picture file, one file a process, so the figure is that read's alone:
/// "picture-files DIR" writes the hostile and the largest allowed files, "picture-peak FILE" reads one and prints
/// the process's peak resident memory.
/// </summary>
public static class PictureMemoryBench
{
    /// <summary>
    /// Returns false when the name or the number of arguments does not match, so the caller can try
    /// other commands; exit then stays 0.
    /// </summary>
    public static bool TryRun(string[] args, out int exit)
    {
        exit = 0;
        if (args.Length == 2 && args[0] == "picture-files")
        {
            WriteFiles(args[1]);
            return true;
        }
        if (args.Length == 2 && args[0] == "picture-peak")
        {
            exit = Peak(args[1]);
            return true;
        }
        return false;
    }

    private static int Peak(string path)
    {
        // The kernel's peak does not fall when memory is freed, so it is noted before the read. A
        // read that needs less than start-up did leaves the figure unchanged.
        long baseline = PeakKb();
        var log = new GameLog(new TextLogSink(Console.Error));
        Texture t = PictureReader.ReadFile(path, log);
        Console.WriteLine($"{Path.GetFileName(path)}: {t.Name} {t.Width}×{t.Height}; peak resident {PeakKb() / 1024} MB (before the read {baseline / 1024} MB)");
        return 0;
    }

    private static long PeakKb()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            // A line such as "VmHWM:   20480 kB" loses its six-character label and its unit,
            // leaving 20480.
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        return 0;
    }

    private static void WriteFiles(string dir)
    {
        Directory.CreateDirectory(dir);
        // 1×1 declared, 2 GiB of zeros inside: about 2 MB on disk.
        File.WriteAllBytes(Path.Combine(dir, "bomb.png"), Png(1, 1, ZerosDeflated(2L << 30)));
        // Decodes to 4096 × 4096 × 4 bytes = 64 MiB; the next file, twice as wide and high, to 256
        // MiB.
        File.WriteAllBytes(Path.Combine(dir, "largest-allowed.png"), Png(4096, 4096, Pattern(4096, 4096, noise: true)));
        File.WriteAllBytes(Path.Combine(dir, "old-largest.png"), Png(8192, 8192, Pattern(8192, 8192, noise: false)));
        string zero = Path.Combine(dir, "zero.png");
        // Creating a link fails where the name is taken, so a second run in the same folder has to
        // remove the old one.
        if (File.Exists(zero) || Directory.Exists(zero)) File.Delete(zero);
        // The device yields zeros without end, so a reader that waits for the end of the file
        // would not finish.
        File.CreateSymbolicLink(zero, "/dev/zero");
        foreach (string f in Directory.GetFiles(dir)) Console.WriteLine($"{f}: {new FileInfo(f).Length / 1024} KB");
    }

    /// <summary>
    /// Writes one 1 MiB block again and again, so the full size is not held in memory. The count is
    /// a long because 2 GiB is one more than an int can hold.
    /// </summary>
    private static byte[] ZerosDeflated(long bytes)
    {
        var packed = new MemoryStream();
        // The inner block must close before ToArray, since closing writes the last data and the
        // checksum; the true keeps the memory stream open for it.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, true))
        {
            var zeros = new byte[1 << 20];
            for (long left = bytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        }
        return packed.ToArray();
    }

    // A photo-like gradient with some noise, so the file is not trivially small.
    private static byte[] Pattern(int w, int h, bool noise)
    {
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, true))
        {
            // Byte 0 of each PNG row names its filter and stays 0, meaning none; the pixels start
            // at 1, four bytes each.
            var row = new byte[1 + w * 4];
            // The fixed seed repeats the same noise from run to run, so the file sizes stay
            // comparable.
            var random = new Random(7);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int o = 1 + x * 4;
                    row[o] = (byte)(x * 255 / w);
                    row[o + 1] = (byte)(y * 255 / h);
                    row[o + 2] = (byte)(noise ? 128 + random.Next(16) : 128);
                    row[o + 3] = 255;
                }
                z.Write(row);
            }
        }
        return packed.ToArray();
    }

    /// <summary>
    /// The size is not compared with the data, which lets bomb.png declare 1×1, a picture of 5 raw
    /// bytes, over 2 GiB.
    /// </summary>
    private static byte[] Png(int w, int h, byte[] idat)
    {
        var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, w);
        BigEndian(ihdr, 4, h);
        // Eight bits a channel, then colour type 6, which is RGBA. The three bytes left at zero
        // mean the standard compression and filtering, and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(file, "IHDR", ihdr);
        // Large data goes in chunks of at most 1 MB, as encoders write it.
        for (int at = 0; at < idat.Length; at += 1 << 20) Chunk(file, "IDAT", idat[at..Math.Min(idat.Length, at + (1 << 20))]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, data.Length);
        s.Write(len);
        byte[] t = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(t);
        s.Write(data);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc32(t, data));
        s.Write(crc);
    }

    private static readonly uint[] s_crcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit, lowest first, with the reflected CRC-32 polynomial that PNG uses.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Type and data run through one value, so they need no joining. For IEND, which has no data,
    /// the result is AE426082.
    /// </summary>
    private static uint Crc32(byte[] type, byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in type) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (byte b in data) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }

    /// <summary>
    /// PNG stores numbers with the high byte first: 4096 becomes 00 00 10 00. A checksum cast to a
    /// negative int keeps its bits, as each cast takes the low eight.
    /// </summary>
    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
