namespace SopirNusantara.Game.Traffic;

/// <summary>
/// Whatever can close a stop line: a signal's red lamp, a railway crossing's closed barrier. Traffic reads it every
/// frame, so it must be cheap and must not change state when read.
/// </summary>
public interface IStopSignal
{
    /// <summary>True while traffic must wait at the line.</summary>
    bool IsClosedNow { get; }
}
