using SopirNusantara.Game.World;

namespace SopirNusantara.Game.Traffic;

/// <summary>One approach of a signalled crossroads as traffic sees it: closed while that approach's red lamp is lit.</summary>
public sealed class SignalStop(Perempatan signals, int approach) : IStopSignal
{
    public Perempatan Signals { get; } = signals;

    /// <summary>1..4, as the crossroads numbers its approaches.</summary>
    public int Approach { get; } = approach;

    public bool IsClosedNow => Signals.IsRed(Approach);
}
