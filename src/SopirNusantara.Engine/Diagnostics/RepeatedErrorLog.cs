namespace SopirNusantara.Engine.Diagnostics;

/// <summary>
/// Keeps an error that repeats from the same place (a component that throws every frame) from flooding the log:
/// the first one is written in full, the repeats are counted and summed up in one line at most once a minute of
/// the game's running time.
/// </summary>
public sealed class RepeatedErrorLog(GameLog log)
{
    /// <summary>Seconds between two summary lines of the same error.</summary>
    public const double SummarySeconds = 60;

    // Beyond this many distinct errors the record starts afresh (worst case: one more full line per place).
    private const int MaxPlaces = 4096;

    private sealed class Seen
    {
        public double LastWritten;
        public long Repeats;
    }

    private readonly Dictionary<(string Place, string Kind), Seen> _seen = [];

    /// <summary>
    /// An error of a kind (an exception type) from a place (component, object and hook) at a time in seconds;
    /// written as "place: kind: message" the first time, then counted.
    /// </summary>
    public void Error(string place, string kind, string message, double now)
    {
        if (_seen.TryGetValue((place, kind), out Seen? seen))
        {
            seen.Repeats++;
            if (now - seen.LastWritten < SummarySeconds) return;
            log.Error($"{place}: {kind} again, {seen.Repeats} more time(s) in the last {now - seen.LastWritten:F0} s; latest: {message}");
            seen.Repeats = 0;
            seen.LastWritten = now;
            return;
        }
        if (_seen.Count >= MaxPlaces) _seen.Clear();
        // A new place: its first error in full.
        _seen[(place, kind)] = new Seen { LastWritten = now };
        log.Error($"{place}: {kind}: {message}");
    }

    /// <summary>Writes the repeats not yet summed up (at the end of a run, so none go unmentioned).</summary>
    public void WriteSummaries(double now)
    {
        foreach (var ((place, kind), seen) in _seen)
        {
            if (seen.Repeats == 0) continue;
            log.Error($"{place}: {kind} again, {seen.Repeats} more time(s) in the last {now - seen.LastWritten:F0} s");
            seen.Repeats = 0;
            seen.LastWritten = now;
        }
    }
}
