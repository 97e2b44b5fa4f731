using System.Numerics;

namespace SopirNusantara.Game.Convoy;

/// <summary>One bus as its own player's machine simulated it, at that machine's clock <see cref="Time"/>.</summary>
public struct BusState
{
    public const int MaxWheels = 6;

    /// <summary>Lamp bits: head, high beam, brake, cabin.</summary>
    public const byte KnownLamps = 0x0F;

    /// <summary>Door bits: front, rear.</summary>
    public const byte KnownDoors = 0x03;

    public byte Player;
    public uint Sequence;
    public float Time;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public float SteerDegrees;
    public byte WheelCount;
    public WheelSpins Wheels;
    public byte Lamps;
    public ConvoyIndicator Indicator;
    public byte Doors;
    public ConvoyHorn Horn;

    /// <summary>The wheels' spin rates in radians per second, kept inline so a state copies without allocating.</summary>
    [System.Runtime.CompilerServices.InlineArray(MaxWheels)]
    public struct WheelSpins
    {
        private float _first;
    }

    public readonly void Write(PacketWriter w)
    {
        w.Begin(ConvoyMessageKind.BusState).Byte(Player).UInt(Sequence).Float(Time)
            .Vector(Position).Rotation(Rotation).Vector(Velocity).Vector(AngularVelocity).Float(SteerDegrees)
            .Byte(WheelCount);
        for (int i = 0; i < WheelCount; i++) w.Float(Wheels[i]);
        w.Byte(Lamps).Byte((byte)Indicator).Byte(Doors).Byte((byte)Horn);
    }

    /// <summary>Reads a whole bus-state message; false for anything malformed or out of range.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out BusState s)
    {
        var r = new PacketReader(data);
        s = default;
        if (r.Byte() != (byte)ConvoyMessageKind.BusState) return false;
        s.Player = r.Byte(ConvoyLimits.MaxPlayerId);
        s.Sequence = r.UInt();
        s.Time = r.Float(0, 1e7f);
        s.Position = r.Vector(ConvoyLimits.MaxCoordinate);
        s.Rotation = r.Rotation();
        s.Velocity = r.Vector(ConvoyLimits.MaxSpeed);
        s.AngularVelocity = r.Vector(ConvoyLimits.MaxAngularSpeed);
        s.SteerDegrees = r.Float(-ConvoyLimits.MaxSteerDegrees, ConvoyLimits.MaxSteerDegrees);
        s.WheelCount = r.Byte(MaxWheels);
        for (int i = 0; i < s.WheelCount; i++) s.Wheels[i] = r.Float(-ConvoyLimits.MaxWheelSpin, ConvoyLimits.MaxWheelSpin);
        s.Lamps = r.Byte(KnownLamps);
        s.Indicator = (ConvoyIndicator)r.Byte((byte)ConvoyIndicator.Hazard);
        s.Doors = r.Byte(KnownDoors);
        s.Horn = (ConvoyHorn)r.Byte((byte)ConvoyHorn.Telolet);
        if (s.Player == 0 || (s.Lamps & ~KnownLamps) != 0 || (s.Doors & ~KnownDoors) != 0) return false;
        return r.CompleteAndGood;
    }
}
