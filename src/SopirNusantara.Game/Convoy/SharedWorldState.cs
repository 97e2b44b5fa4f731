namespace SopirNusantara.Game.Convoy;

/// <summary>What the host owns for everyone: the time of day and each signal's phase, in the world's signal order.</summary>
public sealed class SharedWorldState
{
    /// <summary>The highest phase a signal reports (red, red-amber, green, amber).</summary>
    public const byte MaxPhase = 3;

    public float HostTime { get; set; }

    public float TimeOfDayHours { get; set; }

    /// <summary>How many of <see cref="SignalPhases"/> are in use.</summary>
    public int SignalCount { get; set; }

    public byte[] SignalPhases { get; } = new byte[ConvoyLimits.MaxSignals];

    public void Write(PacketWriter w)
    {
        w.Begin(ConvoyMessageKind.SharedWorld).Float(HostTime).Float(TimeOfDayHours).Byte((byte)SignalCount);
        for (int i = 0; i < SignalCount; i++) w.Byte(SignalPhases[i]);
    }

    /// <summary>Reads a whole message into this state; a malformed one leaves the state as it was.</summary>
    public bool TryRead(ReadOnlySpan<byte> data)
    {
        var r = new PacketReader(data);
        if (r.Byte() != (byte)ConvoyMessageKind.SharedWorld) return false;
        float hostTime = r.Float(0, 1e7f);
        float hours = r.Float(0, 24);
        int count = r.Byte(ConvoyLimits.MaxSignals);
        Span<byte> phases = stackalloc byte[ConvoyLimits.MaxSignals];
        for (int i = 0; i < count; i++) phases[i] = r.Byte(MaxPhase);
        if (!r.CompleteAndGood) return false;
        HostTime = hostTime;
        TimeOfDayHours = hours;
        SignalCount = count;
        phases[..count].CopyTo(SignalPhases);
        return true;
    }
}
