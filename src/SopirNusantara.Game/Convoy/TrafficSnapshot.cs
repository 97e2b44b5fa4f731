using System.Numerics;

namespace SopirNusantara.Game.Convoy;

/// <summary>
/// The host's traffic near one player at one moment of the host's clock, compact: 13 bytes a vehicle, its place in
/// centimetres from a point near the player (every vehicle sent is within reach of it), heading and speed in two
/// bytes each. A player drives no traffic of its own in a convoy; it draws these.
/// </summary>
public static class TrafficSnapshot
{
    /// <summary>Vehicles in one snapshot at most, the nearest first: the message stays under the link's size cap.</summary>
    public const int MaxCars = 48;

    /// <summary>Models in the traffic catalogue, for the check of a model index.</summary>
    public const int MaxModel = 31;

    private const float YawScale = 65536f / (2f * MathF.PI), SpeedScale = 100f, PlaceScale = 100f;

    /// <summary>How far from the snapshot's point a vehicle can be placed, metres.</summary>
    public const float MaxOffset = short.MaxValue / PlaceScale;

    /// <summary>A snapshot around <paramref name="origin"/>; a vehicle farther than <see cref="MaxOffset"/> from it on any axis is left out.</summary>
    public static void Write(PacketWriter w, uint sequence, float hostTime, Vector3 origin, ReadOnlySpan<TrafficCar> cars)
    {
        int n = 0;
        for (int i = 0; i < cars.Length && n < MaxCars; i++) if (Fits(cars[i].Position - origin)) n++;
        w.Begin(ConvoyMessageKind.Traffic).UInt(sequence).Float(hostTime).Vector(origin).Byte((byte)n);
        int written = 0;
        for (int i = 0; i < cars.Length && written < n; i++)
        {
            ref readonly TrafficCar c = ref cars[i];
            Vector3 d = c.Position - origin;
            if (!Fits(d)) continue;
            written++;
            float turns = c.Yaw / (2f * MathF.PI);
            turns -= MathF.Floor(turns);
            w.UShort(c.Id).Byte(c.Model).UShort(Offset(d.X)).UShort(Offset(d.Y)).UShort(Offset(d.Z)).UShort((ushort)((int)(turns * 65536f) & 0xFFFF))
                .UShort((ushort)(short)Math.Clamp(MathF.Round(c.Speed * SpeedScale), -ConvoyLimits.MaxSpeed * SpeedScale, ConvoyLimits.MaxSpeed * SpeedScale));
        }
    }

    private static bool Fits(Vector3 d) => MathF.Abs(d.X) < MaxOffset && MathF.Abs(d.Y) < MaxOffset && MathF.Abs(d.Z) < MaxOffset;

    private static ushort Offset(float metres) => (ushort)(short)MathF.Round(metres * PlaceScale);

    /// <summary>Reads a whole snapshot into <paramref name="into"/> (room for <see cref="MaxCars"/>); false, and nothing to trust, for anything malformed.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out uint sequence, out float hostTime, Span<TrafficCar> into, out int count)
    {
        var r = new PacketReader(data);
        count = 0;
        bool kind = r.Byte() == (byte)ConvoyMessageKind.Traffic;
        sequence = r.UInt();
        hostTime = r.Float(0, 1e7f);
        Vector3 origin = r.Vector(ConvoyLimits.MaxCoordinate);
        int n = r.Byte(MaxCars);
        for (int i = 0; i < n && !r.Failed; i++)
        {
            ushort id = r.UShort();
            byte model = r.Byte(MaxModel);
            Vector3 p = origin + new Vector3((short)r.UShort(), (short)r.UShort(), (short)r.UShort()) / PlaceScale;
            float yaw = r.UShort() / YawScale;
            float speed = (short)r.UShort() / SpeedScale;
            if (id == 0 || MathF.Abs(speed) > ConvoyLimits.MaxSpeed) return false;
            // One vehicle is in one place.
            for (int k = 0; k < i; k++) if (into[k].Id == id) return false;
            into[i] = new TrafficCar { Id = id, Model = model, Position = p, Yaw = yaw, Speed = speed };
        }
        if (!kind || !r.CompleteAndGood) return false;
        count = n;
        return true;
    }
}
