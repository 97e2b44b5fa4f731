using System.Buffers.Binary;
using System.Text;

namespace SopirNusantara.Engine.Files;

/// <summary>
/// Reads the values of a replay (written by a little-endian <see cref="BinaryWriter"/>) from bytes that come from
/// outside: every read checks that the bytes are there and that the value is finite and in its range, and throws
/// <see cref="ReplayDamagedException"/> with the byte where it went wrong. Allocates only for texts.
/// </summary>
internal sealed class ReplayCursor
{
    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    private byte[] _data = [];
    private int _end;

    public ReplayCursor()
    {
    }

    public ReplayCursor(byte[] data, int start = 0, int end = -1) => Reset(data, start, end);

    /// <summary>Where the next read starts.</summary>
    public int Position { get; set; }

    public int Remaining => _end - Position;

    public bool AtEnd => Position >= _end;

    public void Reset(byte[] data, int start = 0, int end = -1)
    {
        _data = data;
        _end = end < 0 ? data.Length : end;
        Position = start;
    }

    public ReplayDamagedException Damaged(string what, int? at = null) => new(at ?? Position, what);

    private int Take(int count, string what)
    {
        if (count < 0 || count > _end - Position) throw Damaged(what + ": the file ends here");
        int at = Position;
        Position += count;
        return at;
    }

    public byte Byte(string what) => _data[Take(1, what)];

    public bool Bool(string what)
    {
        byte b = _data[Take(1, what)];
        return b switch
        {
            0 => false,
            1 => true,
            _ => throw Damaged(what + ": not a yes or no", Position - 1),
        };
    }

    public int Int(string what, int min, int max)
    {
        int v = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(Take(4, what), 4));
        if (v < min || v > max) throw Damaged($"{what}: {v} is outside {min}..{max}", Position - 4);
        return v;
    }

    public long Long(string what, long min, long max)
    {
        long v = BinaryPrimitives.ReadInt64LittleEndian(_data.AsSpan(Take(8, what), 8));
        if (v < min || v > max) throw Damaged($"{what}: {v} is outside {min}..{max}", Position - 8);
        return v;
    }

    public uint UInt(string what) => BinaryPrimitives.ReadUInt32LittleEndian(_data.AsSpan(Take(4, what), 4));

    /// <summary>A float that must be finite and within min..max.</summary>
    public float Float(string what, float min, float max)
    {
        float v = BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(Take(4, what), 4));
        if (!(v >= min && v <= max)) throw Damaged($"{what}: {v} is outside {min}..{max}", Position - 4);
        return v;
    }

    public double Double(string what, double min, double max)
    {
        double v = BinaryPrimitives.ReadDoubleLittleEndian(_data.AsSpan(Take(8, what), 8));
        if (!(v >= min && v <= max)) throw Damaged($"{what}: {v} is outside {min}..{max}", Position - 8);
        return v;
    }

    /// <summary>An integer of the 7-bit variable-length form (at most five bytes).</summary>
    public int Int7Bit(string what)
    {
        int at = Position;
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte x = Byte(what);
            if (shift == 28 && x > 0x0F) throw Damaged(what + ": the number is too long", at);
            result |= (uint)(x & 0x7F) << shift;
            if ((x & 0x80) == 0) return (int)result;
        }
        throw Damaged(what + ": the number is too long", at);
    }

    /// <summary>A text as <see cref="BinaryWriter.Write(string)"/> writes it: its length, then UTF-8, at most maxBytes.</summary>
    public string Text(string what, int maxBytes)
    {
        int at = Position;
        int length = Int7Bit(what);
        if (length < 0 || length > maxBytes) throw Damaged($"{what}: a text of {length} bytes (at most {maxBytes})", at);
        int start = Take(length, what);
        try
        {
            return s_strictUtf8.GetString(_data, start, length);
        }
        catch (DecoderFallbackException)
        {
            throw Damaged(what + ": not UTF-8", start);
        }
    }

    /// <summary>The next count bytes, as a range of the data (no copy).</summary>
    public ArraySegment<byte> Bytes(string what, int count) => new(_data, Take(count, what), count);
}
