using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace SopirNusantara.Game.Convoy;

/// <summary>
/// Reads a message from outside: a read past the end, a number that is not finite or out of its range, or a text
/// that is not UTF-8 marks the reader failed, and every later read gives a default. Nothing throws.
/// </summary>
public ref struct PacketReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly ReadOnlySpan<byte> _data;
    private int _at;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _at = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }

    /// <summary>Every byte was read and every value was good: nothing left over makes a message malformed too.</summary>
    public readonly bool CompleteAndGood => !Failed && _at == _data.Length;

    private bool Take(int n, out ReadOnlySpan<byte> bytes)
    {
        if (Failed || _data.Length - _at < n)
        {
            Failed = true;
            bytes = default;
            return false;
        }
        bytes = _data.Slice(_at, n);
        _at += n;
        return true;
    }

    public byte Byte(int max = byte.MaxValue)
    {
        if (!Take(1, out ReadOnlySpan<byte> b)) return 0;
        if (b[0] > max) Failed = true;
        return Failed ? (byte)0 : b[0];
    }

    /// <summary>Exactly <paramref name="n"/> raw bytes, copied into <paramref name="into"/>.</summary>
    public void Bytes(int n, scoped Span<byte> into)
    {
        if (Take(n, out ReadOnlySpan<byte> b)) b.CopyTo(into);
    }

    public ushort UShort() => Take(2, out ReadOnlySpan<byte> b) ? BinaryPrimitives.ReadUInt16LittleEndian(b) : (ushort)0;

    public uint UInt() => Take(4, out ReadOnlySpan<byte> b) ? BinaryPrimitives.ReadUInt32LittleEndian(b) : 0;

    /// <summary>A float that must be finite and within min..max.</summary>
    public float Float(float min, float max)
    {
        if (!Take(4, out ReadOnlySpan<byte> b)) return 0;
        float v = BinaryPrimitives.ReadSingleLittleEndian(b);
        if (!(v >= min && v <= max)) Failed = true;
        return Failed ? 0 : v;
    }

    public Vector3 Vector(float limit) => new(Float(-limit, limit), Float(-limit, limit), Float(-limit, limit));

    /// <summary>A rotation that must be a unit quaternion (to within rounding).</summary>
    public Quaternion Rotation()
    {
        var q = new Quaternion(Float(-1.01f, 1.01f), Float(-1.01f, 1.01f), Float(-1.01f, 1.01f), Float(-1.01f, 1.01f));
        float len = q.Length();
        if (Failed || len < 0.99f || len > 1.01f)
        {
            Failed = true;
            return Quaternion.Identity;
        }
        return Quaternion.Normalize(q);
    }

    /// <summary>A text of at most <paramref name="maxBytes"/> UTF-8 bytes.</summary>
    public string Text(int maxBytes)
    {
        int n = Byte();
        if (Failed || n > maxBytes || !Take(n, out ReadOnlySpan<byte> b))
        {
            Failed = true;
            return "";
        }
        try
        {
            return StrictUtf8.GetString(b);
        }
        catch (ArgumentException)
        {
            Failed = true;
            return "";
        }
    }
}
