/*
 * Encodes a texture as PNG bytes: Encode compresses the rows into one zlib stream, then Chunk
 * writes header, image data and end mark in that order, each with a checksum from Crc and its
 * table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using SopirNusantara.Engine;

namespace SopirNusantara.Content.Mods;

/// <summary>Writes a picture as an RGBA PNG (no filtering: the files are small pictures for the mod kit).</summary>
public static class PngFile
{
    public static byte[] Encode(Texture picture)
    {
        using var raw = new MemoryStream();
        // Disposing the zlib stream writes its last data and checksum, so raw is read only after
        // this block.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = picture.Width * 4;
            for (int y = 0; y < picture.Height; y++)
            {
                // Each row starts with its filter type, 0 for none: a 2×2 picture gives 2 × (1 +
                // 8) = 18 bytes to compress.
                z.WriteByte(0);
                z.Write(picture.Pixels, y * stride, stride);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, raw.ToArray());
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        s.Write(type);
        s.Write(data);
        // The length above counts the data alone, but the CRC covers type and data, chained from
        // one seed and inverted once at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static readonly uint[] s_table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Entry 128 reaches 1 after seven shifts, and the eighth step makes it 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint c, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) c = s_table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c;
    }
}
