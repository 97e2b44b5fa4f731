using System.Numerics;

namespace SopirNusantara.Game.Convoy;

/// <summary>
/// What the host owns for everyone: the time of day, each signal's place in its cycle (in the world's signal order)
/// and where each train is and how it moves (in the world's train order); the crossings close for the host's trains.
/// </summary>
public sealed class SharedWorldState
{
    /// <summary>Longer than any signal's cycle, in seconds.</summary>
    public const float MaxSignalTimer = 600f;

    public float HostTime { get; set; }

    public float TimeOfDayHours { get; set; }

    /// <summary>How many of <see cref="SignalTimers"/> are in use.</summary>
    public int SignalCount { get; set; }

    /// <summary>Seconds since each signal's cycle restarted.</summary>
    public float[] SignalTimers { get; } = new float[ConvoyLimits.MaxSignals];

    public const int MaxTrains = 8;

    /// <summary>Faster than any train, metres per second.</summary>
    public const float MaxTrainSpeed = 60f;

    public int TrainCount { get; set; }

    public Vector3[] TrainPositions { get; } = new Vector3[MaxTrains];

    public Vector3[] TrainVelocities { get; } = new Vector3[MaxTrains];

    public void Write(PacketWriter w)
    {
        w.Begin(ConvoyMessageKind.SharedWorld).Float(HostTime).Float(TimeOfDayHours).Byte((byte)SignalCount);
        for (int i = 0; i < SignalCount; i++) w.Float(SignalTimers[i]);
        w.Byte((byte)TrainCount);
        for (int i = 0; i < TrainCount; i++) w.Vector(TrainPositions[i]).Vector(TrainVelocities[i]);
    }

    /// <summary>Reads a whole message into this state; a malformed one leaves the state as it was.</summary>
    public bool TryRead(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        if (r.Byte() != (byte)ConvoyMessageKind.SharedWorld) return false;
        float hostTime = r.Float(0, 1e7f);
        float hours = r.Float(0, 24);
        int count = r.Byte(ConvoyLimits.MaxSignals);
        Span<float> timers = stackalloc float[ConvoyLimits.MaxSignals];
        for (int i = 0; i < count; i++) timers[i] = r.Float(0, MaxSignalTimer);
        int trains = r.Byte(MaxTrains);
        Span<Vector3> at = stackalloc Vector3[MaxTrains], moving = stackalloc Vector3[MaxTrains];
        for (int i = 0; i < trains; i++)
        {
            at[i] = r.Vector(ConvoyLimits.MaxCoordinate);
            moving[i] = r.Vector(MaxTrainSpeed);
        }
        if (!r.CompleteAndGood) return false;
        TrainCount = trains;
        at[..trains].CopyTo(TrainPositions);
        moving[..trains].CopyTo(TrainVelocities);
        HostTime = hostTime;
        TimeOfDayHours = hours;
        SignalCount = count;
        timers[..count].CopyTo(SignalTimers);
        return true;
    }
}
