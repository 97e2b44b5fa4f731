/*
 * Collects log lines in arrival order, with one lock around each access so threads can log while a
 * test queries or clears them.
 */
namespace SopirNusantara.Engine.Diagnostics;

/// <summary>Keeps log lines in memory so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private readonly Lock _lock = new();

    public void Write(LogLevel level, string message)
    {
        lock (_lock) _lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // The copy is made under the lock, so later writes or a Clear neither change it nor break
        // a loop over it.
        get { lock (_lock) return _lines.ToArray(); }
    }

    public int Count(LogLevel level, string containing)
    {
        int n = 0;
        lock (_lock)
        {
            // The level must be equal, not merely as severe: counting warnings leaves errors out.
            // Case matters in the text.
            foreach (var (l, m) in _lines) if (l == level && m.Contains(containing, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public bool Contains(string containing)
    {
        lock (_lock)
        {
            foreach (var (_, m) in _lines) if (m.Contains(containing, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Clear()
    {
        lock (_lock) _lines.Clear();
    }
}
