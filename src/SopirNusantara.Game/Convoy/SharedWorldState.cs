namespace SopirNusantara.Game.Convoy;

/// <summary>What the host owns for everyone: the time of day and each signal's place in its cycle, in the world's signal order.</summary>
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

    public void Write(PacketWriter w)
    {
        w.Begin(ConvoyMessageKind.SharedWorld).Float(HostTime).Float(TimeOfDayHours).Byte((byte)SignalCount);
        for (int i = 0; i < SignalCount; i++) w.Float(SignalTimers[i]);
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
        if (!r.CompleteAndGood) return false;
        HostTime = hostTime;
        TimeOfDayHours = hours;
        SignalCount = count;
        timers[..count].CopyTo(SignalTimers);
        return true;
    }
}
