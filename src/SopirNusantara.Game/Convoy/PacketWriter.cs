using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using SopirNusantara.Engine.Net;

namespace SopirNusantara.Game.Convoy;

/// <summary>Writes one message at a time into a buffer it keeps, little-endian, so sending allocates nothing.</summary>
public sealed class PacketWriter
{
    private readonly byte[] _buffer = new byte[NetLink.MaxMessageBytes];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    public PacketWriter Begin(ConvoyMessageKind kind)
    {
        Length = 0;
        return Byte((byte)kind);
    }

    public PacketWriter Reset()
    {
        Length = 0;
        return this;
    }

    public PacketWriter Byte(byte v)
    {
        _buffer[Length++] = v;
        return this;
    }

    public PacketWriter Bytes(ReadOnlySpan<byte> v)
    {
        v.CopyTo(_buffer.AsSpan(Length));
        Length += v.Length;
        return this;
    }

    public PacketWriter UShort(ushort v)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(Length), v);
        Length += 2;
        return this;
    }

    public PacketWriter UInt(uint v)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(_buffer.AsSpan(Length), v);
        Length += 4;
        return this;
    }

    public PacketWriter Float(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(Length), v);
        Length += 4;
        return this;
    }

    public PacketWriter Vector(Vector3 v) => Float(v.X).Float(v.Y).Float(v.Z);

    public PacketWriter Rotation(Quaternion q) => Float(q.X).Float(q.Y).Float(q.Z).Float(q.W);

    /// <summary>A text as its UTF-8 length in one byte, then the bytes, cut to <paramref name="maxBytes"/>.</summary>
    public PacketWriter Text(string s, int maxBytes)
    {
        int n = Encoding.UTF8.GetBytes(s, _buffer.AsSpan(Length + 1, Math.Min(maxBytes, 255)));
        _buffer[Length] = (byte)n;
        Length += 1 + n;
        return this;
    }

    /// <summary>A text of a known limit never cut inside a character (the reader would refuse it).</summary>
    public static string Fit(string s, int maxBytes)
    {
        while (Encoding.UTF8.GetByteCount(s) > maxBytes) s = s[..^1];
        return s;
    }
}
